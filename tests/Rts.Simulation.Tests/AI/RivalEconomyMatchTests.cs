using Rts.Simulation.AI;
using Rts.Simulation.Entities;
using Rts.Simulation.Save;
using Rts.Simulation.Tests.TestSupport;
using static Rts.Simulation.Tests.TestSupport.AiTestWorld;

namespace Rts.Simulation.Tests.AI;

/// <summary>
/// Two rivals with mineral to spend play on their own: they field an army from their own designs, research, give
/// their designs newer versions and refit to them, and a mission saved mid-play goes on with the same rivals.
/// </summary>
public class RivalEconomyMatchTests
{
    [Fact]
    public void RivalsFieldAnArmyResearchAndRefit()
    {
        GameSimulation sim = AiEconMatch.Start();
        List<SimEvent> events = Run(sim, 3000);

        for (int player = 1; player <= 2; player++)
        {
            int army = SetupTestWorld.UnitsOf(sim, player).Count(u => u.IsArmed && !u.CanBuild && !u.CanMine);
            Assert.True(army >= 5, $"player {player} has {army} army units");
            Assert.Contains(events, e => e.Type == SimEventType.ResearchCompleted && e.PlayerId == player);
            // Every army unit is of a design of the rival's own library.
            Assert.All(SetupTestWorld.UnitsOf(sim, player).Where(u => u.IsArmed),
                u => Assert.NotNull(sim.Players[player].Designs.Find(u.Template)));
        }

        Assert.Contains(events, e => e.Type == SimEventType.UnitRefitted && e.PlayerId >= 1);
        Assert.Contains(sim.Players.Skip(1), p => p.Designs.Entries.Any(d => d.Version >= 2));
        // Two factories may ask in one think to keep the same new version; the second is refused as a duplicate.
        // A target seen at a think may die before the attack on it runs. Nothing else the rivals order is refused.
        Assert.Empty(events.Where(e => e.Type == SimEventType.CommandRejected &&
                                       !e.Message!.EndsWith(" doesn't need building or repair.", StringComparison.Ordinal) &&
                                       !e.Message.StartsWith("that design is already in your designs", StringComparison.Ordinal) &&
                                       !RefusedAttacks.TargetDiedJustBefore(events, e))
            .Select(e => e.Tick + " " + e.PlayerId + ": " + e.Message));
    }

    [Fact]
    public void AMissionSavedMidPlayGoesOnWithTheSameRivals()
    {
        GameSimulation original = AiEconMatch.Start();
        Run(original, 1499);
        string json = new MissionSave { Sim = Snapshots.Capture(original) }.ToJson();

        GameSimulation restored = Snapshots.Restore(AssetsCoreData.Data, MissionSave.FromJson(json).Sim);

        Assert.Equal(original.Ai.Players.Select(a => a.Player), restored.Ai.Players.Select(a => a.Player));
        Assert.Equal(original.ComputeStateHash(), restored.ComputeStateHash());
        Assert.Equal(json, new MissionSave { Sim = Snapshots.Capture(restored) }.ToJson());
        for (int step = 0; step < 6; step++)
        {
            Run(original, 150);
            Run(restored, 150);
            Assert.True(original.ComputeStateHash() == restored.ComputeStateHash(), $"the matches part at tick {original.CurrentTick}");
        }
    }
}
