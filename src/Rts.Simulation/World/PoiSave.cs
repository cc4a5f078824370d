using Rts.Simulation.Save;

namespace Rts.Simulation.World;

/// <summary>One point of interest as the mission save keeps it, declared on <see cref="PointOfInterest"/>.</summary>
[SaveRecord]
public sealed partial class PoiSave
{
}
