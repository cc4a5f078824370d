using Rts.Simulation;
using Rts.Simulation.Combat;
using Rts.Simulation.Movement;
using Rts.Simulation.Orders;

namespace Rts.Benchmarks;

/// <summary>Switches every grid the tick may use in place of scanning the entity list, for side-by-side runs.</summary>
internal static class SimIndexes
{
    /// <summary>
    /// Targets, splashes and fires, stances and pushes, and the passes over the few entities each can act on: all
    /// through their grids and lists, or all by scanning.
    /// </summary>
    public static void Use(GameSimulation sim, bool on)
    {
        sim.Systems.OfType<CombatSystem>().Single().UseTargetIndex = on;
        sim.Projectiles.UseIndex = on;
        sim.Systems.OfType<StanceSystem>().Single().UseIndex = on;
        sim.Systems.OfType<SeparationSystem>().Single().UseIndex = on;
        sim.Roles.Enabled = on;
    }
}
