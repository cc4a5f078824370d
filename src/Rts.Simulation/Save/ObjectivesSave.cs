namespace Rts.Simulation.Save;

/// <summary>
/// The mission objectives of one player and everybody's slime kills, as the mission save keeps them, declared on
/// <see cref="MissionObjectives"/>.
/// </summary>
[SaveRecord]
public sealed partial class ObjectivesSave
{
}
