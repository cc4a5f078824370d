using Rts.Simulation.Data;
using SimCore;

namespace Rts.Simulation.World;

/// <summary>An item lying on the ground, waiting for a vehicle to pick it up.</summary>
public sealed class ItemCrate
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
    public int Id { get; }

    /// <summary>The item inside.</summary>
    public ItemDef Item { get; }

    /// <summary>The item's instance number.</summary>
    public int Instance { get; }

    /// <summary>Where it lies.</summary>
    public WorldPos Position { get; }

    /// <summary>Owner of the unit that dropped it; −1 for the pool item and relics.</summary>
    public int DroppedBy { get; }

    /// <summary>Adds the crate to the state hash, in the order the mission save keeps its fields.</summary>
    public void AddToHash(ref StateHasher hasher)
    {
        hasher.Add(Id);
        hasher.Add(Instance);
        hasher.Add(DroppedBy);
        hasher.Add(Item.Id);
        hasher.Add(Position.X);
        hasher.Add(Position.Y);
    }
}
