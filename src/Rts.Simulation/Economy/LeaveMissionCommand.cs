using System.Diagnostics.CodeAnalysis;
using Rts.Simulation.Data;
using Rts.Simulation.Entities;
using Rts.Simulation.Save;

namespace Rts.Simulation.Economy;

/// <summary>
/// Leaves the planet by the launch pad's rocket: sells what is aboard, takes the carried items home to the vault and
/// removes all of the player's entities. A victor who leaves ends the match as its winner.
/// </summary>
public sealed class LeaveMissionCommand : Commands.SimCommand
{
    /// <summary>The player's first live, finished launch pad in entity order, or none.</summary>
    public static Structure? LaunchPad(GameSimulation sim, int player)
    {
        ArgumentNullException.ThrowIfNull(sim);
        IReadOnlyList<Entity> all = sim.Entities.All;
        for (int i = 0; i < all.Count; i++)
        {
            if (all[i] is Structure { IsDestroyed: false, IsComplete: true } s && s.Owner == player
                && s.Def.Kind == StructureKind.LaunchPad)
            {
                return s;
            }
        }

        return null;
    }

    /// <summary>Whether the player may leave now; the reason why not otherwise.</summary>
    public static bool CanLeave(GameSimulation sim, int player, [NotNullWhen(false)] out string? reason)
    {
        ArgumentNullException.ThrowIfNull(sim);
        if (player < 0 || player >= sim.PlayerCount)
            reason = "no such player.";
        else if (!sim.Players[player].IsInGame || sim.Match.IsOver)
            reason = "the mission is over.";
        else if (LaunchPad(sim, player) == null)
            reason = "leaving needs a launch pad (the command post's trade upgrade).";
        else
            reason = null;
        return reason == null;
    }

    /// <inheritdoc />
    protected override void Apply(GameSimulation sim)
    {
        if (!CanLeave(sim, PlayerId, out string? reason))
        {
            sim.RejectCommand(this, reason);
            return;
        }

        Structure pad = LaunchPad(sim, PlayerId)!;
        if (pad.Rocket.CargoLoaded > 0)
            StructureUpgrades.Launch(sim, pad);
        sim.Players[PlayerId].HasLeft = true;
        ItemRules.StowCarried(sim, PlayerId);
        VictorySystem.DestroyAllOf(sim, PlayerId);
        sim.RaiseEvent(new SimEvent(SimEventType.PlayerLeft, sim.CurrentTick, pad.Id, EntityKind.Structure, PlayerId,
            null, pad.Position, 0));
        if (sim.Match.Victor == PlayerId)
            VictorySystem.End(sim, PlayerId);
    }
}
