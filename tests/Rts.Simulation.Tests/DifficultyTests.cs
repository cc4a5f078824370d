/*
 * Pins the numbers of the difficulty levels and what applying a level changes. Difficulty.For
 * turns an index from 0 to 4 into a Difficulty, whose ApplyTo then writes its values into map
 * settings or into a slime wave system. A change to the balance table has to be repeated in the
 * expected values here.
 */
using Rts.Simulation.AI;
using Rts.Simulation.Map;
using Rts.Simulation.Wildlife;

namespace Rts.Simulation.Tests;

public class DifficultyTests
{
    [Theory]
    [InlineData(0, "Noob", 60, 5, 2, 28, AiDifficulty.Easy, 300, 0, 100)]
    [InlineData(1, "Beginner", 73, 8, 3, 32, AiDifficulty.Easy, 250, 10, 100)]
    [InlineData(2, "Regular", 85, 13, 6, 35, AiDifficulty.Normal, 200, 20, 100)]
    [InlineData(3, "Experienced", 98, 15, 9, 39, AiDifficulty.Hard, 160, 35, 130)]
    [InlineData(4, "Veteran", 110, 18, 12, 42, AiDifficulty.Hard, 130, 50, 160)]
    public void EachLevelHasItsDerivedValues(int level, string name, int mapSize, int goldFields, int goldVeins,
        int clearTiles, AiDifficulty ai, int poolSpawn, int itemRare, int mineralRock)
    {
        var d = Difficulty.For(level);
        // The enum's numbers must match the table's index, since the level is cast straight from
        // it.
        Assert.Equal((DifficultyLevel)level, d.Level);
        Assert.Equal(name, d.Name);
        Assert.Equal(mapSize, d.MapSize);
        Assert.Equal(goldFields, d.GoldFields);
        Assert.Equal(goldVeins, d.GoldVeins);
        Assert.Equal(clearTiles, d.GoldClearOfStartTiles);
        Assert.Equal(ai, d.Ai);
        Assert.Equal(poolSpawn, d.PoolSpawnPercent);
        Assert.Equal(itemRare, d.ItemRarePercent);
        Assert.Equal(mineralRock, d.MineralRockPercent);
    }

    /// <summary>
    /// The middle level is the reference for the others: its wave size is 100 percent.
    /// </summary>
    [Fact]
    public void RegularIsTheGameAsTuned()
    {
        var d = Difficulty.For(2);
        Assert.Equal("The game as tuned.", d.Description);
        Assert.Equal(3, d.GoldRocksPerField);
        Assert.Equal(48, d.TunedMapSize);
        Assert.Equal(360, d.FirstWaveSeconds);
        Assert.Equal(293, d.WaveIntervalSeconds);
        Assert.Equal(100, d.WaveSizePercent);
        Assert.Equal(3, d.SlimesPerSite);
        Assert.Equal(130, d.SlimeHealthPercent);
        Assert.Equal(420, d.AiFirstAttackSeconds);
    }

    /// <summary>
    /// With values this small the gold counts could come out as 0, but both are held at 1 or more.
    /// </summary>
    [Fact]
    public void ScaledGoldIsNeverBelowOne()
    {
        var d = new Difficulty(DifficultyLevel.Noob, "n", "d", 10, 0, 1, 0, AiDifficulty.Easy, 64, 1, 1, 1, 1, 1, 1);
        Assert.Equal(1, d.GoldFields);
        Assert.Equal(1, d.GoldVeins);
    }

    /// <summary>
    /// Rocks grow with the map's area: 20 * (60 * 60) / (48 * 48) = 31.25, cut to 31. The old size
    /// must therefore be read before the new one is written.
    /// </summary>
    [Fact]
    public void TheMapTakesTheLevelsSizeAndGoldAndKeepsItsRockDensity()
    {
        var settings = new MapGenSettings { Width = 48, Height = 48, MineralRocks = 20 };
        Difficulty.For(0).ApplyTo(settings);
        Assert.Equal((60, 60, 31), (settings.Width, settings.Height, settings.MineralRocks));
        Assert.Equal((5, 2, 28, 2, 100), (settings.GoldFields, settings.GoldRocksPerField, settings.GoldClearOfStartTiles,
            settings.GoldVeins, settings.MineralAmountPercent));

        // An old map without area gives no density to keep, and this must not fail on a division
        // by zero. The result is a single rock.
        var tiny = new MapGenSettings { Width = 0, Height = 0, MineralRocks = 0 };
        Difficulty.For(4).ApplyTo(tiny);
        Assert.Equal((110, 1, 160), (tiny.Width, tiny.MineralRocks, tiny.MineralAmountPercent));
    }

    /// <summary>
    /// Compared with the middle level, the first wave comes at 300 seconds, not 360, and later ones
    /// every 225, not 293.
    /// </summary>
    [Fact]
    public void VeteranSlimeWavesComeEarlyOftenAndStrong()
    {
        var waves = new SlimeWaveSystem();
        Difficulty.For(4).ApplyTo(waves);
        Assert.Equal((130, 175), (waves.PoolSpawnPercent, waves.HealthPercent));
        Assert.Equal((300, 225, 150, 5), (waves.FirstWaveAfterSeconds, waves.WaveEverySeconds, waves.WaveSizePercent, waves.SlimesPerSpawnPoint));
    }

    /// <summary>
    /// These are the first values beyond either end.
    /// </summary>
    [Theory]
    [InlineData(-1)]
    [InlineData(5)]
    public void LevelsOutsideTheTableAreRefused(int level) =>
        Assert.Throws<ArgumentOutOfRangeException>(() => Difficulty.For(level));
}
