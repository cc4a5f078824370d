/*
 * Checks the life of an item: it gets an instance number, sits in a unit's turret or hull slot,
 * falls as a crate when its carrier goes, and is picked up by a vehicle in reach. Pickups feed the
 * count of collected items and the objectives, and the record of which side has held which
 * instance keeps an item from counting twice for one side. Some tests call Items.Tick alone to see
 * the item step by itself and flush newly added units first; others run whole ticks, where removed
 * entities drop what they hold. Drain empties the event queue, so it is called before the step
 * whose events matter.
 */
using Rts.Simulation.Data;
using Rts.Simulation.Entities;
using Rts.Simulation.Orders;
using Rts.Simulation.Save;
using Rts.Simulation.Tests.TestSupport;
using Rts.Simulation.World;
using SimCore;
using static Rts.Simulation.Tests.TestSupport.EntitiesTestData;

namespace Rts.Simulation.Tests.World;

public class ItemSystemTests
{
    /// <summary>
    /// The usual spot is a tile's centre; with 256 subunits to a tile that is 10 * 256 + 128 = 2688
    /// on both axes.
    /// </summary>
    private static readonly WorldPos At = new TileCoord(10, 10).Center;

    [Fact]
    public void InstanceNumbersStartAtOneAndRise()
    {
        var items = new ItemSystem();
        Assert.Equal((1, 1), (items.NextCrateId, items.NextInstance));
        Assert.Equal(1, items.NewInstance());
        Assert.Equal(2, items.NewInstance());
        // NextInstance only shows the coming number, while NewInstance hands it out and moves on,
        // so after 1 and 2 the next is 3.
        Assert.Equal(3, items.NextInstance);
        // The order of the slots matters: the turret's item drops before the hull's.
        Assert.Equal(new[] { ItemSlot.Turret, ItemSlot.Hull }, ItemSystem.Slots);
    }

    [Fact]
    public void TakingAnItemEmptiesTheSlotWithItsHealthEffect()
    {
        var items = new ItemSystem();
        var unit = NewUnit("tank");
        unit.TakeItem(Item("armor_plate"), 4);

        // An empty slot gives null and instance 0, which no real item has, since numbering starts
        // at 1.
        Assert.Null(items.Take(unit, ItemSlot.Turret, out int none));
        Assert.Equal(0, none);

        Assert.Same(Item("armor_plate"), items.Take(unit, ItemSlot.Hull, out int instance));
        Assert.Equal(4, instance);
        Assert.False(unit.HasItem);
        // The plate's extra health goes with it, and the maximum is back at the tank's own 200.
        Assert.Equal(200, unit.MaxHealth);
    }

    [Fact]
    public void GivingFitsTheItemRecordsItsInstanceAndKeepsOneCarrierEntry()
    {
        var sim = WorldTestData.Grass();
        var unit = sim.AddUnit("tank", 1, At);
        sim.Items.Give(sim, unit, WorldTestData.Item("banner"), 5);
        sim.Items.Give(sim, unit, WorldTestData.Item("plate"), 6);

        Assert.Same(WorldTestData.Item("banner"), unit.Items.TurretItem);
        Assert.Equal((5, 6), (unit.Items.TurretItemInstance, unit.Items.HullItemInstance));
        Assert.Equal(150, unit.MaxHealth);
        Assert.Equal([true, true, false], new[] { sim.Items.HasHeld(1, 5), sim.Items.HasHeld(1, 6), sim.Items.HasHeld(0, 5) });
        // Two fitted items still make one entry, so a loop over the carriers meets the unit once.
        Assert.Same(unit, Assert.Single(sim.Items.Carriers));

        sim.Items.Take(unit, ItemSlot.Turret, out _);
        // The entry stays until the last slot is empty.
        Assert.Single(sim.Items.Carriers);
        sim.Items.Take(unit, ItemSlot.Hull, out _);
        Assert.Empty(sim.Items.Carriers);
        // The record of what a side has held outlives the item's removal; counting pickups relies
        // on that.
        Assert.True(sim.Items.HasHeld(1, 5));
    }

    /// <summary>
    /// Distance is measured in whole subunits with the fraction dropped. (725, 725) is about 1025.3
    /// away, which becomes 1025 and is one too far, although each axis alone is well inside the
    /// 1024.
    /// </summary>
    [Theory]
    [InlineData(1024, 0, 0, 20)] // a horn's aura reaches 4 tiles, centre to centre
    [InlineData(1025, 0, 0, 0)]
    [InlineData(1024, 1, 0, 20)] // 1024.0005 subunits away still counts as 1024
    [InlineData(725, 725, 0, 0)]
    [InlineData(100, 0, 1, 0)] // another owner's aura
    public void ACommandAuraReachesFriendlyUnitsNearby(int dx, int dy, int carrierOwner, int bonus)
    {
        var sim = WorldTestData.Grass();
        var unit = sim.AddUnit("tank", 0, At);
        var carrier = sim.AddUnit("tank", carrierOwner, new WorldPos(At.X + dx, At.Y + dy));
        sim.Items.Give(sim, carrier, WorldTestData.Item("horn"), 1);
        Assert.Equal(bonus, sim.Items.DamageBonusPercent(unit));
    }

    [Fact]
    public void TheStrongestAuraInReachAddsToTheOwnItemButNeverToItsCarrier()
    {
        // Around the unit stand a horn of 20 % at 300 subunits, a drum of 30 % at 200 and a second
        // drum at 600, which is beyond a drum's reach. The unit's own banner gives 15 %.
        var sim = WorldTestData.Grass();
        var unit = sim.AddUnit("tank", 0, At);
        var horn = sim.AddUnit("tank", 0, new WorldPos(At.X + 300, At.Y));
        var drum = sim.AddUnit("tank", 0, new WorldPos(At.X - 200, At.Y));
        var farDrum = sim.AddUnit("tank", 0, new WorldPos(At.X, At.Y + 600));
        sim.Items.Give(sim, unit, WorldTestData.Item("banner"), 1);
        sim.Items.Give(sim, horn, WorldTestData.Item("horn"), 2);
        sim.Items.Give(sim, drum, WorldTestData.Item("drum"), 3);
        sim.Items.Give(sim, farDrum, WorldTestData.Item("drum"), 4);

        // Auras do not add up among themselves: the drum's 30 replaces the horn's 20, and only the
        // unit's own 15 is added.
        Assert.Equal(15 + 30, sim.Items.DamageBonusPercent(unit));
        Assert.Equal(30, sim.Items.DamageBonusPercent(horn)); // not its own horn, but the drum 500 away

        // The drum stops counting as soon as it is destroyed, before another tick. The far drum
        // does not step in, so the horn's 20 is the best left.
        sim.DestroyEntity(drum);
        Assert.Equal(15 + 20, sim.Items.DamageBonusPercent(unit));
    }

    [Fact]
    public void ARemovedUnitDropsItsItemsTurretFirstBeforeItIsDestroyed()
    {
        var sim = WorldTestData.Grass();
        var unit = sim.AddUnit("tank", 1, At);
        // The hull item is given first on purpose: the drops below still come turret first, so the
        // order follows the slots and not the giving.
        sim.Items.Give(sim, unit, WorldTestData.Item("plate"), 8);
        sim.Items.Give(sim, unit, WorldTestData.Item("banner"), 9);
        sim.Flush();

        sim.DestroyEntity(unit);
        sim.Tick();
        var events = sim.Drain();

        // For a drop the third value is the crate's id and the text is the item's id. Both drops
        // come before the destruction, which carries the unit's last health as its value.
        Assert.Equal(
            [
                new SimEvent(SimEventType.ItemDropped, 0, 1, EntityKind.Unit, 1, "banner", At, 0),
                new SimEvent(SimEventType.ItemDropped, 0, 2, EntityKind.Unit, 1, "plate", At, 0),
                new SimEvent(SimEventType.EntityDestroyed, 0, unit.Id, EntityKind.Unit, 1, null, At, unit.Health),
            ],
            events);
        // The crates keep the instance numbers 9 and 8 and the owner who lost them, so a later
        // pickup can tell whether its side has held the item before.
        Assert.Equal([(1, "banner", 9, 1), (2, "plate", 8, 1)],
            sim.Items.Crates.Select(c => (c.Id, c.Item.Id, c.Instance, c.DroppedBy)));
        Assert.False(unit.HasItem);
        Assert.Empty(sim.Items.Carriers);
        Assert.Equal(3, sim.Items.NextCrateId);
    }

    /// <summary>
    /// Tiles are searched in growing square rings round the start. In the last row the only grass
    /// is five rings away, beyond the limit of four.
    /// </summary>
    [Theory]
    [InlineData(new[] { "....", ".~~.", ".~~.", "...." }, 1, 1, 0, 0)] // first ring tile, lowest row first
    [InlineData(new[] { "~~~~", "~~~~", "~~~~", "~~.." }, 0, 0, 2, 3)] // two rings out
    [InlineData(new[] { "~~~~~~", "~~~~~~", "~~~~~~", "~~~~~~", "~~~~~~", "~~~~~." }, 0, 0, -1, -1)] // nothing within 4 tiles
    public void ACrateOverWaterLandsOnTheNearestStandableTile(string[] rows, int x, int y, int landX, int landY)
    {
        var sim = WorldTestData.Create(rows);
        var at = new WorldPos(x * 256 + 100, y * 256 + 100);
        var flyer = sim.AddUnit("flyer", 0, at);
        sim.Items.Give(sim, flyer, WorldTestData.Item("banner"), 1);
        // OnRemoved is called directly, so the single event drained below can only be the drop.
        sim.Items.OnRemoved(sim, flyer);
        // Without a standable tile the crate stays at the exact point where the flyer was, 100
        // subunits into its tile; otherwise it moves to the centre of the tile found.
        var expected = landX < 0 ? at : new TileCoord(landX, landY).Center;
        Assert.Equal(expected, Assert.Single(sim.Items.Crates).Position);
        Assert.Equal(expected, Assert.Single(sim.Drain()).Position);
    }

    [Fact]
    public void ACrateDoesNotLandOnABlockedTile()
    {
        var sim = WorldTestData.Grass();
        sim.AddScenery("boulder", 10, 10);
        var crate = sim.Items.Drop(sim, WorldTestData.Item("banner"), 3, At, -1);
        // The first tile of the ring is the one in its lowest row and lowest column, here (9, 9).
        Assert.Equal(new TileCoord(9, 9).Center, crate.Position);
    }

    [Fact]
    public void UnitsWithoutItemsAndOrdinarySceneryDropNothing()
    {
        var sim = WorldTestData.Grass();
        var unit = sim.AddUnit("tank", 0, At);
        var pool = sim.AddScenery("pool", 4, 4);
        // The pool is plain scenery here because no item was hidden with PlacePoolItem.
        sim.Flush();
        sim.DestroyEntity(unit);
        sim.DestroyEntity(pool);
        sim.Tick();
        Assert.Empty(sim.Items.Crates);
        Assert.DoesNotContain(sim.Drain(), e => e.Type == SimEventType.ItemDropped);
    }

    [Fact]
    public void ThePoolThatHidesTheItemDropsItForNobodyWhenItGoes()
    {
        var sim = WorldTestData.Grass();
        var first = sim.AddScenery("pool", 4, 4);
        var second = sim.AddScenery("pool", 20, 20);
        // A rare chance of 0 makes the hidden item common. It takes its instance number now, not
        // when it drops, so the next number is 2 already.
        Assert.True(sim.Items.PlacePoolItem(sim, 0));
        Assert.Equal(2, sim.Items.NextInstance);
        // Which pool is chosen is left to the simulation, so the test reads it back and works with
        // either.
        var hiding = sim.Items.PoolId == first.Id ? first : second;
        var other = hiding == first ? second : first;
        Assert.Equal(ItemRarity.Common, sim.Items.PoolItem!.Rarity);
        var item = sim.Items.PoolItem;
        sim.Drain();

        // The pool without the item goes first, to show that the drop is tied to the one pool and
        // not to pools in general.
        sim.DestroyEntity(other);
        sim.Tick();
        Assert.Empty(sim.Items.Crates);
        sim.Drain();

        sim.DestroyEntity(hiding);
        sim.Tick();
        var crate = Assert.Single(sim.Items.Crates);
        Assert.Equal((item, 1, -1), (crate.Item, crate.Instance, crate.DroppedBy));
        // The hiding place is cleared with the drop, so the item cannot come out a second time.
        Assert.Equal((0, null), (sim.Items.PoolId, sim.Items.PoolItem));
        // The pool still covers its tiles while its crate drops, so the crate lands on the first free tile beside it.
        Assert.Equal(new TileCoord(hiding.Origin.X + 2, hiding.Origin.Y).Center, crate.Position);
        var events = sim.Drain();
        Assert.Equal([SimEventType.ItemDropped, SimEventType.EntityDestroyed], events.Select(e => e.Type));
    }

    [Fact]
    public void WithoutPoolsNoItemIsHidden()
    {
        var sim = WorldTestData.Grass();
        Assert.False(sim.Items.PlacePoolItem(sim, 50));
        // A failed placement uses up no instance number.
        Assert.Equal((0, null, 1), (sim.Items.PoolId, sim.Items.PoolItem, sim.Items.NextInstance));
    }

    [Theory]
    [InlineData(0, ItemRarity.Common)]
    [InlineData(100, ItemRarity.Rare)]
    public void RandomItemsAreOfTheWantedRarityAndNeverSpecial(int rarePercent, ItemRarity rarity)
    {
        var sim = WorldTestData.Grass();
        // Fifty draws from the same simulation move its random state on, so the rarity is checked
        // over many picks and not just one.
        for (int i = 0; i < 50; i++)
            Assert.Equal(rarity, ItemSystem.RandomItem(sim, rarePercent)!.Rarity);
    }

    [Fact]
    public void WithoutCommandPostsARelicTakesAnyStandableTile()
    {
        // The one grass tile must be found although 20 tiles of distance are asked for on a map of
        // 4 by 3; with no command post there is nothing to keep away from.
        var sim = WorldTestData.Create(
            "~~~~",
            "~~.~",
            "~~~~");

        ItemCrate? crate = sim.Items.PlaceRelic(sim, 20);

        Assert.NotNull(crate);
        Assert.Equal(("relic", new TileCoord(2, 1).Center, -1), (crate.Item.Id, crate.Position, crate.DroppedBy));
        Assert.Equal(2, sim.Items.NextInstance);
    }

    [Fact]
    public void ARelicNeedsAtLeastFourTilesOfDistanceAndASpecialItem()
    {
        var sim = WorldTestData.Grass(8, 8);
        // Here the ground and the relic are both available, so the distance of 3 alone is the
        // reason for null.
        Assert.Null(sim.Items.PlaceRelic(sim, 3));
        Assert.Empty(sim.Items.Crates);

        // The plain catalog has no special item, so even a distance of 20 gives no relic. The
        // check of the data keeps this case honest if the catalog grows.
        var plain = new GameSimulation(Catalog, new Rts.Simulation.Map.MapGrid(8, 8, [Catalog.TerrainTypes.All[0]]), 2, 7);
        Assert.DoesNotContain(plain.Data.Items.All, i => i.Rarity == ItemRarity.Special);
        Assert.Null(plain.Items.PlaceRelic(plain, 20));
    }

    [Fact]
    public void ACrateGoesToTheLowestIdVehicleInReachThatCountsItAsCollected()
    {
        var sim = WorldTestData.Grass();
        // The far tank is added first and has the lowest id, but it is 2000 subunits away. Of the
        // two tanks on the crate the earlier one wins, whichever side it belongs to.
        var far = sim.AddUnit("tank", 0, new WorldPos(At.X + 2000, At.Y));
        var first = sim.AddUnit("tank", 1, At);
        var second = sim.AddUnit("tank", 0, At);
        sim.Flush();
        var crate = sim.Items.Drop(sim, WorldTestData.Item("banner"), 7, At, -1);
        sim.Drain();

        sim.Items.Tick(sim);

        Assert.Empty(sim.Items.Crates);
        Assert.Same(WorldTestData.Item("banner"), first.Items.TurretItem);
        Assert.Equal(7, first.Items.TurretItemInstance);
        Assert.Equal((false, false), (second.HasItem, far.HasItem));
        // The event names the unit that took the crate, with the crate's id as its value. The tick
        // is 0 because only the item step ran.
        Assert.Equal([new SimEvent(SimEventType.ItemPickedUp, 0, first.Id, EntityKind.Unit, 1, "banner", At, crate.Id)], sim.Drain());
        Assert.Equal((1, 0), (sim.Items.Collected(1), sim.Items.Collected(0)));
        Assert.True(sim.Items.HasHeld(1, 7));
        Assert.Same(first, Assert.Single(sim.Items.Carriers));
    }

    [Fact]
    public void AVehiclePassesOverACrateForAFullSlotButTakesTheNextOne()
    {
        var sim = WorldTestData.Grass();
        var unit = sim.AddUnit("tank", 0, At);
        sim.Flush();
        // The horn fills the turret slot, so the banner and the goggles, turret items too, stay on
        // the ground, while the plate goes into the free hull slot.
        sim.Items.Give(sim, unit, WorldTestData.Item("horn"), 1);
        sim.Items.Drop(sim, WorldTestData.Item("banner"), 2, At, -1);
        sim.Items.Drop(sim, WorldTestData.Item("plate"), 3, At, -1);
        sim.Items.Drop(sim, WorldTestData.Item("goggles"), 4, At, -1);

        sim.Items.Tick(sim);

        Assert.Equal(["banner", "goggles"], sim.Items.Crates.Select(c => c.Item.Id));
        Assert.Equal(("horn", "plate"), (unit.Items.TurretItem!.Id, unit.Items.HullItem!.Id));
        // Only the pickup counts as collected; the horn that was handed over with Give does not.
        Assert.Equal(1, sim.Items.Collected(0));
    }

    /// <summary>
    /// The reach includes its edge: a crate exactly at the collision radius plus the pickup radius
    /// is taken, one subunit more is not.
    /// </summary>
    [Theory]
    [InlineData("tank", 0, 0, true)]
    [InlineData("tank", 0, 1, false)] // one subunit beyond its radius and the pickup reach
    [InlineData("flyer", 0, 0, true)]
    [InlineData("car", 0, 0, false)] // unarmed
    [InlineData("blob_t", -2, 0, false)] // wildlife
    public void OnlyArmedPlayerVehiclesPickCratesUpWithinTheirRadiusAndTheReach(string template, int owner, int beyond, bool picked)
    {
        var sim = WorldTestData.Grass();
        var unit = sim.AddUnit(template, owner, At);
        sim.Flush();
        int reach = unit.Stats.CollisionRadius + ItemSystem.PickupRadiusSubunits + beyond;
        // On open ground a crate keeps the exact position it is dropped at and is not moved to a
        // tile centre; the one-subunit case depends on that.
        sim.Items.Drop(sim, WorldTestData.Item("banner"), 1, new WorldPos(At.X + reach, At.Y), -1);

        sim.Items.Tick(sim);

        Assert.Equal(picked, unit.HasItem);
        Assert.Equal(picked ? 0 : 1, sim.Items.Crates.Count);
    }

    [Fact]
    public void NeitherACreatureNorABurrowerUndergroundPicksUpAnything()
    {
        var sim = WorldTestData.Grass();
        // The slime belongs to player 0, so it is the creature set on it and not a wildlife owner
        // that keeps it from the crate.
        var slime = sim.AddUnit("blob_t", 0, At);
        slime.Wild.Creature = WorldTestData.Creature("slime");
        var digger = sim.AddUnit("tank", 1, At);
        digger.Burrowing.Burrow = BurrowPhase.Underground;
        sim.Flush();
        sim.Items.Drop(sim, WorldTestData.Item("banner"), 1, At, -1);

        sim.Items.Tick(sim);

        Assert.Single(sim.Items.Crates);
    }

    [Fact]
    public void PickingUpAnItemYourSideHeldBeforeIsNotCollectedAgainButAnEnemysPickupIs()
    {
        var sim = WorldTestData.Grass();
        var owner = sim.AddUnit("tank", 0, At);
        sim.Flush();
        // Give already records that side 0 has held instance 5, although it does not count as a
        // pickup.
        sim.Items.Give(sim, owner, WorldTestData.Item("banner"), 5);
        sim.DestroyEntity(owner);
        sim.Tick();
        var again = sim.AddUnit("tank", 0, At);
        sim.Flush();
        sim.Items.Tick(sim);
        Assert.Same(WorldTestData.Item("banner"), again.Items.TurretItem);
        // The tank takes the banner all the same; only the count stays at 0, since its side held
        // this instance before.
        Assert.Equal(0, sim.Items.Collected(0));

        sim.DestroyEntity(again);
        sim.Tick();
        var enemy = sim.AddUnit("tank", 1, At);
        sim.Flush();
        sim.Items.Tick(sim);
        Assert.Same(WorldTestData.Item("banner"), enemy.Items.TurretItem);
        // For side 1 the same instance is new, so the count rises there and stays unchanged for
        // side 0.
        Assert.Equal((0, 1), (sim.Items.Collected(0), sim.Items.Collected(1)));
    }

    [Fact]
    public void TheCarriersAreTheLiveItemHoldersInIdOrderEveryTick()
    {
        var sim = WorldTestData.Grass();
        var a = sim.AddUnit("tank", 0, At);
        var b = sim.AddUnit("tank", 0, At);
        var c = sim.AddUnit("tank", 1, At);
        sim.Flush();
        sim.Items.Give(sim, c, WorldTestData.Item("banner"), 1);
        // The item system has no notice of this item, so only a fresh look at the units during its
        // tick can find the carrier.
        a.TakeItem(WorldTestData.Item("plate"), 2); // handed over without the item system
        sim.Items.Give(sim, b, WorldTestData.Item("horn"), 3);
        sim.DestroyEntity(b);

        sim.Items.Tick(sim);

        // The order is by id although c got its item first, and b is left out because it was
        // destroyed before the tick.
        Assert.Equal([a, c], sim.Items.Carriers);
    }

    /// <summary>
    /// A tick adds the maximum health * 5 / 10 thousandths, which is 100 for 200 health and 500 for
    /// 1000. After 25 ticks 2500 have gathered: 2 health are given and 500 are carried on.
    /// </summary>
    [Theory]
    [InlineData(200, 100, 10, 101, 0)] // 5 tenths of a percent a second: 100 thousandths a tick
    [InlineData(200, 100, 9, 100, 900)]
    [InlineData(200, 100, 25, 102, 500)]
    [InlineData(1000, 100, 10, 105, 0)]
    [InlineData(200, 199, 20, 200, 0)] // never above the maximum, and the carry goes once whole
    [InlineData(200, 200, 5, 200, 0)]
    public void AHullItemRepairsItsCarrierByTenthsOfAPercentASecond(int maxHealth, int health, int ticks, int healthAfter, int carry)
    {
        var sim = WorldFeaturesTestWorld.Grass(16, 16);
        var unit = sim.SpawnAt("tpl_scout", 0, 5, 5);
        sim.Items.Give(sim, unit, WorldFeaturesTestWorld.Item("item_repair_drone"), 1);
        // The rows above are worked out for this rate, so a change in the test data shows here
        // first and not as odd health values.
        Assert.Equal(5, unit.Items.HullItem!.RepairTenthsPercentPerSecond);
        // The health is set after the item is given, since fitting an item can change the maximum.
        unit.MaxHealth = maxHealth;
        unit.Health = health;

        for (int i = 0; i < ticks; i++)
            sim.Items.Tick(sim);

        Assert.Equal((healthAfter, carry), (unit.Health, unit.Items.ItemRepairMilli));
    }

    [Fact]
    public void ARestoredMatchGoesOnRepairingAndPickingUpAsTheUnbrokenOne()
    {
        var sim = WorldFeaturesTestWorld.Grass(48, 48);
        var repaired = sim.SpawnAt("tpl_scout", 0, 30, 30);
        sim.Items.Give(sim, repaired, WorldFeaturesTestWorld.Item("item_repair_drone"), sim.Items.NewInstance());
        repaired.Health = repaired.MaxHealth / 2;
        var picker = sim.SpawnAt("tpl_scout", 1, 10, 10);
        // The picker drives from column 10 to column 16, and the scope at column 14 lies on its
        // way, so this pickup is still to come when the snapshot is taken.
        OrderSystem.Give(picker, Order.Move(new TileCoord(16, 10).Center), false);
        sim.Items.GiveRival(sim, 1, 2, 0);
        sim.Items.Drop(sim, WorldFeaturesTestWorld.Item("item_scope"), sim.Items.NewInstance(), new TileCoord(14, 10).Center, 0);
        // This scope lies 100 subunits beside the standing scout, so player 0 gets its pickup
        // without moving.
        sim.Items.Drop(sim, WorldFeaturesTestWorld.Item("item_scope"), sim.Items.NewInstance(), new WorldPos(repaired.Position.X + 100, repaired.Position.Y), -1);
        sim.Run(3);

        GameSimulation restored = Snapshots.Restore(WorldFeaturesTestWorld.Data, Snapshots.Capture(sim));
        Assert.Equal(sim.ComputeStateHash(), restored.ComputeStateHash());
        var events = sim.Run(100).Where(e => e.Type == SimEventType.ItemPickedUp).ToList();
        var restoredEvents = restored.Run(100).Where(e => e.Type == SimEventType.ItemPickedUp).ToList();

        Assert.NotEmpty(events); // the moving scout reaches its crate after the restore
        Assert.Equal(events, restoredEvents);
        // The second comparison, after 100 more ticks, would show a carry, an order or a crate
        // that was lost in the snapshot and only made a difference later.
        Assert.Equal(sim.ComputeStateHash(), restored.ComputeStateHash());
        Assert.Equal((1, 1), (restored.Items.Collected(0), restored.Items.Collected(1)));
        Assert.True(restored.Entities.All.OfType<Unit>().Single(u => u.Id == repaired.Id).Health > repaired.MaxHealth / 2);
    }

    [Fact]
    public void TheRelicAndCollectionObjectivesCountThePickups()
    {
        var sim = WorldFeaturesTestWorld.Grass(48, 48);
        // The objectives are set through a restore, so no mission has to be built. Both belong to
        // player 0, and one pickup can serve the two of them.
        sim.Objectives.Restore(sim, new ObjectivesSave
        {
            Player = 0,
            Objectives =
            [
                new ObjectiveSave { Kind = ObjectiveKind.RecoverRelic, Target = 1 },
                new ObjectiveSave { Kind = ObjectiveKind.CollectItems, Target = 2 },
            ],
        });
        sim.Objectives.PlaceRelics(sim);
        ItemCrate relic = Assert.Single(sim.Items.Crates);
        Assert.Equal(ItemRarity.Special, relic.Item.Rarity);
        var (recover, collect) = (sim.Objectives.All[0], sim.Objectives.All[1]);
        Assert.Equal((0, 0), (sim.Objectives.Progress(sim, recover), sim.Objectives.Progress(sim, collect)));

        sim.SpawnAt("tpl_scout", 1, relic.Position); // the enemy takes it first
        sim.Run(1);
        // A pickup by the enemy moves neither objective.
        Assert.Equal((0, 0), (sim.Objectives.Progress(sim, recover), sim.Objectives.Progress(sim, collect)));

        var enemy = sim.Entities.All.OfType<Unit>().Single();
        // Destroying the carrier puts the relic back on the ground, and the tick after it makes
        // the crate that player 0's scout is then placed on.
        sim.DestroyEntity(enemy);
        sim.Run(1);
        sim.SpawnAt("tpl_scout", 0, Assert.Single(sim.Items.Crates).Position);
        sim.Run(1);

        // The relic counts for player 0 although the enemy held it before, because the record is
        // kept for each side. The same pickup brings the collection to 1 of its 2.
        Assert.Equal((1, 1), (sim.Objectives.Progress(sim, recover), sim.Objectives.Progress(sim, collect)));
    }
}
