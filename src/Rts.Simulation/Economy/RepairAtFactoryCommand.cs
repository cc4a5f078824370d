using System.Globalization;
using Rts.Simulation.Data;
using Rts.Simulation.Entities;
using Rts.Simulation.Orders;

namespace Rts.Simulation.Economy;

/// <summary>Sends the selected vehicles to the nearest point of one of the player's finished factories to be mended.</summary>
public sealed class RepairAtFactoryCommand : UnitGroupCommand
{
    /// <summary>The factory to drive to.</summary>
    public int FactoryId;

    /// <summary>Append the move to each vehicle's orders instead of replacing them.</summary>
    public bool Queue;

    /// <inheritdoc />
    protected override void Apply(GameSimulation sim)
    {
        if (!sim.Entities.TryGet(FactoryId, out var target) || target is not Structure factory
            || factory.Owner != PlayerId || factory.Def.Kind != StructureKind.Factory || !factory.IsComplete)
        {
            sim.RejectCommand(this, string.Format(CultureInfo.InvariantCulture,
                "entity {0} is not one of your finished factories.", FactoryId));
            return;
        }

        List<Unit> vehicles = ResolveUnits(sim);
        vehicles.RemoveAll(static u => u.Wild.Creature != null);
        if (vehicles.Count == 0)
        {
            sim.RejectCommand(this, "no vehicles to repair.");
            return;
        }

        foreach (var vehicle in vehicles)
            OrderSystem.Give(sim, vehicle, Order.Move(Construction.ClosestPoint(vehicle.Position, factory)), Queue);
    }
}
