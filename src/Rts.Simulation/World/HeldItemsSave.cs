using Rts.Simulation.Save;
namespace Rts.Simulation.World;

/// <summary>One player's held and collected items as the mission save keeps them.</summary>
[SaveRecord]
public sealed class HeldItemsSave
{
    /// <summary>The player.</summary>
    public int Player;

    /// <summary>Number of items the player has collected.</summary>
    public int Collected;

    /// <summary>Instance numbers of every item the player's units have ever held, ascending.</summary>
    public List<int> Instances = new();
}
