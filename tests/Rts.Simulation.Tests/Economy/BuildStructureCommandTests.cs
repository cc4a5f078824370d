/*
 * Checks BuildStructureCommand from issue to site: which structures and weapons a player may
 * build, what they cost, what may stand on the footprint and which orders the units receive. The
 * constructor gives each test a world with one builder at (2, 2). Most tests make a command with
 * Build, run it for a tick and compare the rejections, the mineral and the structure found through
 * StructureAt. A refused command must leave the player's mineral and the map as they were.
 */
using Rts.Simulation.Data;
using Rts.Simulation.Economy;
using Rts.Simulation.Entities;
using Rts.Simulation.Orders;
using Rts.Simulation.Tests.TestSupport;
using SimCore;

namespace Rts.Simulation.Tests.Economy;

public class BuildStructureCommandTests
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so neither the world nor the
    /// builder is shared between tests.
    /// </summary>
    private readonly EconomyTestWorld world = new();
    private readonly Unit builder;

    public BuildStructureCommandTests()
    {
        builder = world.Spawn("dozer", 2, 2);
        world.Flush();
    }

    private GameSimulation Sim => world.Sim;

    private PlayerState P0 => world.Player();

    /// <summary>
    /// Without unit ids the command goes to the default builder. Passing any id replaces that
    /// builder, which lets a test send a command with no valid builder at all.
    /// </summary>
    private BuildStructureCommand Build(string id, int x, int y, TowerSize size = TowerSize.Medium, string? weapon = null,
        params int[] units) => new()
    {
        PlayerId = 0,
        UnitIds = units.Length > 0 ? units : [builder.Id],
        StructureId = id,
        Origin = new TileCoord(x, y),
        Size = size,
        WeaponId = weapon,
    };

    /// <summary>
    /// Looks the tile up in the occupancy grid, so it finds a structure by any tile it covers. The
    /// result is null for a free tile, and also when the blocker is not a structure.
    /// </summary>
    private Structure? StructureAt(int x, int y) =>
        Sim.Entities.TryGet(Sim.Occupancy.BlockerAt(new TileCoord(x, y)), out Entity? e) ? e as Structure : null;

    [Fact]
    public void A_depot_is_paid_placed_as_a_site_and_the_builder_sent_to_it()
    {
        // This level adds the ten percent to the price; the tests that leave it alone pay the
        // plain 60 for a depot.
        P0.AutoRoadLevel = 1;

        world.Run(Build("depot", 10, 10));

        Structure site = StructureAt(10, 10)!;
        Assert.Equal(1000_000 - 66_000, P0.MineralMilli); // 60 + 10 % rounded up
        Assert.Equal(1, site.Health);
        // The builder is still far from (10, 10), so the site is paid and placed before any work
        // is done on it.
        Assert.Equal(0, site.Building.BuildWorkDone);
        Assert.Contains(site, Sim.Entities.All);
        Assert.Equal(Order.Build(site.Id), builder.OrderQueue[0]);
        List<SimEvent> events = world.Drain();
        Assert.Contains(events, e => e.Type == SimEventType.EntitySpawned && e.EntityId == site.Id);
        Assert.DoesNotContain(events, e => e.Type == SimEventType.CommandRejected);
    }

    [Fact]
    public void A_builder_beside_the_site_raises_a_depot_of_50_work_in_50_ticks_from_the_commands_tick()
    {
        world.Run(Build("depot", 2, 3)); // the builder's tile touches the footprint's lower edge

        Structure site = StructureAt(2, 3)!;
        Assert.Equal(1, site.Building.BuildWorkDone); // the Build order works in the command's own tick
        // The command's tick did 1 work and these 48 bring it to 49, one short of the 50 needed.
        world.Ticks(48);
        Assert.DoesNotContain(world.Drain(), e => e.Type == SimEventType.StructureCompleted);

        world.Ticks(1);
        SimEvent done = Assert.Single(world.Drain(), e => e.Type == SimEventType.StructureCompleted);
        // Ticks count from 0, so the fiftieth tick of work is tick 49.
        Assert.Equal((49, site.Id, "depot"), (done.Tick, done.EntityId, done.Message));
        Assert.Equal(site.MaxHealth, site.Health);
        Assert.Equal(1000_000 - 60_000, P0.MineralMilli);
    }

    [Fact]
    public void The_queue_flag_appends_the_build_order()
    {
        // The move gives the builder an unfinished order, behind which the Build order has to
        // wait.
        OrderSystem.Give(Sim, builder, Order.Move(new WorldPos(5000, 5000)), false);
        BuildStructureCommand first = Build("depot", 10, 10);
        first.Queue = true;

        world.Run(first);

        Assert.Equal(2, builder.OrderQueue.Count);
        Assert.Equal(OrderType.Build, builder.OrderQueue[1].Type);
    }

    [Theory]
    [InlineData("nope", "unknown structure 'nope'.")]
    [InlineData("command_center", "the Command post can't be built while you still have one.")]
    [InlineData("annex", "the Annex is built by an upgrade, not by builders.")]
    [InlineData("fortress", "Fortress has not been researched.")]
    public void A_structure_that_may_not_be_built_is_rejected(string id, string reason)
    {
        // Only the command_center row needs this post: its rejection depends on the player still
        // owning one.
        world.Place("command_center", 20, 20);
        world.Flush();

        world.Run(Build(id, 10, 10));

        Assert.Equal([reason], world.Rejections());
        Assert.Equal(1000_000, P0.MineralMilli);
        Assert.Null(StructureAt(10, 10));
    }

    [Fact]
    public void A_lost_command_post_may_be_rebuilt_with_the_plain_health()
    {
        // The fortification would show up as a maximum health above 1000 if it were applied to a
        // rebuilt post.
        P0.HqFortificationPercent = 50;

        world.Run(Build("command_center", 10, 10));

        Structure site = StructureAt(10, 10)!;
        Assert.True(site.Building.Rebuilt);
        Assert.Equal(1000, site.MaxHealth);
        Assert.Empty(world.Rejections());
    }

    [Fact]
    public void Sites_placed_earlier_in_the_tick_count_toward_the_limit_whatever_their_height()
    {
        Unit second = world.Spawn("dozer", 4, 2);
        world.Flush();
        // All three commands run in the same tick, in the order issued. The first takes the only
        // place, so the count must already include its site when the others are checked, and must
        // treat Tall and Short as the same structure.
        Sim.Issue(Build("watchtower", 10, 10, TowerSize.Tall));
        Sim.Issue(Build("watchtower", 14, 10, TowerSize.Short, null, second.Id));
        Sim.Issue(Build("watchtower", 18, 10, TowerSize.Tall, null, second.Id));

        Sim.Tick();

        Assert.Equal(["you can only have 1 Watchtower.", "you can only have 1 Watchtower."], world.Rejections());
        Assert.NotNull(StructureAt(10, 10));
        Assert.Null(StructureAt(14, 10));
        Assert.Null(StructureAt(18, 10));
        Assert.Equal(1, BuildStructureCommand.CountWithNew(Sim, 0, EconomyTestWorld.Def("watchtower")));
    }

    /// <summary>
    /// Each row gets one check further or stops at a different one. The howitzer is refused for its
    /// missing research although its heavy turret isn't allowed either, so research is checked
    /// before turret size.
    /// </summary>
    [Theory]
    [InlineData("laser", "unknown weapon 'laser'.")]
    [InlineData("cannon", "towers can't carry medium turrets yet: research Medium Tower Turret.")]
    [InlineData("howitzer", "Howitzer has not been researched.")]
    public void A_tower_gun_must_exist_be_researched_and_fit_the_researched_turret_sizes(string weapon, string reason)
    {
        world.Run(Build("tower", 10, 10, TowerSize.Medium, weapon));

        Assert.Equal([reason], world.Rejections());
    }

    [Fact]
    public void A_researched_heavy_gun_still_needs_the_large_tower_research()
    {
        // This research unlocks the howitzer itself, which leaves the turret size as the only
        // reason to refuse it.
        P0.CompleteResearch(EconomyTestWorld.Data.Research.Get("res_fortress"));
        world.Run(Build("tower", 10, 10, TowerSize.Medium, "howitzer"));
        Assert.Equal(["towers can't carry heavy turrets yet: research Large Tower Turret."], world.Rejections());

        P0.CompleteResearch(EconomyTestWorld.Data.Research.Get("res_tower_large"));
        // The refused command left nothing at (10, 10), so the same tile can be used again.
        world.Run(Build("tower", 10, 10, TowerSize.Tall, "howitzer"));
        Structure tower = StructureAt(10, 10)!;
        Assert.Equal("howitzer", tower.Def.WeaponRef!.Id);
        Assert.Equal(TowerSize.Tall, tower.Def.Size);
        Assert.Empty(world.Rejections());
    }

    [Fact]
    public void Builders_are_required()
    {
        Unit tank = world.Spawn("tank", 4, 4);
        world.Flush();

        // Neither the tank nor the id 999 counts as a builder, and such ids are passed over
        // without a message of their own.
        world.Run(Build("depot", 10, 10, TowerSize.Medium, null, tank.Id, 999));

        Assert.Equal(["no builders selected."], world.Rejections());
    }

    [Fact]
    public void A_refused_site_gives_the_placement_error()
    {
        // This is the far corner of the 2×2 footprint, so a check of the origin alone would miss
        // it.
        Sim.Map.SetTerrain(new TileCoord(11, 11), EconomyTestWorld.Data.TerrainTypes.Get("water"));

        world.Run(Build("depot", 10, 10));

        Assert.Equal(["cannot build on water at [11, 11]."], world.Rejections());
        Assert.Equal(1000_000, P0.MineralMilli);
    }

    [Fact]
    public void Too_little_mineral_is_rejected_with_the_price()
    {
        // One thousandth short of the price of 60: the balance must not be rounded up to whole
        // mineral when it is compared.
        P0.MineralMilli = 59_999;

        world.Run(Build("depot", 10, 10));

        Assert.Equal(["not enough mineral (60 needed)."], world.Rejections());
        Assert.Equal(59_999, P0.MineralMilli);
        Assert.Null(StructureAt(10, 10));
    }

    [Theory]
    [InlineData(1)] // another player
    [InlineData(-2)] // wildlife
    public void A_foreign_ground_unit_on_the_footprint_blocks_the_site(int owner)
    {
        world.Spawn("tank", 11, 11, owner);
        world.Flush();

        world.Run(Build("depot", 10, 10));

        Assert.Equal(["enemy units are in the way."], world.Rejections());
        Assert.Equal(1000_000, P0.MineralMilli);
    }

    /// <summary>
    /// The four units fill the four tiles of the depot. Only the idle tank is sent off; the busy
    /// one is leaving anyway and keeps its own order, and a flyer doesn't block the site even when
    /// it belongs to another player.
    /// </summary>
    [Fact]
    public void Own_idle_units_leave_the_footprint_while_busy_ones_and_air_units_are_left_alone()
    {
        Unit idle = world.Spawn("tank", 10, 10);
        Unit busy = world.Spawn("tank", 11, 10);
        Unit flyer = world.Spawn("copter", 11, 11);
        Unit foreignFlyer = world.Spawn("copter", 10, 11, owner: 1);
        world.Flush();
        var elsewhere = new WorldPos(6000, 6000);
        OrderSystem.Give(Sim, busy, Order.Move(elsewhere), false);

        world.Run(Build("depot", 10, 10));

        Assert.Empty(world.Rejections());
        Structure site = StructureAt(10, 10)!;
        // The tile lies in row 9, directly outside the footprint, which covers rows 10 and 11.
        Assert.Equal(new TileCoord(11, 9).Center, BuildStructureCommand.NearestOutside(site));
        Assert.Equal(Order.Move(new TileCoord(11, 9).Center), idle.OrderQueue[0]);
        Assert.Equal(Order.Move(elsewhere), busy.OrderQueue[0]);
        Assert.Empty(flyer.OrderQueue);
        Assert.Empty(foreignFlyer.OrderQueue);
    }

    [Theory]
    [InlineData("tower", 40)] // 50 − the wall's 10
    [InlineData("picket", 0)] // cheaper than the wall
    public void A_tower_on_an_own_wall_costs_the_difference_and_replaces_it(string tower, int price)
    {
        Structure wall = world.Place("wall", 10, 10);
        world.Flush();

        world.Run(Build(tower, 10, 10));

        List<SimEvent> events = world.Drain();
        Assert.DoesNotContain(events, e => e.Type == SimEventType.CommandRejected);
        // The price never falls below zero: a picket cheaper than the wall is free and pays
        // nothing back.
        Assert.Equal(1000_000 - price * 1000L, P0.MineralMilli);
        Assert.True(wall.IsDestroyed);
        Assert.DoesNotContain(wall, Sim.Entities.All);
        Structure site = StructureAt(10, 10)!;
        Assert.Equal(tower, site.Def.Id);
        SimEvent replaced = Assert.Single(events, e => e.Type == SimEventType.StructureReplaced);
        // The event carries the wall's own id, name and position, because the wall has already
        // left the entity list when the event is read.
        Assert.Equal((wall.Id, "wall", wall.Position), (replaced.EntityId, replaced.Message, replaced.Position));
    }

    [Fact]
    public void A_tower_refused_on_a_wall_leaves_the_wall_and_the_mineral()
    {
        Structure wall = world.Place("wall", 10, 10);
        world.Place("depot", 11, 11); // touches the wall's tile: no free tile between tower and depot
        world.Flush();

        world.Run(Build("tower", 10, 10));

        Assert.Equal(["leave a free tile between Tower and Depot."], world.Rejections());
        // The wall may only go once the tower's site has been accepted. If it were removed first,
        // a refusal like this one would cost the player the wall.
        Assert.False(wall.IsDestroyed);
        Assert.Equal(wall.Id, Sim.Occupancy.BlockerAt(new TileCoord(10, 10)));
        Assert.Equal(1000_000, P0.MineralMilli);
    }

    [Fact]
    public void A_tower_the_player_cannot_afford_leaves_the_wall_standing()
    {
        Structure wall = world.Place("wall", 10, 10);
        world.Flush();
        // The tower costs 50 less the wall's 10, and the balance is just under those 40. Payment
        // must therefore be checked before the wall is taken down.
        P0.MineralMilli = 39_999;

        world.Run(Build("tower", 10, 10));

        Assert.Equal(["not enough mineral (40 needed)."], world.Rejections());
        Assert.False(wall.IsDestroyed);
        Assert.Equal(wall.Id, Sim.Occupancy.BlockerAt(new TileCoord(10, 10)));
        Assert.Equal(39_999, P0.MineralMilli);
    }

    [Fact]
    public void UnitsOnFootprint_counts_sites_and_units_added_this_tick()
    {
        var found = new List<Unit>();
        // There is deliberately no Flush here: the tank is still waiting to be added, yet it must
        // be found, or a site could be placed on top of it.
        Unit fresh = world.Spawn("tank", 10, 10);

        BuildStructureCommand.UnitsOnFootprint(Sim, EconomyTestWorld.Def("depot"), new TileCoord(10, 10), found);

        Assert.Equal([fresh], found);
    }
}
