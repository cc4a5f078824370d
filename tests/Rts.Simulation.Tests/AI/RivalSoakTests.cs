using Rts.Simulation.AI;
using Rts.Simulation.Orders;
using static Rts.Simulation.Tests.TestSupport.AiTestWorld;

namespace Rts.Simulation.Tests.AI;

/// <summary>
/// Rivals of every personality and difficulty left to play a quarter of an hour on their own, two by two beside an
/// idle player on a 64 x 64 map (as in the rival match test): no unit of theirs ever stands on an order for a minute
/// without moving, working or shooting.
/// </summary>
public class RivalSoakTests
{
    private const int Size = 64;
    private const int Ticks = 9000;

    // The idle player first, then the two rivals in the other corners.
    private static readonly SimCore.TileCoord[] Starts = [new(10, 53), new(10, 10), new(53, 53)];

    // Each pairing with the tick its rivals may first attack: every personality and difficulty plays once at least.
    private static readonly (AiDifficulty, AiPersonality, AiDifficulty, AiPersonality, int)[] Pairings =
    [
        (AiDifficulty.Hard, AiPersonality.Rusher, AiDifficulty.Normal, AiPersonality.Artillery, 1800),
        (AiDifficulty.Easy, AiPersonality.HoverRaider, AiDifficulty.Hard, AiPersonality.Turtle, 3000),
        (AiDifficulty.Normal, AiPersonality.Balanced, AiDifficulty.Hard, AiPersonality.HoverRaider, 2400),
    ];

    [Fact]
    public void NoRivalUnitStandsOnAnOrderForAMinute()
    {
        var stands = new string[Pairings.Length];
        Parallel.For(0, Pairings.Length, i =>
        {
            (AiDifficulty d1, AiPersonality p1, AiDifficulty d2, AiPersonality p2, int attackAt) = Pairings[i];
            GameSimulation sim = NewMatch(Size, Starts, EconomyAround(Size, Starts));
            SetUp(sim, 1, d1, p1, attackAt);
            SetUp(sim, 2, d2, p2, attackAt);
            var watch = new StandingOrderWatch();
            var events = new List<SimEvent>();
            for (int t = 0; t < Ticks; t++)
            {
                sim.Tick();
                events.Clear();
                sim.DrainEvents(events);
                watch.Watch(sim);
            }

            stands[i] = string.Join("", watch.Found.Select(s => $"\n{d1} {p1} against {d2} {p2}: {s}"));
        });

        Assert.True(stands.All(s => s.Length == 0), "units stood on an order:" + string.Concat(stands));
    }

    private static void SetUp(GameSimulation sim, int player, AiDifficulty difficulty, AiPersonality personality, int attackAt)
    {
        OpponentAi ai = AddRival(sim, player, difficulty, personality);
        ai.HoldFirstAttackUntil(sim.CurrentTick + attackAt);
        OpponentAi.GrantUnlocks(sim, player, 5, personality);
    }
}
