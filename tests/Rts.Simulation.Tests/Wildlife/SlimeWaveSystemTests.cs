using Rts.Simulation.Wildlife;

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

    [Theory]
    [InlineData(0, "Calm")]
    [InlineData(1, "Calm")]
    [InlineData(3, "Agitated")]
    [InlineData(5, "Furious")]
    [InlineData(9, "Furious")]
    public void ThreatNameClampsTheLevel(int level, string name) => Assert.Equal(name, SlimeWaveSystem.ThreatName(level));
}
