using System.Numerics;
using Platform.Core;
using Platform.Rendering;
using Rts.Simulation;
using SimCore;
using Color = Platform.Mathx.Color;

namespace Rts.Presentation;

public sealed partial class SelectionController
{
    private readonly List<MeshRenderer> previewObjects = new();
    private readonly List<MeshRenderer> dashObjects = new();
    private readonly List<MeshRenderer> dotObjects = new();
    private readonly MaterialPropertyBlock colorBlock = new();
    private MeshRenderer? ghostBox;
    private Material? ghostMaterial;
    private Transform? ghostModel;
    private Rts.Simulation.Data.StructureDef? ghostModelOf;
    private bool ghostModelTried;

    /// <summary>How much of the ground shows through the placement ghost's colour.</summary>
    public const float GhostAlpha = 0.65f;

    /// <summary>The plain material of the ghost box, road preview tiles, reach dashes and rally dots (scene setting).</summary>
    public Material? markerMaterial { get; set; }

    /// <summary>The pooled road and wall preview tiles (shown ones first).</summary>
    public IReadOnlyList<MeshRenderer> PreviewObjects => previewObjects;

    /// <summary>The pooled dashes of the reach circles.</summary>
    public IReadOnlyList<MeshRenderer> DashObjects => dashObjects;

    /// <summary>The pooled dots of the rally path.</summary>
    public IReadOnlyList<MeshRenderer> DotObjects => dotObjects;

    /// <summary>The flat box that marks the placement's footprint, none before the first placement.</summary>
    public MeshRenderer? GhostBox => ghostBox;

    /// <summary>The see-through model of the building being placed, when the kit has one; null otherwise.</summary>
    public Transform? GhostModel => ghostModel;

    /// <summary>The see-through material of the ghost box and model, made on the first placement.</summary>
    public Material? GhostMaterial => ghostMaterial;

    // The marker lists of this frame are put into pooled scene objects; pools only grow and unused objects are hidden.
    private void SyncScene(GameSimulation sim)
    {
        SyncRings(sim);
        if (markerMaterial == null)
            return;
        SyncGhost(sim);
        int used = 0;
        foreach (SelectionPreviewTile tile in roadPreview)
        {
            MeshRenderer r = Pooled(previewObjects, used++, "Road Preview", PrimitiveType.Cube, true);
            Place(r, sim, tile.Tile.Center, 0.06f, new Vector3(0.86f, 0.04f, 0.86f), Quaternion.Identity, tile.Color);
        }

        HideFrom(previewObjects, used);
        used = 0;
        foreach (WorldPos dot in rallyDots)
        {
            MeshRenderer r = Pooled(dotObjects, used++, "Rally Path", PrimitiveType.Cylinder, false);
            Place(r, sim, dot, 0.06f, new Vector3(0.14f, 0.015f, 0.14f), Quaternion.Identity, RallyColor);
        }

        HideFrom(dotObjects, used);
        used = 0;
        foreach (SelectionDash dash in rangeDashes)
        {
            MeshRenderer r = Pooled(dashObjects, used++, "Range Dash", PrimitiveType.Cube, false);
            Quaternion turn = Quaternion.CreateFromAxisAngle(Vector3.UnitY, dash.HeadingDegrees * (MathF.PI / 180f));
            Place(r, sim, dash.Point, 0.08f, new Vector3(0.06f, 0.02f, dash.LengthTiles), turn, dash.Color);
        }

        HideFrom(dashObjects, used);
    }

    private void SyncGhost(GameSimulation sim)
    {
        if (ghostModelOf != Placing || !ghostAt.HasValue)
            DropGhostModel();
        if (!ghostAt.HasValue || Placing == null)
        {
            if (ghostBox != null)
                Show(ghostBox, false);
            return;
        }

        // The ghost is see-through, so the ground and what stands on it show through the planned building.
        ghostMaterial ??= MakeGhostMaterial();
        if (ghostBox == null)
        {
            ghostBox = MakeMarker("Placement Ghost", PrimitiveType.Cube, false);
            ghostBox.SharedMaterial = ghostMaterial;
        }

        if (!ghostModelTried && entityViews != null)
        {
            ghostModelTried = true;
            ghostModelOf = Placing;
            ghostModel = entityViews.BuildGhost(Placing, ghostMaterial);
        }

        Color seeThrough = GhostColor with { A = GhostAlpha };
        if (ghostModel != null)
        {
            // With a model the box only marks the footprint on the ground.
            ghostMaterial.SetColor(Material.BaseColorId, seeThrough);
            ghostModel.Position = WorldSpace.ToScene(ghostAt.Value, sim.Map.HeightAt(ghostAt.Value));
            Place(ghostBox, sim, ghostAt.Value, 0.03f, new Vector3(Placing.Width * 0.95f, 0.06f, Placing.Depth * 0.95f),
                Quaternion.Identity, seeThrough);
            return;
        }

        // Without a model of the building the box stands in for it, raised to a low block.
        Place(ghostBox, sim, ghostAt.Value, 0.2f, new Vector3(Placing.Width * 0.95f, 0.4f, Placing.Depth * 0.95f),
            Quaternion.Identity, seeThrough);
    }

    // A blended, not additive, material: an added glow turns the fit and blocked colours pale on bright ground, while
    // a see-through tint keeps green meaning "fits" and yellow "blocked" on every planet.
    private static Material MakeGhostMaterial() => new(ShaderLibrary.Transparent) { Name = "Placement Ghost" };

    private void DropGhostModel()
    {
        ghostModel?.SceneObject.Destroy();
        ghostModel = null;
        ghostModelOf = null;
        ghostModelTried = false;
    }

    private MeshRenderer Pooled(List<MeshRenderer> pool, int index, string name, PrimitiveType shape, bool shadows)
    {
        while (pool.Count <= index)
            pool.Add(MakeMarker(name, shape, shadows));
        return pool[index];
    }

    private MeshRenderer MakeMarker(string name, PrimitiveType shape, bool shadows)
    {
        SceneObject obj = Primitives.Create(shape, null, withCollider: false);
        obj.Name = name;
        var renderer = obj.GetComponent<MeshRenderer>()!;
        renderer.SharedMaterial = markerMaterial;
        renderer.CastShadows = shadows;
        return renderer;
    }

    private void Place(MeshRenderer r, GameSimulation sim, WorldPos at, float raise, Vector3 scale, Quaternion turn, Color color)
    {
        Show(r, true);
        Transform t = r.Transform;
        t.Position = WorldSpace.ToScene(at, sim.Map.HeightAt(at)) + new Vector3(0f, raise, 0f);
        t.Rotation = turn;
        t.LocalScale = scale;
        colorBlock.Clear();
        colorBlock.SetColor(Material.BaseColorId, color);
        r.SetPropertyBlock(colorBlock);
    }

    private static void HideFrom(List<MeshRenderer> pool, int used)
    {
        for (int i = used; i < pool.Count; i++)
            Show(pool[i], false);
    }

    private static void Show(MeshRenderer r, bool shown)
    {
        if (r.SceneObject.ActiveSelf != shown)
            r.SceneObject.SetActive(shown);
    }

    private void DestroyMarkers()
    {
        DestroyRings();
        foreach (MeshRenderer r in previewObjects.Concat(dashObjects).Concat(dotObjects))
            r.SceneObject.Destroy();
        ghostBox?.SceneObject.Destroy();
        DropGhostModel();
        ghostMaterial?.Destroy();
        ghostMaterial = null;
        previewObjects.Clear();
        dashObjects.Clear();
        dotObjects.Clear();
        ghostBox = null;
    }
}
