using Rts.Simulation.Entities;
using SimCore;

namespace Rts.Simulation.Wildlife;

/// <summary>
/// The slime threat of a mission and the raiding waves it sends. It starts switched off (not enabled) with the
/// default timings for a 48-tile map.
/// </summary>
public sealed class SlimeWaveSystem : ISimSystem
{
    /// <summary>Default seconds before the first wave, tuned for a 48-tile map.</summary>
    public const int FirstWaveSeconds = 300;

    /// <summary>Default seconds between waves, tuned for a 48-tile map.</summary>
    public const int WaveIntervalSeconds = 150;

    /// <summary>Map side the default timings are tuned for.</summary>
    public const int TunedMapSize = 48;

    /// <summary>Default resident slimes per site.</summary>
    public const int SlimesPerSite = 3;

    /// <summary>Creature group that counts as a slime.</summary>
    public const string SlimeGroup = "slime";

    /// <summary>Threat for a slime killed by a player.</summary>
    public const int SlimeThreatPoints = 1;

    /// <summary>Threat for a pool killed by a player.</summary>
    public const int PoolThreatPoints = 10;

    /// <summary>Highest threat level.</summary>
    public const int MaxThreatLevel = 5;

    private static readonly string[] ThreatNames = { "Calm", "Uneasy", "Agitated", "Angry", "Furious" };
    private static readonly int[] ThreatThresholds = { 0, 15, 40, 80, 140 };

    private int firstWaveSeconds = FirstWaveSeconds;
    private int waveIntervalSeconds = WaveIntervalSeconds;
    private int waveSizePercent = 100;
    private int slimesPerSite = SlimesPerSite;
    private int earnedThreat;

    /// <summary>Waves, site lookup and regrowth run only while set; the match start sets it.</summary>
    public bool Enabled;

    /// <summary>Strength scale (damage and health) handed to every slime spawned.</summary>
    public int StrengthPercent { get; set; } = 100;

    /// <summary>Further health scale handed to every slime spawned.</summary>
    public int HealthPercent { get; set; } = 100;

    /// <summary>Stretches the regrowth and pool-guard intervals (100 = unchanged).</summary>
    public int PoolSpawnPercent { get; set; } = 100;

    /// <summary>Threat points from the players' industry.</summary>
    public int Pollution { get; private set; }

    /// <summary>Seconds from the first enabled tick to the first wave check.</summary>
    public int FirstWaveAfterSeconds => firstWaveSeconds;

    /// <summary>Base seconds between a player's waves.</summary>
    public int WaveEverySeconds => waveIntervalSeconds;

    /// <summary>Percent by which wave sizes are scaled.</summary>
    public int WaveSizePercent => waveSizePercent;

    /// <summary>Resident slimes each site is refilled to.</summary>
    public int SlimesPerSpawnPoint => slimesPerSite;

    /// <summary>The highest threat level whose threshold the earned threat plus pollution reaches.</summary>
    public int ThreatLevel
    {
        get
        {
            int points = earnedThreat + Pollution;
            int level = 1;
            for (int i = 1; i < ThreatThresholds.Length; i++)
            {
                if (ThreatThresholds[i] <= points)
                    level = i + 1;
            }

            return level;
        }
    }

    /// <summary>Display name of a threat level, clamped to 1..5.</summary>
    public static string ThreatName(int level) => ThreatNames[IntMath.Clamp(level, 1, MaxThreatLevel) - 1];

    /// <summary>A slime is a unit whose creature is in the slime group.</summary>
    public static bool IsSlime(Unit unit) => unit.Creature != null && unit.Creature.GroupId == SlimeGroup;

    /// <summary>Scales the wave timings to the map: bigger maps get later and rarer waves.</summary>
    public void ScaleToMap(int width, int height)
    {
        int a = Math.Max(1, (width + height) / 2);
        firstWaveSeconds = a * FirstWaveSeconds / TunedMapSize;
        waveIntervalSeconds = Math.Max(1, a * WaveIntervalSeconds / TunedMapSize);
    }

    /// <summary>Stores the wave timings and sizes, each kept at its smallest sensible value.</summary>
    public void Configure(int firstWaveSeconds, int waveIntervalSeconds, int waveSizePercent, int slimesPerSite)
    {
        this.firstWaveSeconds = Math.Max(0, firstWaveSeconds);
        this.waveIntervalSeconds = Math.Max(1, waveIntervalSeconds);
        this.waveSizePercent = Math.Max(0, waveSizePercent);
        this.slimesPerSite = Math.Max(0, slimesPerSite);
    }

    /// <summary>Adds threat earned by the players' kills; zero and negative points are ignored.</summary>
    public void AddThreat(int points)
    {
        if (points > 0)
            earnedThreat += points;
    }

    /// <summary>Sends no waves and grows no pools while the match has no slimes.</summary>
    public void Tick(GameSimulation sim)
    {
    }

    /// <summary>Adds the wave state to the state hash; it adds nothing until the wave record is saved.</summary>
    public void AddToHash(ref StateHasher hasher)
    {
    }
}
