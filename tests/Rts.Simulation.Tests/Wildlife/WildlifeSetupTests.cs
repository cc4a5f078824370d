/*
 * Checks how wildlife is placed at the start of a mission: the ring tiles a group stands on, what
 * one spawned creature looks like, which sites are used and which creature guards a pool. Several
 * tests keep a twin random generator with the simulation's seed and make the expected draws on it
 * in the same order. Equal states at the end prove that placement drew neither more nor less,
 * which matters because an extra draw would shift all later random results. The rest compare
 * tiles, clusters and distances directly.
 */
using Rts.Simulation.Data;
using Rts.Simulation.Entities;
using Rts.Simulation.Map;
using Rts.Simulation.Tests.TestSupport;
using Rts.Simulation.Wildlife;
using SimCore;

namespace Rts.Simulation.Tests.Wildlife;

public class WildlifeSetupTests
{
    /// <summary>
    /// A spaced ring starts at its own top-left corner and takes every second tile, so ring 1 keeps
    /// just its four corners and ring 2 has eight tiles. Radius 0 gives nothing, as the centre is
    /// never included.
    /// </summary>
    [Theory]
    [InlineData(1, false, "9,9 10,9 11,9 9,10 11,10 9,11 10,11 11,11")]
    [InlineData(1, true, "9,9 11,9 9,11 11,11")]
    [InlineData(2, true, "9,9 11,9 9,11 11,11 8,8 10,8 12,8 8,10 12,10 8,12 10,12 12,12")]
    [InlineData(0, false, "")]
    public void RingsGoOutwardRowByRowLeavingTheCentre(int radius, bool spaced, string tiles)
    {
        var expected = tiles.Split(' ', StringSplitOptions.RemoveEmptyEntries)
            .Select(t => t.Split(',')).Select(p => new TileCoord(int.Parse(p[0]), int.Parse(p[1])));
        var rings = WildlifeSetup.RingTiles(new TileCoord(10, 10), radius, spaced);
        Assert.Equal(expected, rings);
        Assert.Equal(expected, rings); // walked again from the start
    }

    [Fact]
    public void ASlimeComesWithEyesAndThenASizeAndTheWavesStrength()
    {
        var sim = WorldTestData.Grass();
        sim.SlimeWaves.StrengthPercent = 200;
        // Seeded like the simulation's own generator. The eyes must be drawn before the size roll,
        // since swapping the two would give other values from the same seed.
        var twin = new DeterministicRandom(7, 54);
        int eyes = twin.NextInt(3) + 1;
        int roll = twin.NextInt(100);
        // Of 100 rolls, 0 to 37 give size 1, 38 to 73 size 2 and 74 to 99 size 3.
        int size = roll < 38 ? 1 : roll < 74 ? 2 : 3;
        var home = new WorldPos(99, 77);

        var slime = WildlifeSetup.SpawnOne(sim, WorldTestData.Creature("slime"), new TileCoord(5, 6), 45, home, true);

        Assert.NotNull(slime);
        Assert.Equal((-2, new TileCoord(5, 6).Center, 45), (slime.Owner, slime.Position, slime.Facing));
        Assert.Equal((home, true, BurrowPhase.Surface), (slime.Wild.Home, slime.Wild.Raiding, slime.Burrowing.Burrow));
        Assert.Same(WorldTestData.Creature("slime"), slime.Wild.Creature);
        Assert.Equal((eyes, size), (slime.Wild.Eyes, slime.Slime.Size));
        // 80 is the slime's health before scaling. The size percent comes first and the wave
        // strength of 200 % then doubles it, so strength set on SlimeWaves also reaches slimes
        // spawned outside a wave.
        Assert.Equal(80 * SlimeSizes.HealthPercent(size) * 2 / 100, slime.MaxHealth);
        // Exactly two draws were made, one for the eyes and one for the size.
        Assert.Equal(twin.State, sim.Random.State);
    }

    [Fact]
    public void ABurrowerStartsUndergroundAndOtherCreaturesDrawNothing()
    {
        var sim = WorldTestData.Grass();
        ulong before = sim.Random.State;
        var digger = WildlifeSetup.SpawnOne(sim, WorldTestData.Creature("digger"), new TileCoord(3, 3), 0, default, false);
        var worm = WildlifeSetup.SpawnOne(sim, WorldTestData.Creature("worm"), new TileCoord(4, 3), 0, default, false);
        Assert.Equal(BurrowPhase.Underground, digger!.Burrowing.Burrow);
        Assert.Equal((BurrowPhase.Surface, 0, 0), (worm!.Burrowing.Burrow, worm.Wild.Eyes, worm.Slime.Size));
        Assert.Equal(before, sim.Random.State);
    }

    /// <summary>
    /// The tiles tried are one under a boulder, one of water and one off the map. All must be
    /// refused before the eyes and size are drawn, so a failed spawn leaves the random sequence as
    /// it was. The boulder blocks its tile even before Flush.
    /// </summary>
    [Fact]
    public void ABlockedTileTakesNoCreatureAndCostsNoDraw()
    {
        var sim = WorldTestData.Create("~.", "..");
        sim.AddScenery("boulder", 1, 0);
        ulong before = sim.Random.State;
        Assert.Null(WildlifeSetup.SpawnOne(sim, WorldTestData.Creature("slime"), new TileCoord(1, 0), 0, default, false));
        Assert.Null(WildlifeSetup.SpawnOne(sim, WorldTestData.Creature("slime"), new TileCoord(0, 0), 0, default, false));
        Assert.Null(WildlifeSetup.SpawnOne(sim, WorldTestData.Creature("slime"), new TileCoord(5, 5), 0, default, false));
        Assert.Equal(before, sim.Random.State);
        sim.Flush();
        Assert.Single(sim.Entities.All);
    }

    // The slime group of the game's data: weights 10, 4, 3, 3, 2 in catalogue order.
    private static readonly string[] SlimeKinds = ["slime", "slime_sticky", "slime_spark", "slime_acid", "slime_mender"];
    /// <summary>
    /// The weights add up to 22, the bound used when the tests draw a kind. Both change together.
    /// </summary>
    private static readonly int[] SlimeWeights = [10, 4, 3, 3, 2];

    /// <summary>
    /// Walks the weights, taking each off the roll until the rest fits. A roll of 15 leaves 5 after
    /// the first weight and 1 after the second, which is below 3, so it picks slime_spark. The roll
    /// must be from 0 to 21; a higher one would run off the end of the array.
    /// </summary>
    private static string KindFor(int roll)
    {
        int i = 0;
        while (roll >= SlimeWeights[i])
            roll -= SlimeWeights[i++];
        return SlimeKinds[i];
    }

    /// <summary>
    /// One draw picks the kind for the whole group, and each of its three slimes then draws eyes
    /// and size. Drawing the kind per slime would mix the group and leave the pool without a single
    /// kind to take as its guard.
    /// </summary>
    [Fact]
    public void EachPoolGetsAGroupOfOneDrawnSlimeKindThatBecomesItsGuard()
    {
        var world = WildlifeTestWorld.Grass();
        var pool = world.Put("ooze_pool", 30, 30);
        world.Flush();
        var twin = WildlifeTestWorld.Twin();
        string kind = KindFor(twin.NextInt(22));
        for (int i = 0; i < 3; i++)
        {
            twin.NextInt(3);
            twin.NextInt(100);
        }

        var placed = WildlifeSetup.Place(world.Sim, [new TileCoord(5, 5)]);

        Assert.Equal(twin.State, world.Sim.Random.State);
        Assert.Equal(3, placed.Count);
        Assert.All(placed, u => Assert.Equal((-2, kind, false), (u.Owner, u.Wild.Creature!.Id, u.Wild.Raiding)));
        // These are the spaced tiles of ring 1 round (31, 31), without (30, 30), which the pool
        // itself covers.
        Assert.Equal([new TileCoord(32, 30), new TileCoord(30, 32), new TileCoord(32, 32)],
            placed.Select(u => TileCoord.FromWorld(u.Position)));
        Assert.All(placed, u => Assert.Equal(u.Position, u.Wild.Home));
        Assert.Equal(kind, pool.SpawnCreature?.Id);
    }

    /// <summary>
    /// The expected digger and skitters come from the twin's rolls, so the test holds whichever way
    /// the chances fall. The draws follow placement order: the slimes' kind, their eyes and sizes,
    /// and then the chances of the other creatures.
    /// </summary>
    [Fact]
    public void WithoutPoolsSlimesHauntTheGoldAndDiggersTheMineralByChance()
    {
        var world = WildlifeTestWorld.Grass();
        var gold = world.Put("rock_gold", 30, 30);
        world.Put("rock_mineral", 40, 10);
        world.Flush();
        var twin = WildlifeTestWorld.Twin();
        twin.NextInt(22);
        for (int i = 0; i < 3; i++)
        {
            twin.NextInt(3);
            twin.NextInt(100);
        }

        twin.Chance(0); // the gloop's gold site: never taken
        bool digger = twin.Chance(35);
        bool skitters = twin.Chance(50);

        var placed = WildlifeSetup.Place(world.Sim, [new TileCoord(5, 5)]);

        Assert.Equal(twin.State, world.Sim.Random.State);
        var slimes = placed.Where(SlimeWaveSystem.IsSlime).ToList();
        Assert.Equal(3, slimes.Count);
        Assert.All(slimes, s => Assert.InRange(TileCoord.FromWorld(s.Position).ChebyshevDistanceTo(gold.Origin), 1, 4));
        Assert.Equal(digger, placed.Any(u => u.Wild.Creature!.Id == "digger" && u.Burrowing.Burrow == BurrowPhase.Underground));
        Assert.Equal(skitters ? 3 : 0, placed.Count(u => u.Wild.Creature!.Id == "skitter"));
        Assert.DoesNotContain(placed, u => u.Wild.Creature!.Id is "gloop" or "pool_worm");
    }

    // Five rocks whose mean lies 3,583.7 subunits from the start's centre, and one rock exactly 14 tiles away.
    [Theory]
    [InlineData("14,0", 3)]
    [InlineData("9,10 10,10 11,10 10,9 9,11", 0)]
    public void ASiteFourteenTilesFromAStartIsUsedAndOneSubunitCloserIsNot(string rocks, int slimes)
    {
        // The limit is 14 * 256 = 3584 subunits and includes the limit itself. The five rocks
        // average 9.8 tiles across and 10 down; the 2508.8 subunits across are cut to 2508, which
        // brings the distance just below 3584.
        var world = WildlifeTestWorld.Grass();
        var start = new TileCoord(10, 20);
        foreach (string rock in rocks.Split(' '))
        {
            var p = rock.Split(',');
            world.Put("rock_gold", start.X + int.Parse(p[0]), start.Y + int.Parse(p[1]));
        }

        world.Flush();
        var site = Assert.Single(WildlifeSetup.DepositSites(world.Sim, ResourceType.Gold, 5));
        Assert.Equal(slimes > 0 ? 3584 : 3583, site.DistanceTo(start.Center));

        // The start that matters is second in the list, so a check against the first start alone
        // would let the close site through.
        var placed = WildlifeSetup.Place(world.Sim, [new TileCoord(40, 40), start]);

        Assert.Equal(slimes, placed.Count(SlimeWaveSystem.IsSlime));
    }

    /// <summary>
    /// Groups are placed in catalogue order. The first aggressive creature becomes the pool's
    /// SpawnCreature and the later eel does not replace it, while a timid newt never claims the
    /// pool. The clearance of 0 lets these three use a pool so near the start.
    /// </summary>
    [Fact]
    public void HostsKeepTheFirstAggressiveGuardAndTimidGroupsLeaveThemUnset()
    {
        var data = SetupTestWorld.CoreWith("""
            { "creatures": [
                { "id": "newt", "template": "tpl_skitter", "spawn": "ooze_pool", "aggressive": false,
                  "clearOfStartTiles": 0, "groupSize": 1 },
                { "id": "crab", "template": "tpl_gloop", "spawn": "ooze_pool", "clearOfStartTiles": 0, "groupSize": 1 },
                { "id": "eel", "template": "tpl_gloop", "spawn": "ooze_pool", "clearOfStartTiles": 0, "groupSize": 1 }
              ] }
            """);
        var world = WildlifeTestWorld.Grass(data: data);
        var near = world.Put("ooze_pool", 10, 10);
        world.Flush();

        // The slimes stay away from a pool this near the start; the newt is timid, the crab comes first.
        var placed = WildlifeSetup.Place(world.Sim, [new TileCoord(8, 8)]);
        Assert.Equal(["newt", "crab", "eel"], placed.Select(u => u.Wild.Creature!.Id));
        Assert.Equal("crab", near.SpawnCreature?.Id);

        var timid = WildlifeTestWorld.Grass(data: SetupTestWorld.CoreWith("""
            { "creatures": [ { "id": "newt", "template": "tpl_skitter", "spawn": "ooze_pool", "aggressive": false,
                "clearOfStartTiles": 0 } ] }
            """));
        var pool = timid.Put("ooze_pool", 10, 10);
        timid.Flush();
        WildlifeSetup.Place(timid.Sim, [new TileCoord(8, 8)]);
        Assert.Null(pool.SpawnCreature);
    }

    /// <summary>
    /// A deposit is measured against the first deposit of a cluster, not the nearest member, so the
    /// result depends on the order in which deposits were placed. A site is the mean position of
    /// its cluster's members.
    /// </summary>
    [Fact]
    public void DepositsClusterRoundTheFirstDepositOfEachCluster()
    {
        var world = WildlifeTestWorld.Grass();
        var a = world.Put("rock_gold", 10, 10);
        var b = world.Put("rock_gold", 16, 10); // 6 tiles from a: a cluster of its own
        var c = world.Put("gold_vein", 15, 10); // 5 from a, 1 from b: joins a's cluster all the same
        world.Put("rock_mineral", 11, 11);
        var gone = world.Put("rock_gold", 30, 30);
        world.Flush();
        // Destroyed without a Flush afterwards, so the search must skip entities that are gone but
        // not yet flushed.
        world.Sim.DestroyEntity(gone);

        var sites = WildlifeSetup.DepositSites(world.Sim, ResourceType.Gold, 5);

        Assert.Equal([new WorldPos((a.Position.X + c.Position.X) / 2, a.Position.Y), b.Position], sites);
        Assert.Single(WildlifeSetup.DepositSites(world.Sim, ResourceType.Mineral, 5));
    }

    /// <summary>
    /// Spaced ring r has 4r tiles, so four rings hold 4 + 8 + 12 + 16 = 40, and a larger group is
    /// cut to that. From the corner (0, 0) the rings keep 1, 3, 3 and 5 tiles on the map, 12 in
    /// all.
    /// </summary>
    [Theory]
    [InlineData(10, 10, 50, 40)] // the four spaced rings hold 40 tiles
    [InlineData(0, 0, 50, 12)] // in the map's corner only the rings' tiles on the map
    [InlineData(10, 10, 5, 5)]
    [InlineData(10, 10, 0, 0)]
    public void AGroupStandsOnTheSpacedRingTilesThatAreOnTheMap(int x, int y, int size, int count)
    {
        var world = WildlifeTestWorld.Grass(24);
        var group = WildlifeSetup.Spawn(world.Sim, world.Creature("skitter"), size, new TileCoord(x, y));
        Assert.Equal(count, group.Count);
        Assert.All(group, u => Assert.True(world.Sim.Map.InBounds(TileCoord.FromWorld(u.Position))));
        Assert.Equal(group.Count, group.Select(u => u.Position).Distinct().Count());
    }

    [Fact]
    public void PlacementOnAGeneratedMapIsRepeatableAndKeepsClearOfTheStarts()
    {
        // Builds the map and the simulation anew on each call, so nothing carries over and only
        // the two fixed seeds decide the outcome.
        static (List<Unit> Placed, GameSimulation Sim, GeneratedMap Map) PlaceOnce()
        {
            var map = MapGenerator.Generate(AssetsCoreData.Data, new MapGenSettings { PlayerCount = 2, Seed = 4242 });
            var sim = GameSimulation.Create(AssetsCoreData.Data, map, 2, 99);
            return (WildlifeSetup.Place(sim, map.StartPositions), sim, map);
        }

        var (placed, sim, map) = PlaceOnce();
        var again = PlaceOnce().Placed;

        Assert.NotEmpty(placed);
        Assert.Equal(placed.Select(u => (u.Wild.Creature!.Id, u.Position, u.Slime.Size, u.Wild.Eyes)),
            again.Select(u => (u.Wild.Creature!.Id, u.Position, u.Slime.Size, u.Wild.Eyes)));
        var pools = sim.Entities.All.OfType<Scenery>().Where(s => s.Def.Kind == SceneryKind.Pool).ToList();
        Assert.Contains(pools, p => p.SpawnCreature != null);
        foreach (Scenery pool in pools)
        {
            // The same 14-tile limit as in placement, compared as squares so that no rounding of a
            // root can move a pool across it.
            bool clear = map.StartPositions.All(t => t.Center.DistanceSquaredTo(pool.Position) >= 3584L * 3584);
            var guards = placed.Where(u => SlimeWaveSystem.IsSlime(u) &&
                TileCoord.FromWorld(u.Position).ChebyshevDistanceTo(TileCoord.FromWorld(pool.Position)) <= 4).ToList();
            // Checked both ways: a pool clear of all starts must have its guard and three slimes,
            // and one too near must have neither. The count takes slimes within four tiles, the
            // reach of the rings a group stands on.
            Assert.Equal(clear, pool.SpawnCreature != null);
            Assert.Equal(clear ? 3 : 0, guards.Count);
        }
    }
}
