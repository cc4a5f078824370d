using Rts.Simulation.Commands;

namespace Rts.Simulation.Economy;

/// <summary>Removes a saved design; units built from it keep their family and version numbers.</summary>
public sealed class RemoveDesignCommand : SimCommand
{
    /// <summary>The library entry.</summary>
    public int DesignId;

    /// <inheritdoc />
    protected override void Apply(GameSimulation sim)
    {
        PlayerState player = sim.Players[PlayerId];
        if (!player.Designs.Remove(DesignId))
            sim.RejectCommand(this, DesignCommands.NoLongerSaved);
    }
}
