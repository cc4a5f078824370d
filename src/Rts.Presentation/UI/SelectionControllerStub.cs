using Rts.Simulation.Data;

namespace Rts.Presentation.UI;

/// <summary>The selection state the HUD reads: selected units in selection order, one selected structure, the placement.</summary>
public class SelectionController
{
    /// <summary>Selected unit ids in selection order.</summary>
    public List<int> Selected { get; } = new();

    /// <summary>Id of the selected structure, 0 when none.</summary>
    public int SelectedStructure { get; set; }

    /// <summary>The structure definition being placed, or none.</summary>
    public StructureDef? Placing { get; set; }

    /// <summary>Whether a placement spot has been chosen for <see cref="Placing"/>.</summary>
    public bool HasPlacementSpot { get; set; }

    /// <summary>Whether a guard target is being picked.</summary>
    public bool PickingGuard { get; set; }

    /// <summary>The hint of a road or wall line being drawn, or none.</summary>
    public string? LineHint { get; set; }

    /// <summary>The road type being laid, or none.</summary>
    public RoadDef? Road { get; set; }

    /// <summary>The wall type being laid as a line, or none.</summary>
    public StructureDef? WallLine { get; set; }

    /// <summary>The hint shown while a road or wall line is laid.</summary>
    public string RoadHint => LineHint ?? string.Empty;

    /// <summary>Starts placing a structure.</summary>
    public virtual void BeginPlacement(StructureDef def) => Placing = def;

    /// <summary>Starts laying a road.</summary>
    public virtual void BeginRoad(RoadDef road) => Road = road;

    /// <summary>Starts laying a wall line.</summary>
    public virtual void BeginWallLine(StructureDef wall) => WallLine = wall;

    /// <summary>Starts picking what to guard.</summary>
    public virtual void BeginGuardPick() => PickingGuard = true;

    /// <summary>Builds at the chosen spot.</summary>
    public virtual void ConfirmPlacement()
    {
    }

    /// <summary>Ends a placement, a line or a guard pick.</summary>
    public virtual void CancelPlacement()
    {
        Placing = null;
        HasPlacementSpot = false;
        Road = null;
        WallLine = null;
        PickingGuard = false;
    }

    /// <summary>Drops the whole selection.</summary>
    public void ClearSelection()
    {
        Selected.Clear();
        SelectedStructure = 0;
    }
}
