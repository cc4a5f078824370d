using Rts.Simulation.Entities;
using Rts.Simulation.Orders;

namespace Rts.Simulation.Economy;

/// <summary>Sends units with a newer version of their design to a factory to be refitted.</summary>
public sealed class RefitUnitsCommand : UnitGroupCommand
{
    /// <summary>The factory to refit at; 0 sends each unit to the factory nearest to it.</summary>
    public int FactoryId;

    /// <inheritdoc />
    protected override void Apply(GameSimulation sim)
    {
        List<Unit> units = ResolveUnits(sim);
        units.RemoveAll(unit => RefitRules.UpgradeFor(sim, unit) == null);
        if (units.Count == 0)
        {
            sim.RejectCommand(this, "none of these units has a newer version to be refitted to.");
            return;
        }

        var factories = new List<Structure>();
        var all = sim.Entities.All;
        for (int i = 0; i < all.Count; i++)
        {
            if (all[i] is Structure { IsDestroyed: false, Production: not null } structure && structure.Owner == PlayerId
                && structure.IsComplete && (FactoryId == 0 || structure.Id == FactoryId))
            {
                factories.Add(structure);
            }
        }

        if (factories.Count == 0)
        {
            sim.RejectCommand(this, FactoryId != 0 ? "that isn't one of your finished factories." : "you have no factory to refit at.");
            return;
        }

        // A full queue is no reason to refuse: the units wait docked until there is room.
        foreach (Unit unit in units)
        {
            Structure nearest = factories[0];
            long best = unit.Position.DistanceSquaredTo(nearest.Position);
            for (int i = 1; i < factories.Count; i++)
            {
                long distance = unit.Position.DistanceSquaredTo(factories[i].Position);
                if (distance < best)
                {
                    best = distance;
                    nearest = factories[i];
                }
            }

            OrderSystem.Give(sim, unit, Order.Refit(nearest.Id), queue: false);
        }
    }
}
