/*
 * Pins down how a single unit works out its health, speed, weapons and conditions from its
 * template, items, load and size, and which of its fields count in the entity hash. The tests
 * build fresh units from the shared test data, change them through their methods or straight
 * through their parts, and read the result without ticking a simulation. Expected numbers follow
 * integer arithmetic that truncates after each step, so the order of factors matters. The hash
 * tests run from two dictionaries: the keys become the test cases and the actions make the change,
 * so a field is covered there only once it has an entry.
 */
using Rts.Simulation.Data;
using Rts.Simulation.Economy;
using Rts.Simulation.Entities;
using Rts.Simulation.Orders;
using Rts.Simulation.Tests.TestSupport;
using SimCore;
using static Rts.Simulation.Tests.TestSupport.EntitiesTestData;

namespace Rts.Simulation.Tests.Entities;

public class UnitTests
{
    [Fact]
    public void NewUnitTakesItsTemplatesValues()
    {
        var unit = new Unit(Template("twin"), 1, new WorldPos(300, 400), 45);
        Assert.Equal(EntityKind.Unit, unit.Kind);
        Assert.Equal(1, unit.Owner);
        Assert.Equal(unit.Position, unit.PreviousPosition);
        Assert.Equal(45, unit.PreviousFacing);
        Assert.Equal(Template("twin").Stats!.MaxHealth, unit.MaxHealth);
        Assert.Equal(unit.MaxHealth, unit.Health);
        // These start below zero rather than at the default 0, so player 0 or tick 0 can be told
        // from a value that was never set.
        Assert.Equal(-1, unit.Wild.RaidPlayer);
        Assert.Equal(-1000, unit.LastHitTick);
        Assert.Equal(-100, unit.Mining.DigTick);
        Assert.Equal(new[] { "mg", "cannon" }, unit.Weapons.Select(w => w.Def.Id));
        Assert.All(unit.Weapons, w => Assert.NotNull(w.Slot));
    }

    /// <summary>
    /// Each row has exactly one true column, so a part that granted a second ability by mistake
    /// would fail its row.
    /// </summary>
    [Theory]
    [InlineData("tank", true, false, false, false, false)]
    [InlineData("miner", false, false, true, false, false)]
    [InlineData("truck", false, false, false, false, true)]
    [InlineData("dozer", false, true, false, false, false)]
    public void AbilitiesComeFromTheTemplatesParts(string template, bool armed, bool build, bool mine, bool repair, bool haul)
    {
        var unit = NewUnit(template);
        Assert.Equal(armed, unit.IsArmed);
        Assert.Equal(build, unit.CanBuild);
        Assert.Equal(mine, unit.CanMine);
        Assert.Equal(repair, unit.CanRepair);
        Assert.Equal(haul, unit.CanHaul);
    }

    // Whether a unit is armed is kept beside its other fields: a refit to another design changes it both ways.
    [Fact]
    public void ARefitArmsAndDisarmsTheUnit()
    {
        var unit = NewUnit("tank");
        unit.Refit(Template("truck"), 0, 0);
        Assert.False(unit.IsArmed);
        Assert.Empty(unit.Weapons);
        unit.Refit(Template("twin"), 0, 0);
        Assert.True(unit.IsArmed);
        Assert.NotEmpty(unit.Weapons);
    }

    /// <summary>
    /// The plate adds a flat 100 to both numbers and does not keep the ratio: a tank at 120 of 200
    /// goes to 220 of 300, where scaling would give 180. A refit scales instead.
    /// </summary>
    [Theory]
    [InlineData(200, 300, 300)]
    [InlineData(120, 220, 300)]
    [InlineData(1, 101, 300)]
    public void HullItemAddsItsHealthToMaximumAndCurrent(int health, int expectedHealth, int expectedMax)
    {
        var unit = NewUnit("tank");
        unit.Health = health;
        unit.TakeItem(Item("armor_plate"), 7);
        Assert.Equal(expectedHealth, unit.Health);
        Assert.Equal(expectedMax, unit.MaxHealth);
        Assert.Same(Item("armor_plate"), unit.Items.HullItem);
        Assert.Equal(7, unit.InstanceIn(ItemSlot.Hull));
    }

    /// <summary>
    /// Losing the plate takes 100 off the maximum only and then caps the health: 250 and 300 both
    /// come down to 200, while 150 stays 150 and does not drop to 50.
    /// </summary>
    [Theory]
    [InlineData(250, 200)]
    [InlineData(150, 150)]
    [InlineData(300, 200)]
    public void LosingTheHullItemKeepsHealthWithinTheOldMaximum(int health, int expected)
    {
        var unit = NewUnit("tank");
        unit.TakeItem(Item("armor_plate"), 1);
        unit.Health = health;
        // Set to a value other than zero so that the check below shows the loss clearing it, not a
        // field that was zero all along.
        unit.Items.ItemRepairMilli = 400;
        unit.LoseItem(ItemSlot.Hull);
        Assert.Equal(expected, unit.Health);
        Assert.Equal(200, unit.MaxHealth);
        Assert.Null(unit.Items.HullItem);
        Assert.Equal(0, unit.Items.ItemRepairMilli);
        Assert.False(unit.HasItem);
    }

    [Fact]
    public void ItemSlotsAreKeptApart()
    {
        var unit = NewUnit("tank");
        unit.TakeItem(Item("war_banner"), 3);
        unit.TakeItem(Item("booster"), 4);
        Assert.Same(Item("war_banner"), unit.ItemIn(ItemSlot.Turret));
        Assert.Same(Item("booster"), unit.ItemIn(ItemSlot.Hull));
        // A slot value outside the two used here is read as the hull slot instead of throwing or
        // giving null.
        Assert.Same(Item("booster"), unit.ItemIn((ItemSlot)5));
        // With both slots filled, the single-item view shows the turret item and its instance.
        // Once that is lost it falls back to the hull item, as the end of the test checks.
        Assert.Same(Item("war_banner"), unit.Item);
        Assert.Equal(3, unit.ItemInstance);
        // The booster sits in the hull slot but adds no health, so the maximum stays at the tank's
        // own 200.
        Assert.Equal(200, unit.MaxHealth);

        unit.LoseItem(ItemSlot.Turret);
        Assert.Same(Item("booster"), unit.Item);
        Assert.Equal(4, unit.ItemInstance);
    }

    /// <summary>
    /// Restoring differs from taking: TakeItem with this plate would give 220 of 300, but
    /// RestoreItem only sets the item, its instance and its repair remainder, leaving both health
    /// numbers as they were.
    /// </summary>
    [Fact]
    public void RestoredItemLeavesHealthAlone()
    {
        var unit = NewUnit("tank");
        unit.Health = 120;
        unit.RestoreItem(Item("armor_plate"), 9, 250);
        // A null item changes nothing: instance 9 and remainder 250 must survive the 1 and 1
        // passed here.
        unit.RestoreItem(null, 1, 1);
        Assert.Equal(120, unit.Health);
        Assert.Equal(200, unit.MaxHealth);
        Assert.Equal(250, unit.Items.ItemRepairMilli);
        Assert.Equal(9, unit.Items.HullItemInstance);
    }

    [Fact]
    public void RefitKeepsTheHealthRatioAndOrdersWithFreshWeaponsAndNoPath()
    {
        var unit = NewUnit("hundred");
        unit.Health = 50;
        // A reload under way on the old gun, so that the zero checked after the refit can only
        // come from a new weapon.
        unit.Weapons[0].ReloadTicks = 4;
        var oldWeapon = unit.Weapons[0];
        unit.Orders.Add(Order.Move(new WorldPos(5000, 5000)));
        unit.Movement.MoveTo(new WorldPos(5000, 5000));

        // Half of 100 health becomes half of 300, so 150. The weapon list is rebuilt from the new
        // template, and design family 3 and version 2 are taken from the arguments.
        unit.Refit(Template("big_gun"), 3, 2);

        Assert.Equal(150, unit.Health);
        Assert.Equal(300, unit.MaxHealth);
        Assert.Same(Template("big_gun"), unit.Template);
        Assert.Single(unit.Weapons);
        Assert.NotSame(oldWeapon, unit.Weapons[0]);
        Assert.Equal(0, unit.Weapons[0].ReloadTicks);
        Assert.Equal("cannon", unit.Weapons[0].Def.Id);
        Assert.Equal((3, 2), (unit.DesignFamily, unit.DesignVersion));
        // The order outlives the refit while the walk it started does not, so the unit still knows
        // where to go but holds no path.
        Assert.Single(unit.OrderQueue);
        Assert.False(unit.Movement.IsMoving);
    }

    [Fact]
    public void MachineSlowsWithDamageButNeverBelowThreeQuarters()
    {
        var unit = NewUnit("tank");
        int full = unit.SpeedSubunitsPerTick;
        Assert.Equal(unit.Stats.SpeedSubunitsPerTick, full);
        // 20 of 200 is 10 percent, which is raised to the floor of 75.
        unit.Health = 20;
        Assert.Equal(75, unit.DamageSpeedPercent);
        Assert.Equal(full * 75 / 100, unit.SpeedSubunitsPerTick);
        // 180 of 200 is 90 percent, above the floor, so the health share is used as it is.
        unit.Health = 180;
        Assert.Equal(90, unit.DamageSpeedPercent);
    }

    /// <summary>
    /// The damage factor is for machines only: with a creature set it stays at 100 even at a tenth
    /// of the health.
    /// </summary>
    [Fact]
    public void CreatureIsNotSlowedByDamage()
    {
        var slime = NewCreature("slime");
        slime.Health = slime.MaxHealth / 10;
        Assert.Equal(100, slime.DamageSpeedPercent);
        Assert.Equal(slime.Stats.SpeedSubunitsPerTick, slime.SpeedSubunitsPerTick);
    }

    /// <summary>
    /// A full load costs 40 percent, and a part load its share of that. The miner carries 10, so 5
    /// gives 100 - 40 * 5 / 10 = 80. A load past the capacity, such as 25, counts as full, and a
    /// tank, which has no capacity, is not slowed at all.
    /// </summary>
    [Theory]
    [InlineData("miner", 0, 100)]
    [InlineData("miner", 5, 80)]
    [InlineData("miner", 10, 60)]
    [InlineData("miner", 25, 60)]
    [InlineData("truck", 10, 80)]
    [InlineData("truck", 20, 60)]
    [InlineData("lorry", 20, 80)]
    [InlineData("digger_truck", 10, 80)]
    [InlineData("tank", 10, 100)]
    public void LoadSlowsByItsShareOfTheCapacity(string template, int carried, int expected)
    {
        var unit = NewUnit(template);
        unit.Cargo.Carried = carried;
        Assert.Equal(expected, unit.CargoSpeedPercent);
    }

    [Fact]
    public void FullMinerMovesAtSixtyPercent()
    {
        var unit = NewUnit("miner");
        int empty = unit.SpeedSubunitsPerTick;
        unit.Cargo.Carried = 10;
        Assert.Equal(empty * 60 / 100, unit.SpeedSubunitsPerTick);
    }

    // Movement asks every unit its speed every tick, so working it out must not allocate.
    [Theory]
    [InlineData("miner")]
    [InlineData("digger_truck")]
    public void LoadedWorkersWorkOutTheirSpeedWithoutAllocating(string template)
    {
        var unit = NewUnit(template);
        unit.Cargo.Carried = 5;
        // This first read comes before the count starts, so anything set up once on first use is
        // not counted as an allocation per call.
        int speed = unit.SpeedSubunitsPerTick;

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 10; i++)
            speed += unit.SpeedSubunitsPerTick + (unit.CanBuild ? 1 : 0) + (unit.CanRepair ? 1 : 0);

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // Using the sum keeps the loop's reads from being dropped as unused work.
        Assert.True(speed > 0);
    }

    /// <summary>
    /// The upgrade is a percentage, so 100 doubles the miner's capacity from 10 to 20. A load of 10
    /// is then half full and gives 80, where without the upgrade it would give 60.
    /// </summary>
    [Fact]
    public void MinerCapacityUpgradeRaisesTheLoadAMinerCarries()
    {
        var unit = NewUnit("miner");
        unit.OwnerUpgrades = new PlayerUpgrades { MinerCapacity = 100 };
        unit.Cargo.Carried = 10;
        Assert.Equal(80, unit.CargoSpeedPercent);
    }

    [Fact]
    public void SpeedFactorsApplyInOrderAndNeverGoBelowOne()
    {
        var unit = NewUnit("tank");
        int s = unit.Stats.SpeedSubunitsPerTick;
        unit.OwnerUpgrades = new PlayerUpgrades { UnitSpeed = 10 };
        unit.TakeItem(Item("booster"), 1);
        unit.Slow(10, 30);
        // Slow, then upgrade, then item, cutting to a whole number after each. With a speed of 33
        // this order gives 23, 25, 30, while the reverse order gives 39, 42, 29, so swapping the
        // factors changes how far units move.
        Assert.Equal(s * 70 / 100 * 110 / 100 * 120 / 100, unit.SpeedSubunitsPerTick);

        unit.Conditions.SlowTicks = 0;
        // A slow of 100 percent brings the product to 0, and the later bonuses cannot lift it, so
        // only the final floor of 1 keeps the unit moving.
        unit.Slow(5, 100);
        Assert.Equal(1, unit.SpeedSubunitsPerTick);
    }

    [Fact]
    public void ItemsAddTurningSightAndHazardProofing()
    {
        var unit = NewUnit("tank");
        Assert.Equal(9, unit.TurnDegreesPerTick);
        Assert.False(unit.IgnoresHazardDamage);

        // Each bonus is checked right after its item is taken, because a slot holds a single item
        // and a later one may need the same slot.
        unit.TakeItem(Item("gyro"), 1);
        Assert.Equal(13, unit.TurnDegreesPerTick);

        unit.TakeItem(Item("periscope"), 2);
        Assert.Equal(unit.Stats.SightSubunits + 512, unit.SightSubunits);
        Assert.Equal(unit.SightSubunits, unit.SightRadius);

        unit.TakeItem(Item("sealed_hull"), 3);
        Assert.True(unit.IgnoresHazardDamage);
        Assert.True(unit.IgnoresHazardSight);
    }

    [Fact]
    public void SecondStunIsRefusedAndImmunityRefusesToo()
    {
        var unit = NewUnit("tank");
        Assert.True(unit.Stun(20));
        // A longer stun does not extend one that is running: the 20 ticks stay and the call
        // reports false.
        Assert.False(unit.Stun(50));
        Assert.Equal(20, unit.Conditions.StunTicks);
        Assert.True(unit.IsStunned);

        // The running stun is cleared first, so the refusal that follows comes from the immunity
        // and not from a stun already there.
        unit.Conditions.StunTicks = 0;
        unit.Conditions.StunImmuneTicks = 5;
        Assert.False(unit.Stun(10));
        Assert.Equal(0, unit.Conditions.StunTicks);
        Assert.False(unit.Stun(0));
    }

    /// <summary>
    /// Slow takes ticks, then percent, and each keeps its own maximum. 30 ticks at 20 followed by
    /// 10 ticks at 40 gives 40 percent for 30 ticks, a pair that neither call asked for.
    /// </summary>
    [Fact]
    public void SecondSlowKeepsTheStrongerPercentAndTheLongerDuration()
    {
        var unit = NewUnit("tank");
        unit.Slow(30, 20);
        unit.Slow(10, 40);
        Assert.Equal((40, 30), (unit.Conditions.SlowPercent, unit.Conditions.SlowTicks));
        unit.Slow(50, 10);
        Assert.Equal((40, 50), (unit.Conditions.SlowPercent, unit.Conditions.SlowTicks));
        // A slow with no duration or no strength is ignored whole. Otherwise the first call would
        // raise the percent to 90 and the second the ticks to 90.
        unit.Slow(0, 90);
        unit.Slow(90, 0);
        Assert.Equal((40, 50), (unit.Conditions.SlowPercent, unit.Conditions.SlowTicks));
    }

    /// <summary>
    /// Ignite takes ticks, rate and owner. The duration keeps the longer value on its own, but rate
    /// and owner move together: only a stronger fire takes the credit. So 40 ticks at 200 from
    /// owner 2 lengthens the burn yet leaves 500 and owner 1.
    /// </summary>
    [Fact]
    public void WeakerFireKeepsRateAndCreditButMayBurnLonger()
    {
        var unit = NewUnit("tank");
        unit.Ignite(20, 500, 1);
        unit.Ignite(40, 200, 2);
        Assert.Equal((40, 500, 1), (unit.BurnTicks, unit.BurnMilliPerTick, unit.BurnOwner));
        unit.Ignite(5, 800, 3);
        Assert.Equal((40, 800, 3), (unit.BurnTicks, unit.BurnMilliPerTick, unit.BurnOwner));
        // No duration or no rate means no fire, so neither the stronger rate of 900 nor owner 4
        // gets in.
        unit.Ignite(0, 900, 4);
        unit.Ignite(9, 0, 4);
        Assert.Equal((40, 800, 3), (unit.BurnTicks, unit.BurnMilliPerTick, unit.BurnOwner));
        Assert.True(unit.IsBurning);
    }

    [Fact]
    public void FireOnAPutOutEntityTakesOverEvenWhenWeaker()
    {
        var unit = NewUnit("tank");
        unit.Ignite(20, 500, 1);
        // Putting the fire out this way leaves the old rate of 500 and owner 1 in their fields.
        // They must not be compared with the new fire, or the weaker rate of 100 would lose to a
        // fire that no longer burns.
        unit.BurnTicks = 0;
        unit.Ignite(10, 100, 2);
        Assert.Equal((10, 100, 2), (unit.BurnTicks, unit.BurnMilliPerTick, unit.BurnOwner));
    }

    [Theory]
    [InlineData(0, 1)]
    [InlineData(-3, 1)]
    [InlineData(3, 3)]
    [InlineData(9, 5)]
    public void SizeIsClampedToOneToFive(int size, int expected)
    {
        var slime = NewCreature("slime");
        slime.ApplySize(size);
        Assert.Equal(expected, slime.Slime.Size);
    }

    [Fact]
    public void SizeSetsHealthDamageAndSpeedAndHealsFully()
    {
        var slime = NewCreature("slime");
        int template = slime.Stats.MaxHealth;
        // Nearly dead beforehand, so that full health afterwards shows the resize healing it. Size
        // 3 leaves the template's health unchanged.
        slime.Health = 1;
        slime.ApplySize(3);
        Assert.Equal((template, template), (slime.Health, slime.MaxHealth));

        slime.ApplySize(1, 200, 50);
        // Size 1 gives 55 percent of the template's health, then strength and the health
        // percentage apply, with truncation between. A template of 100 would give 110 at strength
        // 200, then 55 at 50 percent.
        int expected = Math.Max(1, 50 * (template * 55 * 200 / 10000) / 100);
        Assert.Equal((expected, expected), (slime.Health, slime.MaxHealth));
        Assert.Equal(60 * 200 / 100, slime.Slime.DamagePercent);
        Assert.Equal(125, slime.Slime.SpeedPercent);

        // Zero and negative percentages are raised to 1, and the maximum health has its own floor
        // of 1, so a creature cannot be sized to death.
        slime.ApplySize(4, 0, -5);
        Assert.Equal((1, 1), (slime.Slime.StrengthPercent, slime.Slime.HealthPercent));
        Assert.Equal(1, slime.MaxHealth);
    }

    [Fact]
    public void EyesChooseTheSlimesWeaponsAndArcs()
    {
        var slime = NewCreature("slime");
        // Sized before the eyes are given, since the shot damage below is read against the damage
        // percent that the size sets.
        slime.ApplySize(4);

        // The eye count is clamped to 1 to 3: 0 counts as one eye here, and 7 as three further
        // down.
        slime.ApplyEyes(0);
        Assert.Equal(1, slime.Wild.Eyes);
        var one = Assert.Single(slime.Weapons);
        Assert.Equal("claw", one.Def.Id);
        Assert.True(one.TurnsFully);

        slime.ApplyEyes(2);
        var two = Assert.Single(slime.Weapons);
        Assert.Equal("spit", two.Def.Id);
        Assert.Equal((-22, 22), (two.MinAngle, two.MaxAngle));
        Assert.Equal(1, slime.TargetsAtOnce);
        Assert.Equal(slime.Slime.DamagePercent, slime.ShotDamagePercent);

        // Three eyes keep the two-eyed weapon but open its arc to the full circle. At this size it
        // aims at four targets at once, and each shot does half the damage.
        slime.ApplyEyes(7);
        var three = Assert.Single(slime.Weapons);
        Assert.Equal((3, "spit"), (slime.Wild.Eyes, three.Def.Id));
        Assert.Equal((-180, 180), (three.MinAngle, three.MaxAngle));
        Assert.Equal(4, slime.TargetsAtOnce);
        Assert.Equal(slime.Slime.DamagePercent / 2, slime.ShotDamagePercent);
    }

    /// <summary>
    /// One eye calls for a short weapon. When the template has none, the very same list object
    /// stays in place rather than an empty one, so the creature remains armed, and the eye count is
    /// still recorded.
    /// </summary>
    [Fact]
    public void OneEyedSlimeWithOnlyLongWeaponsKeepsWhatItHad()
    {
        var slime = new Unit(Template("spitter_t"), -2, new WorldPos(500, 500), 0) { Wild = { Creature = Creature("slime") } };
        var before = slime.Weapons;
        slime.ApplyEyes(1);
        Assert.Same(before, slime.Weapons);
        Assert.Equal(1, slime.Wild.Eyes);
    }

    [Fact]
    public void DestroyedUnitReportsNoCondition()
    {
        // Removal from a registry is what marks the unit destroyed. The conditions are set before
        // it, so each property has to look at the destroyed state and not only at its own counter.
        var registry = new EntityRegistry<Entity>();
        var unit = registry.Add(NewUnit("tank"));
        unit.Stun(10);
        unit.Slow(10, 10);
        unit.Conditions.BlindTicks = 5;
        unit.Slime.Shield = 5;
        unit.Ignite(10, 100, 1);
        registry.Remove(unit);
        Assert.False(unit.IsStunned);
        Assert.False(unit.IsSlowed);
        Assert.False(unit.IsBlinded);
        Assert.False(unit.IsShielded);
        Assert.False(unit.IsBurning);
        Assert.False(unit.Stun(5));
    }

    /// <summary>
    /// Stats may be missing on a template, so the constructor is where that is caught, before
    /// anything reads health or speed from it.
    /// </summary>
    [Fact]
    public void TemplateWithoutStatsIsRefused() =>
        Assert.Throws<ArgumentException>(() => new Unit(new UnitTemplateDef { Id = "broken" }, 0, WorldPos.Zero, 0));

    /// <summary>
    /// Each action must move a fresh tank off its starting value, or its case fails. A new hashed
    /// field needs an entry here to be checked. The item entries use RestoreItem because TakeItem
    /// can also change health, which would alter the hash even if the item were left out of it.
    /// </summary>
    private static readonly Dictionary<string, Action<Unit>> HashedChanges = new()
    {
        ["Position"] = u => u.Position = new WorldPos(1001, 1000),
        ["Health"] = u => u.Health--,
        ["BurnTicks"] = u => u.BurnTicks = 3,
        ["BurnMilliPerTick"] = u => u.BurnMilliPerTick = 3,
        ["BurnCarryMilli"] = u => u.BurnCarryMilli = 3,
        ["Template"] = u => u.Refit(Template("hundred"), 0, 0),
        ["MaxHealth"] = u => u.MaxHealth++,
        ["StunTicks"] = u => u.Conditions.StunTicks = 1,
        ["StunImmuneTicks"] = u => u.Conditions.StunImmuneTicks = 1,
        ["SlowTicks"] = u => u.Conditions.SlowTicks = 1,
        ["SlowPercent"] = u => u.Conditions.SlowPercent = 1,
        ["BlindTicks"] = u => u.Conditions.BlindTicks = 1,
        ["DesignFamily"] = u => u.DesignFamily = 1,
        ["DesignVersion"] = u => u.DesignVersion = 1,
        ["Facing"] = u => u.Facing = 91,
        ["CarriedDelivering"] = u => u.Cargo.CarriedDelivering = true,
        ["Carried"] = u => u.Cargo.Carried = 1,
        ["CarriedType"] = u => u.Cargo.CarriedType = ResourceType.Gold,
        ["MiningType"] = u => u.Mining.MiningType = ResourceType.Mineral,
        ["DigMilli"] = u => u.Mining.DigMilli = 1,
        ["DigTargetId"] = u => u.Mining.DigTargetId = 1,
        ["DigTick"] = u => u.Mining.DigTick = 1,
        ["WorkAt"] = u => u.Work.WorkAt = new WorldPos(0, 1),
        ["WorkTick"] = u => u.Work.WorkTick = 1,
        ["RoadWork"] = u => u.Work.RoadWork = 1,
        ["RoadPaid"] = u => u.Work.RoadPaid = true,
        ["AutoHauling"] = u => u.Hauling.AutoHauling = true,
        ["LastHaulMineId"] = u => u.Hauling.LastHaulMineId = 1,
        ["HaulLoadDone"] = u => u.Hauling.HaulLoadDone = true,
        ["TurretItem"] = u => u.RestoreItem(Item("war_banner"), 0, 0),
        ["TurretItemInstance"] = u => u.Items.TurretItemInstance = 1,
        ["HullItem"] = u => u.RestoreItem(Item("booster"), 0, 0),
        ["HullItemInstance"] = u => u.Items.HullItemInstance = 1,
        ["ItemRepairMilli"] = u => u.Items.ItemRepairMilli = 1,
        ["Orders"] = u => u.Orders.Add(Order.Attack(5)),
        ["LastHitTick"] = u => u.LastHitTick = 1,
        ["RepairTrip"] = u => u.Repair.RepairTrip = true,
        ["GuardGiveUpId"] = u => u.Repair.GuardGiveUpId = 1,
        ["GuardGiveUpUntil"] = u => u.Repair.GuardGiveUpUntil = 1,
        ["AssistFactoryId"] = u => u.Repair.AssistFactoryId = 1,
        ["AssistTick"] = u => u.Repair.AssistTick = 1,
        ["Burrow"] = u => u.Burrowing.Burrow = BurrowPhase.Diving,
        ["BurrowTicks"] = u => u.Burrowing.BurrowTicks = 1,
        ["SurfaceHealth"] = u => u.Burrowing.SurfaceHealth = 1,
        ["RepairAt"] = u => u.Repair.RepairAt = new WorldPos(1, 0),
        ["ResumeOrders"] = u => u.Repair.ResumeOrders.Add(Order.Move(WorldPos.Zero)),
        ["Movement"] = u => u.Movement.MoveTo(new WorldPos(9, 9)),
        ["Weapons"] = u => u.Weapons[0].ReloadTicks = 2,
    };

    /// <summary>
    /// These run on a creature, because its fields may not count for a machine: Eyes changes the
    /// hash here but not on the tank in the last test. Sizes are written straight to the fields, as
    /// ApplySize would change several at once and hide one that was not hashed.
    /// </summary>
    private static readonly Dictionary<string, Action<Unit>> HashedCreatureChanges = new()
    {
        ["Home"] = u => u.Wild.Home = new WorldPos(1, 0),
        ["RestTicks"] = u => u.Wild.RestTicks = 1,
        ["Eyes"] = u => u.Wild.Eyes = 1,
        ["Raiding"] = u => u.Wild.Raiding = true,
        ["Breeding"] = u => u.Wild.Breeding = true,
        ["BreedAt"] = u => u.Wild.BreedAt = new WorldPos(0, 1),
        ["RaidPlayer"] = u => u.Wild.RaidPlayer = 0,
        ["RaidTargetId"] = u => u.Wild.RaidTargetId = 1,
        ["Size"] = u => u.Slime.Size = 1,
        ["DamagePercent"] = u => u.Slime.DamagePercent = 1,
        ["SpeedPercent"] = u => u.Slime.SpeedPercent = 1,
        ["Shield"] = u => u.Slime.Shield = 1,
        ["ShieldMax"] = u => u.Slime.ShieldMax = 1,
        ["StrengthPercent"] = u => u.Slime.StrengthPercent = 1,
        ["HealthPercent"] = u => u.Slime.HealthPercent = 1,
        ["HealTargetId"] = u => u.Healing.HealTargetId = 1,
        ["HealTick"] = u => u.Healing.HealTick = 1,
        ["HealMilli"] = u => u.Healing.HealMilli = 1,
        ["RegenMilli"] = u => u.Healing.RegenMilli = 1,
        ["Creature"] = u => u.Wild.Creature = Creature("biter"),
    };

    /// <summary>
    /// Only the names are handed to the test runner, as strings can be listed as separate cases and
    /// delegates cannot. The test looks its action up again by name.
    /// </summary>
    public static TheoryData<string> HashedFields => new(HashedChanges.Keys);

    public static TheoryData<string> HashedCreatureFields => new(HashedCreatureChanges.Keys);

    /// <summary>
    /// The baseline for the tests below: if two equal units hashed differently, every check that a
    /// change alters the hash would pass without meaning anything.
    /// </summary>
    [Fact]
    public void UnitsBuiltFromTheSameInputsHashAlike() =>
        Assert.Equal(EntitiesHash.Of(NewUnit("tank")), EntitiesHash.Of(NewUnit("tank")));

    [Fact]
    public void UnitsOfAnotherOwnerHashApart() =>
        Assert.NotEqual(EntitiesHash.Of(NewUnit("tank", 0)), EntitiesHash.Of(NewUnit("tank", 1)));

    [Theory]
    [MemberData(nameof(HashedFields))]
    public void ChangingAHashedFieldChangesTheHash(string field)
    {
        var unit = NewUnit("tank");
        // Taken before the change, as the same object is altered in place and hashed again.
        uint before = EntitiesHash.Of(unit);
        HashedChanges[field](unit);
        Assert.NotEqual(before, EntitiesHash.Of(unit));
    }

    [Theory]
    [MemberData(nameof(HashedCreatureFields))]
    public void ChangingAHashedCreatureFieldChangesTheHash(string field)
    {
        var slime = NewCreature("slime");
        // Two creatures built alike must agree first, which the tank baseline does not show for
        // the creature fields.
        Assert.Equal(EntitiesHash.Of(NewCreature("slime")), EntitiesHash.Of(slime));
        uint before = EntitiesHash.Of(slime);
        HashedCreatureChanges[field](slime);
        Assert.NotEqual(before, EntitiesHash.Of(slime));
    }

    // A part the snapshot does not walk would be lost from every save without a sound.
    [Fact]
    public void TheSnapshotWalksEveryPartOfAUnitOnce()
    {
        var unit = NewUnit("tank");
        // The parts are found by reflection over the public properties, so a newly added part is
        // expected in the walk without anyone touching this test.
        object[] held = typeof(Unit).GetProperties()
            .Where(p => typeof(IUnitPart).IsAssignableFrom(p.PropertyType))
            .Select(p => p.GetValue(unit)!)
            .ToArray();
        object[] walked = unit.Parts.ToArray();

        // Guards against two empty lists comparing equal.
        Assert.NotEmpty(held);
        // Catches a part listed twice. The next check sorts both sides by type name, because the
        // order of the properties need not be the order of the walk.
        Assert.Equal(walked.Length, walked.Distinct().Count());
        Assert.Equal(held.OrderBy(p => p.GetType().Name), walked.OrderBy(p => p.GetType().Name));
    }

    [Fact]
    public void FieldsLeftOutOfTheHashDoNotChangeIt()
    {
        var unit = NewUnit("tank");
        uint before = EntitiesHash.Of(unit);
        unit.PreviousFacing = 7;
        unit.PreviousPosition = new WorldPos(3, 3);
        unit.BurnOwner = 4;
        unit.OwnerUpgrades = new PlayerUpgrades();
        // The eye count matters to the hash only on a creature, and this unit is a machine.
        unit.Wild.Eyes = 2;
        Assert.Equal(before, EntitiesHash.Of(unit));
    }
}
