/*
 * Draws the selection's ground rings from the lists in SelectionMarkers, which have to be worked
 * out for the frame before Sync reads them. Sync handles destinations, targets and the rally point
 * in turn. Each part makes its material and root object on first need, creates rings it lacks
 * under that root, then moves them and switches them on or off. MarkerScene runs Sync ahead of its
 * check for the plain marker material, so rings do not depend on that material.
 */
using System.Numerics;
using MobileKit.Rendering;
using Platform.Core;
using Platform.Rendering;
using Rts.Simulation;
using SimCore;

namespace Rts.Presentation.Selection;

/// <summary>
/// The rings on the ground under the selection's destinations, its targets and the selected factory's gather point;
/// a missing ring shader leaves them out. Pools only grow; rings not needed this frame are hidden.
/// </summary>
public sealed class MarkerRings
{
    private readonly List<SceneObject> destinationMarkers = new();
    private readonly List<SceneObject> targetMarkers = new();
    private SceneObject? destinationRoot;
    private SceneObject? targetRoot;
    private SceneObject? rallyRoot;
    private SceneObject? rallyRing;
    private Material? destinationMaterial;
    private Material? targetMaterial;
    private Material? rallyMaterial;
    /// <summary>
    /// Local X scale of the first target ring, created at a size of one tile by one; multiplying it
    /// by a size in tiles gives the scale to set.
    /// </summary>
    private float targetUnitScale = 1f;

    /// <summary>Makes the rings and their materials (the game's ring shader unless a scene hands over another).</summary>
    public SelectionRing Maker { get; set; } = new();

    /// <summary>The pooled destination rings (shown ones first).</summary>
    public IReadOnlyList<SceneObject> DestinationRings => destinationMarkers;

    /// <summary>The pooled target rings (shown ones first).</summary>
    public IReadOnlyList<SceneObject> TargetRings => targetMarkers;

    /// <summary>The rally ring, none before a factory with a gather point was selected.</summary>
    public SceneObject? RallyRing => rallyRing;

    /// <summary>Puts this frame's rings where the markers say.</summary>
    internal void Sync(GameSimulation sim, SelectionMarkers markers)
    {
        SyncDestinations(sim, markers.Destinations);
        SyncTargets(sim, markers);
        SyncRally(sim, markers.RallyPoint);
    }

    private void SyncDestinations(GameSimulation sim, IReadOnlyList<WorldPos> destinations)
    {
        // Nothing is made until a first destination exists. While the material is still null, each
        // later frame with destinations tries again.
        if (destinations.Count > 0 && destinationMaterial == null)
        {
            destinationMaterial = Maker.CreateMaterial(SelectionMarkers.DestinationColor, SelectionMarkers.DestinationOpacity);
            destinationRoot ??= new SceneObject("Destination Markers");
        }

        // An empty list does not return here once the material and root exist, because the loop
        // below must still hide the rings of the last frame.
        if (destinationMaterial == null || destinationRoot == null)
            return;
        var size = new Vector2(SelectionMarkers.DestinationSizeTiles, SelectionMarkers.DestinationSizeTiles);
        // Stops early when Maker gives no ring, which can leave the pool shorter than the list.
        while (destinationMarkers.Count < destinations.Count &&
               Maker.Create("Destination", destinationRoot.Transform, size, destinationMaterial, 0.04f) is SceneObject ring)
        {
            destinationMarkers.Add(ring);
        }

        // Runs over the pool, not the list, so a short pool is never overrun. With five rings and
        // three destinations, rings 0 to 2 are placed and 3 and 4 hidden.
        for (int i = 0; i < destinationMarkers.Count; i++)
        {
            bool shown = i < destinations.Count;
            SetShown(destinationMarkers[i], shown);
            if (shown)
                destinationMarkers[i].Transform.LocalPosition = OnGround(sim, destinations[i], 0.04f);
        }
    }

    private void SyncTargets(GameSimulation sim, SelectionMarkers markers)
    {
        IReadOnlyList<Rts.Simulation.Entities.Entity> targets = markers.Targets;
        if (targets.Count > 0 && targetMaterial == null)
        {
            targetMaterial = Maker.CreateMaterial(SelectionMarkers.TargetColor, SelectionMarkers.TargetOpacity);
            targetRoot ??= new SceneObject("Target Markers");
        }

        if (targetMaterial == null || targetRoot == null)
            return;
        while (targetMarkers.Count < targets.Count &&
               Maker.Create("Target", targetRoot.Transform, Vector2.One, targetMaterial, 0.05f) is SceneObject ring)
        {
            // Read before the loop below rescales the ring; afterwards the value would include a
            // target's size.
            if (targetMarkers.Count == 0)
                targetUnitScale = ring.Transform.LocalScale.X;
            targetMarkers.Add(ring);
        }

        for (int i = 0; i < targetMarkers.Count; i++)
        {
            bool shown = i < targets.Count;
            SetShown(targetMarkers[i], shown);
            if (!shown)
                continue;
            // TargetScales runs parallel to Targets. A 3 by 2 structure has 3.5 there, so its ring
            // gets 3.5 times the unit scale in X and Z.
            float s = markers.TargetScales[i] * targetUnitScale;
            targetMarkers[i].Transform.LocalPosition = OnGround(sim, targets[i].Position, 0.05f);
            targetMarkers[i].Transform.LocalScale = new Vector3(s, 1f, s);
        }
    }

    private void SyncRally(GameSimulation sim, WorldPos? rallyPoint)
    {
        if (!rallyPoint.HasValue)
        {
            if (rallyRing != null)
                SetShown(rallyRing, false);
            return;
        }

        if (rallyMaterial == null)
        {
            rallyMaterial = Maker.CreateMaterial(SelectionMarkers.RallyColor, SelectionMarkers.RallyOpacity);
            rallyRoot ??= new SceneObject("Rally Marker");
        }

        // The root is set in the same block as the material, so a material here means the root
        // exists too.
        if (rallyRing == null && rallyMaterial != null)
        {
            rallyRing = Maker.Create("Rally Point", rallyRoot!.Transform,
                new Vector2(SelectionMarkers.RallySizeTiles, SelectionMarkers.RallySizeTiles), rallyMaterial, 0.05f);
        }

        if (rallyRing != null)
        {
            SetShown(rallyRing, true);
            rallyRing.Transform.LocalPosition = OnGround(sim, rallyPoint.Value, 0.05f);
        }
    }

    /// <summary>
    /// The result is a scene position but callers assign it as a local one, so the ring roots must
    /// stay unmoved at the origin.
    /// </summary>
    private static Vector3 OnGround(GameSimulation sim, WorldPos p, float raise) =>
        WorldSpace.ToScene(p, sim.Map.HeightAt(p)) + new Vector3(0f, raise, 0f);

    private static void SetShown(SceneObject obj, bool shown)
    {
        if (obj.ActiveSelf != shown)
            obj.SetActive(shown);
    }

    /// <summary>Removes the rings and their materials.</summary>
    internal void Destroy()
    {
        // Rings are not destroyed singly, as they were created under these roots; the materials
        // need their own calls.
        destinationRoot?.Destroy();
        targetRoot?.Destroy();
        rallyRoot?.Destroy();
        destinationMaterial?.Destroy();
        targetMaterial?.Destroy();
        rallyMaterial?.Destroy();
        destinationMarkers.Clear();
        targetMarkers.Clear();
        rallyRing = null;
    }
}
