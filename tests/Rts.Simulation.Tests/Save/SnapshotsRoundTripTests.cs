using Rts.Simulation.Entities;
using Rts.Simulation.Save;
using Rts.Simulation.Tests.TestSupport;

namespace Rts.Simulation.Tests.Save;

/// <summary>
/// A match saved mid-play through the mission file and restored carries on exactly as the original: same state at
/// once, and the same state after more ticks of the same plan.
/// </summary>
public class SnapshotsRoundTripTests
{
    [Theory]
    [InlineData(1199)]
    [InlineData(2699)]
    public void ARestoredMatchPlaysOnLikeTheOriginal(int saveAt)
    {
        GameSimulation original = SaveTestMatch.Start();
        SaveTestMatch.Run(original, saveAt);
        SimSnapshot snapshot = Snapshots.Capture(original);
        Assert.NotEmpty(snapshot.Commands);

        string json = new MissionSave { PlanetName = "Kessel", Seed = ulong.MaxValue, Sim = snapshot }.ToJson();
        GameSimulation restored = Snapshots.Restore(AssetsCoreData.Data, MissionSave.FromJson(json).Sim);

        Assert.Equal(original.CurrentTick, restored.CurrentTick);
        Assert.Equal(original.ComputeStateHash(), restored.ComputeStateHash());
        Assert.Equal(json, new MissionSave { PlanetName = "Kessel", Seed = ulong.MaxValue, Sim = Snapshots.Capture(restored) }.ToJson());

        for (int step = 0; step < 8; step++)
        {
            SaveTestMatch.Run(original, 100);
            SaveTestMatch.Run(restored, 100);
            Assert.True(original.ComputeStateHash() == restored.ComputeStateHash(), $"the matches part at tick {original.CurrentTick}");
        }
    }
}
