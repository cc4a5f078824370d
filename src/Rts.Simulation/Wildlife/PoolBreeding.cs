using Rts.Simulation.Core;
using Rts.Simulation.Data;
using Rts.Simulation.Entities;
using Rts.Simulation.Orders;
using SimCore;

namespace Rts.Simulation.Wildlife;

/// <summary>How badly damaged slime pools release a worm that plants a young pool.</summary>
public static class PoolBreeding
{
    /// <summary>A pool below this percent of its maximum health releases its worm.</summary>
    public const int ReleaseBelowPercent = 34;

    /// <summary>Shortest planting distance from the pool, tiles.</summary>
    public const int MinTiles = 5;

    /// <summary>Longest planting distance from the pool, tiles.</summary>
    public const int MaxTiles = 7;

    /// <summary>Seconds until a young pool matures.</summary>
    public const int YoungSeconds = 60;

    /// <summary>How far from the pool its nearest attacker is looked for, tiles.</summary>
    public const int AttackerSearchTiles = 15;

    /// <summary>A young pool's max health in percent of its kind's health.</summary>
    public const int YoungHealthPercent = 20;

    // A worm this close to its spot has arrived, subunits.
    private const int ArrivedSubunits = 256;

    // Rings round the worm's tile searched for room for the young pool.
    private const int PlantRings = 3;

    // The worm's spot stays this far inside the map, subunits.
    private const int EdgeMarginSubunits = 512;

    /// <summary>
    /// Reacts to a hit a pool survived: a mature pool brought below a third of its health releases, once, a worm
    /// next to it that crawls off to plant a young pool five to seven tiles away, on the side away from the nearest
    /// armed attacker (any side when there is none). The pool's health stays as it is.
    /// </summary>
    public static void OnPoolDamaged(GameSimulation sim, Scenery pool)
    {
        ArgumentNullException.ThrowIfNull(pool);
        if (pool.WormReleased || pool.YoungUntilTick > 0 || pool.IsDestroyed ||
            (long)pool.Health * 100 >= (long)pool.MaxHealth * ReleaseBelowPercent)
        {
            return;
        }

        CreatureDef? breeder = Breeder(sim.Data);
        if (breeder == null)
            return;

        // Released even when no worm finds room: a pool breeds once in its life.
        pool.WormReleased = true;

        long dx, dy;
        Entity? attacker = NearestAttacker(sim, pool.Position);
        if (attacker != null && attacker.Position != pool.Position)
        {
            dx = (long)pool.Position.X - attacker.Position.X;
            dy = (long)pool.Position.Y - attacker.Position.Y;
        }
        else
        {
            int degrees = sim.Random.NextInt(360);
            dx = IntMath.Sin(degrees);
            dy = IntMath.Cos(degrees);
        }

        long length = Math.Max(1, IntMath.Sqrt(dx * dx + dy * dy));
        long distance = (MinTiles + sim.Random.NextInt(MaxTiles - MinTiles + 1)) * 256L;
        var breedAt = new WorldPos(
            Clamp(pool.Position.X + distance * dx / length, sim.Map.WorldWidth),
            Clamp(pool.Position.Y + distance * dy / length, sim.Map.WorldHeight));
        int facing = IntMath.BearingDegrees(dx, dy);

        Unit? worm = null;
        foreach (TileCoord tile in WildlifeSetup.RingTiles(sim.Map.WorldToTile(pool.Position), 2, false))
        {
            if (!sim.Map.InBounds(tile))
                continue;
            worm = WildlifeSetup.SpawnOne(sim, breeder, tile, facing, breedAt, false);
            if (worm != null)
                break;
        }

        if (worm == null)
            return;
        worm.Burrowing.Burrow = BurrowPhase.Surface;
        worm.Wild.Breeding = true;
        worm.Wild.BreedAt = breedAt;
        OrderSystem.Give(sim, worm, Order.Move(breedAt), false);
    }

    /// <summary>
    /// Steers a breeding worm: it keeps crawling to its spot, and once there (or stranded without orders on the way)
    /// it plants a young pool by its tile and becomes an ordinary creature guarding it. False for any other unit.
    /// </summary>
    public static bool Think(GameSimulation sim, Unit worm)
    {
        ArgumentNullException.ThrowIfNull(sim);
        ArgumentNullException.ThrowIfNull(worm);
        if (!worm.Wild.Breeding)
            return false;
        if (!WildlifeSystem.Within(worm.Position, worm.Wild.BreedAt, ArrivedSubunits) && worm.Orders.Count > 0)
        {
            if (worm.Orders[0].Type != OrderType.Move)
                OrderSystem.Give(worm, Order.Move(worm.Wild.BreedAt), false);
            return true;
        }

        worm.Wild.Breeding = false;
        Scenery? pool = PlantPool(sim, sim.Map.WorldToTile(worm.Position));
        worm.Wild.Home = pool?.Position ?? worm.Position;
        return true;
    }

    /// <summary>
    /// Plants a young pool of the data's first pool kind on the first spot round the tile where it fits, ring by
    /// ring out to three tiles: weak and without guards until it matures. None when nothing fits.
    /// </summary>
    internal static Scenery? PlantPool(GameSimulation sim, TileCoord near)
    {
        SceneryDef? def = PoolKind(sim.Data);
        if (def == null)
            return null;
        for (int r = 0; r <= PlantRings; r++)
        {
            for (int dy = -r; dy <= r; dy++)
            {
                for (int dx = -r; dx <= r; dx++)
                {
                    if (Math.Max(Math.Abs(dx), Math.Abs(dy)) != r)
                        continue;
                    var origin = new TileCoord(near.X + dx, near.Y + dy);
                    if (!Fits(sim, def, origin) || !sim.TryPlaceScenery(def, origin, out Scenery? pool, out _, -1, 100))
                        continue;
                    pool.YoungUntilTick = sim.CurrentTick + YoungSeconds * SimConstants.TicksPerSecond;
                    pool.MaxHealth = Math.Max(1, def.Health * YoungHealthPercent / 100);
                    pool.Health = pool.MaxHealth;
                    return pool;
                }
            }
        }

        return null;
    }

    /// <summary>Whether the kind's footprint at the origin lies on the map, on free and buildable ground.</summary>
    internal static bool Fits(GameSimulation sim, SceneryDef def, TileCoord origin)
    {
        if (!sim.Map.InBounds(origin, def.Width, def.Depth) || !sim.Occupancy.IsFree(origin, def.Width, def.Depth))
            return false;
        for (int y = 0; y < def.Depth; y++)
        {
            for (int x = 0; x < def.Width; x++)
            {
                if (!sim.Map.IsBuildable(new TileCoord(origin.X + x, origin.Y + y)))
                    return false;
            }
        }

        return true;
    }

    /// <summary>
    /// Matures the young pools whose time has come: full health (damage taken while young carried over), a guard
    /// kind when they have none, and a place among the slime sites.
    /// </summary>
    public static void Mature(GameSimulation sim)
    {
        ArgumentNullException.ThrowIfNull(sim);
        int now = sim.CurrentTick;
        var all = sim.Entities.All;
        for (int i = 0; i < all.Count; i++)
        {
            if (all[i] is not Scenery { IsDestroyed: false } pool || pool.YoungUntilTick <= 0 || pool.YoungUntilTick > now)
                continue;
            pool.YoungUntilTick = 0;
            int full = pool.Def.Health;
            int missing = Math.Max(0, full - pool.MaxHealth);
            pool.MaxHealth = full;
            pool.Health = (int)Math.Min(full, (long)pool.Health + missing);
            pool.SpawnCreature ??= Guard(sim.Data, pool.Def.Id);
            sim.SlimeWaves.AddSite(pool.Position);
            sim.RaiseEvent(new SimEvent(SimEventType.PoolMatured, now, pool.Id, EntityKind.Scenery, WildlifeOwner.Id,
                null, pool.Position, 0));
        }
    }

    // The first aggressive, non-breeding creature that the pool kind hosts.
    private static CreatureDef? Guard(GameData data, string poolId)
    {
        foreach (CreatureDef creature in data.Creatures.All)
        {
            if (creature.Aggressive && !creature.Breeder && creature.Spawn == poolId)
                return creature;
        }

        return null;
    }

    // The first pool kind of the data: what worms plant.
    private static SceneryDef? PoolKind(GameData data)
    {
        foreach (SceneryDef def in data.Scenery.All)
        {
            if (def.Kind == SceneryKind.Pool)
                return def;
        }

        return null;
    }

    // The first creature of the data that breeds; the only one pools ever release.
    private static CreatureDef? Breeder(GameData data)
    {
        foreach (CreatureDef creature in data.Creatures.All)
        {
            if (creature.Breeder)
                return creature;
        }

        return null;
    }

    // The nearest armed unit or defence structure of a player within the search radius; the lowest id wins ties.
    private static Entity? NearestAttacker(GameSimulation sim, WorldPos from)
    {
        Entity? nearest = null;
        int best = AttackerSearchTiles * 256;
        var all = sim.Entities.All;
        for (int i = 0; i < all.Count; i++)
        {
            Entity e = all[i];
            if (e.IsDestroyed || e.Owner < 0)
                continue;
            bool fights = e is Unit { IsArmed: true } || e is Structure { Def.Kind: StructureKind.Defense };
            if (!fights)
                continue;
            int d = e.Position.DistanceTo(from);
            if (d < best)
            {
                best = d;
                nearest = e;
            }
        }

        return nearest;
    }

    private static int Clamp(long value, int worldSize) =>
        (int)Math.Clamp(value, EdgeMarginSubunits, Math.Max(EdgeMarginSubunits, worldSize - EdgeMarginSubunits));
}
