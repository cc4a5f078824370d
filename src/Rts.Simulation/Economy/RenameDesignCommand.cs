using System.Globalization;
using Rts.Simulation.Commands;

namespace Rts.Simulation.Economy;

/// <summary>Renames a design family: every version of it takes the new name.</summary>
public sealed class RenameDesignCommand : SimCommand
{
    /// <summary>Any entry of the family.</summary>
    public int DesignId;

    /// <summary>The new family name.</summary>
    public string? Name;

    /// <inheritdoc />
    protected override void Apply(GameSimulation sim)
    {
        PlayerState player = sim.Players[PlayerId];
        DesignEntry? entry = player.Designs.Get(DesignId);
        if (entry == null)
        {
            sim.RejectCommand(this, string.Format(CultureInfo.InvariantCulture, "no design {0}.", DesignId));
            return;
        }

        string? name = Name?.Trim();
        if (string.IsNullOrEmpty(name))
        {
            sim.RejectCommand(this, "a design needs a name.");
            return;
        }

        player.Designs.Rename(entry.Family, SaveDesignCommand.CutName(name));
    }
}
