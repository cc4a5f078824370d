/*
 * Follows a slime raider from choosing a target to escaping with the gold. Most tests place a
 * raider to the exact unit and call SlimeWaveSystem.Raid once, then read the single order it
 * leaves behind, the cargo and the events. The order tells the decision: a move to the building
 * while there is gold to fetch, an attack when there is none or a defender is near, a move home
 * when loaded. WaveTarget, which picks the building to raid, is tested on its own, and a last test
 * lets the simulation play a whole raid.
 */
using Rts.Simulation.Data;
using Rts.Simulation.Entities;
using Rts.Simulation.Orders;
using Rts.Simulation.Tests.TestSupport;
using Rts.Simulation.Wildlife;
using SimCore;

namespace Rts.Simulation.Tests.Wildlife;

public class SlimeWaveSystemRaidTests
{
    // The depot's footprint covers tiles 20..21: its east edge runs along x = 5632, its middle at y = 5376.
    private const int DepotEast = 22 * 256;
    private const int DepotMiddle = 21 * 256;

    private static (WildlifeTestWorld World, Structure Depot) DepotWorld()
    {
        var world = WildlifeTestWorld.Grass();
        var depot = world.Build("depot", 20, 20, 0);
        return (world, depot);
    }

    private static Unit RaiderAt(WildlifeTestWorld world, WorldPos at, Structure target, int size = SlimeSizes.Medium)
    {
        // The raider is spawned on the tile that holds the point (shifting by 8 divides by 256)
        // and then moved to the point itself, because the reach tests depend on single units.
        var raider = world.Raider(new TileCoord(at.X >> 8, at.Y >> 8), target.Owner, target, size);
        raider.Position = at;
        world.Flush();
        return raider;
    }

    /// <summary>
    /// Reach is 320 units from the footprint's edge, not its centre, and includes 320 itself. The
    /// loot is the smaller of the carrying limit and the whole gold in store: 10,000 milli holds
    /// 10, while a small slime takes 25 of 100.
    /// </summary>
    [Theory]
    [InlineData(SlimeSizes.Tiny, 320, 10_000, 10)] // could carry 15, takes the 10 there are
    [InlineData(SlimeSizes.VeryLarge, 320, 10_000, 10)]
    [InlineData(SlimeSizes.Small, 0, 100_000, 25)]
    [InlineData(SlimeSizes.Medium, 321, 10_000, 0)]
    public void ARaiderInReachStealsWhatItCanCarryAndHeadsHome(int size, int gap, long storedMilli, int stolen)
    {
        var (world, depot) = DepotWorld();
        world.StoreGold(depot, storedMilli);
        var raider = RaiderAt(world, new WorldPos(DepotEast + gap, DepotMiddle), depot, size);
        // Home lies well away from the depot, so the raider is not taken to have arrived there
        // already.
        raider.Wild.Home = new TileCoord(40, 21).Center;

        SlimeWaveSystem.Raid(world.Sim, raider);

        Assert.Equal(stolen, raider.Cargo.Carried);
        Assert.Equal(storedMilli - stolen * 1000L, depot.Stores.StoredGoldMilli);
        // The theft has to lower the building's store and the player's total by the same amount,
        // or the two would drift apart.
        Assert.Equal(storedMilli - stolen * 1000L, world.Sim.Players[0].GoldMilli);
        var events = world.Flush().Where(e => e.Type == SimEventType.GoldStolen).ToList();
        // One unit out of reach the raider has not stolen anything and just keeps walking to the
        // depot.
        if (stolen == 0)
        {
            Assert.Empty(events);
            Assert.Equal([Order.Move(depot.Position)], raider.OrderQueue);
            return;
        }

        var theft = Assert.Single(events);
        // The event names the raider as the entity, but the player, message and position belong to
        // the robbed side.
        Assert.Equal((raider.Id, EntityKind.Unit, 0, depot.Def.Name, depot.Position, stolen),
            (theft.EntityId, theft.Kind, theft.PlayerId, theft.Message, theft.Position, theft.Value));
        Assert.Equal(ResourceType.Gold, raider.Cargo.CarriedType);
        Assert.Equal([Order.Move(raider.Wild.Home)], raider.OrderQueue);
        Assert.True(raider.Wild.Raiding);
    }

    /// <summary>
    /// 900 milli is 0.9 gold. Only whole units can be carried, so this counts as an empty store and
    /// the raider attacks the building instead of leaving with nothing.
    /// </summary>
    [Fact]
    public void LessThanAWholeUnitOfGoldIsNoTheftButAnAttack()
    {
        var world = WildlifeTestWorld.Grass();
        var hq = world.Build("command_center", 20, 20, 0);
        world.StoreGold(hq, 900);
        var raider = RaiderAt(world, new WorldPos(23 * 256 + 100, DepotMiddle), hq);

        SlimeWaveSystem.Raid(world.Sim, raider);

        Assert.Equal(0, raider.Cargo.Carried);
        Assert.Equal(900, hq.Stores.StoredGoldMilli);
        Assert.Equal([Order.Attack(hq.Id)], raider.OrderQueue);
    }

    [Theory]
    [InlineData(1280, true)]
    [InlineData(1281, false)]
    public void ARaiderTurnsOnPlayerUnitsWithinFiveTiles(int edgeDistance, bool turns)
    {
        var (world, depot) = DepotWorld();
        var raider = RaiderAt(world, new TileCoord(10, 10).Center, depot);
        var builder = world.Vehicle("tpl_builder", 1, raider.Position);
        // Adding the collision radius makes the gap run to the builder's edge, so the limit of
        // 1280 units, five tiles, is measured to the hull. The builder belongs to player 1 while
        // the raid is on player 0: the raider turns on it all the same.
        builder.Position = new WorldPos(raider.Position.X, raider.Position.Y + edgeDistance + builder.Stats.CollisionRadius);
        world.Flush();

        SlimeWaveSystem.Raid(world.Sim, raider);

        // The depot is empty here, so the fallback is an attack on it and not a move.
        Assert.Equal([Order.Attack(turns ? builder.Id : depot.Id)], raider.OrderQueue);
    }

    [Theory]
    [InlineData(false, false)] // a tower still being built is no threat: the raider walks past to the gold
    [InlineData(true, true)]
    public void OnlyFinishedGunsStopARaiderOnItsWay(bool complete, bool fights)
    {
        var (world, depot) = DepotWorld();
        // With gold in the depot the raider's fallback is a move, which tells it apart from the
        // attack on the tower.
        world.StoreGold(depot, 50_000);
        var tower = world.Build("guard_tower", 11, 10, 0, complete);
        var raider = RaiderAt(world, new TileCoord(10, 10).Center, depot);

        SlimeWaveSystem.Raid(world.Sim, raider);

        Assert.Equal([fights ? Order.Attack(tower.Id) : Order.Move(depot.Position)], raider.OrderQueue);
    }

    [Fact]
    public void ARaiderAlreadyFightingADefenderKeepsAtIt()
    {
        var (world, depot) = DepotWorld();
        world.StoreGold(depot, 50_000);
        // The builder is 20 tiles from the raider, far beyond the five-tile range, so only the
        // standing attack order can keep the raider on it.
        var builder = world.Vehicle("tpl_builder", 0, new TileCoord(30, 30).Center);
        var raider = RaiderAt(world, new TileCoord(10, 10).Center, depot);
        OrderSystem.Give(raider, Order.Attack(builder.Id), false);

        SlimeWaveSystem.Raid(world.Sim, raider);
        Assert.Equal([Order.Attack(builder.Id)], raider.OrderQueue);

        // Once the builder is destroyed the order counts for nothing, and the raider returns to
        // its target without having to be told.
        world.Sim.DestroyEntity(builder);
        SlimeWaveSystem.Raid(world.Sim, raider);
        Assert.Equal([Order.Move(depot.Position)], raider.OrderQueue);
    }

    /// <summary>
    /// Both depots are empty, so the new order is an attack. The raider stores the new target's id,
    /// which later calls then work from.
    /// </summary>
    [Fact]
    public void ALostTargetIsReplacedByThePlayersNextBuildingOrEndsTheRaid()
    {
        var (world, depot) = DepotWorld();
        var spare = world.Build("depot", 30, 30, 0);
        var raider = RaiderAt(world, new TileCoord(10, 10).Center, depot);

        world.Sim.DestroyEntity(depot);
        world.Flush();
        SlimeWaveSystem.Raid(world.Sim, raider);
        Assert.Equal((true, spare.Id), (raider.Wild.Raiding, raider.Wild.RaidTargetId));
        Assert.Equal([Order.Attack(spare.Id)], raider.OrderQueue);

        // While its target stands the raid goes on, even once the player has left.
        world.Sim.Players[0].HasLeft = true;
        SlimeWaveSystem.Raid(world.Sim, raider);
        Assert.True(raider.Wild.Raiding);

        world.Sim.DestroyEntity(spare);
        world.Flush();
        // Moves the raider to an odd position so that the new home can only have come from where
        // it stands when the raid ends.
        raider.Position = new WorldPos(3000, 3100);
        SlimeWaveSystem.Raid(world.Sim, raider);
        Assert.Equal((false, new WorldPos(3000, 3100)), (raider.Wild.Raiding, raider.Wild.Home));
        Assert.Empty(raider.OrderQueue);
    }

    [Fact]
    public void BackHomeTheRaiderIsGoneWithTheGoldAndBecomesAnOrdinaryCreature()
    {
        var (world, depot) = DepotWorld();
        var raider = RaiderAt(world, new TileCoord(40, 40).Center, depot);
        raider.Cargo.Carried = 20;
        raider.Cargo.CarriedType = ResourceType.Gold;
        // Home is reached at 256 units, one tile. At 257 the raider is still on its way and keeps
        // its gold.
        raider.Wild.Home = new WorldPos(raider.Position.X + 257, raider.Position.Y);

        SlimeWaveSystem.Raid(world.Sim, raider);
        Assert.Equal([Order.Move(raider.Wild.Home)], raider.OrderQueue);
        // This flush also collects the events of the first call, so the one found after the second
        // call must be new.
        Assert.DoesNotContain(world.Flush(), e => e.Type == SimEventType.GoldCarriedOff);

        raider.Position = new WorldPos(raider.Wild.Home.X - 256, raider.Wild.Home.Y);
        SlimeWaveSystem.Raid(world.Sim, raider);

        var off = Assert.Single(world.Flush(), e => e.Type == SimEventType.GoldCarriedOff);
        // Unlike the theft, this event carries the raider's position; the player and message still
        // name the robbed side.
        Assert.Equal((raider.Id, 0, depot.Def.Name, raider.Position, 20), (off.EntityId, off.PlayerId, off.Message, off.Position, off.Value));
        Assert.Equal((0, false), (raider.Cargo.Carried, raider.Wild.Raiding));
        Assert.Empty(raider.OrderQueue);
    }

    /// <summary>
    /// Stores with gold come first, then any other building with gold, then the command post. The
    /// lab's 90,000 loses to the depots' 40,000 because it is not a store.
    /// </summary>
    [Fact]
    public void TheWaveGoesForTheStoreWithTheMostGoldTheLowerIdOnTies()
    {
        var world = WildlifeTestWorld.Grass();
        var hq = world.Build("command_center", 3, 3, 0);
        var first = world.Build("depot", 30, 30, 0);
        var second = world.Build("depot", 35, 30, 0);
        var mine = world.Build("research_lab", 10, 3, 0);
        world.Flush();
        Assert.Same(hq, SlimeWaveSystem.WaveTarget(world.Sim, 0)); // no gold anywhere: the command post

        mine.Stores.StoredGoldMilli = 90_000; // not a store, but the only building with gold
        Assert.Same(mine, SlimeWaveSystem.WaveTarget(world.Sim, 0));

        world.StoreGold(hq, 5_000);
        // The later depot is filled first, so the tie is settled by id and not by the order of
        // filling.
        world.StoreGold(second, 40_000);
        world.StoreGold(first, 40_000);
        Assert.Same(first, SlimeWaveSystem.WaveTarget(world.Sim, 0));
        // Player 1 has no buildings, so there is nothing to raid.
        Assert.Null(SlimeWaveSystem.WaveTarget(world.Sim, 1));
    }

    [Fact]
    public void WithoutGoldTheWaveGoesForTheLastCommandPostElseTheFirstBuilding()
    {
        var world = WildlifeTestWorld.Grass();
        var lab = world.Build("research_lab", 20, 20, 0);
        world.Flush();
        Assert.Same(lab, SlimeWaveSystem.WaveTarget(world.Sim, 0));

        // Two posts are built after the lab: the winner must be a post despite the lab's lower id,
        // and the later of the two.
        world.Build("command_center", 3, 3, 0);
        var last = world.Build("command_center", 30, 30, 0);
        world.Flush();
        Assert.Same(last, SlimeWaveSystem.WaveTarget(world.Sim, 0));
    }

    /// <summary>
    /// Runs the whole simulation instead of calling Raid by hand, so walking, stealing and escaping
    /// have to work together. Home is only three tiles from the start, which lets the raid finish
    /// within 600 ticks.
    /// </summary>
    [Fact]
    public void ARaidPlaysOutTickByTickFromTheftToGetaway()
    {
        var (world, depot) = DepotWorld();
        world.StoreGold(depot, 100_000);
        var raider = RaiderAt(world, new TileCoord(25, 21).Center, depot, SlimeSizes.Large);
        raider.Wild.Home = new TileCoord(28, 21).Center;

        world.Run(600);

        var theft = Assert.Single(world.EventsOf(SimEventType.GoldStolen));
        var getaway = Assert.Single(world.EventsOf(SimEventType.GoldCarriedOff));
        // A large slime carries 45, leaving 55 of the 100 gold. One event of each type shows that
        // the raider does not come back for the rest.
        Assert.Equal((45, 45), (theft.Value, getaway.Value));
        Assert.True(theft.Tick < getaway.Tick);
        Assert.Equal(55_000, world.Sim.Players[0].GoldMilli);
        Assert.False(raider.Wild.Raiding);
    }
}
