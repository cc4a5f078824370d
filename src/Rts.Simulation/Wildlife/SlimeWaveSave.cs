using Rts.Simulation.Save;
using SimCore;

namespace Rts.Simulation.Wildlife;

/// <summary>The slime waves as the mission save keeps them: sites, timers, tuning and threat.</summary>
[SaveRecord]
public sealed class SlimeWaveSave
{
    /// <summary>Waves and regrowth run.</summary>
    public bool Enabled;

    /// <summary>The slime sites have been found.</summary>
    public bool SitesFound;

    /// <summary>The sites are slime pools rather than gold deposit sites.</summary>
    public bool UsesPools;

    /// <summary>The slime sites, in discovery order.</summary>
    public List<WorldPos> Sites = new();

    /// <summary>Tick of each player's next wave; none before the waves first ran.</summary>
    public int[]? NextWaveTick;

    /// <summary>Waves sent against each player.</summary>
    public int[]? WavesSent;

    /// <summary>Each player's lifetime gathered gold, thousandths, when its wave last fell due.</summary>
    public long[]? GoldGatheredAtLastWave;

    /// <summary>Tick of the next regrowth pass.</summary>
    public int NextRegrowTick;

    /// <summary>Seconds before the first wave.</summary>
    public int FirstWaveSeconds = SlimeWaveSystem.FirstWaveSeconds;

    /// <summary>Base seconds between a player's waves.</summary>
    public int WaveIntervalSeconds = SlimeWaveSystem.WaveIntervalSeconds;

    /// <summary>Wave size, percent.</summary>
    public int WaveSizePercent = 100;

    /// <summary>Resident slimes per site.</summary>
    public int SlimesPerSite = SlimeWaveSystem.SlimesPerSite;

    /// <summary>Strength of spawned slimes, percent.</summary>
    public int StrengthPercent = 100;

    /// <summary>Health of spawned slimes, percent.</summary>
    public int HealthPercent = 100;

    /// <summary>Pace of regrowth and pool guards, percent; 0 or less reads as 100.</summary>
    public int PoolSpawnPercent;

    /// <summary>Threat points earned by the players' kills (pollution not included).</summary>
    public int ThreatPoints;

    /// <summary>Threat points from the players' industry.</summary>
    public int Pollution;
}
