using Rts.Simulation.AI;
using Rts.Simulation.Entities;
using Rts.Simulation.Save;
using Rts.Simulation.Tests.TestSupport;
using SimCore;
using static Rts.Simulation.Tests.TestSupport.AiTestWorld;

namespace Rts.Simulation.Tests.AI;

/// <summary>
/// Two hard rivals in opposite corners of a 64 x 64 map of the game's own data, each with a small economy round its
/// command post, left to fight it out on their own: with an army of cannon tanks and scouts from the start, or with
/// only the army they build themselves.
/// </summary>
public class RivalBattleTests
{
    private const int Size = 64;
    private const int Ticks = 4000;
    private static readonly TileCoord[] Starts = [new(10, 10), new(53, 53)];

    [Fact]
    public void TwoHardRivalsSendAttackWavesThatReachTheOtherBase()
    {
        GameSimulation sim = NewBattle();
        var closest = new[] { int.MaxValue, int.MaxValue };
        var launched = new bool[2];
        var rejected = new List<(int Player, string Reason)>();
        var buffer = new List<SimEvent>();
        Structure[] posts = [CommandPostOf(sim, 0), CommandPostOf(sim, 1)];

        for (int t = 0; t < Ticks; t++)
        {
            sim.Tick();
            buffer.Clear();
            sim.DrainEvents(buffer);
            rejected.AddRange(Refused(buffer));
            foreach (OpponentAi ai in sim.Ai.Players)
            {
                launched[ai.Player] |= ai.Attacking;
                Structure enemyPost = posts[1 - ai.Player];
                foreach (int id in ai.Army.Wave)
                {
                    if (sim.Entities.TryGet(id, out Entity? u))
                        closest[ai.Player] = Math.Min(closest[ai.Player], u.Position.DistanceTo(enemyPost.Position));
                }
            }
        }

        AssertNothingRefusedTwice(rejected);
        Assert.Equal([true, true], launched);
        Assert.True(Math.Min(closest[0], closest[1]) <= ArmyModule.DefendRadiusTiles * 256,
            $"the nearest any wave came to the enemy command post: {closest[0] / 256} and {closest[1] / 256} tiles");
    }

    [Fact]
    public void TwoHardRivalsBuildingTheirOwnArmiesAttackUntilAWaveBreaksIntoTheOtherBase()
    {
        GameSimulation sim = NewMatch(Size, Starts, EconomyAround(Size, Starts));
        for (int player = 0; player < 2; player++)
        {
            OpponentAi ai = AddRival(sim, player, AiDifficulty.Hard);
            ai.HoldFirstAttackUntil(3600); // the first-attack delay of the hard levels: 360 seconds
            OpponentAi.GrantUnlocks(sim, player, 5, AiPersonality.Balanced);
        }

        Structure[] posts = [CommandPostOf(sim, 0), CommandPostOf(sim, 1)];
        var buffer = new List<SimEvent>();
        var rejected = new List<(int Player, string Reason)>();
        bool reached = false;
        // Two even rivals: which one breaks through, and whether with its second or its third wave, turns on small
        // differences, so the match is given time for three waves (the first leaves at 3,600, then every 1,800).
        for (int t = 0; t < 9000 && !(reached && posts.Any(p => p.Health < p.MaxHealth)); t++)
        {
            sim.Tick();
            buffer.Clear();
            sim.DrainEvents(buffer);
            rejected.AddRange(Refused(buffer));
            foreach (OpponentAi ai in sim.Ai.Players)
            {
                WorldPos enemyPost = posts[1 - ai.Player].Position;
                reached |= ai.Army.Wave.Any(id => sim.Entities.TryGet(id, out Entity? u) &&
                                             u.Position.DistanceTo(enemyPost) <= ArmyModule.DefendRadiusTiles * 256);
            }
        }

        AssertNothingRefusedTwice(rejected);
        Assert.True(reached, "no wave came within twelve tiles of the enemy's command post");
        Assert.Contains(posts, p => p.Health < p.MaxHealth);
    }

    [Fact]
    public void TheSameBattlePlaysTheSameTwice()
    {
        GameSimulation a = NewBattle(), b = NewBattle();
        Run(a, 1200);
        Run(b, 1200);
        Assert.Equal(a.ComputeStateHash(), b.ComputeStateHash());
    }

    private static GameSimulation NewBattle()
    {
        GameSimulation sim = NewMatch(Size, Starts, EconomyAround(Size, Starts));
        for (int player = 0; player < 2; player++)
        {
            MatchSetup.SpawnExtraUnits(sim, player, "tpl_warden_cannon", 10);
            MatchSetup.SpawnExtraUnits(sim, player, "tpl_scout", 2);
            OpponentAi ai = AddRival(sim, player, AiDifficulty.Hard);
            ai.HoldFirstAttackUntil(300);
        }

        return sim;
    }

    private static Structure CommandPostOf(GameSimulation sim, int player) =>
        sim.Entities.All.OfType<Structure>().Single(s => s.Owner == player && s.Def.Id == "command_center");

    // What a rival ordered that the game refused, as (player, reason). A unit sent for repair, or sent anywhere,
    // can die in the tick before its order runs, and a target seen at a think can die or leave sight before the
    // attack runs; those races happen once. Anything refused again is a rival repeating an order the game keeps
    // refusing.
    private static IEnumerable<(int Player, string Reason)> Refused(List<SimEvent> events) =>
        events.Where(e => e.Type == SimEventType.CommandRejected && e.Message != "no vehicles to repair.")
            .Select(e => (e.PlayerId, e.Message ?? ""));

    private static void AssertNothingRefusedTwice(List<(int Player, string Reason)> refused)
    {
        Assert.All(refused, r => Assert.Matches("^(entity [0-9]+ (is not visible|can't be attacked)|no valid units to move)\\.$", r.Reason));
        Assert.Equal(refused.Distinct().Count(), refused.Count);
    }
}
