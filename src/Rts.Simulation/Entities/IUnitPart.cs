using Rts.Simulation.Save;

namespace Rts.Simulation.Entities;

/// <summary>
/// One group of a unit's state that keeps its own fields and fills and reads its own members of the unit's save
/// record. The snapshot walks a unit's parts in <see cref="Unit.Parts"/> order; the state hash takes them in the
/// places declared on the unit's properties that expose them.
/// </summary>
internal interface IUnitPart
{
    /// <summary>Writes the part's fields into their members of the record.</summary>
    void Capture(UnitSave saved);

    /// <summary>Reads the part's fields back from the record; a value the game does not know raises <see cref="SnapshotException"/>.</summary>
    void Restore(UnitSave saved, Unit unit, Snapshots.Resolver resolver);
}
