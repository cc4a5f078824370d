using Rts.Simulation.Commands;
using Rts.Simulation.Entities;

namespace Rts.Simulation.Orders;

/// <summary>A command acting on a group of the issuing player's units (the selection).</summary>
public abstract class UnitGroupCommand : SimCommand
{
    private static readonly Comparison<Unit> ById = static (a, b) => a.Id.CompareTo(b.Id);

    /// <summary>Ids of the units to act on; order and duplicates do not matter, and null means none.</summary>
    public int[]? UnitIds;

    /// <summary>
    /// The issuing player's own live units named in <see cref="UnitIds"/>, each once, in ascending id; unknown,
    /// destroyed and foreign ids are skipped.
    /// </summary>
    public List<Unit> ResolveUnits(GameSimulation sim)
    {
        ArgumentNullException.ThrowIfNull(sim);
        var units = new List<Unit>();
        if (UnitIds == null)
            return units;
        for (int i = 0; i < UnitIds.Length; i++)
        {
            int id = UnitIds[i];
            if (Array.IndexOf(UnitIds, id, 0, i) >= 0)
                continue;
            if (sim.Entities.TryGet(id, out var entity) && entity is Unit unit && unit.Owner == PlayerId)
                units.Add(unit);
        }

        units.Sort(ById);
        return units;
    }
}
