using Rts.Simulation.Data;
using Rts.Simulation.Entities;
using SimCore;

namespace Rts.Simulation.World;

/// <summary>
/// Items on the map and on vehicles: crates, the rivals' reserves and the carriers. A match starts with no
/// stock, no crates and no carriers; crate and item-instance numbers start at 1.
/// </summary>
public sealed class ItemSystem
{
    /// <summary>The item slots, in the order that equipping, handing back and stowing walk them.</summary>
    public static readonly IReadOnlyList<ItemSlot> Slots = new[] { ItemSlot.Turret, ItemSlot.Hull };

    private readonly List<Unit> carriers = new();
    private int nextCrateId = 1;
    private int nextInstance = 1;

    /// <summary>The next crate id to hand out.</summary>
    public int NextCrateId => nextCrateId;

    /// <summary>The next item instance number to hand out.</summary>
    public int NextInstance => nextInstance;

    /// <summary>Hands out the next item instance number.</summary>
    public int NewInstance() => nextInstance++;

    /// <summary>
    /// Fits an item into the unit's slot for it and counts the unit among the carriers, whose command auras reach
    /// their neighbours.
    /// </summary>
    public void Give(GameSimulation sim, Unit unit, ItemDef item, int instance)
    {
        ArgumentNullException.ThrowIfNull(sim);
        ArgumentNullException.ThrowIfNull(unit);
        ArgumentNullException.ThrowIfNull(item);
        unit.TakeItem(item, instance);
        if (!carriers.Contains(unit))
            carriers.Add(unit);
    }

    /// <summary>
    /// Takes the item out of a unit's slot; the unit leaves the carriers once it holds no item. None and instance 0
    /// when the slot is empty.
    /// </summary>
    public ItemDef? Take(Unit unit, ItemSlot slot, out int instance)
    {
        ItemDef? item = unit.ItemIn(slot);
        if (item == null)
        {
            instance = 0;
            return null;
        }

        instance = unit.InstanceIn(slot);
        unit.LoseItem(slot);
        if (!unit.HasItem)
            carriers.Remove(unit);
        return item;
    }

    /// <summary>
    /// The damage bonus percent a unit's shots carry: its own turret item's bonus plus the strongest command aura
    /// of another live carrier of the same owner whose aura reaches it (centre distance).
    /// </summary>
    public int DamageBonusPercent(Unit unit)
    {
        int own = unit.TurretItem?.DamagePercent ?? 0;
        int aura = 0;
        foreach (Unit other in carriers)
        {
            if (ReferenceEquals(other, unit) || other.IsDestroyed || other.Owner != unit.Owner)
                continue;
            ItemDef? item = other.TurretItem;
            if (item == null || item.AuraDamagePercent <= aura)
                continue;
            long range = item.AuraRangeSubunits;
            if (other.Position.DistanceSquaredTo(unit.Position) <= range * range)
                aura = item.AuraDamagePercent;
        }

        return own + aura;
    }

    /// <summary>Adds the item state to the state hash; it adds nothing until the item records are saved.</summary>
    public void AddToHash(ref StateHasher hasher)
    {
    }
}
