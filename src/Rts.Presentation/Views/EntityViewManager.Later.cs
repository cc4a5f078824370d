using System.Numerics;
using Platform.Core;
using Platform.Rendering;
using Rts.Simulation.Entities;

namespace Rts.Presentation.Views;

public sealed partial class EntityViewManager
{
    /// <summary>Views of the match's first entities built on each frame after the first, beside those the camera shows.</summary>
    public const int LaterViewsPerFrame = 32;

    /// <summary>
    /// How far beyond the screen's edges, in screen widths and heights, an entity's position may lie and still have its
    /// view on the first frame: enough for the tallest trees and the widest buildings to reach in.
    /// </summary>
    public const float FirstFrameMargin = 0.3f;

    // The entities whose views wait for a later frame, in the order they spawned, and the same by id.
    // (Kept as entities: one that has died is no longer in the registry when its end comes to be shown.)
    private readonly List<Entity> laterOrder = new();
    private readonly Dictionary<int, Entity> later = new();
    private bool holdingOffScreen;
    private int heldOnFrame = -1;

    /// <summary>Number of entities whose views are still to be built on a later frame.</summary>
    public int LaterViewCount => later.Count;

    /// <summary>
    /// From now until <see cref="EndFirstFrameViews"/>, a spawned entity the main camera cannot show on this frame (nor
    /// another player's building in sight) gets its view on a later frame: on the first on which it is needed, or in
    /// spawn order at <see cref="LaterViewsPerFrame"/> a frame, and at once whenever an event, a query or the selection
    /// needs it. So a match's first frame builds only what it draws. Nothing is held back without a main camera.
    /// </summary>
    public void BeginFirstFrameViews()
    {
        viewCamera = Camera.Main;
        holdingOffScreen = viewCamera != null;
        heldOnFrame = Time.FrameCount;
    }

    /// <summary>Every entity spawned from now on gets its view at once again.</summary>
    public void EndFirstFrameViews() => holdingOffScreen = false;

    // Whether a spawned entity's view waits for a later frame.
    private bool HoldsBack(Entity entity)
    {
        if (!holdingOffScreen || viewCamera == null || viewCamera.IsDestroyed)
            return false;
        return !NeedsViewNow(entity);
    }

    // On screen, or another's building in sight: once seen, that view stays shown, so it must be there to see it.
    private bool NeedsViewNow(Entity entity)
    {
        if (entity is Structure && entity.Owner != localPlayer && sim!.Visibility.CanSee(localPlayer, entity))
            return true;
        return IsOnScreen(ScenePositionOf(entity), FirstFrameMargin);
    }

    private Vector3 ScenePositionOf(Entity entity)
    {
        int height = sim!.Map.HeightAt(entity.Position);
        return WorldSpace.ToScene(entity.Position, height);
    }

    private void HoldBack(Entity entity)
    {
        if (later.TryAdd(entity.Id, entity))
            laterOrder.Add(entity);
    }

    // The view of an entity, built now if it was still waiting; false without one.
    private bool TryGetView(int id, out EntityView view)
    {
        BuildNowIfLater(id);
        return views.TryGetValue(id, out view!);
    }

    // Builds the view of an entity still waiting for it; false when it was not waiting.
    private bool BuildNowIfLater(int id)
    {
        if (!later.Remove(id, out Entity? entity))
            return false;
        AddView(entity);
        return true;
    }

    // A view built late is shown or hidden at once, as the frames it missed would have left it.
    private void AddView(Entity entity)
    {
        EntityView view = CreateView(entity);
        if (!view.IsShown(this, entity))
            view.Root.SceneObject.SetActive(false);
        views[entity.Id] = view;
        if (selected.Contains(entity.Id))
            view.Bars.ShowSelection(this, view.Root, entity, true);
    }

    // On each frame after the one they were held back on: the next waiting views in spawn order up to the frame's
    // share, and any other that is now needed.
    private void BuildLaterViews()
    {
        if (later.Count == 0 || Time.FrameCount == heldOnFrame)
        {
            if (later.Count == 0)
                laterOrder.Clear();
            return;
        }

        int budget = LaterViewsPerFrame;
        for (int i = 0; i < laterOrder.Count; i++)
        {
            Entity entity = laterOrder[i];
            if (!IsWaiting(entity) || (budget <= 0 && !NeedsViewNow(entity)))
                continue;
            budget--;
            later.Remove(entity.Id);
            AddView(entity);
        }

        int kept = 0;
        for (int i = 0; i < laterOrder.Count; i++)
        {
            if (IsWaiting(laterOrder[i]))
                laterOrder[kept++] = laterOrder[i];
        }

        laterOrder.RemoveRange(kept, laterOrder.Count - kept);
    }

    // Whether this entity (not one spawned since under its id) still waits for its view.
    private bool IsWaiting(Entity entity) => later.TryGetValue(entity.Id, out Entity? waiting) && waiting == entity;
}
