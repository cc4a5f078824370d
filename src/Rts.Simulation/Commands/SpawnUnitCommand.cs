using SimCore;

namespace Rts.Simulation.Commands;

/// <summary>Places a unit of a template or design for the issuing player; only saved missions name it.</summary>
public sealed class SpawnUnitCommand : SimCommand
{
    /// <summary>Id of a unit template or design.</summary>
    public string? TemplateId;

    /// <summary>Where the unit is placed.</summary>
    public WorldPos Position;

    /// <summary>Its heading, degrees.</summary>
    public int Facing;

    /// <inheritdoc />
    protected override void Apply(GameSimulation sim)
    {
        if (TemplateId == null || !sim.Data.Templates.TryGet(TemplateId, out var template))
        {
            sim.RejectCommand(this, "unknown template " + RejectionText.Quoted(TemplateId) + ".");
            return;
        }

        if (!sim.TrySpawnUnit(template, PlayerId, Position, Facing, out _, out string? error))
            sim.RejectCommand(this, error);
    }
}
