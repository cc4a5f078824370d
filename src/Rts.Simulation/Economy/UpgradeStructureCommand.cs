/*
 * Takes an upgrade order through ownership, lookup, start and cost checks, each of which rejects
 * and returns before anything is spent or set. An accepted order only marks the upgrade as under
 * way; StructureUpgrades.Update then advances and finishes it.
 */
using System.Globalization;
using Rts.Simulation.Commands;
using Rts.Simulation.Data;
using Rts.Simulation.Entities;

namespace Rts.Simulation.Economy;

/// <summary>Starts an upgrade of one of the player's finished structures, paying its mineral and gold at once.</summary>
public sealed class UpgradeStructureCommand : StructureCommand
{
    /// <summary>The id of the upgrade among the structure's upgrades (exact, case-sensitive).</summary>
    public string? UpgradeId;

    /// <inheritdoc />
    protected override void Apply(GameSimulation sim)
    {
        Structure? s = Resolve(sim, true);
        // Resolve has already rejected the command with its reason.
        if (s == null)
            return;

        StructureUpgradeDef? upgrade = null;
        foreach (StructureUpgradeDef candidate in s.Def.Upgrades)
        {
            if (string.Equals(candidate.Id, UpgradeId, StringComparison.Ordinal))
            {
                upgrade = candidate;
                break;
            }
        }

        if (upgrade == null)
        {
            sim.RejectCommand(this, s.Def.Name + " has no upgrade " + RejectionText.Quoted(UpgradeId) + ".");
            return;
        }

        // This also refuses while another upgrade runs, so the assignment below can't overwrite
        // one already paid for.
        if (!StructureUpgrades.CanStart(sim, s, upgrade, out string? reason))
        {
            sim.RejectCommand(this, reason!);
            return;
        }

        PlayerState player = sim.Players[PlayerId];
        // Both prices are checked before either is paid, so a player short of gold alone loses no
        // mineral.
        if (player.Mineral < upgrade.Cost || player.Gold < upgrade.GoldCost)
        {
            sim.RejectCommand(this, string.Format(CultureInfo.InvariantCulture, "{0} costs {1} mineral and {2} gold.",
                upgrade.Name, upgrade.Cost, upgrade.GoldCost));
            return;
        }

        player.SpendMineral(upgrade.Cost);
        player.SpendGold(upgrade.GoldCost);
        s.Upgrades.Upgrading = upgrade;
        // Update counts from here up to WorkTicks; leftover progress would shorten the work.
        s.Upgrades.UpgradeProgress = 0;
    }
}
