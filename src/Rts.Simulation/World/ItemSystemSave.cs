using Rts.Simulation.Save;

namespace Rts.Simulation.World;

/// <summary>
/// The item system as the mission save keeps it; the carriers are rebuilt from the units. Its members are declared
/// on the item system (see <see cref="SavedInAttribute"/>).
/// </summary>
[SaveRecord]
public sealed partial class ItemSystemSave
{
}
