using Rts.Simulation.Save;

namespace Rts.Simulation.World;

/// <summary>The points of interest as the mission save keeps them, declared on <see cref="PointsOfInterestSystem"/>.</summary>
[SaveRecord]
public sealed partial class PoiSystemSave
{
}
