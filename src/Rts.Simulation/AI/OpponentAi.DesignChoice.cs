namespace Rts.Simulation.AI;

public sealed partial class OpponentAi
{
    /// <summary>Tiles from the base of the three rings on which a scout looks for gold, nearest first.</summary>
    internal static IReadOnlyList<int> ScoutRings { get; } = Array.AsReadOnly([16, 22, 28]);
}
