/*
 * Checks the detail panel's placement and timing, and its views of units, groups, enemies and
 * rocks. Cases spawn entities into a small scene, put their ids into the selection and call
 * Refresh; the panel then picks its view from what is selected and fills its title, health line
 * and body. Its texts are rewritten only after an interval on the scene clock, so a case that
 * changes something after the first refresh has to use RefreshLater or move the clock itself.
 * Flush follows spawning and destroying, before the panel or its static helpers look at the
 * result.
 */
using Rts.Presentation.Tests.TestSupport;
using Rts.Presentation.UI;
using Rts.Simulation.Economy;
using Rts.Simulation.Entities;
using Rts.Simulation.Orders;

namespace Rts.Presentation.Tests.Panels;

public sealed class DetailPanelTests : IDisposable
{
    private readonly PanelsScene scene = new();
    private readonly DetailPanel panel;

    public DetailPanelTests()
    {
        panel = new DetailPanel(scene.Ui, scene.Canvas, scene.Clock);
        panel.SetSide(right: true);
    }

    public void Dispose() => scene.Dispose();

    /// <summary>
    /// Refreshes without moving the clock, so a repeated call falls inside the interval and may
    /// keep the old texts.
    /// </summary>
    private void Refresh(bool allowed = true) => panel.Refresh(scene.Sim, scene.Selection, allowed);

    /// <summary>
    /// Steps just past the interval, so the texts are certain to be rewritten.
    /// </summary>
    private void RefreshLater(bool allowed = true)
    {
        scene.Now += DetailPanel.RefreshSeconds + 0.01;
        Refresh(allowed);
    }

    [Fact]
    public void Stays_hidden_without_a_selection_and_hides_when_another_panel_is_open()
    {
        Refresh();
        Assert.False(panel.IsShown);

        Unit u = scene.Spawn("tpl_scout");
        scene.Flush();
        scene.Selection.Ids.Add(u.Id);
        Refresh();
        Assert.True(panel.IsShown);

        // Hiding doesn't wait for the interval: the clock hasn't moved since the last refresh.
        Refresh(allowed: false);
        Assert.False(panel.IsShown);
    }

    [Theory]
    [InlineData("hull_warden", "drive_tracks", "wpn_rotary_762")] // named after all its parts: too long for one line at full size
    [InlineData("hull_light", "drive_wheels", null)]
    public void The_title_keeps_to_its_one_line_strip_however_long_the_name(string hull, string drive, string? weapon)
    {
        // A null weapon becomes an empty list, which gives an unarmed design. The error text is
        // passed to the assertion, so a rejected design explains itself in the test output.
        Assert.True(scene.Sim.TryGetDesign(hull, drive, weapon == null ? [] : [weapon], null, out Rts.Simulation.Data.UnitTemplateDef? design,
            out string? error), error);
        // Places the unit in the centre of tile (4, 4): a tile is 256 subunits wide, so 4 * 256 +
        // 128 = 1152.
        Assert.True(scene.Sim.TrySpawnUnit(design, 0, new SimCore.WorldPos(4 * 256 + 128, 4 * 256 + 128), 0, out Unit? u, out error), error);
        scene.Flush();
        scene.Selection.Ids.Add(u.Id);
        Refresh();

        Platform.UI.Label title = panel.TitleLabel;
        Assert.Contains(DetailPanel.DesignName(scene.Sim, 0, design), title.Text);
        Platform.UI.TextLayout shown = title.Layout;
        // A long name must be fitted by shrinking the font, not by wrapping or running over. The
        // checks below hold the line inside its strip and the font size between its two limits;
        // half a unit of width is allowed for rounding.
        Assert.Equal(1, shown.LineCount);
        Assert.True(shown.Height <= title.RectTransform.Rect.Size.Y, "the title's line stands out of its strip");
        Assert.True(shown.Width <= title.RectTransform.Rect.Size.X + 0.5f, "the title runs past its strip");
        Assert.InRange(title.FontSize, DetailPanel.TitleMinFontSize, DetailPanel.TitleFontSize);
    }

    [Fact]
    public void Docks_below_the_top_bar_on_the_side_asked_for()
    {
        Platform.UI.RectTransform rt = panel.Root.RectTransform;
        Assert.Equal(new System.Numerics.Vector2(1f, 1f), rt.AnchorMin);
        // The panel hangs from the top corner on its side, so changing sides moves the anchor and
        // flips the horizontal offset, while the distance below the top edge stays at 76.
        Assert.Equal(new System.Numerics.Vector2(-12f, -76f), rt.AnchoredPosition);
        Assert.Equal(new System.Numerics.Vector2(480f, 380f), rt.SizeDelta);
        panel.SetSide(right: false);
        Assert.Equal(new System.Numerics.Vector2(0f, 1f), rt.AnchorMin);
        Assert.Equal(new System.Numerics.Vector2(12f, -76f), rt.AnchoredPosition);
    }

    /// <summary>
    /// The panel lies over the map, so a graphic that accepted raycasts would swallow taps meant
    /// for the ground. Inactive children are included because they may be shown later.
    /// </summary>
    [Fact]
    public void Never_catches_a_tap_except_on_the_deconstruct_button()
    {
        var graphics = new List<Platform.UI.Graphic>();
        panel.Root.SceneObject.GetComponentsInChildren(graphics, includeInactive: true);
        Assert.All(graphics.Where(g => !Under(g.Transform, panel.DeconstructButton.Transform)), g => Assert.False(g.RaycastTarget));
        Assert.True(panel.DeconstructBack.RaycastTarget);
    }

    /// <summary>
    /// Climbs the parent chain from the given transform. The root itself counts as being under it,
    /// and running out of parents means it lies elsewhere.
    /// </summary>
    private static bool Under(Platform.Core.Transform t, Platform.Core.Transform root)
    {
        for (Platform.Core.Transform? at = t; at != null; at = at.Parent)
        {
            if (at == root)
                return true;
        }

        return false;
    }

    [Fact]
    public void Texts_follow_the_state_only_every_fifth_of_a_second_of_real_time()
    {
        Unit u = scene.Spawn("tpl_scout");
        scene.Flush();
        scene.Selection.Ids.Add(u.Id);
        u.MaxHealth = 80;
        u.Health = 80;
        Refresh();
        Assert.Equal("Health 80 / 80", panel.HealthLine);

        u.Health = 40;
        // 0.1 s is inside the interval, so the old health stays. The next 0.11 s brings the total
        // to 0.21 s, just past a fifth of a second, and the new value appears.
        scene.Now += 0.1;
        Refresh();
        Assert.Equal("Health 80 / 80", panel.HealthLine);

        scene.Now += 0.11;
        Refresh();
        Assert.Equal("Health 40 / 80", panel.HealthLine);
    }

    [Fact]
    public void Hides_when_the_only_selected_unit_has_died()
    {
        Unit u = scene.Spawn("tpl_scout");
        scene.Flush();
        scene.Selection.Ids.Add(u.Id);
        Refresh();
        // The selection still holds the dead unit's id, so the panel has to find out for itself
        // that nothing is left to show.
        scene.Sim.DestroyEntity(u);
        scene.Flush();
        RefreshLater();
        Assert.False(panel.IsShown);
    }

    /// <summary>
    /// Fixes the colour limits: 61% is still green, 60% is already yellow and 30% is red. A maximum
    /// of 0 counts as a full bar, which avoids dividing by zero.
    /// </summary>
    [Theory]
    [InlineData(100, 100, 1.0, "green")]
    [InlineData(61, 100, 0.61, "green")]
    [InlineData(60, 100, 0.6, "yellow")]
    [InlineData(30, 100, 0.3, "red")]
    [InlineData(5, 0, 1.0, "green")]
    public void Health_bar_fraction_and_colour(int hp, int max, double fraction, string colour)
    {
        Unit u = scene.Spawn("tpl_scout");
        u.MaxHealth = max;
        u.Health = hp;
        scene.Flush();
        scene.Selection.Ids.Add(u.Id);
        Refresh();
        Assert.Equal(fraction, panel.HealthFraction, 1e-3f);
        var expected = colour switch
        {
            "green" => new Platform.Mathx.Color(0.3f, 0.85f, 0.35f, 1f),
            "yellow" => new Platform.Mathx.Color(0.95f, 0.75f, 0.2f, 1f),
            _ => new Platform.Mathx.Color(0.95f, 0.3f, 0.25f, 1f),
        };
        Assert.Equal(expected, panel.HealthColor);
    }

    /// <summary>
    /// Each limit belongs to the better colour: 79 is red, 80 to 99 yellow, and 100 green.
    /// </summary>
    [Theory]
    [InlineData(79, "#ff8a70")]
    [InlineData(80, "#e6c65a")]
    [InlineData(99, "#e6c65a")]
    [InlineData(100, "#8fe38f")]
    public void Vein_quality_is_coloured_by_how_good_it_is(int quality, string colour)
    {
        Scenery vein = scene.Rock("mineral_vein", 8, 8, 500, quality);
        Assert.Equal("<color=" + colour + ">Quality " + quality + "%</color><size=18><color=#9fb3c8>: a mine here digs at " + quality
            + "% speed</color></size>", DetailPanel.QualityLine(vein));
    }

    /// <summary>
    /// Both miners are ordered to the same rock, but the second belongs to player 1, so the count
    /// stays at one.
    /// </summary>
    [Fact]
    public void Rock_view_counts_the_players_miners_on_it()
    {
        Scenery rock = scene.Rock("rock_mineral", 8, 8, 300);
        Unit miner = scene.Spawn("tpl_miner");
        Unit rival = scene.Spawn("tpl_miner", owner: 1, tileX: 5);
        scene.Flush();
        OrderSystem.Give(miner, Order.Mine(rock.Id), false);
        OrderSystem.Give(rival, Order.Mine(rock.Id), false);
        // Lowering the amount after placing the rock separates what is left (120) from what it
        // started with (300).
        rock.Amount = 120;
        scene.Selection.SelectedRock = rock.Id;
        Refresh();
        Assert.Equal("<b>Mineral Rock</b>", panel.TitleText);
        Assert.Equal("120 / 300 mineral left", panel.HealthLine);
        Assert.Equal("120 mineral left to mine\n1 of your miners on it", panel.BodyText);
    }

    /// <summary>
    /// A rock that starts with 0 would give 0 / 0 for its bar, so the fraction is set to 1.
    /// </summary>
    [Fact]
    public void Rock_with_nothing_at_the_start_shows_a_full_bar()
    {
        Scenery rock = scene.Rock("rock_gold", 8, 8, 0);
        scene.Flush();
        scene.Selection.SelectedRock = rock.Id;
        Refresh();
        Assert.Equal(1f, panel.HealthFraction);
        Assert.Equal("0 / " + rock.StartAmount + " gold left", panel.HealthLine);
    }

    [Fact]
    public void Vein_view_adds_its_start_amount_and_quality()
    {
        Scenery vein = scene.Rock("mineral_vein", 8, 8, 400, 85);
        scene.Flush();
        scene.Selection.SelectedRock = vein.Id;
        Refresh();
        // Unlike a plain rock, a vein also names its starting amount in the body and ends with its
        // quality line.
        Assert.Equal("400 mineral left to mine (of 400)\n" + DetailPanel.QualityLine(vein), panel.BodyText);
    }

    [Fact]
    public void Enemy_view_groups_equal_weapons_and_names_the_chassis()
    {
        Unit enemy = scene.Spawn("tpl_twin_cannon", owner: 1);
        scene.Flush();
        scene.Selection.SelectedEnemy = enemy.Id;
        Refresh();
        Assert.Equal("<color=#ff8a70><b>Enemy Twin Hull</b></color>", panel.TitleText);
        // Two identical cannons share one line with a count, where different weapons would get a
        // line each.
        Assert.Equal("Hull: Twin Hull\nDrive: Tracks\nTurret: 2 × 75 mm Cannon\n", panel.BodyText);
    }

    [Fact]
    public void Enemy_view_lists_different_weapons_and_tools_one_line_each()
    {
        Unit flame = scene.Spawn("tpl_flame_rover", owner: 1);
        Unit builder = scene.Spawn("tpl_builder", owner: 1, tileX: 6);
        scene.Flush();
        scene.Selection.SelectedEnemy = flame.Id;
        Refresh();
        Assert.Equal("Hull: Rover Frame\nDrive: Wheels\nTurret: Flamer\nTurret: 7.62 mm Machine Gun\n", panel.BodyText);
        scene.Selection.SelectedEnemy = builder.Id;
        // The selection changes from one enemy to another, and the clock moves on so that the
        // interval can't hold the first one's text back.
        RefreshLater();
        // A tool is listed as a utility and not as a turret.
        Assert.Equal("Hull: Scout Frame\nDrive: Wheels\nUtility: Construction Rig\n", panel.BodyText);
    }

    [Fact]
    public void Unit_view_describes_an_idle_scout()
    {
        Unit u = scene.Spawn("tpl_scout");
        scene.Flush();
        scene.Selection.Ids.Add(u.Id);
        Refresh();
        Assert.Equal("<b>Scout</b>", panel.TitleText);
        string body = panel.BodyText;
        Assert.Contains("Scout Frame on Wheels\n", body, StringComparison.Ordinal);
        Assert.Contains("<color=#ffd966>•</color> <b>7.62 mm Machine Gun</b> <color=#9fb3c8>light, 360°</color>\n", body, StringComparison.Ordinal);
        // The stance is read from the simulation, so the test fixes where the line stands and how
        // it looks, not which stance a scout starts with.
        Assert.Contains("<color=#9fb3c8>" + DesignRoles.Name(StanceSystem.Of(scene.Sim, u)) + ": ", body, StringComparison.Ordinal);
        Assert.EndsWith("<color=#9fb3c8>Idle</color>", body, StringComparison.Ordinal);
        // Units have no energy text, so the body may run down to the plain margin of 12 instead of
        // stopping above an energy block.
        Assert.Equal(string.Empty, panel.EnergyText);
        Assert.Equal(12f, panel.BodyBottomInset);
    }

    [Fact]
    public void Unit_view_shows_an_empty_miners_cargo_and_its_queue()
    {
        Unit u = scene.Spawn("tpl_miner");
        scene.Flush();
        // The last argument of Give decides between replacing the current order (false) and adding
        // to the queue (true). The first move is therefore the active one and the other two make
        // up the +2.
        OrderSystem.Give(u, Order.Move(new SimCore.WorldPos(2000, 2000)), false);
        OrderSystem.Give(u, Order.Move(new SimCore.WorldPos(2500, 2000)), true);
        OrderSystem.Give(u, Order.Move(new SimCore.WorldPos(3000, 2000)), true);
        scene.Selection.Ids.Add(u.Id);
        Refresh();
        Assert.Contains("Empty <color=#9fb3c8>(carries up to " + Rts.Simulation.Economy.MiningRules.Capacity(scene.Sim, u) + ")</color>\n",
            panel.BodyText, StringComparison.Ordinal);
        Assert.EndsWith("<color=#9fb3c8>Moving (+2 queued)</color>", panel.BodyText, StringComparison.Ordinal);
    }

    [Fact]
    public void Activity_names_the_target_or_falls_back_to_the_short_form()
    {
        Unit hauler = scene.Spawn("tpl_transport");
        Unit miner = scene.Spawn("tpl_miner", tileX: 6);
        Unit attacker = scene.Spawn("tpl_scout", tileX: 8);
        Structure depot = scene.Place("depot", 10, 10, owner: 1);
        scene.Flush();
        // The guard order of a transport on a miner means hauling for it, so it is worded as
        // carrying loads, not as guarding.
        OrderSystem.Give(hauler, Order.Guard(miner.Id), false);
        OrderSystem.Give(attacker, Order.Attack(depot.Id), false);
        Assert.Equal("Carrying Miner's loads", DetailPanel.Activity(scene.Sim, hauler));
        Assert.Equal("Attacking Depot", DetailPanel.Activity(scene.Sim, attacker));

        scene.Sim.DestroyEntity(miner);
        scene.Sim.DestroyEntity(depot);
        scene.Flush();
        // Both orders still hold the ids of destroyed entities. The name can't be looked up any
        // more, so the text falls back to a wording without one.
        Assert.Equal("Carrying a miner's loads", DetailPanel.Activity(scene.Sim, hauler));
        Assert.Equal("Attacking", DetailPanel.Activity(scene.Sim, attacker));
    }

    [Fact]
    public void Guard_names_the_forced_target_of_any_weapon_that_still_has_one()
    {
        Unit guard = scene.Spawn("tpl_flame_rover");
        Unit charge = scene.Spawn("tpl_builder", tileX: 6);
        Unit enemy = scene.Spawn("tpl_scout", owner: 1, tileX: 8);
        scene.Flush();
        OrderSystem.Give(guard, Order.Guard(charge.Id), false);
        Assert.Equal("Guarding Builder", DetailPanel.Activity(scene.Sim, guard));

        // No entity has id 999, so the first weapon's target leads nowhere. The search must go on
        // to the second weapon, whose target exists, instead of stopping at the first id that is
        // set.
        guard.Weapons[0].ForcedTargetId = 999;
        guard.Weapons[1].ForcedTargetId = enemy.Id;
        Assert.Equal("Guarding Builder, fighting Scout", DetailPanel.Activity(scene.Sim, guard));
    }

    [Fact]
    public void Group_view_lists_seven_designs_then_sums_up_the_rest()
    {
        // Nine designs, and one more scout below, make ten units: enough to go past the seven
        // lines the list allows.
        string[] templates = ["tpl_builder", "tpl_miner", "tpl_transport", "tpl_scout", "tpl_repair", "tpl_flame_rover", "tpl_raider",
            "tpl_warden_cannon", "tpl_rocket_truck"];
        // Spreads the units over rows of seven tiles, three tiles apart, so that they don't share
        // a place: index 8 lands on tile (2, 5).
        for (int i = 0; i < templates.Length; i++)
            scene.Selection.Ids.Add(scene.Spawn(templates[i], tileX: 1 + i % 7, tileY: 2 + i / 7 * 3).Id);
        scene.Selection.Ids.Add(scene.Spawn("tpl_scout", tileX: 10, tileY: 10).Id);
        scene.Flush();
        Refresh();
        Assert.Equal("<b>10 units selected</b>", panel.TitleText);
        string[] lines = panel.BodyText.Split('\n');
        // The largest group comes first, so Scout leads although it was selected fourth. Among the
        // single units, Builder is next as the first one selected.
        Assert.Equal("<b>2 ×</b> Scout", lines[0]);
        Assert.Equal("<b>1 ×</b> Builder", lines[1]);
        Assert.Equal(7, lines.Count(l => l.StartsWith("<b>", StringComparison.Ordinal)));
        Assert.Equal("<color=#9fb3c8>… and 2 more designs</color>", lines[7]);
        // Builders here means the unarmed working units together: builder, miner, transport and
        // repair. With the six armed ones, the two scouts among them, that makes the ten, and none
        // has an order yet.
        Assert.Equal("<color=#9fb3c8>6 armed · 4 builders · 10 idle</color>", lines[8]);
    }
}
