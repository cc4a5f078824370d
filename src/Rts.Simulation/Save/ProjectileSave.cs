namespace Rts.Simulation.Save;

/// <summary>One shot in flight. Its members are declared where the shot keeps them (see <see cref="SavedInAttribute"/>).</summary>
[SaveRecord]
public sealed partial class ProjectileSave
{
}
