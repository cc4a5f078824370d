/*
 * Checks where and whether the computer player orders buildings, oil pumps, mines, walls and
 * roads. A test places a command post and a builder, settles the simulation, takes a view and
 * calls one Placement method. The view carries the think's mineral budget and its counts of pumps
 * and mines, and a successful order updates them at once, so later choices in the same think
 * reckon with it. Claimed tiles work in the same way: they keep two orders off one spot. The
 * outcome is read from the return value, the queued commands and the changed view.
 */
using Rts.Simulation.AI;
using Rts.Simulation.Commands;
using Rts.Simulation.Data;
using Rts.Simulation.Economy;
using Rts.Simulation.Entities;
using Rts.Simulation.Tests.TestSupport;
using SimCore;
using static Rts.Simulation.Tests.TestSupport.AiTestWorld;

namespace Rts.Simulation.Tests.AI;

public class OpponentAiPlacementTests
{
    /// <summary>
    /// Adds one building that a player may own only once to the core data. Lazy puts off the
    /// loading until the first test asks for it and then reuses the result.
    /// </summary>
    private static readonly Lazy<GameData> LimitedData = new(() => SetupTestWorld.CoreWith("""
        { "structures": [ { "id": "strongroom", "kind": "depot", "width": 2, "depth": 2, "health": 500, "cost": 50,
                            "buildWork": 50, "storeMineral": 100, "maxPerPlayer": 1 } ] }
        """));

    /// <summary>
    /// The depot costs 120. With auto-roads a tenth is added, 120 + 12 = 132, so 131 falls one
    /// short.
    /// </summary>
    [Theory]
    [InlineData("depot", 120, 0, true)]
    [InlineData("depot", 119, 0, false)] // short of the price
    [InlineData("depot", 131, 1, false)] // auto-roads add a tenth, rounded up
    [InlineData("depot", 132, 1, true)]
    [InlineData("gold_mine", 1000, 0, false)] // not researched
    public void BuildingNearAPointNeedsTheBuildingAndItsPrice(string id, int mineral, int autoRoads, bool orders)
    {
        GameSimulation sim = Blank();
        Place(sim, "command_center", 1, 4, 4);
        Unit builder = Spawn(sim, "tpl_builder", 1, 10, 12);
        Settle(sim);
        sim.Players[1].AutoRoadLevel = autoRoads;
        var ai = new OpponentAi(1, AiDifficulty.Normal);
        OpponentAi.View v = ai.Look(sim);
        // The budget is set on the view, so it is this number and not the player's own stock that
        // the price is checked against.
        v.Mineral = mineral;
        int counter = 3;

        bool ordered = ai.Placement.TryBuildNear(sim, v, builder, sim.Data.Structures.Get(id), new TileCoord(20, 20).Center, ref counter);

        Assert.Equal(orders, ordered);
        Assert.Equal(orders ? 1 : 0, Pending<BuildStructureCommand>(sim).Count);
        // The counter passed by reference moves from 3 to 4 only when an order goes out; a refusal
        // leaves it as it was.
        Assert.Equal(orders ? 4 : 3, counter);
        // The price comes off the view's budget straight away. Both successful cases start with
        // exactly the price, so 0 is left.
        Assert.Equal(orders ? 0 : mineral, v.Mineral);
    }

    [Fact]
    public void ABuildingAtItsLimitIsNotOrderedAgain()
    {
        GameSimulation sim = Blank(data: LimitedData.Value);
        Place(sim, "command_center", 1, 4, 4);
        Unit builder = Spawn(sim, "tpl_builder", 1, 10, 12);
        Settle(sim);
        var ai = new OpponentAi(1, AiDifficulty.Normal);
        StructureDef strongroom = sim.Data.Structures.Get("strongroom");
        int counter = 0;

        Assert.True(ai.Placement.TryBuildNear(sim, ai.Look(sim), builder, strongroom, new TileCoord(20, 20).Center, ref counter));
        // One finished strongroom reaches the limit of 1, and the same call that worked before
        // must now be refused.
        Place(sim, "strongroom", 1, 30, 30);
        Settle(sim);
        Assert.False(ai.Placement.TryBuildNear(sim, ai.Look(sim), builder, strongroom, new TileCoord(20, 20).Center, ref counter));
    }

    [Fact]
    public void AnOilSeepMarkedlyNearerTheGuessedEnemyIsLeftAndTwoBuildersNeverShareOne()
    {
        GameSimulation sim = Blank(32);
        Place(sim, "command_center", 1, 3, 3);
        Scenery(sim, "oil_resource", 18, 18); // 20 tiles from home, 13 from the guess at (27, 27)
        Scenery fair = Scenery(sim, "oil_resource", 22, 4); // 18 tiles from home, 23 from the guess
        Unit builder = Spawn(sim, "tpl_builder", 1, 8, 8);
        Settle(sim);
        var ai = new OpponentAi(1, AiDifficulty.Normal);
        OpponentAi.View v = ai.Look(sim);
        // The set is shared by both calls: the first puts its seep in, and the second finds that
        // one taken and the other too near the enemy.
        var claimed = new HashSet<TileCoord>();
        StructureDef pump = sim.Data.Structures.Get("oil_pump");

        Assert.True(ai.Placement.TryBuildPump(sim, v, builder, pump, claimed));
        Assert.False(ai.Placement.TryBuildPump(sim, v, builder, pump, claimed));

        Assert.Equal(fair.Origin, Assert.Single(Pending<BuildStructureCommand>(sim)).Origin);
        // The pump is counted when it is ordered, not when it is finished.
        Assert.Equal(1, v.Pumps);
    }

    [Fact]
    public void AMineNeedsAnExploredVeinButAPumpGoesOnUnexploredOil()
    {
        GameSimulation sim = Blank(48, seesAll: false);
        Place(sim, "command_center", 1, 4, 4);
        Scenery(sim, "mineral_vein", 22, 5);
        Scenery(sim, "oil_resource", 22, 9);
        Unit builder = Spawn(sim, "tpl_builder", 1, 8, 8);
        Settle(sim);
        var ai = new OpponentAi(1, AiDifficulty.Normal);
        OpponentAi.View v = ai.Look(sim);
        var claimed = new HashSet<TileCoord>();

        // The vein is out of sight and unexplored, so no mine is ordered although the vein is
        // there.
        Assert.False(ai.Placement.TryBuildMine(sim, v, builder, claimed));
        Assert.True(ai.Placement.TryBuildPump(sim, v, builder, sim.Data.Structures.Get("oil_pump"), claimed));

        // Seeing the whole map makes the vein known; after settling, a new view is taken so that
        // the same request can succeed.
        sim.Players[1].SeesAll = true;
        Settle(sim);
        v = ai.Look(sim);
        Assert.True(ai.Placement.TryBuildMine(sim, v, builder, claimed));
        Assert.Equal(1, v.Mines);
    }

    /// <summary>
    /// The right tower stands at x = 10 + length - 1. Length 4 leaves tiles 11 and 12, both walled.
    /// Length 5 leaves 11 to 13, where a gate of two tiles takes 11 and 12. Length 10 leaves 11 to
    /// 18, with the gate in the middle at 14 and 15; length 11 adds tile 19 on the right and keeps
    /// the gate where it was.
    /// </summary>
    [Theory]
    [InlineData(4, new[] { 11, 12 })]
    [InlineData(5, new[] { 13 })]
    [InlineData(10, new[] { 11, 12, 13, 16, 17, 18 })]
    [InlineData(11, new[] { 11, 12, 13, 16, 17, 18, 19 })] // ten tiles apart: still walled
    [InlineData(12, new int[0])] // 11 tiles apart: too far for a wall
    public void WallsJoinNeighbouringTowersAndLeaveAGateInLongLines(int length, int[] xs)
    {
        // From the base below the line the left tower has the lower bearing, so the line runs left to right.
        GameSimulation sim = Blank();
        Place(sim, "command_center", 1, 1, 1);
        Place(sim, "guard_tower", 1, 10, 10);
        Place(sim, "guard_tower", 1, 10 + length - 1, 10);
        Settle(sim);
        var ai = new OpponentAi(1, AiDifficulty.Normal);

        List<(TileCoord Tile, TowerSize Size)> tiles = ai.Placement.WallTiles(sim, ai.Look(sim));

        Assert.Equal(xs.Select(x => (new TileCoord(x, 10), TowerSize.Medium)), tiles);
    }

    [Fact]
    public void AWallPieceSkipsATileTheBuildCommandWouldRefuseBesideARock()
    {
        GameSimulation sim = Blank();
        Place(sim, "command_center", 1, 1, 1);
        Place(sim, "guard_tower", 1, 10, 10);
        Place(sim, "guard_tower", 1, 13, 10);
        Scenery(sim, "rock_mineral", 10, 11); // touches the first wall tile (11, 10) at a corner
        Unit builder = Spawn(sim, "tpl_builder", 1, 8, 14);
        Settle(sim);
        var ai = new OpponentAi(1, AiDifficulty.Easy);

        Assert.True(ai.Placement.TryBuildWall(sim, ai.Look(sim), builder));

        Assert.Equal(new TileCoord(12, 10), Assert.Single(Pending<BuildStructureCommand>(sim)).Origin);
        // Running the command shows that the tile chosen by the planner also passes the build
        // command's own check.
        Assert.DoesNotContain(Run(sim, 2), e => e.Type == SimEventType.CommandRejected);
    }

    [Fact]
    public void AWallBetweenTowersOfDifferentHeightsTakesTheLowerHeight()
    {
        GameSimulation sim = Blank();
        Place(sim, "command_center", 1, 4, 20);
        StructureDef tower = sim.Data.Structures.Get("guard_tower");
        Assert.True(sim.TryPlaceStructure(tower.ForSize(TowerSize.Tall), 1, new TileCoord(10, 10), true, out _, out _));
        Assert.True(sim.TryPlaceStructure(tower.ForSize(TowerSize.Short), 1, new TileCoord(13, 10), true, out _, out _));
        Settle(sim);
        var ai = new OpponentAi(1, AiDifficulty.Normal);

        Assert.All(ai.Placement.WallTiles(sim, ai.Look(sim)), t => Assert.Equal(TowerSize.Short, t.Size));
    }

    /// <summary>
    /// A worn road costs 1 mineral a tile, 40 are kept in reserve and a stretch has at least 4
    /// tiles. So 43 leaves 3 and lays nothing, 44 lays 4, 45 lays 5, and 100 could pay for 60 but
    /// stops at 10.
    /// </summary>
    [Theory]
    [InlineData(43, 0)] // four tiles and the reserve are not there
    [InlineData(44, 4)]
    [InlineData(45, 5)]
    [InlineData(100, 10)]
    public void ARoadStretchIsCappedByTheBudgetAndTenTiles(int mineral, int tiles)
    {
        GameSimulation sim = MinerFarFromHome(out OpponentAi ai, out Unit builder);
        OpponentAi.View v = ai.Look(sim);
        v.Mineral = mineral;

        Assert.Equal(tiles > 0, ai.Placement.TryLayRoad(sim, v, builder));

        List<BuildRoadCommand> roads = Pending<BuildRoadCommand>(sim);
        // The stretch may be split over several commands, so their tiles are added up.
        Assert.Equal(tiles, roads.Sum(r => r.Tiles!.Length));
        Assert.All(roads, r => Assert.Equal("road_worn", r.RoadId));
        Assert.Equal(mineral - tiles, v.Mineral);
    }

    [Fact]
    public void ClaimedRoadTilesAreSkippedUntilABetterRoadOrTheNextEpochComes()
    {
        GameSimulation sim = MinerFarFromHome(out OpponentAi ai, out Unit builder);
        // One tick short of 3600, where the test expects a new claim epoch.
        sim.RestoreClock(3599);
        OpponentAi.View v = ai.Look(sim);

        Assert.True(ai.Placement.TryLayRoad(sim, v, builder));
        // The tiles of the first stretch are claimed by now, so this call has to go on with
        // others.
        Assert.True(ai.Placement.TryLayRoad(sim, v, builder));
        List<BuildRoadCommand> two = Pending<BuildRoadCommand>(sim);
        Assert.Empty(two[0].Tiles!.Intersect(two[1].Tiles!));

        sim.Players[1].CompleteResearch(sim.Data.Research.Get("res_roads"));
        Assert.True(ai.Placement.TryLayRoad(sim, v, builder));
        // Nothing empties the queue between the calls, so the third stretch is the command at
        // index 2.
        BuildRoadCommand asphalt = Pending<BuildRoadCommand>(sim)[2];
        Assert.Equal("road_asphalt", asphalt.RoadId);
        // A better road may go over tiles claimed for a worse one, so the asphalt starts again
        // with the first stretch.
        Assert.Equal(two[0].Tiles, asphalt.Tiles);

        sim.Players[1].CompleteResearch(sim.Data.Research.Get("res_roads_tar"));
        sim.RestoreClock(3600);
        // Plants a claim away from the supply line as a marker: if it is gone after the next call,
        // the old claims were dropped at the change of epoch.
        ai.Placement.ClaimRoad(new TileCoord(0, 0), 3);
        Assert.True(ai.Placement.TryLayRoad(sim, v, builder));
        Assert.Equal(2, ai.Placement.RoadClaimEpoch);
        Assert.DoesNotContain(new TileCoord(0, 0), ai.Placement.RoadsClaimed.Keys);
    }

    [Fact]
    public void WithoutAKnownEnemyBaseTheEnemyIsGuessedOppositeThroughTheCentre()
    {
        GameSimulation sim = Blank(64);
        Spawn(sim, "tpl_builder", 1, 10, 50);
        Settle(sim);
        var ai = new OpponentAi(1, AiDifficulty.Normal);

        // The guess mirrors the rival's own place on a map of 64 tiles: 63 - 10 = 53 and 63 - 50 =
        // 13.
        Assert.Equal([new TileCoord(53, 13)], ai.Placement.EnemyGuess(sim, ai.Look(sim)));

        ai.AddEnemyBase(new TileCoord(40, 40));
        ai.AddEnemyBase(new TileCoord(20, 8));
        // Known enemy bases replace the guess and come back in the order they were added.
        Assert.Equal([new TileCoord(40, 40), new TileCoord(20, 8)], ai.Placement.EnemyGuess(sim, ai.Look(sim)));
    }

    // A command post, an idle builder, and a miner ordered to a rock 15 tiles out: one long supply line.
    private static GameSimulation MinerFarFromHome(out OpponentAi ai, out Unit builder)
    {
        GameSimulation sim = Blank();
        Place(sim, "command_center", 1, 4, 4);
        Scenery rock = Scenery(sim, "rock_mineral", 20, 5);
        Unit miner = Spawn(sim, "tpl_miner", 1, 9, 9);
        builder = Spawn(sim, "tpl_builder", 1, 9, 11);
        Settle(sim);
        var mine = new MineCommand { UnitIds = [miner.Id], TargetId = rock.Id, PlayerId = 1 };
        // Carrying the order out directly gives the miner its rock without queueing a command or
        // advancing the clock.
        mine.Execute(sim);
        ai = new OpponentAi(1, AiDifficulty.Normal);
        return sim;
    }
}
