namespace Rts.Simulation.Map;

/// <summary>The biome catalogue: which planet has which biome, its texts and how it reshapes the map.</summary>
public static class Biomes
{
    private const ulong PlanetMix = 0x5DEECE66DUL;

    /// <summary>The six biomes in value order.</summary>
    public static IReadOnlyList<Biome> All { get; } =
        [Biome.Temperate, Biome.Ocean, Biome.Canyons, Biome.Jungle, Biome.Desert, Biome.Barren];

    /// <summary>The five different biomes a sector deals to its planets, by planet place.</summary>
    public static Biome[] Dealt(string? sectorName) =>
        PlanetCatalogue.Deal(All, PlanetNames.CatalogueSeed("biomes ", sectorName));

    /// <summary>The planet's biome: its sector's deal, or one from the planet's own name outside its sector.</summary>
    public static Biome Of(string? sectorName, string? planetName) =>
        PlanetCatalogue.Of(All, "biomes ", PlanetMix, sectorName, planetName);

    /// <summary>The biome's name shown to the player.</summary>
    public static string Name(Biome biome) => biome switch
    {
        Biome.Temperate => "Temperate",
        Biome.Ocean => "Ocean",
        Biome.Canyons => "Canyons",
        Biome.Jungle => "Jungle",
        Biome.Desert => "Desert",
        Biome.Barren => "Barren",
        _ => biome.ToString(),
    };

    /// <summary>One line telling the player what the biome means for play; unknown values read as temperate.</summary>
    public static string Description(Biome biome) => biome switch
    {
        Biome.Ocean => "Islands in a wide sea: hover units cross the water, the land bridges are chokepoints.",
        Biome.Canyons => "Steep highland and cliffs: few, narrow passes; towers and long guns hold them.",
        Biome.Jungle => "Dense forest on wet ground: trees block the way and the view; fire clears a path.",
        Biome.Desert => "Dry and sandy, few trees: plenty of oil, spread far apart.",
        Biome.Barren => "Flat, stony and open: nowhere to hide; long range rules.",
        _ => "Rolling grassland, woods and lakes.",
    };

    /// <summary>Overwrites the generator settings that give the biome its landscape; temperate keeps them.</summary>
    public static void ApplyTo(MapGenSettings s, Biome biome)
    {
        ArgumentNullException.ThrowIfNull(s);
        switch (biome)
        {
            case Biome.Ocean:
                s.CliffRidges = 1;
                s.GrovePercent = 12;
                s.Hills = 4;
                s.WaterLevel = 235;
                s.SandBand = 50;
                s.MudPercent = 15;
                s.MaxAttempts = 40;
                break;
            case Biome.Canyons:
                s.RockLevel = 410;
                s.CliffSlope = 115;
                s.CliffRidges = 5;
                s.RubblePercent = 50;
                s.Hills = 11;
                s.HillHeight = 220;
                s.Contrast = 330;
                s.WaterLevel = 120;
                s.GrovePercent = 10;
                s.MaxAttempts = 40;
                break;
            case Biome.Jungle:
                s.CliffRidges = 2;
                s.TallGrassPercent = 55;
                s.GrovePercent = 40;
                s.GroveDensity = 85;
                s.MudPercent = 40;
                s.DirtPercent = 8;
                s.WaterLevel = 165;
                break;
            case Biome.Desert:
                s.WaterLevel = 70;
                s.SandBand = 170;
                s.GrovePercent = 3;
                s.GroveDensity = 50;
                s.TallGrassPercent = 5;
                s.MudPercent = 0;
                s.DirtPercent = 45;
                s.OilPerPlayer = 5;
                s.ExtraOil = s.ExtraOil * 2 + 2;
                break;
            case Biome.Barren:
                s.CliffRidges = 2;
                s.GrovePercent = 0;
                s.MudPercent = 5;
                s.Hills = 3;
                s.Contrast = 170;
                s.WaterLevel = 100;
                s.TallGrassPercent = 0;
                s.LowGrassPercent = 60;
                s.RubblePercent = 65;
                break;
        }
    }
}
