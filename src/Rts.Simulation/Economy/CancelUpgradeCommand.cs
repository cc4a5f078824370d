using Rts.Simulation.Entities;

namespace Rts.Simulation.Economy;

/// <summary>Stops the upgrade under way on one of the player's structures and refunds its whole price.</summary>
public sealed class CancelUpgradeCommand : StructureCommand
{
    /// <inheritdoc />
    protected override void Apply(GameSimulation sim)
    {
        Structure? s = Resolve(sim, true);
        if (s == null)
            return;
        if (s.Upgrades.Upgrading == null)
        {
            sim.RejectCommand(this, s.Def.Name + " isn't upgrading.");
            return;
        }

        // The whole price comes back, however far the work had gone.
        PlayerState player = sim.Players[PlayerId];
        player.RefundMineral(s.Upgrades.Upgrading.Cost);
        player.RefundGold(s.Upgrades.Upgrading.GoldCost);
        s.Upgrades.Upgrading = null;
        s.Upgrades.UpgradeProgress = 0;
    }
}
