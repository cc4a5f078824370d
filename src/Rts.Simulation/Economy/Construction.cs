using Rts.Simulation.Data;
using Rts.Simulation.Entities;

namespace Rts.Simulation.Economy;

/// <summary>
/// Building, repairing and taking apart structures. Only the placement hooks exist yet: the ground is left as it is
/// and every structure has its definition's health.
/// </summary>
public static class Construction
{
    /// <summary>The maximum health a structure of the definition has for that owner.</summary>
    public static int MaxHealthFor(GameSimulation sim, StructureDef def, int owner) => def.Health;

    /// <summary>Levels the height vertices under and around a newly placed footprint.</summary>
    public static void LevelGround(GameSimulation sim, Structure s)
    {
    }
}
