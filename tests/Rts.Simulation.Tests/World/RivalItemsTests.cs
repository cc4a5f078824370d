/*
 * Tests how computer players fill a reserve of items, put it on their dearest armed vehicles and
 * send free vehicles for crates. Most tests build a grass world, spawn vehicles, write a reserve
 * in through a captured and restored item state, call Items.Tick once and then read slots, stock
 * and order queues. The clock decides whether that call does anything: it acts in a fresh world
 * and at tick 10 but not at tick 5, so RestoreClock has to come before Tick. The last test instead
 * runs whole simulations and compares a restored match with the one it was captured from.
 */
using Rts.Simulation.AI;
using Rts.Simulation.Data;
using Rts.Simulation.Entities;
using Rts.Simulation.Orders;
using Rts.Simulation.Save;
using Rts.Simulation.Tests.TestSupport;
using Rts.Simulation.World;
using SimCore;

namespace Rts.Simulation.Tests.World;

/// <summary>The rivals' reserve of items, its arming of the dearest vehicles and their crate fetching.</summary>
public class RivalItemsTests
{
    /// <summary>
    /// Also used as the index into sim.Players, so a world for these tests needs at least two
    /// players. Player 0 is left free to own the enemy vehicle.
    /// </summary>
    private const int Rival = 1;

    // Armed templates of different prices; the tests sort them as the rule does.
    private static readonly string[] Armed = ["tpl_scout", "tpl_raider", "tpl_warden_cannon", "tpl_twin_cannon", "tpl_siege_tank"];

    /// <summary>
    /// Scope and Barrel both fill the turret slot while Kit fills the hull slot, so one vehicle can
    /// carry Scope with Kit, but Scope and Barrel need two vehicles.
    /// </summary>
    private static ItemDef Scope => WorldFeaturesTestWorld.Item("item_scope");

    private static ItemDef Barrel => WorldFeaturesTestWorld.Item("item_long_barrel");

    private static ItemDef Kit => WorldFeaturesTestWorld.Item("item_armor_kit");

    /// <summary>
    /// Tests built on this world never run the whole simulation, they call Items.Tick themselves,
    /// so orders and items change only through the item rules and the test's own set-up.
    /// </summary>
    private static GameSimulation WithRival()
    {
        var sim = WorldFeaturesTestWorld.Grass(48, 48);
        sim.Ai.Add(new OpponentAi(Rival, AiDifficulty.Normal));
        return sim;
    }

    /// <summary>
    /// Spawns at x = 10, 12, 14 and so on along row 10, and returns the units in template order.
    /// ToList matters: a lazy query would spawn another set each time it was read.
    /// </summary>
    private static List<Unit> Vehicles(GameSimulation sim, int owner, params string[] templates) =>
        templates.Select((t, i) => sim.SpawnAt(t, owner, 10 + 2 * i, 10)).ToList();

    /// <summary>
    /// Restates the ranking that the item rule is held to: higher cost first, and the lower Id
    /// first among equal costs. Expected slots in the tests are listed in this order.
    /// </summary>
    private static List<Unit> DearestFirst(IEnumerable<Unit> units) =>
        units.OrderByDescending(u => u.Stats.Cost).ThenBy(u => u.Id).ToList();

    /// <summary>
    /// Overwrites the whole reserve of all players with the given items for the rival, keeping
    /// their order. Instances count up from 100, so three items get 100, 101 and 102 and can be
    /// told apart after they move.
    /// </summary>
    private static void Stock(GameSimulation sim, params ItemDef[] items)
    {
        var save = sim.Items.CaptureState();
        save.Stock = items.Select((item, i) => new StockedItemSave { Player = Rival, Item = item.Id, Instance = 100 + i }).ToList();
        sim.Items.RestoreState(sim, save);
    }

    /// <summary>
    /// The pairs at 14 and 15 unlocks pin the step where one more item is granted: level 2 goes
    /// from 1 to 2 there and level 4 from 3 to 4.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 1)]
    [InlineData(2, 14, 1)]
    [InlineData(2, 15, 2)]
    [InlineData(3, 0, 2)]
    [InlineData(3, 20, 3)]
    [InlineData(4, 14, 3)]
    [InlineData(4, 15, 4)]
    public void ARivalGetsMoreItemsOnHarderLevelsAndInSectorsOfManyUnlocks(int level, int unlocks, int count) =>
        Assert.Equal(count, ItemSystem.RivalItemCount(level, unlocks));

    [Fact]
    public void GivingARivalItemsStocksThemWithFreshInstances()
    {
        var sim = WithRival();
        // Uses up instance 1 first, so the three given items must carry on with 2, 3 and 4 and
        // leave 5 as the next.
        sim.Items.NewInstance();
        sim.Items.GiveRival(sim, Rival, 3, 0);

        Assert.Equal([(Rival, 2), (Rival, 3), (Rival, 4)], sim.Items.Stock.Select(s => (s.Player, s.Instance)));
        Assert.All(sim.Items.Stock, s => Assert.Equal(ItemRarity.Common, s.Item.Rarity));
        Assert.Equal(5, sim.Items.NextInstance);
    }

    [Fact]
    public void WithOnlySpecialItemsInTheDataARivalGetsNothingAndUsesNoInstance()
    {
        GameData data = DataTestLoad.LoadValid("""
            { "terrainTypes": [ { "id": "grass", "speedPercent": { "wheeled": 100, "tracked": 100 } } ],
              "items": [ { "id": "relic", "rarity": "special", "bonuses": [ { "kind": "damage", "amount": 50 } ] } ] }
            """);
        var sim = new GameSimulation(data, new Rts.Simulation.Map.MapGrid(8, 8, [data.TerrainTypes.All[0]]), 2, 7);
        // A high level and many unlocks ask for several items, so an empty stock can only come
        // from the data having no item that may be given, not from a count of zero.
        sim.Items.GiveRival(sim, Rival, 4, 50);
        Assert.Empty(sim.Items.Stock);
        Assert.Equal(1, sim.Items.NextInstance);
    }

    [Fact]
    public void TheReserveGoesOntoTheDearestVehiclesInReserveOrderAndStaysThere()
    {
        var sim = WithRival();
        var sorted = DearestFirst(Vehicles(sim, Rival, Armed));
        Stock(sim, Scope, Kit, Barrel);
        // Guards the premise of the expected slots below: two turret items compete and one hull
        // item does not.
        Assert.Equal([ItemSlot.Turret, ItemSlot.Hull, ItemSlot.Turret], new[] { Scope.Slot, Kit.Slot, Barrel.Slot });

        sim.Items.Tick(sim);

        Assert.Empty(sim.Items.Stock);
        // Scope is first in the reserve and takes the dearest vehicle's turret slot. Barrel finds
        // that slot full and goes to the second dearest, while Kit still fits the dearest one's
        // hull.
        Assert.Equal([Scope, Barrel, null, null, null], sorted.Select(u => u.Items.TurretItem));
        Assert.Equal([Kit, null, null, null, null], sorted.Select(u => u.Items.HullItem));
        Assert.Equal((100, 102, 101), (sorted[0].Items.TurretItemInstance, sorted[1].Items.TurretItemInstance, sorted[0].Items.HullItemInstance));
        // Arming from the reserve marks the instance as held by the rival but does not count as
        // collecting it.
        Assert.True(sim.Items.HasHeld(Rival, 101));
        Assert.Equal(0, sim.Items.Collected(Rival));

        // A second pass with an empty reserve must find everything in place already and shuffle
        // nothing.
        sim.RestoreClock(10);
        sim.Items.Tick(sim);
        Assert.Equal([Scope, Barrel, null, null, null], sorted.Select(u => u.Items.TurretItem));
    }

    [Fact]
    public void EachRivalArmsItsOwnVehiclesWhereTheVehiclesOfSeveralPlayersLieMixed()
    {
        // Two rivals' vehicles spawned in turn, with a player's vehicle and an unarmed one among them: each rival's
        // reserve goes onto its own dearest vehicles only, and nobody else's vehicle gets anything.
        var sim = WorldFeaturesTestWorld.Grass(48, 48, 4);
        const int other = 2, human = 3;
        sim.Ai.Add(new OpponentAi(Rival, AiDifficulty.Normal));
        sim.Ai.Add(new OpponentAi(other, AiDifficulty.Normal));
        var mine = new List<Unit>();
        var theirs = new List<Unit>();
        for (int i = 0; i < Armed.Length; i++)
        {
            mine.Add(sim.SpawnAt(Armed[i], Rival, 10 + 2 * i, 10));
            // The other rival gets the templates in reverse order, so its dearest vehicle stands
            // at another place in the spawn order than the first rival's.
            theirs.Add(sim.SpawnAt(Armed[Armed.Length - 1 - i], other, 10 + 2 * i, 14));
            sim.SpawnAt(Armed[i], human, 10 + 2 * i, 18);
        }

        sim.SpawnAt("tpl_builder", Rival, 30, 30);
        var save = sim.Items.CaptureState();
        // The entries of the two rivals alternate, so the pass has to pick out each owner's items
        // and cannot rely on them lying together.
        save.Stock =
        [
            new StockedItemSave { Player = other, Item = Barrel.Id, Instance = 200 },
            new StockedItemSave { Player = Rival, Item = Scope.Id, Instance = 100 },
            new StockedItemSave { Player = other, Item = Kit.Id, Instance = 201 },
        ];
        sim.Items.RestoreState(sim, save);

        sim.Items.Tick(sim);

        Assert.Empty(sim.Items.Stock);
        Assert.Equal([Scope, null, null, null, null], DearestFirst(mine).Select(u => u.Items.TurretItem));
        Assert.Equal([Barrel, null, null, null, null], DearestFirst(theirs).Select(u => u.Items.TurretItem));
        Assert.Equal([Kit, null, null, null, null], DearestFirst(theirs).Select(u => u.Items.HullItem));
        Assert.All(sim.Entities.All.OfType<Unit>().Where(u => u.Owner == human || !u.IsArmed), u => Assert.False(u.HasItem));
    }

    [Fact]
    public void AnItemOnTheCheapestVehicleMovesUpToTheDearest()
    {
        var sim = WithRival();
        var sorted = DearestFirst(Vehicles(sim, Rival, Armed));
        // The reserve is empty here, so only items already worn can move. The dearest vehicle
        // starts with its hull slot filled and its turret slot empty.
        sim.Items.Give(sim, sorted[^1], Scope, 9);
        sim.Items.Give(sim, sorted[^2], Kit, 8);
        sim.Items.Give(sim, sorted[0], WorldFeaturesTestWorld.Item("item_reinforced_frame"), 7);

        sim.Items.Tick(sim);

        Assert.Equal([Scope, null, null, null, null], sorted.Select(u => u.Items.TurretItem));
        // The instance number travels with the item.
        Assert.Equal(9, sorted[0].Items.TurretItemInstance);
        // The hull slot had two items for the two dearest vehicles: the second dearest gets the cheaper one's.
        Assert.Equal(["item_reinforced_frame", Kit.Id, null, null, null], sorted.Select(u => u.Items.HullItem?.Id));
    }

    [Fact]
    public void OffTheTenthTickAndForARivalOutOfTheGameNothingMoves()
    {
        var sim = WithRival();
        var sorted = DearestFirst(Vehicles(sim, Rival, Armed));
        Stock(sim, Scope);
        sim.RestoreClock(5);
        sim.Items.Tick(sim);
        Assert.Single(sim.Items.Stock);

        // The clock then stands at a tick on which items do move, so only the defeat can hold the
        // reserve back.
        sim.Players[Rival].IsDefeated = true;
        sim.RestoreClock(10);
        sim.Items.Tick(sim);
        Assert.Single(sim.Items.Stock);
        Assert.All(sorted, u => Assert.False(u.HasItem));
    }

    [Fact]
    public void ARivalWithoutArmedVehiclesKeepsItsReserveAndFetchesNothing()
    {
        var sim = WithRival();
        var builder = sim.SpawnAt("tpl_builder", Rival, 10, 10);
        Stock(sim, Scope, Kit);
        // The crate lies two tiles from the builder, well within fetching distance, so it is the
        // missing weapon that keeps the builder at home.
        sim.Items.Drop(sim, Barrel, 50, new TileCoord(12, 10).Center, -1);

        sim.Items.Tick(sim);

        Assert.Equal(2, sim.Items.Stock.Count);
        Assert.Empty(builder.OrderQueue);
    }

    [Theory]
    [InlineData(12, true)]
    [InlineData(13, false)]
    public void AFreeVehicleFetchesACrateWithinTwelveTiles(int tiles, bool fetched)
    {
        var sim = WithRival();
        var near = sim.SpawnAt("tpl_scout", Rival, 10, 10);
        // A tile is 256 units wide: 12 tiles are 3072 units and still count as near enough, 13 are
        // 3328 and do not.
        var crateAt = new WorldPos(near.Position.X + tiles * 256, near.Position.Y);
        sim.Items.Drop(sim, Barrel, 50, crateAt, -1);

        sim.Items.Tick(sim);

        Assert.Equal(fetched ? [Order.Move(crateAt)] : [], near.OrderQueue);
    }

    [Fact]
    public void TheNearestFreeVehicleWithTheSlotEmptyIsSent()
    {
        // Each vehicle nearer to the crate is ruled out for one reason: four stand two tiles away
        // and the enemy four. The free one is five tiles away and must still be chosen.
        var sim = WithRival();
        var crateAt = new TileCoord(30, 10).Center;
        var nearest = sim.SpawnAt("tpl_scout", Rival, 28, 10); // holds a turret item already
        var fighting = sim.SpawnAt("tpl_scout", Rival, 32, 10);
        var repairing = sim.SpawnAt("tpl_scout", Rival, 30, 12);
        var guarding = sim.SpawnAt("tpl_scout", Rival, 30, 8);
        var enemy = sim.SpawnAt("tpl_scout", 0, 30, 14);
        var free = sim.SpawnAt("tpl_scout", Rival, 25, 10);
        sim.Items.Give(sim, nearest, Scope, 1);
        fighting.Weapons[0].TargetId = enemy.Id;
        repairing.Repair.RepairTrip = true;
        OrderSystem.Give(guarding, new Order(OrderType.Guard, WorldPos.Zero, free.Id), false);
        // A plain move order does not make a vehicle busy. It is replaced by the trip to the
        // crate, unlike the guard order above.
        OrderSystem.Give(free, Order.Move(new TileCoord(5, 5).Center), false);
        sim.Items.Drop(sim, Barrel, 50, crateAt, -1);

        sim.RestoreClock(10);
        sim.Items.Tick(sim);

        Assert.Equal([Order.Move(crateAt)], free.OrderQueue);
        Assert.Empty(nearest.OrderQueue);
        Assert.Empty(fighting.OrderQueue);
        Assert.Empty(repairing.OrderQueue);
        Assert.Equal(OrderType.Guard, Assert.Single(guarding.OrderQueue).Type);
        Assert.Empty(enemy.OrderQueue);
    }

    [Fact]
    public void ACrateAlreadyBeingFetchedGetsNoSecondVehicle()
    {
        var sim = WithRival();
        var crateAt = new TileCoord(20, 10).Center;
        var far = sim.SpawnAt("tpl_scout", Rival, 12, 10);
        var near = sim.SpawnAt("tpl_scout", Rival, 19, 10);
        // The order aims at the crate's exact position, which marks it as being fetched. The other
        // vehicle is one tile away instead of eight and would otherwise be the better choice.
        OrderSystem.Give(far, Order.Move(crateAt), false);
        sim.Items.Drop(sim, Barrel, 50, crateAt, -1);

        sim.Items.Tick(sim);

        Assert.Equal([Order.Move(crateAt)], far.OrderQueue);
        Assert.Empty(near.OrderQueue);
    }

    [Fact]
    public void ARestoredMatchGoesOnArmingAndFetchingAsTheUnbrokenOne()
    {
        var sim = WorldFeaturesTestWorld.Grass(48, 48);
        sim.AddAi(Rival, (int)AiDifficulty.Normal);
        Vehicles(sim, Rival, "tpl_scout", "tpl_warden_cannon", "tpl_scout");
        sim.Items.GiveRival(sim, Rival, 3, 0);
        sim.Items.Drop(sim, Kit, sim.Items.NewInstance(), new TileCoord(20, 14).Center, 0);
        // Stops at tick 5, between two item passes, so the capture has to carry the state that the
        // next pass works from.
        sim.Run(5);

        GameSimulation restored = Snapshots.Restore(WorldFeaturesTestWorld.Data, Snapshots.Capture(sim));
        Assert.Equal(sim.ComputeStateHash(), restored.ComputeStateHash());
        var events = sim.Run(150).Where(e => e.Type == SimEventType.ItemPickedUp).ToList();
        var restoredEvents = restored.Run(150).Where(e => e.Type == SimEventType.ItemPickedUp).ToList();

        // Two empty lists would compare equal, so at least one pickup must have happened for the
        // next check to mean anything.
        Assert.NotEmpty(events);
        Assert.Equal(events, restoredEvents);
        Assert.Empty(restored.Items.Stock);
        // Equal hashes right after the restore show that the capture is complete. Equal hashes 150
        // ticks later show that both matches also decide alike from there.
        Assert.Equal(sim.ComputeStateHash(), restored.ComputeStateHash());
    }
}
