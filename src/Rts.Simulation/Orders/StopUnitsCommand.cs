using Rts.Simulation.Entities;

namespace Rts.Simulation.Orders;

/// <summary>Clears the orders of the selected units; an empty selection does nothing.</summary>
public sealed class StopUnitsCommand : UnitGroupCommand
{
    /// <inheritdoc />
    protected override void Apply(GameSimulation sim)
    {
        List<Unit> units = ResolveUnits(sim);
        // An empty selection stops nothing and is no mistake; ids of which none is a unit of the player are refused.
        if (units.Count == 0 && UnitIds is { Length: > 0 })
        {
            sim.RejectCommand(this, "no valid units to stop.");
            return;
        }

        foreach (Unit unit in units)
            OrderSystem.Stop(sim, unit);
    }
}
