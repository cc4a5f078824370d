using Rts.Simulation.Data;
using Rts.Simulation.Entities;
using SimCore.Grid;

namespace Rts.Simulation.Movement;

/// <summary>Pushes overlapping ground units apart once per tick.</summary>
public sealed class SeparationSystem : ISimSystem
{
    private readonly SeparationSolver solver;

    // What the list, its length and its moves stood at after the last separation: while they stay, the solver
    // would be handed the very units of the last call, where it left them, but for any destroyed since, which
    // only take pairs away.
    private int listVersion = -1;
    private int listCount = -1;
    private long moveCount = -1;

    /// <summary>Creates the system over the simulation's shared grid movement.</summary>
    public SeparationSystem(GridMovement movement)
    {
        solver = new SeparationSolver(movement);
    }

    /// <summary>
    /// Whether the pairs worth testing are found through a grid of the units rather than by testing every pair.
    /// Both ways push the units alike; the grid is only faster.
    /// </summary>
    public bool UseIndex
    {
        get => solver.UseIndex;
        set => solver.UseIndex = value;
    }

    /// <summary>Separates every pair of live ground units.</summary>
    public void Tick(GameSimulation sim)
    {
        // A standing army: nobody has moved, come or changed since the last call, which pushed nobody, so this one
        // would push nobody either.
        var registry = sim.Entities;
        if (sim.EntityListVersion == listVersion && registry.Count == listCount && registry.MoveCount == moveCount
            && solver.WouldRepeat())
        {
            return;
        }

        solver.Clear();
        var all = sim.Entities.All;
        for (int i = 0; i < all.Count; i++)
        {
            CacheHint.FetchAhead(all, i, all.Count);
            // Stunned units can still be pushed; air units never collide. What the pairs read of a unit is handed
            // over while it is looked at here, so each unit is visited once.
            if (all[i] is not Unit unit || unit.IsDestroyed)
                continue;
            // The unit's way of moving and its radius are held in the unit, beside its place: the template is not
            // looked into.
            if (unit.MovementClass != MovementClass.Air)
                solver.Add(unit, unit.Position, unit.CollisionRadius, unit.MovementLayer);
        }

        solver.Resolve();
        listVersion = sim.EntityListVersion;
        listCount = registry.Count;
        moveCount = registry.MoveCount;
    }
}
