using System.Numerics;
using Platform.Core;
using Platform.Rendering;
using Rts.Simulation;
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

    private readonly LaterViews waiting = new();
    private readonly List<Entity> dueViews = new();
    private Predicate<Entity>? needsViewNow;

    /// <summary>Number of entities whose views are still to be built on a later frame.</summary>
    public int LaterViewCount => waiting.Count;

    /// <summary>
    /// From now until <see cref="EndFirstFrameViews"/>, a spawned entity the main camera cannot show on this frame (nor
    /// another player's building in sight) gets its view on a later frame: on the first on which it is needed, or in
    /// spawn order at <see cref="LaterViewsPerFrame"/> a frame, and at once whenever an event, a query or the selection
    /// needs it. So a match's first frame builds only what it draws. Nothing is held back without a main camera.
    /// </summary>
    public void BeginFirstFrameViews() => waiting.StartHolding(TakeMainCamera(), Time.FrameCount);

    /// <summary>Every entity spawned from now on gets its view at once again.</summary>
    public void EndFirstFrameViews() => waiting.StopHolding();

    // Whether a spawned entity's view waits for a later frame.
    private bool HoldsBack(Entity entity) => waiting.Holding && HasLiveCamera && !NeedsViewNow(entity);

    // On screen, or another's building in sight: once seen, that view stays shown, so it must be there to see it.
    private bool NeedsViewNow(Entity entity)
    {
        GameSimulation s = Simulation!;
        if (entity is Structure && entity.Owner != LocalPlayer && s.Visibility.CanSee(LocalPlayer, entity))
            return true;
        return IsOnScreen(WorldSpace.ToScene(entity.Position, s.Map.HeightAt(entity.Position)), FirstFrameMargin);
    }

    // The view of an entity, built now if it was still waiting; false without one.
    private bool TryGetView(int id, out EntityView view)
    {
        BuildNowIfLater(id);
        return TryGetBuiltView(id, out view);
    }

    // Builds the view of an entity still waiting for it; false when it was not waiting.
    private bool BuildNowIfLater(int id)
    {
        if (!waiting.TryTake(id, out Entity entity))
            return false;
        AddView(entity);
        return true;
    }

    // On each frame after the one they were held back on: the next waiting views in spawn order up to the frame's
    // share, and any other that is now needed.
    private void BuildLaterViews()
    {
        waiting.TakeDue(Time.FrameCount, LaterViewsPerFrame, needsViewNow ??= NeedsViewNow, dueViews);
        foreach (Entity entity in dueViews)
            AddView(entity);
        dueViews.Clear();
    }
}
