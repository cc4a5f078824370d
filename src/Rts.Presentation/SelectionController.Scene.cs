/*
 * Turns the frame's preview tiles, rally dots and range dashes into scene objects, and also drives
 * the rings and the ghost. SyncScene walks each list, takes an object by index through Pooled,
 * sets it up with Place and hides the unused tail with HideFrom. The three pools share one
 * material and one property block, which carries the colour of each marker. DestroyMarkers
 * releases the pooled objects together with the rings and the ghost.
 */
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

    /// <summary>The plain material of the ghost box, road preview tiles, reach dashes and rally dots (scene setting).</summary>
    public Material? MarkerMaterial { get; set; }

    /// <summary>The pooled road and wall preview tiles (shown ones first).</summary>
    public IReadOnlyList<MeshRenderer> PreviewObjects => previewObjects;

    /// <summary>The pooled dashes of the reach circles.</summary>
    public IReadOnlyList<MeshRenderer> DashObjects => dashObjects;

    /// <summary>The pooled dots of the rally path.</summary>
    public IReadOnlyList<MeshRenderer> DotObjects => dotObjects;

    /// <summary>The flat box that marks the placement's footprint, none before the first placement.</summary>
    public MeshRenderer? GhostBox => ghostBox;

    // The marker lists of this frame are put into pooled scene objects; pools only grow and unused objects are hidden.
    private void SyncScene(GameSimulation sim)
    {
        // Comes before the material check because rings use their own materials and must be synced
        // even when MarkerMaterial is null.
        SyncRings(sim);
        if (MarkerMaterial == null)
            return;
        SyncGhost(sim);
        // Counts the objects taken from the current pool; it restarts at zero for each list, and
        // its final value is where hiding begins.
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
            // The dash's length lies along Z, so heading 0 points along Z and 90 degrees, about
            // 1.571 radians, turns it to X.
            Quaternion turn = Quaternion.CreateFromAxisAngle(Vector3.UnitY, dash.HeadingDegrees * (MathF.PI / 180f));
            Place(r, sim, dash.Point, 0.08f, new Vector3(0.06f, 0.02f, dash.LengthTiles), turn, dash.Color);
        }

        HideFrom(dashObjects, used);
    }

    /// <summary>
    /// Name, shape and shadows matter only when an object is made; an existing one is returned as
    /// it is, so each pool must keep to one kind of marker.
    /// </summary>
    private MeshRenderer Pooled(List<MeshRenderer> pool, int index, string name, PrimitiveType shape, bool shadows)
    {
        while (pool.Count <= index)
            pool.Add(MakeMarker(name, shape, shadows));
        return pool[index];
    }

    private MeshRenderer MakeMarker(string name, PrimitiveType shape, bool shadows)
    {
        // Made without a collider, so the marker adds none to the scene.
        SceneObject obj = Primitives.Create(shape, null, withCollider: false);
        obj.Name = name;
        var renderer = obj.GetComponent<MeshRenderer>()!;
        renderer.SharedMaterial = MarkerMaterial;
        renderer.CastShadows = shadows;
        return renderer;
    }

    /// <summary>
    /// Sets everything that can differ between frames, since a pooled object still carries the
    /// state of whatever marker used it last. The raise is added to the terrain height at the
    /// point.
    /// </summary>
    private void Place(MeshRenderer r, GameSimulation sim, WorldPos at, float raise, Vector3 scale, Quaternion turn, Color color)
    {
        Show(r, true);
        Transform t = r.Transform;
        t.Position = WorldSpace.ToScene(at, sim.Map.HeightAt(at)) + new Vector3(0f, raise, 0f);
        t.Rotation = turn;
        t.LocalScale = scale;
        // One block is reused for all markers, so it is cleared before the new colour goes in; the
        // colour stays off the shared material, which would tint every marker.
        colorBlock.Clear();
        colorBlock.SetColor(Material.BaseColorId, color);
        r.SetPropertyBlock(colorBlock);
    }

    /// <summary>
    /// With two used out of five, objects 2, 3 and 4 are hidden; when all are used the loop does
    /// nothing.
    /// </summary>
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
        // The pools are read here, so they may be cleared only after this loop.
        foreach (MeshRenderer r in previewObjects.Concat(dashObjects).Concat(dotObjects))
            r.SceneObject.Destroy();
        ghostBox?.SceneObject.Destroy();
        DestroyGhostModels();
        previewObjects.Clear();
        dashObjects.Clear();
        dotObjects.Clear();
        ghostBox = null;
    }
}
