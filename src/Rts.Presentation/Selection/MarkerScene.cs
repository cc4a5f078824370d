using System.Numerics;
using Platform.Core;
using Platform.Rendering;
using Rts.Presentation.Views;
using Rts.Simulation;
using SimCore;

namespace Rts.Presentation.Selection;

/// <summary>
/// The selection's markers as scene objects: rings, the placement ghosts, road and wall preview tiles, reach dashes and
/// rally dots. The marker lists of each frame are put into pooled objects; pools only grow and unused objects are hidden.
/// </summary>
public sealed class MarkerScene
{
    private readonly MarkerPainter painter = new();
    private readonly List<MeshRenderer> previewObjects = new();
    private readonly List<MeshRenderer> dashObjects = new();
    private readonly List<MeshRenderer> dotObjects = new();

    internal MarkerScene() => Ghosts = new PlacementGhosts(painter);

    /// <summary>The plain material of the ghost box, road preview tiles, reach dashes and rally dots.</summary>
    public Material? MarkerMaterial
    {
        get => painter.Material;
        set => painter.Material = value;
    }

    /// <summary>The rings under destinations, targets and the gather point.</summary>
    public MarkerRings Rings { get; } = new();

    /// <summary>The placement ghosts.</summary>
    public PlacementGhosts Ghosts { get; }

    /// <summary>The pooled road and wall preview tiles (shown ones first).</summary>
    public IReadOnlyList<MeshRenderer> PreviewObjects => previewObjects;

    /// <summary>The pooled dashes of the reach circles.</summary>
    public IReadOnlyList<MeshRenderer> DashObjects => dashObjects;

    /// <summary>The pooled dots of the rally path.</summary>
    public IReadOnlyList<MeshRenderer> DotObjects => dotObjects;

    /// <summary>Shows this frame's markers, preview and ghosts.</summary>
    internal void Sync(GameSimulation sim, SelectionMarkers markers, IReadOnlyList<SelectionPreviewTile> preview,
        StructurePlacement placement, EntityViewManager? views)
    {
        Rings.Sync(sim, markers);
        if (painter.Material == null)
            return;
        Ghosts.Sync(sim, placement, views);
        int used = 0;
        foreach (SelectionPreviewTile tile in preview)
        {
            MeshRenderer r = painter.Pooled(previewObjects, used++, "Road Preview", PrimitiveType.Cube, true);
            painter.Place(r, sim, tile.Tile.Center, 0.06f, new Vector3(0.86f, 0.04f, 0.86f), Quaternion.Identity, tile.Color);
        }

        MarkerPainter.HideFrom(previewObjects, used);
        used = 0;
        foreach (WorldPos dot in markers.RallyDots)
        {
            MeshRenderer r = painter.Pooled(dotObjects, used++, "Rally Path", PrimitiveType.Cylinder, false);
            painter.Place(r, sim, dot, 0.06f, new Vector3(0.14f, 0.015f, 0.14f), Quaternion.Identity, SelectionMarkers.RallyColor);
        }

        MarkerPainter.HideFrom(dotObjects, used);
        used = 0;
        foreach (SelectionDash dash in markers.RangeDashes)
        {
            MeshRenderer r = painter.Pooled(dashObjects, used++, "Range Dash", PrimitiveType.Cube, false);
            Quaternion turn = Quaternion.CreateFromAxisAngle(Vector3.UnitY, dash.HeadingDegrees * (MathF.PI / 180f));
            painter.Place(r, sim, dash.Point, 0.08f, new Vector3(0.06f, 0.02f, dash.LengthTiles), turn, dash.Color);
        }

        MarkerPainter.HideFrom(dashObjects, used);
    }

    /// <summary>Removes every marker object from the scene.</summary>
    internal void Destroy()
    {
        Rings.Destroy();
        foreach (MeshRenderer r in previewObjects.Concat(dashObjects).Concat(dotObjects))
            r.SceneObject.Destroy();
        Ghosts.Destroy();
        previewObjects.Clear();
        dashObjects.Clear();
        dotObjects.Clear();
    }
}
