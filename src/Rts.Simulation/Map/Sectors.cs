using SimCore;

namespace Rts.Simulation.Map;

/// <summary>
/// The campaign's sectors: 26 levels lettered A to Z, what each level scales, random sector names and the five
/// planets every sector name deals.
/// </summary>
public static class Sectors
{
    /// <summary>The highest sector level.</summary>
    public const int MaxLevel = 26;

    /// <summary>Technology unlocks a profile needs per sector level.</summary>
    public const int UnlocksPerLevel = 5;

    /// <summary>Planets in every sector.</summary>
    public const int PlanetsPerSector = 5;

    /// <summary>The longest sector name, in characters.</summary>
    public const int MaxLength = 24;

    /// <summary>Slime strength percent added per level.</summary>
    public const int SlimeStrengthPerLevel = 5;

    /// <summary>Objective reward percent added per level.</summary>
    public const int RewardPerLevel = 10;

    /// <summary>Gold amount percent added per level.</summary>
    public const int GoldPerLevel = 10;

    // A sector that cannot deal five different planets within this many draws keeps what it has.
    private const int MaxPlanetDraws = 200;

    /// <summary>First words of random sector names.</summary>
    public static IReadOnlyList<string> Firsts { get; } =
    [
        "Orion", "Cygnus", "Draco", "Lyra", "Vela", "Carina", "Perseus", "Hydra", "Aquila", "Corvus", "Lupus",
        "Norma", "Pyxis", "Tucana", "Fornax", "Sagitta", "Cetus", "Auriga", "Pavo", "Grus", "Ara", "Volans",
        "Dorado", "Lacerta",
    ];

    /// <summary>Second words of random sector names.</summary>
    public static IReadOnlyList<string> Seconds { get; } =
        ["Reach", "Drift", "Expanse", "Rim", "Belt", "Cluster", "Verge", "Deep", "March", "Gulf", "Spur", "Hollow"];

    /// <summary>The level limited to 1..26.</summary>
    public static int Clamp(int level) => IntMath.Clamp(level, 1, MaxLevel);

    /// <summary>The level's letter, 'A' to 'Z'.</summary>
    public static char Letter(int level) => (char)('A' + Clamp(level) - 1);

    /// <summary>The highest sector level open to a profile with that many unlocks.</summary>
    public static int LevelFor(int unlocks) => Clamp(unlocks / UnlocksPerLevel);

    /// <summary>The levels offered to a profile: one below its own, its own and one above, within 1..26.</summary>
    public static List<int> Choices(int unlocks)
    {
        int own = LevelFor(unlocks);
        var levels = new List<int>(3);
        for (int level = own - 1; level <= own + 1; level++)
        {
            if (level >= 1 && level <= MaxLevel)
                levels.Add(level);
        }

        return levels;
    }

    /// <summary>The head start of technology unlocks each rival commander gets in a sector of that level.</summary>
    public static int OpponentUnlocks(int level) => Clamp(level) * UnlocksPerLevel;

    /// <summary>The slime waves' strength in a sector of that level.</summary>
    public static int SlimeStrengthPercent(int level) => 95 + SlimeStrengthPerLevel * Clamp(level);

    /// <summary>The scale of mission objective rewards in a sector of that level.</summary>
    public static int RewardPercent(int level) => 90 + RewardPerLevel * Clamp(level);

    /// <summary>The map's gold amount percent in a sector of that level, before the planet's trait.</summary>
    public static int GoldPercent(int level) => 90 + GoldPerLevel * Clamp(level);

    /// <summary>A sector name cleaned like a planet name: single blanks between words, null when unusable.</summary>
    public static string? Clean(string? name) => PlanetNames.Clean(name);

    /// <summary>A random sector name: a first word and a second word, drawn in that order.</summary>
    public static string RandomName(DeterministicRandom random)
    {
        ArgumentNullException.ThrowIfNull(random);
        string first = Firsts[random.NextInt(Firsts.Count)];
        string second = Seconds[random.NextInt(Seconds.Count)];
        return first + " " + second;
    }

    /// <summary>
    /// The planets of a sector, in their places: up to five random names, none sharing a seed with another, the
    /// same for every spelling of the sector's name.
    /// </summary>
    public static string[] Planets(string? sectorName)
    {
        var random = new DeterministicRandom(PlanetNames.CatalogueSeed("sector ", sectorName),
            DeterministicRandom.DefaultStream);
        var names = new List<string>(PlanetsPerSector);
        var seeds = new List<ulong>(PlanetsPerSector);
        for (int draw = 0; draw < MaxPlanetDraws && names.Count < PlanetsPerSector; draw++)
        {
            string name = PlanetNames.Random(random);
            ulong seed = PlanetNames.ToSeed(name);
            if (seeds.Contains(seed))
                continue;
            names.Add(name);
            seeds.Add(seed);
        }

        return names.ToArray();
    }
}
