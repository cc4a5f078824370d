/*
 * Turns fingers on the glass into taps, hold-to-box selections and placement drags, and decides
 * what a tap or left click means. HandleTouches takes one frame's input: it refreshes the start
 * records, then follows a single finger from its Began phase through FollowTrackedTouch to
 * EndTrackedTouch, or abandons it through ForgetTrackedTouch. A second finger cancels the tracked
 * one's tap but leaves it tracked until it lifts. Taps end in PrimaryTap, where a mode in progress
 * outranks selecting, and selecting outranks the smart command.
 */
using System.Numerics;
using Platform.Core;
using Platform.Input;
using Rts.Simulation;
using Rts.Simulation.Data;
using Rts.Simulation.Economy;
using Rts.Simulation.Entities;

namespace Rts.Presentation;

public sealed partial class SelectionController
{
    /// <summary>
    /// Keyed by finger id. An entry lives as long as the snapshot lists the finger; tap distance,
    /// tap time and hold time are measured from it.
    /// </summary>
    private readonly Dictionary<int, TouchStart> touchStarts = new();
    /// <summary>
    /// Reused buffer: ids are gathered here first, so touchStarts is not changed while its keys are
    /// being enumerated.
    /// </summary>
    private readonly List<int> staleTouches = new();
    private int trackedTouchId = -1;
    /// <summary>
    /// Set afresh whenever a finger is adopted, so it has meaning only while one is tracked. A
    /// cancelled finger still blocks others from being adopted.
    /// </summary>
    private bool trackedTouchCancelled;
    private bool touchBoxing;
    /// <summary>
    /// The finger whose tap was taken without tracking, -1 when none; if its ended touch is listed
    /// again in a later frame, it does not tap twice.
    /// </summary>
    private int lastTapTouchId = -1;
    /// <summary>
    /// The unit a second tap would double-tap, 0 when the next tap counts as a first one.
    /// </summary>
    private int lastTapUnit;
    private double lastTapTime;

    /// <summary>Where and when a finger came down, on the real-time clock, and whether it began over the interface.</summary>
    private readonly record struct TouchStart(Vector2 Position, double Time, bool OverUi);

    /// <summary>The finger being followed, -1 when none.</summary>
    public int TrackedTouchId => trackedTouchId;

    private void NoteTouchStarts(InputSnapshot input)
    {
        for (int i = 0; i < input.TouchCount; i++)
        {
            Touch t = input.GetTouch(i);
            // Began overwrites an old entry because ids are reused. A finger first seen in a later
            // phase starts where and when it was first seen.
            if (t.Phase == TouchPhase.Began || !touchStarts.ContainsKey(t.FingerId))
                touchStarts[t.FingerId] = new TouchStart(t.Position, Time.RealElapsed, OverUi(t.Position));
            // Platforms hand out finger ids again for new touches: a new finger is never the tap already taken.
            if (t.Phase == TouchPhase.Began && t.FingerId == lastTapTouchId)
                lastTapTouchId = -1;
        }

        staleTouches.Clear();
        foreach (int id in touchStarts.Keys)
        {
            if (!Listed(input, id))
                staleTouches.Add(id);
        }

        foreach (int id in staleTouches)
            touchStarts.Remove(id);
    }

    private static bool Listed(InputSnapshot input, int fingerId)
    {
        for (int i = 0; i < input.TouchCount; i++)
        {
            if (input.GetTouch(i).FingerId == fingerId)
                return true;
        }

        return false;
    }

    private static int FingersDown(InputSnapshot input)
    {
        int n = 0;
        for (int i = 0; i < input.TouchCount; i++)
        {
            if (input.GetTouch(i).IsDown)
                n++;
        }

        return n;
    }

    /// <summary>
    /// The fallback makes the finger start here and now, so distance and elapsed time both come out
    /// as zero.
    /// </summary>
    private TouchStart StartOf(Touch t) =>
        touchStarts.TryGetValue(t.FingerId, out TouchStart s) ? s : new TouchStart(t.Position, Time.RealElapsed, false);

    private void HandleTouches(InputSnapshot input)
    {
        NoteTouchStarts(input);
        // A finger that vanishes without an Ended or Canceled phase would otherwise stay tracked
        // and keep any new finger from being adopted.
        if (trackedTouchId >= 0 && !Listed(input, trackedTouchId))
            ForgetTrackedTouch();
        if (Lining)
        {
            ForgetTrackedTouch();
            HandleRoadTouch(input);
            return;
        }

        int down = FingersDown(input);
        // The cancelled flag outlasts the second finger, so after a pinch the remaining finger
        // cannot tap. An open box closes without selecting.
        if (down >= 2 && trackedTouchId >= 0)
        {
            trackedTouchCancelled = true;
            if (touchBoxing)
            {
                touchBoxing = false;
                boxView?.Hide();
                strategyCamera?.ReleaseGesture();
            }

            CancelPlacementGesture();
        }

        int count = input.TouchCount;
        for (int i = 0; i < count; i++)
        {
            Touch t = input.GetTouch(i);
            TouchStart start = StartOf(t);
            bool ended = t.Phase == TouchPhase.Ended || t.Phase == TouchPhase.Canceled;
            // With no finger tracked, an ended touch can only be a tap, and only as the sole
            // listed touch, so fingers lifting together from a gesture select nothing.
            if (ended && trackedTouchId < 0)
            {
                // A tap whose whole life fell between two frames never became the tracked finger.
                if (t.Phase == TouchPhase.Ended && count == 1 && !start.OverUi &&
                    Vector2.Distance(t.Position, start.Position) <= TapMaxPixels &&
                    Time.RealElapsed - start.Time <= TapMaxSeconds && t.FingerId != lastTapTouchId)
                {
                    lastTapTouchId = t.FingerId;
                    PrimaryTap(t.Position, false, false);
                }

                continue;
            }

            // Adoption needs the Began phase: a finger already down when the tracked one lifts is
            // not taken over halfway through its gesture.
            if (t.Phase == TouchPhase.Began && trackedTouchId < 0)
            {
                trackedTouchId = t.FingerId;
                touchBoxing = false;
                ClearGhostDragFlags();
                if (down > 1)
                {
                    trackedTouchCancelled = true;
                }
                else if (start.OverUi)
                {
                    trackedTouchCancelled = true;
                }
                else
                {
                    trackedTouchCancelled = false;
                    if (Placing != null)
                        BeginGhostDrag(t.Position);
                }

                continue;
            }

            if (t.FingerId != trackedTouchId)
                continue;
            if (ended)
                EndTrackedTouch(t, start);
            else
                FollowTrackedTouch(t, start, down);
        }
    }

    private void EndTrackedTouch(Touch t, TouchStart start)
    {
        float moved = Vector2.Distance(t.Position, start.Position);
        if (touchBoxing)
        {
            // A finger held long enough to open the box but lifted near its start selects nothing
            // and leaves the selection as it was.
            if (t.Phase == TouchPhase.Ended && moved > TapMaxPixels)
                BoxSelect(start.Position, t.Position, false);
            boxView?.Hide();
        }
        else
        {
            bool tap = t.Phase == TouchPhase.Ended && !trackedTouchCancelled && moved <= TapMaxPixels &&
                       Time.RealElapsed - start.Time <= TapMaxSeconds;
            bool swallowed = false;
            // Settled for long drags as well as taps, and before the tap is used: a lift that the
            // placement gesture swallows must not also act as a tap.
            if (t.Phase == TouchPhase.Ended && !trackedTouchCancelled)
                swallowed = SettlePlacementGesture(moved);
            if (tap && !swallowed)
                PrimaryTap(t.Position, false, false);
        }

        trackedTouchId = -1;
        touchBoxing = false;
        ClearGhostDragFlags();
    }

    private void FollowTrackedTouch(Touch t, TouchStart start, int down)
    {
        if (linking || ghostDrag)
        {
            FollowPlacementGesture(t.Position);
            return;
        }

        if (!touchBoxing)
        {
            if (trackedTouchCancelled)
                return;
            // With a tap limit of 0.35 s and a hold of 0.4 s, a still press lifted after 0.38 s is
            // neither tap nor box.
            if (Placing == null && !Lining && down == 1 && Time.RealElapsed - start.Time >= HoldToBoxSeconds &&
                Vector2.Distance(t.Position, start.Position) <= TapMaxPixels)
            {
                touchBoxing = true;
                strategyCamera?.CaptureGesture();
            }
        }

        if (touchBoxing)
            boxView?.Show(start.Position, t.Position);
    }

    /// <summary>
    /// Drops the finger without tapping, selecting or settling a placement. With none tracked it
    /// returns early, leaving the link flags and the camera gesture alone.
    /// </summary>
    private void ForgetTrackedTouch()
    {
        if (trackedTouchId < 0)
            return;
        trackedTouchId = -1;
        if (touchBoxing)
            boxView?.Hide();
        touchBoxing = false;
        ClearGhostDragFlags();
        linking = false;
        linkByMouse = false;
        strategyCamera?.ReleaseGesture();
    }

    /// <summary>The meaning of a tap or left click: select, place, pick a guard target, or hand over to the smart command.</summary>
    private void PrimaryTap(Vector2 screenPosition, bool additive, bool mouseClick)
    {
        GameSimulation? sim = Sim;
        if (sim == null || !RaycastGround(screenPosition, out Vector3 ground))
            return;
        if (Placing != null)
        {
            // A click where the ghost shows blocked still asks, so the reason is told, but the building stays in
            // hand for the next spot.
            if (mouseClick && Placing.Kind != StructureKind.Defense)
                PlaceStructure(ground, additive || !Fits(ground, out _));
            else
                TouchPlacementTap(ground);
            return;
        }

        if (PickingGuard)
        {
            GuardPick(ground);
            return;
        }

        Unit? unit = PickOwnUnit(ground);
        if (unit != null)
        {
            double now = Time.RealElapsed;
            // With a limit of 0.35 s, taps at 10.0 and 10.3 on one unit make a double tap. Zeroing
            // lastTapUnit then makes a third quick tap count as a first.
            if (unit.Id == lastTapUnit && now - lastTapTime <= DoubleTapSeconds)
            {
                lastTapUnit = 0;
                lastTapTime = now;
                SelectSameDesignOnScreen(unit, additive);
                return;
            }

            lastTapUnit = unit.Id;
            lastTapTime = now;
            if (additive)
            {
                // Toggles on a copy: with 3 and 7 selected, tapping 7 leaves 3, while tapping 9
                // gives 3, 7, 9.
                var ids = new List<int>(selected);
                if (!ids.Remove(unit.Id))
                    ids.Add(unit.Id);
                SelectUnits(ids);
            }
            else if (selected.Count == 1 && selected[0] == unit.Id)
            {
                ClearSelection();
            }
            else
            {
                SelectUnits([unit.Id]);
            }

            return;
        }

        Structure? own = PickOwnStructure(ground);
        if (own != null)
        {
            // The one case that falls through is a touch tap with builders selected on a building
            // that needs work; it reaches CommandTap below.
            if (mouseClick || selected.Count == 0 || !HasBuilders || !Construction.NeedsWork(own))
            {
                if (SelectedStructure == own.Id)
                    ClearSelection();
                else
                    SelectStructure(own.Id);
                return;
            }
        }
        else if (mouseClick)
        {
            if (ToggleRock(ground))
                return;
            PickEnemyOrClear(ground, additive, mouseClick);
            return;
        }

        // Only touch taps get here, as mouse clicks have returned by now. A selected rock or enemy
        // cannot take orders, so it does not lead to CommandTap.
        if (selected.Count == 0 && SelectedStructure == 0)
        {
            if (ToggleRock(ground))
                return;
        }
        else
        {
            CommandTap(screenPosition, additive);
            return;
        }

        PickEnemyOrClear(ground, additive, mouseClick);
    }

    /// <summary>
    /// Returns true whenever a rock was hit, even if that deselected it, so the caller stops there.
    /// </summary>
    private bool ToggleRock(Vector3 ground)
    {
        Scenery? rock = PickRock(ground, true);
        if (rock == null)
            return false;
        if (SelectedRock == rock.Id)
            ClearSelection();
        else
            SelectRock(rock.Id);
        return true;
    }

    private void PickEnemyOrClear(Vector3 ground, bool additive, bool mouseClick)
    {
        // Ownerless units and creatures are treated like empty ground.
        if (PickEnemy(ground) is Unit enemy && enemy.Owner >= 0 && enemy.Wild.Creature == null)
        {
            if (SelectedEnemy == enemy.Id)
                ClearSelection();
            else
                SelectEnemy(enemy.Id);
            return;
        }

        // A touch tap on empty ground keeps the selection; a plain left click clears it.
        if (mouseClick && !additive)
            ClearSelection();
    }
}
