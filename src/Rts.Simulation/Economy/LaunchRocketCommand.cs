using Rts.Simulation.Data;
using Rts.Simulation.Entities;

namespace Rts.Simulation.Economy;

/// <summary>Launches the rocket of one of the player's launch pads, selling what is aboard.</summary>
public sealed class LaunchRocketCommand : StructureCommand
{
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

        if (!StructureUpgrades.CanLaunch(pad))
        {
            sim.RejectCommand(this, "the rocket is empty: nothing loaded yet.");
            return;
        }

        StructureUpgrades.Launch(sim, pad);
    }
}
