using Rts.Simulation.Save;

namespace Rts.Simulation.Entities;

/// <summary>A structure's construction and its taking apart.</summary>
[SavedIn(typeof(StructureSave))]
public sealed partial class StructureBuilding
{
    /// <summary>Construction work done.</summary>
    [Saved(5, Hash = 0)]
    public int BuildWorkDone;

    /// <summary>A headquarters built again after the starting one was lost: no upgrade health or energy bonus.</summary>
    [Saved(7, Hash = 1)]
    public bool Rebuilt;

    /// <summary>Tick the structure was marked for taking apart; −1 when not marked.</summary>
    [Saved(27, Hash = 0, Group = "TakingApart", Missing = -1)]
    public int DeconstructMarkedTick = -1;

    /// <summary>Deconstruction work done.</summary>
    [Saved(28, Hash = 1, Group = "TakingApart")]
    public int DeconstructWork;

    /// <summary>Marked for taking apart.</summary>
    public bool MarkedForDeconstruction => DeconstructMarkedTick >= 0;
}
