using System.Globalization;
using Rts.Simulation.Entities;
using Rts.Simulation.Orders;

namespace Rts.Simulation.Economy;

/// <summary>Sends the selected miners to dig one rock.</summary>
public sealed class MineCommand : UnitGroupCommand
{
    /// <summary>The rock to dig.</summary>
    public int TargetId;

    /// <summary>Append the order to each miner's orders instead of replacing them.</summary>
    public bool Queue;

    /// <inheritdoc />
    protected override void Apply(GameSimulation sim)
    {
        if (!sim.Entities.TryGet(TargetId, out var target) || !MiningRules.IsMinable(target))
        {
            sim.RejectCommand(this, string.Format(CultureInfo.InvariantCulture,
                "entity {0} is not a rock with anything left to mine.", TargetId));
            return;
        }

        List<Unit> miners = ResolveUnits(sim);
        miners.RemoveAll(static u => !u.CanMine);
        if (miners.Count == 0)
        {
            sim.RejectCommand(this, "no miners selected.");
            return;
        }

        foreach (var miner in miners)
            OrderSystem.Give(sim, miner, Order.Mine(TargetId), Queue);
    }
}
