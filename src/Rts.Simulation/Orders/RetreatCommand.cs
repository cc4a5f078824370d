using Rts.Simulation.Entities;
using SimCore;
using SimCore.Grid;

namespace Rts.Simulation.Orders;

/// <summary>Pulls the selected units back to their base, dropping their orders and targets.</summary>
public sealed class RetreatCommand : UnitGroupCommand
{
    /// <inheritdoc />
    protected override void Apply(GameSimulation sim)
    {
        List<Unit> units = ResolveUnits(sim);
        if (units.Count == 0)
        {
            sim.RejectCommand(this, "no valid units to retreat.");
            return;
        }

        // The base is judged from the unit with the lowest id.
        if (Home(sim, units[0]) is not WorldPos home)
        {
            sim.RejectCommand(this, "there's no base to retreat to.");
            return;
        }

        WorldPos[] goals = Formation.AssignGoals(sim.Pathfinder.Core, units, home);
        for (int i = 0; i < units.Count; i++)
        {
            Unit unit = units[i];
            OrderSystem.Give(sim, unit, Order.Move(goals[i]), false);
            foreach (var weapon in unit.Weapons)
                weapon.ForcedTargetId = 0;
        }
    }

    // Where the unit's side is at home: its first finished headquarters, else its finished building nearest to the unit.
    private static WorldPos? Home(GameSimulation sim, Unit unit)
    {
        Structure? nearest = null;
        long best = long.MaxValue;
        foreach (var entity in sim.Entities.All)
        {
            if (entity is not Structure { IsDestroyed: false, IsComplete: true } s || s.Owner != unit.Owner)
                continue;
            if (s.Def.Kind == Data.StructureKind.Headquarters)
                return s.Position;
            long d = unit.Position.DistanceSquaredTo(s.Position);
            if (d < best)
            {
                best = d;
                nearest = s;
            }
        }

        return nearest?.Position;
    }
}
