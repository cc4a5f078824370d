using Rts.Simulation.Commands;
using Rts.Simulation.Data;

namespace Rts.Simulation.Economy;

/// <summary>Gives a saved design new parts in place, while no unit and no queued entry uses it.</summary>
public sealed class EditDesignCommand : SimCommand
{
    /// <summary>The library entry to change.</summary>
    public int DesignId;

    /// <summary>The hull id; may name a plated hull.</summary>
    public string? Hull;

    /// <summary>The drivetrain id.</summary>
    public string? Drivetrain;

    /// <summary>Weapon ids in fitting order; an id may name a loaded weapon.</summary>
    public string[]? Weapons;

    /// <summary>Tool ids joined by "+"; may be empty.</summary>
    public string? Tool;

    /// <inheritdoc />
    protected override void Apply(GameSimulation sim)
    {
        PlayerState player = sim.Players[PlayerId];
        DesignLibrary library = player.Designs;
        DesignEntry? entry = library.Get(DesignId);
        if (entry == null)
        {
            sim.RejectCommand(this, DesignCommands.NoLongerSaved);
            return;
        }

        if (DesignLibrary.InUse(sim, PlayerId, entry))
        {
            sim.RejectCommand(this, entry.Name + " has units built or queued: make a new version instead.");
            return;
        }

        if (!sim.TryGetDesign(Hull ?? string.Empty, Drivetrain ?? string.Empty, Weapons, Tool, out UnitTemplateDef? design,
                out string? error))
        {
            sim.RejectCommand(this, error ?? "that design can't be built.");
            return;
        }

        if (!player.IsDesignAvailable(design))
        {
            sim.RejectCommand(this, design.Name + DesignCommands.NotResearched);
            return;
        }

        DesignEntry? other = library.Find(design);
        if (other == entry)
            return;
        if (other != null)
        {
            sim.RejectCommand(this, DesignCommands.AlreadySaved(other));
            return;
        }

        bool wasToolUnit = entry.Design.IsToolUnit;
        library.Replace(entry, design);
        // A builder has no fighting range, so a range chosen for the old weapons would only mislead.
        if (design.IsToolUnit && !wasToolUnit)
            entry.RangeSetting = null;
    }
}
