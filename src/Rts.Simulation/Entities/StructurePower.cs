using Rts.Simulation.Save;

namespace Rts.Simulation.Entities;

/// <summary>The energy a structure receives, and a power plant's oil pumps.</summary>
[SavedIn(typeof(StructureSave))]
public sealed partial class StructurePower
{
    /// <summary>The share of its energy demand the structure receives.</summary>
    [Saved(35)]
    public int PowerPercent = 100;

    /// <summary>For a power plant: oil pumps it can take.</summary>
    [Saved(36)]
    public int PumpSlots;

    /// <summary>For a power plant: oil pumps feeding it.</summary>
    [Saved(37)]
    public int PumpsFed;
}
