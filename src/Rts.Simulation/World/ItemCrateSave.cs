using Rts.Simulation.Save;
using SimCore;

namespace Rts.Simulation.World;

/// <summary>One crate as the mission save keeps it.</summary>
[SaveRecord]
public sealed class ItemCrateSave
{
    /// <summary>Crate id.</summary>
    public int Id;

    /// <summary>Item instance number.</summary>
    public int Instance;

    /// <summary>Player who dropped it, −1 for none (placed crates, pool items, relics).</summary>
    public int DroppedBy = -1;

    /// <summary>Item id.</summary>
    public string? Item;

    /// <summary>Position.</summary>
    public WorldPos Position;
}
