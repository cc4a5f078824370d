using System.Globalization;
using Rts.Simulation.Commands;

namespace Rts.Simulation.Economy;

/// <summary>Chooses the fighting range class of a saved design; the automatic class stores none.</summary>
public sealed class SetDesignRangeCommand : SimCommand
{
    /// <summary>The library entry.</summary>
    public int DesignId;

    /// <summary>The range class.</summary>
    public DesignRole Role;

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

        if (entry.Design.IsToolUnit || Role == DesignRole.Builder)
        {
            sim.RejectCommand(this, "builders don't have a fighting range.");
            return;
        }

        player.Designs.SetRange(entry, Role);
    }
}
