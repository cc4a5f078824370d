using Rts.Simulation.Data;
using Rts.Simulation.Save;
using SimCore;

namespace Rts.Simulation.World;

/// <summary>An item lying on the ground, waiting for a vehicle to pick it up.</summary>
[SavedIn(typeof(ItemCrateSave), Made = true)]
public sealed partial class ItemCrate
{
    /// <summary>Creates a crate.</summary>
    public ItemCrate(int id, ItemDef item, int instance, WorldPos position, int droppedBy)
    {
        ArgumentNullException.ThrowIfNull(item);
        Id = id;
        Item = item;
        Instance = instance;
        Position = position;
        DroppedBy = droppedBy;
    }

    /// <summary>Crate number, from 1, never reused in a match.</summary>
    [Saved(0, Hash = 0)]
    public int Id { get; }

    /// <summary>The item inside.</summary>
    [Saved(3, Hash = 3, Resolve = nameof(Snapshots.Resolver.ItemOrNone))]
    public ItemDef Item { get; }

    /// <summary>The item's instance number.</summary>
    [Saved(1, Hash = 1)]
    public int Instance { get; }

    /// <summary>Where it lies.</summary>
    [Saved(4, Hash = 4)]
    public WorldPos Position { get; }

    /// <summary>Owner of the unit that dropped it; −1 for the pool item and relics.</summary>
    [Saved(2, Hash = 2, Missing = -1)]
    public int DroppedBy { get; }
}
