using Rts.Simulation.Core;
using Rts.Simulation.Entities;
using Rts.Simulation.Orders;
using SimCore;

namespace Rts.Simulation.AI;

// The helpers every phase that sends units shares: the mean position of a group, the ids of a command, who is free
// at home, and attacking what is seen or driving to what is only remembered.
public sealed partial class OpponentAi
{
    /// <summary>A reach in tiles that no map comes near: the whole map.</summary>
    public const int UnlimitedTiles = 8388607;

    internal const int Tile = SimConstants.SubunitsPerTile;

    private readonly List<Unit> approachScratch = new();

    /// <summary>The mean position of the units; (0, 0) for none.</summary>
    internal static WorldPos Centroid(IReadOnlyList<Unit> units)
    {
        if (units.Count == 0)
            return WorldPos.Zero;
        long x = 0, y = 0;
        for (int i = 0; i < units.Count; i++)
        {
            x += units[i].Position.X;
            y += units[i].Position.Y;
        }

        return new WorldPos((int)(x / units.Count), (int)(y / units.Count));
    }

    /// <summary>The unit is below the given share of its health, in percent.</summary>
    internal static bool Hurt(Unit u, int percent) => u.Health * 100L < (long)u.MaxHealth * percent;

    /// <summary>The unit's current order is to attack the entity.</summary>
    internal static bool IsAttacking(Unit u, int targetId) =>
        u.OrderQueue.Count > 0 && u.OrderQueue[0].Type == OrderType.Attack && u.OrderQueue[0].TargetId == targetId;

    /// <summary>
    /// The armed army units at home and unclaimed: in no wave, pool strike, repair trip, refit, side mission or
    /// scouting, not ordered in this think, and idle or only moving.
    /// </summary>
    internal List<Unit> FreeAtHome(View v)
    {
        var free = new List<Unit>();
        FreeAtHome(v, free);
        return free;
    }

    // The free units at home into a list of the caller's.
    internal void FreeAtHome(View v, List<Unit> into)
    {
        into.Clear();
        for (int i = 0; i < v.Army.Count; i++)
        {
            Unit u = v.Army[i];
            if (u.IsArmed && !Army.InWave(u.Id) && !PatrolsAndRaids.InPoolStrike(u.Id) && !Repairs.IsRepairing(u.Id) &&
                !IsRefitting(u) && !orderedThisThink.Contains(u.Id) && !OnMission(u) && !Scouting.IsScout(u.Id) &&
                IdleOrMoving(u))
            {
                into.Add(u);
            }
        }
    }

    // Idle, or its current order is a move.
    internal static bool IdleOrMoving(Unit u) => u.OrderQueue.Count == 0 || u.OrderQueue[0].Type == OrderType.Move;

    // The unit carries on working for its economy: it mines or hauls.
    internal static bool IsWorker(Entity e) => e is Unit { CanMine: true } or Unit { CanHaul: true };

    // Copies the ids of the set, ascending, into the scratch list so the set can be changed while they are walked.
    // A sorted set allocates to enumerate, so an empty one is not enumerated at all.
    internal void CopyIds(SortedSet<int> set)
    {
        ScratchIds.Clear();
        if (set.Count == 0)
            return;
        foreach (int id in set)
            ScratchIds.Add(id);
    }

    // The ids of the units, in their order, for a command.
    internal static int[] Ids(IReadOnlyList<Unit> units)
    {
        var ids = new int[units.Count];
        for (int i = 0; i < units.Count; i++)
            ids[i] = units[i].Id;
        return ids;
    }

    // Units attack a target the commander sees; one it only remembers (a building out of sight) can't be attacked,
    // so they drive to it instead (those already on the way keep going) and attack once it comes into view.
    internal void AttackOrApproach(GameSimulation sim, List<Unit> raiders, Entity target)
    {
        if (sim.Visibility.CanSee(Player, target))
        {
            Issue(sim, new AttackCommand { UnitIds = Ids(raiders), TargetId = target.Id });
            return;
        }

        List<Unit> going = approachScratch;
        going.Clear();
        for (int i = 0; i < raiders.Count; i++)
        {
            IReadOnlyList<Order> orders = raiders[i].OrderQueue;
            if (orders.Count == 0 || orders[0].Type != OrderType.Move)
                going.Add(raiders[i]);
        }

        if (going.Count > 0)
            Issue(sim, new MoveUnitsCommand { UnitIds = Ids(going), Target = target.Position });
    }
}
