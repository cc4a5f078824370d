using Rts.Simulation.Data;
using Rts.Simulation.Entities;
using SimCore;

namespace Rts.Simulation.Wildlife;

/// <summary>
/// How wild creatures come into the world: the groups placed at map start round their host scenery or the deposit
/// clusters they haunt, one creature on one tile, a group on the rings round a tile, and the rings themselves.
/// </summary>
public static class WildlifeSetup
{
    /// <summary>Rings round a site that a group may stand on.</summary>
    public const int GroupRings = 4;

    private static readonly Func<CreatureDef, int> WeightOf = c => c.Weight;

    /// <summary>
    /// Puts the map's wildlife in place at the start of a new mission: every creature group (breeders excepted)
    /// round each piece of its host scenery, or, without any, round the clusters of the deposits it haunts; sites
    /// too near a start are left empty. An aggressive group becomes the guard its host sends out. Returns every
    /// creature placed, in placement order.
    /// </summary>
    public static List<Unit> Place(GameSimulation sim, IReadOnlyList<TileCoord> starts)
    {
        ArgumentNullException.ThrowIfNull(sim);
        ArgumentNullException.ThrowIfNull(starts);
        var placed = new List<Unit>();
        var sites = new List<WorldPos>();
        var hosts = new List<Scenery?>();
        foreach (List<CreatureDef> group in Groups(sim.Data))
        {
            CreatureDef first = group[0];
            if (first.Breeder)
                continue;
            FindSites(sim, first, sites, hosts);
            long clear = first.ClearOfStartTiles * 256L;
            for (int i = 0; i < sites.Count; i++)
            {
                WorldPos site = sites[i];
                if (TooNearAStart(site, starts, clear))
                    continue;
                if (first.SiteChancePercent < 100 && !sim.Random.Chance(first.SiteChancePercent))
                    continue;
                CreatureDef variant = Pick(sim, group);
                placed.AddRange(Spawn(sim, variant, first.GroupSize, sim.Map.WorldToTile(site)));
                Scenery? host = hosts[i];
                if (host != null && host.SpawnCreature == null && variant.Aggressive)
                    host.SpawnCreature = variant;
            }
        }

        return placed;
    }

    /// <summary>
    /// Up to <paramref name="size"/> creatures of one kind on the spaced rings round a tile, nearest rings first;
    /// fewer when the rings run out of tiles that can take one.
    /// </summary>
    public static List<Unit> Spawn(GameSimulation sim, CreatureDef def, int size, TileCoord centre)
    {
        ArgumentNullException.ThrowIfNull(sim);
        var spawned = new List<Unit>();
        foreach (TileCoord tile in RingTiles(centre, GroupRings, true))
        {
            if (spawned.Count >= size)
                break;
            if (!sim.Map.InBounds(tile))
                continue;
            Unit? unit = SpawnOne(sim, def, tile, 0, tile.Center, false);
            if (unit != null)
                spawned.Add(unit);
        }

        return spawned;
    }

    /// <summary>
    /// One site per cluster of the live rocks and veins yielding the resource: each deposit, in entity order, joins
    /// the first cluster whose first deposit lies within <paramref name="siteTiles"/> tiles (Chebyshev) of its own,
    /// else starts a new one. A site is the mean position of its cluster.
    /// </summary>
    public static List<WorldPos> DepositSites(GameSimulation sim, ResourceType yields, int siteTiles)
    {
        ArgumentNullException.ThrowIfNull(sim);
        var firsts = new List<TileCoord>();
        var sumX = new List<long>();
        var sumY = new List<long>();
        var counts = new List<int>();
        var all = sim.Entities.All;
        for (int i = 0; i < all.Count; i++)
        {
            if (all[i] is not Scenery { IsDestroyed: false } deposit || deposit.Def.Yields != yields ||
                deposit.Def.Kind is not (SceneryKind.Rock or SceneryKind.Vein))
            {
                continue;
            }

            int cluster = 0;
            while (cluster < firsts.Count && firsts[cluster].ChebyshevDistanceTo(deposit.Origin) > siteTiles)
                cluster++;
            if (cluster == firsts.Count)
            {
                firsts.Add(deposit.Origin);
                sumX.Add(0);
                sumY.Add(0);
                counts.Add(0);
            }

            sumX[cluster] += deposit.Position.X;
            sumY[cluster] += deposit.Position.Y;
            counts[cluster]++;
        }

        var sites = new List<WorldPos>(firsts.Count);
        for (int c = 0; c < firsts.Count; c++)
            sites.Add(new WorldPos((int)(sumX[c] / counts[c]), (int)(sumY[c] / counts[c])));
        return sites;
    }

    /// <summary>
    /// Spawns one creature of the wildlife at the tile's centre with its home and raid flag; a burrower starts
    /// underground and a slime gets its eyes and then its size. None when the tile cannot take it, in which case
    /// nothing has been drawn.
    /// </summary>
    public static Unit? SpawnOne(GameSimulation sim, CreatureDef def, TileCoord tile, int facing, WorldPos home,
        bool raiding)
    {
        ArgumentNullException.ThrowIfNull(def);
        if (def.TemplateRef is not UnitTemplateDef template ||
            !sim.TrySpawnUnit(template, WildlifeOwner.Id, tile.Center, facing, out Unit? unit, out _))
        {
            return null;
        }

        unit.Wild.Creature = def;
        unit.Wild.Home = home;
        unit.Wild.Raiding = raiding;
        if (def.Burrows)
            unit.Burrowing.Burrow = BurrowPhase.Underground;
        if (def.GroupId == SlimeWaveSystem.SlimeGroup)
        {
            unit.ApplyEyes(sim.Random.NextInt(3) + 1);
            int size = SlimeSizes.Pick(sim);
            unit.ApplySize(size, sim.SlimeWaves.StrengthPercent, sim.SlimeWaves.HealthPercent);
        }

        return unit;
    }

    /// <summary>
    /// The square rings around a tile, radius 1 up to maxRadius, each row by row from the lowest y and within a row
    /// from the lowest x; the centre itself never. Spaced rings keep only every other tile (dx + dy even), so
    /// creatures placed on them leave a free tile between neighbours. The sequence can be walked again from the start.
    /// </summary>
    public static IEnumerable<TileCoord> RingTiles(TileCoord centre, int maxRadius, bool spaced)
    {
        for (int r = 1; r <= maxRadius; r++)
        {
            for (int dy = -r; dy <= r; dy++)
            {
                for (int dx = -r; dx <= r; dx++)
                {
                    if (Math.Max(Math.Abs(dx), Math.Abs(dy)) != r || (spaced && ((dx + dy) & 1) != 0))
                        continue;
                    yield return new TileCoord(centre.X + dx, centre.Y + dy);
                }
            }
        }
    }

    // The creature definitions grouped by group id, groups and members in catalogue order.
    private static List<List<CreatureDef>> Groups(GameData data)
    {
        var groups = new List<List<CreatureDef>>();
        foreach (CreatureDef creature in data.Creatures.All)
        {
            List<CreatureDef>? group = null;
            foreach (List<CreatureDef> g in groups)
            {
                if (g[0].GroupId == creature.GroupId)
                {
                    group = g;
                    break;
                }
            }

            if (group == null)
                groups.Add(group = new List<CreatureDef>());
            group.Add(creature);
        }

        return groups;
    }

    // The host scenery of the group, each a site; without any, the clusters of the deposits it haunts.
    private static void FindSites(GameSimulation sim, CreatureDef first, List<WorldPos> sites, List<Scenery?> hosts)
    {
        sites.Clear();
        hosts.Clear();
        if (!string.IsNullOrEmpty(first.Spawn))
        {
            var all = sim.Entities.All;
            for (int i = 0; i < all.Count; i++)
            {
                if (all[i] is Scenery { IsDestroyed: false } host && host.Def.Id == first.Spawn)
                {
                    sites.Add(host.Position);
                    hosts.Add(host);
                }
            }
        }

        if (sites.Count > 0)
            return;
        foreach (WorldPos site in DepositSites(sim, first.Near, first.SiteTiles))
        {
            sites.Add(site);
            hosts.Add(null);
        }
    }

    private static bool TooNearAStart(WorldPos site, IReadOnlyList<TileCoord> starts, long clear)
    {
        for (int i = 0; i < starts.Count; i++)
        {
            if (starts[i].Center.DistanceSquaredTo(site) < clear * clear)
                return true;
        }

        return false;
    }

    // One variant of a group, by weight; a group of one costs no draw.
    private static CreatureDef Pick(GameSimulation sim, List<CreatureDef> variants) =>
        variants.Count == 1 ? variants[0] : variants[sim.Random.NextWeighted(variants, WeightOf)];
}
