namespace Rts.Simulation.Orders;

/// <summary>Clears the orders of the selected units; an empty selection does nothing.</summary>
public sealed class StopUnitsCommand : UnitGroupCommand
{
    /// <inheritdoc />
    protected override void Apply(GameSimulation sim)
    {
        foreach (var unit in ResolveUnits(sim))
            OrderSystem.Stop(sim, unit);
    }
}
