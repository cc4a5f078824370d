using Rts.Simulation.AI;
using Rts.Simulation.Save;
using SimCore;
using static Rts.Simulation.Tests.TestSupport.AiTestWorld;

namespace Rts.Simulation.Tests.Goldens;

/// <summary>
/// Rivals staged where their choices turn on their rules: two hard rivals with armies from the start, whose waves
/// meet, pick their targets within reach, fall back when worn down and build again from what they keep in reserve,
/// while their miners look for rock. The state after each run is pinned.
/// </summary>
public class RivalsGoldenTests
{
    private const int Size = 64;
    private static readonly TileCoord[] Starts = [new(10, 10), new(53, 53)];

    // The state hashes after the runs. Change one only when a rival's rule or choice, or the hashed state, changes
    // on purpose, and say why.
    [Theory]
    [InlineData("armies that meet", 11852922u)]
    public void AStagedRivalMatchEndsInItsPinnedState(string staging, uint golden)
    {
        GameSimulation sim = staging switch
        {
            _ => ArmiesThatMeet(),
        };

        Assert.Equal(golden, sim.ComputeStateHash());
    }

    // Two hard rivals, one a hover raider, with cannon tanks and buggies from the start.
    private static GameSimulation ArmiesThatMeet()
    {
        GameSimulation sim = NewMatch(Size, Starts, EconomyAround(Size, Starts));
        for (int player = 0; player < 2; player++)
        {
            MatchSetup.SpawnExtraUnits(sim, player, "tpl_warden_cannon", 10);
            MatchSetup.SpawnExtraUnits(sim, player, "tpl_scout", 2);
            OpponentAi ai = AddRival(sim, player, AiDifficulty.Hard, player == 0 ? AiPersonality.Balanced : AiPersonality.HoverRaider);
            ai.HoldFirstAttackUntil(300);
        }

        GoldenEvents run = GoldenEvents.Run(sim, 1500, (s, _, r) =>
        {
            foreach (OpponentAi ai in s.Ai.Players)
            {
                r.SawIf(ai.Attacking, "a wave out");
                r.SawIf(ai.Retreats > 0, "a wave falls back");
            }
        });
        run.AssertSaw("a wave out");
        return sim;
    }
}
