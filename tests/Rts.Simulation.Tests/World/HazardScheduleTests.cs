/*
 * Checks the hazard answers that follow from the tick, the seed and the configured hazards. With
 * sets the hazards on a small grass world and hands back its hazard system, which the tests then
 * ask about any tick they like; no simulation tick is run. Where a test needs a certain mix of
 * night and storm, FirstTick searches for a tick that has it, so no storm time has to be written
 * down. The last test calls Configure itself because it also reads the simulation's visibility.
 */
using Rts.Simulation.Map;
using Rts.Simulation.Tests.TestSupport;
using Rts.Simulation.World;
using static Rts.Simulation.Map.PlanetHazard;

namespace Rts.Simulation.Tests.World;

/// <summary>The hazard system's answers about time: night, storms, sight, accuracy, gravity and solar output.</summary>
public class HazardScheduleTests
{
    private const ulong Seed = 0xC0FFEE;

    private static HazardSystem With(params PlanetHazard[] hazards) => With(Seed, hazards);

    private static HazardSystem With(ulong seed, params PlanetHazard[] hazards)
    {
        var sim = WorldFeaturesTestWorld.Grass(16, 16);
        sim.Hazards.Configure(sim, hazards, seed, []);
        return sim.Hazards;
    }

    // The first tick from 3000 on whose night and storm are as asked.
    private static int FirstTick(HazardSystem h, bool night, bool storm)
    {
        // The search starts at 3000 because the first storm period, ticks 0 to 2999, has no storm.
        // The upper bound turns an impossible request, such as night without a night cycle, into
        // an exception instead of an endless loop.
        for (int tick = 3000; tick < 200_000; tick++)
        {
            if (h.IsNight(tick) == night && h.IsSandstorm(tick) == storm)
                return tick;
        }

        throw new InvalidOperationException("no such tick");
    }

    [Fact]
    public void APlanetWithoutHazardsIsCalmAtEveryTick()
    {
        HazardSystem h = With();
        // Ticks 2400 and 3000 are night under a night cycle, so a schedule that ran without its
        // hazard would show here. A countdown of 0 stands for "no change is coming".
        foreach (int tick in new[] { 0, 2400, 3000, 4500, 123_456 })
        {
            Assert.Equal((false, false, 0, 0), (h.IsNight(tick), h.IsSandstorm(tick), h.TicksToNightChange(tick), h.TicksToStormChange(tick)));
            Assert.Equal((100, 0, 100, 100), (h.SightPercent(tick), h.AccuracyPenalty(tick), h.SolarPercent(tick), h.WaveSizePercent(tick)));
        }
    }

    /// <summary>
    /// A cycle is 3600 ticks, 2400 of day and then 1200 of night. Tick 6000 is 2400 ticks into the
    /// second cycle, so night has just fallen and has 1200 ticks to go. The rows at 2399 and 3599
    /// hold the last tick of day and of night, where the countdown is 1.
    /// </summary>
    [Theory]
    [InlineData(0, false, 2400)]
    [InlineData(2399, false, 1)]
    [InlineData(2400, true, 1200)]
    [InlineData(3599, true, 1)]
    [InlineData(3600, false, 2400)]
    [InlineData(6000, true, 1200)]
    public void NightFallsForTheLastThirdOfEveryCycle(int tick, bool night, int toChange)
    {
        HazardSystem h = With(NightCycle);
        Assert.Equal((night, toChange), (h.IsNight(tick), h.TicksToNightChange(tick)));
        Assert.Equal(night ? (60, 130) : (100, 100), (h.SightPercent(tick), h.WaveSizePercent(tick)));
    }

    [Theory]
    [InlineData(1ul)]
    [InlineData(Seed)]
    [InlineData(ulong.MaxValue)]
    public void EveryStormPeriodAfterTheFirstHasOneStormAndTheCountdownMeetsItsEdges(ulong seed)
    {
        HazardSystem h = With(seed, Sandstorms);
        const int periods = 6;
        int[] stormTicks = new int[periods];
        int[] stormStarts = new int[periods];
        for (int tick = 0; tick < periods * 3000; tick++)
        {
            bool storm = h.IsSandstorm(tick);
            if (storm)
            {
                // A storm tick counts as a start only when the tick before it was calm, so a storm
                // that broke off and resumed would count twice.
                if (!h.IsSandstorm(tick - 1))
                    stormStarts[tick / 3000]++;
                stormTicks[tick / 3000]++;
            }

            // The countdown leads to the first tick of the other state, so the tick just before
            // that one must still match the current state.
            int change = h.TicksToStormChange(tick);
            Assert.True(change > 0);
            Assert.Equal(storm, h.IsSandstorm(tick + change - 1));
            Assert.NotEqual(storm, h.IsSandstorm(tick + change));
        }

        Assert.Equal((0, 0), (stormTicks[0], stormStarts[0]));
        for (int p = 1; p < periods; p++)
        {
            Assert.Equal(1, stormStarts[p]);
            // Together with the single start, 600 to 900 storm ticks (both ends included) mean one
            // unbroken storm in the period.
            Assert.InRange(stormTicks[p], 600, 900);
            Assert.False(h.IsSandstorm(p * 3000)); // a storm never runs over from the period before
        }
    }

    /// <summary>
    /// The shares multiply and the floor comes last: dense atmosphere with night gives 50 * 60 /
    /// 100 = 30, and night with a storm gives 60 * 50 / 100 = 30.
    /// </summary>
    [Theory]
    [InlineData(new PlanetHazard[0], false, false, 100)]
    [InlineData(new[] { NightCycle }, true, false, 60)]
    [InlineData(new[] { DenseAtmosphere }, false, false, 50)]
    [InlineData(new[] { DenseAtmosphere, NightCycle }, true, false, 30)]
    [InlineData(new[] { Sandstorms }, false, true, 50)]
    [InlineData(new[] { NightCycle, Sandstorms }, false, true, 50)]
    [InlineData(new[] { NightCycle, Sandstorms }, true, true, 30)]
    [InlineData(new[] { DenseAtmosphere, Sandstorms }, false, true, 30)] // 25 floored to 30
    [InlineData(new[] { DenseAtmosphere, NightCycle, Sandstorms }, true, true, 30)] // 50 -> 30 -> 15, floored
    public void SightShrinksWithTheHazardsButNeverBelowThirtyPercent(PlanetHazard[] hazards, bool night, bool storm, int percent)
    {
        HazardSystem h = With(hazards);
        Assert.Equal(percent, h.SightPercent(FirstTick(h, night, storm)));
    }

    /// <summary>
    /// The penalties add up, 15 + 20 = 35, and the sandstorm's part counts only while a storm
    /// blows.
    /// </summary>
    [Theory]
    [InlineData(new[] { Sandstorms }, false, 0)]
    [InlineData(new[] { Sandstorms }, true, 20)]
    [InlineData(new[] { MagneticField }, false, 15)]
    [InlineData(new[] { MagneticField, Sandstorms }, false, 15)]
    [InlineData(new[] { MagneticField, Sandstorms }, true, 35)]
    public void SandstormsAndMagneticFieldsCostHitChance(PlanetHazard[] hazards, bool storm, int penalty)
    {
        HazardSystem h = With(hazards);
        Assert.Equal(penalty, h.AccuracyPenalty(FirstTick(h, false, storm)));
    }

    /// <summary>
    /// With both gravities set the low one decides, so the result is 120 and not a mix of the two.
    /// The flamer keeps 100 because it is no projectile weapon.
    /// </summary>
    [Theory]
    [InlineData(new[] { LowGravity }, "wpn_cannon", 120)]
    [InlineData(new[] { HighGravity }, "wpn_cannon", 80)]
    [InlineData(new[] { HighGravity, LowGravity }, "wpn_mortar", 120)]
    [InlineData(new[] { HighGravity }, "wpn_rockets", 80)]
    [InlineData(new[] { LowGravity }, "wpn_flamer", 100)]
    [InlineData(new[] { NightCycle }, "wpn_cannon", 100)]
    public void GravityBendsTheReachOfProjectileWeaponsOnly(PlanetHazard[] hazards, string weaponId, int percent)
    {
        HazardSystem h = With(hazards);
        var weapon = WorldFeaturesTestWorld.Data.Weapons.Get(weaponId);
        Assert.Equal(percent, h.RangePercent(weapon));
        // The product is widened to long before the division, which keeps a large range from
        // overflowing; the division then drops the fraction.
        Assert.Equal((int)((long)weapon.RangeSubunits * percent / 100), h.Range(weapon));
        Assert.Equal((int)((long)weapon.MinRangeSubunits * percent / 100), h.MinRange(weapon));
    }

    [Fact]
    public void OnlyShellsBulletsAndRocketsCountAsProjectiles()
    {
        var projectiles = WorldFeaturesTestWorld.Data.Weapons.All.Where(HazardSystem.IsProjectile).Select(w => w.Family).Distinct();
        Assert.DoesNotContain(Rts.Simulation.Data.WeaponFamily.Flamer, projectiles);
        Assert.DoesNotContain(Rts.Simulation.Data.WeaponFamily.Other, projectiles);
        Assert.False(HazardSystem.IsProjectile(null));
    }

    /// <summary>
    /// The swing repeats every 1200 ticks with its peak at 600. Tick 1805 is 605 ticks into the
    /// second swing, just past the peak, so the whole percent is 149.
    /// </summary>
    [Theory]
    [InlineData(0, 50)]
    [InlineData(300, 100)]
    [InlineData(600, 150)]
    [InlineData(900, 100)]
    [InlineData(1200, 50)]
    [InlineData(1805, 149)]
    public void AMagneticFieldSwingsSolarOutputBetweenHalfAndOneAndAHalf(int tick, int percent)
    {
        Assert.Equal(percent, With(MagneticField).SolarPercent(tick));
        Assert.Equal(100, With(NightCycle).SolarPercent(tick));
    }

    [Fact]
    public void ConfiguringDropsRepeatedHazardsAndSetsTheFogsSightAtOnce()
    {
        var sim = WorldFeaturesTestWorld.Grass(16, 16);
        sim.Hazards.Configure(sim, [NightCycle, DenseAtmosphere, NightCycle], Seed, []);

        // The first mention of a hazard keeps its place in the list. Sight is 50 without a tick
        // having run: tick 0 is day, so only the dense atmosphere counts.
        Assert.Equal([NightCycle, DenseAtmosphere], sim.Hazards.Hazards);
        Assert.Equal(50, sim.Visibility.SightPercent);
        Assert.Empty(sim.Hazards.Vents);
    }
}
