/*
 * Checks the card that shows a title and buttons for the current selection. A test builds a
 * HudCardMatch, selects units, rebuilds the card, then reads its title and captions or calls a
 * button's OnClick and looks at the issued commands or the selection. A click changes state but
 * the buttons are read again only after another Rebuild, so the order click, rebuild, read
 * matters. Selection, card and simulation are shared through the one match, which each test
 * disposes.
 */
using Rts.Presentation.Tests.TestSupport;
using Rts.Presentation.UI;
using Rts.Simulation.Entities;
using Rts.Simulation.Orders;

namespace Rts.Presentation.Tests.UI;

public class HudUnitCardTests
{
    /// <summary>
    /// Spawns one unit per template side by side from tile (3, 3), so two templates stand at (3, 3)
    /// and (4, 3), then selects them all and settles the match before the card is built. The caller
    /// owns the returned match and must dispose it.
    /// </summary>
    private static HudCardMatch WithUnits(params string[] templates)
    {
        var m = new HudCardMatch();
        var units = new Unit[templates.Length];
        for (int i = 0; i < templates.Length; i++)
            units[i] = m.Spawn(templates[i], 3 + i, 3);
        m.Select(units);
        m.Settle();
        return m;
    }

    /// <summary>
    /// The key joins the selected ids and the selected structure. With the same key an open tab
    /// survives the rebuild, as the defences test needs; a different key closes it.
    /// </summary>
    private static void Rebuild(HudCardMatch m)
    {
        m.Card.BeginRebuild(string.Join(",", m.Selection.Selected) + "|" + m.Selection.SelectedStructure);
        m.Card.Fill();
    }

    [Fact]
    public void Nothing_selected_asks_for_a_tap()
    {
        using var m = new HudCardMatch();
        Rebuild(m);
        Assert.Equal("Tap a unit or building to select it", m.Card.Title.ToString());
        Assert.Empty(m.Card.Buttons);
    }

    /// <summary>
    /// The wording follows the input in use, not just the hardware: with a mouse present but a
    /// finger having touched the screen, the third case still says tap.
    /// </summary>
    [Theory]
    [InlineData(true, false, "Click a unit or building to select it", "1 selected · right-click the ground to move, right-click an enemy to attack")]
    [InlineData(false, false, "Tap a unit or building to select it", "1 selected · tap ground to move, tap an enemy to attack")]
    [InlineData(true, true, "Tap a unit or building to select it", "1 selected · tap ground to move, tap an enemy to attack")]
    public void With_a_mouse_the_card_says_click_and_on_a_touch_screen_tap(bool mouse, bool finger, string nothing, string tank)
    {
        using var m = new HudCardMatch();
        var script = new Platform.Input.ScriptedInput { MousePresent = mouse };
        Platform.Input.PlayerInput.Source = script;
        if (finger)
        {
            // The touch lasts for one step and is lifted before the next, so the tap wording has
            // to hold after the finger is gone.
            script.SetTouch(1, new System.Numerics.Vector2(10f, 10f));
            m.Host.Step();
            script.LiftTouch(1);
        }

        m.Host.Step();
        Rebuild(m);
        Assert.Equal(nothing, m.Card.Title.ToString());
        Unit unit = m.Spawn("tpl_warden_cannon", 3, 3);
        m.Select(unit);
        m.Settle();
        Rebuild(m);
        Assert.Equal(tank, m.Card.Title.ToString());
        // The input source is static and not part of this match, so the script is taken out again
        // here.
        Platform.Input.PlayerInput.Source = null;
    }

    [Fact]
    public void A_builder_sees_the_tabs_then_the_orders()
    {
        using var m = WithUnits("tpl_builder");
        Rebuild(m);
        Assert.Equal("1 selected · pick a building, then tap the ground", m.Card.Title.ToString());
        Assert.Equal(["Resources\n<size=18>& roads</size>", "Buildings", "Defences", "Stop", "Guard", "Retreat", "Deselect"], m.Captions);
        // The three tabs come first and are not pinned; the four orders after them are. Taking and
        // skipping 3 relies on the caption order checked just above.
        Assert.All(m.Card.Buttons.Take(3), b => Assert.False(b.Pinned));
        Assert.All(m.Card.Buttons.Skip(3), b => Assert.True(b.Pinned));
    }

    [Fact]
    public void Stop_and_retreat_carry_every_selected_id_in_order()
    {
        using var m = WithUnits("tpl_builder", "tpl_warden_cannon");
        Rebuild(m);
        m.Button("Stop").OnClick!();
        m.Button("Retreat").OnClick!();
        // Clicks issue commands in order, so index 0 is the stop and index 1 the retreat. Both are
        // compared with the whole selection, including its order.
        Assert.Equal(m.Selection.Selected, Assert.IsType<StopUnitsCommand>(m.Issued[0]).UnitIds);
        Assert.Equal(m.Selection.Selected, Assert.IsType<RetreatCommand>(m.Issued[1]).UnitIds);
        // With two units selected there is no item button, unlike the single tank further down.
        Assert.DoesNotContain(m.Captions, c => c.StartsWith("Item", StringComparison.Ordinal));
    }

    [Fact]
    public void The_defences_tab_leads_with_back_and_a_wall_opens_its_heights()
    {
        using var m = WithUnits("tpl_builder");
        m.SetMineral(10000);
        Rebuild(m);
        m.Button("Defences").OnClick!();
        Rebuild(m);
        Assert.True(m.Card.Buttons[0].Leading);
        Assert.Equal("Back", m.Card.Buttons[0].Text);
        // Button finds a caption by part of it, as "Item" does for a two-line caption. The line
        // break asks for the one where "Wall" ends its line.
        m.Button("Wall\n").OnClick!();
        Rebuild(m);
        Assert.StartsWith("<b>Wall</b>: pick a height", m.Card.Title.ToString());
        // Captions can carry a second line, so only the text before the first line break is
        // compared.
        Assert.Equal(["Short", "Medium", "Tall", "Back"], m.Captions.Take(4).Select(c => c.Split('\n')[0]));
        m.Button("Tall").OnClick!();
        // Picking a height ends the sizing step and starts the wall line, so one is set and the
        // other cleared by the same click.
        Assert.NotNull(m.Selection.WallLine);
        Assert.Null(m.Card.SizingWall);
    }

    [Fact]
    public void A_new_selection_closes_the_open_tab()
    {
        using var m = WithUnits("tpl_builder");
        Rebuild(m);
        m.Button("Buildings").OnClick!();
        Unit second = m.Spawn("tpl_builder", 8, 8);
        // Adding a second builder changes the ids and with them the rebuild key. The tab closes
        // even though the first builder is still selected and could use it.
        m.Selection.SelectUnits(m.Selection.Selected.Append(second.Id).ToList());
        Rebuild(m);
        Assert.Null(m.Card.BuildTab);
    }

    [Fact]
    public void A_single_tank_with_an_empty_vault_has_a_disabled_item_button()
    {
        using var m = WithUnits("tpl_warden_cannon");
        Rebuild(m);
        Assert.Equal("1 selected · tap ground to move, tap an enemy to attack", m.Card.Title.ToString());
        GameHud.CardButton item = m.Button("Item");
        Assert.Equal("Item\n<size=18>vault empty</size>", item.Text);
        Assert.False(item.Interactable);
    }

    /// <summary>
    /// Being away from the base changes the caption but doesn't block the click: the picker still
    /// opens and its title tells the player to bring the unit closer.
    /// </summary>
    [Fact]
    public void Items_far_from_base_still_open_the_picker()
    {
        using var m = WithUnits("tpl_warden_cannon");
        m.Me.AddToVault("item_command_flag", 2);
        Rebuild(m);
        GameHud.CardButton item = m.Button("Item");
        Assert.Equal("Item\n<size=18>go near base</size>", item.Text);
        item.OnClick!();
        Rebuild(m);
        Assert.Equal("Back", m.Card.Buttons[0].Text);
        Assert.StartsWith("<b>Item</b>: bring it within", m.Card.Title.ToString());
    }

    /// <summary>
    /// Build shows up once a spot is set, here by tapping the centre of tile (10, 10). Without the
    /// tap only Deselect is left. In both cases the builder's tabs and other orders make way for
    /// the placement.
    /// </summary>
    [Theory]
    [InlineData(true, "Placing <b>Guard Tower</b> (100) — Build to put it up, or drag from it to a second tower: a wall goes between", "Build Deselect")]
    [InlineData(false, "Placing <b>Guard Tower</b> (100) — tap where it goes, or press and drag: two towers, a wall between", "Deselect")]
    public void Placing_a_tower_offers_build_once_a_spot_is_set(bool spot, string title, string buttons)
    {
        using var m = WithUnits("tpl_builder");
        m.Selection.BeginPlacement(m.Sim.Data.Structures.Get("guard_tower"));
        if (spot)
            m.Driver.Tap(new SimCore.TileCoord(10, 10).Center);
        Assert.Equal(spot, m.Selection.HasPlacementSpot);
        Rebuild(m);
        Assert.Equal(title, m.Card.Title.ToString());
        Assert.Equal(buttons, string.Join(" ", m.Captions));
    }

    /// <summary>
    /// While a guard target is being picked, the builder's tabs and orders are replaced, so the
    /// single button left is the one that cancels the pick.
    /// </summary>
    [Fact]
    public void A_guard_pick_with_a_builder_shows_only_its_cancel()
    {
        using var m = WithUnits("tpl_builder");
        m.Selection.BeginGuardPick();
        Rebuild(m);
        Assert.StartsWith("<b>Guard</b> — tap one of your units", m.Card.Title.ToString());
        Assert.Equal(["Cancel"], m.Captions);
    }
}
