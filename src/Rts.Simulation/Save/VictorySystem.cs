namespace Rts.Simulation.Save;

/// <summary>Judges defeat and victory. The end rules are not in play yet, so its tick defeats nobody.</summary>
public class VictorySystem : ISimSystem
{
    /// <summary>Whether a rival commander plays that player.</summary>
    public static bool IsAi(GameSimulation sim, int player)
    {
        var ais = sim.Ai.Players;
        for (int i = 0; i < ais.Count; i++)
        {
            if (ais[i].Player == player)
                return true;
        }

        return false;
    }

    /// <summary>One check of the end rules.</summary>
    public void Tick(GameSimulation sim)
    {
    }
}
