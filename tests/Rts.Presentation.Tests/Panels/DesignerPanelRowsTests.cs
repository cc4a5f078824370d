/*
 * Drives the unit designer panel as a player would, by stepping its rows, clicking slots and
 * ending edits in the name box, and reads back its texts, toasts and commands. PanelsDesigner
 * holds the scene, panel, library and player that each test works on. Renames, range choices and
 * saves are checked as pending commands, so several tests also prove that the panel shows a change
 * before the simulation has carried it out.
 */
using Rts.Presentation.Tests.TestSupport;
using Rts.Presentation.UI;
using Rts.Simulation.Data;
using Rts.Simulation.Economy;

namespace Rts.Presentation.Tests.Panels;

public sealed class DesignerPanelRowsTests : IDisposable
{
    /// <summary>A gun that takes no ammunition, with every number of the weapon line set.</summary>
    private const string TestGun = """
        { "weapons": [ { "id": "wpn_test", "name": "Test Gun", "family": "other", "size": "light", "cost": 1, "damage": 4,
            "rangeTiles": 5.25, "reloadSeconds": 0.125, "accuracyPercent": 80, "volley": 3, "penetration": 2,
            "armorPiercePercent": 15 } ] }
        """;

    /// <summary>
    /// The test gun is loaded along with the usual weapons, so tests can use both.
    /// </summary>
    private readonly PanelsDesigner d = new(TestGun);

    public void Dispose() => d.Dispose();

    private WeaponDef Weapon(string id)
    {
        Assert.True(d.Scene.Sim.Data.TryGetWeapon(id, out WeaponDef? w));
        return w;
    }

    [Fact]
    public void Weapon_line_carries_every_number_of_the_loaded_weapon()
    {
        // A volley of 3 puts "3×" before the damage. 5.25 tiles reads as 5.3 and 0.125 seconds as
        // 0.13, so a final half is rounded up.
        Assert.Equal("3×4 dmg · 5.3 tiles · every 0.13s · 80% hit · pen 2 · pierces 15%", DesignerPanel.WeaponStats(Weapon("wpn_test")));
        Assert.StartsWith("6 dmg · 5 tiles · every 0.4s · 75% hit · pen 5", DesignerPanel.WeaponStats(Weapon("wpn_mg_762")), StringComparison.Ordinal);
        // The part of the id after the colon names the ammunition, and its effect is added at the
        // end of the line.
        Assert.EndsWith(" · 10% sets slimes alight", DesignerPanel.WeaponStats(Weapon("wpn_mg_762:ammo_tracer")), StringComparison.Ordinal);
    }

    /// <summary>
    /// Builder is a role but not a range, so it falls back to the texts for any range.
    /// </summary>
    [Theory]
    [InlineData(DesignRole.ShortRange, "Short", "chases enemies")]
    [InlineData(DesignRole.MediumRange, "Medium", "closes in on enemies near its range")]
    [InlineData(DesignRole.LongRange, "Long", "backs away from enemies that come close")]
    [InlineData(DesignRole.AnyRange, "Any", "holds its ground")]
    [InlineData(DesignRole.Builder, "Any", "holds its ground")]
    public void Range_texts(DesignRole role, string label, string hint)
    {
        Assert.Equal(label, DesignerPanel.RangeLabel(role));
        Assert.Equal(hint, DesignerPanel.RangeHint(role));
    }

    [Fact]
    public void Saved_state_names_the_version_from_the_second_on()
    {
        DesignEntry first = d.Save("Hunter", "hull_light", "drive_wheels", "wpn_mg_762");
        d.Panel.Open();
        // A first version carries no "Mk" mark.
        Assert.Equal("saved\n<size=16>no units yet: changes are kept</size>", d.Saved);
        d.ResearchAll();
        d.Library.AddVersion(first, d.Design("hull_light", "drive_tracks", ["wpn_mg_762"]));
        // Both later versions are added to the first entry, so this one is the third and reads "Mk
        // 3".
        DesignEntry third = d.Library.AddVersion(first, d.Design("hull_light", "drive_hover", ["wpn_mg_762"]));
        d.Panel.Load(third);
        d.Panel.Rebuild();
        Assert.StartsWith("Mk 3 · saved", d.Saved, StringComparison.Ordinal);
    }

    [Fact]
    public void Unsaved_name_follows_the_parts_until_another_name_is_typed()
    {
        d.Panel.Open();
        string firstDefault = d.Panel.NameInput!.Text;
        Assert.Equal("<color=#ffd966>not saved</color>\n<size=16>new design</size>", d.Saved);

        // Ending the edit with the default text unchanged does not count as naming the design, so
        // the name still follows the next change of turret.
        d.Panel.NameInput.OnEndEdit.Invoke(firstDefault);
        d.Panel.Refresh();
        d.Next("Turret 1");
        Assert.NotEqual(firstDefault, d.Panel.NameInput!.Text);

        // Spaces around a typed name are cut off, and the name then survives a change of parts.
        d.Panel.NameInput.OnEndEdit.Invoke("  Zapper ");
        d.Panel.Refresh();
        d.Prev("Turret 1");
        Assert.Equal("Zapper", d.Panel.NameInput!.Text);

        // Clearing the box returns to automatic naming. The turret has been stepped back to its
        // first choice, so the default is the first one again.
        d.Panel.NameInput.OnEndEdit.Invoke("");
        d.Panel.Refresh();
        Assert.Equal(firstDefault, d.Panel.NameInput!.Text);
    }

    [Fact]
    public void Renaming_a_saved_design_toasts_and_shows_the_new_name_before_the_tick()
    {
        DesignEntry entry = d.Save("Hunter", "hull_light", "drive_wheels", "wpn_mg_762");
        d.Panel.Open();
        d.Panel.NameInput!.OnEndEdit.Invoke("Stinger");
        // The rename is still waiting here, yet the toast, the tree row and the name box must all
        // show the new name.
        var rename = Assert.Single(d.Pending<RenameDesignCommand>());
        Assert.Equal((entry.Id, "Stinger"), (rename.DesignId, rename.Name));
        Assert.Equal(["Renamed to Stinger"], d.Toasts);

        d.Panel.Refresh();
        Assert.Contains(d.TreeRows(), r => r.StartsWith("Stinger  <size=18>", StringComparison.Ordinal));
        Assert.Equal("Stinger", d.Panel.NameInput!.Text);

        // A blank name is ignored for a saved design: the earlier command remains the only one.
        d.Panel.NameInput.OnEndEdit.Invoke("   ");
        Assert.Single(d.Pending<RenameDesignCommand>());
    }

    [Fact]
    public void Long_rename_is_kept_cut_to_forty_characters()
    {
        d.Save("Hunter", "hull_light", "drive_wheels", "wpn_mg_762");
        d.Panel.Open();
        string typed = new('x', 45);
        d.Panel.NameInput!.OnEndEdit.Invoke(typed);
        // The toast carries the name as kept, 40 of the 45 typed characters.
        Assert.Equal("Renamed to " + new string('x', 40), Assert.Single(d.Toasts));
    }

    [Fact]
    public void Range_cycles_through_every_choice_both_ways()
    {
        d.Panel.Open();
        d.Next("Turret 1");
        // The row starts on automatic and has five choices, so five steps lead back to it. The
        // second loop then walks the same ring backwards from there.
        string[] forward = ["Short", "Medium", "Long", "Any", "Auto: "];
        foreach (string expected in forward)
        {
            d.Next("Range");
            Assert.StartsWith(expected, d.Value("Range"), StringComparison.Ordinal);
        }

        foreach (string expected in new[] { "Any", "Long", "Medium", "Short", "Auto: " })
        {
            d.Prev("Range");
            Assert.StartsWith(expected, d.Value("Range"), StringComparison.Ordinal);
        }

        // The design has not been saved, so there is nothing to send a range command for.
        Assert.Empty(d.Pending<SetDesignRangeCommand>());
    }

    [Fact]
    public void Choosing_automatic_for_a_saved_design_sends_the_role_its_weapons_give()
    {
        d.ResearchAll();
        DesignEntry entry = d.Save("Lobber", "hull_warden", "drive_wheels", "wpn_rockets");
        // Set on the entry before the panel opens, so that the row starts from a choice made by
        // hand.
        entry.RangeSetting = DesignRole.ShortRange;
        d.Panel.Open();
        Assert.StartsWith("Short\n", d.Value("Range"), StringComparison.Ordinal);
        // Automatic comes just before Short in the ring, so one step back selects it.
        d.Prev("Range");
        var set = Assert.Single(d.Pending<SetDesignRangeCommand>());
        // The command names the role worked out from the weapons, medium for these rockets, and
        // not "automatic" itself.
        Assert.Equal((entry.Id, DesignRole.MediumRange), (set.DesignId, set.Role));
        Assert.Equal(["Lobber: medium range, closes in on enemies near its range"], d.Toasts);
        Assert.Equal("Auto: Medium\n<size=17>by its weapons: closes in on enemies near its range</size>", d.Value("Range"));
    }

    [Fact]
    public void Weapon_without_ammunition_has_no_ammo_row_and_is_sent_plain()
    {
        d.Panel.Open();
        // Steps through the weapons on offer until the test gun comes up, so the test does not
        // depend on its place in the list.
        while (d.Value("Turret 1") != "Test Gun (light)")
            d.Next("Turret 1");
        Assert.DoesNotContain(ChildTexts(), t => t.Contains("Ammo", StringComparison.Ordinal));
        d.Slot(1).OnClick.Invoke();
        d.Slot(1).OnClick.Invoke();
        // Two clicks on the slot leave exactly one save command, and its weapon id has no
        // ammunition part.
        Assert.Equal(["wpn_test"], Assert.Single(d.Pending<SaveDesignCommand>()).Weapons!);
    }

    [Fact]
    public void Ammo_row_offers_standard_rounds_and_the_researched_ammunition()
    {
        d.Player.CompleteResearch(d.Scene.Sim.Data.Research.Get("res_ammo_tracer"));
        d.Panel.Open();
        d.Next("Turret 1");
        Assert.Equal("7.62 mm Machine Gun (light)", d.Value("Turret 1"));
        // Only the tracer research is completed, so two kinds of ammunition are still counted as
        // to be researched.
        const string more = "  <color=#9fb3c8>(+2 to research)</color>";
        Assert.Equal("Standard rounds" + more + "\n<size=17>" + DesignerPanel.WeaponStats(Weapon("wpn_mg_762")) + "</size>",
            d.Value("<size=22>Ammo"));
        d.Next("<size=22>Ammo");
        Assert.Equal("Tracer Rounds" + more + "\n<size=17>" + DesignerPanel.WeaponStats(Weapon("wpn_mg_762:ammo_tracer")) + "</size>",
            d.Value("<size=22>Ammo"));
        // The ring holds just the standard rounds and the tracers, so the next step wraps round,
        // and the step back after it picks the tracers again for saving.
        d.Next("<size=22>Ammo");
        Assert.StartsWith("Standard rounds", d.Value("<size=22>Ammo"), StringComparison.Ordinal);
        d.Prev("<size=22>Ammo");

        d.Slot(1).OnClick.Invoke();
        d.Slot(1).OnClick.Invoke();
        // The chosen ammunition is saved as part of the weapon id, after a colon.
        Assert.Equal(["wpn_mg_762:ammo_tracer"], Assert.Single(d.Pending<SaveDesignCommand>()).Weapons!);
    }

    /// <summary>
    /// Collects the label texts of the editor's direct children only; children without a label are
    /// skipped and deeper labels are not read.
    /// </summary>
    private List<string> ChildTexts()
    {
        var texts = new List<string>();
        Platform.Core.Transform t = d.Panel.Editor.Transform;
        for (int i = 0; i < t.ChildCount; i++)
        {
            string? text = t.GetChild(i).SceneObject.GetComponent<Platform.UI.Label>()?.Text;
            if (text != null)
                texts.Add(text);
        }

        return texts;
    }
}
