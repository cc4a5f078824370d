/*
 * Checks what a sector stands for: a level from 1 to 26 with its letter and scales, and a name
 * that decides its five planets. LevelFor turns a profile's unlocks into a level, Choices offers
 * the levels round it, and the percent methods scale a mission by the level. Planets derives its
 * deal from the cleaned name, so spelling does not matter, and names that cannot be used share one
 * deal.
 */
using Rts.Simulation.Map;
using Rts.Simulation.Tests.TestSupport;
using SimCore;

namespace Rts.Simulation.Tests.Map;

public class SectorsTests
{
    [Theory]
    [InlineData(-5, 'A')]
    [InlineData(0, 'A')]
    [InlineData(1, 'A')]
    [InlineData(2, 'B')]
    [InlineData(26, 'Z')]
    [InlineData(30, 'Z')]
    public void LetterNamesTheClampedLevel(int level, char letter)
    {
        Assert.Equal(letter, Sectors.Letter(level));
    }

    /// <summary>
    /// The level is unlocks / 5, rounded down and then clamped to 1 to 26: 12 gives 2, while 4
    /// gives 0 and is raised to 1.
    /// </summary>
    [Theory]
    [InlineData(-7, 1)]
    [InlineData(0, 1)]
    [InlineData(4, 1)]
    [InlineData(12, 2)]
    [InlineData(129, 25)]
    [InlineData(200, 26)]
    public void LevelForGivesOneLevelPerFiveUnlocks(int unlocks, int level)
    {
        Assert.Equal(level, Sectors.LevelFor(unlocks));
    }

    /// <summary>
    /// The offer is the profile's level with one below and one above, cut off at the ends: 50
    /// unlocks mean level 10 and so 9 to 11, but 130 mean level 26 with nothing above it.
    /// </summary>
    [Theory]
    [InlineData(0, new[] { 1, 2 })]
    [InlineData(50, new[] { 9, 10, 11 })]
    [InlineData(130, new[] { 25, 26 })]
    [InlineData(1000, new[] { 25, 26 })]
    public void ChoicesOfferTheLevelsRoundTheProfilesOwn(int unlocks, int[] levels)
    {
        Assert.Equal(levels, Sectors.Choices(unlocks));
    }

    /// <summary>
    /// Each level above 1 adds 5 to the slimes and 10 to reward and gold: level 10 gives 100 + 9 *
    /// 5 = 145 and 100 + 9 * 10 = 190. Opponent unlocks are 5 per level.
    /// </summary>
    [Theory]
    [InlineData(-3, 5, 100, 100, 100)]
    [InlineData(1, 5, 100, 100, 100)]
    [InlineData(10, 50, 145, 190, 190)]
    [InlineData(26, 130, 225, 350, 350)]
    [InlineData(99, 130, 225, 350, 350)]
    public void LevelScalesGrowWithTheClampedLevel(int level, int unlocks, int slimes, int reward, int gold)
    {
        Assert.Equal(unlocks, Sectors.OpponentUnlocks(level));
        Assert.Equal(slimes, Sectors.SlimeStrengthPercent(level));
        Assert.Equal(reward, Sectors.RewardPercent(level));
        Assert.Equal(gold, Sectors.GoldPercent(level));
    }

    [Fact]
    public void RandomNamesJoinAFirstAndASecondWord()
    {
        var random = new DeterministicRandom(9);
        var copy = new DeterministicRandom(9);
        for (int i = 0; i < 200; i++)
        {
            // The copy draws in step with the generator under test through 200 names, so one draw
            // too many or in the wrong order upsets the names after it.
            string expected = Sectors.Firsts[copy.NextInt(24)] + " " + Sectors.Seconds[copy.NextInt(12)];
            string name = Sectors.RandomName(random);
            Assert.Equal(expected, name);
            Assert.Equal(name, Sectors.Clean(name));
        }
    }

    [Fact]
    public void ASectorDealsFiveDifferentValidPlanetsWhateverItsSpelling()
    {
        string[] planets = Sectors.Planets("Orion Reach");
        Assert.Equal(5, planets.Length);
        // Comparing seeds is stricter than comparing text: names that differ only in case or
        // spacing would lead to the same map.
        Assert.Equal(5, planets.Select(PlanetNames.ToSeed).Distinct().Count());
        Assert.All(planets, p => Assert.Equal(p, PlanetNames.Clean(p)));
        Assert.Equal(planets, Sectors.Planets("  orion\t REACH "));
        Assert.NotEqual(planets, Sectors.Planets("Orion Drift"));
    }

    [Fact]
    public void EverySectorOfTheNameTablesDealsFiveDifferentPlanets()
    {
        foreach (string sector in PlanetsTestNames.TableSectors())
        {
            string[] planets = Sectors.Planets(sector);
            // Duplicates depend on the sector's name, so one good sector proves little and the
            // names built from the tables are tried in turn.
            Assert.Equal(5, planets.Select(PlanetNames.ToSeed).Distinct().Count());
        }
    }

    [Fact]
    public void SectorsWithoutAUsableNameShareOneDeal()
    {
        string[] unnamed = Sectors.Planets(null);
        Assert.Equal(5, unnamed.Length);
        // A blank or overlong name must behave exactly as null does, order of the planets
        // included.
        Assert.Equal(unnamed, Sectors.Planets("   "));
        Assert.Equal(unnamed, Sectors.Planets("a name far longer than twenty-four"));
    }

    /// <summary>
    /// The names run to 24 characters, and each pair differs only in the middle or near the end, so
    /// a deal that used just the start of the name would fail.
    /// </summary>
    [Theory]
    [InlineData("Andromeda Outer Reaches", "Andromeda Inner Reaches")]
    [InlineData("The Great Northern Reach", "The Great Southern Reach")]
    [InlineData("Seventeen letters", "Seventeen Letterz")]
    public void LongSectorNamesKeepDealsOfTheirOwn(string a, string b)
    {
        // A sector name may be as long as a name allows; its deals must not fall back to the unnamed sector's.
        Assert.NotEqual(Sectors.Planets(a), Sectors.Planets(b));
        Assert.NotEqual(Sectors.Planets(null), Sectors.Planets(a));
        Assert.NotEqual(Biomes.Dealt(null), Biomes.Dealt(a));
        // Hazards are dealt separately from planets, so they need their own check that the whole
        // name counts.
        Assert.NotEqual(PlanetHazards.Dealt(a), PlanetHazards.Dealt(b));
    }
}
