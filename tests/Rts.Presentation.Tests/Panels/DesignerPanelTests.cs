/*
 * Drives the unit designer panel through its own rows and buttons, then checks the texts it shows
 * and the commands it queues for the simulation. xUnit makes a new instance for each test case and
 * disposes it afterwards, so designs, research, selection and clock never carry over. A typical
 * case saves designs, opens the panel, steps a row with Next or invokes a slot, and reads the
 * pending commands. Those commands change the library only at Tick, so checks on saved results
 * come after it. The slots are told apart by index: 0 builds, 1 starts or saves a new design, 2
 * does the same for a new version, 3 removes.
 */
using Rts.Presentation.Tests.TestSupport;
using Rts.Presentation.UI;
using Rts.Presentation.Views;
using Rts.Simulation.Economy;
using Rts.Simulation.Entities;

namespace Rts.Presentation.Tests.Panels;

public sealed class DesignerPanelTests : IDisposable
{
    private readonly PanelsDesigner d = new();

    public void Dispose() => d.Dispose();

    /// <summary>
    /// With nothing saved, the editor holds loose parts instead of an entry. The Scout Frame has a
    /// single mount, so turret 1 reads as empty while turret 2 reads as having no mount at all.
    /// </summary>
    [Fact]
    public void Empty_library_starts_from_the_first_usable_parts_with_nothing_selected()
    {
        d.Panel.Open();
        Assert.True(d.Panel.IsOpen);
        // Id 0 stands for no saved entry being selected.
        Assert.Equal(0, d.Panel.SelectedId);
        Assert.Equal("Scout Frame", d.Value("Hull"));
        Assert.Equal("Wheels", d.Value("Drive"));
        Assert.Equal("(empty)", d.Value("Turret 1"));
        Assert.Equal("(no mount)", d.Value("Turret 2"));
        // Category headers appear even when they hold nothing. The leading minus marks a category
        // as unfolded; folding turns it into a plus.
        Assert.Equal(
            ["−  <b>Builders</b>  <color=#9fb3c8>(0)</color>", "−  <b>Short range</b>  <color=#9fb3c8>(0)</color>",
                "−  <b>Medium range</b>  <color=#9fb3c8>(0)</color>", "−  <b>Long range</b>  <color=#9fb3c8>(0)</color>",
                "−  <b>Any range</b>  <color=#9fb3c8>(0)</color>"],
            d.TreeRows());
    }

    [Fact]
    public void Places_itself_beside_the_screen_edge_at_its_full_size()
    {
        Platform.UI.RectTransform rt = d.Panel.Root.RectTransform;
        Assert.Equal(1200f, d.Panel.Width);
        Assert.Equal(new System.Numerics.Vector2(1200f, 870f), rt.SizeDelta);
        // The offset is measured from the anchor, so the gap of 12 changes sign when the panel
        // changes sides, while the vertical offset of -26 stays the same.
        Assert.Equal(new System.Numerics.Vector2(-12f, -26f), rt.AnchoredPosition);
        d.Panel.SetSide(false);
        Assert.Equal(new System.Numerics.Vector2(0f, 0.5f), rt.AnchorMin);
        Assert.Equal(new System.Numerics.Vector2(12f, -26f), rt.AnchoredPosition);
    }

    /// <summary>
    /// The draft belongs to the panel and not to the open state: closing must not throw away what
    /// the player has begun.
    /// </summary>
    [Fact]
    public void Closes_when_the_factory_is_no_longer_selected_and_keeps_the_draft()
    {
        d.Panel.Open();
        d.Slot(1).OnClick.Invoke();
        Assert.Equal(DesignerPanel.Draft.NewDesign, d.Panel.CurrentDraft);
        // Structure 0 means no selection. Rebuild is the call that notices this and closes the
        // panel.
        d.Scene.Selection.SelectedStructure = 0;
        d.Panel.Rebuild();
        Assert.False(d.Panel.IsOpen);
        d.Scene.Selection.SelectedStructure = d.Factory.Id;
        d.Panel.Open();
        Assert.Equal(DesignerPanel.Draft.NewDesign, d.Panel.CurrentDraft);
    }

    /// <summary>
    /// Nothing is researched here, so the parts of the only saved design can't be used. The panel
    /// still selects that entry, but puts usable parts in the editor.
    /// </summary>
    [Fact]
    public void Library_of_designs_that_all_need_research_still_loads_the_first_and_falls_back_to_usable_parts()
    {
        DesignEntry locked = d.Save("Locked", "hull_warden", "drive_tracks", "wpn_cannon");
        d.Panel.Open();
        Assert.Equal(locked.Id, d.Panel.SelectedId);
        Assert.Equal("Scout Frame", d.Value("Hull"));
        Assert.Equal("Wheels", d.Value("Drive"));
        // Opening the panel is enough to queue an edit: the entry has no units, so the swapped
        // parts count as a change to it. The command carries the entry's own id with the
        // replacement hull and drivetrain.
        var edit = Assert.Single(d.Pending<EditDesignCommand>());
        Assert.Equal((locked.Id, "hull_light", "drive_wheels"), (edit.DesignId, edit.Hull, edit.Drivetrain));
        Assert.True(d.Player.IsDesignAvailable(d.Panel.EditorDesign!));
    }

    /// <summary>
    /// Walks through the texts a turret row can show as hull and weapons change. Each loop steps a
    /// row until a given name comes up, so the names must match the game data exactly or the loop
    /// won't end.
    /// </summary>
    [Fact]
    public void Turret_rows_follow_the_hull_mounts_and_what_is_fitted()
    {
        d.ResearchAll();
        d.Panel.Open();
        while (d.Value("Hull") != "Rover Frame")
            d.Next("Hull");
        Assert.Equal("(empty)", d.Value("Turret 1"));
        // This hull has a second mount, but it is offered only once the first is filled.
        Assert.Equal("(fit turret 1 first)", d.Value("Turret 2"));

        d.Next("Turret 1");
        Assert.Equal("7.62 mm Machine Gun (light)", d.Value("Turret 1"));
        Assert.Equal("(empty)", d.Value("Turret 2"));

        while (d.Value("Hull") != "Goliath Hull")
            d.Next("Hull");
        while (!d.Value("Turret 1")!.StartsWith("152 mm Siege Cannon", StringComparison.Ordinal))
            d.Next("Turret 1");
        // A heavy gun takes both mounts, so the second row has nothing to choose and names the gun
        // that occupies it.
        Assert.Equal("152 mm Siege Cannon (heavy, 2 mounts)", d.Value("Turret 1"));
        Assert.Equal("(used by 152 mm Siege Cannon)", d.Value("Turret 2"));

        // Back to a one-mount light hull: the heavy gun no longer fits and drops out at once.
        while (d.Value("Hull") != "Scout Frame")
            d.Next("Hull");
        Assert.Equal("(empty)", d.Value("Turret 1"));
        Assert.Equal("(no mount)", d.Value("Turret 2"));
    }

    /// <summary>
    /// A tool in turret 1 fills one mount only, so turret 2 opens up just as it does behind a light
    /// gun.
    /// </summary>
    [Fact]
    public void Tool_in_turret_one_leaves_turret_two_free_and_files_the_draft_under_builders()
    {
        d.ResearchAll();
        d.Panel.Open();
        while (d.Value("Hull") != "Rover Frame")
            d.Next("Hull");
        while (d.Value("Turret 1") != "Construction Rig")
            d.Next("Turret 1");
        Assert.Equal("(empty)", d.Value("Turret 2"));
        Assert.Equal("Builder: no fighting range", d.Value("Range"));
        // With no weapon there is no range to sort by, so the draft goes under Builders and not
        // under one of the range categories.
        Assert.Contains("\n<color=#9fb3c8>Builders · not saved", d.Stats, StringComparison.Ordinal);
    }

    /// <summary>
    /// While no unit uses a design, changing a part alters the saved entry itself. Each change
    /// travels as a command holding the whole part list, not just the part that changed.
    /// </summary>
    [Fact]
    public void Saved_design_without_units_sends_one_edit_per_change()
    {
        d.ResearchAll();
        DesignEntry entry = d.Save("Hunter", "hull_light", "drive_wheels", "wpn_mg_762");
        d.Panel.Open();
        Assert.Equal("saved\n<size=16>no units yet: changes are kept</size>", d.Saved);
        d.Next("Drive");
        var edit = Assert.Single(d.Pending<EditDesignCommand>());
        Assert.Equal((entry.Id, "hull_light", "drive_tracks"), (edit.DesignId, edit.Hull, edit.Drivetrain));
        Assert.Equal(["wpn_mg_762"], edit.Weapons!);
        // Build is locked while the edit is still pending, because the library entry doesn't have
        // the new parts yet.
        Assert.False(d.Slot(0).Interactable);

        // Drawing the panel again with unchanged parts must not queue the same edit twice.
        d.Panel.Rebuild();
        Assert.Single(d.Pending<EditDesignCommand>());

        d.Tick();
        // After the tick the entry holds the edited design, and the editor shows that very object,
        // not an equal copy. Build is then available again.
        Assert.Same(d.Panel.EditorDesign, entry.Design);
        Assert.True(d.Slot(0).Interactable);
    }

    /// <summary>
    /// Once a unit of the design exists, its parts are fixed and only the range may change. Other
    /// changes have to go into a new version of the family.
    /// </summary>
    [Fact]
    public void Saved_design_in_use_locks_its_parts_and_offers_a_new_version()
    {
        DesignEntry entry = d.Save("Hunter", "hull_light", "drive_wheels", "wpn_mg_762");
        Assert.True(d.Scene.Sim.TrySpawnUnit(entry.Design, 0, new SimCore.WorldPos(2000, 2000), 0, out Unit? unit, out _));
        // Family and version are set by hand so that the directly spawned unit counts as one of
        // Hunter Mk 1; the tree row then reports 1 active.
        unit.DesignFamily = entry.Family;
        unit.DesignVersion = entry.Version;
        d.Scene.Flush();
        d.Panel.Open();
        Assert.False(d.RowOf("Hull").Next!.Interactable);
        Assert.True(d.RowOf("Range").Next!.Interactable);
        Assert.StartsWith("in use: only its range can change", d.Saved, StringComparison.Ordinal);
        // The caption names the version the tap would lead to: only Mk 1 exists, so it offers Mk
        // 2.
        Assert.Equal("New version\n<size=18>Mk 2</size>", PanelsDesigner.Caption(d.Slot(2)));
        Assert.True(d.Slot(2).Interactable);
        Assert.Contains(d.TreeRows(), r => r.Contains(" · <color=#bfe3a0>1 active</color>", StringComparison.Ordinal));

        // The first tap only starts the version draft. The name then comes from the family, so the
        // field is locked, and the same slot turns into the save button.
        d.Slot(2).OnClick.Invoke();
        Assert.Equal("Hunter Mk (new)", d.Panel.NameInput!.Text);
        Assert.False(d.Panel.NameInput.Interactable);
        Assert.Equal("Save\n<size=18>as Mk 2</size>", PanelsDesigner.Caption(d.Slot(2)));
        // The draft still has the parts of Mk 1, so there is nothing new to save yet.
        Assert.False(d.Slot(2).Interactable);
    }

    /// <summary>
    /// A loose draft is compared with the library by its parts. When it matches an entry, saving is
    /// blocked as a duplicate, and building goes through the existing entry.
    /// </summary>
    [Fact]
    public void Loose_parts_equal_to_a_saved_design_build_by_its_id()
    {
        DesignEntry entry = d.Save("Hunter", "hull_light", "drive_wheels", "wpn_mg_762");
        d.Panel.Open();
        // Starting a new design keeps the current parts, so the draft begins as an exact match of
        // Hunter.
        d.Slot(1).OnClick.Invoke();
        Assert.Contains(" · same parts as Hunter", d.Stats, StringComparison.Ordinal);
        Assert.False(d.Slot(1).Interactable);
        d.Slot(0).OnClick.Invoke();
        var produce = Assert.Single(d.Pending<ProduceCommand>());
        // The order names the saved entry's id, so the unit is built as a Hunter and not as an
        // unnamed set of parts.
        Assert.Equal((d.Factory.Id, entry.Id), (produce.StructureId, produce.DesignId));
        Assert.Equal(["Queued Hunter"], d.Toasts);
    }

    /// <summary>
    /// Changing Hunter from wheels to tracks gives exactly the parts of Crawler. Keeping that edit
    /// would leave two entries with the same parts, so no edit command is sent and the stats line
    /// says why.
    /// </summary>
    [Fact]
    public void Editing_into_another_saved_design_is_not_kept_and_builds_as_that_one()
    {
        d.ResearchAll();
        DesignEntry hunter = d.Save("Hunter", "hull_light", "drive_wheels", "wpn_mg_762");
        DesignEntry tracked = d.Save("Crawler", "hull_light", "drive_tracks", "wpn_mg_762");
        // Loading before opening makes Hunter the design being edited, whichever entry the panel
        // would have picked itself.
        d.Panel.Load(hunter);
        d.Panel.Open();
        d.Next("Drive");
        Assert.Empty(d.Pending<EditDesignCommand>());
        Assert.Contains(" · <color=#ffd966>same parts as Crawler: not kept</color>", d.Stats, StringComparison.Ordinal);
        Assert.True(d.Slot(0).Interactable);
        d.Slot(0).OnClick.Invoke();
        // The build order follows the parts on screen, so it carries Crawler's id although Hunter
        // was the entry loaded.
        Assert.Equal(tracked.Id, Assert.Single(d.Pending<ProduceCommand>()).DesignId);
    }

    /// <summary>
    /// The expected text is worked out from the design's own stats, so changed game data doesn't
    /// break the test but a changed format or unit does.
    /// </summary>
    [Fact]
    public void Stats_line_gives_the_numbers_then_role_and_saved_state()
    {
        d.Panel.Open();
        d.Next("Turret 1");
        Rts.Simulation.Data.UnitStats stats = d.Panel.EditorDesign!.Stats!;
        // The weight note appears only when the guns slow the unit down; at 0 percent it is left
        // out entirely.
        string load = stats.LoadPercent > 0 ? " (guns' weight −" + stats.LoadPercent + "%)" : string.Empty;
        // Converts subunits per tick to tiles per second, with 10 ticks to a second and 256
        // subunits to a tile: 64 per tick gives 64 * 10 / 256 = 2.5. The invariant culture keeps
        // the decimal point on any machine.
        string speed = (stats.SpeedSubunitsPerTick * 10 / 256.0).ToString("0.0", System.Globalization.CultureInfo.InvariantCulture);
        // Work divided by the factory's work per tick gives ticks, and dividing by 10 gives
        // seconds: 260 work at 2 per tick is 130 ticks, or 13 s. The cast to double keeps the
        // fraction until the final rounding.
        string build = ((double)stats.BuildWork / d.Factory.Def.ProductionWorkPerTick / 10).ToString("0", System.Globalization.CultureInfo.InvariantCulture);
        Assert.Equal(stats.MaxHealth + " hp · armor " + stats.Armor + " · speed " + speed + " tiles/s" + load + " · " + stats.PopulationSlots
            + " pop · build " + build + "s\n<color=#9fb3c8>Short range · not saved</color>", d.Stats);
        Assert.StartsWith("Build\n<size=18>" + stats.Cost + "</size>", PanelsDesigner.Caption(d.Slot(0)), StringComparison.Ordinal);
    }

    [Fact]
    public void Armor_that_stops_rounds_lists_their_calibres_once_each_in_order()
    {
        // An armor bonus this high stops all the listed rounds, so the text shows the complete
        // list. Calibres are cut to whole millimetres, which is why the 7.62 mm guns appear as 7
        // and not 8.
        d.Player.Upgrades.UnitArmor = 10_000;
        d.Panel.Open();
        Assert.EndsWith(" · bounces 7, 13, 20, 30, 37, 75, 81, 105, 152, 155mm rounds</color>", d.Stats, StringComparison.Ordinal);
    }

    /// <summary>
    /// The queue takes five items: with four waiting there is room for one more, with five the
    /// button is locked. The items are added straight to the factory, so no build command is
    /// involved.
    /// </summary>
    [Theory]
    [InlineData(4, true)]
    [InlineData(5, false)]
    public void Build_waits_for_room_in_the_queue(int queued, bool enabled)
    {
        DesignEntry entry = d.Save("Hunter", "hull_light", "drive_wheels", "wpn_mg_762");
        for (int i = 0; i < queued; i++)
            d.Factory.Production!.Items.Add(new ProductionItem(entry.Design));
        d.Panel.Open();
        Assert.Equal(enabled, d.Slot(0).Interactable);
    }

    /// <summary>
    /// Saving takes two taps on the same slot: the first turns the loose parts into a new-design
    /// draft, the second sends the save command.
    /// </summary>
    [Fact]
    public void New_design_saves_loose_parts_and_selects_the_newest_entry()
    {
        d.Panel.Open();
        d.Next("Turret 1");
        d.Slot(1).OnClick.Invoke();
        Assert.Equal("Save\n<size=18>new design</size>", PanelsDesigner.Caption(d.Slot(1)));
        d.Slot(1).OnClick.Invoke();
        var save = Assert.Single(d.Pending<SaveDesignCommand>());
        // VersionOf 0 marks a design that starts its own family. The name is null because the
        // player typed none.
        Assert.Equal(0, save.VersionOf);
        Assert.Null(save.Name);

        d.Tick();
        // The entry exists only after the tick. The panel then moves its selection to it and ends
        // the draft.
        DesignEntry saved = Assert.Single(d.Library.Entries);
        Assert.Equal(saved.Id, d.Panel.SelectedId);
        Assert.Equal(DesignerPanel.Draft.None, d.Panel.CurrentDraft);
    }

    /// <summary>
    /// The first tap only arms the button. The scene clock is moved by hand, so the time limit is
    /// tested without waiting.
    /// </summary>
    [Fact]
    public void Remove_needs_a_second_tap_within_three_seconds()
    {
        DesignEntry entry = d.Save("Hunter", "hull_light", "drive_wheels", "wpn_mg_762");
        d.Panel.Open();
        d.Slot(3).OnClick.Invoke();
        Assert.Equal("Tap again\n<size=18>to remove</size>", PanelsDesigner.Caption(d.Slot(3)));
        Assert.Empty(d.Pending<RemoveDesignCommand>());

        // 3.5 seconds is past the limit, so the button falls back to its plain caption and the
        // next tap arms it afresh. The later step of 1 second stays inside the limit, so that
        // second tap removes.
        d.Scene.Now += 3.5;
        d.Panel.Rebuild();
        Assert.Equal("Remove", PanelsDesigner.Caption(d.Slot(3)));
        d.Slot(3).OnClick.Invoke();
        d.Scene.Now += 1;
        d.Panel.Rebuild();
        d.Slot(3).OnClick.Invoke();
        var remove = Assert.Single(d.Pending<RemoveDesignCommand>());
        Assert.Equal(entry.Id, remove.DesignId);
        Assert.Equal(["Removed Hunter"], d.Toasts);

        d.Tick();
        // Removing the entry clears the selection but leaves its parts in the editor as an unsaved
        // draft.
        Assert.Equal(0, d.Panel.SelectedId);
        Assert.Equal("7.62 mm Machine Gun (light)", d.Value("Turret 1"));
        Assert.Contains(" · not saved", d.Stats, StringComparison.Ordinal);
    }

    [Fact]
    public void Folded_category_shows_a_plus_and_no_rows_until_tapped_again()
    {
        d.Save("Hunter", "hull_light", "drive_wheels", "wpn_mg_762");
        d.Panel.Open();
        // The header keeps this index while its category folds and unfolds, because only rows
        // below it come and go.
        int shortHeader = d.TreeRows().FindIndex(r => r.Contains("Short range", StringComparison.Ordinal));
        Assert.StartsWith("Hunter  <size=18>", d.TreeRows()[shortHeader + 1], StringComparison.Ordinal);
        d.TapTreeRow(shortHeader);
        Assert.Equal("+  <b>Short range</b>  <color=#9fb3c8>(1)</color>", d.TreeRows()[shortHeader]);
        // With Hunter hidden, the next category's header moves up to directly below.
        Assert.Contains("Medium range", d.TreeRows()[shortHeader + 1], StringComparison.Ordinal);
        d.TapTreeRow(shortHeader);
        Assert.StartsWith("Hunter", d.TreeRows()[shortHeader + 1], StringComparison.Ordinal);
    }

    [Fact]
    public void Versions_of_a_family_list_newest_first_with_the_full_name()
    {
        d.ResearchAll();
        DesignEntry first = d.Save("Hunter", "hull_light", "drive_wheels", "wpn_mg_762");
        // The second version is added straight to the library, with tracks in place of wheels so
        // that its parts differ from Mk 1.
        d.Library.AddVersion(first, d.Design("hull_light", "drive_tracks", ["wpn_mg_762"]));
        d.Panel.Open();
        List<string> rows = d.TreeRows();
        int header = rows.FindIndex(r => r.Contains("Short range", StringComparison.Ordinal));
        // Only the newest version carries the family name; older ones below it are shortened to
        // their Mk number.
        Assert.StartsWith("Hunter Mk 2  <size=18>", rows[header + 1], StringComparison.Ordinal);
        Assert.StartsWith("Mk 1  <size=18>", rows[header + 2], StringComparison.Ordinal);
    }

    /// <summary>
    /// A rebuild replaces the input field with a new object, which would cut the player off in the
    /// middle of typing. While the field is selected, both Rebuild and Refresh must leave the same
    /// instance in place.
    /// </summary>
    [Fact]
    public void Typing_in_the_name_field_holds_rebuilds_back_until_editing_ends()
    {
        d.Panel.Open();
        Platform.UI.InputField field = d.Panel.NameInput!;
        field.OnSelect();
        d.Panel.Rebuild();
        Assert.Same(field, d.Panel.NameInput);
        d.Panel.Refresh();
        Assert.Same(field, d.Panel.NameInput);

        field.Text = "Zapper";
        field.OnDeselect();
        d.Panel.Refresh();
        // A different instance proves that the postponed rebuild has run, and the typed text has
        // to survive the exchange.
        Assert.NotSame(field, d.Panel.NameInput);
        Assert.Equal("Zapper", d.Panel.NameInput!.Text);
    }

    [Fact]
    public void Preview_shows_the_editor_design_or_why_there_is_none()
    {
        d.Panel.Open();
        Assert.NotNull(d.Preview.Last.Design);
        // The preview receives the same design object the editor holds, together with the name in
        // the input field and the colour of player 0.
        Assert.Same(d.Panel.EditorDesign, d.Preview.Last.Design);
        Assert.Equal(d.Panel.NameInput!.Text, d.Preview.Last.Name);
        Assert.Equal(Rts.Presentation.Views.EntityViewManager.PlayerColors[0], d.Preview.Last.Color);
    }
}
