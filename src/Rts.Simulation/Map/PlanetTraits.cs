using System.Globalization;
using Rts.Simulation.Wildlife;

namespace Rts.Simulation.Map;

/// <summary>
/// The trait catalogue: which planet has which trait, its texts, and how it changes the map, the player count
/// and the slime waves.
/// </summary>
public static class PlanetTraits
{
    /// <summary>The gold amount percent a gold-rich planet gives on top of its sector's.</summary>
    public const int GoldRichPercent = 150;

    /// <summary>The largest map side an extra rival may grow the map to.</summary>
    public const int MaxExtraOpponentSide = 120;

    private const ulong PlanetMix = 0x2545F4914F6CDD1DUL;

    /// <summary>The seven traits in value order.</summary>
    public static IReadOnlyList<PlanetTrait> All { get; } =
    [
        PlanetTrait.OilRich, PlanetTrait.OilStarved, PlanetTrait.GoldRich, PlanetTrait.MineralPoor,
        PlanetTrait.Scattered, PlanetTrait.AggressiveSlimes, PlanetTrait.ExtraOpponent,
    ];

    /// <summary>The five different traits a sector deals to its planets, by planet place.</summary>
    public static PlanetTrait[] Dealt(string? sectorName) =>
        PlanetCatalogue.Deal(All, PlanetNames.CatalogueSeed("traits ", sectorName));

    /// <summary>The planet's trait: its sector's deal, or one from the planet's own name outside its sector.</summary>
    public static PlanetTrait Of(string? sectorName, string? planetName) =>
        PlanetCatalogue.Of(All, "traits ", PlanetMix, sectorName, planetName);

    /// <summary>The trait's name shown to the player; unknown values read as an extra opponent.</summary>
    public static string Name(PlanetTrait trait) => trait switch
    {
        PlanetTrait.OilRich => "Oil-rich",
        PlanetTrait.OilStarved => "Oil-starved",
        PlanetTrait.GoldRich => "Gold-rich, infested",
        PlanetTrait.MineralPoor => "Mineral-poor",
        PlanetTrait.Scattered => "Scattered deposits",
        PlanetTrait.AggressiveSlimes => "Aggressive slimes",
        _ => "Extra opponent",
    };

    /// <summary>One line telling the player what the trait means for play; unknown values read as an extra opponent.</summary>
    public static string Description(PlanetTrait trait) => trait switch
    {
        PlanetTrait.OilRich => "Oil everywhere: energy is easy.",
        PlanetTrait.OilStarved => "Little oil: build solar and spend energy with care.",
        PlanetTrait.GoldRich => string.Format(CultureInfo.InvariantCulture,
            "Gold {0}% and more of it, but slimes swarm round it.", GoldRichPercent),
        PlanetTrait.MineralPoor => "Few mineral rocks: mine the veins and haul.",
        PlanetTrait.Scattered => "Little near the bases: expand to the deposits, with depots.",
        PlanetTrait.AggressiveSlimes => "Slime waves come sooner, more often and bigger.",
        _ => "Two rivals on a bigger map; they fight each other too.",
    };

    /// <summary>The mission's player count: one more for an extra opponent, never above eight.</summary>
    public static int PlayerCount(PlanetTrait trait, int usual) =>
        Math.Min(8, trait == PlanetTrait.ExtraOpponent ? usual + 1 : usual);

    /// <summary>Changes the generator settings for the trait, reading the values the settings hold now.</summary>
    public static void ApplyTo(MapGenSettings s, PlanetTrait trait)
    {
        ArgumentNullException.ThrowIfNull(s);
        switch (trait)
        {
            case PlanetTrait.OilRich:
                s.OilPerPlayer = Math.Max(s.OilPerPlayer, 6);
                s.ExtraOil = s.ExtraOil * 2 + 4;
                break;
            case PlanetTrait.OilStarved:
                s.OilPerPlayer = Math.Min(s.OilPerPlayer, 2);
                s.ExtraOil /= 4;
                break;
            case PlanetTrait.GoldRich:
                s.GoldFields = s.GoldFields + s.GoldFields / 3 + 1;
                s.GoldVeins += 1;
                s.GoldAmountPercent = (int)((long)s.GoldAmountPercent * GoldRichPercent / 100);
                break;
            case PlanetTrait.MineralPoor:
                s.MineralRocks /= 3;
                s.RocksPerPlayer = Math.Min(s.RocksPerPlayer, 2);
                s.MineralVeins += 2;
                break;
            case PlanetTrait.Scattered:
                // What would have lain round each base is scattered over the map instead.
                s.ExtraOil += s.PlayerCount * Math.Max(0, s.OilPerPlayer - 2);
                s.OilPerPlayer = Math.Min(s.OilPerPlayer, 2);
                s.MineralRocks += s.PlayerCount * Math.Max(0, s.RocksPerPlayer - 2);
                s.RocksPerPlayer = Math.Min(s.RocksPerPlayer, 2);
                s.ScatterClearTiles = s.Width / 10 + 8;
                break;
            case PlanetTrait.ExtraOpponent:
                // The map grows for the extra base and keeps its density of mineral rocks.
                int side = Math.Min(MaxExtraOpponentSide, s.Width + s.Width / 6);
                long oldArea = Math.Max(1L, (long)s.Width * s.Height);
                s.MineralRocks = (int)((long)side * side * s.MineralRocks / oldArea);
                s.Width = side;
                s.Height = side;
                s.GoldFields += 1;
                break;
        }
    }

    /// <summary>Sharpens the slime waves for the traits that bring more slimes; the others leave them alone.</summary>
    public static void ApplyTo(SlimeWaveSystem waves, PlanetTrait trait)
    {
        ArgumentNullException.ThrowIfNull(waves);
        int first = waves.FirstWaveAfterSeconds;
        int interval = waves.WaveEverySeconds;
        int size = waves.WaveSizePercent;
        int perSite = waves.SlimesPerSpawnPoint;
        switch (trait)
        {
            case PlanetTrait.GoldRich:
                waves.Configure(first, interval, size * 120 / 100, perSite + 2);
                break;
            case PlanetTrait.AggressiveSlimes:
                waves.Configure(first * 65 / 100, interval * 70 / 100, size * 140 / 100, perSite + 1);
                break;
        }
    }
}
