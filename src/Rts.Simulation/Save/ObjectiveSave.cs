namespace Rts.Simulation.Save;

/// <summary>One mission objective as the mission save keeps it, declared on <see cref="MissionObjective"/>.</summary>
[SaveRecord]
public sealed partial class ObjectiveSave
{
}
