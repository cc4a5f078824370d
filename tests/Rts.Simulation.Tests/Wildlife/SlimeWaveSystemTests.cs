/*
 * Checks when slime waves come, how large they are, whom they target and where they start, and how
 * their state is saved and hashed. Rule tests call a bare SlimeWaveSystem; the others step a whole
 * simulation through WildlifeTestWorld, where ten ticks make a second, then read the SlimeWave
 * events, the live slimes and the wave timers. WaveWorld builds the usual two-base map, with its
 * first wave due at tick 10 and the next at 1510. Setup order matters: gold, buildings and timings
 * must be in place before the tick that is meant to see them.
 */
using Rts.Simulation.Entities;
using Rts.Simulation.Orders;
using Rts.Simulation.Tests.TestSupport;
using Rts.Simulation.Wildlife;
using SimCore;

namespace Rts.Simulation.Tests.Wildlife;

public class SlimeWaveSystemTests
{
    [Fact]
    public void StartsSwitchedOffWithTheDefaultTimings()
    {
        var waves = new SlimeWaveSystem();
        Assert.False(waves.Enabled);
        Assert.Equal(300, waves.FirstWaveAfterSeconds);
        Assert.Equal(150, waves.WaveEverySeconds);
        Assert.Equal(100, waves.WaveSizePercent);
        Assert.Equal(3, waves.SlimesPerSpawnPoint);
        Assert.Equal(100, waves.StrengthPercent);
        Assert.Equal(100, waves.HealthPercent);
        Assert.Equal(100, waves.PoolSpawnPercent);
        Assert.Equal(1, waves.ThreatLevel);
    }

    /// <summary>
    /// The defaults of 300 and 150 s belong to a side of 48, and a map that is not square counts by
    /// its mean side. 60 x 40 gives 50, so 300 * 50 / 48 = 312.5 is cut to 312 and 156.25 to 156. A
    /// side of 0 is treated as 1, which keeps both timings above zero.
    /// </summary>
    [Theory]
    [InlineData(48, 48, 300, 150)]
    [InlineData(96, 96, 600, 300)]
    [InlineData(0, 0, 6, 3)]
    [InlineData(1, 1, 6, 3)]
    [InlineData(60, 40, 312, 156)]
    public void ScaleToMapStretchesTheTimingsWithTheMapSide(int width, int height, int first, int interval)
    {
        var waves = new SlimeWaveSystem();
        waves.ScaleToMap(width, height);
        Assert.Equal(first, waves.FirstWaveAfterSeconds);
        Assert.Equal(interval, waves.WaveEverySeconds);
    }

    /// <summary>
    /// The arguments are first delay, interval, size percent and slimes per spawn point. Only the
    /// interval stops at 1; the other three may go down to 0.
    /// </summary>
    [Fact]
    public void ConfigureKeepsEachValueAtItsSmallestSensibleValue()
    {
        var waves = new SlimeWaveSystem();
        waves.Configure(-10, 0, -5, -1);
        Assert.Equal(0, waves.FirstWaveAfterSeconds);
        Assert.Equal(1, waves.WaveEverySeconds);
        Assert.Equal(0, waves.WaveSizePercent);
        Assert.Equal(0, waves.SlimesPerSpawnPoint);
    }

    /// <summary>
    /// A threshold belongs to the level it opens: 14 points are still level 1 and 15 are level 2,
    /// 79 are level 3 and 80 are level 4. The second call shows that negative points take nothing
    /// away, or the level would fall back to 1 in the higher rows.
    /// </summary>
    [Theory]
    [InlineData(0, 1)]
    [InlineData(14, 1)]
    [InlineData(15, 2)]
    [InlineData(40, 3)]
    [InlineData(79, 3)]
    [InlineData(80, 4)]
    [InlineData(140, 5)]
    [InlineData(10_000, 5)]
    public void ThreatLevelFollowsTheThresholds(int points, int level)
    {
        var waves = new SlimeWaveSystem();
        waves.AddThreat(points);
        waves.AddThreat(-100);
        Assert.Equal(level, waves.ThreatLevel);
    }

    /// <summary>
    /// Levels run from 1 to 5, so 0 must read as the lowest name and 9 as the highest instead of
    /// indexing outside the names.
    /// </summary>
    [Theory]
    [InlineData(0, "Calm")]
    [InlineData(1, "Calm")]
    [InlineData(3, "Agitated")]
    [InlineData(5, "Furious")]
    [InlineData(9, "Furious")]
    public void ThreatNameClampsTheLevel(int level, string name) => Assert.Equal(name, SlimeWaveSystem.ThreatName(level));

    // Two command posts in opposite corners and a pool in the middle; waves check after one second, every 150 s,
    // and sites get no residents unless a test asks for them.
    private static (WildlifeTestWorld World, Structure Hq0, Structure Hq1, Scenery Pool) WaveWorld(int perSite = 0)
    {
        var world = WildlifeTestWorld.Grass();
        var hq0 = world.Build("command_center", 3, 3, 0);
        var hq1 = world.Build("command_center", 42, 42, 1);
        var pool = world.Put("ooze_pool", 22, 22);
        world.Flush();
        // Must come before the first enabled tick, because that tick fills the timers from the
        // values then in force: tick 0 plus one second makes the first wave due at tick 10. A test
        // that wants other timings calls Configure again before it runs a tick.
        world.Waves.Configure(1, 150, 100, perSite);
        world.Waves.Enabled = true;
        return (world, hq0, hq1, pool);
    }

    /// <summary>
    /// The rows fit 3 + (gold - 100) / 60, rounded down: 160 gold gives 3 + 1 = 4, 1359 gives 3 +
    /// 20 = 23 and 1360 gives 3 + 21 = 24. At 100 gold or less there is no wave at all, so the size
    /// jumps from 0 straight to 3.
    /// </summary>
    [Theory]
    [InlineData(0, 0)]
    [InlineData(100, 0)]
    [InlineData(101, 3)]
    [InlineData(160, 4)]
    [InlineData(1359, 23)]
    [InlineData(1360, 24)]
    [InlineData(1400, 24)]
    public void WaveSizeGrowsWithGoldAboveAHundred(int gold, int size) => Assert.Equal(size, SlimeWaveSystem.WaveSize(gold));

    /// <summary>
    /// The smallest wave of 3 is applied after the scaling, which is why a size percent of 0 still
    /// yields 3 here. Fractions are dropped: at level 3 and night 130, 10 * 1.3 * 1.3 = 16.9
    /// becomes 16. Level 5 turns 24 into 42, a factor of 1.75.
    /// </summary>
    [Theory]
    [InlineData(10, 1, 100, 100, true, 5)] // a first wave is halved
    [InlineData(3, 1, 100, 100, true, 3)] // halved to 1, then the smallest wave
    [InlineData(10, 3, 100, 130, false, 16)] // 13 for the threat, 16 at night
    [InlineData(24, 5, 100, 100, false, 42)]
    [InlineData(10, 1, 250, 100, false, 25)]
    [InlineData(10, 1, 0, 100, false, 3)]
    public void AWaveIsScaledByItsPercentTheThreatAndTheNight(int baseSize, int level, int sizePercent, int night,
        bool first, int size)
    {
        var waves = new SlimeWaveSystem();
        waves.Configure(300, 150, sizePercent, 3);
        Assert.Equal(size, waves.ScaledWaveSize(baseSize, level, night, first));
    }

    [Fact]
    public void AWaveOfRaidersSetsOutFromThePoolForTheRichestPlayersGold()
    {
        var (world, hq0, _, pool) = WaveWorld();
        world.StoreGold(hq0, 200_000);

        // RunTo stops with the named tick still to be run, so the wave due at tick 10 has no ticks
        // left but has not set out. Tests that want it to have happened run to 11.
        world.RunTo(10);
        Assert.Empty(world.EventsOf(SimEventType.SlimeWave));
        Assert.True(world.Waves.NextWaveComing(world.Sim, 0, out int ticksLeft));
        Assert.Equal(0, ticksLeft);
        // Player 1 has a timer too, but with no gold there is no wave to warn of.
        Assert.False(world.Waves.NextWaveComing(world.Sim, 1, out _));
        world.Run(2);

        // 200 gold asks for 4; a first wave is halved to 2 and raised to the smallest wave.
        var wave = Assert.Single(world.EventsOf(SimEventType.SlimeWave));
        var raiders = world.Slimes();
        // The event carries the raid's target in EntityId and Kind, the raided player in PlayerId
        // and the number of slimes in Value, while its Position is the launch site and not the
        // target.
        Assert.Equal((10, hq0.Id, EntityKind.Structure, 0, 3), (wave.Tick, wave.EntityId, wave.Kind, wave.PlayerId, wave.Value));
        Assert.Equal(pool.Position, wave.Position);
        Assert.Equal(3, raiders.Count);
        var spawnTile = new TileCoord(24, 22); // the first free tile round the pool's tile
        Assert.All(raiders, r =>
        {
            // A raider's home is the tile it spawned on, not the pool's position. Other tests rely
            // on this to tell raiders from a pool's residents.
            Assert.Equal((true, 0, hq0.Id, spawnTile.Center), (r.Wild.Raiding, r.Wild.RaidPlayer, r.Wild.RaidTargetId, r.Wild.Home));
            Assert.Equal(Order.Attack(hq0.Id), r.OrderQueue[0]);
        });
        Assert.Equal([1, 0], new[] { world.Waves.WavesSent(0), world.Waves.WavesSent(1) });
        Assert.True(SlimeWaveSystem.WaveUnderway(world.Sim, 0));
        Assert.False(SlimeWaveSystem.WaveUnderway(world.Sim, 1));
        Assert.True(world.Waves.NextWaveComing(world.Sim, 0, out ticksLeft));
        // The next due time counts from the due tick: 10 + 150 * 10 = 1510, whatever tick the test
        // has reached.
        Assert.Equal(1510 - world.Sim.CurrentTick, ticksLeft);
    }

    /// <summary>
    /// Both players are due at tick 10 with 300 gold each, but one check sends one wave. The player
    /// passed over is not kept waiting for the next check: its timer also moves on to 1510, and its
    /// count of waves stays 0.
    /// </summary>
    [Fact]
    public void OnEqualGoldTheLowerIdDrawsTheWaveAndTheOtherLosesIt()
    {
        var (world, hq0, hq1, _) = WaveWorld();
        world.StoreGold(hq0, 300_000);
        world.StoreGold(hq1, 300_000);

        world.RunTo(11);

        var wave = Assert.Single(world.EventsOf(SimEventType.SlimeWave));
        Assert.Equal(0, wave.PlayerId);
        Assert.Equal([1, 0], new[] { world.Waves.WavesSent(0), world.Waves.WavesSent(1) });
        world.Waves.NextWaveComing(world.Sim, 1, out int ticksLeft);
        Assert.Equal(1510 - 11, ticksLeft);
    }

    /// <summary>
    /// The timer must move on even when nothing is sent. Otherwise a player would stay overdue and
    /// be raided at the first check after it earned some gold.
    /// </summary>
    [Fact]
    public void PlayersWithoutGoldAreRescheduledAndSentNothing()
    {
        var (world, _, _, _) = WaveWorld();
        world.RunTo(11);
        Assert.Empty(world.EventsOf(SimEventType.SlimeWave));
        Assert.Equal(0, world.Waves.WavesSent(0));
        world.Waves.NextWaveComing(world.Sim, 0, out int ticksLeft);
        Assert.Equal(1510 - 11, ticksLeft);
    }

    /// <summary>
    /// A wave is sized by the gold held or by the gold mined since the last due time, so spending
    /// everything does not avoid it. At tick 10 the 500 mined ask for 9, halved to 4 as a first
    /// wave. At tick 20 those 500 no longer count; if they did, the second wave would be 9 instead
    /// of 3.
    /// </summary>
    [Fact]
    public void APlayerWhoSpentItsGoldIsRaidedForWhatItMinedSinceItsLastDueTime()
    {
        var (world, _, hq1, _) = WaveWorld();
        world.Sim.Players[1].GoldGatheredMilli = 500_000;
        world.Waves.Configure(1, 1, 100, 0);

        world.RunTo(11);
        world.StoreGold(hq1, 150_000); // 150 held, nothing gathered since: a wave of 3 at the next due time
        world.RunTo(21);

        var waves = world.EventsOf(SimEventType.SlimeWave);
        Assert.Equal([(10, 1, 4), (20, 1, 3)], waves.Select(w => (w.Tick, w.PlayerId, w.Value)));
    }

    /// <summary>
    /// The timer was set at level 1, so without a correction the higher threat would only show
    /// after the pending wave. The correction pulls the timer in to one shortened interval from the
    /// check that notices the new level.
    /// </summary>
    [Fact]
    public void ARisingThreatBringsThePendingWavesForward()
    {
        var (world, hq0, _, _) = WaveWorld();
        world.StoreGold(hq0, 200_000);
        world.RunTo(11);
        world.Waves.NextWaveComing(world.Sim, 0, out int before);
        Assert.Equal(1510 - 11, before);

        world.Waves.AddThreat(140); // furious: 60 % of the interval
        world.RunTo(21);

        world.Waves.NextWaveComing(world.Sim, 0, out int after);
        // 1500 ticks at 60 % are 900, counted from tick 20 and not from tick 11, when the points
        // were added.
        Assert.Equal(20 + 900 - 21, after);
    }

    /// <summary>
    /// 1400 gold asks for 24, halved to 12 as a first wave, but 79 slimes already live and the
    /// limit is 80, so only one is added. The shortened wave still counts as sent.
    /// </summary>
    [Fact]
    public void AtEightyLiveSlimesAWaveAddsOnlyTheMissingOne()
    {
        var (world, hq0, _, _) = WaveWorld();
        world.StoreGold(hq0, 1_400_000);
        for (int i = 0; i < 79; i++)
            world.Slime(new TileCoord(30 + i % 16, 30 + i / 16));
        world.Flush();

        world.RunTo(11);

        Assert.Equal(1, Assert.Single(world.EventsOf(SimEventType.SlimeWave)).Value);
        Assert.Equal(80, SlimeWaveSystem.CountAll(world.Sim));
        Assert.Equal(1, world.Waves.WavesSent(0));
    }

    /// <summary>
    /// Waves are due at ticks 10, 20 and 30, and a building goes up between them to rule out one
    /// more pool. The first wave takes the middle pool and the second the far one. By the third all
    /// pools are too near a building, so the farthest is used instead of sending nothing.
    /// </summary>
    [Fact]
    public void WavesLaunchFromTheNearestSiteClearOfTheBaseElseTheFarthest()
    {
        var world = WildlifeTestWorld.Grass();
        var hq = world.Build("command_center", 3, 3, 0);
        var close = world.Put("ooze_pool", 8, 8); // nearest, but within ten tiles of the command post
        var middle = world.Put("ooze_pool", 20, 20);
        var far = world.Put("ooze_pool", 40, 40);
        world.Flush();
        world.StoreGold(hq, 200_000);
        world.Waves.Configure(1, 1, 100, 0);
        world.Waves.Enabled = true;

        world.RunTo(11);
        world.Build("depot", 19, 17, 0); // now the middle pool is too near as well
        world.Flush();
        world.RunTo(21);
        world.Build("depot", 38, 37, 0);
        world.Flush();
        world.RunTo(31);

        Assert.Equal([middle.Position, far.Position, far.Position],
            world.EventsOf(SimEventType.SlimeWave).Select(w => w.Position));
        // Sites keep the order in which the pools were put on the map; nearness matters only when
        // a launch site is chosen.
        Assert.Equal([close.Position, middle.Position, far.Position], world.Waves.Sites);
        Assert.True(world.Waves.UsesPools);
    }

    /// <summary>
    /// The pool has to be found as a site before it is destroyed, since this is about a known site
    /// that has died. It stays in Sites, but neither waves nor residents come from it.
    /// </summary>
    [Fact]
    public void WithEveryPoolGoneWavesComeFromTheMapEdgeFarFromTheBase()
    {
        var (world, hq0, _, pool) = WaveWorld(perSite: 3);
        world.StoreGold(hq0, 200_000);
        world.Run(1); // the pool is found as a site
        world.Sim.DestroyEntity(pool);
        world.Flush();

        world.RunTo(11);

        var wave = Assert.Single(world.EventsOf(SimEventType.SlimeWave));
        // Positions have 256 subunits to a tile, so this is the centre of tile 46 on a map 48
        // tiles wide. Either axis may match, because both far sides are away from the base at (3,
        // 3).
        const int edge = 46 * 256 + 128; // one tile in from the far side (y) or the second side (x)
        Assert.True(wave.Position.Y == edge || wave.Position.X == edge, wave.Position.ToString());
        Assert.Equal([pool.Position], world.Waves.Sites);
        // With no pool alive the scaled interval would be 0, so the floor given as the last
        // argument is returned.
        Assert.Equal(100, world.Waves.ScaleForLostPools(world.Sim, 400, 100));

        world.RunTo(1000); // regrowth passes: a dead site takes no residents
        Assert.DoesNotContain(world.Slimes(), s => !s.Wild.Raiding && s.Wild.Home == pool.Position);
    }

    /// <summary>
    /// Gold deposits stand in as sites when the map has no pool. Losses do not apply to them, so an
    /// interval of 400 passes through ScaleForLostPools unchanged.
    /// </summary>
    [Fact]
    public void OnAMapWithoutPoolsTheGoldSitesAreSitesAndAlwaysAlive()
    {
        var world = WildlifeTestWorld.Grass();
        var hq = world.Build("command_center", 3, 3, 0);
        var gold = world.Put("rock_gold", 30, 30);
        world.Flush();
        world.StoreGold(hq, 200_000);
        world.Waves.Configure(1, 150, 100, 0);
        world.Waves.Enabled = true;

        world.RunTo(11);

        Assert.Equal([gold.Position], world.Waves.Sites);
        Assert.False(world.Waves.UsesPools);
        Assert.Equal(gold.Position, Assert.Single(world.EventsOf(SimEventType.SlimeWave)).Position);
        Assert.Equal(400, world.Waves.ScaleForLostPools(world.Sim, 400, 100));
    }

    /// <summary>
    /// The interval shrinks with the share of pools still alive: one of two left makes 400 * 1 / 2
    /// = 200, unless the floor is higher, as with 250. The tick run first is needed to find the
    /// pools, so that the loss is measured against both of them.
    /// </summary>
    [Fact]
    public void LostPoolsShortenTheIntervalsDownToTheirFloor()
    {
        var world = WildlifeTestWorld.Grass();
        var a = world.Put("ooze_pool", 10, 30);
        world.Put("ooze_pool", 30, 30);
        world.Flush();
        world.Waves.Enabled = true;
        world.Run(1);
        Assert.Equal(400, world.Waves.ScaleForLostPools(world.Sim, 400, 100));
        world.Sim.DestroyEntity(a);
        world.Flush();
        Assert.Equal(200, world.Waves.ScaleForLostPools(world.Sim, 400, 100));
        Assert.Equal(250, world.Waves.ScaleForLostPools(world.Sim, 400, 250));

        world.Waves.PoolSpawnPercent = 200;
        Assert.Equal(800, world.Waves.PoolPaced(400));
        // A negative percent is held at 1, so 400 becomes 4 and never 0 or less.
        world.Waves.PoolSpawnPercent = -5;
        Assert.Equal(4, world.Waves.PoolPaced(400));
    }

    /// <summary>
    /// Passes fall at ticks 400, 800, 1200 and 1600, and the sampled ticks lie just around them. A
    /// pass adds one resident until the site holds its 2, so the later passes add none. Neither
    /// player has gold, so no raiders mix with the count.
    /// </summary>
    [Fact]
    public void RegrowthRefillsEachLiveSiteOneResidentPerPass()
    {
        var (world, _, _, pool) = WaveWorld(perSite: 2);
        var residents = new List<int>();
        foreach (int tick in new[] { 399, 401, 801, 1201, 1601 })
        {
            world.RunTo(tick);
            residents.Add(world.Slimes().Count(s => !s.Wild.Raiding && s.Wild.Home == pool.Position));
        }

        Assert.Equal([0, 1, 2, 2, 2], residents);
        Assert.All(world.Slimes(), s => Assert.InRange(
            TileCoord.FromWorld(s.Position).ChebyshevDistanceTo(TileCoord.FromWorld(pool.Position)), 1, 4));
    }

    /// <summary>
    /// Only player 0's two factories and player 1's finished power plant count. The unfinished
    /// factory and the plant of the player who left add nothing.
    /// </summary>
    [Fact]
    public void FactoriesAndPowerPlantsOfPlayersInTheGamePolluteEvenWhileWavesAreOff()
    {
        var world = WildlifeTestWorld.Grass(players: 3);
        world.Build("factory", 5, 5, 0);
        world.Build("factory", 10, 5, 0);
        world.Build("power_plant", 15, 5, 1);
        world.Build("factory", 20, 5, 1, complete: false);
        world.Build("power_plant", 25, 5, 2);
        world.Sim.Players[2].HasLeft = true;
        world.Flush();

        world.Run(1);

        Assert.Equal(14, world.Waves.Pollution);
        // Pollution and threat points are added before the level is read: 14 + 1 reaches the
        // threshold of 15, though neither would alone.
        world.Waves.AddThreat(1);
        Assert.Equal(2, world.Waves.ThreatLevel);
    }

    [Fact]
    public void NoWavesWhileSwitchedOffOrOnceTheMatchIsOver()
    {
        var (world, hq0, _, _) = WaveWorld();
        world.StoreGold(hq0, 500_000);
        world.Waves.Enabled = false;
        world.RunTo(50);
        Assert.False(world.Waves.NextWaveComing(world.Sim, 0, out _));
        // Sites are looked for on enabled ticks only, so after 50 ticks switched off there are
        // still none.
        Assert.Empty(world.Waves.Sites);

        world.Waves.Enabled = true;
        world.Sim.Match.IsOver = true;
        world.RunTo(100);
        Assert.False(world.Waves.NextWaveComing(world.Sim, 0, out _));
        Assert.Empty(world.EventsOf(SimEventType.SlimeWave));
    }

    /// <summary>
    /// A repeated position would count one pool twice, and the share of living pools behind the
    /// intervals would then be wrong.
    /// </summary>
    [Fact]
    public void AddSiteKeepsEachPositionOnceAndMakesTheSitesPools()
    {
        var waves = new SlimeWaveSystem();
        waves.AddSite(new WorldPos(10, 20));
        waves.AddSite(new WorldPos(10, 20));
        waves.AddSite(new WorldPos(30, 20));
        Assert.Equal([new WorldPos(10, 20), new WorldPos(30, 20)], waves.Sites);
        Assert.True(waves.UsesPools);
    }

    [Fact]
    public void ACapturedStateRestoresToTheSameState()
    {
        var (world, hq0, _, _) = WaveWorld(perSite: 1);
        world.StoreGold(hq0, 200_000);
        world.Waves.AddThreat(20);
        world.Waves.StrengthPercent = 130;
        // Tick 420 lies past the first wave at 10 and the regrowth pass at 400, so timers, counts
        // and sites all hold more than their starting values when captured.
        world.RunTo(420);

        var copy = new SlimeWaveSystem();
        copy.RestoreState(world.Waves.CaptureState());

        Assert.Equal(Hash(world.Waves), Hash(copy));
        Assert.Equal(world.Waves.CaptureState().Sites, copy.CaptureState().Sites);
        Assert.Equal(1, copy.WavesSent(0));
        Assert.Equal((130, 2), (copy.StrengthPercent, copy.ThreatLevel));
    }

    /// <summary>
    /// The timer list decides how many players there are. A list of another length is replaced by
    /// zeros as a whole, so even the 4 that had a matching timer is dropped.
    /// </summary>
    [Fact]
    public void ARestoreRepairsCountsThatDoNotMatchTheTimersAndOutOfRangeTuning()
    {
        var waves = new SlimeWaveSystem();
        waves.RestoreState(new SlimeWaveSave
        {
            Enabled = true,
            NextWaveTick = [500, 600],
            WavesSent = [4],
            GoldGatheredAtLastWave = [1, 2, 3],
            FirstWaveSeconds = -1,
            WaveIntervalSeconds = 0,
            StrengthPercent = 0,
            HealthPercent = -3,
            PoolSpawnPercent = 0,
            ThreatPoints = -50,
            Pollution = -2,
            Sites = null!,
        });

        var back = waves.CaptureState();
        Assert.Equal([0, 0], back.WavesSent!);
        Assert.Equal([0L, 0L], back.GoldGatheredAtLastWave!);
        Assert.Equal([500, 600], back.NextWaveTick!);
        Assert.Empty(back.Sites);
        // A pool percent of 0 is restored as the default 100, while strength and health are only
        // raised to 1. That differs from setting PoolSpawnPercent directly, where too low a value
        // becomes 1.
        Assert.Equal((0, 1, 1, 1, 100, 0, 0), (back.FirstWaveSeconds, back.WaveIntervalSeconds, back.StrengthPercent,
            back.HealthPercent, back.PoolSpawnPercent, back.ThreatPoints, back.Pollution));
        Assert.Equal(0, waves.WavesSent(0));
    }

    /// <summary>
    /// Without timers the wave counts start again too: the wave sent at tick 10 is forgotten, so
    /// the next one is a first wave once more. The new timer is the tick that fills it, 100, plus
    /// the first delay of 10.
    /// </summary>
    [Fact]
    public void ASaveWithoutTimersGetsFreshOnesOnItsNextEnabledTick()
    {
        var (world, hq0, _, _) = WaveWorld();
        world.StoreGold(hq0, 200_000);
        world.RunTo(100);
        var save = world.Waves.CaptureState();
        save.NextWaveTick = null;
        world.Waves.RestoreState(save);

        world.Run(1);

        world.Waves.NextWaveComing(world.Sim, 0, out int ticksLeft);
        Assert.Equal(100 + 10 - 101, ticksLeft);
        Assert.Equal(0, world.Waves.WavesSent(0));
    }

    /// <summary>
    /// Turning int.MaxValue seconds into ticks, or adding that many threat points twice, would
    /// overflow an int. A wrapped timer would be negative and due at once, and wrapped points would
    /// drop the level to 1, so both must stop at the top of their range.
    /// </summary>
    [Fact]
    public void HugeTimingsPutTheWavesOffInsteadOfWrappingRoundToNow()
    {
        var (world, hq0, _, _) = WaveWorld();
        world.StoreGold(hq0, 500_000);
        world.Waves.Configure(int.MaxValue, int.MaxValue, 100, 0);
        world.Waves.AddThreat(int.MaxValue);
        world.Waves.AddThreat(int.MaxValue);

        world.RunTo(50);

        Assert.Empty(world.EventsOf(SimEventType.SlimeWave));
        Assert.Equal(5, world.Waves.ThreatLevel);
        world.Waves.NextWaveComing(world.Sim, 0, out int ticksLeft);
        Assert.Equal(int.MaxValue - 50, ticksLeft);
    }

    /// <summary>
    /// The save has three timers but the world only two players. Index 2 must therefore be checked
    /// against the players and not just against the timers, and index -1 must give 0 instead of
    /// throwing.
    /// </summary>
    [Fact]
    public void ARestoredTimerForAPlayerTheMissionLacksIsNoWaveWarning()
    {
        var world = WildlifeTestWorld.Grass();
        world.Waves.RestoreState(new SlimeWaveSave { Enabled = true, NextWaveTick = [100, 100, 100] });
        Assert.False(world.Waves.NextWaveComing(world.Sim, 2, out int ticksLeft));
        Assert.Equal(0, ticksLeft);
        Assert.Equal(0, world.Waves.WavesSent(-1));
    }

    [Fact]
    public void TheHashFollowsTheSavedState()
    {
        var a = new SlimeWaveSystem();
        var b = new SlimeWaveSystem();
        Assert.Equal(Hash(a), Hash(b));
        b.AddThreat(1);
        Assert.NotEqual(Hash(a), Hash(b));
        // The two sites have the same numbers swapped between X and Y, so a hash that merely
        // summed the coordinates would miss the difference.
        a.AddSite(new WorldPos(1, 2));
        b = new SlimeWaveSystem();
        b.AddSite(new WorldPos(2, 1));
        Assert.NotEqual(Hash(a), Hash(b));
    }

    // The state hash after 3,000 ticks of the mission below. Change it only when the slimes' rules or their hashed
    // state change on purpose.
    private const uint GoldenHash = 1355552202u;

    [Fact]
    public void AMissionWithWavesAndRaidsPlaysOutTheSameEveryTime()
    {
        static WildlifeTestWorld Play()
        {
            var (world, hq0, hq1, _) = WaveWorld(perSite: 2);
            world.StoreGold(hq0, 300_000);
            world.StoreGold(hq1, 250_000);
            world.Put("ooze_pool", 10, 36);
            world.Flush();
            WildlifeSetup.Place(world.Sim, [new TileCoord(4, 4), new TileCoord(43, 43)]);
            world.Flush();
            // Replaces WaveWorld's timings before any tick has run: the first wave is due at tick
            // 200 and the interval starts from 1000 ticks, which leaves room for several waves in
            // 3000.
            world.Waves.Configure(20, 100, 100, 2);
            world.Run(3000);
            return world;
        }

        var first = Play();
        // These two checks make sure the hash covers a mission in which waves set out and gold was
        // stolen; otherwise a quiet run could be recorded as the golden one.
        Assert.NotEmpty(first.EventsOf(SimEventType.SlimeWave));
        Assert.NotEmpty(first.EventsOf(SimEventType.GoldStolen));
        Assert.Equal(GoldenHash, first.Sim.ComputeStateHash());
        // The constant catches a change in the rules, while the second playthrough catches state
        // that leaks between runs or an order that is not fixed.
        Assert.Equal(first.Sim.ComputeStateHash(), Play().Sim.ComputeStateHash());
    }

    private static uint Hash(SlimeWaveSystem waves)
    {
        var hasher = new StateHasher();
        waves.AddToHash(ref hasher);
        return hasher.Hash;
    }
}
