using Rts.Simulation.AI;
using Rts.Simulation.Data;
using SimCore;
using static Rts.Simulation.Tests.TestSupport.AiTestWorld;

namespace Rts.Simulation.Tests.TestSupport;

/// <summary>
/// A 64 x 64 match on the game's own data with an idle player and two rivals left to play on their own: a normal
/// balanced one and a hard artillery one, each given a head start, mineral to spend and the plating blueprints, so
/// that they build, produce an army, research and improve their designs.
/// </summary>
internal static class AiEconMatch
{
    public const int Size = 64;

    /// <summary>The idle player first, then the two rivals in the other corners.</summary>
    public static readonly TileCoord[] Starts = [new(10, 53), new(10, 10), new(53, 53)];

    /// <summary>Research the rivals may do beyond their head start: plating, so their designs get newer versions.</summary>
    public static readonly string[] ExtraBlueprints = ["res_light_plating", "res_composite"];

    /// <summary>The match, set up, before its first tick.</summary>
    public static GameSimulation Start()
    {
        GameSimulation sim = NewMatch(Size, Starts, EconomyAround(Size, Starts));
        SetUp(sim, 1, AiDifficulty.Normal, AiPersonality.Balanced);
        SetUp(sim, 2, AiDifficulty.Hard, AiPersonality.Artillery);
        return sim;
    }

    private static void SetUp(GameSimulation sim, int player, AiDifficulty difficulty, AiPersonality personality)
    {
        OpponentAi ai = AddRival(sim, player, difficulty, personality);
        ai.HoldFirstAttackUntil(sim.CurrentTick + 3000);
        OpponentAi.GrantUnlocks(sim, player, 10, personality);
        var blueprints = new List<ResearchDef>(sim.Players[player].Blueprints);
        foreach (string id in ExtraBlueprints)
            blueprints.Add(sim.Data.Research.Get(id));
        sim.Players[player].SetBlueprints(blueprints);
        sim.Players[player].RefundMineral(3000);
    }
}
