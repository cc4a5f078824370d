/*
 * Chooses what the command card shows and builds the card of a unit selection. Fill tests the
 * modes in a fixed order (road or wall line, placement, guard pick, structure, nothing selected,
 * item picker, units) and stops at the first that applies. For builders, UnitCard adds
 * BuildChoice, a small menu whose step is held in BuildTab, SizingWall, TurretingTower and
 * SizingTower; clicks change these and a later Fill draws the next step. Fill never empties
 * Buttons or Queue, so its caller must clear them and Title beforehand, or entries pile up.
 */
using Rts.Simulation;
using Rts.Simulation.Data;
using Rts.Simulation.Economy;
using Rts.Simulation.Entities;
using Rts.Simulation.Orders;
using Rts.Simulation.Save;
using Rts.Simulation.World;

namespace Rts.Presentation.UI;

/// <summary>The card's modes and the card of a unit selection: the builders' build choice, orders, items and refit.</summary>
public sealed partial class CommandCard
{
    /// <summary>
    /// The order here is the order of the buttons on the card, for tower and wall sizes as well as
    /// for the turret sizes below.
    /// </summary>
    private static readonly TowerSize[] Sizes = [TowerSize.Short, TowerSize.Medium, TowerSize.Tall];
    private static readonly TurretSize[] TurretSizes = [TurretSize.Light, TurretSize.Medium, TurretSize.Heavy];

    /// <summary>The open build tab of the unit card, or none.</summary>
    public GameHud.BuildTab? BuildTab { get; set; }

    /// <summary>The open production tab of a factory, or none.</summary>
    public DesignRole? ProduceTab { get; set; }

    /// <summary>The tower whose size is being picked.</summary>
    public StructureDef? SizingTower { get; set; }

    /// <summary>The wall whose height is being picked.</summary>
    public StructureDef? SizingWall { get; set; }

    /// <summary>The tower whose turret size is being picked.</summary>
    public StructureDef? TurretingTower { get; set; }

    /// <summary>What a structure costs the local player.</summary>
    public int Price(StructureDef def) => Construction.PriceFor(Sim!.Players[Me], def, def.Cost);

    /// <summary>Fills the card for the current selection; the first mode that applies wins.</summary>
    public void Fill()
    {
        if (Sim is not { } sim)
            return;
        PlayerState me = sim.Players[Me];
        SelectionController sel = Selection;
        // A road or wall line in progress comes before everything else, so the card offers only
        // its hint and a way out until it ends.
        if (sel.Road != null || sel.WallLine != null)
        {
            Title.Append(sel.RoadHint);
            AddButton("Cancel", sel.CancelPlacement, true, IconNames.Cancel, pinned: true);
            return;
        }

        if (sel.Placing is { } def)
        {
            PlacingCard(def);
            return;
        }

        List<Unit> units = SelectedUnits(sim);
        if (sel.PickingGuard)
        {
            // The selection can change during the pick, for example when the last capable unit
            // dies. Then nobody is left to guard, so the pick is cancelled and the ordinary card
            // is drawn in the same call.
            if (units.Exists(CanGuard))
            {
                Title.Append("<b>Guard</b> — ").Append(PointerWords.Pick("tap", "click"))
                    .Append(" one of your units or buildings to guard (repair units and builders mend it; transports: a miner, to carry its loads)");
                AddButton("Cancel", sel.CancelPlacement, true, IconNames.Cancel, pinned: true);
                return;
            }

            sel.CancelPlacement();
        }

        // An id of 0 means no structure. A selected id that no longer resolves to a structure is
        // passed over, and the card falls through to the units.
        if (sel.SelectedStructure != 0 && sim.Entities.TryGet(sel.SelectedStructure, out Entity? e) && e is Structure s)
        {
            StructureCard(s, me);
            return;
        }

        if (units.Count == 0)
        {
            Title.Append(PointerWords.Pick("Tap a unit or building to select it", "Click a unit or building to select it"));
            return;
        }

        if (ItemPicking != 0)
        {
            // The picker stays open only while its own unit is the sole selection. Both counts are
            // checked because Selected may hold ids that units leaves out, such as those of
            // entities that are gone.
            if (units.Count == 1 && sel.Selected.Count == 1 && units[0].Id == ItemPicking)
            {
                ItemPicker(units[0], me);
                return;
            }

            // Forgetting the id closes the picker for good; otherwise it would spring open again
            // when that unit is next selected alone.
            ItemPicking = 0;
        }

        UnitCard(sim, me, units);
    }

    /// <summary>
    /// Decides both whether the Guard button is offered and whether a pick may go on, so the two
    /// agree. One capable unit in the group is enough.
    /// </summary>
    private static bool CanGuard(Unit u) => u.IsArmed || u.CanRepair || u.CanBuild || u.CanHaul;

    /// <summary>
    /// Looks the ids up afresh on each fill and drops those that no longer lead to a unit, so the
    /// result can be shorter than the selection.
    /// </summary>
    private List<Unit> SelectedUnits(GameSimulation sim)
    {
        var units = new List<Unit>();
        foreach (int id in Selection.Selected)
        {
            if (sim.Entities.TryGet(id, out Entity? e) && e is Unit u)
                units.Add(u);
        }

        return units;
    }

    private void PlacingCard(StructureDef def)
    {
        bool tower = def.Kind == StructureKind.Defense;
        bool spot = Selection.HasPlacementSpot;
        // A defence gets its own texts because dragging from it places two towers with a wall
        // between. The format takes the name as {0} and the price as {1}.
        string format = (tower, spot) switch
        {
            (true, true) => "Placing <b>{0}</b> ({1}) — Build to put it up, or drag from it to a second tower: a wall goes between",
            (false, true) => PointerWords.Pick("Placing <b>{0}</b> ({1}) — tap it again or Build to put it up; tap elsewhere to move it",
                "Placing <b>{0}</b> ({1}) — click it again or Build to put it up; click elsewhere to move it"),
            (true, false) => PointerWords.Pick("Placing <b>{0}</b> ({1}) — tap where it goes, or press and drag: two towers, a wall between",
                "Placing <b>{0}</b> ({1}) — click where it goes, or press and drag: two towers, a wall between"),
            _ => PointerWords.Pick("Placing <b>{0}</b> ({1}) — tap where it should go", "Placing <b>{0}</b> ({1}) — click where it should go"),
        };
        Title.Append(F(format, def.Name, Price(def)));
        if (spot)
            AddButton("Build", Selection.ConfirmPlacement, true, IconNames.Construction, pinned: true);
        AddButton(tower ? "Deselect" : "Cancel", Selection.CancelPlacement, true, IconNames.Cancel, pinned: true);
    }

    private void UnitCard(GameSimulation sim, PlayerState me, List<Unit> units)
    {
        // One builder in a mixed group is enough for the build menu, and its hint takes precedence
        // over the mining and attack hints.
        bool builders = units.Exists(u => u.CanBuild);
        bool touch = PointerWords.Touch;
        Title.Append(F(builders ? (touch ? "{0} selected · pick a building, then tap the ground" : "{0} selected · pick a building, then click the ground")
            : units.Exists(u => u.CanMine)
                ? (touch ? "{0} selected · tap a rock to mine it, tap ground to move"
                    : "{0} selected · right-click a rock to mine it, right-click the ground to move")
            : touch ? "{0} selected · tap ground to move, tap an enemy to attack"
                : "{0} selected · right-click the ground to move, right-click an enemy to attack", units.Count));
        if (!builders)
        {
            // Without a builder the half-made choices are dropped, so they do not reappear when
            // builders are selected later. BuildTab is kept, so the menu returns to the tab last
            // open.
            TurretingTower = SizingTower = SizingWall = null;
        }
        else
        {
            BuildChoice(sim, me);
        }

        // A snapshot for the commands below: a click orders the units selected when the card was
        // filled, even if the live selection has changed since.
        int[] ids = Selection.Selected.ToArray();
        AddButton("Stop", () => Issue(new StopUnitsCommand { UnitIds = ids }), true, IconNames.Stop, pinned: true);
        if (units.Exists(CanGuard))
            AddButton("Guard", Selection.BeginGuardPick, true, IconNames.Shield, pinned: true);
        AddButton("Retreat", () => Issue(new RetreatCommand { UnitIds = ids }), true, IconNames.Home, pinned: true);
        // Items belong to a single unit, so a group gets no item buttons.
        if (units.Count == 1 && units[0].IsArmed)
            ItemButtons(sim, me, units[0]);
        RefitButton(sim, units);
        AddButton("Deselect", Selection.ClearSelection, true, IconNames.Cancel, pinned: true);
    }

    private void BuildChoice(GameSimulation sim, PlayerState me)
    {
        // The steps are tested from the pending choices down to the tabs, and each one returns. An
        // open wall, turret or size choice thus hides the tab it was reached from, and clearing it
        // brings that tab back.
        if (SizingWall is { } w)
        {
            // The height choice needs its own prompt, so the "selected" line written by UnitCard
            // is removed first.
            Title.Clear().Append("<b>").Append(w.Name).Append("</b>: pick a height, then lay the wall");
            foreach (TowerSize size in Sizes)
            {
                StructureDef sized = w.ForSize(size);
                int price = Price(sized);
                string note = size switch { TowerSize.Short => "towers fire over", TowerSize.Medium => "balanced", _ => "tough, blocks more" };
                Buttons.Add(new GameHud.CardButton(F("{0}\n<size=18>{1}/segment · {2}</size>", size, price, note), () =>
                {
                    // The sized wall is handed over before the choice is cleared. Clearing it
                    // matters: otherwise the height menu would return once the line is finished.
                    Selection.BeginWallLine(sized);
                    SizingWall = null;
                }, me.Mineral >= price, HudIcons.For(sized)));
            }

            AddButton("Back", () => SizingWall = null, true, IconNames.Back);
            return;
        }

        if (TurretingTower is { } t)
        {
            TurretChoice(sim, me, t);
            return;
        }

        if (SizingTower is { } st)
        {
            Title.Clear().Append("<b>").Append(st.Name).Append(PointerWords.Pick("</b>: pick a size, then tap the ground", "</b>: pick a size, then click the ground"));
            foreach (TowerSize size in Sizes)
            {
                StructureDef sized = st.ForSize(size);
                string note = size switch { TowerSize.Short => "tough, quick", TowerSize.Medium => "balanced", _ => "long reach" };
                Buttons.Add(new GameHud.CardButton(F("{0}\n<size=18>{1} · {2}</size>", size, sized.Cost, note), () =>
                {
                    Selection.BeginPlacement(sized);
                    SizingTower = null;
                }, me.Mineral >= sized.Cost, HudIcons.For(sized)));
            }

            AddButton("Back", () =>
            {
                // SizingTower holds the variant with the chosen turret, so going back must hand
                // its base structure to the turret choice, not the variant itself.
                TurretingTower = st.BaseStructure;
                SizingTower = null;
            }, true, IconNames.Back);
            return;
        }

        if (BuildTab is not { } tab)
        {
            AddButton("Resources\n<size=18>& roads</size>", () => OpenTab(GameHud.BuildTab.Resources), true, IconNames.Resources);
            AddButton("Buildings", () => OpenTab(GameHud.BuildTab.Buildings), true, IconNames.Factory);
            AddButton("Defences", () => OpenTab(GameHud.BuildTab.Defences), true, IconNames.GuardTower);
            return;
        }

        Buttons.Add(new GameHud.CardButton("Back", () =>
        {
            BuildTab = null;
            Page = 0;
        }, true, HudIcons.Get(IconNames.Back), leading: true));
        // Roads are not structures, so the loop below would miss them; they are listed first, and
        // only on this tab.
        if (tab == GameHud.BuildTab.Resources)
        {
            foreach (RoadDef road in sim.Data.Roads.All)
            {
                if (!me.IsAvailable(road))
                    continue;
                AddButton(F("{0}\n<size=18>{1}/tile</size>", road.Name, road.Cost), () => Selection.BeginRoad(road), me.Mineral >= road.Cost,
                    IconNames.Construction);
            }
        }

        foreach (StructureDef def in sim.Data.Structures.All)
        {
            // A structure the player has not unlocked is still listed when CanRebuild allows it.
            // Those of other tabs are skipped.
            if ((!me.IsAvailable(def) && !Construction.CanRebuild(sim, Me, def)) || GameHud.TabOf(def) != tab)
                continue;
            // A limit below 1 means no limit. With a limit of 1 and one already counted, 1 >= 1
            // blocks the button: it stays visible but disabled, as it does when a challenge
            // forbids the structure.
            bool blocked = (def.MaxPerPlayer >= 1 && sim.CountStructures(Me, def) >= def.MaxPerPlayer)
                || Challenges.Blocks(sim, Me, def, out _);
            int price = Price(def);
            Buttons.Add(new GameHud.CardButton(F("{0}\n<size=18>{1}{2}</size>", def.Name, price, def.HasSizes ? "+" : ""), () => PickStructure(def),
                !blocked && me.Mineral >= price, HudIcons.For(def)));
        }
    }

    private void OpenTab(GameHud.BuildTab tab)
    {
        BuildTab = tab;
        Page = 0;
    }

    private void PickStructure(StructureDef def)
    {
        // Walls come first because they are laid as a line and need a height. A structure with
        // just one permitted size, or with no sizes, goes straight to placement; the remaining
        // ones start with the turret choice.
        if (def.Kind == StructureKind.Wall)
            SizingWall = def;
        else if (def.HasSizes && def.OnlySize is { } only)
            Selection.BeginPlacement(def.ForSize(only));
        else if (!def.HasSizes)
            Selection.BeginPlacement(def);
        else
            TurretingTower = def;
    }

    private void TurretChoice(GameSimulation sim, PlayerState me, StructureDef t)
    {
        Title.Clear().Append("<b>").Append(t.Name).Append("</b>: small, medium or large turret? (change its weapon on the tower once it's up)");
        List<WeaponDef> choices = TowerTurrets.Choices(sim.Data, me);
        foreach (TurretSize size in TurretSizes)
        {
            bool allowed = TowerTurrets.SizeAllowed(sim.Data, me, size);
            // The first researched weapon of this size stands for the whole size. It is null when
            // there is none, and then no variant can be built from it.
            WeaponDef? first = choices.Find(w => w.Size == size);
            // Worked out at medium tower size, which also gives the cost shown. The "+" in the
            // caption marks it as a starting figure, since the tower size is usually still to be
            // picked.
            StructureDef? turreted = first == null ? null : t.ForTurret(first, TowerSize.Medium);
            string label = size switch { TurretSize.Light => "Small", TurretSize.Medium => "Medium", _ => "Large" };
            // The missing size research is named first, because a weapon alone would not make the
            // size available. A price appears only when both conditions are met.
            string second = !allowed ? "research " + label + " Tower Turret"
                : turreted == null ? "no weapon researched"
                : F("{0}+ · {1}", turreted.Cost, GameHud.Short(first!.Name));
            Buttons.Add(new GameHud.CardButton(label + " turret\n<size=18>" + second + "</size>", () =>
            {
                TurretingTower = null;
                if (turreted == null)
                    return;
                // Flamer towers skip the size step and are placed at the medium size set above.
                // Other weapons go on to the size menu through SizingTower.
                if (first!.Family == WeaponFamily.Flamer)
                    Selection.BeginPlacement(turreted);
                else
                    SizingTower = turreted;
            }, allowed && turreted != null && me.Mineral >= turreted.Cost, HudIcons.For(turreted ?? t)));
        }

        AddButton("Back", () => TurretingTower = null, true, IconNames.Back);
    }

    private void ItemButtons(GameSimulation sim, PlayerState me, Unit unit)
    {
        int unitId = unit.Id;
        // One "Hand back" button per filled slot. It is shown even when handing back is not
        // possible now, but then it is disabled.
        foreach (ItemSlot slot in ItemSystem.Slots)
        {
            if (unit.ItemIn(slot) is not { } item)
                continue;
            ItemSlot handBack = slot;
            Buttons.Add(new GameHud.CardButton("Hand back\n<size=18>" + GameHud.Short(item.Name) + "</size>",
                () => Issue(new UnequipItemCommand { UnitId = unitId, Slot = handBack }),
                ItemRules.CanHandBack(sim, Me, unit, out _, slot), ItemText.Icon(item) ?? HudIcons.Get(IconNames.Shop)));
        }

        // With both slots filled there is nothing left to fit, so the Item button is left out.
        if (unit.Items.TurretItem != null && unit.Items.HullItem != null)
            return;
        // Adds up the counts of the vault's entries, not the number of kinds: counts of 2 and 1
        // give "3 in vault".
        int total = 0;
        foreach (int count in me.Vault.Values)
            total += count;
        // Distance from a base changes only the caption. The button depends on the total alone, so
        // the picker can be opened away from base to see what is there.
        string second = total == 0 ? "vault empty" : ItemRules.BaseNear(sim, unit) != null ? F("{0} in vault", total) : "go near base";
        AddButton("Item\n<size=18>" + second + "</size>", () => ItemPicking = unitId, total > 0, IconNames.Shop);
    }

    /// <summary>
    /// Offers one button for the units that have an upgrade and ignores the rest of the selection.
    /// </summary>
    private void RefitButton(GameSimulation sim, List<Unit> units)
    {
        var upgradable = new List<int>();
        string? name = null;
        bool sameName = true;
        foreach (Unit u in units)
        {
            if (RefitRules.UpgradeFor(sim, u) is not { } entry)
                continue;
            upgradable.Add(u.Id);
            string entryName = entry.Name;
            // The first name found is the yardstick, and one different name later is enough to
            // clear sameName. Two units heading for the same entry name show "to" and that name;
            // with two different names the caption reads "2 units".
            if (name == null)
                name = entryName;
            else if (!string.Equals(name, entryName, StringComparison.Ordinal))
                sameName = false;
        }

        if (upgradable.Count == 0)
            return;
        string second = sameName ? "\n<size=18>to " + GameHud.Short(name) + "</size>" : F("\n<size=18>{0} units</size>", upgradable.Count);
        // Only the units with an upgrade are sent, not the whole selection as for Stop and
        // Retreat.
        int[] ids = upgradable.ToArray();
        AddButton("Upgrade" + second, () => Issue(new RefitUnitsCommand { UnitIds = ids }), true, IconNames.Production);
    }
}
