using Rts.Simulation.AI;
using Rts.Simulation.Commands;
using Rts.Simulation.Data;
using Rts.Simulation.Economy;
using Rts.Simulation.Entities;
using Rts.Simulation.Orders;
using Rts.Simulation.Wildlife;
using Rts.Simulation.Tests.TestSupport;
using SimCore;
using static Rts.Simulation.Tests.TestSupport.AiTestWorld;

namespace Rts.Simulation.Tests.AI;

public class OpponentAiBuildOrderTests
{
    [Fact]
    public void WithoutAFactoryExactlyOneBuilderIsSentToBuildOneTakenOffItsRoadIfNeedBe()
    {
        GameSimulation sim = Blank();
        Place(sim, "command_center", 1, 4, 4);
        Unit roadWorker = Spawn(sim, "tpl_builder", 1, 10, 10);
        Spawn(sim, "tpl_builder", 1, 11, 12);
        Spawn(sim, "tpl_builder", 1, 12, 10);
        Settle(sim);
        Execute(sim, new BuildRoadCommand { UnitIds = [roadWorker.Id], RoadId = "road_worn", Tiles = [new(20, 20), new(21, 20)] });
        OpponentAi ai = new(1, AiDifficulty.Hard);

        BuildStructureCommand factory = Assert.Single(Builds(sim, ai), b => b.StructureId == "factory");

        Assert.Equal([roadWorker.Id], factory.UnitIds!);
        Assert.True(ai.OrderedThisThink(roadWorker.Id));
    }

    // A builder at its road tile waits there until its owner can pay the tile. A rival that spent its last mineral
    // meanwhile, with no income, would leave it standing for good: it is given a repair instead, or taken off the
    // road. One that can pay, or is still on its way to the road, is left to it.
    [Theory]
    [InlineData(0, 21, true, "repair")]
    [InlineData(0, 21, false, "stop")]
    [InlineData(500, 21, true, "road")]
    [InlineData(0, 30, false, "road")]
    public void ABuilderWaitingAtARoadTileTheRivalCantPayIsPutToOtherWork(int mineral, int roadY, bool damaged,
        string expected)
    {
        GameSimulation sim = Blank(mineral: mineral);
        Place(sim, "command_center", 1, 4, 4);
        Place(sim, "factory", 1, 10, 4);
        Structure tower = Place(sim, "guard_tower", 1, 30, 4);
        Unit builder = Spawn(sim, "tpl_builder", 1, 20, 20);
        Settle(sim);
        if (damaged)
            tower.Health = tower.MaxHealth / 2;
        Execute(sim, new BuildRoadCommand { UnitIds = [builder.Id], RoadId = "road_worn", Tiles = [new(20, roadY), new(21, roadY)] });
        Run(sim, 3);
        var ai = new OpponentAi(1, AiDifficulty.Hard);

        ai.BuildOrder.UseBuilders(sim, ai.Look(sim));
        Run(sim, 2);

        string now = builder.OrderQueue.Count == 0 ? "stop" : builder.OrderQueue[0].Type switch
        {
            OrderType.Build when builder.OrderQueue[0].TargetId == tower.Id => "repair",
            OrderType.BuildRoad => "road",
            OrderType other => other.ToString(),
        };
        Assert.Equal(expected, now);
    }

    // Cramped ground: water everywhere within 13 tiles of the command post but for a strip of two tiles round it,
    // room enough for a lab or a plant but not for a factory, and a causeway three tiles wide out to open ground.
    // The factory is put where it fits, further out, where the builder can drive to it; without the causeway the
    // ground further out is cut off, and no factory is put where its builder would stand idle beside the water.
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void AFactoryThatFindsNoRoomNearTheCommandPostIsPutFurtherOutWhereItsBuilderCanDrive(bool causeway)
    {
        GameSimulation sim = WaterBut(17, 17, (x, y) => (x is >= 2 and <= 8 && y is >= 2 and <= 8) || (causeway && x > 8 && y is >= 5 and <= 7));
        Place(sim, "command_center", 1, 4, 4);
        Spawn(sim, "tpl_builder", 1, 8, 8);
        Settle(sim);
        OpponentAi ai = new(1, AiDifficulty.Hard);

        List<BuildStructureCommand> factories = Builds(sim, ai).Where(b => b.StructureId == "factory").ToList();

        if (!causeway)
        {
            Assert.Empty(factories);
            return;
        }

        BuildStructureCommand factory = Assert.Single(factories);
        Assert.True(Math.Max(factory.Origin.X, factory.Origin.Y) >= 17, $"{factory.Origin} is on the water");
        Assert.True(factory.Origin.X <= 5 + PlacementModule.WideSiteSearchTiles && factory.Origin.Y <= 5 + PlacementModule.WideSiteSearchTiles);
    }

    // A pocket walled by water, the command post in its middle with four tiles of land on every side and a causeway
    // east to open ground: no site in the pocket has open ground all round, but one in a corner against the water
    // has two open sides. The factory goes up there, at home, not out past the causeway where no one guards it.
    [Fact]
    public void AFactoryGoesUpAgainstTheWaterAtHomeBeforeItIsSentOutPastTheCauseway()
    {
        GameSimulation sim = WaterBut(26, 21, (x, y) => (x is >= 2 and <= 12 && y is >= 2 and <= 12) || (x > 12 && y is >= 6 and <= 8));
        Place(sim, "command_center", 1, 6, 6);
        Spawn(sim, "tpl_builder", 1, 11, 11);
        Settle(sim);

        BuildStructureCommand factory = Assert.Single(Builds(sim, new OpponentAi(1, AiDifficulty.Hard)),
            b => b.StructureId == "factory");

        Assert.True(factory.Origin.X is >= 2 and <= 10 && factory.Origin.Y is >= 2 and <= 10,
            $"{factory.Origin} is out of the pocket");
    }

    // A pocket too small for a factory, its only way out a neck three tiles tall that opens onto a strip four tiles
    // tall, too narrow for open ground all round a factory. A factory just past the neck has the water on one side
    // only, yet its corners by the neck are water too: the neck would open onto the factory's side alone and the base
    // be cut off from everything beyond. The factory goes up where the way out stays open.
    [Fact]
    public void AFactoryPastTheNeckOutOfThePocketLeavesTheWayOut()
    {
        GameSimulation sim = WaterBut(22, 17, (x, y) => (x is >= 2 and <= 8 && y is >= 2 and <= 8) ||
                                                        (x == 9 && y is >= 4 and <= 6) || (x >= 10 && y is >= 3 and <= 6));
        Place(sim, "command_center", 1, 4, 4);
        Spawn(sim, "tpl_builder", 1, 8, 8);
        Settle(sim);

        Assert.Single(Builds(sim, new OpponentAi(1, AiDifficulty.Hard)), b => b.StructureId == "factory");
        Run(sim, 2);

        Assert.Single(SetupTestWorld.StructuresOf(sim, 1), s => s.Def.Id == "factory");
        Assert.True(sim.Pathfinder.Core.Connected(new TileCoord(3, 8), new TileCoord(30, 30), 0), "the pocket is cut off");
    }

    // Without a factory nothing lost can be replaced: the factory's price is kept from every other building until
    // one is ordered, so a lab affordable on its own waits; with a factory the lab goes up.
    [Theory]
    [InlineData(false, 200, new string[0])]
    [InlineData(false, 260, new[] { "factory" })]
    [InlineData(true, 200, new[] { "research_lab" })]
    public void WithoutAFactoryItsPriceIsKeptFromEveryOtherBuilding(bool factory, int mineral, string[] built)
    {
        GameSimulation sim = Blank(mineral: mineral);
        Place(sim, "command_center", 1, 4, 4);
        if (factory)
            Place(sim, "factory", 1, 10, 4);
        Spawn(sim, "tpl_builder", 1, 10, 12);
        Spawn(sim, "tpl_builder", 1, 12, 12);
        Settle(sim);
        OpponentAi ai = new(1, AiDifficulty.Hard);

        Assert.Equal(built, Builds(sim, ai).Select(b => b.StructureId));
    }

    // Water round the command post but for a pocket and a causeway east to open ground, the open ground to the south
    // nearer as the crow flies but a long way round by the causeway. The factory that finds no room near home is put
    // where its builder gets soonest, out of the causeway, not round the corner to the south.
    [Fact]
    public void AFarFactoryIsPutWhereItsBuilderGetsSoonestNotWhereItLooksNearest()
    {
        GameSimulation sim = CausewayWorld(out _);
        Settle(sim);

        BuildStructureCommand factory = Assert.Single(Builds(sim, new OpponentAi(1, AiDifficulty.Hard)),
            b => b.StructureId == "factory");

        Assert.True(factory.Origin.X >= 22 && factory.Origin.Y < 17, $"{factory.Origin} is round the corner");
    }

    // A factory site lost out beyond the base's defences, or the builder on its way to it, marks the place: the
    // next factory is put well away from it, and a site still standing there is left unfinished and no longer
    // counts, so a new one is put elsewhere.
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ALostFactorySiteOrItsBuilderKeepsTheNextFactoryAwayFromThePlace(bool builderLost)
    {
        GameSimulation sim = CausewayWorld(out Unit builder);
        Spawn(sim, "tpl_builder", 1, 3, 7);
        Settle(sim);
        var ai = new OpponentAi(1, AiDifficulty.Hard);
        TileCoord first = Assert.Single(Builds(sim, ai), b => b.StructureId == "factory").Origin;
        Run(sim, 2);
        Structure site = SetupTestWorld.StructuresOf(sim, 1).Single(s => s.Def.Id == "factory");
        WorldPos lostAt = site.Position;
        ai.BuildOrder.UseBuilders(sim, ai.Look(sim));

        sim.DestroyEntity(builderLost ? builder : site);
        Run(sim, 1);
        List<BuildStructureCommand> builds = Builds(sim, ai);

        Assert.Equal(lostAt, Assert.Single(ai.BuildOrder.SiteLosses).At);
        TileCoord next = Assert.Single(builds, b => b.StructureId == "factory").Origin;
        var centre = new WorldPos(next.X * 256 + 3 * 128, next.Y * 256 + 3 * 128);
        Assert.True(centre.DistanceTo(lostAt) > BuildOrderModule.SiteLossTiles * 256, $"{next} is by the loss at {first}");
        Assert.DoesNotContain(Pending<ConstructCommand>(sim), c => c.TargetId == site.Id);
    }

    // A builder shot at on its way out to a far factory drops the site and runs for home. That counts as a loss at
    // the site and marks where it was hit: the site is left, and no new one is put out past the place while it is
    // remembered, as the only way out runs by it.
    [Fact]
    public void ABuilderShotAtOnItsWayToAFarSiteIsNotSentThatWayAgain()
    {
        GameSimulation sim = CausewayWorld(out Unit builder);
        Settle(sim);
        var ai = new OpponentAi(1, AiDifficulty.Hard);
        Assert.Single(Builds(sim, ai), b => b.StructureId == "factory");
        Run(sim, 2);
        Structure site = SetupTestWorld.StructuresOf(sim, 1).Single(s => s.Def.Id == "factory");
        ai.BuildOrder.UseBuilders(sim, ai.Look(sim));
        while (builder.Position.X < 19 * 256)
            Run(sim, 1);

        sim.ApplyDamage(builder, 1, WildlifeOwner.Id);
        Run(sim, 2);
        Assert.NotEqual(OrderType.Build, builder.OrderQueue[0].Type);
        WorldPos hitAt = builder.Position;
        ai.BuildOrder.UseBuilders(sim, ai.Look(sim));
        while (builder.OrderQueue.Count > 0)
            Run(sim, 1);
        List<BuildStructureCommand> builds = Builds(sim, ai);

        Assert.Equal(site.Position, Assert.Single(ai.BuildOrder.SiteLosses).At);
        Assert.True(Assert.Single(ai.BuildOrder.BuildersShotAt).At.DistanceTo(hitAt) <= 2 * 256);
        Assert.DoesNotContain(builds, b => b.StructureId == "factory");
        Assert.DoesNotContain(Pending<ConstructCommand>(sim), c => c.TargetId == site.Id);
    }

    // A site lost within the base's defences is a raid on the base, not a nest on the way: nothing is marked and
    // the next builder finishes what is left.
    [Fact]
    public void ASiteLostAtHomeMarksNothing()
    {
        GameSimulation sim = Blank();
        Place(sim, "command_center", 1, 4, 4);
        Place(sim, "factory", 1, 10, 4);
        Structure lab = Place(sim, "research_lab", 1, 16, 4, complete: false);
        Spawn(sim, "tpl_builder", 1, 10, 12);
        Settle(sim);
        var ai = new OpponentAi(1, AiDifficulty.Hard);
        ai.BuildOrder.UseBuilders(sim, ai.Look(sim));

        sim.DestroyEntity(lab);
        Run(sim, 2);
        ai.BuildOrder.UseBuilders(sim, ai.Look(sim));

        Assert.Empty(ai.BuildOrder.SiteLosses);
    }

    [Fact]
    public void AnUnfinishedBuildingDrawsEveryIdleBuilderBeforeAnythingNewIsStarted()
    {
        GameSimulation sim = Blank();
        Place(sim, "command_center", 1, 4, 4);
        Place(sim, "factory", 1, 10, 4);
        Structure site = Place(sim, "research_lab", 1, 16, 4, complete: false);
        Place(sim, "research_lab", 1, 20, 4, complete: false);
        for (int i = 0; i < 3; i++)
            Spawn(sim, "tpl_builder", 1, 10 + 2 * i, 12);
        Settle(sim);
        OpponentAi ai = new(1, AiDifficulty.Hard);

        ai.BuildOrder.UseBuilders(sim, ai.Look(sim));

        List<ConstructCommand> orders = Pending<ConstructCommand>(sim);
        Assert.Equal(3, orders.Count);
        Assert.All(orders, o => Assert.Equal(site.Id, o.TargetId));
        Assert.Empty(Pending<BuildStructureCommand>(sim));
    }

    [Fact]
    public void TwoBuildersOfOnePassAreNeverSentToTheSameSite()
    {
        GameSimulation sim = Blank(mineral: 1480);
        Place(sim, "command_center", 1, 4, 4);
        Place(sim, "factory", 1, 10, 4);
        Place(sim, "research_lab", 1, 16, 4);
        Spawn(sim, "tpl_builder", 1, 10, 12);
        Spawn(sim, "tpl_builder", 1, 11, 12);
        Settle(sim);
        OpponentAi ai = new(1, AiDifficulty.Normal);

        List<BuildStructureCommand> depots = Builds(sim, ai);
        List<SimEvent> events = Run(sim, 2);

        Assert.Equal(["depot", "depot"], depots.Select(d => d.StructureId));
        Assert.DoesNotContain(events, e => e.Type == SimEventType.CommandRejected);
        Assert.Equal(2, SetupTestWorld.StructuresOf(sim, 1).Count(s => s.Def.Id == "depot"));
    }

    [Fact]
    public void ADamagedTowerIsRepairedBeforeADamagedFactory()
    {
        GameSimulation sim = Blank();
        Place(sim, "command_center", 1, 4, 4);
        Structure factory = Place(sim, "factory", 1, 10, 4);
        Structure tower = Place(sim, "guard_tower", 1, 20, 4);
        Spawn(sim, "tpl_builder", 1, 10, 12);
        Settle(sim);
        factory.Health = factory.MaxHealth / 10;
        tower.Health = tower.MaxHealth * 8 / 10;
        OpponentAi ai = new(1, AiDifficulty.Hard);

        ai.BuildOrder.UseBuilders(sim, ai.Look(sim));

        Assert.Equal(tower.Id, Assert.Single(Pending<ConstructCommand>(sim)).TargetId);
    }

    [Theory]
    [InlineData(3, true)]
    [InlineData(4, true)]
    [InlineData(5, false)]
    public void TheCommandPostIsUpgradedOnlyWhenThePopulationIsWithinFourOfTheCap(int free, bool upgrades)
    {
        GameSimulation sim = Blank(mineral: 1000);
        Structure hq = Place(sim, "command_center", 1, 4, 4);
        Settle(sim);
        PlayerState me = sim.Players[1];
        me.GoldMilli = 500_000;
        me.PopulationUsed = me.PopulationCap - free;
        OpponentAi ai = new(1, AiDifficulty.Normal);

        ai.BuildOrder.UpgradeCommandPost(sim, ai.Look(sim));

        List<UpgradeStructureCommand> orders = Pending<UpgradeStructureCommand>(sim);
        Assert.Equal(upgrades, orders.Count == 1);
        if (upgrades)
            Assert.Equal((hq.Id, "command_relay"), (orders[0].StructureId, orders[0].UpgradeId));
    }

    [Theory]
    [InlineData(399, 1000, false)] // 200 mineral to spare is not there
    [InlineData(400, 99, false)] // nor 50 gold to spare
    [InlineData(400, 100, true)]
    public void TheUpgradeIsPaidFromRealStockWithSomethingToSpare(int mineral, int gold, bool upgrades)
    {
        GameSimulation sim = Blank(mineral: mineral);
        Place(sim, "command_center", 1, 4, 4);
        Settle(sim);
        PlayerState me = sim.Players[1];
        me.GoldMilli = gold * 1000L;
        me.PopulationUsed = me.PopulationCap;
        OpponentAi ai = new(1, AiDifficulty.Normal);

        ai.BuildOrder.UpgradeCommandPost(sim, ai.Look(sim));

        Assert.Equal(upgrades, Pending<UpgradeStructureCommand>(sim).Count == 1);
    }

    [Theory]
    [InlineData(AiPersonality.Balanced, 250, true)]
    [InlineData(AiPersonality.Balanced, 199, false)]
    [InlineData(AiPersonality.Rusher, 250, false)]
    public void ASecondLabWaitsForAnIncomeOf200AndARusherNeverBuildsOne(AiPersonality personality, int income,
        bool secondLab)
    {
        GameSimulation sim = Blank(mineral: 250);
        Place(sim, "command_center", 1, 4, 4);
        Place(sim, "factory", 1, 10, 4);
        Place(sim, "research_lab", 1, 16, 4);
        Spawn(sim, "tpl_builder", 1, 10, 12);
        Settle(sim);
        PlayerState me = sim.Players[1];
        me.MineralIncomePerMinute = income;
        me.EnergySupply = 100;
        me.EnergyDemand = 30;
        OpponentAi ai = new(1, AiDifficulty.Hard);
        ai.SetPersonality(personality);

        Assert.Equal(secondLab, Builds(sim, ai).Any(b => b.StructureId == "research_lab"));
    }

    [Theory]
    [InlineData(7, true)]
    [InlineData(8, false)]
    public void SolarPanelsStopAtEight(int panels, bool another)
    {
        GameSimulation sim = Blank(mineral: 400);
        Place(sim, "command_center", 1, 4, 4);
        Place(sim, "factory", 1, 10, 4);
        Place(sim, "research_lab", 1, 16, 4);
        for (int i = 0; i < panels; i++)
            Place(sim, "solar_panel", 1, 4 + 4 * (i % 4), 20 + 4 * (i / 4));
        Spawn(sim, "tpl_builder", 1, 10, 12);
        Settle(sim);
        sim.Players[1].EnergySupply = 20;
        sim.Players[1].EnergyDemand = 30;
        OpponentAi ai = new(1, AiDifficulty.Easy);

        Assert.Equal(another, Builds(sim, ai).Any(b => b.StructureId == "solar_panel"));
    }

    [Theory]
    [InlineData(1, 0, true)]
    [InlineData(2, 1, true)] // one plant feeds two pumps, and there should be room for one more
    [InlineData(1, 1, false)]
    public void PowerPlantsKeepAheadOfThePumps(int pumps, int plants, bool plant)
    {
        GameSimulation sim = Blank(mineral: 400);
        Place(sim, "command_center", 1, 4, 4);
        Place(sim, "factory", 1, 10, 4);
        for (int i = 0; i < pumps; i++)
        {
            Scenery(sim, "oil_resource", 20 + 3 * i, 20);
            Place(sim, "oil_pump", 1, 20 + 3 * i, 20);
        }

        for (int i = 0; i < plants; i++)
            Place(sim, "power_plant", 1, 30 + 4 * i, 30);
        Spawn(sim, "tpl_builder", 1, 10, 12);
        Settle(sim);
        OpponentAi ai = new(1, AiDifficulty.Normal);

        Assert.Equal(plant, Builds(sim, ai).Any(b => b.StructureId == "power_plant"));
    }

    [Fact]
    public void ARememberedDepotSpotGetsADepotAndIsThenForgotten()
    {
        GameSimulation sim = Blank(mineral: 400);
        Place(sim, "command_center", 1, 4, 4);
        Place(sim, "factory", 1, 10, 4);
        Spawn(sim, "tpl_builder", 1, 10, 12);
        Settle(sim);
        OpponentAi ai = new(1, AiDifficulty.Normal);
        ai.BuildOrder.SetDepotSpot(new TileCoord(30, 30).Center);

        BuildStructureCommand depot = Assert.Single(Builds(sim, ai));

        Assert.Equal("depot", depot.StructureId);
        Assert.True(depot.Origin.ChebyshevDistanceTo(new TileCoord(30, 30)) <= 3, depot.Origin.ToString());
        Assert.False(ai.BuildOrder.HasDepotSpot);
    }

    [Fact]
    public void TheStatusLineSaysWhatTheRivalHasIncludingWhatItJustOrdered()
    {
        GameSimulation sim = Blank(mineral: 400);
        Place(sim, "command_center", 1, 4, 4);
        Place(sim, "factory", 1, 10, 4);
        Spawn(sim, "tpl_builder", 1, 10, 12);
        Spawn(sim, "tpl_miner", 1, 12, 12);
        Spawn(sim, "tpl_scout", 1, 14, 12);
        Settle(sim);
        OpponentAi ai = new(1, AiDifficulty.Normal);
        ai.Army.SetTiming(retreatCount: 2);

        ai.BuildOrder.UseBuilders(sim, ai.Look(sim));

        Assert.Equal("pumps 0, plants 0, solar 0, labs 1, miners 1, army 1, fell back 2x", ai.Status);
    }

    // Water everywhere west of x 22 and north of y 17 but for a pocket round the command post (2..8) and a causeway
    // three tiles wide from it east to open ground; the builder in the pocket. Not yet settled.
    private static GameSimulation CausewayWorld(out Unit builder)
    {
        GameSimulation sim = WaterBut(22, 17, (x, y) => (x is >= 2 and <= 8 && y is >= 2 and <= 8) || (x > 8 && y is >= 5 and <= 7));
        Place(sim, "command_center", 1, 4, 4);
        builder = Spawn(sim, "tpl_builder", 1, 8, 8);
        return sim;
    }

    // A 48-tile world with water over the given span from the corner but for the land the test keeps.
    private static GameSimulation WaterBut(int width, int height, Func<int, int, bool> land)
    {
        GameSimulation sim = Blank(48, moreTerrain: "water");
        TerrainTypeDef water = sim.Data.TerrainTypes.Get("water");
        for (int y = 0; y < height; y++)
        {
            for (int x = 0; x < width; x++)
            {
                if (!land(x, y))
                    sim.Map.SetTerrain(new TileCoord(x, y), water);
            }
        }

        return sim;
    }

    private static void Execute(GameSimulation sim, SimCommand command)
    {
        command.PlayerId = 1;
        command.Execute(sim);
    }

    // One build pass of the rival: the buildings it orders.
    private static List<BuildStructureCommand> Builds(GameSimulation sim, OpponentAi ai)
    {
        ai.BuildOrder.UseBuilders(sim, ai.Look(sim));
        return Pending<BuildStructureCommand>(sim);
    }
}
