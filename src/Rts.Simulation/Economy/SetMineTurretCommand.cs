/*
 * Turns a player's order into a refitted mine: the checks come first and leave the mine and the
 * stock untouched when one fails, then the price is paid, the definition swapped and the countdown
 * started. MineTurrets supplies the choices, price and duration.
 */
using System.Globalization;
using Rts.Simulation.Commands;
using Rts.Simulation.Data;
using Rts.Simulation.Entities;

namespace Rts.Simulation.Economy;

/// <summary>Fits a light gun or a sensor to one of the player's finished mines.</summary>
public sealed class SetMineTurretCommand : StructureCommand
{
    /// <summary>The id of the gun or the tool to fit.</summary>
    public string? FittingId;

    /// <inheritdoc />
    protected override void Apply(GameSimulation sim)
    {
        Structure? mine = Resolve(sim, true);
        if (mine == null)
            return;
        if (!mine.Def.TakesMineTurret)
        {
            sim.RejectCommand(this, mine.Def.Name + " isn't a mine.");
            return;
        }

        // A countdown above 0 blocks a second fitting, so a running change is neither replaced nor
        // paid for twice.
        if (mine.Refit.TurretChangeLeft > 0)
        {
            sim.RejectCommand(this, mine.Def.Name + " is still fitting its turret.");
            return;
        }

        PlayerState player = sim.Players[PlayerId];
        if (!MineTurrets.Unlocked(sim.Data, player))
        {
            sim.RejectCommand(this, "mine turrets aren't researched yet.");
            return;
        }

        // The match is ordinal, so an id differing only in case is rejected.
        MineTurrets.Fitting? fitting = MineTurrets.Choices(sim, mine)
            .Find(f => string.Equals(f.Id, FittingId, StringComparison.Ordinal));
        if (fitting == null)
        {
            sim.RejectCommand(this, mine.Def.Name + " can't take " + RejectionText.Quoted(FittingId) + " (not researched, not light, or not a gun or sensor).");
            return;
        }

        int price = MineTurrets.Price(fitting);
        // Spending comes after every other check because no later step rejects or refunds.
        if (!player.SpendMineral(price))
        {
            sim.RejectCommand(this, string.Format(CultureInfo.InvariantCulture, "{0} costs {1} mineral.", fitting.Name, price));
            return;
        }

        StructureDef fitted = mine.Def.ForMineTurret(fitting.Weapon, fitting.Tool);
        // Maximum health is worked out from the new definition, for the mine's owner.
        mine.ChangeTurret(fitted, Construction.MaxHealthFor(sim, fitted, mine.Owner));
        mine.Refit.TurretChangeLeft = MineTurrets.Ticks(fitting);
        sim.RaiseEvent(new SimEvent(SimEventType.TurretChanged, sim.CurrentTick, mine.Id, EntityKind.Structure,
            mine.Owner, fitting.Id, mine.Position, 0));
    }
}
