using System.Diagnostics.CodeAnalysis;
using System.Globalization;
using Rts.Simulation.Commands;
using Rts.Simulation.Data;
using Rts.Simulation.Entities;

namespace Rts.Simulation.Economy;

/// <summary>
/// Queues units of one design at a factory: a saved design, a design assembled from parts, or a template. Nothing is
/// paid here; the factory pays for each entry when it starts on it.
/// </summary>
public sealed class ProduceCommand : StructureCommand
{
    /// <summary>An entry id of the player's design library; 0 when not used.</summary>
    public int DesignId;

    /// <summary>A unit template id, used when no design id is given and it is not empty.</summary>
    public string? TemplateId;

    /// <summary>The hull of a design assembled from parts.</summary>
    public string? Hull;

    /// <summary>The drivetrain of a design assembled from parts.</summary>
    public string? Drivetrain;

    /// <summary>The weapons of a design assembled from parts.</summary>
    public List<string>? Weapons;

    /// <summary>The tools of a design assembled from parts, joined by "+".</summary>
    public string? Tool;

    /// <summary>How many units to queue; less than 1 queues one.</summary>
    public int Count = 1;

    /// <summary>The design to build, or the reason there is none.</summary>
    public bool TryGetDesign(GameSimulation sim, [NotNullWhen(true)] out UnitTemplateDef? design, [NotNullWhen(false)] out string? error)
    {
        design = null;
        error = null;
        if (DesignId != 0)
        {
            DesignEntry? entry = Construction.IsPlayer(sim, PlayerId) ? sim.Players[PlayerId].Designs.Get(DesignId) : null;
            if (entry == null)
            {
                error = "that design is no longer in your designs.";
                return false;
            }

            design = entry.Design;
            return true;
        }

        if (string.IsNullOrEmpty(TemplateId))
        {
            if (sim.TryGetDesign(Hull ?? string.Empty, Drivetrain ?? string.Empty, Weapons, Tool, out design, out string? reason))
                return true;
            error = reason ?? "that design can't be built.";
            return false;
        }

        if (sim.Data.Templates.TryGet(TemplateId, out design))
            return true;
        error = "unknown template " + RejectionText.Quoted(TemplateId) + ".";
        return false;
    }

    /// <inheritdoc />
    protected override void Apply(GameSimulation sim)
    {
        Structure? factory = Resolve(sim);
        if (factory == null)
            return;
        if (factory.Production is not { } queue)
        {
            sim.RejectCommand(this, factory.Def.Name + " can't produce units.");
            return;
        }

        if (!TryGetDesign(sim, out UnitTemplateDef? design, out string? error))
        {
            sim.RejectCommand(this, error);
            return;
        }

        if (!sim.Players[PlayerId].IsDesignAvailable(design))
        {
            sim.RejectCommand(this, design.Name + " uses components that haven't been researched.");
            return;
        }

        int wanted = Math.Max(1, Count);
        int added = 0;
        while (added < wanted && queue.Items.Count < EconomyRules.MaxProductionQueue)
        {
            queue.Items.Add(new ProductionItem(design));
            added++;
        }

        if (added == 0)
        {
            sim.RejectCommand(this, string.Format(CultureInfo.InvariantCulture, "the queue is full ({0}).",
                EconomyRules.MaxProductionQueue));
        }
    }
}
