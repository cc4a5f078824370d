using Rts.Simulation.Data;
using Rts.Simulation.Entities;
using Rts.Simulation.Wildlife;
using SimCore;

namespace Rts.Simulation.AI;

public sealed partial class OpponentAi
{
    /// <summary>Tiles from a rock within which a danger spot makes it guarded.</summary>
    public const int GuardedRockTiles = 6;

    /// <summary>Tiles beyond a tower's reach within which approaching threats are counted.</summary>
    public const int AmmoLookoutTiles = 6;

    /// <summary>A rock is guarded when some danger spot lies within 6 tiles of it, the boundary included.</summary>
    public static bool Guarded(IReadOnlyList<WorldPos> dangers, Scenery rock)
    {
        ArgumentNullException.ThrowIfNull(dangers);
        ArgumentNullException.ThrowIfNull(rock);
        long reach = (long)GuardedRockTiles * 256;
        long limit = reach * reach;
        for (int i = 0; i < dangers.Count; i++)
        {
            if (dangers[i].DistanceSquaredTo(rock.Position) <= limit)
                return true;
        }

        return false;
    }

    /// <summary>
    /// Where the miners should not dig: every wildlife unit in sight and every slime pool on explored ground, in
    /// entity order.
    /// </summary>
    public List<WorldPos> DangerSpots(GameSimulation sim)
    {
        ArgumentNullException.ThrowIfNull(sim);
        var spots = new List<WorldPos>();
        DangerSpots(sim, spots);
        return spots;
    }

    /// <summary>
    /// Counts what closes in on an armed tower, over what the commander can see within the tower's reach plus six
    /// tiles: wildlife as slimes, other players' units and buildings as armoured targets. False as soon as a unit of
    /// another owner is already within reach: the tower is fighting, and the counts stop where they stood.
    /// </summary>
    public bool SizeUpThreat(GameSimulation sim, Structure tower, out int slimes, out int armored)
    {
        ArgumentNullException.ThrowIfNull(sim);
        ArgumentNullException.ThrowIfNull(tower);
        slimes = 0;
        armored = 0;
        int range = tower.Def.RangeSubunits;
        long lookout = range + (long)AmmoLookoutTiles * 256;
        IReadOnlyList<Entity> all = sim.Entities.All;
        for (int i = 0; i < all.Count; i++)
        {
            Entity e = all[i];
            if (e.IsDestroyed || e.Owner == Player || e.Kind == EntityKind.Scenery || !sim.Visibility.CanSee(Player, e))
                continue;
            int d = e.Position.DistanceTo(tower.Position);
            if (d > lookout)
                continue;
            if (e is Unit unit)
            {
                if (d <= range)
                    return false;
                if (unit.Wild.Creature != null)
                {
                    slimes++;
                    continue;
                }
            }

            if (e.Owner >= 0)
                armored++;
        }

        return true;
    }

    /// <summary>
    /// The enemy fighting forces the commander knows of: the enemy army units it has observed that still live, in
    /// ascending id, then its known enemy structures that are finished and armed.
    /// </summary>
    public List<Entity> EnemyForces(GameSimulation sim, View v)
    {
        ArgumentNullException.ThrowIfNull(sim);
        ArgumentNullException.ThrowIfNull(v);
        var forces = new List<Entity>();
        Designs.AddSeenEnemyArmy(sim, forces);

        foreach (Structure s in v.KnownEnemyStructures)
        {
            if (!s.IsDestroyed && s.IsComplete && s.Weapon != null)
                forces.Add(s);
        }

        return forces;
    }

    // The danger spots into a list of the caller's.
    internal void DangerSpots(GameSimulation sim, List<WorldPos> into)
    {
        into.Clear();
        IReadOnlyList<Entity> all = sim.Entities.All;
        for (int i = 0; i < all.Count; i++)
        {
            Entity e = all[i];
            if (e.IsDestroyed)
                continue;
            if (e is Unit && e.Owner == WildlifeOwner.Id && sim.Visibility.CanSee(Player, e))
            {
                into.Add(e.Position);
            }
            else if (e is Scenery pool && pool.Def.Kind == SceneryKind.Pool &&
                     sim.Visibility.IsExplored(Player, pool.Origin))
            {
                into.Add(pool.Position);
            }
        }
    }
}
