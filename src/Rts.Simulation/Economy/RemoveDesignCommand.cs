using Rts.Simulation.Commands;

namespace Rts.Simulation.Economy;

/// <summary>Removes a saved design; units built from it keep their family and version numbers.</summary>
public sealed class RemoveDesignCommand : SimCommand
{
    /// <summary>The library entry.</summary>
    public int DesignId;

    /// <inheritdoc />
    public override void Execute(GameSimulation sim)
    {
        ArgumentNullException.ThrowIfNull(sim);
        if (!IssuingPlayer.TryGet(sim, this, out PlayerState? player))
            return;
        if (!player.Designs.Remove(DesignId))
            sim.RejectCommand(this, DesignCommands.NoLongerSaved);
    }
}
