using System.Runtime.InteropServices;
using Rts.Simulation.Data;
using Rts.Simulation.Entities;
using SimCore;
using SimCore.Grid;

namespace Rts.Simulation.Movement;

/// <summary>Pushes overlapping ground units apart once per tick.</summary>
public sealed class SeparationSystem : ISimSystem
{
    // Once more than all but one in this many of the handed units walk, every unit is looked at.
    private const int WalkersShare = 4;

    private readonly SeparationSolver solver;

    // What the list, its length and its moves stood at after the last separation: while they stay, the solver
    // would be handed the very units of the last call, where it left them, but for any destroyed since, which
    // only take pairs away.
    private int listVersion = -1;
    private int listCount = -1;
    private long moveCount = -1;

    // The ids of the ground units handed to the solver by the last call, in list order, while that call handed over
    // the whole list as it then stood; none otherwise. The solver holds the units themselves.
    private int[] handedIds = new int[64];
    private int handedCount = -1;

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
        bool sameList = sim.EntityListVersion == listVersion && registry.Count == listCount;
        if (sameList && registry.MoveCount == moveCount && solver.WouldRepeat())
        {
            return;
        }

        if (!sameList || registry.PendingRemovalCount != 0 || !HandWalkers(sim))
            HandEveryone(registry.AllInPlace);
        solver.Resolve();
        listVersion = sim.EntityListVersion;
        listCount = registry.Count;
        moveCount = registry.MoveCount;
    }

    // Hands the solver every live ground unit of the list, looking at each, and keeps them as the handed units.
    private void HandEveryone(ReadOnlySpan<Entity> all)
    {
        solver.Clear();
        if (handedIds.Length < all.Length)
            Array.Resize(ref handedIds, all.Length);
        int[] ids = handedIds;
        int kept = 0;
        for (int i = 0; i < all.Length; i++)
        {
            CacheHint.FetchAhead(all, i);
            // Stunned units can still be pushed; air units never collide. What the pairs read of a unit is handed
            // over while it is looked at here, so each unit is visited once.
            if (all[i] is not Unit unit || unit.IsDestroyed)
                continue;
            // The unit's way of moving and its radius are held in the unit, beside its place: the template is not
            // looked into.
            if (unit.MovementClass == MovementClass.Air)
                continue;
            solver.Add(unit, unit.Position, unit.CollisionRadius, unit.MovementLayer);
            ids[kept] = unit.Id;
            kept++;
        }

        handedCount = kept;
    }

    // With the same list as the last call, none of it destroyed since: only the walk moves units between two calls,
    // and separation itself, whose pushes the solver remembers. So the units this tick's walk went through are
    // handed over as they stand, and the runs of handed units between them as the last call left them, without
    // looking at them. That holds only if every move or change of any unit since the last call was one of a
    // walker's: each walker the solver finds moved or changed, and each flying walker that has left its place of the
    // tick's start, moved at least once, so where as many moves were counted as those walkers, each moved once
    // and nothing else did. Otherwise the call is dropped for a look at everyone. Whether it was handed over.
    private bool HandWalkers(GameSimulation sim)
    {
        List<Unit>? walked = sim.Roles.WalkedThisTick(sim);
        // While nearly everyone walks, as armies march, looking at everyone costs no more.
        if (walked == null || handedCount < 0 || solver.RememberedCount != handedCount
            || (long)walked.Count * WalkersShare > (long)handedCount * (WalkersShare - 1))
        {
            return false;
        }

        solver.Clear();
        ReadOnlySpan<Unit> walkers = CollectionsMarshal.AsSpan(walked);
        int[] ids = handedIds;
        int count = handedCount;
        int at = 0;
        int flown = 0;
        for (int w = 0; w < walkers.Length; w++)
        {
            CacheHint.FetchAhead(walkers, w);
            Unit unit = walkers[w];
            if (unit.MovementClass == MovementClass.Air)
            {
                // Not handed over; a flyer refitted to walk on the ground since is one of its moves not seen.
                if (unit.Position != unit.PreviousPosition)
                    flown++;
                continue;
            }

            // Both lists keep registry order: the walker is found among the handed units after the last one found.
            int id = unit.Id;
            int k = at;
            while (k < count && ids[k] < id)
                k++;
            if (k == count || ids[k] != id)
            {
                // A ground unit not handed last time, as one refitted from flying would be.
                solver.Clear();
                return false;
            }

            if (k > at)
                solver.AddKept(k - at);
            solver.Add(unit, unit.Position, unit.CollisionRadius, unit.MovementLayer);
            at = k + 1;
        }

        if (count > at)
            solver.AddKept(count - at);
        if (solver.ChangedCount + flown == sim.Entities.MoveCount - moveCount)
            return true;
        solver.Clear();
        return false;
    }
}
