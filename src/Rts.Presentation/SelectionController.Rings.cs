/*
 * Keeps pooled ground rings in step with the current destinations, targets and rally point.
 * SyncRings is the entry point: for each kind it creates the material and root on first need,
 * grows the pool, then moves, shows or hides the rings. Material, root and rings persist between
 * calls, so a later sync mostly just repositions them. DestroyRings tears down the roots and
 * materials and forgets the pooled rings.
 */
using System.Numerics;
using MobileKit.Rendering;
using Platform.Core;
using Platform.Rendering;
using Rts.Simulation;
using Rts.Simulation.Entities;
using SimCore;

namespace Rts.Presentation;

public sealed partial class SelectionController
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
    /// X scale of the first target ring as created for a size of one by one; SyncRings multiplies
    /// each target's own scale by it.
    /// </summary>
    private float targetUnitScale = 1f;

    /// <summary>Makes the ground rings under destinations, targets and the gather point (scene setting; the game's ring shader when not set).</summary>
    public SelectionRing Rings { get; set; } = new();

    /// <summary>The pooled destination rings (shown ones first).</summary>
    public IReadOnlyList<SceneObject> DestinationRings => destinationMarkers;

    /// <summary>The pooled target rings (shown ones first).</summary>
    public IReadOnlyList<SceneObject> TargetRings => targetMarkers;

    /// <summary>The rally ring, none before a factory with a gather point was selected.</summary>
    public SceneObject? RallyRing => rallyRing;

    // Rings lie on the ground under the destinations, the targets and the gather point; a missing ring shader leaves them out.
    private void SyncRings(GameSimulation sim)
    {
        // The material is made only once there is something to mark. If CreateMaterial gives null,
        // the block below is skipped and creation is tried again on the next sync that has
        // destinations.
        if (destinations.Count > 0 && destinationMaterial == null)
        {
            destinationMaterial = Rings.CreateMaterial(DestinationColor, DestinationOpacity);
            destinationRoot ??= new SceneObject("Destination Markers");
        }

        if (destinationMaterial != null && destinationRoot != null)
        {
            // The pattern test ends the loop when Create yields no ring, which would otherwise
            // spin forever because the count would not rise.
            while (destinationMarkers.Count < destinations.Count &&
                   Rings.Create("Destination", destinationRoot.Transform,
                       new Vector2(DestinationSizeTiles, DestinationSizeTiles), destinationMaterial, 0.04f) is SceneObject ring)
            {
                destinationMarkers.Add(ring);
            }

            // Walks the whole pool, not just the destinations, so leftovers get hidden: with five
            // pooled rings and three destinations, rings 0 to 2 are placed and 3 and 4 are hidden.
            for (int i = 0; i < destinationMarkers.Count; i++)
            {
                bool shown = i < destinations.Count;
                SetShown(destinationMarkers[i], shown);
                if (shown)
                    destinationMarkers[i].Transform.LocalPosition = OnGround(sim, destinations[i], 0.04f);
            }
        }

        if (targets.Count > 0 && targetMaterial == null)
        {
            targetMaterial = Rings.CreateMaterial(TargetColor, TargetOpacity);
            targetRoot ??= new SceneObject("Target Markers");
        }

        if (targetMaterial != null && targetRoot != null)
        {
            while (targetMarkers.Count < targets.Count &&
                   Rings.Create("Target", targetRoot.Transform, Vector2.One, targetMaterial, 0.05f) is SceneObject ring)
            {
                // Measured once, before the first ring is pooled, because the loop below
                // overwrites LocalScale and the created size could not be read back afterwards.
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
                // targetScales runs parallel to targets, so it needs an entry for each index shown
                // here. With a created scale of 0.5 and a target scale of 3, the ring gets 1.5 on
                // X and Z while Y stays 1.
                float s = targetScales[i] * targetUnitScale;
                targetMarkers[i].Transform.LocalPosition = OnGround(sim, targets[i].Position, 0.05f);
                targetMarkers[i].Transform.LocalScale = new Vector3(s, 1f, s);
            }
        }

        if (RallyPoint.HasValue)
        {
            if (rallyMaterial == null)
            {
                rallyMaterial = Rings.CreateMaterial(RallyColor, RallyOpacity);
                rallyRoot ??= new SceneObject("Rally Marker");
            }

            if (rallyRing == null && rallyMaterial != null)
            {
                // The root is set in the same block as the material, so a non-null material
                // implies a non-null rallyRoot.
                rallyRing = Rings.Create("Rally Point", rallyRoot!.Transform,
                    new Vector2(RallySizeTiles, RallySizeTiles), rallyMaterial, 0.05f);
            }

            if (rallyRing != null)
            {
                SetShown(rallyRing, true);
                rallyRing.Transform.LocalPosition = OnGround(sim, RallyPoint.Value, 0.05f);
            }
        }
        else if (rallyRing != null)
        {
            SetShown(rallyRing, false);
        }
    }

    private static Vector3 OnGround(GameSimulation sim, WorldPos p, float raise) =>
        WorldSpace.ToScene(p, sim.Map.HeightAt(p)) + new Vector3(0f, raise, 0f);

    /// <summary>
    /// Compares first, so SetActive is called only on a change although the sync asks for every
    /// pooled ring.
    /// </summary>
    private static void SetShown(SceneObject obj, bool shown)
    {
        if (obj.ActiveSelf != shown)
            obj.SetActive(shown);
    }

    /// <summary>
    /// Rings are not destroyed one by one, only the roots they were created under; the lists and
    /// rallyRing are then emptied so no reference to them remains here.
    /// </summary>
    private void DestroyRings()
    {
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
