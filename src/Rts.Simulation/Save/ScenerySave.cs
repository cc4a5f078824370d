namespace Rts.Simulation.Save;

/// <summary>
/// The details of scenery: deposits, rocks, veins, wrecks and slime pools. Its members are declared where the
/// scenery keeps them (see <see cref="SavedInAttribute"/>).
/// </summary>
[SaveRecord]
public sealed partial class ScenerySave
{
}
