using Rts.Simulation.Core;
using Rts.Simulation.Data;
using Rts.Simulation.Entities;
using Rts.Simulation.Save;
using SimCore;

namespace Rts.Simulation.Wildlife;

/// <summary>
/// The slime threat of a mission and the pressure it puts on the players: the threat level, the slime sites and
/// their regrowth, one wave timer per player with waves of raiders sent against the richest due player, and the
/// raiders' steps. It starts switched off (not enabled) with the default timings for a 48-tile map.
/// </summary>
[SavedIn(typeof(SlimeWaveSave), Lookups = false)]
public sealed partial class SlimeWaveSystem : ISimSystem
{
    /// <summary>Gold above which a player draws a wave.</summary>
    public const int WaveGoldThreshold = 100;

    /// <summary>Smallest wave.</summary>
    public const int MinWaveSlimes = 3;


    /// <summary>Default seconds before the first wave, tuned for a 48-tile map.</summary>
    public const int FirstWaveSeconds = 300;

    /// <summary>Default seconds between waves, tuned for a 48-tile map.</summary>
    public const int WaveIntervalSeconds = 150;

    /// <summary>Map side the default timings are tuned for.</summary>
    public const int TunedMapSize = 48;

    /// <summary>Base seconds between regrowth passes.</summary>
    public const int RegrowSeconds = 40;

    /// <summary>Shortest regrowth interval after pool losses, seconds.</summary>
    public const int MinRegrowSeconds = 10;

    /// <summary>Default resident slimes per site.</summary>
    public const int SlimesPerSite = 3;

    /// <summary>Live slimes at most; regrowth, waves and pool guards add none beyond.</summary>
    public const int MaxSlimes = 80;

    /// <summary>A site or edge tile closer than this many tiles to the player's buildings launches no wave.</summary>
    public const int SpawnClearTiles = 10;

    /// <summary>Creature group that counts as a slime.</summary>
    public const string SlimeGroup = "slime";

    /// <summary>Threat for a slime killed by a player.</summary>
    public const int SlimeThreatPoints = 1;

    /// <summary>Threat for a pool killed by a player.</summary>
    public const int PoolThreatPoints = 10;

    /// <summary>Pollution per finished factory.</summary>
    public const int FactoryPollution = 4;

    /// <summary>Pollution per finished power plant.</summary>
    public const int PowerPlantPollution = 6;

    /// <summary>Highest threat level.</summary>
    public const int MaxThreatLevel = 5;

    // Largest wave that gold alone asks for, and the gold per further slime above the threshold.
    private const int MaxBaseWaveSlimes = 24;
    private const int GoldPerWaveSlime = 60;

    // How far from a site its residents' homes may lie, subunits (6 tiles).
    private const int ResidentRadius = 1536;

    private static readonly string[] ThreatNames = { "Calm", "Uneasy", "Agitated", "Angry", "Furious" };
    private static readonly int[] ThreatThresholds = { 0, 15, 40, 80, 140 };

    // Percent of the wave and regrowth intervals at each threat level: angrier slimes come sooner.
    private static readonly int[] ThreatIntervals = { 100, 90, 80, 70, 60 };

    // Percent of the wave size at each threat level.
    private static readonly int[] ThreatWaveSizes = { 100, 115, 130, 150, 175 };

    /// <summary>Waves, site lookup and regrowth run only while set; the match start sets it.</summary>
    [Saved(0, Hash = 0)]
    public bool Enabled;

    // Saved and hashed in the record's order. The timers are one per player: counts and gathered gold that do not
    // match them are started afresh by a load, and timers that do not match the players are replaced on the next
    // enabled tick.
    [Saved(3, Name = "Sites", Hash = 3)]
    private readonly List<WorldPos> sites = new();

    [Saved(1, Name = "SitesFound", Hash = 1)]
    private bool sitesFound;

    [Saved(2, Name = "UsesPools", Hash = 2)]
    private bool usesPools;

    [Saved(4, Name = "NextWaveTick", Hash = 4)]
    private int[] nextWaveTick = [];

    [Saved(7, Name = "NextRegrowTick", Hash = 7)]
    private int nextRegrowTick;

    [Saved(8, Name = "FirstWaveSeconds", Hash = 8, Missing = FirstWaveSeconds, Min = 0)]
    private int firstWaveSeconds = FirstWaveSeconds;

    [Saved(9, Name = "WaveIntervalSeconds", Hash = 9, Missing = WaveIntervalSeconds, Min = 1)]
    private int waveIntervalSeconds = WaveIntervalSeconds;

    [Saved(10, Name = "WaveSizePercent", Hash = 10, Missing = 100, Min = 0)]
    private int waveSizePercent = 100;

    [Saved(11, Name = "SlimesPerSite", Hash = 11, Missing = SlimesPerSite, Min = 0)]
    private int slimesPerSite = SlimesPerSite;

    /// <summary>Strength scale (damage and health) handed to every slime spawned.</summary>
    [Saved(12, Hash = 12, Missing = 100, Min = 1)]
    public int StrengthPercent { get; set; } = 100;

    /// <summary>Further health scale handed to every slime spawned.</summary>
    [Saved(13, Hash = 13, Missing = 100, Min = 1)]
    public int HealthPercent { get; set; } = 100;

    /// <summary>Stretches the regrowth and pool-guard intervals (100 = unchanged, 200 = twice as long).</summary>
    [Saved(14, Hash = 14, NoneAs = 100)]
    public int PoolSpawnPercent { get; set; } = 100;

    [Saved(15, Name = "ThreatPoints", Hash = 15, Min = 0)]
    private int earnedThreat;

    /// <summary>Threat points from the players' factories and power plants, recomputed every second.</summary>
    [Saved(16, Hash = 16, Min = 0)]
    public int Pollution { get; private set; }

    [Saved(6, Name = "GoldGatheredAtLastWave", Hash = 6, SameLength = nameof(nextWaveTick))]
    private long[] goldGatheredAtLastWave = [];

    [Saved(5, Name = "WavesSent", Hash = 5, SameLength = nameof(nextWaveTick))]
    private int[] wavesSent = [];

    // The slime creature definitions of the data set, in catalogue order; derived, never saved.
    private GameData? slimeData;
    private readonly List<CreatureDef> slimeKinds = new();

    // Resident counts per site during a regrowth pass.
    private readonly List<int> residents = new();

    /// <summary>Seconds from the first enabled tick to the first wave check.</summary>
    public int FirstWaveAfterSeconds => firstWaveSeconds;

    /// <summary>Base seconds between a player's waves.</summary>
    public int WaveEverySeconds => waveIntervalSeconds;

    /// <summary>Percent by which wave sizes are scaled.</summary>
    public int WaveSizePercent => waveSizePercent;

    /// <summary>Resident slimes each site is refilled to.</summary>
    public int SlimesPerSpawnPoint => slimesPerSite;

    /// <summary>The slime sites in discovery order.</summary>
    public IReadOnlyList<WorldPos> Sites => sites;

    /// <summary>Whether the sites are slime pools rather than gold deposit sites.</summary>
    public bool UsesPools => usesPools;

    /// <summary>The highest threat level whose threshold the earned threat plus pollution reaches.</summary>
    public int ThreatLevel
    {
        get
        {
            long points = (long)earnedThreat + Pollution;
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
    public static bool IsSlime(Unit unit) => unit.Wild.Creature != null && unit.Wild.Creature.GroupId == SlimeGroup;

    /// <summary>The number of live slimes, raiders included.</summary>
    public static int CountAll(GameSimulation sim)
    {
        int count = 0;
        var all = sim.Roles.Creatures(sim);
        for (int i = 0; i < all.Count; i++)
        {
            if (all[i] is Unit { IsDestroyed: false } unit && IsSlime(unit))
                count++;
        }

        return count;
    }

    /// <summary>
    /// Slimes in a wave for a player's wave gold: none up to 100 gold, then 3 and one more per further 60 gold,
    /// at most 24.
    /// </summary>
    public static int WaveSize(int gold) =>
        gold <= WaveGoldThreshold ? 0 : Math.Min(MaxBaseWaveSlimes, (gold - WaveGoldThreshold) / GoldPerWaveSlime + MinWaveSlimes);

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
            earnedThreat = (int)Math.Min(int.MaxValue, (long)earnedThreat + points);
    }

    /// <summary>Ticks stretched by the pool spawn pace (100 % leaves them as they are).</summary>
    public int PoolPaced(int ticks) => ClampToInt((long)Math.Max(1, PoolSpawnPercent) * ticks / 100);

    /// <summary>
    /// An interval shortened by the pools the players have destroyed: unchanged unless the sites are pools, else
    /// scaled by the share of pools still alive, never below <paramref name="minTicks"/>.
    /// </summary>
    public int ScaleForLostPools(GameSimulation sim, int ticks, int minTicks)
    {
        if (!usesPools || sites.Count == 0)
            return ticks;
        int live = Math.Min(sites.Count, CountPools(sim));
        return Math.Max(minTicks, (int)((long)ticks * live / sites.Count));
    }

    /// <summary>Adds a slime site unless it is already known; a matured pool makes the sites pools.</summary>
    public void AddSite(WorldPos position)
    {
        if (!sites.Contains(position))
            sites.Add(position);
        usesPools = true;
    }

    /// <summary>Waves sent against the player so far; 0 for an unknown player.</summary>
    public int WavesSent(int player) => player >= 0 && player < wavesSent.Length ? wavesSent[player] : 0;

    /// <summary>Whether raiders are on their way against the player.</summary>
    public static bool WaveUnderway(GameSimulation sim, int player)
    {
        var all = sim.Roles.Creatures(sim);
        for (int i = 0; i < all.Count; i++)
        {
            if (all[i] is Unit { IsDestroyed: false, Wild.Creature: not null, Wild.Raiding: true } unit && unit.Wild.RaidPlayer == player)
                return true;
        }

        return false;
    }

    /// <summary>
    /// Whether the player's next wave is coming for it: it is the richest player in the game and rich enough for a
    /// wave. <paramref name="ticksLeft"/> is the time until its timer falls due (0 while the waves are off, the
    /// match is over or the player is out). Changes nothing.
    /// </summary>
    public bool NextWaveComing(GameSimulation sim, int player, out int ticksLeft)
    {
        ticksLeft = 0;
        if (!Enabled || player < 0 || player >= nextWaveTick.Length || player >= sim.PlayerCount ||
            sim.Match.IsOver || !sim.Players[player].IsInGame)
        {
            return false;
        }

        ticksLeft = Math.Max(0, nextWaveTick[player] - sim.CurrentTick);
        return RichestPlayer(sim, out int gold) == player && WaveSize(gold) > 0;
    }

    /// <summary>
    /// The player in the game with the most wave gold above 0 (the lowest id on ties), or −1; the measure is the
    /// one a due wave uses, without marking anything.
    /// </summary>
    public int RichestPlayer(GameSimulation sim, out int gold)
    {
        int richest = -1;
        gold = 0;
        for (int p = 0; p < sim.PlayerCount; p++)
        {
            if (!sim.Players[p].IsInGame)
                continue;
            int g = WaveGold(sim, p, false);
            if (g > gold)
            {
                gold = g;
                richest = p;
            }
        }

        return richest;
    }

    /// <summary>
    /// One tick: pollution and pool maturing every second and the raiders every 5 ticks, always; while enabled and
    /// the match runs, also the sites, the timers, regrowth and the wave of the tick.
    /// </summary>
    public void Tick(GameSimulation sim)
    {
        int now = sim.CurrentTick;
        if (now % 10 == 0)
        {
            Pollution = ComputePollution(sim);
            PoolBreeding.Mature(sim);
        }

        if (now % ThinkInterval == 0)
        {
            var all = sim.Roles.Creatures(sim);
            for (int i = 0; i < all.Count; i++)
            {
                if (all[i] is Unit { IsDestroyed: false, Wild.Raiding: true } raider)
                    Raid(sim, raider);
            }
        }

        if (!Enabled || sim.Match.IsOver)
            return;
        if (!sitesFound)
            FindSites(sim);
        if (nextWaveTick.Length != sim.PlayerCount)
            StartTimers(sim, now);

        int level = ThreatLevel;
        int waveInterval = WaveInterval(level);
        if (now % 10 == 0)
        {
            nextRegrowTick = Math.Min(nextRegrowTick, After(now, RegrowInterval(sim, level)));
            if (now >= (long)firstWaveSeconds * SimConstants.TicksPerSecond)
            {
                for (int p = 0; p < nextWaveTick.Length; p++)
                    nextWaveTick[p] = Math.Min(nextWaveTick[p], After(now, waveInterval));
            }
        }

        if (now >= nextRegrowTick)
        {
            nextRegrowTick = After(now, RegrowInterval(sim, level));
            Regrow(sim);
        }

        int chosen = -1, chosenGold = 0;
        for (int p = 0; p < sim.PlayerCount; p++)
        {
            if (!sim.Players[p].IsInGame || nextWaveTick[p] > now)
                continue;
            nextWaveTick[p] = After(now, waveInterval);
            int gold = WaveGold(sim, p, true);
            if (gold > chosenGold)
            {
                chosen = p;
                chosenGold = gold;
            }
        }

        if (chosen < 0)
            return;
        int baseSize = WaveSize(chosenGold);
        if (baseSize == 0)
            return;
        int size = ScaledWaveSize(baseSize, level, sim.Hazards.WaveSizePercent(now), wavesSent[chosen] == 0);
        SendWave(sim, chosen, size);
        wavesSent[chosen]++;
    }

    /// <summary>
    /// The slimes of a wave: the base size scaled by the wave size percent, the threat level and the night, halved
    /// for a player's first wave, and never below <see cref="MinWaveSlimes"/>.
    /// </summary>
    internal int ScaledWaveSize(int baseSize, int level, int nightPercent, bool firstWave)
    {
        int threatSize = ThreatWaveSizes[IntMath.Clamp(level, 1, MaxThreatLevel) - 1];
        long scaled = (long)baseSize * waveSizePercent / 100;
        scaled = threatSize * scaled / 100;
        int size = ClampToInt(Math.Max(1, nightPercent * scaled / 100));
        if (firstWave)
            size = Math.Max(1, size / 2);
        return Math.Max(MinWaveSlimes, size);
    }

    /// <summary>A copy of the waves for the mission save; it shares no collection with the system.</summary>
    public SlimeWaveSave CaptureState()
    {
        var save = new SlimeWaveSave();
        CaptureSaved(save);
        return save;
    }

    /// <summary>Takes a saved record back.</summary>
    public void RestoreState(SlimeWaveSave save)
    {
        ArgumentNullException.ThrowIfNull(save);
        RestoreSaved(save);
    }

    // Ticks between a player's waves at the threat level.
    private int WaveInterval(int level) =>
        ClampToInt((long)waveIntervalSeconds * ThreatIntervals[level - 1] * SimConstants.TicksPerSecond / 100);

    // Ticks between regrowth passes: shorter with threat and with lost pools, stretched by the pool pace.
    private int RegrowInterval(GameSimulation sim, int level) => ScaleForLostPools(sim,
        PoolPaced(ThreatIntervals[level - 1] * RegrowSeconds * SimConstants.TicksPerSecond / 100),
        PoolPaced(MinRegrowSeconds * SimConstants.TicksPerSecond));

    // The first enabled tick (or one after a restore without timers): every player's first wave and the first
    // regrowth pass are set from now.
    /// <summary>Makes a player's next wave due now; it comes on the next tick the waves run, if the player has gold.</summary>
    public void CallNow(GameSimulation sim, int player)
    {
        ArgumentNullException.ThrowIfNull(sim);
        if (nextWaveTick.Length != sim.PlayerCount)
            StartTimers(sim, sim.CurrentTick);
        if (player >= 0 && player < nextWaveTick.Length)
            nextWaveTick[player] = sim.CurrentTick;
    }

    private void StartTimers(GameSimulation sim, int now)
    {
        nextWaveTick = new int[sim.PlayerCount];
        wavesSent = new int[sim.PlayerCount];
        goldGatheredAtLastWave = new long[sim.PlayerCount];
        int first = After(now, ClampToInt((long)firstWaveSeconds * SimConstants.TicksPerSecond));
        for (int p = 0; p < nextWaveTick.Length; p++)
            nextWaveTick[p] = first;
        nextRegrowTick = After(now, RegrowSeconds * SimConstants.TicksPerSecond);
    }

    // A player's wave gold: the gold it holds, or what it gathered since its last due time when that is more.
    // A due player's gathered mark moves on to now.
    private int WaveGold(GameSimulation sim, int player, bool markDue)
    {
        var state = sim.Players[player];
        int gathered = 0;
        if (player < goldGatheredAtLastWave.Length)
        {
            gathered = ClampToInt((state.GoldGatheredMilli - goldGatheredAtLastWave[player]) / 1000);
            if (markDue)
                goldGatheredAtLastWave[player] = state.GoldGatheredMilli;
        }

        return Math.Max(state.Gold, gathered);
    }

    // Threat from the industry of the players still in the game.
    private static int ComputePollution(GameSimulation sim)
    {
        int pollution = 0;
        var all = sim.Roles.Structures(sim);
        for (int i = 0; i < all.Count; i++)
        {
            if (all[i] is not Structure { IsDestroyed: false, IsComplete: true } s || s.Owner < 0 ||
                s.Owner >= sim.PlayerCount || !sim.Players[s.Owner].IsInGame)
            {
                continue;
            }

            if (s.Def.Kind == StructureKind.Factory)
                pollution += FactoryPollution;
            else if (s.Def.Kind == StructureKind.PowerPlant)
                pollution += PowerPlantPollution;
        }

        return pollution;
    }

    private static int After(int now, int ticks) => ClampToInt((long)now + ticks);

    private static int ClampToInt(long value) => (int)Math.Clamp(value, int.MinValue, int.MaxValue);
}
