/*
 * Pins the arithmetic of DamageRules: armour, splash, bounce and hit chances, what can be
 * targeted, and the distance to a target's edge. Most tests build lone entities through
 * NewBuilding and NewUnit and hand them straight to the static rules, so no simulation has to run.
 * Only the blinding test needs a CombatTestWorld, because ProjectileSystem works that chance out
 * from the shooter's condition. Expected values are whole numbers, so the rounding is part of what
 * is tested.
 */
using Rts.Simulation.Combat;
using Rts.Simulation.Entities;
using Rts.Simulation.Tests.TestSupport;
using SimCore;
using static Rts.Simulation.Tests.TestSupport.CombatTestData;

namespace Rts.Simulation.Tests.Combat;

public class DamageRulesTests
{
    private static Structure NewBuilding(string id) => new(Structure(id), 0, new TileCoord(4, 4), complete: true);

    private static Unit NewUnit(string template) =>
        new(Catalog.Templates.Get(template), 1, new WorldPos(1000, 1000), 0);

    /// <summary>
    /// The gun deals 10. A quarter of 10 is 2.5 and a quarter of 15 is 3.75, and both are cut down,
    /// to 2 and 3.
    /// </summary>
    [Theory]
    [InlineData("block", 0, 10)]
    [InlineData("bunker", 0, 2)] // armour 20 would take it all; a quarter of the hit always gets through
    [InlineData("bunker", 50, 3)] // 15 damage against armour 20: the quarter of 15
    public void DirectDamageLeavesAtLeastAQuarterThroughArmour(string building, int bonusPercent, int expected)
    {
        Assert.Equal(expected, DamageRules.DirectDamage(Weapon("gun"), NewBuilding(building), bonusPercent, 0));
        // Only the quarter that always gets through is a scratch; a hit that beats the armour is not.
        Assert.Equal(building == "bunker", DamageRules.OnlyScratches(Weapon("gun"), NewBuilding(building), bonusPercent, 0));
    }

    /// <summary>
    /// Damage falls in a straight line from 10 at the centre to 5 at the radius of 256, so halfway
    /// it is 7.5, cut to 7. At 600 the rule still returns half, so leaving out targets beyond the
    /// radius is up to the caller.
    /// </summary>
    [Theory]
    [InlineData(0, 10)]
    [InlineData(128, 7)]
    [InlineData(256, 5)]
    [InlineData(600, 5)]
    public void SplashFallsToHalfAtTheRim(int distance, int expected)
    {
        Assert.Equal(expected, DamageRules.SplashDamage(Weapon("gun"), NewBuilding("block"), distance, 256, 0, 0));
    }

    /// <summary>
    /// Each point of effective armour above 5 adds 14 to the chance: a 20 % bonus turns 5 into 6,
    /// and (6 - 5) * 14 = 14. From 10 upwards the chance stays at 70.
    /// </summary>
    [Theory]
    [InlineData(0, 0)] // effective armour 5: half the penetration
    [InlineData(20, 14)] // 6
    [InlineData(40, 28)] // 7
    [InlineData(60, 42)] // 8
    [InlineData(80, 56)] // 9
    [InlineData(100, 70)] // 10: the penetration itself
    [InlineData(200, 70)] // 15
    public void BounceChanceRisesLinearlyBetweenHalfAndFullPenetration(int armorBonusPercent, int expected)
    {
        // The car's armour of 5, boosted by the armour research, is the effective armour 5 … 15.
        Assert.Equal(expected, DamageRules.BounceChancePercent(Weapon("pierce"), NewUnit("armored_car"), armorBonusPercent, 0));
    }

    [Fact]
    public void WeaponsWithoutPenetrationAndNonUnitsNeverBounce()
    {
        // The bonus lifts the car's armour to 10, where a penetrating weapon would bounce 70 % of
        // the time, so the zero comes from the weapon alone.
        Assert.Equal(0, DamageRules.BounceChancePercent(Weapon("gun"), NewUnit("armored_car"), 100, 0));
        Assert.Equal(0, DamageRules.BounceChancePercent(Weapon("pierce"), NewBuilding("bunker"), 0, 0));
    }

    [Theory]
    [InlineData("big", "tank", 60)] // heavy gun, light hull: two sizes smaller
    [InlineData("big", "big_tank", 100)]
    [InlineData("gun", "big_tank", 100)]
    public void BigGunsFindSmallHullsHardToHit(string weapon, string target, int expected)
    {
        Assert.Equal(expected, DamageRules.HitChancePercent(Weapon(weapon), NewUnit(target)));
    }

    /// <summary>
    /// Blinding scales the chance first and the floor of 5 applies afterwards; the other way round
    /// the last case would end below 5.
    /// </summary>
    [Theory]
    [InlineData("tank", false, 100)]
    [InlineData("tank", true, 40)]
    [InlineData("dud_tank", false, 10)]
    [InlineData("dud_tank", true, 5)] // 40 % of 10 is 4, but every shot keeps 5 %
    public void ABlindedShooterKeepsFortyPercentOfItsChance(string template, bool blinded, int expected)
    {
        var world = new CombatTestWorld();
        Unit shooter = world.Unit(template, 0, 2, 2);
        Unit target = world.Unit("tank", 1, 4, 2);
        shooter.Conditions.BlindTicks = blinded ? 10 : 0;
        Assert.Equal(expected, ProjectileSystem.HitChancePercent(world.Sim, shooter, shooter.Weapons[0].Def, target));
    }

    [Fact]
    public void TargetabilityCoversUnitsAboveGroundBuildingsPoolsAndTrees()
    {
        Unit digger = NewUnit("tank");
        // The burrow phase is the one difference from the plain tank below, which can be targeted.
        digger.Burrowing.Burrow = BurrowPhase.Underground;
        Assert.False(DamageRules.IsTargetable(digger));
        Assert.True(DamageRules.IsTargetable(NewUnit("tank")));
        Assert.True(DamageRules.IsTargetable(NewBuilding("block")));
        Assert.True(DamageRules.IsTargetable(new Scenery(Catalog.Scenery.Get("pool"), new TileCoord(1, 1))));
        Assert.True(DamageRules.IsFellable(new Scenery(Catalog.Scenery.Get("tree"), new TileCoord(1, 1))));
    }

    [Fact]
    public void EdgeDistanceMeasuresToTheFootprintOrTheUnitsRim()
    {
        Structure hq = new(Structure("hq"), 0, new TileCoord(4, 4), complete: true); // x 1024 … 1536
        Assert.Equal(0, DamageRules.EdgeDistance(new WorldPos(1200, 1200), hq));
        // The footprint ends at x 1536, so 1636 - 1536 = 100; the point before it lies inside and
        // counts as 0.
        Assert.Equal(100, DamageRules.EdgeDistance(new WorldPos(1636, 1200), hq));
        Unit tank = NewUnit("tank");
        // The radius is read from the rule, so the test holds when the hull's size changes.
        int radius = DamageRules.TargetRadius(tank);
        Assert.Equal(500 - radius, DamageRules.EdgeDistance(new WorldPos(1500, 1000), tank));
    }

    [Fact]
    public void TheSquaredRangeTestAgreesWithTheEdgeDistanceEverywhere()
    {
        Entity[] targets = [NewUnit("tank"), NewBuilding("hq"), new Scenery(Catalog.Scenery.Get("pool"), new TileCoord(2, 7))];
        foreach (Entity target in targets)
        {
            for (int x = -300; x <= 2600; x += 37)
            {
                for (int y = -300; y <= 2600; y += 41)
                {
                    var from = new WorldPos(x, y);
                    int edge = DamageRules.EdgeDistance(from, target);
                    // The reaches straddle the exact edge, where a squared comparison would first
                    // go wrong. Inside a target the edge is 0, so edge - 1 is negative and must
                    // answer false even though its square is positive.
                    foreach (int reach in new[] { 0, edge - 1, edge, edge + 1, 700 })
                        Assert.Equal(edge <= reach, DamageRules.EdgeWithin(from, target, reach));
                }
            }
        }
    }
}
