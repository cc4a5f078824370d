using System.Diagnostics.CodeAnalysis;
using System.Globalization;
using Rts.Simulation.Combat;
using Rts.Simulation.Data;
using Rts.Simulation.Entities;
using Rts.Simulation.World;

namespace Rts.Simulation.Economy;

/// <summary>
/// Moving items between a player's vault and armed vehicles standing near the player's command post or a factory,
/// and handing back what vehicles still carry when a player leaves the mission.
/// </summary>
public static class ItemRules
{
    /// <summary>Edge distance in tiles from a finished command post or factory within which items change hands.</summary>
    public const int EquipReachTiles = 4;

    private const int ReachSubunits = EquipReachTiles * 256;

    private static readonly string OutOfReach = string.Format(CultureInfo.InvariantCulture,
        "bring it within {0} tiles of your factory or command post.", EquipReachTiles);

    /// <summary>The first live, finished command post or factory of the unit's owner within reach of the unit.</summary>
    public static Structure? BaseNear(GameSimulation sim, Unit unit)
    {
        ArgumentNullException.ThrowIfNull(sim);
        ArgumentNullException.ThrowIfNull(unit);
        var all = sim.Entities.All;
        for (int i = 0; i < all.Count; i++)
        {
            if (all[i] is Structure { IsDestroyed: false } s && s.Owner == unit.Owner && s.IsComplete
                && s.Def.Kind is StructureKind.Headquarters or StructureKind.Factory
                && DamageRules.EdgeDistance(unit.Position, s) <= ReachSubunits)
            {
                return s;
            }
        }

        return null;
    }

    /// <summary>
    /// Whether the player's vehicle can take the item now; without an item, whether it has a free slot at all.
    /// The reason names the first check that failed.
    /// </summary>
    public static bool CanEquip(GameSimulation sim, int player, Unit? unit, [NotNullWhen(false)] out string? reason,
        ItemDef? item = null)
    {
        ArgumentNullException.ThrowIfNull(sim);
        reason = Check(sim, player, unit, item);
        return reason == null;
    }

    /// <summary>Whether the player's vehicle can hand back the item in the slot now; without a slot, any item.</summary>
    public static bool CanHandBack(GameSimulation sim, int player, Unit? unit, [NotNullWhen(false)] out string? reason,
        ItemSlot? slot = null)
    {
        ArgumentNullException.ThrowIfNull(sim);
        reason = CheckHandBack(sim, player, unit, slot);
        return reason == null;
    }

    /// <summary>"turret" or "hull".</summary>
    public static string SlotName(ItemSlot slot) => slot == ItemSlot.Turret ? "turret" : "hull";

    /// <summary>Every item the player's live units carry: per unit in entity order, the turret item, then the hull item.</summary>
    public static List<ItemDef> Carried(GameSimulation sim, int player)
    {
        ArgumentNullException.ThrowIfNull(sim);
        var items = new List<ItemDef>();
        var all = sim.Entities.All;
        for (int i = 0; i < all.Count; i++)
        {
            if (all[i] is not Unit { IsDestroyed: false } unit || unit.Owner != player)
                continue;
            foreach (ItemSlot slot in ItemSystem.Slots)
            {
                if (unit.ItemIn(slot) is { } item)
                    items.Add(item);
            }
        }

        return items;
    }

    /// <summary>Puts every item the player's live units carry back into the player's vault, without events.</summary>
    public static void StowCarried(GameSimulation sim, int player)
    {
        ArgumentNullException.ThrowIfNull(sim);
        if (player < 0 || player >= sim.PlayerCount)
            return;
        PlayerState state = sim.Players[player];
        var all = sim.Entities.All;
        for (int i = 0; i < all.Count; i++)
        {
            if (all[i] is not Unit { IsDestroyed: false, HasItem: true } unit || unit.Owner != player)
                continue;
            foreach (ItemSlot slot in ItemSystem.Slots)
            {
                if (sim.Items.Take(unit, slot, out _) is { } item)
                    state.AddToVault(item.Id, 1);
            }
        }
    }

    /// <summary>The live entity with that id when it is a unit.</summary>
    public static Unit? UnitOf(GameSimulation sim, int unitId)
    {
        ArgumentNullException.ThrowIfNull(sim);
        return sim.Entities.TryGet(unitId, out Entity? entity) ? entity as Unit : null;
    }

    private static string? Check(GameSimulation sim, int player, Unit? unit, ItemDef? item)
    {
        if (!IsVehicleOf(unit, player))
            return "that isn't one of your vehicles.";
        if (!unit.IsArmed)
            return "only armed vehicles carry items.";
        if (item != null)
        {
            if (unit.ItemIn(item.Slot) is { } held)
                return "its " + SlotName(item.Slot) + " already carries " + held.Name + ".";
        }
        else if (unit.Items.TurretItem != null && unit.Items.HullItem != null)
        {
            return "it already carries two items (" + unit.Items.TurretItem.Name + " and " + unit.Items.HullItem.Name + ").";
        }

        return BaseNear(sim, unit) == null ? OutOfReach : null;
    }

    private static string? CheckHandBack(GameSimulation sim, int player, Unit? unit, ItemSlot? slot)
    {
        if (!IsVehicleOf(unit, player))
            return "that isn't one of your vehicles.";
        if (slot is ItemSlot one)
        {
            if (unit.ItemIn(one) == null)
                return "it carries no " + SlotName(one) + " item.";
        }
        else if (!unit.HasItem)
        {
            return "it carries no item.";
        }

        return BaseNear(sim, unit) == null ? OutOfReach : null;
    }

    private static bool IsVehicleOf([NotNullWhen(true)] Unit? unit, int player) =>
        unit != null && !unit.IsDestroyed && unit.Owner == player;
}
