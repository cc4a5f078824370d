/*
 * Lays out the design editor and turns the chosen parts into build, save, edit and remove
 * commands. BuildEditor runs from top to bottom, and the order matters: each part row returns the
 * option in force, and the later rows, the resolved design and the buttons depend on it. The
 * chosen parts live in fields of the panel, which the rows correct when a choice is no longer on
 * offer. A press on a row's arrows sets such a field and calls Rebuild, while the command buttons
 * send values captured when they were built.
 */
using System.Numerics;
using MobileKit.UI;
using Platform.Mathx;
using Platform.UI;
using Rts.Presentation.Views;
using Rts.Simulation;
using Rts.Simulation.Data;
using Rts.Simulation.Economy;
using Rts.Simulation.Entities;
using SimCore.Data;

namespace Rts.Presentation.UI;

public sealed partial class DesignerPanel
{
    /// <summary>
    /// Anchor for the rows; y offsets from it are negative because they run downwards.
    /// </summary>
    private static readonly Vector2 TopLeft = new(0f, 1f);

    /// <summary>The y of a turret row from the editor's top.</summary>
    internal static float TurretY(int mount) => -378f - 146f * mount;

    /// <summary>
    /// Creates the controls under the editor for the current selection and draft. It is not a pure
    /// drawing step: it may change the draft and part fields, and it may issue an edit command in
    /// step 10.
    /// </summary>
    private void BuildEditor(GameSimulation sim, PlayerState player, DesignLibrary library, Structure factory)
    {
        // 1. Situation.
        DesignEntry? selectedEntry = library.Get(selectedId);
        // A new version needs a parent entry. If the selected one is gone, the draft goes on as a
        // new design with the same parts, and the version button below can count on selectedEntry
        // being set.
        if (selectedEntry == null && draft == Draft.NewVersion)
            draft = Draft.NewDesign;
        // The saved design that edits are written to. It is null while drafting, so a draft never
        // changes the selected entry and, as inUse is then false, its parts can always be changed.
        DesignEntry? target = draft == Draft.None ? selectedEntry : null;
        bool inUse = target != null && DesignLibrary.InUse(sim, me, target);
        bool editable = !inUse;

        // 2. Name field and saved-state label, filled once the design is known.
        nameInput = Ui.TextInput("Name", editor, "Design name", SaveDesignCommand.MaxNameLength, 26);
        UiFactory.Place(nameInput.SceneObject.GetComponent<RectTransform>()!, TopLeft, new Vector2(40f, -14f), new Vector2(520f, 58f));
        Label saved = Ui.Label("Saved", editor, string.Empty, 20, TextAnchor.MiddleLeft, Ui.TextDim);
        UiFactory.Place(saved.RectTransform, TopLeft, new Vector2(574f, -14f), new Vector2(220f, 58f));

        // 3–5. Hull, armour, drivetrain.
        GameData data = sim.Data;
        List<HullDef?> hulls = data.Hulls.All.Where(player.IsAvailable).Select(h => (HullDef?)h).ToList();
        // The result is written back because Cycler falls back to the first option when the
        // current hull is not offered. With no hull available it is null, and the steps below then
        // treat the design as incomplete.
        hull = Cycler("Hull", -146f, hulls, hull, h => h!.Name, v => hull = v, 80f, 26, editable);
        string? hullId = PlatingRow(data, player, editable);
        List<DrivetrainDef?> drives = data.Drivetrains.All.Where(player.IsAvailable).Select(d => (DrivetrainDef?)d).ToList();
        drive = Cycler("Drive", -294f, drives, drive, d => d!.Name, v => drive = v, 80f, 26, editable);

        // 6. Turret rows.
        var weapons = new List<WeaponDef>();
        // These lists grow from row to row with the parts chosen above, so each turret row tests
        // its options against what is already fitted.
        var weaponIds = new List<string>();
        var tools = new List<ToolDef>();
        int mounts = hull?.Turrets.Count ?? 0;
        for (int m = 0; m < turrets.Length; m++)
        {
            string label = string.Format(Inv, "Turret {0}", m + 1);
            // Rows lie 146 apart: mount 0 at -378, mount 1 at -524.
            float y = TurretY(m);
            if (m >= mounts)
            {
                InfoRow(label, y, "(no mount)");
                // Clearing the field keeps a part from coming back unasked when a hull with more
                // mounts is chosen later.
                turrets[m] = null;
                continue;
            }

            // Counts mounts and not rows, as one weapon may take several. A two-mount weapon in
            // row 0 gives used = 2, so row 1 is blocked (1 < 2) and row 2 is open again.
            int used = weapons.Sum(w => w.Mounts) + tools.Count;
            if (m < used || (m > 0 && weapons.Count == 0 && tools.Count == 0))
            {
                // A tool counts as one mount, so only a weapon with more than one can reach into a
                // later row; that is why the last weapon is named. With nothing fitted above, the
                // row asks for turret 1 first.
                InfoRow(label, y, weapons.Count > 0 ? "(used by " + weapons[^1].Name + ")" : "(fit turret 1 first)");
                turrets[m] = null;
                continue;
            }

            // The null option comes first, so a row can always be emptied, and a part that no
            // longer fits falls back to empty.
            var options = new List<Definition?> { null };
            var slots = new List<TurretSlot>();
            foreach (WeaponDef w in data.Weapons.All)
            {
                // Tries the candidate together with the parts from the rows above, not with those
                // below. A new choice here can therefore push a part out of a lower row later in
                // the same pass. The slots list is only scratch space for the call.
                if (player.IsAvailable(w) && Loadout.TryFitTools(hull!, [.. weapons, w], tools, slots, out _))
                    options.Add(w);
            }

            foreach (ToolDef t in data.Tools.All)
            {
                if (player.IsAvailable(t) && Loadout.TryFitTools(hull!, weapons, [.. tools, t], slots, out _))
                    options.Add(t);
            }

            TurretMountDef mount = hull!.Turrets[m];
            // A mount limited to -30 and 30 degrees shows as 60°.
            int arc = mount.TurnsFully ? 360 : mount.MaxAngle - mount.MinAngle;
            string rowLabel = label + "\n<size=20>" + Loadout.Name(mount.Size) + " · " + string.Format(Inv, "{0}°", arc) + "</size>";
            // A for loop has one variable shared by its lambdas. By the time a button is pressed,
            // m would have passed the last row, so each row needs its own copy.
            int mountIndex = m;
            turrets[m] = Cycler(rowLabel, y, options, turrets[m], TurretOption, v => turrets[mountIndex] = v, 80f, 26, editable);
            if (turrets[m] is WeaponDef weapon)
            {
                weapons.Add(weapon);
                // Adds the id that AmmoRow returns for this weapon, in step with the weapons list;
                // the design lookup and the commands take these ids.
                weaponIds.Add(AmmoRow(data, player, m, weapon, editable));
            }
            else if (turrets[m] is ToolDef tool)
            {
                tools.Add(tool);
            }
        }

        // 7–9. Resolution.
        string? toolSpec = UnitTemplateDef.ToolSpec(tools);
        UnitTemplateDef? design = null;
        string? error = null;
        // Resolves only when both hull and drive are there. If not, error stays null, and the
        // preview shows its hint to pick them.
        if (hullId != null && drive != null && !sim.TryGetDesign(hullId, drive.Id, weaponIds, toolSpec, out design, out error))
            design = null;
        DesignEntry? same = library.Find(design);
        editorDesign = design;
        // False only when a saved design is selected and another entry already has the same parts.
        // Drafts count as unique here and are stopped at their save buttons instead.
        bool unique = target == null || same == null || same == target;

        // 10. A saved design without units follows the editor.
        if (target != null && !inUse && design != null && unique && player.IsDesignAvailable(design)
            && !DesignLibrary.SameComponents(design, target.Design) && !ReferenceEquals(design, lastEdit))
        {
            // Writes a changed design straight into its entry, without a save button. The
            // comparison with lastEdit stops a rebuild from issuing the same edit again while the
            // entry still holds the old parts.
            sim.Issue(new EditDesignCommand
            {
                PlayerId = me, DesignId = target.Id, Hull = hullId, Drivetrain = drive!.Id, Weapons = [.. weaponIds], Tool = toolSpec,
            }, 0);
            lastEdit = design;
            // StatsText gives tool units the builder role whatever the range is, so a leftover
            // choice is dropped.
            if (design.IsToolUnit)
                range = null;
        }

        // 11. Stats line.
        Label stats = Ui.Label("Stats", editor, StatsText(player, factory, design, error, target, same, unique), 22,
            TextAnchor.MiddleCenter, Ui.TextDim);
        UiFactory.Place(stats.RectTransform, new Vector2(0.5f, 0f), new Vector2(0f, 114f), new Vector2(780f, 64f));

        // 12. Name and range.
        NameRow(design, target, selectedEntry, inUse, saved);
        RangeRow(design, target);

        // 13. Preview and what the buttons act on.
        Color team = EntityViewManager.PlayerColors[me % EntityViewManager.PlayerColors.Length];
        // Must follow NameRow, because the name field is read here. The colour index wraps, so
        // more players than colours repeat them.
        preview?.Show(design, EntityViewManager.UnitColor(design, team), error ?? "Pick a hull and drive", nameInput.Text);
        // The buttons keep these copies and not the fields, so a press sends the parts that were
        // shown when the editor was built.
        string[] capturedWeapons = [.. weaponIds];
        string? driveId = drive?.Id;
        DesignRole? savedRange = range;
        string? savedName = customName;
        // Picks the library entry to build from. A draft or a duplicate uses the entry with the
        // same parts, if any; a selected design uses itself once its parts match the editor. Null
        // means that no entry matches.
        DesignEntry? buildAs = target == null || !unique ? same
            : DesignLibrary.SameComponents(design ?? target.Design, target.Design) ? target : same;
        // One above the highest version in the family, so versions 1, 2 and 4 lead to 5; gaps are
        // not filled.
        int nextVersion = selectedEntry == null ? 0 : library.Entries.Where(x => x.Family == selectedEntry.Family).Max(x => x.Version) + 1;

        // 14. Build.
        bool canBuild = design != null && factory.Production!.Items.Count < EconomyRules.MaxProductionQueue
            && (target == null || !unique || buildAs != null);
        // Disabled when the queue is full or nothing resolves, and also while an edited saved
        // design still differs from its entry, so that the order does not refer to outdated parts.
        Button("Build\n<size=18>" + (design?.Stats?.Cost.ToString(Inv) ?? string.Empty) + "</size>", 0, canBuild, () =>
        {
            var produce = new ProduceCommand { PlayerId = me, StructureId = factory.Id };
            // Orders by entry id when there is one; otherwise the parts themselves are sent, which
            // lets an unsaved draft be built.
            if (buildAs != null)
            {
                produce.DesignId = buildAs.Id;
            }
            else
            {
                produce.Hull = hullId;
                produce.Drivetrain = driveId;
                produce.Weapons = [.. capturedWeapons];
                produce.Tool = toolSpec;
            }

            sim.Issue(produce, 0);
            toast("Queued " + (buildAs != null ? NameShown(buildAs) : design!.Name));
        });

        // 15. New design.
        if (draft == Draft.NewDesign)
        {
            Button("Save\n<size=18>new design</size>", 1, design != null && same == null, () =>
            {
                sim.Issue(new SaveDesignCommand
                {
                    PlayerId = me, Hull = hullId, Drivetrain = driveId, Weapons = capturedWeapons, Tool = toolSpec, VersionOf = 0,
                    Name = savedName, Range = savedRange,
                }, 0);
                // The new entry's id is not known here, so a flag is left to have the newest one
                // selected.
                selectNewest = true;
            });
        }
        else
        {
            Button("New\ndesign", 1, true, () =>
            {
                // Drops the earlier name but keeps the chosen parts as the starting point of the
                // draft.
                customName = null;
                draft = Draft.NewDesign;
                Rebuild();
            });
        }

        // 16. New version.
        if (draft == Draft.NewVersion)
        {
            Button(string.Format(Inv, "Save\n<size=18>as Mk {0}</size>", nextVersion), 2, design != null && same == null, () =>
            {
                // Sends no name, unlike the new design above; the entry is tied to its family
                // through VersionOf.
                sim.Issue(new SaveDesignCommand
                {
                    PlayerId = me, Hull = hullId, Drivetrain = driveId, Weapons = capturedWeapons, Tool = toolSpec,
                    VersionOf = selectedEntry!.Id, Range = savedRange,
                }, 0);
                selectNewest = true;
                toast(string.Format(Inv, "Saved {0} Mk {1}: send older ones to a factory to upgrade", selectedEntry.BaseName, nextVersion));
            });
        }
        else
        {
            // Offered only for a design in use, whose parts are locked. One without units is
            // edited in place by step 10 and needs no new version.
            Button(selectedEntry != null ? string.Format(Inv, "New version\n<size=18>Mk {0}</size>", nextVersion) : "New\nversion", 2,
                target != null && inUse, () =>
                {
                    draft = Draft.NewVersion;
                    Rebuild();
                });
        }

        // 17. Remove, armed by a first tap for a few seconds.
        if (selectedEntry == null)
        {
            Button("Remove", 3, false, null);
        }
        else
        {
            // The id must match as well as the time, so a first tap on one design does not arm the
            // removal of another. The first tap rebuilds to show the second label, and the button
            // built then sends the command.
            bool armed = removeArmedId == selectedEntry.Id && realTime() < removeArmedUntil;
            Button(armed ? PointerWords.Pick("Tap again", "Click again") + "\n<size=18>to remove</size>" : "Remove", 3, draft == Draft.None, () =>
            {
                if (armed)
                {
                    sim.Issue(new RemoveDesignCommand { PlayerId = me, DesignId = selectedEntry.Id }, 0);
                    removeArmedId = 0;
                    toast("Removed " + selectedEntry.Name);
                }
                else
                {
                    removeArmedId = selectedEntry.Id;
                    removeArmedUntil = realTime() + RemoveConfirmSeconds;
                    Rebuild();
                }
            });
        }

        // 18. Close.
        Ui.WithSound(Button("Close", 4, true, Close), UiSound.None);
    }

    private static string TurretOption(Definition? option) => option switch
    {
        null => "(empty)",
        WeaponDef w => w.Name + " (" + Loadout.Name(w.Size) + (w.Mounts >= 2 ? ", 2 mounts" : string.Empty) + ")",
        _ => option.Name,
    };

    /// <summary>
    /// Draws the armour row and returns the id for the design lookup: the hull's id alone, or hull
    /// and plating ids joined by a colon. Without a hull it draws nothing and returns null, which
    /// keeps BuildEditor from resolving a design.
    /// </summary>
    private string? PlatingRow(GameData data, PlayerState player, bool editable)
    {
        if (hull == null)
            return null;
        var options = new List<PlatingDef?> { null };
        options.AddRange(data.Plating.All.Where(player.IsAvailable));
        // The list includes the null option, which is taken off again: with 5 platings and 2
        // available, options holds 3 and 5 - (3 - 1) = 3 are missing.
        int missing = data.Plating.Count - (options.Count - 1);
        string more = missing > 0 ? string.Format(Inv, "  <color=#9fb3c8>(+{0} to research)</color>", missing) : string.Empty;
        // A local copy, so the text function works with a hull known not to be null. The hull also
        // scales the price: a plating cost of 40 at 150 percent shows as +60.
        HullDef h = hull;
        plating = Cycler("<size=22>Armor</size>", -228f, options, plating, p => p == null
                ? string.Format(Inv, "No extra plating{0}\n<size=17>hull armor {1}</size>", more, h.Armor)
                : string.Format(Inv, "{0}{1}\n<size=17>+{2} armor · heavier: {3}% speed, {4}% turning · +{5} cost</size>", p.Name, more,
                    p.Armor, p.SpeedPercent, p.TurnRatePercent, p.Cost * h.DrivetrainCostPercent / 100),
            v => plating = v, 60f, 21, editable);
        return plating == null ? hull.Id : hull.Id + ":" + plating.Id;
    }

    private string StatsText(PlayerState player, Structure factory, UnitTemplateDef? design, string? error, DesignEntry? target,
        DesignEntry? same, bool unique)
    {
        // Without stats there is nothing to compute, so the line shows why the design failed, or
        // stays empty if no reason is known.
        if (design?.Stats is not { } stats)
            return error ?? string.Empty;
        // Adds the player's armour upgrades, so the figure and the bounce note describe the unit
        // as this player would field it.
        int armor = PlayerUpgrades.Boost(stats.Armor, player.Upgrades.UnitArmor);
        DesignRole role = design.IsToolUnit ? DesignRole.Builder : range ?? DesignRoles.Of(design);
        // The last case is reached only when unique is false, which requires another entry with
        // the same parts, so same is not null there.
        string parts = target == null
            ? same != null ? " · same parts as " + same.Name : " · not saved"
            : unique ? string.Empty : " · <color=#ffd966>same parts as " + same!.Name + ": not kept</color>";
        string load = stats.LoadPercent > 0 ? string.Format(Inv, " (guns' weight −{0}%)", stats.LoadPercent) : string.Empty;
        // Work divided by work per tick gives ticks, and ten ticks make a second: 600 at 2 per
        // tick is 30 s. The minimum of 1 prevents a division by zero.
        double buildSeconds = (double)stats.BuildWork / Math.Max(1, factory.Def.ProductionWorkPerTick) / 10.0;
        // A tile has 256 subunits, so 64 per tick is 64 × 10 / 256 = 2.5 tiles/s.
        return string.Format(Inv, "{0} hp · armor {1} · speed {2} tiles/s{3} · ", stats.MaxHealth, armor,
                (stats.SpeedSubunitsPerTick * 10 / 256.0).ToString("0.0", Inv), load)
            + string.Format(Inv, "{0} pop · build {1}s", stats.PopulationSlots, buildSeconds.ToString("0", Inv))
            + "\n<color=#9fb3c8>" + DesignRoles.Name(role) + parts + Bounces(armor) + "</color>";
    }

    /// <summary>The calibres of the game's armour-piercing rounds that this armour stops, as a note.</summary>
    private string Bounces(int armor)
    {
        GameSimulation? sim = Sim;
        if (sim == null)
            return string.Empty;
        // A round is stopped when its penetration is at most the armour, equality included.
        // Weapons without penetration or calibre are left out, and calibres shared by several
        // weapons appear once, in rising order.
        List<int> calibres = sim.Data.Weapons.All.Where(w => w.Penetration > 0 && w.CaliberMm > 0 && w.Penetration <= armor)
            .Select(w => w.CaliberMm).Distinct().Order().ToList();
        return calibres.Count == 0 ? string.Empty : " · bounces " + string.Join(", ", calibres) + "mm rounds";
    }

    /// <summary>A part choice: a label, the chosen option between "&lt;" and "&gt;"; returns the option in force.</summary>
    private T? Cycler<T>(string label, float y, IReadOnlyList<T?> options, T? current, Func<T?, string> name, Action<T?> set,
        float height, int fontSize, bool editable) where T : class
    {
        Label caption = Ui.Label("Label", editor, label, 28, TextAnchor.MiddleLeft);
        UiFactory.Place(caption.RectTransform, TopLeft, new Vector2(40f, y), new Vector2(150f, height + 10f));
        // With nothing to choose from, only the label is drawn, and the null result tells the
        // caller that the part is missing.
        if (options.Count == 0)
            return null;
        // Stays 0 when the current option is not in the list, which makes the first option the
        // replacement.
        int index = 0;
        for (int i = 0; i < options.Count; i++)
        {
            if (ReferenceEquals(options[i], current))
            {
                index = i;
                break;
            }
        }

        int count = options.Count;
        bool canCycle = editable && count >= 2;
        // Adding count - 1 steps back without going negative: from index 0 of 3, (0 + 2) % 3 = 2.
        // The other button wraps from 2 to 0.
        Button prev = Ui.TextButton("Prev", editor, "<", () =>
        {
            set(options[(index + count - 1) % count]);
            Rebuild();
        }, 34, canCycle);
        UiFactory.Place(prev.SceneObject.GetComponent<RectTransform>()!, TopLeft, new Vector2(190f, y), new Vector2(100f, height));
        Label value = Ui.Label("Value", editor, name(options[index]), fontSize, TextAnchor.MiddleCenter);
        UiFactory.Place(value.RectTransform, TopLeft, new Vector2(300f, y), new Vector2(380f, height));
        Button next = Ui.TextButton("Next", editor, ">", () =>
        {
            set(options[(index + 1) % count]);
            Rebuild();
        }, 34, canCycle);
        UiFactory.Place(next.SceneObject.GetComponent<RectTransform>()!, TopLeft, new Vector2(690f, y), new Vector2(100f, height));
        // The setter is not called for a fallback, so the caller has to store this result, or its
        // field would keep the option that is no longer offered.
        return options[index];
    }

    /// <summary>
    /// Uses the label and value columns of Cycler, so rows without a choice line up with the
    /// others.
    /// </summary>
    private void InfoRow(string label, float y, string text)
    {
        Label caption = Ui.Label("Label", editor, label, 28, TextAnchor.MiddleLeft);
        UiFactory.Place(caption.RectTransform, TopLeft, new Vector2(40f, y), new Vector2(150f, 90f));
        Label value = Ui.Label("Value", editor, text, 24, TextAnchor.MiddleCenter, Ui.TextDim);
        UiFactory.Place(value.RectTransform, TopLeft, new Vector2(300f, y), new Vector2(380f, 80f));
    }

    /// <summary>
    /// Places one of five buttons, slots 0 to 4, around slot 2 in the middle. Slot 0 lies at x =
    /// -316 and slot 4 at 316; the step of 158 leaves a gap of 8 between buttons 150 wide.
    /// </summary>
    private Button Button(string text, int slot, bool interactable, Action? onClick)
    {
        Button b = Ui.TextButton(text, editor, text, onClick, 22, interactable);
        UiFactory.Place(b.SceneObject.GetComponent<RectTransform>()!, new Vector2(0.5f, 0f), new Vector2((slot - 2) * 158f, 24f),
            new Vector2(150f, 84f));
        return b;
    }
}
