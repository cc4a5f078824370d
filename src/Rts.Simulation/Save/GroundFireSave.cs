namespace Rts.Simulation.Save;

/// <summary>One burning patch of ground. Its members are declared where the fire keeps them (see <see cref="SavedInAttribute"/>).</summary>
[SaveRecord]
public sealed partial class GroundFireSave
{
}
