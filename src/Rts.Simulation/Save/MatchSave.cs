namespace Rts.Simulation.Save;

/// <summary>The match flags as the mission save keeps them, declared on <see cref="MatchState"/>.</summary>
[SaveRecord]
public sealed partial class MatchSave
{
}
