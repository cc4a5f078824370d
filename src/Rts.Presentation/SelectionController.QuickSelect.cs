using Rts.Simulation;
using Rts.Simulation.Entities;
using SimCore;

namespace Rts.Presentation;

public sealed partial class SelectionController
{
    /// <summary>The toast of a group button whose group has no member.</summary>
    public const string NoneAvailable = "None available";

    /// <summary>The "Army" group: armed units.</summary>
    public static readonly Func<Unit, bool> ArmyGroup = u => u.IsArmed;

    /// <summary>The "Builders" group.</summary>
    public static readonly Func<Unit, bool> BuildersGroup = u => u.CanBuild;

    /// <summary>The "Idle" group: builders with nothing to do.</summary>
    public static readonly Func<Unit, bool> IdleBuildersGroup = u => u.CanBuild && u.OrderQueue.Count == 0;

    /// <summary>The "Miners" group.</summary>
    public static readonly Func<Unit, bool> MinersGroup = u => u.CanMine;

    /// <summary>
    /// A group button: selects every live own unit of the group, or, when exactly that group is already selected,
    /// brings the camera to it. False, with nothing changed, when the group has no member (the HUD then toasts).
    /// </summary>
    public bool SelectOwn(Func<Unit, bool> predicate)
    {
        ArgumentNullException.ThrowIfNull(predicate);
        var ids = new List<int>();
        foreach (Unit u in OwnUnits())
        {
            if (predicate(u))
                ids.Add(u.Id);
        }

        if (ids.Count == 0)
            return false;
        bool same = ids.Count == selected.Count;
        for (int i = 0; same && i < ids.Count; i++)
            same = selected.Contains(ids[i]);
        if (same)
            CenterOn(ids);
        else
            SelectUnits(ids);
        return true;
    }

    /// <summary>The unit of the group nearest its middle: the camera lands on a real unit, never between two far halves.</summary>
    public Unit? CentreUnit(IReadOnlyList<int> ids)
    {
        ArgumentNullException.ThrowIfNull(ids);
        GameSimulation? sim = Sim;
        if (sim == null)
            return null;
        var units = new List<Unit>();
        long sumX = 0;
        long sumY = 0;
        foreach (int id in ids)
        {
            if (sim.Entities.TryGet(id, out Entity? e) && e is Unit u)
            {
                units.Add(u);
                sumX += u.Position.X;
                sumY += u.Position.Y;
            }
        }

        if (units.Count == 0)
            return null;
        var middle = new WorldPos((int)(sumX / units.Count), (int)(sumY / units.Count));
        Unit best = units[0];
        long bestDistance = best.Position.DistanceSquaredTo(middle);
        for (int i = 1; i < units.Count; i++)
        {
            long d = units[i].Position.DistanceSquaredTo(middle);
            if (d < bestDistance)
            {
                bestDistance = d;
                best = units[i];
            }
        }

        return best;
    }

    /// <summary>Jumps the camera to the unit of the group nearest its middle; nothing when none of them lives.</summary>
    public void CenterOn(IReadOnlyList<int> ids)
    {
        Unit? unit = CentreUnit(ids);
        GameSimulation? sim = Sim;
        if (unit == null || sim == null)
            return;
        strategyCamera?.JumpTo(WorldSpace.ToScene(unit.Position, sim.Map.HeightAt(unit.Position)));
    }
}
