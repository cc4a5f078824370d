using Rts.Simulation.Save;

namespace Rts.Simulation.World;

/// <summary>A crate on the map as the mission save keeps it. Its members are declared on the crate (see <see cref="SavedInAttribute"/>).</summary>
[SaveRecord]
public sealed partial class ItemCrateSave
{
}
