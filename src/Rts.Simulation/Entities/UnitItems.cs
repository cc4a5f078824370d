using Rts.Simulation.Data;
using Rts.Simulation.Save;
using SimCore;

namespace Rts.Simulation.Entities;

/// <summary>
/// The items fitted to a machine's turret and hull slots, each with its instance number, and the hull item's
/// self-repair carried over. Machines take and lose items through the unit, whose health follows them.
/// </summary>
[SavedIn(typeof(UnitSave))]
public sealed partial class UnitItems : IUnitPart
{
    private readonly Unit unit;

    /// <summary>The empty slots of the unit, which learns of every item fitted or taken out.</summary>
    internal UnitItems(Unit unit) => this.unit = unit;

    /// <summary>Item in the turret slot; held by the unit itself, whose guns read it for every shot they weigh.</summary>
    [Saved(52, Name = "Item", Hash = 0, Restored = false)]
    public ItemDef? TurretItem
    {
        get => unit.TurretItem;
        set
        {
            unit.TurretItem = value;
            unit.OnItemsChanged();
        }
    }

    /// <summary>Instance number of that item.</summary>
    [Saved(53, Name = "ItemInstance", Hash = 1, Restored = false)]
    public int TurretItemInstance;

    /// <summary>Item in the hull slot; held by the unit itself, whose speed and turn read it on every step of a walk.</summary>
    [Saved(55, Hash = 2, Restored = false)]
    public ItemDef? HullItem
    {
        get => unit.HullItem;
        set
        {
            unit.HullItem = value;
            unit.OnItemsChanged();
        }
    }

    /// <summary>Instance number of that item.</summary>
    [Saved(56, Hash = 3, Restored = false)]
    public int HullItemInstance;

    /// <summary>Self-repair of the hull item carried over, thousandths.</summary>
    [Saved(54, Hash = 4, Restored = false)]
    public int ItemRepairMilli;

    /// <summary>Fits the item into its own slot; a hull item's self-repair goes on from the thousandths given.</summary>
    internal void Put(ItemDef item, int instance, int repairMilli)
    {
        if (item.Slot == ItemSlot.Hull)
        {
            HullItem = item;
            HullItemInstance = instance;
            ItemRepairMilli = repairMilli;
        }
        else
        {
            TurretItem = item;
            TurretItemInstance = instance;
        }
    }

    /// <summary>Empties a slot: the turret slot for 0, the hull slot for any other value.</summary>
    internal void Empty(ItemSlot slot)
    {
        if (slot != ItemSlot.Turret)
        {
            HullItem = null;
            HullItemInstance = 0;
            ItemRepairMilli = 0;
        }
        else
        {
            TurretItem = null;
            TurretItemInstance = 0;
        }
    }

    // Items that the game data no longer has are dropped; the unit keeps everything else.
    partial void Restored(UnitSave saved, Snapshots.Resolver resolver)
    {
        if (resolver.Data.Items.TryGet(saved.Item, out ItemDef? turretItem))
            Put(turretItem, saved.ItemInstance, saved.ItemRepairMilli);
        if (resolver.Data.Items.TryGet(saved.HullItem, out ItemDef? hullItem))
            Put(hullItem, saved.HullItemInstance, saved.ItemRepairMilli);
    }
}
