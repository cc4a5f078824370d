/*
 * Checks how the gold of a map is remembered between visits, along with finished objectives and
 * beaten rivals. Most gold tests lay out scenery by hand, make a record with MapRecord.Create, and
 * then either apply it to a fresh copy of the map or update it from a simulation. Deposits are
 * matched by tile, so position and not list index ties a record to a map. Amounts are whole
 * numbers that depend on the record's gold percent, which is why rescaling rounds down.
 */
using Rts.Simulation.Data;
using Rts.Simulation.Entities;
using Rts.Simulation.Map;
using Rts.Simulation.Save;
using Rts.Simulation.Tests.TestSupport;
using SimCore;

namespace Rts.Simulation.Tests.Save;

/// <summary>A map record: made from a generated map, rescaled, put back into a map and updated from a mission.</summary>
public class MapRecordTests
{
    private static SceneryDef Def(string id) => AssetsCoreData.Data.Scenery.Get(id);

    [Fact]
    public void ARecordListsEveryGoldRockAndVeinOfTheMapInOrderWithItsAmount()
    {
        // The mineral rock and the tree must not appear in the record, which leaves 90 + 1000 =
        // 1090 gold.
        GeneratedMap map = Hand(("rock_mineral", 1, 1, 200), ("rock_gold", 2, 2, 90), ("tree", 3, 3, 0), ("gold_vein", 5, 6, 1000));

        MapRecord record = MapRecord.Create(3, map, 120);

        Assert.Equal(DifficultyLevel.Experienced, record.Difficulty);
        Assert.Equal(120, record.GoldPercent);
        Assert.Equal([(2, 2, 90), (5, 6, 1000)], record.Gold!.Select(g => (g!.X, g.Y, g.Left)));
        Assert.Equal(1090, record.GoldGenerated);
        Assert.Equal(1090, record.GoldLeft);
        Assert.Equal(0, record.GoldRemoved);
    }

    [Fact]
    public void AGoldPlacementAtTheDefinitionsMaximumIsRecordedWithThatAmount()
    {
        // An amount of -1 stands for the maximum in the definition, 1400 for this vein. The record
        // holds the real number, while the placement still says -1 after ApplyTo because nothing
        // has been mined.
        GeneratedMap map = Hand(("gold_vein", 5, 6, -1));

        MapRecord record = MapRecord.Create(0, map, 100);
        record.ApplyTo(map);

        Assert.Equal(1400, record.GoldGenerated);
        Assert.Equal(-1, Assert.Single(map.Scenery).Amount);
    }

    [Fact]
    public void AReturnVisitPlacesTheGoldLeftAndLeavesOutMinedOutDeposits()
    {
        MapRecord record = MapRecord.Create(0, Hand(("rock_gold", 2, 2, 1000), ("gold_vein", 5, 5, 900), ("rock_mineral", 8, 8, 200)), 100);
        record.Gold![0]!.Left = 700;
        record.Gold[1]!.Left = 0;
        // The same map as generated again, plus a gold rock at (9, 9) that the record doesn't know
        // and that must therefore keep its 80.
        GeneratedMap again = Hand(("rock_gold", 2, 2, 1000), ("gold_vein", 5, 5, 900), ("rock_mineral", 8, 8, 200), ("rock_gold", 9, 9, 80));

        record.ApplyTo(again);

        Assert.Equal([("rock_gold", 2, 1000 - 300), ("rock_mineral", 8, 200), ("rock_gold", 9, 80)],
            again.Scenery.Select(p => (p.Def.Id, p.Tile.X, p.Amount)));
        // What was removed is the generated amount less what is left: 300 from the rock and all
        // 900 from the vein.
        Assert.Equal(300 + 900, record.GoldRemoved);
    }

    [Fact]
    public void TheLastDepositRecordedOnATileDecides()
    {
        // Two entries share one tile with a null between them. The null is skipped, and the later
        // 50 wins over the 0 that would have taken the rock off the map.
        var record = new MapRecord { Gold = [new() { X = 2, Y = 2, Left = 0 }, null, new() { X = 2, Y = 2, Left = 50 }] };
        GeneratedMap map = Hand(("rock_gold", 2, 2, 90));

        record.ApplyTo(map);

        Assert.Equal(50, Assert.Single(map.Scenery).Amount);
    }

    /// <summary>
    /// Amounts become amount * to / from, rounded down: 701 * 150 / 100 gives 1051, and 1051 * 100
    /// / 150 gives 700, so a trip up and back can lose one. From 0 %, 10 * 200 / 1 gives 2000.
    /// </summary>
    [Theory]
    [InlineData(100, 150, 701, 1051, 2000, 3000)]
    [InlineData(150, 100, 1051, 700, 3000, 2000)]
    [InlineData(100, 100, 701, 701, 2000, 2000)] // the same percent
    [InlineData(100, 0, 701, 701, 2000, 2000)] // no percent
    [InlineData(100, -20, 701, 701, 2000, 2000)]
    [InlineData(0, 200, 10, 2000, 5, 1000)] // a record at 0 % counts as 1 %
    public void RescalingReExpressesEveryAmountAtTheNewPercent(int from, int to, int left, int leftAfter, long generated, long generatedAfter)
    {
        var record = new MapRecord { GoldPercent = from, GoldGenerated = generated, Gold = [new() { Left = left }] };

        record.Rescale(to);

        Assert.Equal(leftAfter, record.Gold![0]!.Left);
        Assert.Equal(generatedAfter, record.GoldGenerated);
        // The percent is replaced only when the amounts were rescaled; a target of zero or less,
        // or an equal one, leaves the record as it was.
        Assert.Equal(to > 0 && to != Math.Max(1, from) ? to : from, record.GoldPercent);
    }

    [Theory]
    [InlineData(100, 150, 1051)]
    [InlineData(0, 150, 701 * 150)]
    [InlineData(150, 100, 467)]
    public void GoldLeftAtAnotherPercentScalesTheGoldLeft(int recordPercent, int percent, long expected)
    {
        // The negative entry counts as nothing, so the sum is 701. It is summed before scaling:
        // 701 * 100 / 150 gives 467, whereas scaling 700 and 1 separately would round down to 466
        // + 0.
        var record = new MapRecord { GoldPercent = recordPercent, Gold = [new() { Left = 700 }, new() { Left = 1 }, new() { Left = -5 }] };

        Assert.Equal(expected, record.GoldLeftAt(percent));
    }

    [Fact]
    public void AnUpdateKeepsWhatTheLiveMapHoldsOnAMirroredMapAtTheUnmirroredTile()
    {
        GeneratedMap map = Hand(("rock_gold", 2, 3, 90), ("gold_vein", 10, 4, 1000), ("rock_gold", 12, 12, 60), ("rock_gold", 14, 1, 70));
        MapRecord record = MapRecord.Create(0, map, 100);
        // The record was made before the mirroring and holds the unmirrored tiles, so Update has
        // to turn the position of each live deposit back before it can match them.
        map.MirrorX();
        GameSimulation sim = GameSimulation.Create(AssetsCoreData.Data, map, 2, 1);
        // The list is taken before anything is destroyed, so its indices keep matching the order
        // in which Hand placed the deposits.
        var deposits = sim.Entities.All.OfType<Scenery>().ToList();
        deposits[1].Amount = 40; // mined down
        sim.DestroyEntity(deposits[2]); // mined out
        deposits[3].Amount = 500; // more than recorded: gold never grows back

        record.Update(sim);

        Assert.Equal([(2, 3, 90), (10, 4, 40), (12, 12, 0), (14, 1, 70)], record.Gold!.Select(g => (g!.X, g.Y, g.Left)));
    }

    [Fact]
    public void CompletedObjectivesAndDefeatedRivalsAreListedOnceHoweverOftenTheProfileIsSaved()
    {
        GameSimulation sim = ProfileTestWorld.NewMission();
        sim.Objectives.Choose(sim, 0, 2, 12345, 100);
        MissionObjective first = sim.Objectives.All[0];
        // Starts with every list null, as a record may be loaded. Update fills in the two result
        // lists even when there is nothing to add, but leaves missing gold null.
        var record = new MapRecord { ObjectivesDone = null, RivalsDefeated = null, Gold = null };

        record.Update(sim);
        Assert.Empty(record.ObjectivesDone!);
        Assert.Empty(record.RivalsDefeated!);

        first.Completed = true;
        sim.Players[1].IsDefeated = true;
        // The second update meets the same finished objective and beaten rival again and must not
        // add them twice.
        record.Update(sim);
        record.Update(sim);

        Assert.Equal([first.Key], record.ObjectivesDone!);
        Assert.Equal([1], record.RivalsDefeated!);
        Assert.Null(record.Gold);
    }

    [Fact]
    public void ObjectivesDoneBeforeStayListedAndARivalThatLeftIsNotRecorded()
    {
        GameSimulation sim = ProfileTestWorld.NewMission();
        sim.Objectives.Choose(sim, 0, 2, 12345, 100);
        string key = sim.Objectives.All[1].Key;
        // The objective counts as done from an earlier visit, so its key is in the record already
        // and must stay there exactly once.
        MissionObjectives.MarkDoneBefore(sim.Objectives.All, [key]);
        sim.Players[1].HasLeft = true;
        var record = new MapRecord { ObjectivesDone = [key] };

        record.Update(sim);

        Assert.Equal([key], record.ObjectivesDone);
        Assert.Empty(record.RivalsDefeated!);
    }

    [Fact]
    public void WithoutALocalPlayerNoRivalIsRecorded()
    {
        // Choose, which the tests above call for player 0, is left out here, so there is no local
        // player whose rival the defeated player 1 could be.
        GameSimulation sim = ProfileTestWorld.NewMission();
        sim.Players[1].IsDefeated = true;
        var record = new MapRecord();

        record.Update(sim);

        Assert.Empty(record.RivalsDefeated!);
    }

    [Theory]
    [InlineData("rock_gold", true)]
    [InlineData("gold_vein", true)]
    [InlineData("rock_mineral", false)]
    [InlineData("mineral_vein", false)]
    [InlineData("ooze_pool", false)]
    public void GoldDepositsAreTheRocksAndVeinsThatYieldGold(string id, bool gold)
    {
        Assert.Equal(gold, MapRecord.IsGold(Def(id)));
    }

    // A grass map with the listed scenery placements, in order.
    private static GeneratedMap Hand(params (string Id, int X, int Y, int Amount)[] scenery)
    {
        GeneratedMap map = SetupTestWorld.NewMap(20, 20, [new TileCoord(17, 17)]);
        // Placements keep the order of the arguments, which the tests rely on when they index
        // Gold, map.Scenery or the live deposits.
        foreach (var (id, x, y, amount) in scenery)
            map.Scenery.Add(new SceneryPlacement(Def(id), new TileCoord(x, y), amount, 100));
        return map;
    }
}
