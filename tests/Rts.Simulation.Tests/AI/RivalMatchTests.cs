using Rts.Simulation.AI;
using Rts.Simulation.Tests.TestSupport;
using static Rts.Simulation.Tests.TestSupport.AiTestWorld;

namespace Rts.Simulation.Tests.AI;

/// <summary>
/// Two rivals set up as the match start sets them up, beside an idle player on a 64 x 64 map with a small economy
/// round each start, left to play on their own: they mine, build by their build order, and have no command refused.
/// </summary>
public class RivalMatchTests
{
    // The state hash after 6,000 ticks of the match below. Change it only when the rules, the rivals' behaviour or
    // the hashed state change on purpose, and say why.
    private const uint GoldenHash = 97541791u;

    private const int Size = 64;
    private const int Ticks = 6000;

    // The idle player first, then the two rivals in the other corners.
    private static readonly SimCore.TileCoord[] Starts = [new(10, 53), new(10, 10), new(53, 53)];

    [Fact]
    public void AnEasyTurtleAndANormalRivalMineAndBuildByTheirBuildOrder()
    {
        (GameSimulation sim, List<SimEvent> events) = Play(Ticks);

        Assert.Equal(Ticks, sim.CurrentTick);
        // A site can be finished by another builder, and the unit a rival orders or shoots at can die, in the tick
        // between a rival's look and its order; nothing else a rival orders may be refused.
        Assert.Empty(events.Where(e => e.Type == SimEventType.CommandRejected && !Overtaken(events, e))
            .Select(e => e.Tick + " " + e.PlayerId + ": " + e.Message));
        for (int player = 1; player <= 2; player++)
        {
            int early = Delivered(events, player, 0, Ticks / 2);
            int late = Delivered(events, player, Ticks / 2, Ticks);
            Assert.True(early > 0 && late > 0, $"player {player} delivered {early} then {late}");

            List<string> order = FirstCompletions(events, player);
            Assert.True(order.Count >= 4, string.Join(", ", order));
            Assert.Equal(["factory", "research_lab", "oil_pump", "power_plant"], order.Take(4));
            Assert.StartsWith("pumps 2, plants ", sim.Ai.Players[player - 1].Status);
        }

        Assert.Contains(events, e => e.Type == SimEventType.StructureCompleted && e.PlayerId == 1 && e.Message == "wall");
        Assert.Equal(GoldenHash, sim.ComputeStateHash());
    }

    [Fact]
    public void TheSameMatchPlaysTheSameTwice() =>
        Assert.Equal(Play(1500).Sim.ComputeStateHash(), Play(1500).Sim.ComputeStateHash());

    private static (GameSimulation Sim, List<SimEvent> Events) Play(int ticks)
    {
        GameSimulation sim = NewMatch(Size, Starts, EconomyAround(Size, Starts));
        SetUp(sim, 1, AiDifficulty.Easy, AiPersonality.Turtle, 540);
        SetUp(sim, 2, AiDifficulty.Normal, AiPersonality.Balanced, 420);
        return (sim, Run(sim, ticks));
    }

    // One rival as the match start adds it: created, given its personality, held back and given a small head start.
    private static void SetUp(GameSimulation sim, int player, AiDifficulty difficulty, AiPersonality personality,
        int firstAttackSeconds)
    {
        OpponentAi ai = AddRival(sim, player, difficulty, personality);
        ai.HoldFirstAttackUntil(sim.CurrentTick + firstAttackSeconds * 10);
        OpponentAi.GrantUnlocks(sim, player, 5, personality);
    }

    // Whether a refusal only says that the world moved on in the tick after the order was given: the site was
    // finished, the target died, or the one vehicle sent to be mended died.
    private static bool Overtaken(List<SimEvent> events, SimEvent refusal)
    {
        string message = refusal.Message!;
        if (message.EndsWith(" doesn't need building or repair.", StringComparison.Ordinal))
            return true;
        if (RefusedAttacks.TargetDiedJustBefore(events, refusal))
            return true;

        return message == "no vehicles to repair." &&
               RefusedAttacks.DestroyedJustBefore(events, refusal, e => e.PlayerId == refusal.PlayerId && e.Kind == Rts.Simulation.Entities.EntityKind.Unit);
    }

    private static int Delivered(List<SimEvent> events, int player, int from, int to) =>
        events.Where(e => e.Type == SimEventType.ResourceDelivered && e.PlayerId == player && e.Tick >= from && e.Tick < to)
            .Sum(e => e.Value);

    private static List<string> FirstCompletions(List<SimEvent> events, int player) =>
        events.Where(e => e.Type == SimEventType.StructureCompleted && e.PlayerId == player && e.Message != null)
            .Select(e => e.Message!).Distinct().ToList();
}
