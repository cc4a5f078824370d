/*
 * Turns each frame's touches into taps, selection boxes and placement gestures by following one
 * finger from press to lift. Handle is the per-frame entry: it records touch starts, drops a
 * finger that is no longer listed, and yields the frame to the line tool while that is lining.
 * Otherwise a second finger cancels the gesture in progress, and then each touch goes to Track,
 * Follow or End. The tracked id and its two flags carry the gesture between frames.
 */
using System.Numerics;
using Platform.Core;
using Platform.Input;

namespace Rts.Presentation.Selection;

/// <summary>
/// The selection's fingers: one finger at a time is followed; a quick tap selects or orders, a finger held still
/// draws a selection box, and a finger that begins on the ghost drags it or links towers. Two or more fingers belong
/// to the camera.
/// </summary>
internal sealed class TouchGestures
{
    private readonly SelectionController owner;
    private readonly TouchStarts starts;
    private int trackedTouchId = -1;
    /// <summary>
    /// Stays set until another finger is tracked, so lifting the second finger does not let the
    /// first one tap or start a box.
    /// </summary>
    private bool trackedTouchCancelled;
    private bool touchBoxing;

    public TouchGestures(SelectionController owner, TouchStarts starts)
    {
        this.owner = owner;
        this.starts = starts;
    }

    /// <summary>The finger being followed, -1 when none.</summary>
    public int TrackedTouchId => trackedTouchId;

    /// <summary>This frame's touches.</summary>
    public void Handle(InputSnapshot input)
    {
        starts.Note(input, owner.OverUi);
        // Track runs only while no finger is followed, so an id left behind by a vanished touch
        // would block new presses.
        if (trackedTouchId >= 0 && !TouchStarts.Listed(input, trackedTouchId))
            Forget();
        if (owner.Lines.Lining)
        {
            Forget();
            owner.Lines.HandleTouches(input, starts);
            return;
        }

        int down = TouchStarts.FingersDown(input);
        // Comes before the loop so that Follow and End already see the cancelled state this frame.
        if (down >= 2 && trackedTouchId >= 0)
        {
            trackedTouchCancelled = true;
            if (touchBoxing)
            {
                touchBoxing = false;
                owner.BoxView?.Hide();
                owner.StrategyCamera?.ReleaseGesture();
            }

            owner.Placement.CancelGesture();
        }

        int count = input.TouchCount;
        for (int i = 0; i < count; i++)
        {
            Touch t = input.GetTouch(i);
            TouchStart start = starts.Of(t);
            bool ended = t.Phase == TouchPhase.Ended || t.Phase == TouchPhase.Canceled;
            if (ended && trackedTouchId < 0)
            {
                // A tap whose whole life fell between two frames never became the tracked finger.
                if (t.Phase == TouchPhase.Ended && count == 1 && !start.OverUi &&
                    Vector2.Distance(t.Position, start.Position) <= owner.TapMaxPixels &&
                    Time.RealElapsed - start.Time <= owner.TapMaxSeconds && !starts.TapTaken(t.FingerId))
                {
                    // Marked before the tap is passed on, because the condition above rejects a
                    // finger whose tap was already taken.
                    starts.TakeTap(t.FingerId);
                    owner.PrimaryTap(t.Position, false, false);
                }

                continue;
            }

            if (t.Phase == TouchPhase.Began && trackedTouchId < 0)
            {
                Track(t, start, down);
                continue;
            }

            if (t.FingerId != trackedTouchId)
                continue;
            if (ended)
                End(t, start);
            else
                Follow(t, start, down);
        }
    }

    private void Track(Touch t, TouchStart start, int down)
    {
        trackedTouchId = t.FingerId;
        touchBoxing = false;
        owner.Placement.ClearGhostDrag();
        // Such a finger still holds the tracked id, but it can neither tap, box nor start a
        // placement gesture.
        if (down > 1 || start.OverUi)
        {
            trackedTouchCancelled = true;
            return;
        }

        trackedTouchCancelled = false;
        if (owner.Placement.Placing != null)
            owner.Placement.BeginGhostDrag(t.Position);
    }

    private void End(Touch t, TouchStart start)
    {
        float moved = Vector2.Distance(t.Position, start.Position);
        if (touchBoxing)
        {
            // A box released within tap distance of its start selects nothing, and a cancelled
            // touch only hides it.
            if (t.Phase == TouchPhase.Ended && moved > owner.TapMaxPixels)
                owner.BoxSelect(start.Position, t.Position, false);
            owner.BoxView?.Hide();
        }
        else
        {
            bool tap = t.Phase == TouchPhase.Ended && !trackedTouchCancelled && moved <= owner.TapMaxPixels &&
                       Time.RealElapsed - start.Time <= owner.TapMaxSeconds;
            bool swallowed = false;
            // Runs for slow or long drags too, not just taps. It returns true when this press
            // created the spot, since a tap there would count as confirming the ghost.
            if (t.Phase == TouchPhase.Ended && !trackedTouchCancelled)
                swallowed = owner.Placement.SettleGesture(moved);
            if (tap && !swallowed)
                owner.PrimaryTap(t.Position, false, false);
        }

        trackedTouchId = -1;
        touchBoxing = false;
        // SettleGesture leaves a short ghost drag active, so it is cleared here.
        owner.Placement.ClearGhostDrag();
    }

    private void Follow(Touch t, TouchStart start, int down)
    {
        if (owner.Placement.FollowsFinger)
        {
            owner.Placement.FollowGesture(t.Position);
            return;
        }

        if (!touchBoxing)
        {
            if (trackedTouchCancelled)
                return;
            // The finger must still be near its start when the hold time passes; once boxing,
            // distance no longer matters.
            if (owner.Placement.Placing == null && !owner.Lines.Lining && down == 1 &&
                Time.RealElapsed - start.Time >= owner.HoldToBoxSeconds &&
                Vector2.Distance(t.Position, start.Position) <= owner.TapMaxPixels)
            {
                touchBoxing = true;
                owner.StrategyCamera?.CaptureGesture();
            }
        }

        if (touchBoxing)
            owner.BoxView?.Show(start.Position, t.Position);
    }

    // The followed finger is gone or belongs to the line tool now: its box and gestures end where they are.
    private void Forget()
    {
        // Handle calls this every frame while lining, so without a followed finger the camera's
        // gesture must be left alone.
        if (trackedTouchId < 0)
            return;
        trackedTouchId = -1;
        if (touchBoxing)
            owner.BoxView?.Hide();
        touchBoxing = false;
        owner.Placement.DropGestures();
        owner.StrategyCamera?.ReleaseGesture();
    }
}
