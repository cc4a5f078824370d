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

    /// <summary>Drops the whole selection.</summary>
    public void ClearSelection()
    {
        Selected.Clear();
        SelectedStructure = 0;
    }
}
