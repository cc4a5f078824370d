using Rts.Simulation.Data;
using Rts.Simulation.Entities;
using SimCore;

namespace Rts.Simulation.Save;

/// <summary>
/// The details of a unit: its template, orders, path, weapons, work, creature behaviour, conditions and items. The
/// previous position and facing and the damage and speed factors of a sized slime are not saved: they follow from
/// the rest. Its members are declared where the unit keeps them, on the unit and its parts (see
/// <see cref="SavedInAttribute"/>).
/// </summary>
[SaveRecord]
public sealed partial class UnitSave
{
}
