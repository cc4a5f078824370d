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
        foreach (int id in UnitIds)
        {
            if (sim.Entities.TryGet(id, out var entity) && entity is Unit unit && unit.Owner == PlayerId)
                units.Add(unit);
        }

        // The ids come from outside and may be many: sorting first lets a repeated unit be dropped as the neighbour
        // of itself, instead of searching the whole array again for every id.
        units.Sort(ById);
        int kept = 0;
        for (int i = 0; i < units.Count; i++)
        {
            if (kept == 0 || units[kept - 1].Id != units[i].Id)
                units[kept++] = units[i];
        }

        units.RemoveRange(kept, units.Count - kept);
        return units;
    }
}
