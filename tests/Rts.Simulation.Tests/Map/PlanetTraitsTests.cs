/*
 * Checks the one trait each planet carries and what it does to a mission. Dealt and Of choose the
 * trait, from the sector's deal or else from the planet's own name. PlayerCount and the two
 * ApplyTo overloads then turn it into a player count, map settings and slime waves. ApplyTo
 * changes the object it is given in proportion to the values already there, so it has to run after
 * the difficulty, biome and sector steps.
 */
using Rts.Simulation.Map;
using Rts.Simulation.Tests.TestSupport;
using Rts.Simulation.Wildlife;

namespace Rts.Simulation.Tests.Map;

public class PlanetTraitsTests
{
    [Fact]
    public void EverySectorDealsFiveDifferentTraitsToItsPlanets()
    {
        foreach (string sector in PlanetsTestNames.TableSectors())
        {
            PlanetTrait[] dealt = PlanetTraits.Dealt(sector);
            Assert.Equal(5, dealt.Distinct().Count());
            string[] planets = Sectors.Planets(sector);
            // The deal is matched by position, and the upper-case sector name shows that spelling
            // does not change it.
            for (int i = 0; i < planets.Length; i++)
                Assert.Equal(dealt[i], PlanetTraits.Of(sector.ToUpperInvariant(), planets[i]));
        }
    }

    [Fact]
    public void APlanetOutsideItsSectorTakesItsTraitFromItsOwnName()
    {
        var seen = new HashSet<PlanetTrait>();
        // These planets belong to two other sectors, so asking for them under Orion Reach must
        // fall back on the name alone.
        foreach (string planet in Sectors.Planets("Hydra Spur").Concat(Sectors.Planets("Pavo Verge")))
        {
            PlanetTrait own = PlanetTraits.Of(null, planet);
            Assert.Equal(own, PlanetTraits.Of("Orion Reach", planet));
            Assert.Equal(own, PlanetTraits.Of("  ", " " + planet + " "));
            seen.Add(own);
        }

        // Guards against a fallback that gives each planet the same trait, which the equalities
        // above would accept.
        Assert.True(seen.Count > 1);
    }

    /// <summary>
    /// The values 7 and -1 take Extra opponent's texts, so numbers above and below the listed
    /// traits still get a text.
    /// </summary>
    [Theory]
    [InlineData(PlanetTrait.OilRich, "Oil-rich", "Oil everywhere: energy is easy.")]
    [InlineData(PlanetTrait.OilStarved, "Oil-starved", "Little oil: build solar and spend energy with care.")]
    [InlineData(PlanetTrait.GoldRich, "Gold-rich, infested", "Gold 150% and more of it, but slimes swarm round it.")]
    [InlineData(PlanetTrait.MineralPoor, "Mineral-poor", "Few mineral rocks: mine the veins and haul.")]
    [InlineData(PlanetTrait.Scattered, "Scattered deposits",
        "Little near the bases: expand to the deposits, with depots.")]
    [InlineData(PlanetTrait.AggressiveSlimes, "Aggressive slimes", "Slime waves come sooner, more often and bigger.")]
    [InlineData(PlanetTrait.ExtraOpponent, "Extra opponent", "Two rivals on a bigger map; they fight each other too.")]
    [InlineData((PlanetTrait)7, "Extra opponent", "Two rivals on a bigger map; they fight each other too.")]
    [InlineData((PlanetTrait)(-1), "Extra opponent", "Two rivals on a bigger map; they fight each other too.")]
    public void EachTraitHasItsTexts(PlanetTrait trait, string name, string description)
    {
        Assert.Equal(name, PlanetTraits.Name(trait));
        Assert.Equal(description, PlanetTraits.Description(trait));
    }

    /// <summary>
    /// One rival is added and the result is capped at 8. The cap holds without the extra rival too:
    /// 9 players under AggressiveSlimes become 8.
    /// </summary>
    [Theory]
    [InlineData(PlanetTrait.ExtraOpponent, 2, 3)]
    [InlineData(PlanetTrait.ExtraOpponent, 7, 8)]
    [InlineData(PlanetTrait.ExtraOpponent, 8, 8)]
    [InlineData(PlanetTrait.OilRich, 2, 2)]
    [InlineData(PlanetTrait.AggressiveSlimes, 9, 8)]
    public void PlayerCountAddsTheExtraRivalUpToEight(PlanetTrait trait, int usual, int expected)
    {
        Assert.Equal(expected, PlanetTraits.PlayerCount(trait, usual));
    }

    // From the default settings: a 48 x 48 map for two players, 4 oil wells each and 4 more, 5 rocks each and 30
    // more, 4 gold fields, 2 gold veins and 3 mineral veins.
    [Theory]
    [InlineData(PlanetTrait.OilRich, "OilPerPlayer=6 ExtraOil=12")]
    [InlineData(PlanetTrait.OilStarved, "OilPerPlayer=2 ExtraOil=1")]
    [InlineData(PlanetTrait.GoldRich, "GoldFields=6 GoldVeins=3 GoldAmountPercent=150")]
    [InlineData(PlanetTrait.MineralPoor, "MineralRocks=10 RocksPerPlayer=2 MineralVeins=5")]
    [InlineData(PlanetTrait.Scattered, "OilPerPlayer=2 ExtraOil=8 MineralRocks=36 RocksPerPlayer=2 ScatterClearTiles=12")]
    [InlineData(PlanetTrait.AggressiveSlimes, "")]
    [InlineData(PlanetTrait.ExtraOpponent, "Width=56 Height=56 MineralRocks=40 GoldFields=5")]
    [InlineData((PlanetTrait)9, "")]
    public void ATraitChangesOnlyItsOwnSettings(PlanetTrait trait, string changes)
    {
        // The string names only the settings that differ from the defaults, so an unexpected
        // change fails as well. Scattered shows the sums: rocks go from 5 to 2 each, and the 3 * 2
        // taken from two players raise the shared 30 to 36.
        Assert.Equal(changes, PlanetsSettingsDiff.Changes(s => PlanetTraits.ApplyTo(s, trait)));
    }

    /// <summary>
    /// The larger side grows by a sixth, up to 120, and the map becomes square. Rocks follow the
    /// area, rounded down: 60 x 40 becomes 70 x 70, so 24 * 4900 / 2400 = 49. A map of no size must
    /// give 0 rocks rather than divide by zero.
    /// </summary>
    [Theory]
    [InlineData(110, 110, 30, 120, 35)]
    [InlineData(120, 120, 30, 120, 30)]
    [InlineData(60, 40, 24, 70, 49)]
    [InlineData(0, 0, 5, 0, 0)]
    public void AnExtraOpponentGrowsTheMapUpTo120TilesAndKeepsTheRockDensity(int width, int height, int rocks,
        int side, int expectedRocks)
    {
        var s = new MapGenSettings { Width = width, Height = height, MineralRocks = rocks };
        PlanetTraits.ApplyTo(s, PlanetTrait.ExtraOpponent);
        Assert.Equal((side, side, expectedRocks), (s.Width, s.Height, s.MineralRocks));
    }

    [Fact]
    public void ATraitWorksOnWhatTheDifficultyBiomeAndSectorLeft()
    {
        // The mission start's order: player count, difficulty, biome, sector gold, then the trait.
        var s = new MapGenSettings { PlayerCount = PlanetTraits.PlayerCount(PlanetTrait.OilStarved, 2) };
        // These steps have to come before the trait, which scales what they leave. ExtraOil ends
        // at 2 here, against 1 when the same trait meets the default settings.
        Difficulty.For(2).ApplyTo(s);
        Biomes.ApplyTo(s, Biome.Desert);
        s.GoldAmountPercent = Sectors.GoldPercent(3);
        PlanetTraits.ApplyTo(s, PlanetTrait.OilStarved);
        Assert.Equal((2, 2), (s.OilPerPlayer, s.ExtraOil));

        var rich = new MapGenSettings { GoldAmountPercent = Sectors.GoldPercent(26) };
        PlanetTraits.ApplyTo(rich, PlanetTrait.GoldRich);
        // Percentages multiply: the level 26 sector gives 350, and 150 percent of that is 525.
        Assert.Equal(525, rich.GoldAmountPercent);
    }

    [Fact]
    public void ScatteringMovesEveryPlayersSurplusOntoTheMap()
    {
        var s = new MapGenSettings { PlayerCount = 4, OilPerPlayer = 1, RocksPerPlayer = 6, Width = 110 };
        PlanetTraits.ApplyTo(s, PlanetTrait.Scattered);
        // One well per player is already below the 2 that scattering leaves, so nothing moves and
        // ExtraOil keeps its default of 4.
        Assert.Equal((4, 1), (s.ExtraOil, s.OilPerPlayer));
        // Each of the 4 players gives up 6 - 2 = 4 rocks, so the default 30 become 30 + 16 = 46.
        Assert.Equal((46, 2), (s.MineralRocks, s.RocksPerPlayer));
        // The cleared distance follows the map's size: an eighth of width plus height, (110 + 48)
        // / 8, rounded down.
        Assert.Equal(19, s.ScatterClearTiles);
    }

    /// <summary>
    /// The OilRich and ExtraOpponent rows show the untouched defaults. Against them
    /// AggressiveSlimes cuts the first wait to 65 percent and the interval to 70, while GoldRich
    /// leaves the timing alone and raises only size and slimes per site.
    /// </summary>
    [Theory]
    [InlineData(PlanetTrait.GoldRich, 300, 150, 120, 5)]
    [InlineData(PlanetTrait.AggressiveSlimes, 195, 105, 140, 4)]
    [InlineData(PlanetTrait.OilRich, 300, 150, 100, 3)]
    [InlineData(PlanetTrait.ExtraOpponent, 300, 150, 100, 3)]
    public void SlimeTraitsSharpenTheWaves(PlanetTrait trait, int first, int interval, int size, int perSite)
    {
        var waves = new SlimeWaveSystem();
        PlanetTraits.ApplyTo(waves, trait);
        Assert.Equal((first, interval, size, perSite),
            (waves.FirstWaveAfterSeconds, waves.WaveEverySeconds, waves.WaveSizePercent, waves.SlimesPerSpawnPoint));
    }

    [Fact]
    public void AggressiveSlimesBuildOnTheDifficultysWaves()
    {
        var waves = new SlimeWaveSystem();
        Difficulty.For(4).ApplyTo(waves);
        PlanetTraits.ApplyTo(waves, PlanetTrait.AggressiveSlimes);
        // The size of 210 is 140 percent of the 150 left by the difficulty, where default waves
        // reach 140. Applying the difficulty second could overwrite the trait's changes.
        Assert.Equal((195, 157, 210, 6),
            (waves.FirstWaveAfterSeconds, waves.WaveEverySeconds, waves.WaveSizePercent, waves.SlimesPerSpawnPoint));
        Assert.Equal(175, waves.HealthPercent);
    }
}
