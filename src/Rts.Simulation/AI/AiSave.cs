using Rts.Simulation.Save;

namespace Rts.Simulation.AI;

/// <summary>
/// One rival commander's memory as the mission save keeps it, declared on the commander and its modules (see
/// <see cref="SavedInAttribute"/>). The id sets are written in ascending order; a set, the status or the road claims
/// missing from an older file read as empty.
/// </summary>
[SaveRecord]
public sealed partial class AiSave
{
}
