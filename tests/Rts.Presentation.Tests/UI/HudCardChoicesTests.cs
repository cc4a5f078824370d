/*
 * Exercises the ammunition, turret, upgrade and item choices of the command card by calling its
 * fill methods directly on structures and units placed in a HudCardMatch. A fill puts buttons in
 * m.Card.Buttons and status text in m.Card.Title, and the tests read both. Invoking OnClick stands
 * for a tap, after which the command is looked up in m.Issued and its ids are compared. Money,
 * reload ticks and installed upgrades are set before the fill, because captions and Interactable
 * are read from the buttons made at that moment.
 */
using Rts.Presentation.Tests.TestSupport;
using Rts.Presentation.UI;
using Rts.Simulation.Data;
using Rts.Simulation.Economy;
using Rts.Simulation.Entities;

namespace Rts.Presentation.Tests.UI;

public class HudCardChoicesTests
{
    [Fact]
    public void A_tower_offers_standard_first_then_each_round_it_can_load()
    {
        using var m = new HudCardMatch();
        Structure tower = m.Place("guard_tower", 3, 3);
        m.Card.AmmoButtons(tower);

        Assert.StartsWith("Standard\n<size=18>loaded · range ", m.Captions[0]);
        GameHud.CardButton standard = m.Card.Buttons[0];
        // The loaded round is disabled because choosing it again would change nothing; the
        // SwitchOn tint marks it as the current one.
        Assert.False(standard.Interactable);
        Assert.Equal(GameHud.SwitchOn, standard.Tint);
        Assert.Contains(m.Captions, c => c.StartsWith("DUMB rounds\n<size=18>10s to load · range ", StringComparison.Ordinal));
        Assert.Contains(m.Captions, c => c.StartsWith("LONGS\n", StringComparison.Ordinal));
        Assert.All(m.Card.Buttons.Skip(1), b => Assert.True(b.Interactable));
    }

    [Fact]
    public void An_ammo_option_shows_the_range_of_the_loaded_gun_and_issues_the_change()
    {
        using var m = new HudCardMatch();
        Structure tower = m.Place("guard_tower", 3, 3);
        AmmoDef dum = m.Sim.Data.Ammo.Get("ammo_hud_dum");
        // The expected range comes from the weapon the tower would have with this ammo, so the
        // test holds when the data's ranges change.
        decimal range = tower.Def.WeaponWith(m.Sim.Data, dum)!.RangeTiles;
        m.Card.AmmoButtons(tower);

        GameHud.CardButton b = m.Button("DUMB rounds");
        Assert.EndsWith("range " + range.ToString("0.#", System.Globalization.CultureInfo.InvariantCulture) + "</size>", b.Text);
        b.OnClick!();
        var cmd = Assert.IsType<SetTowerAmmoCommand>(Assert.Single(m.Issued));
        Assert.Equal((0, tower.Id, "ammo_hud_dum"), (cmd.PlayerId, cmd.StructureId, cmd.AmmoId));
    }

    [Fact]
    public void While_a_tower_reloads_the_title_counts_down_and_the_loaded_round_reads_loading()
    {
        using var m = new HudCardMatch();
        Structure tower = m.Place("guard_tower", 3, 3);
        tower.LoadAmmo(m.Sim.Data, m.Sim.Data.Ammo.Get("ammo_hud_dum"));
        // At ten ticks a second, 41 ticks are 4.1 seconds, and the title reads 5s because the
        // countdown rounds up.
        tower.Refit.AmmoChangeLeft = 41;
        m.Card.AmmoButtons(tower);

        Assert.Equal(" · <color=#ffd966>loading DUMB rounds: 5s</color>", m.Card.Title.ToString());
        Assert.StartsWith("DUMB rounds\n<size=18>loading · ", m.Button("DUMB").Text);
        Assert.False(m.Button("DUMB").Interactable);
        // The round being loaded is the disabled one here, so Standard becomes a choice again, at
        // its full ten seconds.
        Assert.True(m.Button("Standard").Interactable);
        Assert.StartsWith("Standard\n<size=18>10s to load", m.Button("Standard").Text);
    }

    [Fact]
    public void A_tower_without_choices_and_with_standard_rounds_shows_no_ammo()
    {
        using var m = new HudCardMatch();
        Structure wall = m.Place("wall", 3, 3);
        m.Card.AmmoButtons(wall);
        Assert.Empty(m.Card.Buttons);
    }

    [Fact]
    public void The_fitted_turret_comes_first_and_a_turret_change_disables_every_choice()
    {
        using var m = new HudCardMatch();
        // Plenty of mineral keeps price from disabling a button, so the later checks depend on the
        // turret change alone.
        m.SetMineral(100000);
        Structure tower = m.Place("guard_tower", 3, 3);
        m.Card.TurretButtons(tower, m.Me);
        GameHud.CardButton fitted = m.Card.Buttons[0];
        Assert.EndsWith("\n<size=18>fitted</size>", fitted.Text);
        Assert.False(fitted.Interactable);
        List<WeaponDef> choices = SetTowerTurretCommand.Choices(m.Sim, tower);
        Assert.NotEmpty(choices);
        // One button is the fitted turret and the rest come from Choices, which the test asks for
        // separately to get the expected count.
        Assert.Equal(choices.Count + 1, m.Card.Buttons.Count);
        Assert.All(m.Card.Buttons.Skip(1), b => Assert.True(b.Interactable));

        WeaponDef first = choices[0];
        // The caption's price is twice the weapon's cost, and its time is the change's ticks
        // divided by ten, in seconds.
        Assert.Equal(GameHud.Short(first.Name) + "\n<size=18>" + (2 * first.Cost) + " · " + SetTowerTurretCommand.Ticks(first) / 10 + "s</size>",
            m.Card.Buttons[1].Text);
        m.Card.Buttons[1].OnClick!();
        var cmd = Assert.IsType<SetTowerTurretCommand>(Assert.Single(m.Issued));
        Assert.Equal((tower.Id, first.Id), (cmd.StructureId, cmd.WeaponId));

        // The list is emptied by hand so that the indices below refer to the second fill and not
        // to buttons left from the first.
        m.Card.Buttons.Clear();
        // Eleven ticks are 1.1 seconds, which again rounds up to the 2s expected in the title.
        tower.Refit.TurretChangeLeft = 11;
        m.Card.TurretButtons(tower, m.Me);
        Assert.EndsWith("\n<size=18>fitting</size>", m.Card.Buttons[0].Text);
        Assert.EndsWith(": 2s</color>", m.Card.Title.ToString());
        Assert.All(m.Card.Buttons, b => Assert.False(b.Interactable));
    }

    [Fact]
    public void A_turret_the_player_cannot_pay_for_is_disabled()
    {
        using var m = new HudCardMatch();
        m.SetMineral(0);
        Structure tower = m.Place("guard_tower", 3, 3);
        m.Card.TurretButtons(tower, m.Me);
        // Assert.All passes on an empty sequence, so this line makes sure that there are turrets
        // to check. The first button is skipped because it is the fitted turret.
        Assert.NotEmpty(m.Card.Buttons.Skip(1));
        Assert.All(m.Card.Buttons.Skip(1), b => Assert.False(b.Interactable));
    }

    [Fact]
    public void A_mine_without_fittings_shows_none()
    {
        using var m = new HudCardMatch();
        Structure post = m.Place("hud_post", 3, 3);
        m.Card.MineTurretButtons(post, m.Me);
        Assert.Empty(m.Card.Buttons);
    }

    [Fact]
    public void Upgrades_list_what_is_open_with_prices_and_skip_missing_prerequisites()
    {
        using var m = new HudCardMatch();
        // The amount lies between the two prices: 100 covers First at 50 but not Costly at 5000,
        // so one list shows both states.
        m.SetMineral(100);
        Structure post = m.Place("hud_post", 3, 3);
        m.Card.UpgradeButtons(post, m.Me);
        // Exact equality also proves that Second is left out while First, which opens it, isn't
        // installed.
        Assert.Equal(["First\n<size=18>50</size>", "Costly\n<size=18>5000</size>"], m.Captions);
        Assert.True(m.Button("First").Interactable);
        Assert.False(m.Button("Costly").Interactable);

        m.Button("First").OnClick!();
        var cmd = Assert.IsType<UpgradeStructureCommand>(Assert.Single(m.Issued));
        Assert.Equal((post.Id, "hud_first"), (cmd.StructureId, cmd.UpgradeId));
        Assert.Equal(["First (basic): More room."], m.Toasts);
    }

    [Fact]
    public void A_done_upgrade_opens_the_next_one_with_its_gold_price()
    {
        using var m = new HudCardMatch();
        Structure post = m.Place("hud_post", 3, 3);
        // First is put straight into the installed list, without paying or waiting, which removes
        // it from the offer and opens Second.
        post.Upgrades.Installed.Add(post.Def.Upgrades[0]);
        m.Card.UpgradeButtons(post, m.Me);
        Assert.Equal(["Second\n<size=18>60 · 5 gold</size>", "Costly\n<size=18>5000</size>"], m.Captions);
        Assert.False(m.Button("Second").Interactable);
    }

    [Fact]
    public void An_upgrade_under_way_shows_its_progress_and_only_a_cancel()
    {
        using var m = new HudCardMatch();
        Structure post = m.Place("hud_post", 3, 3);
        StructureUpgradeDef first = post.Def.Upgrades[0];
        post.Upgrades.Upgrading = first;
        // A quarter of the work ticks gives the 25% in the title.
        post.Upgrades.UpgradeProgress = first.WorkTicks / 4;
        m.Card.UpgradeButtons(post, m.Me);
        Assert.Equal(" · upgrading to First (basic) 25%", m.Card.Title.ToString());
        // While work is under way the other upgrades disappear, Costly included, and the cancel
        // button names the upgrade by its short name, without the bracket.
        Assert.Equal(["Cancel\n<size=18>First</size>"], m.Captions);
        m.Card.Buttons[0].OnClick!();
        Assert.Equal(post.Id, Assert.IsType<CancelUpgradeCommand>(Assert.Single(m.Issued)).StructureId);
    }

    [Fact]
    public void The_item_picker_with_an_empty_vault_says_how_to_win_items()
    {
        using var m = new HudCardMatch();
        Unit tank = m.Spawn("tpl_warden_cannon", 5, 5);
        m.Card.ItemPicker(tank, m.Me);
        Assert.Equal("<b>Item</b>: your vault is empty — destroy rivals' strongest tanks to win items", m.Card.Title.ToString());
        Assert.Equal(["Back", "Deselect"], m.Captions);
        // Back is leading, so the layout puts it first on a page; Deselect is pinned, so it stays
        // in place when the card has several pages.
        Assert.True(m.Card.Buttons[0].Leading);
        Assert.True(m.Card.Buttons[1].Pinned);
    }

    [Theory]
    [InlineData(1, null)]
    [InlineData(3, "×3")]
    public void Vault_items_carry_a_count_badge_from_two_on(int count, string? badge)
    {
        using var m = new HudCardMatch();
        m.Me.AddToVault("item_command_flag", count);
        // The command center stands three tiles from the tank, within the four tiles that taking
        // an item requires.
        m.Place("command_center", 4, 4);
        Unit tank = m.Spawn("tpl_warden_cannon", 5, 8);
        m.Settle();
        // ItemPicking holds the id of the unit whose picker is open. It is set here so that the
        // zero checked after the tap proves that choosing an item closes the picker.
        m.Card.ItemPicking = tank.Id;
        m.Card.ItemPicker(tank, m.Me);
        // Index 0 is the Back button, so the first vault item is at index 1.
        GameHud.CardButton item = m.Card.Buttons[1];
        Assert.Equal(badge, item.Badge);
        Assert.Contains("\n<size=15>", item.Text);

        // The title is passed as the failure message because it is where the card explains why an
        // item can't be taken.
        Assert.True(item.Interactable, m.Card.Title.ToString());
        item.OnClick!();
        var cmd = Assert.IsType<EquipItemCommand>(Assert.Single(m.Issued));
        Assert.Equal((tank.Id, "item_command_flag"), (cmd.UnitId, cmd.ItemId));
        Assert.Equal(0, m.Card.ItemPicking);
    }

    [Fact]
    public void A_tank_far_from_any_base_sees_why_it_cannot_take_items()
    {
        using var m = new HudCardMatch();
        m.Me.AddToVault("item_command_flag", 1);
        // This test places no base, and the item stays listed but disabled, with the reason in the
        // title.
        Unit tank = m.Spawn("tpl_warden_cannon", 14, 14);
        m.Card.ItemPicker(tank, m.Me);
        Assert.StartsWith("<b>Item</b>: bring it within 4 tiles", m.Card.Title.ToString());
        Assert.False(m.Card.Buttons[1].Interactable);
    }

    [Fact]
    public void Deselect_in_the_item_picker_clears_the_selection()
    {
        using var m = new HudCardMatch();
        Unit tank = m.Spawn("tpl_warden_cannon", 5, 5);
        // The tank is selected first, otherwise the empty selection at the end would prove
        // nothing.
        m.Select(tank);
        m.Card.ItemPicker(tank, m.Me);
        m.Button("Deselect").OnClick!();
        Assert.Empty(m.Selection.Selected);
    }
}
