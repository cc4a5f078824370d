/*
 * Checks how slimes answer thermal fire with shields. NoteDamage adds hits to a running tally, and
 * on a step every 10 ticks the system decays the tally, tests it against a trigger and a thermal
 * share of 40 %, and lets shields grow or fade. The tests stop the world at tick 9, note damage by
 * hand and run on, so the first step at tick 10 sees a known tally. Tally amounts are kept in
 * thousandths of a health point, which lets the decay stay in whole numbers.
 */
using Rts.Simulation.Data;
using Rts.Simulation.Entities;
using Rts.Simulation.Tests.TestSupport;
using Rts.Simulation.Wildlife;
using SimCore;

namespace Rts.Simulation.Tests.Wildlife;

public class SlimeShieldSystemTests
{
    // A shield-carrying slime of the given size and max health in a quiet world, set to run its next step at tick 10.
    private static (WildlifeTestWorld World, Unit Slime) ShieldWorld(int level, int size = SlimeSizes.Medium,
        int maxHealth = 200, string kind = "slime_sticky")
    {
        var world = WildlifeTestWorld.Grass();
        var slime = world.Slime(new TileCoord(20, 20), size, kind: kind);
        slime.MaxHealth = maxHealth;
        slime.Health = maxHealth;
        world.Flush();
        // Level and health are set before the run, and no damage is noted yet, so the tally is
        // still empty when a test begins.
        world.Sim.SlimeShields.Level = level;
        world.RunTo(9);
        return (world, slime);
    }

    /// <summary>
    /// Feeds the tally directly without hurting the target, so health and death cannot disturb the
    /// result. Zero amounts are skipped, which leaves a purely thermal or purely kinetic tally.
    /// </summary>
    private static void Note(WildlifeTestWorld world, Entity target, int kineticHp, int thermalHp, int attacker = 0)
    {
        var shields = world.Sim.SlimeShields;
        if (kineticHp > 0)
            shields.NoteDamage(target, attacker, DamageType.Kinetic, kineticHp);
        if (thermalHp > 0)
            shields.NoteDamage(target, attacker, DamageType.Thermal, thermalHp);
    }

    /// <summary>
    /// Each step first takes 3 % off the tally: 150 falls to 145.5 and misses the trigger, 155
    /// falls to 150.35 and passes. The share test includes equality, so 120 of 300 provokes and 119
    /// of 300 does not.
    /// </summary>
    [Theory]
    [InlineData(2, 0, 150, 0)] // counted whole at tick 9, decayed to 145.5 before the test at tick 10
    [InlineData(2, 0, 155, 10)]
    [InlineData(2, 180, 120, 10)] // 40 % thermal still provokes after the decay (116,400 × 100 = 291,000 × 40)
    [InlineData(2, 181, 119, 0)]
    [InlineData(2, 5000, 0, 0)] // kinetic damage alone never provokes
    [InlineData(0, 0, 5000, 0)] // level 0: never a shield
    public void MostlyThermalDamageAboveTheTriggerProvokesTheSlimes(int level, int kineticHp, int thermalHp, int shield)
    {
        var (world, slime) = ShieldWorld(level);
        Note(world, slime, kineticHp, thermalHp);

        // Runs ticks 9 and 10, which is exactly one shield step; a provoked shield therefore shows
        // a tenth of its maximum of 100.
        world.Run(2);

        Assert.Equal(shield, slime.Slime.Shield);
        Assert.Equal(shield > 0 ? 100 : 0, slime.Slime.ShieldMax);
    }

    /// <summary>
    /// 1000 thermal damage is far above the trigger, so each rejected case fails on its attacker,
    /// its amount or its target alone.
    /// </summary>
    [Theory]
    [InlineData(-2, DamageType.Thermal, 1000, "slime_sticky")] // other wildlife
    [InlineData(-3, DamageType.Thermal, 1000, "slime_sticky")] // hazards
    [InlineData(0, DamageType.Thermal, 0, "slime_sticky")]
    [InlineData(0, DamageType.Thermal, 1000, "digger")] // not a slime
    public void OnlyPlayersHittingSlimesCount(int attacker, DamageType type, int damage, string targetKind)
    {
        var (world, slime) = ShieldWorld(2);
        var target = targetKind == "slime_sticky" ? slime : world.Slime(new TileCoord(30, 30), kind: targetKind);

        world.Sim.SlimeShields.NoteDamage(target, attacker, type, damage);
        world.Run(2);

        Assert.Equal(0, slime.Slime.Shield);
        // The tally itself must stay at zero. Looking at the shield alone would miss hits that
        // were counted but did not yet provoke.
        Assert.Equal((0L, 0L), (world.Sim.SlimeShields.CaptureState().TotalMilli,
            world.Sim.SlimeShields.CaptureState().ThermalMilli));
    }

    /// <summary>
    /// A shield grows by a tenth of its maximum per step and fades by a twentieth: 10 and 5 for a
    /// maximum of 100. For a maximum of 1 both would truncate to 0, hence the minimum of 1.
    /// </summary>
    [Theory]
    [InlineData(SlimeSizes.Medium, 200, 2, 100, 10, 5)]
    [InlineData(SlimeSizes.Tiny, 9, 1, 1, 1, 1)] // the smallest shield grows and fades by the minimum of 1
    public void AShieldGrowsToFullWhileProvokedAndFadesOnceTheFireStops(int size, int maxHealth, int level, int full,
        int grow, int fade)
    {
        var (world, slime) = ShieldWorld(level, size, maxHealth);
        Note(world, slime, 0, 5000);

        var grown = new List<int>();
        // Ten steps fill the shield and the eleventh shows that it stops at the maximum. The 5000
        // thermal damage is still about 3576 after eleven decays, so the slimes stay provoked
        // throughout.
        for (int step = 0; step < 11; step++)
        {
            world.Run(10);
            grown.Add(slime.Slime.Shield);
        }

        Assert.Equal(Enumerable.Range(1, 11).Select(n => Math.Min(full, n * grow)), grown);
        Assert.Equal(full, slime.Slime.ShieldMax);

        // Plenty of kinetic damage drops the thermal share below 40 %: the shield fades.
        Note(world, slime, 50_000, 0);
        world.Run(10);
        Assert.Equal(Math.Max(0, full - fade), slime.Slime.Shield);
        Assert.Equal(full, slime.Slime.ShieldMax);
    }

    [Fact]
    public void AKindWithoutShieldsNeverGrowsOne()
    {
        // Level 4 and 5000 thermal damage would provoke a shielded kind over these ten steps, so
        // only the creature kind can keep the shield at 0.
        var (world, plain) = ShieldWorld(4, kind: "slime");
        Note(world, plain, 0, 5000);
        world.Run(100);
        Assert.Equal((0, 0), (plain.Slime.Shield, plain.Slime.ShieldMax));
    }

    /// <summary>
    /// Max health is multiplied by a level percentage and a size percentage and truncated. For
    /// medium slimes level 1 gives 40 % (40 of 100) and level 2 gives 50 % (100 of 200).
    /// </summary>
    [Theory]
    [InlineData(SlimeSizes.Medium, 2, 200, 100)]
    [InlineData(SlimeSizes.Tiny, 1, 9, 1)]
    [InlineData(SlimeSizes.VeryLarge, 4, 100, 122)] // 100 × 70 × 175 / 10000, truncated
    [InlineData(SlimeSizes.VeryLarge, 9, 100, 122)] // levels above 4 count as 4
    [InlineData(0, 1, 100, 40)] // no size yet counts as medium
    [InlineData(SlimeSizes.Large, 3, 1000, 825)]
    [InlineData(SlimeSizes.Small, 0, 1000, 0)]
    public void MaxShieldScalesWithSizeAndLevel(int size, int level, int maxHealth, int expected)
    {
        var world = WildlifeTestWorld.Grass();
        var slime = world.Slime(new TileCoord(20, 20), kind: "slime_sticky");
        // The size is written after spawning, so that 0 reaches MaxShield as it is and max health
        // can be chosen apart from the size.
        slime.Slime.Size = size;
        slime.MaxHealth = maxHealth;
        world.Sim.SlimeShields.Level = level;
        Assert.Equal(expected, world.Sim.SlimeShields.MaxShield(slime));
    }

    [Fact]
    public void TheTallyHashesAndRestoresInSaveRecordOrder()
    {
        var (world, slime) = ShieldWorld(3);
        Note(world, slime, 70, 90);
        var shields = world.Sim.SlimeShields;
        // Captured with no tick in between, so nothing has decayed: 70 + 90 health points are
        // 160,000 thousandths, 90,000 of them thermal.
        SlimeShieldSave save = shields.CaptureState();

        var copy = new SlimeShieldSystem();
        copy.RestoreState(world.Sim, save);

        Assert.Equal((3, 160_000L, 90_000L), (save.Level, save.TotalMilli, save.ThermalMilli));
        // Pins the order level, total, thermal and also the int and long widths. Changing either
        // would alter the hash of an unchanged state.
        var expected = new StateHasher();
        expected.Add(3);
        expected.Add(160_000L);
        expected.Add(90_000L);
        Assert.Equal(expected.Hash, HashOf(shields));
        Assert.Equal(HashOf(shields), HashOf(copy));
    }

    private static uint HashOf(SlimeShieldSystem shields)
    {
        var hasher = new StateHasher();
        shields.AddToHash(ref hasher);
        return hasher.Hash;
    }
}
