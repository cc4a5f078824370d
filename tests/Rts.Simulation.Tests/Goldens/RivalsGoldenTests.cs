using Rts.Simulation.AI;
using Rts.Simulation.Entities;
using Rts.Simulation.Save;
using SimCore;
using static Rts.Simulation.Tests.TestSupport.AiTestWorld;

namespace Rts.Simulation.Tests.Goldens;

/// <summary>
/// Rivals staged where their choices turn on their rules: two hard rivals with armies from the start, whose waves
/// meet and pick their targets within reach; a rival whose army stands at the headroom it keeps below the population
/// cap; and a rival's miner with unexplored ground just beyond the near reach its miners search first. The state
/// after each run is pinned.
/// </summary>
public class RivalsGoldenTests
{
    private const int Size = 64;
    private static readonly TileCoord[] Starts = [new(10, 10), new(53, 53)];

    // The state hashes after the runs. Change one only when a rival's rule or choice, or the hashed state, changes
    // on purpose, and say why.
    [Theory]
    [InlineData("armies that meet", 1234172886u)]
    [InlineData("a rival six short of its population cap", 3203109396u)]
    [InlineData("unexplored ground just beyond the near reach", 3921363321u)]
    public void AStagedRivalMatchEndsInItsPinnedState(string staging, uint golden)
    {
        GameSimulation sim = staging switch
        {
            "a rival six short of its population cap" => NearPopulationCap(),
            "unexplored ground just beyond the near reach" => FarFrontier(),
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

    // A rival with plenty of mineral and gold whose army stands six slots short of the population cap: with the
    // buggy it buys first, five short, where the headroom it keeps decides whether it raises the cap now or later.
    private static GameSimulation NearPopulationCap()
    {
        GameSimulation sim = GoldenWorld.Grass(48, mineral: 1500, gold: 300);
        Structure post = GoldenWorld.Place(sim, "command_center", 0, 8, 8);
        GoldenWorld.Place(sim, "factory", 0, 14, 8);
        GoldenWorld.Place(sim, "command_center", 1, 38, 38);
        int used = 0;
        for (int k = 0; used + 1 <= sim.Players[0].PopulationCap - 6; k++)
            used += GoldenWorld.Spawn(sim, "tpl_scout", 0, 6 + k % 8, 13 + k / 8).Stats.PopulationSlots;
        AddRival(sim, 0, AiDifficulty.Hard);
        sim.CompleteSetup();
        Assert.Equal(sim.Players[0].PopulationCap - 6, used);
        GoldenEvents run = GoldenEvents.Run(sim, 200, (s, _, r) => r.SawIf(post.Upgrades.Upgrading != null, "the command post upgrading"));
        run.AssertSaw("the command post upgrading");
        return sim;
    }

    // A rival's miner, with no rock known, far out from its base: everything is explored but two patches, one just
    // beyond the near reach the miners search first and one farther from the base but nearer the miner.
    private static GameSimulation FarFrontier()
    {
        GameSimulation sim = GoldenWorld.Grass(Size);
        Structure post = GoldenWorld.Place(sim, "command_center", 0, 4, 4);
        GoldenWorld.Place(sim, "command_center", 1, 4, 58);
        Unit miner = GoldenWorld.Spawn(sim, "tpl_miner", 0, 54, 9);
        var explored = new bool[Size * Size];
        for (int y = 0; y < Size; y++)
        {
            for (int x = 0; x < Size; x++)
            {
                long d = new TileCoord(x, y).Center.DistanceTo(post.Position);
                // The near reach is 48 tiles: one patch lies within a tile beyond it, the other 57 tiles out, near
                // the miner but out of its sight, which would explore it at once.
                bool nearPatch = d > 48 * 256 && d <= 49 * 256 && y is >= 27 and <= 32;
                bool farPatch = x is 61 or 62 && y is >= 16 and <= 18;
                explored[y * Size + x] = !(nearPatch || farPatch);
            }
        }

        sim.Visibility.Fog.RestoreExplored(0, explored);
        AddRival(sim, 0, AiDifficulty.Hard);
        sim.CompleteSetup();
        GoldenEvents run = GoldenEvents.Run(sim, 200, (_, _, r) => r.SawIf(miner.Movement.IsMoving, "the miner sets out"));
        run.AssertSaw("the miner sets out");
        return sim;
    }
}
