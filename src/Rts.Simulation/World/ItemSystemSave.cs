using Rts.Simulation.Save;
namespace Rts.Simulation.World;

/// <summary>The item system as the mission save keeps it; the carriers are rebuilt from the units.</summary>
[SaveRecord]
public sealed class ItemSystemSave
{
    /// <summary>The next crate id.</summary>
    public int NextCrateId = 1;

    /// <summary>The next item instance number.</summary>
    public int NextInstance = 1;

    /// <summary>The slime pool hiding an item, 0 when none.</summary>
    public int PoolId;

    /// <summary>Instance number of that hidden item.</summary>
    public int PoolInstance;

    /// <summary>Item id of that hidden item; none when there is none.</summary>
    public string? PoolItem;

    /// <summary>Crates lying on the map, in the system's order.</summary>
    public List<ItemCrateSave> Crates = new();

    /// <summary>Items in the rivals' reserves, in the system's order.</summary>
    public List<StockedItemSave> Stock = new();

    /// <summary>Per player: the items held and the items collected.</summary>
    public List<HeldItemsSave> Held = new();
}
