using Rts.Simulation.AI;
using Rts.Simulation.Data;
using Rts.Simulation.Economy;
using Rts.Simulation.Entities;
using Rts.Simulation.Orders;
using Rts.Simulation.Tests.TestSupport;
using Rts.Simulation.Wildlife;
using SimCore;
using static Rts.Simulation.Tests.TestSupport.AiTestWorld;

namespace Rts.Simulation.Tests.AI;

/// <summary>
/// Miners that know no rock go and look for one on their own side of the map, and keep away for a while from rocks
/// where miners were lost.
/// </summary>
public class OpponentAiExploringTests
{
    private const int Rival = 1;

    // The rival's command post in the top left corner of a map nobody has explored; its one miner beside it and the
    // only rock far out of sight to the east: the stall of a planet whose deposits lie scattered.
    [Fact]
    public void ARivalWhoseOnlyRockLiesOutOfSightFindsItAndDigs()
    {
        GameSimulation sim = Blank(64, seesAll: false);
        Place(sim, "command_center", Rival, 4, 4);
        Scenery rock = Scenery(sim, "rock_mineral", 40, 6);
        Spawn(sim, "tpl_miner", Rival, 9, 9);
        AddRival(sim, Rival, AiDifficulty.Hard);
        sim.CompleteSetup();

        List<SimEvent> events = Run(sim, 3000);

        Assert.True(sim.Visibility.IsExplored(Rival, rock.Origin), "the rock was never found");
        Assert.Contains(events, e => e.Type == SimEventType.ResourceDelivered && e.PlayerId == Rival);
    }

    [Fact]
    public void OnlyOneIdleMinerGoesExploringAndTheOthersWaitForWhatItFinds()
    {
        GameSimulation sim = Blank(64, seesAll: false);
        Place(sim, "command_center", Rival, 4, 4);
        for (int i = 0; i < 3; i++)
            Spawn(sim, "tpl_miner", Rival, 9 + i, 9);
        Settle(sim);
        var ai = new OpponentAi(Rival, AiDifficulty.Hard);

        ai.Miners.UseMiners(sim, ai.Look(sim));

        MoveUnitsCommand move = Assert.Single(Pending<MoveUnitsCommand>(sim));
        Assert.NotNull(move.UnitIds);
        Assert.Equal([ai.Miners.ExplorerId], move.UnitIds);
        Assert.True(Borders(sim, TileCoord.FromWorld(move.Target)), "the miner was not sent to the edge of the unexplored ground");

        // The next think, with the explorer on its way, sends nobody else.
        Run(sim, 2);
        Assert.Equal(OrderType.Move, Assert.Single(SetupTestWorld.UnitsOf(sim, Rival), u => u.OrderQueue.Count > 0).OrderQueue[0].Type);
        ai.ClearOrderedThisThink();
        ai.Miners.UseMiners(sim, ai.Look(sim));
        Assert.Empty(Pending<MoveUnitsCommand>(sim));
    }

    // A miner halfway between its base in the west and a known enemy command post in the east: the nearest
    // unexplored ground lies east of it, on the enemy's side, so it is sent elsewhere; far from its base, nowhere.
    [Fact]
    public void ExplorersKeepToTheirOwnSideOfTheMapAndNearTheirBase()
    {
        GameSimulation sim = Blank(128, seesAll: false);
        Spawn(sim, "tpl_miner", Rival, 30, 32);
        Spawn(sim, "tpl_miner", Rival, 100, 100);
        Settle(sim);
        var ai = new OpponentAi(Rival, AiDifficulty.Hard);
        var enemy = new TileCoord(58, 32);
        ai.AddEnemyBase(enemy);
        WorldPos home = new TileCoord(4, 32).Center;

        TileCoord tile = Assert.NotNull(ai.Miners.NearestUnexploredFrontier(sim, home, new TileCoord(30, 32), 0));

        Assert.True(Borders(sim, tile), $"{tile} does not border unexplored ground");
        Assert.True(tile.Center.DistanceSquaredTo(home) < tile.Center.DistanceSquaredTo(enemy.Center), $"{tile} lies on the enemy's side");
        Assert.Null(ai.Miners.NearestUnexploredFrontier(sim, home, new TileCoord(100, 100), 0));
    }

    // Two rocks beyond the base's defences, the nearer one first; a miner is lost on its way there.
    [Fact]
    public void AfterAMinerIsLostOnTheWayToARockTheNextIsSentToAnotherForAWhile()
    {
        GameSimulation sim = Blank(64);
        Place(sim, "command_center", Rival, 4, 4);
        Scenery near = Scenery(sim, "rock_mineral", 20, 6);
        Scenery far = Scenery(sim, "rock_mineral", 30, 20);
        Unit first = Spawn(sim, "tpl_miner", Rival, 9, 9);
        Settle(sim);
        var ai = new OpponentAi(Rival, AiDifficulty.Hard);
        Assert.Equal(near.Id, Think(sim, ai)[first.Id]);
        first.Orders.Add(Order.Mine(near.Id));
        ai.Miners.UseMiners(sim, ai.Look(sim));

        sim.DestroyEntity(first);
        Unit second = Spawn(sim, "tpl_miner", Rival, 9, 9);
        sim.Tick();

        Assert.Equal(far.Id, Think(sim, ai)[second.Id]);
        Assert.Equal(near.Position, Assert.Single(ai.Miners.MinerLosses).At);

        // Once the loss is old enough, the nearer rock is dug again.
        ai.Miners.SetMinerLossTick(0, sim.CurrentTick - MinerModule.MinerLossTicks);
        Assert.Equal(near.Id, Think(sim, ai)[second.Id]);
    }

    // A miner sent to a far rock is hit on the way, flees and falls by a nest halfway out; the next one is not sent
    // to the rock beside that nest but to one well clear of it.
    [Fact]
    public void AMinerLostFleetingFromANestMarksWhereItFellAsWellAsItsRock()
    {
        GameSimulation sim = Blank(64);
        Place(sim, "command_center", Rival, 4, 4);
        Scenery far = Scenery(sim, "rock_mineral", 40, 6);
        Scenery byNest = Scenery(sim, "rock_mineral", 28, 8);
        Scenery clear = Scenery(sim, "rock_mineral", 5, 34);
        Unit first = Spawn(sim, "tpl_miner", Rival, 9, 9);
        Settle(sim);
        var ai = new OpponentAi(Rival, AiDifficulty.Hard);
        first.Orders.Add(Order.Mine(far.Id));
        Think(sim, ai);
        WorldPos fell = new TileCoord(26, 7).Center;
        first.Position = fell;
        first.Orders.Clear();
        first.Orders.Add(Order.Move(new TileCoord(6, 6).Center));
        Think(sim, ai);

        sim.DestroyEntity(first);
        Unit second = Spawn(sim, "tpl_miner", Rival, 9, 9);
        sim.Tick();

        Assert.Equal(clear.Id, Think(sim, ai)[second.Id]);
        Assert.Equal([far.Position, fell], ai.Miners.MinerLosses.Select(l => l.At));
        Assert.True(byNest.Position.DistanceTo(fell) < OpponentAi.GuardedRockTiles * 256);
    }

    // A miner sent to a far rock is shot at on the way and runs for home alive. Sent back the same way it would be
    // shot at again, and again, digging nothing: its rock and the place it was hit are marked as a lost miner's
    // would be, and once home it is sent to a rock well clear of both. A miner hit at home marks nothing.
    [Theory]
    [InlineData(24, true)]
    [InlineData(10, false)]
    public void AMinerShotAtOnItsWayMarksItsRockAndWhereItWasHit(int hitX, bool marked)
    {
        GameSimulation sim = Blank(64);
        Place(sim, "command_center", Rival, 4, 4);
        Scenery far = Scenery(sim, "rock_mineral", 30, 6);
        Scenery clear = Scenery(sim, "rock_mineral", 5, 34);
        Unit miner = Spawn(sim, "tpl_miner", Rival, 9, 9);
        Settle(sim);
        var ai = new OpponentAi(Rival, AiDifficulty.Hard);
        miner.Orders.Add(Order.Mine(far.Id));
        Think(sim, ai);
        WorldPos hit = new TileCoord(hitX, 7).Center;
        miner.Position = hit;
        sim.ApplyDamage(miner, 1, WildlifeOwner.Id);
        miner.Orders.Clear();
        miner.Orders.Add(Order.Move(new TileCoord(6, 6).Center));
        Think(sim, ai);

        Assert.Equal(marked ? [far.Position, hit] : [], ai.Miners.MinerLosses.Select(l => l.At));
        miner.Orders.Clear();
        miner.Position = new TileCoord(9, 9).Center;
        Assert.Equal(marked ? clear.Id : far.Id, Think(sim, ai)[miner.Id]);
    }

    // Water splits the map but for a ford at rows 30 to 33; the nearer rock lies beyond it. A miner lost lately in
    // the ford cuts that rock off: the next miner is sent to the farther one on the base's side, and to the nearer
    // one again when the loss lies elsewhere.
    [Theory]
    [InlineData(24, 31, false)]
    [InlineData(12, 20, true)]
    public void ARockBeyondAPlaceWhereAMinerFellLatelyIsLeftAlone(int lostX, int lostY, bool nearer)
    {
        GameSimulation sim = Blank(64, moreTerrain: "water");
        TerrainTypeDef water = sim.Data.TerrainTypes.Get("water");
        for (int y = 0; y < 64; y++)
        {
            if (y is < 30 or > 33)
                sim.Map.SetTerrain(new TileCoord(24, y), water);
        }

        Place(sim, "command_center", Rival, 4, 4);
        Scenery beyond = Scenery(sim, "rock_mineral", 30, 30);
        Scenery behind = Scenery(sim, "rock_mineral", 4, 48);
        Unit miner = Spawn(sim, "tpl_miner", Rival, 9, 9);
        Settle(sim);
        var ai = new OpponentAi(Rival, AiDifficulty.Hard);
        ai.Miners.AddMinerLoss(new TileCoord(lostX, lostY).Center, sim.CurrentTick);

        Assert.Equal(nearer ? beyond.Id : behind.Id, Think(sim, ai)[miner.Id]);
    }

    // Idle miners and no rock known, while the last loads still bring in a trickle: one of them goes exploring all the
    // same, and once everything near the base is explored, farther afield.
    [Theory]
    [InlineData(0, 0)]
    [InlineData(4, 0)]
    [InlineData(4, 60)]
    public void IdleMinersWithNoRockExploreWhateverTheTrickleOfIncome(int income, int exploredAround)
    {
        GameSimulation sim = Blank(128, seesAll: false);
        Place(sim, "command_center", Rival, 4, 4);
        for (int i = 0; i < 2; i++)
            Spawn(sim, "tpl_miner", Rival, 9 + i, 9);
        Settle(sim);
        bool[] explored = sim.Visibility.Fog.CopyExplored(Rival);
        for (int y = 0; y < exploredAround; y++)
        {
            for (int x = 0; x < exploredAround; x++)
                explored[y * 128 + x] = true;
        }

        sim.Visibility.Fog.RestoreExplored(Rival, explored);

        sim.Players[Rival].MineralIncomePerMinute = income;
        var ai = new OpponentAi(Rival, AiDifficulty.Hard);

        ai.Miners.UseMiners(sim, ai.Look(sim));

        MoveUnitsCommand move = Assert.Single(Pending<MoveUnitsCommand>(sim));
        Assert.Equal([ai.Miners.ExplorerId], move.UnitIds!);
        Assert.True(Borders(sim, TileCoord.FromWorld(move.Target)), "the miner was not sent to the edge of the unexplored ground");
    }

    // Every rock left lies by a place where a miner was lost lately and nothing is left to explore: the miner takes
    // the nearest of them as its last resort rather than stand idle until the mark fades.
    [Fact]
    public void WithNothingLeftToExploreAMinerTakesARockByALossAsItsLastResort()
    {
        GameSimulation sim = Blank(64);
        Place(sim, "command_center", Rival, 4, 4);
        Scenery marked = Scenery(sim, "rock_mineral", 30, 30);
        Scenery farther = Scenery(sim, "rock_mineral", 50, 50);
        Unit miner = Spawn(sim, "tpl_miner", Rival, 9, 9);
        Settle(sim);
        var ai = new OpponentAi(Rival, AiDifficulty.Hard);
        ai.Miners.AddMinerLoss(marked.Position, sim.CurrentTick);
        ai.Miners.AddMinerLoss(farther.Position, sim.CurrentTick);

        Assert.Equal(marked.Id, Think(sim, ai)[miner.Id]);
        Assert.Empty(Pending<MoveUnitsCommand>(sim));
    }

    // Water round the command post but for a pocket and a causeway out east, a miner lost lately on the causeway and
    // no rock known anywhere: every way to unexplored ground passes the mark, so one miner goes to look past it
    // rather than every miner standing idle until the mark fades.
    [Fact]
    public void WithNoRockKnownAndEveryWayOutPastALossOneMinerGoesToLookPastIt()
    {
        GameSimulation sim = Blank(48, seesAll: false, moreTerrain: "water");
        TerrainTypeDef water = sim.Data.TerrainTypes.Get("water");
        for (int y = 0; y < 17; y++)
        {
            for (int x = 0; x < 22; x++)
            {
                bool pocket = x is >= 2 and <= 8 && y is >= 2 and <= 8;
                bool causeway = x > 8 && y is >= 5 and <= 7;
                if (!pocket && !causeway)
                    sim.Map.SetTerrain(new TileCoord(x, y), water);
            }
        }

        Place(sim, "command_center", Rival, 4, 4);
        Spawn(sim, "tpl_miner", Rival, 3, 8);
        Spawn(sim, "tpl_miner", Rival, 8, 8);
        Settle(sim);
        var ai = new OpponentAi(Rival, AiDifficulty.Hard);
        ai.Miners.AddMinerLoss(new TileCoord(14, 6).Center, sim.CurrentTick);

        ai.Miners.UseMiners(sim, ai.Look(sim));

        MoveUnitsCommand move = Assert.Single(Pending<MoveUnitsCommand>(sim));
        Assert.Equal([ai.Miners.ExplorerId], move.UnitIds!);
        Assert.True(Borders(sim, TileCoord.FromWorld(move.Target)), "the miner was not sent to the edge of the unexplored ground");
    }

    [Fact]
    public void AMinerLostInsideTheBaseDefencesMarksNothing()
    {
        GameSimulation sim = Blank(64);
        Place(sim, "command_center", Rival, 4, 4);
        Scenery(sim, "rock_mineral", 12, 6);
        Unit miner = Spawn(sim, "tpl_miner", Rival, 9, 9);
        Settle(sim);
        var ai = new OpponentAi(Rival, AiDifficulty.Hard);
        ai.Miners.UseMiners(sim, ai.Look(sim));

        sim.DestroyEntity(miner);
        sim.Tick();
        ai.Miners.UseMiners(sim, ai.Look(sim));

        Assert.Empty(ai.Miners.MinerLosses);
        Assert.Empty(ai.Miners.MinersSeen);
    }

    // The explored tile has an unexplored neighbour.
    private static bool Borders(GameSimulation sim, TileCoord tile) =>
        sim.Visibility.IsExplored(Rival, tile) &&
        new[] { (1, 0), (-1, 0), (0, 1), (0, -1) }.Any(d => !sim.Visibility.IsExplored(Rival, new TileCoord(tile.X + d.Item1, tile.Y + d.Item2)));

    // One miners' phase of the rival: the rock each miner is ordered to, by miner.
    private static Dictionary<int, int> Think(GameSimulation sim, OpponentAi ai)
    {
        sim.Commands.TakeForTick(sim.CurrentTick + 1, new List<SimCore.SimCommand<GameSimulation>>());
        ai.ClearOrderedThisThink();
        ai.Miners.UseMiners(sim, ai.Look(sim));
        return Pending<MineCommand>(sim).ToDictionary(c => c.UnitIds![0], c => c.TargetId);
    }
}
