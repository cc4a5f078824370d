using Rts.Simulation.Data;
using SimCore;

namespace Rts.Simulation.Save;

/// <summary>
/// The details of a structure: its definition with size and turret, construction, stores, weapon, production,
/// research, upgrades, rocket cargo and power. Its members are declared where the structure keeps them, on the
/// structure and its parts (see <see cref="SavedInAttribute"/>).
/// </summary>
[SaveRecord]
public sealed partial class StructureSave
{
}
