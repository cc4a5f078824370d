using Rts.Simulation.Entities;

namespace Rts.Simulation.Economy;

/// <summary>Marks one of the player's structures for taking apart, or unmarks it and discards the progress.</summary>
public sealed class SetDeconstructCommand : StructureCommand
{
    /// <summary>True marks, false unmarks.</summary>
    public bool On;

    /// <inheritdoc />
    protected override void Apply(GameSimulation sim)
    {
        Structure? s = Resolve(sim, mustBeComplete: false);
        if (s == null)
            return;
        if (On && !Construction.CanDeconstruct(s))
        {
            sim.RejectCommand(this, "the " + s.Def.Name + " can't be taken apart.");
            return;
        }

        // Asking for the state it is already in keeps the marking tick.
        if (On == s.Building.MarkedForDeconstruction)
            return;
        s.Building.DeconstructMarkedTick = On ? sim.CurrentTick : -1;
        s.Building.DeconstructWork = 0;
    }
}
