/*
 * Exercises the Construction rules: building, repair, taking apart with refunds, prices, health
 * maxima, rebuild limits, distances, choice of repair target and ground levelling. Tests of work
 * over time put a builder beside a structure with BuilderBeside, flush, and let WorkTicks drive
 * whole simulation ticks; the others call Construction directly or place a structure and read the
 * result. Amounts on the player are in thousandths of a mineral or gold, while events and refunds
 * use whole units. Positions count 256 units to a tile.
 */
using Rts.Simulation.Data;
using Rts.Simulation.Economy;
using Rts.Simulation.Entities;
using Rts.Simulation.Orders;
using Rts.Simulation.Tests.TestSupport;
using SimCore;
using SimCore.Grid;

namespace Rts.Simulation.Tests.Economy;

public class ConstructionTests
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so entities, upgrades and
    /// terrain changes do not leak from one test to another.
    /// </summary>
    private readonly EconomyTestWorld world = new();

    private GameSimulation Sim => world.Sim;

    // A builder standing next to the site's lower edge, within its tool's reach of 1.5 tiles.
    private Unit BuilderBeside(Structure s) => world.Spawn("dozer", s.Origin.X, s.Origin.Y - 1);

    // Ticks with the builder on a Build order for the structure: its order step does one tick of work each tick
    // (and keeps the idle-builder pick-up from sending it anywhere else).
    private void WorkTicks(Unit builder, Structure s, int ticks)
    {
        for (int i = 0; i < ticks; i++)
        {
            // An order that is already in front is left alone. It is given again when the queue is
            // empty or starts with something else, as can happen once the work is done.
            if (builder.OrderQueue.Count == 0 || builder.OrderQueue[0] != Order.Build(s.Id))
                OrderSystem.Give(Sim, builder, Order.Build(s.Id), false);
            Sim.Tick();
        }
    }

    /// <summary>
    /// Draining takes the events out of the world, so a second call reports just what happened
    /// since the first. The depot test relies on this to show that completion is announced once.
    /// </summary>
    private List<SimEvent> Completions() => world.Drain().Where(e => e.Type == SimEventType.StructureCompleted).ToList();

    [Fact]
    public void A_depot_site_of_50_work_completes_after_50_ticks_at_full_health()
    {
        Structure site = world.Place("depot", 10, 10, complete: false);
        Unit builder = BuilderBeside(site);
        world.Flush();
        // A new site starts with 1 health, not 0, and the build adds to that.
        Assert.Equal(1, site.Health);
        Assert.True(Construction.InRange(builder, site));

        WorkTicks(builder, site, 49);
        Assert.Empty(Completions());
        Assert.Equal(49, site.Building.BuildWorkDone);
        // The build adds 300 / 50 = 6 health a tick, so 49 ticks give 1 + 294 = 295. The fiftieth
        // tick would reach 301 and is cut to 300.
        Assert.Equal(1 + 300 * 49 / 50, site.Health);

        WorkTicks(builder, site, 1);
        SimEvent done = Assert.Single(Completions());
        Assert.Equal(site.Id, done.EntityId);
        Assert.Equal("depot", done.Message);
        Assert.Equal(site.Position, done.Position);
        Assert.Equal(300, site.Health); // the health gained adds up to the maximum, never above it
        Assert.Equal(ClosestPointOfLowerEdge(builder, site), builder.Work.WorkAt);

        // The builder is given the Build order on the finished depot for one more tick, which must
        // not raise a second completion event.
        WorkTicks(builder, site, 1);
        Assert.Empty(Completions());
    }

    /// <summary>
    /// Clamps the builder's x to the two-tile width of the depot and takes y from the lower edge,
    /// because the builder stands below it. This works out the expected point without calling
    /// Construction.ClosestPoint.
    /// </summary>
    private static WorldPos ClosestPointOfLowerEdge(Unit builder, Structure s) =>
        new(IntMath.Clamp(builder.Position.X, s.Origin.X * 256, (s.Origin.X + 2) * 256), s.Origin.Y * 256);

    [Fact]
    public void A_first_factory_site_builds_at_double_speed_while_no_factory_is_finished()
    {
        Structure first = world.Place("factory", 10, 10, complete: false); // 60 work
        Unit builder = BuilderBeside(first);
        world.Flush();

        // At double speed 30 ticks do 2 × 30 = 60 work, which is the whole site.
        WorkTicks(builder, first, 30);
        Assert.True(first.IsComplete);

        Structure second = world.Place("factory", 20, 10, complete: false);
        Unit other = BuilderBeside(second);
        world.Flush();
        // The first factory is finished by now, so the same 30 ticks do 30 of the 60 work and the
        // second site stays open.
        WorkTicks(other, second, 30);
        Assert.Equal(30, second.Building.BuildWorkDone);
        Assert.False(Construction.IsFirstFactory(Sim, second));
    }

    [Fact]
    public void A_factory_of_another_player_does_not_end_the_first_factory_speed()
    {
        // This factory is finished but belongs to player 1, so it must not count for player 0.
        world.Place("factory", 20, 20, owner: 1);
        Structure site = world.Place("factory", 10, 10, complete: false);
        world.Flush();

        Assert.True(Construction.IsFirstFactory(Sim, site));
    }

    [Fact]
    public void Repair_restores_a_third_of_the_build_speed_in_health()
    {
        Structure depot = world.Place("depot", 10, 10);
        Unit builder = BuilderBeside(depot);
        world.Flush();
        depot.Health = 100;

        // Ten ticks at 2 health restore 20, from 100 to 120. Repair also runs on a Build order,
        // but it must not raise a completion event.
        WorkTicks(builder, depot, 10);

        // 300 health × 1000 / 50 work / 3 = 2000 thousandths: 2 health a tick.
        Assert.Equal(120, depot.Health);
        Assert.Empty(Completions());
    }

    [Fact]
    public void Repair_never_gets_the_first_factory_speed()
    {
        Structure factory = world.Place("factory", 10, 10);
        Unit builder = BuilderBeside(factory);
        world.Flush();
        // With the work at its full amount and the health lowered, repair is what is left to do.
        factory.Building.BuildWorkDone = factory.Def.BuildWork;
        factory.Health = 100;

        WorkTicks(builder, factory, 6);

        // 500 × 1000 / 60 / 3 = 2777 thousandths a tick.
        Assert.Equal(100 + 2777 * 6 / 1000, factory.Health);
    }

    [Fact]
    public void Construction_speed_upgrades_raise_the_build_rate()
    {
        Unit builder = world.Spawn("dozer", 2, 2);
        world.Player().Upgrades.ConstructionSpeed = 50;

        // The base rate of 1000 thousandths of work a tick grows by 50 % to 1500. A unit that
        // cannot build gets 0, whatever the player's upgrades are.
        Assert.Equal(1500, Construction.WorkMilliPerTick(Sim, builder));
        Assert.Equal(0, Construction.WorkMilliPerTick(Sim, world.Spawn("tank", 3, 3)));
    }

    [Fact]
    public void Taking_apart_an_untouched_site_takes_one_point_and_refunds_its_whole_cost()
    {
        Structure site = world.Place("depot", 10, 10, complete: false);
        Unit builder = BuilderBeside(site);
        world.Flush();
        // The site is marked by hand, because the test calls Deconstruct itself and gives no
        // command.
        site.Building.DeconstructMarkedTick = 0;
        long before = world.Player().MineralMilli;

        // With no work done the site still needs one point, so this single call both takes it down
        // and pays out.
        Construction.Deconstruct(Sim, builder, site);

        Assert.True(site.IsDestroyed);
        // The refund is the full 60 minerals, booked as 60,000 thousandths, while the event below
        // carries the plain 60.
        Assert.Equal(before + 60_000, world.Player().MineralMilli);
        SimEvent e = Assert.Single(world.Drain(), x => x.Type == SimEventType.StructureDeconstructed);
        Assert.Equal(60, e.Value);
        Assert.Equal("depot", e.Message);
    }

    [Theory]
    [InlineData(50, 30)] // finished: half the cost
    [InlineData(0, 60)] // untouched: all of it
    [InlineData(25, 45)] // half built: 30 + 30 × 25 / 50
    [InlineData(49, 30)] // 30 + 30 / 50 truncated
    public void The_refund_falls_linearly_with_the_work_done(int workDone, int expected)
    {
        Structure depot = world.Place("depot", 10, 10, complete: false);
        // Sets the progress directly, so the row with 50 gets the refund of a finished depot
        // without any build ticks.
        depot.Building.BuildWorkDone = workDone;

        Assert.Equal(expected, Construction.DeconstructRefund(depot));
        // The work to take a depot apart equals the work put in, with a floor of 1 so that an
        // untouched site does not need zero.
        Assert.Equal(Math.Max(1, workDone), Construction.DeconstructWorkNeeded(depot));
    }

    [Fact]
    public void A_finished_structure_with_upgrades_refunds_half_of_everything()
    {
        Structure depot = world.Place("depot", 10, 10);
        depot.Upgrades.Installed.Add(depot.Def.Upgrades[0]); // cost 100
        depot.Upgrades.Installed.Add(depot.Def.Upgrades[1]); // cost 51

        // Half the depot's 60 is 30 and half the first upgrade is 50. Half of 51 is 25.5 and
        // counts as 25, so the sum is 105.
        Assert.Equal(60 / 2 + 50 + 25, Construction.DeconstructRefund(depot));
    }

    [Fact]
    public void Finishing_returns_paid_queue_entries_an_upgrade_under_way_and_the_cargo()
    {
        Structure factory = world.Place("factory", 10, 10);
        world.Flush();
        UnitTemplateDef tank = EconomyTestWorld.Data.Templates.Get("tank"); // cost 40
        // Two of the three entries are paid and return 2 × 40 = 80. Progress on the first does not
        // reduce its refund, and the unpaid third returns nothing.
        factory.Production!.Items.Add(new ProductionItem(tank) { Paid = true, Progress = 30 });
        factory.Production.Items.Add(new ProductionItem(tank) { Paid = true });
        factory.Production.Items.Add(new ProductionItem(tank));
        factory.Rocket.MineralLoaded = 7;
        factory.Rocket.GoldLoaded = 3;
        // The upgrade comes from the depot's definition, since the refund needs just its price. An
        // upgrade under way returns its full price, unlike an installed one, which returns half.
        factory.Upgrades.Upgrading = EconomyTestWorld.Def("depot").Upgrades[1]; // 51 mineral, 7 gold
        PlayerState p = world.Player();
        long mineral = p.MineralMilli;
        long gold = p.GoldMilli;

        Construction.FinishDeconstruction(Sim, factory);

        // The 50 is half the factory's own cost. With 80 from the queue, 51 from the upgrade and 7
        // of cargo the player gains 188 minerals.
        Assert.Equal(mineral + (50 + 80 + 51 + 7) * 1000L, p.MineralMilli);
        Assert.Equal(gold + (7 + 3) * 1000L, p.GoldMilli);
        Assert.Empty(factory.Production.Items);
        Assert.Null(factory.Upgrades.Upgrading);
        SimEvent e = Assert.Single(world.Drain(), x => x.Type == SimEventType.StructureDeconstructed);
        Assert.Equal(50 + 80 + 51 + 7, e.Value); // gold is not counted
        // Destroyed entities leave the entity list at a flush, so the list is checked after one.
        world.Flush();
        Assert.DoesNotContain(factory, Sim.Entities.All);
    }

    [Fact]
    public void Finishing_returns_a_paid_research_topic()
    {
        Structure lab = world.Place("lab", 10, 10);
        lab.Research!.Topic = EconomyTestWorld.Data.Research.Get("res_fortress");
        // Paid is what makes the topic's cost come back in full, on top of half the lab's cost.
        lab.Research.Paid = true;
        long before = world.Player().MineralMilli;

        Construction.FinishDeconstruction(Sim, lab);

        Assert.Equal(before + (40 + 25) * 1000L, world.Player().MineralMilli); // half the lab's 80, the topic's 25
        Assert.False(lab.Research.IsBusy);
    }

    [Theory]
    [InlineData("depot", 95, 0, 95)]
    [InlineData("depot", 95, 1, 105)] // 95 + 9.5 rounded up
    [InlineData("wall", 10, 1, 10)]
    [InlineData("depot", 0, 1, 0)]
    public void PriceFor_adds_the_auto_road_surcharge(string id, int cost, int autoRoads, int expected)
    {
        world.Player().AutoRoadLevel = autoRoads;

        // The surcharge on 95 is 9.5, giving 104.5, which rounds up to 105. Walls are exempt, and
        // a price of zero stays zero.
        Assert.Equal(expected, Construction.PriceFor(world.Player(), EconomyTestWorld.Def(id), cost));
        // Without a player there is no road level to read, so the cost comes back unchanged.
        Assert.Equal(cost, Construction.PriceFor(null, EconomyTestWorld.Def(id), cost));
    }

    [Theory]
    [InlineData("tower", 440)] // defence health +10 %
    [InlineData("wall", 220)]
    [InlineData("command_center", 1250)] // fortification +25 %
    [InlineData("depot", 300)]
    public void MaxHealthFor_applies_the_owners_bonuses(string id, int expected)
    {
        world.Player().Upgrades.DefenseHealth = 10;
        world.Player().HqFortificationPercent = 25;

        // Tower and wall take the defence bonus, 400 to 440 and 200 to 220. The command center
        // takes the fortification bonus, 1000 to 1250, and the depot neither.
        Assert.Equal(expected, Construction.MaxHealthFor(Sim, EconomyTestWorld.Def(id), 0));
        // Owner -2 is not one of the players, so the health from the definition applies without
        // bonuses.
        Assert.Equal(EconomyTestWorld.Def(id).Health, Construction.MaxHealthFor(Sim, EconomyTestWorld.Def(id), -2));
    }

    [Fact]
    public void RaiseMaxHealth_heals_finished_defences_by_the_gain_and_raises_only_the_maximum_of_sites()
    {
        Structure tower = world.Place("tower", 10, 10);
        Structure site = world.Place("tower", 14, 10, complete: false);
        Structure rebuilt = world.Place("command_center", 20, 20);
        // A rebuilt command center gets no fortification, so its maximum must stay at 1000 despite
        // the 50 % set below.
        rebuilt.Building.Rebuilt = true;
        world.Flush();
        tower.Health = 300;
        world.Player().Upgrades.DefenseHealth = 25;
        world.Player().HqFortificationPercent = 50;

        Construction.RaiseMaxHealth(Sim, 0);

        // The maximum rises from 400 to 500, and the finished tower gains the same 100, from 300
        // to 400. Its existing damage of 100 remains.
        Assert.Equal((500, 400), (tower.MaxHealth, tower.Health));
        Assert.Equal((500, 1), (site.MaxHealth, site.Health));
        Assert.Equal(1000, rebuilt.MaxHealth);

        // The rest of the build then adds health at the new maximum's rate.
        Construction.AddBuildWork(Sim, site, site.Def.BuildWork);
        Assert.Equal(500, site.Health);
    }

    [Fact]
    public void A_start_only_command_post_may_be_rebuilt_only_when_none_is_left()
    {
        StructureDef cc = EconomyTestWorld.Def("command_center");
        Assert.True(Construction.CanRebuild(Sim, 0, cc));

        world.Place("command_center", 10, 10, owner: 1);
        Assert.False(Construction.CanRebuild(Sim, 1, cc)); // a site placed this tick counts at once
        // Player 0 has no depot either, yet the answer is no: having none left is not enough for
        // an ordinary structure.
        Assert.False(Construction.CanRebuild(Sim, 0, EconomyTestWorld.Def("depot")));
        Assert.False(Construction.CanDeconstruct(world.Place("command_center", 20, 20)));
        Assert.True(Construction.CanDeconstruct(world.Place("wall", 2, 2)));
    }

    [Theory]
    [InlineData(640, 640, 0)] // inside
    [InlineData(512, 700, 0)] // on the edge
    [InlineData(256, 640, 256)]
    [InlineData(1280, 1280, 362)] // diagonal from the far corner (1024, 1024)
    public void DistanceToFootprint_measures_to_the_rectangle(int x, int y, int expected)
    {
        Structure depot = world.Place("depot", 2, 2); // x and y from 512 to 1024

        // The row at (1280, 1280) is 256 away from the corner on both axes, so its distance is 256
        // × √2, about 362. A point inside or on the edge gives 0.
        Assert.Equal(expected, Construction.DistanceToFootprint(new WorldPos(x, y), depot));
        var closest = Construction.ClosestPoint(new WorldPos(x, y), depot);
        // The closest point must lie at the very distance reported above, which ties the two
        // methods together.
        Assert.Equal(expected, new WorldPos(x, y).DistanceTo(closest));
    }

    [Fact]
    public void NeedsWork_and_NeedsRepair_tell_sites_damage_and_marking_apart()
    {
        Unit builder = world.Spawn("dozer", 2, 2);
        Structure site = world.Place("depot", 10, 10, complete: false);
        Structure whole = world.Place("depot", 14, 10);
        Structure damaged = world.Place("depot", 18, 10);
        Structure foreign = world.Place("depot", 22, 10, owner: 1);
        damaged.Health = 10;
        foreign.Health = 10;

        Assert.True(Construction.NeedsWork(site));
        Assert.False(Construction.NeedsWork(whole));
        Assert.True(Construction.NeedsWork(damaged));
        // Marking a whole, undamaged depot gives builders work, because it now has to be taken
        // apart.
        whole.Building.DeconstructMarkedTick = 3;
        Assert.True(Construction.NeedsWork(whole));

        // Repair is narrower than work: it takes a finished, damaged structure of the builder's
        // own side. The unfinished site and the foreign depot fail here, and so does the damaged
        // one once it is marked.
        Assert.True(Construction.NeedsRepair(builder, damaged));
        Assert.False(Construction.NeedsRepair(builder, site));
        Assert.False(Construction.NeedsRepair(builder, foreign));
        damaged.Building.DeconstructMarkedTick = 1;
        Assert.False(Construction.NeedsRepair(builder, damaged));
    }

    [Fact]
    public void MostDamagedNear_prefers_the_highest_share_then_the_nearer()
    {
        Unit builder = world.Spawn("dozer", 10, 8);
        Structure light = world.Place("depot", 10, 10); // 300 health
        Structure heavy = world.Place("depot", 14, 10);
        Structure far = world.Place("depot", 10, 20);
        world.Flush();
        light.Health = 150; // half lost
        heavy.Health = 150;
        far.Health = 30;

        // Light and heavy have both lost half their health, so the nearer one wins. The far depot
        // has lost 90 % but lies outside the radius of 1024, which is 4 tiles.
        Assert.Same(light, Construction.MostDamagedNear(Sim, builder, null, 1024));
        Assert.Same(far, Construction.MostDamagedNear(Sim, builder, null, 4096));
        // A target the builder gave up on is skipped until the stored tick, so the choice falls
        // back to the next best.
        builder.Repair.GuardGiveUpId = far.Id;
        builder.Repair.GuardGiveUpUntil = Sim.CurrentTick + 10;
        Assert.Same(light, Construction.MostDamagedNear(Sim, builder, null, 4096));
        Assert.Null(Construction.MostDamagedNear(Sim, builder, null, 100));
    }

    [Fact]
    public void Repair_by_a_keeper_walks_within_reach_and_gives_up_when_it_arrived_out_of_reach()
    {
        Structure depot = world.Place("depot", 10, 10);
        Unit keeper = world.Spawn("dozer", 2, 2);
        world.Flush();
        depot.Health = 100;

        Assert.False(Construction.Repair(Sim, keeper, depot));
        Assert.Equal(depot.Position, keeper.Movement.Goal);
        Assert.True(keeper.Movement.IsMoving);

        // The keeper is put straight on its goal without a tick, so the stop checked below comes
        // from the second Repair call and not from the movement system.
        keeper.Position = depot.Position;
        Assert.False(Construction.Repair(Sim, keeper, depot));
        Assert.Equal(MoveState.Idle, keeper.Movement.State);
    }

    [Fact]
    public void LevelGround_flattens_the_footprint_and_pulls_the_free_ring_halfway()
    {
        var map = Sim.Map;
        Assert.True(Sim.TryPlaceScenery(EconomyTestWorld.Data.Scenery.Get("boulder"), new TileCoord(8, 11), out _, out _));
        map.SetTerrain(new TileCoord(12, 9), EconomyTestWorld.Data.TerrainTypes.Get("water"));
        // The corner at (11, 11) is the footprint's single raised one, so the levelling height is
        // 100 / 4 = 25.
        map.SetVertexHeight(11, 11, 100); // footprint of a lamp at (10, 10): corners 0, 0, 0, 100 → mean 25
        map.SetVertexHeight(9, 9, 100);
        map.SetVertexHeight(12, 12, 0);
        map.SetVertexHeight(12, 9, 50); // touches the water tile
        map.SetVertexHeight(9, 11, 80); // touches the boulder
        int version = map.HeightVersion;

        // Placing the lamp is what triggers the levelling, so the heights must be set before this.
        world.Place("lamp", 10, 10);

        Assert.Equal([25, 25, 25, 25], new[] { map.GetVertexHeight(10, 10), map.GetVertexHeight(11, 10),
            map.GetVertexHeight(10, 11), map.GetVertexHeight(11, 11) });
        // Ring corners move half the way to 25. Integer division cuts toward zero: -75 / 2 is -37,
        // leaving 63, and 25 / 2 is 12 for the corner that started at 0.
        Assert.Equal(100 + (25 - 100) / 2, map.GetVertexHeight(9, 9));
        Assert.Equal(12, map.GetVertexHeight(12, 12));
        // Corners touching water or scenery keep their height, although they lie in the ring.
        Assert.Equal(50, map.GetVertexHeight(12, 9));
        Assert.Equal(80, map.GetVertexHeight(9, 11));
        // The version rises once for the whole levelling, not once for each corner changed.
        Assert.Equal(version + 1, map.HeightVersion);
    }

    [Fact]
    public void LevelGround_leaves_corners_shared_with_another_structure_and_a_flat_site_alone()
    {
        var map = Sim.Map;
        world.Place("wall", 11, 10);
        map.SetVertexHeight(12, 11, 60); // a corner of the wall only
        map.SetVertexHeight(11, 10, 40); // shared by the wall and the lamp's footprint
        // Read after the wall is placed and the heights are set, so the comparison below counts
        // just the lamps.
        int version = map.HeightVersion;

        world.Place("lamp", 10, 10); // mean (40 + 0 + 0 + 0 + 2) / 4 = 10

        // The shared corner counts toward the mean but is not moved, since that would tilt the
        // ground under the wall.
        Assert.Equal(40, map.GetVertexHeight(11, 10));
        Assert.Equal(60, map.GetVertexHeight(12, 11));
        Assert.Equal(10, map.GetVertexHeight(10, 10));
        Assert.Equal(version + 1, map.HeightVersion);

        // The ground here is already flat, so no height changes and the version must stay as it
        // was.
        world.Place("lamp", 20, 20);
        Assert.Equal(version + 1, map.HeightVersion);
    }
}
