using Rts.Simulation.Data;
using Rts.Simulation.Entities;
using Rts.Simulation.Orders;
using SimCore;

namespace Rts.Simulation.Wildlife;

// Where slimes come from: the sites, their regrowth, the waves sent from them and the single slime spawn.
public sealed partial class SlimeWaveSystem
{
    // Tries for a spawn tile on the map's edge before a wave is given up.
    private const int EdgeTries = 32;

    // Rings round a spot that a new slime may stand on.
    private const int SpawnRings = 4;

    private static readonly Func<CreatureDef, int> WeightOf = c => c.Weight;

    // The sites, once: every live pool in entity order, or, on a map without pools, the gold deposit sites.
    private void FindSites(GameSimulation sim)
    {
        sitesFound = true;
        var all = sim.Entities.All;
        for (int i = 0; i < all.Count; i++)
        {
            if (IsPool(all[i]))
                sites.Add(all[i].Position);
        }

        usesPools = sites.Count > 0;
        if (usesPools)
            return;
        var kinds = SlimeKinds(sim.Data);
        int siteTiles = kinds.Count > 0 ? kinds[0].SiteTiles : 5;
        sites.AddRange(WildlifeSetup.DepositSites(sim, ResourceType.Gold, siteTiles));
    }

    // A site is alive unless it is a pool site whose pool is gone.
    private bool IsAlive(GameSimulation sim, WorldPos site)
    {
        if (!usesPools)
            return true;
        var all = sim.Entities.All;
        for (int i = 0; i < all.Count; i++)
        {
            if (IsPool(all[i]) && all[i].Position == site)
                return true;
        }

        return false;
    }

    private static int CountPools(GameSimulation sim)
    {
        int count = 0;
        var all = sim.Entities.All;
        for (int i = 0; i < all.Count; i++)
        {
            if (IsPool(all[i]))
                count++;
        }

        return count;
    }

    private static bool IsPool(Entity e) => e is Scenery { IsDestroyed: false, Def.Kind: SceneryKind.Pool };

    // One regrowth pass: every live site short of residents gets one more, while the slimes stay below the cap.
    private void Regrow(GameSimulation sim)
    {
        int live = CountAll(sim);
        residents.Clear();
        for (int s = 0; s < sites.Count; s++)
            residents.Add(0);
        long radiusSquared = (long)ResidentRadius * ResidentRadius;
        var all = sim.Entities.All;
        for (int i = 0; i < all.Count; i++)
        {
            if (all[i] is not Unit { IsDestroyed: false, Wild.Raiding: false } unit || !IsSlime(unit))
                continue;
            for (int s = 0; s < sites.Count; s++)
            {
                if (unit.Wild.Home.DistanceSquaredTo(sites[s]) <= radiusSquared)
                    residents[s]++;
            }
        }

        for (int s = 0; s < sites.Count && live < MaxSlimes; s++)
        {
            if (residents[s] < slimesPerSite && IsAlive(sim, sites[s]) && SpawnSlime(sim, sites[s], false) != null)
                live++;
        }
    }

    // Sends up to size raiders against the player's richest building, from the nearest site clear of its base.
    private void SendWave(GameSimulation sim, int player, int size)
    {
        Structure? target = WaveTarget(sim, player);
        if (target == null || !TrySpawnPoint(sim, player, target.Position, out WorldPos at))
            return;
        int existing = CountAll(sim);
        if (size < 1 || existing >= MaxSlimes)
            return;

        int spawned = 0;
        while (spawned < size && existing + spawned < MaxSlimes)
        {
            Unit? slime = SpawnSlime(sim, at, true);
            if (slime == null)
                break;
            slime.Wild.RaidPlayer = player;
            slime.Wild.RaidTargetId = target.Id;
            OrderSystem.Give(slime, Order.Attack(target.Id), false);
            spawned++;
        }

        if (spawned == 0)
            return;
        sim.RaiseEvent(new SimEvent(SimEventType.SlimeWave, sim.CurrentTick, target.Id, EntityKind.Structure, player,
            null, at, spawned));
    }

    // The nearest live site to the target that lies clear of the player's buildings, else the farthest live
    // site, else a point on the map's edge away from the player.
    private bool TrySpawnPoint(GameSimulation sim, int player, WorldPos target, out WorldPos at)
    {
        int nearest = -1, farthest = -1;
        long nearestSquared = long.MaxValue, farthestSquared = -1;
        for (int s = 0; s < sites.Count; s++)
        {
            WorldPos site = sites[s];
            if (!IsAlive(sim, site))
                continue;
            long d = site.DistanceSquaredTo(target);
            if (d > farthestSquared)
            {
                farthestSquared = d;
                farthest = s;
            }

            if (d < nearestSquared && IsClearOfBase(sim, player, site))
            {
                nearestSquared = d;
                nearest = s;
            }
        }

        if (nearest >= 0 || farthest >= 0)
        {
            at = sites[nearest >= 0 ? nearest : farthest];
            return true;
        }

        return TryEdgeSpawn(sim, player, out at);
    }

    // No live building of the player stands within the spawn clearance of the point.
    private static bool IsClearOfBase(GameSimulation sim, int player, WorldPos point)
    {
        long clear = (long)SpawnClearTiles * 256;
        var all = sim.Entities.All;
        for (int i = 0; i < all.Count; i++)
        {
            if (all[i] is Structure { IsDestroyed: false } s && s.Owner == player &&
                s.Position.DistanceSquaredTo(point) < clear * clear)
            {
                return false;
            }
        }

        return true;
    }

    // A passable tile one in from the map side farthest from the player's base (or the second farthest), clear of
    // its buildings; none after 32 tries.
    private static bool TryEdgeSpawn(GameSimulation sim, int player, out WorldPos at)
    {
        var map = sim.Map;
        WorldPos home = BaseCentre(sim, player);
        Span<long> sides = stackalloc long[4];
        sides[0] = home.Y;
        sides[1] = (long)map.Height * 256 - home.Y;
        sides[2] = home.X;
        sides[3] = (long)map.Width * 256 - home.X;
        int far = 0;
        for (int i = 1; i < 4; i++)
        {
            if (sides[i] > sides[far])
                far = i;
        }

        int second = -1;
        for (int i = 0; i < 4; i++)
        {
            if (i != far && (second < 0 || sides[i] > sides[second]))
                second = i;
        }

        for (int attempt = 0; attempt < EdgeTries; attempt++)
        {
            int side = sim.Random.NextInt(2) == 0 ? far : second;
            int r = sim.Random.NextInt(side < 2 ? map.Width : map.Height);
            var tile = side switch
            {
                0 => new TileCoord(r, 1),
                1 => new TileCoord(r, map.Height - 2),
                2 => new TileCoord(1, r),
                _ => new TileCoord(map.Width - 2, r),
            };
            if (map.InBounds(tile) && map.IsPassable(tile, MovementClass.Legged) &&
                IsClearOfBase(sim, player, tile.Center))
            {
                at = tile.Center;
                return true;
            }
        }

        at = default;
        return false;
    }

    // The player's first command post, else the mean of its buildings, else the map's centre.
    private static WorldPos BaseCentre(GameSimulation sim, int player)
    {
        long sumX = 0, sumY = 0;
        int count = 0;
        var all = sim.Entities.All;
        for (int i = 0; i < all.Count; i++)
        {
            if (all[i] is not Structure { IsDestroyed: false } s || s.Owner != player)
                continue;
            if (s.Def.Kind == StructureKind.Headquarters)
                return s.Position;
            sumX += s.Position.X;
            sumY += s.Position.Y;
            count++;
        }

        return count > 0
            ? new WorldPos((int)(sumX / count), (int)(sumY / count))
            : new WorldPos(sim.Map.Width * 128, sim.Map.Height * 128);
    }

    /// <summary>
    /// Spawns one slime of a kind drawn by weight on the first free tile of the rings round the spot: a raider's
    /// home is its spawn tile, a resident's the spot itself. Null when there is no slime kind or no free tile.
    /// </summary>
    internal Unit? SpawnSlime(GameSimulation sim, WorldPos at, bool raiding)
    {
        var kinds = SlimeKinds(sim.Data);
        int pick = sim.Random.NextWeighted(kinds, WeightOf);
        if (pick < 0)
            return null;
        CreatureDef kind = kinds[pick];
        foreach (TileCoord tile in WildlifeSetup.RingTiles(sim.Map.WorldToTile(at), SpawnRings, false))
        {
            if (!sim.Map.InBounds(tile) || sim.Occupancy.BlockerAt(tile) != 0 || IsCrowded(sim, tile))
                continue;
            int facing = sim.Random.NextInt(360);
            Unit? slime = WildlifeSetup.SpawnOne(sim, kind, tile, facing, raiding ? tile.Center : at, raiding);
            if (slime != null)
                return slime;
        }

        return null;
    }

    // A live unit of the entity list stands on the tile (those spawned this tick are not in it yet).
    private static bool IsCrowded(GameSimulation sim, TileCoord tile)
    {
        var all = sim.Entities.All;
        for (int i = 0; i < all.Count; i++)
        {
            if (all[i] is Unit { IsDestroyed: false } unit && TileCoord.FromWorld(unit.Position) == tile)
                return true;
        }

        return false;
    }

    // The slime kinds of the data set in catalogue order, gathered once per data set.
    private List<CreatureDef> SlimeKinds(GameData data)
    {
        if (ReferenceEquals(slimeData, data))
            return slimeKinds;
        slimeKinds.Clear();
        foreach (CreatureDef creature in data.Creatures.All)
        {
            if (creature.GroupId == SlimeGroup)
                slimeKinds.Add(creature);
        }

        slimeData = data;
        return slimeKinds;
    }
}
