using Rts.Simulation.Save;

namespace Rts.Simulation.World;

/// <summary>The planet's hazards as the mission save keeps them, declared on <see cref="HazardSystem"/>.</summary>
[SaveRecord]
public sealed partial class HazardSave
{
}
