using System.Globalization;
using Rts.Simulation.Entities;
using Rts.Simulation.Orders;

namespace Rts.Simulation.Economy;

/// <summary>
/// Sends the selected builders to one of the player's structures: they build a site, repair a damaged structure
/// or take apart a marked one.
/// </summary>
public sealed class ConstructCommand : UnitGroupCommand
{
    /// <summary>The structure's entity id.</summary>
    public int TargetId;

    /// <summary>Append the order instead of replacing the builders' orders.</summary>
    public bool Queue;

    /// <inheritdoc />
    protected override void Apply(GameSimulation sim)
    {
        if (!sim.Entities.TryGet(TargetId, out Entity? e) || e is not Structure target || target.Owner != PlayerId)
        {
            sim.RejectCommand(this, string.Format(CultureInfo.InvariantCulture,
                "entity {0} is not one of your structures.", TargetId));
            return;
        }

        if (!Construction.NeedsWork(target))
        {
            sim.RejectCommand(this, target.Def.Name + " doesn't need building or repair.");
            return;
        }

        List<Unit> builders = ResolveUnits(sim);
        builders.RemoveAll(static u => !u.CanBuild);
        if (builders.Count == 0)
        {
            sim.RejectCommand(this, "no builders selected.");
            return;
        }

        foreach (Unit builder in builders)
            OrderSystem.Give(sim, builder, Order.Build(target.Id), Queue);
    }
}
