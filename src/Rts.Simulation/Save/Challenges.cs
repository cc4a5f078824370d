using Rts.Simulation.Data;

namespace Rts.Simulation.Save;

/// <summary>The handicaps of a challenge match. No modifiers are in play yet, so nothing is blocked.</summary>
public static class Challenges
{
    /// <summary>Whether a challenge modifier forbids the player to build this structure, with the reason.</summary>
    public static bool Blocks(GameSimulation sim, int player, StructureDef def, out string? reason)
    {
        reason = null;
        return false;
    }
}
