/*
 * Covers refitting units to a newer version of their design: the price, the wait at the factory,
 * the queue entry, the command and the retiring of versions left without units. Most tests start
 * from Setup, which returns a world where a docked unit of version 1 already holds a refit order
 * to version 2. Some call RefitRules.Update by hand to look at single steps, where false means
 * that the order goes on and true that it has ended; others let whole ticks run. The two cargo
 * tests use LoadedMinerAtFactory instead, since they also need stores and a loaded miner.
 */
using Rts.Simulation.Data;
using Rts.Simulation.Economy;
using Rts.Simulation.Entities;
using Rts.Simulation.Orders;
using Rts.Simulation.Tests.TestSupport;
using SimCore;
using SimCore.Grid;

namespace Rts.Simulation.Tests.Economy;

public class RefitRulesTests
{
    // The factory's footprint spans x 2560..3328 and y 2560..3072; this point is 160 below it.
    private static readonly WorldPos Docked = new(2944, 2400);

    /// <summary>
    /// Moving to the dearer walker costs the difference, 40. Moving to the cheaper design costs 0
    /// and pays nothing back, but still takes 7 work because of the lower bound on work.
    /// </summary>
    [Theory]
    [InlineData("brute", "walker", 40, 20)]
    [InlineData("brute", "cheap", 0, 7)]
    public void RefitCostsThePriceDifferenceAndAtLeastAQuarterOfTheNewWork(string from, string to, int cost, int work)
    {
        var world = new ResearchTestSim();
        // This constructor works out cost and work from the old and the new design; the arguments
        // are the unit's id, both designs, then the family and version to reach.
        var item = new ProductionItem(9, world.Design(from, weapons: "mg"), world.Design(to, weapons: "mg"), 3, 2);

        Assert.Equal((cost, work), (item.Cost, item.Work));
        Assert.Equal(cost, RefitRules.Cost(world.Design(from, weapons: "mg"), world.Design(to, weapons: "mg")));
        Assert.Equal((9, 3, 2, true), (item.RefitUnitId, item.Family, item.Version, item.IsRefit));
    }

    [Fact]
    public void RefitTakesOnlyTheExtraPopulationSlots()
    {
        var world = new ResearchTestSim();
        UnitTemplateDef walker = world.Design("walker", weapons: "mg"), cheap = world.Design("cheap", weapons: "mg");
        // Shrinking gives 0 and not a negative number, so a refit entry can't lower the population
        // count while it is queued.
        Assert.Equal(0, new ProductionItem(1, walker, cheap, 1, 2).PopulationSlots);
        Assert.Equal(2, new ProductionItem(1, cheap, walker, 1, 2).PopulationSlots);
    }

    [Fact]
    public void DockedUnitQueuesItsRefitEntryOnce()
    {
        var (world, factory, unit, newer) = Setup();
        Order order = unit.OrderQueue[0];

        // Called twice on purpose: the second call has to find the entry of the first and add no
        // other. Both return false because the unit must stay at the factory until the work is
        // done.
        Assert.False(RefitRules.Update(world.Sim, unit, order));
        Assert.False(RefitRules.Update(world.Sim, unit, order));

        ProductionItem item = Assert.Single(factory.Production!.Items);
        Assert.Equal((unit.Id, newer.Family, 2, 40, 20), (item.RefitUnitId, item.Family, item.Version, item.Cost, item.Work));
        Assert.Same(newer.Design, item.Design);
        Assert.True(RefitRules.IsWaitingAt(world.Sim, unit.Id, factory, out Unit? waiting));
        Assert.Same(unit, waiting);
    }

    [Fact]
    public void FactoryWithFourEntriesTakesTheFirstDockedUnitAndTheSecondWaits()
    {
        var (world, factory, first, _) = Setup();
        // 300 to the right of the first unit gives x 3244, still within the footprint's span up to
        // 3328, so the second unit is docked as well.
        Unit second = world.Spawn(first.Template, Docked.X + 300, Docked.Y);
        world.Run(new RefitUnitsCommand { UnitIds = [second.Id] });
        for (int i = 0; i < 4; i++)
            factory.Production!.Items.Add(new ProductionItem(world.Data.Templates.Get("dozer")));

        // The order of the two calls decides who gets the fifth and last place in the queue.
        Assert.False(RefitRules.Update(world.Sim, first, first.OrderQueue[0]));
        Assert.False(RefitRules.Update(world.Sim, second, second.OrderQueue[0]));
        Assert.Equal(first.Id, factory.Production!.Items[^1].RefitUnitId);
        Assert.DoesNotContain(factory.Production.Items, item => item.RefitUnitId == second.Id);
        // A unit counts as waiting by its order and its place, even while it has no entry in the
        // queue.
        Assert.True(RefitRules.IsWaitingAt(world.Sim, second.Id, factory, out _));

        // One entry gone leaves four, so the second unit's next update finds a free place and
        // queues at the end.
        factory.Production.Items.RemoveAt(0);
        Assert.False(RefitRules.Update(world.Sim, second, second.OrderQueue[0]));
        Assert.Equal(second.Id, factory.Production.Items[^1].RefitUnitId);
    }

    [Fact]
    public void DistantUnitDrivesToTheFactoryAndQueuesOnceDocked()
    {
        var (world, factory, unit, _) = Setup(new WorldPos(8000, 8000));

        // Far from the factory the update asks for a path and leaves the queue alone; the entry
        // must not exist before the unit is docked.
        Assert.False(RefitRules.Update(world.Sim, unit, unit.OrderQueue[0]));
        Assert.Equal(MoveState.WaitingForPath, unit.Movement.State);
        Assert.Empty(factory.Production!.Items);

        // Stops as soon as an entry appears. The bound of 400 ticks makes a unit that doesn't
        // arrive fail the test instead of hanging it.
        for (int tick = 0; tick < 400 && factory.Production.Items.Count == 0; tick++)
            world.Tick();
        Assert.Equal(unit.Id, Assert.Single(factory.Production.Items).RefitUnitId);
        Assert.True(RefitRules.IsWaitingAt(world.Sim, unit.Id, factory, out _));
        Assert.Equal(MoveState.Idle, unit.Movement.State);
    }

    [Fact]
    public void OrderEndsWhenTheFactoryIsGoneOrNothingIsNewer()
    {
        var (world, factory, unit, newer) = Setup();
        Order order = unit.OrderQueue[0];
        // Gives the unit version 2 directly, which leaves nothing newer to refit to, and so the
        // order ends.
        unit.Refit(newer.Design, newer.Family, newer.Version);
        Assert.True(RefitRules.Update(world.Sim, unit, order));

        var (world2, factory2, unit2, _) = Setup();
        world2.Sim.DestroyEntity(factory2);
        // The destroyed factory must be out of the world before the update looks it up.
        world2.Flush();
        Assert.True(RefitRules.Update(world2.Sim, unit2, unit2.OrderQueue[0]));
        Assert.Empty(factory.Production!.Items);
    }

    [Fact]
    public void UnitOnAnotherOrderIsNotWaiting()
    {
        var (world, factory, unit, _) = Setup();
        RefitRules.Update(world.Sim, unit, unit.OrderQueue[0]);
        // Replaces the refit order. No tick runs in between, so the unit is still at the dock, and
        // the changed order alone ends the waiting.
        OrderSystem.Give(world.Sim, unit, Order.Move(new WorldPos(5000, 5000)), queue: false);
        Assert.False(RefitRules.IsWaitingAt(world.Sim, unit.Id, factory, out _));
    }

    [Fact]
    public void LastUnitRefittedAwayRetiresTheOldVersionUnlessANewUnitOfItIsQueued()
    {
        var (world, factory, unit, v2) = Setup();
        DesignLibrary library = world.Sim.Players[0].Designs;
        DesignEntry v1 = library.Get(v2.Family, 1)!;
        DesignEntry v3 = library.AddVersion(v2, world.Design("cheap", weapons: "mg"));

        // Version 1 is kept while the unit still has it, although newer versions exist.
        Assert.False(RefitRules.RetireIfUnused(world.Sim, 0, v2.Family, 1));
        unit.Refit(v3.Design, v3.Family, v3.Version);

        // A queued new unit of version 1 will need that version once it rolls out, so the entry
        // holds it in the library.
        factory.Production!.Items.Add(new ProductionItem(v1.Design));
        Assert.False(RefitRules.RetireIfUnused(world.Sim, 0, v2.Family, 1));
        factory.Production.Items.Clear();
        // This entry starts from version 1 but leads to version 3. It doesn't hold the old
        // version, as the successful call for player 0 below shows.
        factory.Production.Items.Add(new ProductionItem(99, v1.Design, v3.Design, v3.Family, 3));
        // The question is put for player 1 here, and player 0's library must stay as it is.
        Assert.False(RefitRules.RetireIfUnused(world.Sim, 1, v2.Family, 1));

        Assert.True(RefitRules.RetireIfUnused(world.Sim, 0, v2.Family, 1));
        Assert.Null(library.Get(v2.Family, 1));
        // No unit has version 2 either, but a call retires just the version it was asked about.
        Assert.Same(v2, library.Get(v2.Family, 2));
        // Version 3 is the newest one and the unit now has it, so it stays.
        Assert.False(RefitRules.RetireIfUnused(world.Sim, 0, v2.Family, 3));
    }

    [Fact]
    public void CommandSendsEachUnitToItsNearestFactory()
    {
        var (world, near, unit, _) = Setup();
        Structure far = world.Place("factory", 30, 30);
        // Just below the far factory, while the unit from Setup stands at the near one. The ids
        // are passed in the opposite order to the factories, so matching by position in the list
        // would fail.
        Unit other = world.Spawn(unit.Template, 30 * 256, 29 * 256);

        Assert.Empty(world.Rejections(new RefitUnitsCommand { UnitIds = [other.Id, unit.Id] }));
        Assert.Equal(Order.Refit(near.Id), unit.OrderQueue[0]);
        Assert.Equal(Order.Refit(far.Id), Assert.Single(other.OrderQueue));

        // A named factory takes precedence over the nearest one, and the new order replaces the
        // old instead of queueing behind it.
        Assert.Empty(world.Rejections(new RefitUnitsCommand { UnitIds = [unit.Id], FactoryId = far.Id }));
        Assert.Equal(Order.Refit(far.Id), Assert.Single(unit.OrderQueue));
    }

    [Fact]
    public void CommandRejections()
    {
        var (world, factory, unit, newer) = Setup();
        // Spawned from the newest version, so there is nothing to refit it to.
        Unit current = world.Spawn(newer.Design, 2000, 2000);
        Structure site = world.Place("factory", 20, 20, complete: false);
        Structure rival = world.Place("factory", 30, 30, owner: 1);

        Assert.Equal(["none of these units has a newer version to be refitted to."],
            world.Rejections(new RefitUnitsCommand { UnitIds = [current.Id] }));
        Assert.Equal(["that isn't one of your finished factories."],
            world.Rejections(new RefitUnitsCommand { UnitIds = [unit.Id], FactoryId = site.Id }));
        Assert.Equal(["that isn't one of your finished factories."],
            world.Rejections(new RefitUnitsCommand { UnitIds = [unit.Id], FactoryId = rival.Id }));

        // What remains is player 0's unfinished factory and the rival's, and neither counts as a
        // place to refit.
        world.Sim.DestroyEntity(factory);
        world.Flush();
        Assert.Equal(["you have no factory to refit at."], world.Rejections(new RefitUnitsCommand { UnitIds = [unit.Id] }));
    }

    [Fact]
    public void NewerVersionWithLockedPartsIsNotOffered()
    {
        var world = new ResearchTestSim();
        world.Place("factory", 10, 10);
        Unit unit = world.Spawn("scout_mg", Docked.X, Docked.Y);
        DesignLibrary library = world.Sim.Players[0].Designs;
        // The library accepts a version with locked parts; UpgradeFor is where it gets filtered
        // out, and the command then treats the unit as up to date.
        library.AddVersion(library.Get(1)!, world.Design("secret", weapons: "mg"));

        Assert.Null(RefitRules.UpgradeFor(world.Sim, unit));
        Assert.Equal(["none of these units has a newer version to be refitted to."],
            world.Rejections(new RefitUnitsCommand { UnitIds = [unit.Id] }));
    }

    [Fact]
    public void FactoryRefitsTheDockedUnitAndRetiresTheVersionItLeft()
    {
        var (world, factory, unit, v2) = Setup();
        int family = v2.Family;
        var events = new List<SimEvent>();
        // Collects the events of all ticks, as the refit may finish in any of them. The loop ends
        // once the unit has left version 1 or after 40 ticks.
        for (int i = 0; i < 40 && unit.DesignVersion == 1; i++)
            events.AddRange(world.Tick());

        Assert.Equal((family, 2), (unit.DesignFamily, unit.DesignVersion));
        Assert.Same(v2.Design, unit.Template);
        Assert.Empty(factory.Production!.Items);
        // The start is 1000 and the refit costs 40.
        Assert.Equal(960, world.Sim.Players[0].Mineral);
        SimEvent refitted = Assert.Single(events, e => e.Type == SimEventType.UnitRefitted);
        Assert.Equal((unit.Id, v2.Design.Id), (refitted.EntityId, refitted.Message));
        // This was the last unit of version 1, so finishing the refit also removed that version
        // from the library.
        Assert.Null(world.Sim.Players[0].Designs.Get(family, 1));

        // The order outlives the refit by a tick: the unit's next update sees that nothing is
        // newer and ends it.
        world.Tick();
        Assert.Empty(unit.OrderQueue);
    }

    [Fact]
    public void UnitLeavingTheDockDropsItsEntryWithARefund()
    {
        var (world, factory, unit, _) = Setup();
        // Two ticks are enough for the entry to be queued and paid, which the refund below depends
        // on.
        world.Tick();
        world.Tick();
        Assert.True(Assert.Single(factory.Production!.Items).Paid);
        Assert.Equal(960, world.Sim.Players[0].Mineral);

        world.Run(new MoveUnitsCommand { UnitIds = [unit.Id], Target = new WorldPos(8000, 8000) });
        world.Tick();
        Assert.Empty(factory.Production.Items);
        // The whole price of 40 comes back, although work may already have been done.
        Assert.Equal(1000, world.Sim.Players[0].Mineral);
        Assert.Equal(1, unit.DesignVersion);
    }

    // A factory, a unit of family version 1 (brute) at the given place and a version 2 (walker), the unit ordered to refit.
    // A loaded miner refitted to a design without a loading tool hands its load to the stores as it stands at the
    // factory; refitted to a transport it keeps the load, which the transports' usual round takes home.
    [Theory]
    [InlineData("tank", 0, 10)]
    [InlineData("truck", 10, 0)]
    public void ALoadedMinerRefittedLosesNothingOfItsLoad(string to, int aboardAfterRefit, int storedAtRefit)
    {
        var (world, post, miner) = LoadedMinerAtFactory(to);
        long before = post.Stores.StoredMineralMilli;

        Assert.True(world.TickUntil(() => miner.Template.Id == to, 200));

        // A tank can't carry, so the 10 are in the stores by now; a truck still has them on board.
        Assert.Equal(aboardAfterRefit, miner.Cargo.Carried);
        Assert.Equal(storedAtRefit * 1000L, post.Stores.StoredMineralMilli - before);
        Assert.True(world.TickUntil(() => miner.Cargo.Carried == 0, 600), "the load is still on board");
        Assert.Equal(10_000L, post.Stores.StoredMineralMilli - before);
        // Either way the delivery is reported under the miner's id with the full 10.
        Assert.Contains(world.Drain(), e => e.Type == SimEventType.ResourceDelivered && e.EntityId == miner.Id && e.Value == 10);
    }

    [Fact]
    public void ARefitToADesignThatCantCarryWaitsForRoomInTheStores()
    {
        var (world, _, miner) = LoadedMinerAtFactory("tank");
        PlayerState player = world.Player();
        long full = 1500 * 1000L; // the command post's store
        // Leaves room for 4 of the 10 on board.
        player.MineralMilli = full - 4_000;
        Structure factory = world.Sim.Entities.All.OfType<Structure>().Single(s => s.Production != null);

        world.Ticks(60);

        // 4 were handed over and filled the store, 6 are still aboard, and the unit remains a
        // miner until they fit too. A part may go in early, but the design changes after the last
        // of the load.
        Assert.Equal(("miner", 6, "storage", full), (miner.Template.Id, miner.Cargo.Carried, factory.Production!.WaitingFor, player.MineralMilli));
        player.MineralMilli = full - 20_000;
        Assert.True(world.TickUntil(() => miner.Template.Id == "tank", 5));
        // The remaining 6 went in: full - 20,000 + 6,000 = full - 14,000.
        Assert.Equal((0, full - 14_000), (miner.Cargo.Carried, player.MineralMilli));
    }

    // A miner with 10 mineral on board docked at a factory, with a refit order to the design's newer version of the
    // template; its owner's command post stands far off.
    private static (LogisticsTestWorld World, Structure Post, Unit Miner) LoadedMinerAtFactory(string to)
    {
        var world = new LogisticsTestWorld();
        Structure post = world.Place("command_center", 2, 2);
        Structure factory = world.Place("factory", 20, 20);
        // Centred on the factory's width of 768 and 160 below its edge, the same docked place as
        // in the tests above.
        Unit miner = world.SpawnAt("miner", new WorldPos(20 * 256 + 384, 20 * 256 - 160));
        world.Flush();
        world.Ticks(1); // the starting stock settles into the post
        (miner.Cargo.Carried, miner.Cargo.CarriedType) = (10, ResourceType.Mineral);
        DesignLibrary designs = world.Player().Designs;
        designs.AddVersion(designs.Get(miner.DesignFamily, miner.DesignVersion)!, LogisticsTestWorld.Data.Templates.Get(to));
        world.Order(miner, Order.Refit(factory.Id));
        world.Drain();
        return (world, post, miner);
    }

    private static (ResearchTestSim World, Structure Factory, Unit Unit, DesignEntry Newer) Setup(WorldPos? at = null)
    {
        // The steps depend on each other: version 1 has to be read before the second save, because
        // the last library entry is then version 2, and the refit command is accepted once that
        // newer version exists.
        var world = new ResearchTestSim();
        Structure factory = world.Place("factory", 10, 10);
        world.Run(new SaveDesignCommand { Hull = "brute", Drivetrain = "tracks", Weapons = ["mg"], Name = "Brute" });
        DesignLibrary library = world.Sim.Players[0].Designs;
        DesignEntry v1 = library.Entries[^1];
        WorldPos position = at ?? Docked;
        Unit unit = world.Spawn(v1.Design, position.X, position.Y);
        world.Run(new SaveDesignCommand { Hull = "walker", Drivetrain = "tracks", Weapons = ["mg"], VersionOf = v1.Id });
        DesignEntry v2 = library.Entries[^1];
        Assert.Empty(world.Rejections(new RefitUnitsCommand { UnitIds = [unit.Id] }));
        return (world, factory, unit, v2);
    }
}
