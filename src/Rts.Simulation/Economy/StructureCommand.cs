using System.Globalization;
using Rts.Simulation.Entities;

namespace Rts.Simulation.Economy;

/// <summary>The base of every command that acts on one of the issuing player's structures.</summary>
public abstract class StructureCommand : Commands.SimCommand
{
    /// <summary>The entity id of the structure.</summary>
    public int StructureId;

    /// <summary>
    /// The issuing player's structure named by <see cref="StructureId"/>, or none after rejecting the command: when it
    /// is missing, not a structure or someone else's, or when it must be complete and is still a site.
    /// </summary>
    protected Structure? Resolve(GameSimulation sim, bool mustBeComplete = true)
    {
        if (!sim.Entities.TryGet(StructureId, out Entity? e) || e is not Structure s || s.Owner != PlayerId)
        {
            sim.RejectCommand(this, string.Format(CultureInfo.InvariantCulture,
                "entity {0} is not one of your structures.", StructureId));
            return null;
        }

        if (mustBeComplete && !s.IsComplete)
        {
            sim.RejectCommand(this, s.Def.Name + " is still under construction.");
            return null;
        }

        return s;
    }
}
