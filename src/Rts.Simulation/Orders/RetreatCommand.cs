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
        if (FleeSystem.Home(sim, units[0]) is not WorldPos home)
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
}
