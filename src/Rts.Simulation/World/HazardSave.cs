using Rts.Simulation.Map;
using Rts.Simulation.Save;
using SimCore;

namespace Rts.Simulation.World;

/// <summary>The planet's hazards as the mission save keeps them.</summary>
[SaveRecord]
public sealed class HazardSave
{
    /// <summary>The planet's hazards, in the system's order.</summary>
    public List<PlanetHazard> Hazards = new();

    /// <summary>The hazard system's seed.</summary>
    public ulong Seed;

    /// <summary>Positions of the volcanic vents.</summary>
    public List<WorldPos> Vents = new();
}
