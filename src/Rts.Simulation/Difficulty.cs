using Rts.Simulation.AI;
using Rts.Simulation.Map;
using Rts.Simulation.Wildlife;

namespace Rts.Simulation;

/// <summary>
/// One difficulty level of a mission: map size, gold, rival strength and slime waves. Gold amounts are tuned for
/// a reference map size and scaled with the map's area.
/// </summary>
public sealed class Difficulty
{
    private static readonly int[] PoolSpawnPercents = [300, 250, 200, 160, 130];
    private static readonly int[] ItemRarePercents = [0, 10, 20, 35, 50];
    private static readonly int[] MineralRockPercents = [100, 100, 100, 130, 160];

    private readonly int tunedGoldFields;
    private readonly int tunedGoldVeins;

    /// <summary>The five levels, indexed by level.</summary>
    public static IReadOnlyList<Difficulty> All { get; } =
    [
        new(DifficultyLevel.Noob, "Noob",
            "Small map, little gold, little risk: an easy opponent, small slime waves that come late.",
            60, 2, 2, 1, AiDifficulty.Easy, 40, 420, 360, 50, 2, 100, 540),
        new(DifficultyLevel.Beginner, "Beginner",
            "A bit more gold; an easy opponent; slime waves come later and smaller.",
            73, 3, 3, 1, AiDifficulty.Easy, 44, 390, 327, 75, 2, 115, 480),
        new(DifficultyLevel.Regular, "Regular",
            "The game as tuned.",
            85, 4, 3, 2, AiDifficulty.Normal, 48, 360, 293, 100, 3, 130, 420),
        new(DifficultyLevel.Experienced, "Experienced",
            "Bigger map, more gold; a hard opponent; bigger slime waves, sooner.",
            98, 5, 4, 3, AiDifficulty.Hard, 56, 330, 260, 125, 4, 150, 360),
        new(DifficultyLevel.Veteran, "Veteran",
            "Big map, lots of gold, high risk: a hard opponent, big slime waves early and often.",
            110, 6, 5, 4, AiDifficulty.Hard, 64, 300, 225, 150, 5, 175, 300),
    ];

    /// <summary>Creates one level's record.</summary>
    public Difficulty(DifficultyLevel level, string name, string description, int mapSize, int goldFields,
        int goldRocksPerField, int goldVeins, AiDifficulty ai, int tunedMapSize, int firstWave, int waveInterval,
        int waveSizePercent, int slimesPerSite, int slimeHealthPercent, int aiFirstAttack)
    {
        Level = level;
        Name = name;
        Description = description;
        MapSize = mapSize;
        tunedGoldFields = goldFields;
        GoldRocksPerField = goldRocksPerField;
        tunedGoldVeins = goldVeins;
        Ai = ai;
        TunedMapSize = tunedMapSize;
        FirstWaveSeconds = firstWave;
        WaveIntervalSeconds = waveInterval;
        WaveSizePercent = waveSizePercent;
        SlimesPerSite = slimesPerSite;
        SlimeHealthPercent = slimeHealthPercent;
        AiFirstAttackSeconds = aiFirstAttack;
    }

    /// <summary>The level this record describes.</summary>
    public DifficultyLevel Level { get; }

    /// <summary>Menu title.</summary>
    public string Name { get; }

    /// <summary>Menu description.</summary>
    public string Description { get; }

    /// <summary>Map width and height in tiles.</summary>
    public int MapSize { get; }

    /// <summary>Gold rocks in each gold field.</summary>
    public int GoldRocksPerField { get; }

    /// <summary>The rivals' strength.</summary>
    public AiDifficulty Ai { get; }

    /// <summary>Seconds before a rival may attack for the first time.</summary>
    public int AiFirstAttackSeconds { get; }

    /// <summary>Seconds to the first slime wave.</summary>
    public int FirstWaveSeconds { get; }

    /// <summary>Seconds between slime waves.</summary>
    public int WaveIntervalSeconds { get; }

    /// <summary>The map size the gold amounts are tuned for.</summary>
    public int TunedMapSize { get; }

    /// <summary>Slime wave size in percent.</summary>
    public int WaveSizePercent { get; }

    /// <summary>Slimes per wave spawn site.</summary>
    public int SlimesPerSite { get; }

    /// <summary>Slime health in percent.</summary>
    public int SlimeHealthPercent { get; }

    /// <summary>Gold fields on a map of <see cref="MapSize"/>.</summary>
    public int GoldFields => ScaleWithArea(tunedGoldFields);

    /// <summary>Gold veins on a map of <see cref="MapSize"/>.</summary>
    public int GoldVeins => ScaleWithArea(tunedGoldVeins);

    /// <summary>How many tiles round each start stay free of gold.</summary>
    public int GoldClearOfStartTiles => (MapSize * 28 - 1400) / 100 + 26;

    /// <summary>How fast slime pools breed, in percent.</summary>
    public int PoolSpawnPercent => PoolSpawnPercents[(int)Level];

    /// <summary>Chance in percent that a placed item is a rare one.</summary>
    public int ItemRarePercent => ItemRarePercents[(int)Level];

    /// <summary>Mineral in each mineral rock, in percent.</summary>
    public int MineralRockPercent => MineralRockPercents[(int)Level];

    /// <summary>The record of a level, 0 to 4.</summary>
    public static Difficulty For(int level)
    {
        if (level < 0 || level >= All.Count)
            throw new ArgumentOutOfRangeException(nameof(level), level, "Difficulty level must be between 0 and 4.");
        return All[level];
    }

    /// <summary>
    /// Sets the map generator's size and gold for this level; the mineral rocks keep their density on the new size.
    /// </summary>
    public void ApplyTo(MapGenSettings settings)
    {
        ArgumentNullException.ThrowIfNull(settings);
        long oldArea = Math.Max(1L, (long)settings.Width * settings.Height);
        settings.MineralRocks = (int)Math.Max(1L, (long)MapSize * MapSize * settings.MineralRocks / oldArea);
        settings.Width = MapSize;
        settings.Height = MapSize;
        settings.GoldFields = GoldFields;
        settings.GoldRocksPerField = GoldRocksPerField;
        settings.GoldClearOfStartTiles = GoldClearOfStartTiles;
        settings.GoldVeins = GoldVeins;
        settings.MineralAmountPercent = MineralRockPercent;
    }

    /// <summary>Sets the slime waves' timing, size and strength for this level.</summary>
    public void ApplyTo(SlimeWaveSystem waves)
    {
        ArgumentNullException.ThrowIfNull(waves);
        waves.Configure(FirstWaveSeconds, WaveIntervalSeconds, WaveSizePercent, SlimesPerSite);
        waves.HealthPercent = SlimeHealthPercent;
        waves.PoolSpawnPercent = PoolSpawnPercent;
    }

    // The tuned amount scaled by the ratio of map areas, rounded half up, at least 1.
    private int ScaleWithArea(int tuned)
    {
        int tunedArea = TunedMapSize * TunedMapSize;
        int scaled = (tuned * MapSize * MapSize + tunedArea / 2) / tunedArea;
        return scaled < 1 ? 1 : scaled;
    }
}
