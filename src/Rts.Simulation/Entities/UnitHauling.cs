using Rts.Simulation.Save;
using SimCore;

namespace Rts.Simulation.Entities;

/// <summary>A transport's automatic hauling between mines and the refinery.</summary>
[SavedIn(typeof(UnitSave))]
public sealed partial class UnitHauling : IUnitPart
{
    /// <summary>The transport hauls on its own.</summary>
    [Saved(57, Hash = 0)]
    public bool AutoHauling;

    /// <summary>The mine it loaded at last.</summary>
    [Saved(59, Hash = 1)]
    public int LastHaulMineId;

    /// <summary>An automatic haul round is finished.</summary>
    [Saved(58, Hash = 2)]
    public bool HaulLoadDone;
}
