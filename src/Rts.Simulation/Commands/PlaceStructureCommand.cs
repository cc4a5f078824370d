using SimCore;

namespace Rts.Simulation.Commands;

/// <summary>Places a structure for the issuing player, finished or as a site; only saved missions name it.</summary>
public sealed class PlaceStructureCommand : SimCommand
{
    /// <summary>Id of a structure definition.</summary>
    public string? StructureId;

    /// <summary>The footprint's origin tile.</summary>
    public TileCoord Origin;

    /// <summary>Place it finished rather than as a construction site.</summary>
    public bool Complete = true;

    /// <inheritdoc />
    protected override void Apply(GameSimulation sim)
    {
        if (StructureId == null || !sim.Data.Structures.TryGet(StructureId, out var def))
        {
            sim.RejectCommand(this, "unknown structure " + RejectionText.Quoted(StructureId) + ".");
            return;
        }

        if (!sim.TryPlaceStructure(def, PlayerId, Origin, Complete, out _, out string? error))
            sim.RejectCommand(this, error);
    }
}
