using Rts.Simulation.Save;

namespace Rts.Simulation.World;

/// <summary>One item of a rival's reserve as the mission save keeps it. Its members are declared on the reserve's entry (see <see cref="SavedInAttribute"/>).</summary>
[SaveRecord]
public sealed partial class StockedItemSave
{
}
