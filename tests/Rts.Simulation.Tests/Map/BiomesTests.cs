/*
 * Pins down how planets get their biomes and what a biome does to map generation settings. The
 * sector tests compare two routes to the same answer: the array from Biomes.Dealt, indexed like
 * Sectors.Planets, and the direct lookup through Biomes.Of. The remaining tests cover the fallback
 * for planets outside the given sector, the display texts, and the settings ApplyTo writes, read
 * back as a text of changes. The tests share no state, so they can run in any order.
 */
using Rts.Simulation.Map;
using Rts.Simulation.Tests.TestSupport;

namespace Rts.Simulation.Tests.Map;

public class BiomesTests
{
    [Fact]
    public void EverySectorDealsFiveDifferentBiomesToItsPlanets()
    {
        foreach (string sector in PlanetsTestNames.TableSectors())
        {
            Biome[] dealt = Biomes.Dealt(sector);
            // Five distinct values rule out repeats among five planets, and the loop below then
            // ties position i in the deal to planet i of the sector.
            Assert.Equal(5, dealt.Distinct().Count());
            string[] planets = Sectors.Planets(sector);
            for (int i = 0; i < planets.Length; i++)
                Assert.Equal(dealt[i], Biomes.Of(sector, planets[i]));
        }
    }

    [Fact]
    public void APlanetIsFoundInItsSectorWhateverTheSpelling()
    {
        string[] planets = Sectors.Planets("Draco Rim");
        Biome[] dealt = Biomes.Dealt("Draco Rim");
        // Both names are matched loosely: outer blanks, runs of inner blanks and letter case in
        // the sector, outer blanks and case in the planet. Index 3 makes the planet's position
        // matter.
        Assert.Equal(dealt[3], Biomes.Of(" draco   RIM", "  " + planets[3].ToUpperInvariant() + " "));
        Assert.Equal(dealt, Biomes.Dealt("DRACO rim"));
    }

    [Fact]
    public void APlanetOutsideItsSectorTakesItsBiomeFromItsOwnName()
    {
        string[] elsewhere = Sectors.Planets("Vela Gulf");
        var seen = new HashSet<Biome>();
        // Vela Gulf's planets are looked up under other sectors, so their own position there must
        // not count. The made-up names and the empty one must give a biome too.
        foreach (string planet in elsewhere.Concat(["Nowhere", "Kessar Prime", ""]))
        {
            Biome own = Biomes.Of(null, planet);
            Assert.Equal(own, Biomes.Of("   ", planet));
            Assert.Equal(own, Biomes.Of("Orion Reach", planet));
            Assert.Equal(own, Biomes.Of("Lyra Deep", planet.ToLowerInvariant()));
            seen.Add(own);
        }

        // Without this a fallback that gave one fixed biome for all names would pass the loop.
        Assert.True(seen.Count > 1);
        Assert.Equal(Biomes.Of(null, ""), Biomes.Of(null, null));
    }

    [Theory]
    [InlineData(Biome.Temperate, "Temperate", "Rolling grassland, woods and lakes.")]
    [InlineData(Biome.Ocean, "Ocean",
        "Islands in a wide sea: hover units cross the water, the land bridges are chokepoints.")]
    [InlineData(Biome.Canyons, "Canyons",
        "Steep highland and cliffs: few, narrow passes; towers and long guns hold them.")]
    [InlineData(Biome.Jungle, "Jungle",
        "Dense forest on wet ground: trees block the way and the view; fire clears a path.")]
    [InlineData(Biome.Desert, "Desert", "Dry and sandy, few trees: plenty of oil, spread far apart.")]
    [InlineData(Biome.Barren, "Barren", "Flat, stony and open: nowhere to hide; long range rules.")]
    public void EachBiomeHasItsTexts(Biome biome, string name, string description)
    {
        Assert.Equal(name, Biomes.Name(biome));
        Assert.Equal(description, Biomes.Description(biome));
    }

    [Fact]
    public void AnUnknownBiomeReadsAsTemperateAndChangesNothing()
    {
        Assert.Equal("Rolling grassland, woods and lakes.", Biomes.Description((Biome)6));
        Assert.Equal("Rolling grassland, woods and lakes.", Biomes.Description((Biome)(-1)));
        // Unlike the texts, which fall back to Temperate's, an undefined value must leave the
        // settings untouched, hence the empty change list.
        Assert.Equal("", PlanetsSettingsDiff.Changes(s => Biomes.ApplyTo(s, (Biome)9)));
    }

    [Theory]
    [InlineData(Biome.Temperate, "")]
    [InlineData(Biome.Ocean,
        "WaterLevel=235 SandBand=50 Hills=4 CliffRidges=1 MaxAttempts=40 MudPercent=15 GrovePercent=12")]
    [InlineData(Biome.Canyons,
        "Contrast=330 WaterLevel=120 RockLevel=410 CliffSlope=115 Hills=11 HillHeight=220 CliffRidges=5 "
        + "MaxAttempts=40 RubblePercent=50 GrovePercent=10")]
    [InlineData(Biome.Jungle,
        "WaterLevel=165 CliffRidges=2 MudPercent=40 DirtPercent=8 TallGrassPercent=55 GrovePercent=40 GroveDensity=85")]
    [InlineData(Biome.Desert,
        "WaterLevel=70 SandBand=170 OilPerPlayer=5 ExtraOil=10 MudPercent=0 DirtPercent=45 TallGrassPercent=5 "
        + "GrovePercent=3 GroveDensity=50")]
    [InlineData(Biome.Barren,
        "Contrast=170 WaterLevel=100 Hills=3 CliffRidges=2 MudPercent=5 LowGrassPercent=60 RubblePercent=65 "
        + "GrovePercent=0 TallGrassPercent=0")]
    public void ABiomeWritesOnlyItsOwnSettings(Biome biome, string changes)
    {
        // Both sides are sorted, so the order of the words is free, but an extra, missing or
        // different setting fails.
        Assert.Equal(Sorted(changes), Sorted(PlanetsSettingsDiff.Changes(s => Biomes.ApplyTo(s, biome))));
    }

    [Fact]
    public void DesertDoublesTheExtraOilItFinds()
    {
        var start = new MapGenSettings { ExtraOil = 7, OilPerPlayer = 9 };
        Biomes.ApplyTo(start, Biome.Desert);
        // ExtraOil depends on the value it starts from: 7 becomes 16, two more than its double.
        // OilPerPlayer is simply overwritten, 9 becoming 5.
        Assert.Equal((16, 5), (start.ExtraOil, start.OilPerPlayer));
    }

    /// <summary>
    /// Dropping empty entries turns "" into an empty array, which is what Temperate's row needs to
    /// match no changes.
    /// </summary>
    private static string[] Sorted(string words) =>
        words.Split(' ', StringSplitOptions.RemoveEmptyEntries).Order(StringComparer.Ordinal).ToArray();
}
