using Rts.Simulation.Entities;
using SimCore;
using SimCore.Grid;

namespace Rts.Simulation.Movement;

/// <summary>Plans the waiting paths and steers every live, unstunned unit along its waypoints.</summary>
public sealed class MovementSystem : ISimSystem
{
    private readonly List<Unit> units = new();

    /// <summary>Starts a unit's walk to a goal; the path is planned in the coming movement step.</summary>
    public static void StartMove(GameSimulation sim, Unit unit, WorldPos goal) => unit.Movement.MoveTo(goal);

    /// <summary>One movement step for every walking unit that may move this tick.</summary>
    public void Tick(GameSimulation sim)
    {
        units.Clear();
        var all = sim.Entities.All;
        for (int i = 0; i < all.Count; i++)
        {
            // Each unit ahead is asked for, and the walk of the one half as far, as the order step does.
            CacheHint.FetchAhead(all, i, all.Count);
            if (i + CacheHint.Ahead / 2 < all.Count && all[i + CacheHint.Ahead / 2] is Unit soon)
                CacheHint.Fetch(soon.Movement);
            // Stunned units stay where they are; air units fly like the rest. A unit not walking at all has
            // nothing to count, plan or step, so it is left out before its conditions are read: in a standing
            // fight that is most of the army.
            if (all[i] is Unit unit && !unit.IsDestroyed && unit.Movement.State != MoveState.Idle && !unit.IsStunned)
                units.Add(unit);
        }

        sim.Movement.Tick(units);
    }
}
