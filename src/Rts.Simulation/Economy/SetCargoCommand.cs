using Rts.Simulation.Data;
using Rts.Simulation.Entities;

namespace Rts.Simulation.Economy;

/// <summary>Chooses what a launch pad loads; a kind switched off is unloaded back to the player at once.</summary>
public sealed class SetCargoCommand : StructureCommand
{
    /// <summary>Load mineral.</summary>
    public bool Mineral = true;

    /// <summary>Load gold.</summary>
    public bool Gold = true;

    /// <inheritdoc />
    protected override void Apply(GameSimulation sim)
    {
        Structure? pad = Resolve(sim, true);
        if (pad == null)
            return;
        if (pad.Def.Kind != StructureKind.LaunchPad)
        {
            sim.RejectCommand(this, pad.Def.Name + " doesn't launch rockets.");
            return;
        }

        if (!Mineral && pad.Rocket.LoadMineral)
            StructureUpgrades.Unload(sim, pad, ResourceType.Mineral);
        if (!Gold && pad.Rocket.LoadGold)
            StructureUpgrades.Unload(sim, pad, ResourceType.Gold);
        pad.Rocket.LoadMineral = Mineral;
        pad.Rocket.LoadGold = Gold;
    }
}
