/*
 * Fills the card with the options of one selected structure or tank: buttons go into the shared
 * Buttons list and progress notes into Title. BeginRebuild empties both and has to run first, or
 * options from an earlier fill would pile up. StructureCard then decides which of the structure
 * methods apply, while ItemPicker fills the card for a tank. Prices, affordability and countdowns
 * are read once, as the buttons are made, so they stay as they were until the next rebuild. A
 * click changes no simulation state here directly; it issues a command that carries ids.
 */
using Rts.Simulation;
using Rts.Simulation.Data;
using Rts.Simulation.Economy;
using Rts.Simulation.Entities;

namespace Rts.Presentation.UI;

/// <summary>The choices of one structure or tank: ammunition, turret, mine fitting, upgrade and item.</summary>
public sealed partial class CommandCard
{
    /// <summary>Which ammunition a defence tower loads: "Standard" first, then each choice.</summary>
    public void AmmoButtons(Structure tower)
    {
        GameSimulation sim = Sim!;
        List<AmmoDef> choices = SetTowerAmmoCommand.Choices(sim, tower);
        // A tower with ammunition loaded still gets its buttons when there are no choices, so
        // "Standard" stays reachable.
        if (choices.Count == 0 && tower.Ammo == null)
            return;
        // During a change tower.Ammo is already the type being loaded, with null for standard, so
        // the title names the new rounds.
        if (tower.Refit.AmmoChangeLeft > 0)
        {
            Title.Append(" · <color=#ffd966>loading ").Append(tower.Ammo?.Tag ?? "standard").Append(" rounds: ")
                .Append(F("{0}s</color>", SecondsLeft(tower.Refit.AmmoChangeLeft)));
        }

        // Ten ticks are shown as one second, and integer division drops the rest: 45 ticks would
        // read "4s to load".
        string changeTime = F("{0}s to load", SetTowerAmmoCommand.ChangeTicks / 10);
        AmmoOption(sim, tower, null, "Standard", changeTime);
        foreach (AmmoDef ammo in choices)
        {
            // Tags under five characters get a noun to read as a label: "AP" becomes "AP rounds",
            // while a tag of five or more stands alone.
            string tag = ammo.Tag ?? string.Empty;
            AmmoOption(sim, tower, ammo, tag.Length < 5 ? tag + " rounds" : tag, changeTime);
        }
    }

    private void AmmoOption(GameSimulation sim, Structure tower, AmmoDef? ammo, string label, string changeTime)
    {
        // Two nulls also count as equal here, which is how "Standard" is marked current on a tower
        // with no special ammunition.
        bool current = ReferenceEquals(ammo, tower.Ammo);
        // The weapon is looked up with this option's ammunition, so each button shows the range
        // the tower would have with it; no weapon shows as 0.
        WeaponDef? weapon = tower.Def.WeaponWith(sim.Data, ammo);
        string status = current ? (tower.Refit.AmmoChangeLeft > 0 ? "loading" : "loaded") : changeTime;
        string caption = F("{0}\n<size=18>{1} · range {2:0.#}</size>", label, status, weapon?.RangeTiles ?? 0m);
        int towerId = tower.Id;
        string? ammoId = ammo?.Id;
        // Only the current type is disabled, so another can be picked even while one is loading,
        // unlike turrets. A null AmmoId asks for standard rounds.
        Buttons.Add(new GameHud.CardButton(caption, () => Issue(new SetTowerAmmoCommand { StructureId = towerId, AmmoId = ammoId }),
            !current, HudIcons.Get(GameHud.AmmoIcon), tint: current ? GameHud.SwitchOn : null));
    }

    /// <summary>Which turret weapon a defence tower carries: the fitted one, then the others of its size.</summary>
    public void TurretButtons(Structure tower, PlayerState me)
    {
        GameSimulation sim = Sim!;
        WeaponDef? fitted = tower.Def.WeaponRef?.BaseWeapon;
        if (fitted == null)
            return;
        if (tower.Refit.TurretChangeLeft > 0)
            Title.Append(" · <color=#ffd966>fitting its ").Append(fitted.Name).Append(": ").Append(F("{0}s</color>", SecondsLeft(tower.Refit.TurretChangeLeft)));
        // The fitted weapon comes first as a plain marker; the loop below adds the ones that can
        // be bought.
        CurrentFitting(fitted.Name, tower.Refit.TurretChangeLeft > 0);
        foreach (WeaponDef w in SetTowerTurretCommand.Choices(sim, tower))
        {
            int price = SetTowerTurretCommand.Price(w);
            string caption = F("{0}\n<size=18>{1} · {2}s</size>", GameHud.Short(w.Name), price, SetTowerTurretCommand.Ticks(w) / 10);
            int towerId = tower.Id;
            string? weaponId = w.Id;
            // Needs both no turret change under way and enough mineral for the price; otherwise
            // the button is shown but disabled.
            AddButton(caption, () => Issue(new SetTowerTurretCommand { StructureId = towerId, WeaponId = weaponId }),
                tower.Refit.TurretChangeLeft == 0 && me.Mineral >= price, GameHud.TurretIcon);
        }
    }

    /// <summary>Which gun or sensor a mine carries: its current fitting, then the others.</summary>
    public void MineTurretButtons(Structure mine, PlayerState me)
    {
        GameSimulation sim = Sim!;
        List<MineTurrets.Fitting> choices = MineTurrets.Choices(sim, mine);
        MineTurrets.Fitting? current = MineTurrets.Current(mine);
        // A mine with nothing fitted still lists its choices, and one with no choices still shows
        // its current fitting.
        if (choices.Count == 0 && current == null)
            return;
        if (current != null)
        {
            if (mine.Refit.TurretChangeLeft > 0)
                Title.Append(F(" · <color=#ffd966>fitting its {0}: {1}s</color>", current.Name, SecondsLeft(mine.Refit.TurretChangeLeft)));
            CurrentFitting(current.Name, mine.Refit.TurretChangeLeft > 0);
        }

        foreach (MineTurrets.Fitting c in choices)
        {
            int price = MineTurrets.Price(c);
            string caption = F("{0}\n<size=18>{1} · {2}s</size>", GameHud.Short(c.Name), price, MineTurrets.Ticks(c) / 10);
            int mineId = mine.Id;
            string fittingId = c.Id;
            AddButton(caption, () => Issue(new SetMineTurretCommand { StructureId = mineId, FittingId = fittingId }),
                mine.Refit.TurretChangeLeft == 0 && me.Mineral >= price, GameHud.TurretIcon);
        }
    }

    /// <summary>
    /// A status marker rather than a choice: it is disabled, its action is empty, and the tint sets
    /// it apart from the options.
    /// </summary>
    private void CurrentFitting(string? name, bool fitting) =>
        Buttons.Add(new GameHud.CardButton(GameHud.Short(name) + "\n<size=18>" + (fitting ? "fitting" : "fitted") + "</size>",
            () => { }, false, HudIcons.Get(GameHud.TurretIcon), tint: GameHud.SwitchOn));

    /// <summary>Which upgrade a structure gets next, or the cancel of the one under way.</summary>
    public void UpgradeButtons(Structure s, PlayerState me)
    {
        GameSimulation sim = Sim!;
        int id = s.Id;
        StructureUpgradeDef? under = s.Upgrades.Upgrading;
        if (under != null)
        {
            // Multiplying before dividing keeps the integer percentage: 30 of 120 ticks gives 3000
            // / 120 = 25, where 30 / 120 first would give 0. An upgrade with no work ticks shows 0
            // instead of dividing by zero.
            int percent = under.WorkTicks == 0 ? 0 : s.Upgrades.UpgradeProgress * 100 / under.WorkTicks;
            Title.Append(F(" · upgrading to {0} {1}%", under.Name, percent));
            AddButton("Cancel\n<size=18>" + GameHud.Short(under.Name) + "</size>",
                () => Issue(new CancelUpgradeCommand { StructureId = id }), true, IconNames.Cancel);
            // One upgrade runs at a time on the card, so while it does only its cancel button is
            // offered.
            return;
        }

        foreach (StructureUpgradeDef u in s.Def.Upgrades)
        {
            // Installed upgrades and those with a missing prerequisite are left out entirely; ones
            // that are merely too dear or refused by CanStart stay visible but disabled.
            if (s.Upgrades.Installed.Contains(u) || !HasAll(s, u))
                continue;
            bool affordable = me.Mineral >= u.Cost && me.Gold >= u.GoldCost;
            bool allowed = StructureUpgrades.CanStart(sim, s, u, out _);
            string price = u.GoldCost > 0 ? F("{0} · {1} gold", u.Cost, u.GoldCost) : F("{0}", u.Cost);
            string? upgradeId = u.Id;
            string note = u.Name + ": " + u.Description;
            AddButton(GameHud.Short(u.Name) + "\n<size=18>" + price + "</size>", () =>
            {
                Issue(new UpgradeStructureCommand { StructureId = id, UpgradeId = upgradeId });
                Toast(note);
            }, allowed && affordable, u.AddsRef != null ? IconNames.Speed : IconNames.Army);
        }
    }

    /// <summary>
    /// True only when all required upgrades are installed, and so also for an upgrade that requires
    /// none.
    /// </summary>
    private static bool HasAll(Structure s, StructureUpgradeDef u)
    {
        foreach (StructureUpgradeDef need in u.RequiresRefs)
        {
            if (!s.Upgrades.Installed.Contains(need))
                return false;
        }

        return true;
    }

    /// <summary>Which item from the player's vault one armed unit takes.</summary>
    public void ItemPicker(Unit tank, PlayerState me)
    {
        GameSimulation sim = Sim!;
        bool ok = ItemRules.CanEquip(sim, Me, tank, out string? reason);
        // An empty vault is reported ahead of any reason the tank cannot equip, since there would
        // be nothing to pick either way.
        Title.Append(me.Vault.Count == 0
            ? "<b>Item</b>: your vault is empty — destroy rivals' strongest tanks to win items"
            : ok ? "<b>Item</b>: pick one from your vault for this tank (one turret item and one hull item)"
            : "<b>Item</b>: " + reason);
        Buttons.Add(new GameHud.CardButton("Back", () => ItemPicking = 0, true, HudIcons.Get(IconNames.Back), leading: true));

        var ids = new List<string>(me.Vault.Keys);
        // Ordinal sorting makes the button order depend on the ids alone, so items keep their
        // relative places between rebuilds.
        ids.Sort(StringComparer.Ordinal);
        int tankId = tank.Id;
        foreach (string itemId in ids)
        {
            int count = me.Vault[itemId];
            if (!sim.Data.Items.TryGet(itemId, out ItemDef? item))
                continue;
            // The earlier check asks about the tank in general, this one about the particular
            // item; the button needs both.
            bool fits = ItemRules.CanEquip(sim, Me, tank, out _, item);
            string caption = ItemText.Name(item) + "\n<size=15>" + ItemRules.SlotName(item.Slot) + ": " + ItemText.Bonus(item) + "</size>";
            Buttons.Add(new GameHud.CardButton(caption, () =>
            {
                Issue(new EquipItemCommand { UnitId = tankId, ItemId = itemId });
                // Clearing ItemPicking closes the picker after one choice, as "Back" does without
                // issuing anything.
                ItemPicking = 0;
            }, fits && ok, ItemText.Icon(item), badge: count >= 2 ? F("×{0}", count) : null));
        }

        AddButton("Deselect", Selection.ClearSelection, true, IconNames.Cancel, pinned: true);
    }
}
