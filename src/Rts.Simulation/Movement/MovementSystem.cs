using System.Runtime.InteropServices;
using Rts.Simulation.Entities;
using SimCore;
using SimCore.Grid;

namespace Rts.Simulation.Movement;

/// <summary>Plans the waiting paths and steers every live, unstunned unit along its waypoints.</summary>
public sealed class MovementSystem : ISimSystem
{
    private readonly List<Unit> units = new();

    /// <summary>
    /// Starts a unit's walk to a goal; the path is planned in the coming movement step. The simulation is taken like
    /// every other rule's and not read.
    /// </summary>
    public static void StartMove(GameSimulation _, Unit unit, WorldPos goal) => unit.Movement.MoveTo(goal);

    /// <summary>One movement step for every walking unit that may move this tick.</summary>
    public void Tick(GameSimulation sim)
    {
        units.Clear();
        // Only the units that may be walking, while the entity lists are on: in a standing fight that is hardly any.
        List<Unit>? walking = sim.Roles.Walking(sim);
        if (walking == null)
        {
            var all = sim.Entities.All;
            for (int i = 0; i < all.Count; i++)
            {
                CacheHint.FetchAhead(all, i, all.Count);
                if (all[i] is Unit unit && MayStep(unit))
                    units.Add(unit);
            }

            sim.Movement.Tick(units);
            return;
        }

        ReadOnlySpan<Unit> listed = CollectionsMarshal.AsSpan(walking);
        for (int i = 0; i < listed.Length; i++)
        {
            // Each unit ahead is asked for, and the walk of the one half as far, as the order step does.
            CacheHint.FetchAhead(listed, i);
            if (i + CacheHint.Ahead / 2 < listed.Length)
                CacheHint.Fetch(listed[i + CacheHint.Ahead / 2].Movement);
            // Only the standing leave the list: the walk step never brings a walk to a stand, so a unit walking now
            // (a stunned one too) still walks after it.
            Unit unit = listed[i];
            if (unit.IsDestroyed || unit.Movement.State == MoveState.Idle)
            {
                sim.Roles.Halted(i);
                continue;
            }

            if (!unit.IsStunned)
                units.Add(unit);
        }

        sim.Movement.Tick(units);
        sim.Roles.DropStanding();
    }

    // Stunned units stay where they are; air units fly like the rest. A unit not walking at all has nothing to count,
    // plan or step, so it is left out before its conditions are read.
    private static bool MayStep(Unit unit) =>
        !unit.IsDestroyed && unit.Movement.State != MoveState.Idle && !unit.IsStunned;
}
