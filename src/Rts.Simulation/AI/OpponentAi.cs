namespace Rts.Simulation.AI;

/// <summary>
/// The rival commander of one computer-played player. It changes the game only through the same commands as the
/// player's interface. This commander does not think yet: its update leaves the match alone.
/// </summary>
public class OpponentAi
{
    /// <summary>Creates the commander of a player at a difficulty.</summary>
    public OpponentAi(int player, AiDifficulty difficulty)
    {
        Player = player;
        Difficulty = difficulty;
    }

    /// <summary>The player this commander plays.</summary>
    public int Player { get; }

    /// <summary>How strongly it plays.</summary>
    public AiDifficulty Difficulty { get; }

    /// <summary>Extra mineral a rival starts with: 0, 100 or 200 by difficulty.</summary>
    public static int StartingMineralBonus(AiDifficulty difficulty) => (int)difficulty * 100;

    /// <summary>One think of the commander; it issues its commands one tick ahead.</summary>
    public void Update(GameSimulation sim)
    {
    }
}
