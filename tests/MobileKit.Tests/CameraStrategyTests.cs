/*
 * Exercises StrategyCamera through a CameraRig, which supplies the camera, a fake input and a
 * frame clock. A test sets keys, touches or mouse state on rig.Input, calls rig.Step so the
 * strategy reads them, then checks Focus, Distance, Yaw or the ground point under a pointer. The
 * expected numbers rest on the rig's starting state: focus (32, 0, 32), distance 22 between limits
 * 6 and 45, pitch 55 and yaw 0. Input persists between steps until a test changes it, so a gesture
 * needs one step to begin and further steps to move.
 */
using System.Numerics;
using MobileKit.Tests.TestSupport;
using Platform.Core;

namespace MobileKit.Tests;

public class CameraStrategyTests
{
    [Theory]
    [InlineData(95f, 89f)]
    [InlineData(0f, 10f)]
    [InlineData(40f, 40f)]
    public void Pitch_stays_between_10_and_89_degrees(float set, float stored)
    {
        using var rig = new CameraRig();
        rig.Strategy.Pitch = set;
        Assert.Equal(stored, rig.Strategy.Pitch);
    }

    /// <summary>
    /// The starting distance of 22 changes only when the new minimum passes it: 0.1 is raised to
    /// 0.5 and leaves 22 alone, while 30 pushes the distance up to 30.
    /// </summary>
    [Theory]
    [InlineData(0.1f, 0.5f, 22f)]
    [InlineData(50f, 45f, 45f)] // above the maximum: the maximum, and the distance follows
    [InlineData(30f, 30f, 30f)]
    public void The_minimum_distance_stays_within_half_a_unit_and_the_maximum(float set, float stored, float distance)
    {
        using var rig = new CameraRig();
        rig.Strategy.MinDistance = set;
        Assert.Equal(stored, rig.Strategy.MinDistance);
        Assert.Equal(distance, rig.Strategy.Distance);
    }

    [Fact]
    public void The_maximum_distance_never_drops_below_the_minimum()
    {
        using var rig = new CameraRig();
        rig.Strategy.MaxDistance = 2f;
        // The minimum wins: 2 is raised to 6, and the distance is pulled in from 22 at once,
        // without a frame step.
        Assert.Equal(6f, rig.Strategy.MaxDistance);
        Assert.Equal(6f, rig.Strategy.Distance);
    }

    [Fact]
    public void JumpTo_clamps_the_focus_to_the_bounds_keeping_its_height_and_places_the_camera()
    {
        using var rig = new CameraRig();
        // No step follows, so the camera must be placed by JumpTo itself. X goes from -5 to 0 and
        // Z from 70 to 64; the height is not bounded.
        rig.Strategy.JumpTo(new Vector3(-5f, 2f, 70f));

        Assert.Equal(new Vector3(0f, 2f, 64f), rig.Strategy.Focus);
        // A focus seen at (0.5, 0.5) is in the middle of the view, and the viewport Z is its
        // depth, which equals the orbit distance of 22.
        var seen = rig.Camera.WorldToViewportPoint(rig.Strategy.Focus);
        Assert.Equal(0.5f, seen.X, 1e-3f);
        Assert.Equal(0.5f, seen.Y, 1e-3f);
        Assert.Equal(22f, seen.Z, 1e-3f);
    }

    [Fact]
    public void SetOrbit_turns_and_clamps_the_distance_at_once()
    {
        using var rig = new CameraRig();
        // The lower minimum is needed first; with the starting limit of 6 the requested 2 would
        // end at 6 and not at 3.
        rig.Strategy.MinDistance = 3f;
        rig.Strategy.SetOrbit(90f, 2f);

        Assert.Equal(3f, rig.Strategy.Distance);
        // Compass 90: the camera stands west of the focus and looks east, down at the pitch.
        var offset = rig.Strategy.Focus - rig.Camera.Transform.Position;
        Assert.True(offset.X > 0f);
        Assert.Equal(0f, offset.Z, 1e-3f);
        // The camera's height over the focus is distance × sin(pitch): 3 × sin 55° ≈ 2.46.
        Assert.Equal(3f * MathF.Sin(55f * MathF.PI / 180f), rig.Camera.Transform.Position.Y - rig.Strategy.Focus.Y, 1e-3f);
    }

    [Fact]
    public void Keys_pan_along_the_view_faster_when_zoomed_out_and_turn_in_real_time()
    {
        using var rig = new CameraRig(frameTime: 0.5f);
        // At yaw 90 the W key pans along +X, and distance 44 is twice the starting 22, which
        // doubles the pan speed.
        rig.Strategy.SetOrbit(90f, 44f);
        rig.Strategy.JumpTo(new Vector3(10f, 0f, 32f));
        Time.TimeScale = 0f; // paused: the camera still moves
        rig.Input.Keys.Add(CameraKey.W);
        // Two steps of 0.5 s make one second: 18 × 2 = 36 units, from 10 to 46, still inside the
        // bound of 64 so clamping cannot hide a wrong speed.
        rig.Step(2);

        Assert.Equal(10f + (18f * 2f), rig.Strategy.Focus.X, 1e-2f);
        Assert.Equal(32f, rig.Strategy.Focus.Z, 1e-2f);

        rig.Input.Keys.Clear();
        rig.Input.Keys.Add(CameraKey.Q);
        rig.Step();
        // One 0.5 s step turns by 45°, a rate of 90° per second, with the time scale still at 0.
        Assert.Equal(135f, rig.Strategy.Yaw, 1e-3f);
    }

    /// <summary>
    /// The step lasts one second, so x and z are the pan direction times 18 units. Left with Down
    /// gives a unit-length direction: 32 - 12.73 = 19.27 on both axes.
    /// </summary>
    [Theory]
    [InlineData(new[] { CameraKey.W, CameraKey.S }, 0f, 0f)]
    [InlineData(new[] { CameraKey.Right }, 1f, 0f)]
    [InlineData(new[] { CameraKey.Left, CameraKey.Down }, -0.7071f, -0.7071f)]
    public void Opposite_keys_cancel_and_diagonals_are_not_faster(CameraKey[] keys, float x, float z)
    {
        using var rig = new CameraRig(frameTime: 1f);
        foreach (var key in keys)
        {
            rig.Input.Keys.Add(key);
        }

        rig.Step();

        Assert.Equal(32f + (18f * x), rig.Strategy.Focus.X, 1e-2f);
        Assert.Equal(32f + (18f * z), rig.Strategy.Focus.Z, 1e-2f);
    }

    [Fact]
    public void Keys_do_nothing_while_the_player_types()
    {
        using var rig = new CameraRig();
        rig.Input.IsTyping = true;
        rig.Input.Keys.Add(CameraKey.D);
        rig.Step(5);
        Assert.Equal(new Vector3(32f, 0f, 32f), rig.Strategy.Focus);
    }

    [Fact]
    public void Focus_and_distance_are_held_to_their_limits_every_frame()
    {
        using var rig = new CameraRig(frameTime: 1f);
        // The second component of each bound limits Z. The focus X of 32 lies past 20 and is
        // pulled in, while Z of 32 lies within 10 to 40 and stays.
        rig.Strategy.SetBounds(new Vector2(10f, 10f), new Vector2(20f, 40f));
        rig.Step();
        Assert.Equal(new Vector3(20f, 0f, 32f), rig.Strategy.Focus);

        rig.Input.ScrollY = -1f;
        // Each step widens the distance by 12%, so 22 would pass 45 on the seventh step (22 ×
        // 1.12⁷ ≈ 48.6); the rest must stay at the limit.
        rig.Step(40);
        Assert.Equal(45f, rig.Strategy.Distance);
    }

    [Fact]
    public void One_finger_drags_the_ground_along_with_it()
    {
        using var rig = new CameraRig();
        var start = new Vector2(500f, 300f);
        var end = new Vector2(700f, 420f);
        // The ground point is read before the gesture, as it is the point that must still be under
        // the finger at the end.
        var grabbed = rig.GroundUnder(start);

        rig.Input.Touches.Add(start);
        rig.Step();
        // The move is split in two so that an error building up from frame to frame would show in
        // the final position.
        rig.Input.Touches[0] = Vector2.Lerp(start, end, 0.5f);
        rig.Step();
        rig.Input.Touches[0] = end;
        rig.Step();

        Assert.True(Vector3.Distance(grabbed, rig.GroundUnder(end)) < 0.01f, "the grabbed ground point should stay under the finger");
        rig.Input.Touches.Clear();
        rig.Step();
        Assert.False(rig.Strategy.GestureActive);
    }

    [Fact]
    public void A_touch_that_starts_on_the_interface_never_moves_the_camera_until_lifted()
    {
        using var rig = new CameraRig();
        // Only the starting point at X = 50 counts as interface. The later positions are clear of
        // it, so it is the memory of where the touch began that keeps the gesture blocked.
        rig.Strategy.IsOverUi = p => p.X < 100f;
        rig.Input.Touches.Add(new Vector2(50f, 300f));
        rig.Step();
        rig.Input.Touches[0] = new Vector2(400f, 300f);
        rig.Step();
        rig.Input.Touches[0] = new Vector2(700f, 200f);
        rig.Step();
        Assert.Equal(new Vector3(32f, 0f, 32f), rig.Strategy.Focus);
        Assert.True(rig.Strategy.GestureBlocked);

        rig.Input.Touches.Clear();
        rig.Step();
        Assert.False(rig.Strategy.GestureBlocked);
    }

    [Fact]
    public void Two_fingers_pinch_to_zoom_and_twist_the_short_way_round()
    {
        using var rig = new CameraRig();
        rig.Input.Touches.AddRange(new[] { new Vector2(540f, 360f), new Vector2(740f, 360f) });
        rig.Step();

        // Apart from 200 to 400 pixels, and turned by 350° counter-clockwise (the same as 10° clockwise).
        var a = 350f * MathF.PI / 180f;
        // The first finger stays put and the second moves, so the spread and the angle both change
        // in a single frame.
        rig.Input.Touches[1] = rig.Input.Touches[0] + (new Vector2(MathF.Cos(a), MathF.Sin(a)) * 400f);
        rig.Step();

        // Distance scales by old spread over new spread: 22 × 200 / 400 = 11.
        Assert.Equal(11f, rig.Strategy.Distance, 1e-3f);
        Assert.Equal(-10f, rig.Strategy.Yaw, 1e-2f);
    }

    [Fact]
    public void A_left_drag_pans_only_past_the_threshold_and_the_first_pixels_do_not_move_the_view()
    {
        using var rig = new CameraRig();
        var press = new Vector2(640f, 360f);
        rig.Input.MousePosition = press;
        rig.Input.LeftButtonHeld = true;
        // This step registers the press position from which the threshold is measured.
        rig.Step();

        rig.Input.MousePosition = press + new Vector2(12f, 0f); // threshold on 100 dpi: max(12, 8) + 1 = 13
        rig.Step();
        Assert.Equal(new Vector3(32f, 0f, 32f), rig.Strategy.Focus);

        rig.Input.MousePosition = press + new Vector2(13f, 0f);
        rig.Step();
        // At exactly 13 pixels the drag begins, but it is anchored here and not at the press, so
        // the view does not jump by those 13 pixels.
        Assert.Equal(new Vector3(32f, 0f, 32f), rig.Strategy.Focus);

        // Taken after the drag has begun, because the ground is held from this pointer position
        // on.
        var grabbed = rig.GroundUnder(rig.Input.MousePosition);
        rig.Input.MousePosition = press + new Vector2(113f, 40f);
        rig.Step();
        Assert.NotEqual(32f, rig.Strategy.Focus.X);
        Assert.True(Vector3.Distance(grabbed, rig.GroundUnder(rig.Input.MousePosition)) < 0.01f);
    }

    [Fact]
    public void Left_drags_belong_to_box_selection_when_left_drag_panning_is_off_but_the_right_button_still_pans()
    {
        using var rig = new CameraRig();
        rig.Strategy.LeftDragPans = false;
        rig.Input.LeftButtonHeld = true;
        rig.Step();
        rig.Input.MousePosition += new Vector2(200f, 0f);
        rig.Step();
        Assert.Equal(new Vector3(32f, 0f, 32f), rig.Strategy.Focus);

        // The left button is released and stepped first, so the right button starts a gesture of
        // its own.
        rig.Input.LeftButtonHeld = false;
        rig.Step();
        rig.Input.RightButtonHeld = true;
        rig.Step();
        rig.Input.MousePosition += new Vector2(5f, 0f); // no threshold for the right button
        rig.Step();
        Assert.NotEqual(32f, rig.Strategy.Focus.X);
    }

    /// <summary>
    /// Each notch multiplies the distance: scrolling by 1 gives 22 × 0.88 = 19.36, and by -1 gives
    /// 24.64.
    /// </summary>
    [Theory]
    [InlineData(1f, false, 22f * 0.88f)]
    [InlineData(-1f, false, 22f * 1.12f)]
    [InlineData(1f, true, 22f)] // over a panel
    [InlineData(0.005f, false, 22f)] // below the noise floor
    public void The_wheel_zooms_by_a_step_unless_the_pointer_is_over_the_interface(float scroll, bool overUi, float distance)
    {
        using var rig = new CameraRig();
        rig.Strategy.IsOverUi = _ => overUi;
        rig.Input.ScrollY = scroll;
        rig.Step();
        Assert.Equal(distance, rig.Strategy.Distance, 1e-3f);
    }

    [Fact]
    public void A_captured_gesture_is_ignored_and_a_released_one_resumes_without_a_jump()
    {
        using var rig = new CameraRig();
        rig.Input.Touches.Add(new Vector2(500f, 300f));
        rig.Step();
        // The gesture must already be under way: the step above starts it, and capturing then
        // leaves the finger's 200 pixel move unused.
        rig.Strategy.CaptureGesture();
        rig.Input.Touches[0] = new Vector2(700f, 300f);
        rig.Step();
        Assert.Equal(new Vector3(32f, 0f, 32f), rig.Strategy.Focus);

        rig.Strategy.ReleaseGesture();
        rig.Step(); // the anchor is taken afresh here: no jump
        Assert.Equal(new Vector3(32f, 0f, 32f), rig.Strategy.Focus);

        rig.Input.Touches[0] = new Vector2(800f, 300f);
        rig.Step();
        Assert.NotEqual(32f, rig.Strategy.Focus.X);
    }

    /// <summary>
    /// Capturing from inside a frame differs from the test above, where the capture falls between
    /// two steps after the gesture is established.
    /// </summary>
    [Fact]
    public void A_gesture_captured_in_the_frame_its_press_begins_never_pans_and_the_next_one_does()
    {
        using var rig = new CameraRig();
        var capturer = new SceneObject("Line tool").AddComponent<FrameCapture>();
        capturer.Camera = rig.Strategy;
        rig.Step();
        capturer.CaptureNextFrame = true;
        rig.Input.Touches.Add(new Vector2(500f, 300f));
        rig.Step();
        rig.Input.Touches[0] = new Vector2(700f, 300f);
        rig.Step(2);
        Assert.Equal(new Vector3(32f, 0f, 32f), rig.Strategy.Focus);

        // Lifting the finger ends the captured gesture; the same movement is then repeated and has
        // to pan.
        rig.Input.Touches.Clear();
        rig.Step();
        rig.Input.Touches.Add(new Vector2(500f, 300f));
        rig.Step();
        rig.Input.Touches[0] = new Vector2(700f, 300f);
        rig.Step();
        Assert.NotEqual(32f, rig.Strategy.Focus.X);
    }

    // Captures the camera's gesture from its own frame step, as the selection's line tool does when a press begins.
    private sealed class FrameCapture : Component
    {
        public StrategyCamera? Camera { get; set; }

        public bool CaptureNextFrame { get; set; }

        protected override void OnFrame()
        {
            if (CaptureNextFrame)
            {
                // Cleared before capturing, so one request captures one gesture and leaves the
                // next free.
                CaptureNextFrame = false;
                // Camera must be assigned before CaptureNextFrame is set, since the null-forgiving
                // operator does no check at run time.
                Camera!.CaptureGesture();
            }
        }
    }

    [Fact]
    public void Capturing_between_gestures_does_nothing()
    {
        using var rig = new CameraRig();
        // No finger is down, so the capture has nothing to hold and must not carry over to the
        // touch that follows.
        rig.Strategy.CaptureGesture();
        rig.Input.Touches.Add(new Vector2(500f, 300f));
        rig.Step();
        rig.Input.Touches[0] = new Vector2(700f, 300f);
        rig.Step();
        Assert.NotEqual(32f, rig.Strategy.Focus.X);
    }

    [Fact]
    public void Without_a_target_camera_nothing_moves_and_enabling_switches_multi_touch()
    {
        using var rig = new CameraRig();
        // The rig hands over an enabled strategy, so multi-touch is already on here; disabling the
        // strategy turns it off below.
        Assert.True(rig.Input.MultiTouch);
        rig.Strategy.TargetCamera = null;
        rig.Input.Keys.Add(CameraKey.D);
        rig.Step(3);
        Assert.Equal(new Vector3(32f, 0f, 32f), rig.Strategy.Focus);

        rig.Strategy.Enabled = false;
        Assert.False(rig.Input.MultiTouch);
    }
}
