/*
 * Checks how raw input becomes the per-frame snapshot in PlayerInput.Current. A source or the
 * headless host's script sets raw state, host.Step turns it into a snapshot, and the test reads
 * that snapshot. Changes made to the script therefore show up after the next Step, and pressed,
 * released, moved and typed states come from comparing or using up what arrived since the frame
 * before. Tests that follow several frames use a local Frame function to step and record.
 */
using System.Numerics;
using Platform.Core;
using Platform.Input;

namespace Platform.Tests.Input;

public class InputSnapshotTests
{
    [Fact]
    public void A_source_reporting_top_left_window_points_gives_the_game_bottom_left_points_with_the_screen_size_and_dpi()
    {
        using var host = new HeadlessHost(new HostOptions { Width = 800, Height = 600 });
        // The source replaces the script before the first step, so that step already reads from
        // it.
        PlayerInput.Source = new TopLeftSource(new Vector2(100f, 20f), new RawTouch(7, new Vector2(30f, 590f)));
        host.Step();

        var input = PlayerInput.Current;
        // The y axis is flipped with the screen height: 600 - 20 = 580 for the mouse and 600 - 590
        // = 10 for the finger.
        Assert.Equal(new Vector2(100f, 580f), input.MousePosition);
        Assert.Equal(new Vector2(30f, 10f), input.GetTouch(0).Position);
        Assert.Equal((800, 600), (input.ScreenWidth, input.ScreenHeight));
        Assert.Equal(200f, input.Dpi);
    }

    [Fact]
    public void A_held_button_is_pressed_in_its_first_frame_only_and_released_in_the_frame_after_it_is_let_go()
    {
        using var host = new HeadlessHost();
        var script = PlayerInput.Script!;
        var seen = new List<(bool Down, bool Pressed, bool Released)>();
        // Steps one frame and keeps its three button states, so the list index matches the frame.
        void Frame()
        {
            host.Step();
            var i = PlayerInput.Current;
            seen.Add((i.IsMouseButtonDown(MouseButton.Right), i.WasMouseButtonPressed(MouseButton.Right), i.WasMouseButtonReleased(MouseButton.Right)));
        }

        script.SetButton(MouseButton.Right, true);
        Frame();
        Frame();
        script.SetButton(MouseButton.Right, false);
        Frame();
        Frame();
        // Press and release both fall between two steps, so the last frame reports both although
        // the button is not down in it.
        script.TapButton(MouseButton.Right);
        Frame();

        Assert.Equal(new[] { (true, true, false), (true, false, false), (false, false, true), (false, false, false), (false, true, true) }, seen);
    }

    [Fact]
    public void Keys_have_held_pressed_and_released_states_and_a_tap_inside_one_frame_still_counts()
    {
        using var host = new HeadlessHost();
        var script = PlayerInput.Script!;
        // Shift stays held while Escape is tapped, so one frame shows a press with and without a
        // hold.
        script.SetKey(Key.LeftShift, true).TapKey(Key.Escape);
        host.Step();
        var first = PlayerInput.Current;
        Assert.True(first.IsKeyDown(Key.LeftShift) && first.WasKeyPressed(Key.LeftShift) && first.AnyKeyDown);
        Assert.True(first.WasKeyPressed(Key.Escape) && first.WasKeyReleased(Key.Escape) && !first.IsKeyDown(Key.Escape));

        script.SetKey(Key.LeftShift, false);
        host.Step();
        var second = PlayerInput.Current;
        // Escape's press must be gone by now, as it belonged to the frame before.
        Assert.True(second.WasKeyReleased(Key.LeftShift) && !second.IsKeyDown(Key.LeftShift) && !second.WasKeyPressed(Key.Escape));
        Assert.False(second.IsKeyDown(Key.None));

        // Auto-repeat counts only for a key that is held.
        script.SetKey(Key.Backspace, true);
        // This step uses up the real press, so the next snapshot can show the repeat on its own.
        host.Step();
        script.RepeatKey(Key.Backspace).RepeatKey(Key.Delete);
        host.Step();
        var third = PlayerInput.Current;
        Assert.True(third.WasKeyPressedOrRepeated(Key.Backspace) && !third.WasKeyPressed(Key.Backspace));
        Assert.False(third.WasKeyPressedOrRepeated(Key.Delete));
    }

    [Fact]
    public void Fingers_begin_stay_move_and_end_for_one_frame_in_their_last_place_and_a_cancelled_finger_says_so()
    {
        using var host = new HeadlessHost();
        var script = PlayerInput.Script!;
        var phases = new List<string>();
        void Frame()
        {
            host.Step();
            var i = PlayerInput.Current;
            // Each finger is written as id:phase@x/change in x, so "3:Moved@25/15" is finger 3 at
            // x 25 after moving 15.
            phases.Add(string.Join(",", i.Touches.Select(t => t.FingerId + ":" + t.Phase + "@" + t.Position.X + "/" + t.DeltaPosition.X)));
        }

        script.SetTouch(3, new Vector2(10f, 10f));
        Frame();
        Frame();
        script.SetTouch(3, new Vector2(25f, 10f)).SetTouch(4, new Vector2(50f, 50f));
        Frame();
        // Neither call gives a position; the last known ones, 25 and 50, must be reported with no
        // movement.
        script.LiftTouch(3).CancelTouch(4);
        Frame();
        Frame();

        // Finger 3 goes from 10 to 25, a change of 15. The empty last entry shows that ended and
        // cancelled fingers are reported for one frame.
        Assert.Equal(
            new[] { "3:Began@10/0", "3:Stationary@10/0", "3:Moved@25/15,4:Began@50/0", "3:Ended@25/0,4:Canceled@50/0", string.Empty },
            phases);
    }

    [Fact]
    public void A_finger_is_remembered_for_the_rest_of_the_run_after_it_lifts_and_only_by_its_own_engine()
    {
        using var host = new HeadlessHost();
        var script = PlayerInput.Script!;
        host.Step();
        Assert.False(PlayerInput.TouchSeen);

        script.SetTouch(1, new Vector2(10f, 10f));
        host.Step();
        script.LiftTouch(1);
        host.Step(3);
        // No finger is left in the snapshot, so TouchSeen has to come from something remembered
        // beyond the current frame.
        Assert.Empty(PlayerInput.Current.Touches);
        Assert.True(PlayerInput.TouchSeen);

        // Opened while the first host is still alive; PlayerInput now answers for the new engine,
        // which has had no touch.
        using var other = new HeadlessHost();
        other.Step();
        Assert.False(PlayerInput.TouchSeen);
    }

    [Fact]
    public void With_multi_touch_off_only_the_first_finger_is_reported()
    {
        using var host = new HeadlessHost();
        var script = PlayerInput.Script!;
        script.SetTouch(1, new Vector2(10f, 10f)).SetTouch(2, new Vector2(90f, 90f));
        // Both fingers are already down when this is switched off; the snapshot taken at the step
        // is what gets limited.
        PlayerInput.MultiTouchEnabled = false;
        host.Step();
        Assert.Equal(new[] { 1 }, PlayerInput.Current.Touches.Select(t => t.FingerId));

        PlayerInput.MultiTouchEnabled = true;
        host.Step();
        Assert.Equal(new[] { 1, 2 }, PlayerInput.Current.Touches.Select(t => t.FingerId));
        // GetTouch takes an index, so this is finger 2. It touched a frame earlier but begins now,
        // in the first frame that reports it.
        Assert.Equal(TouchPhase.Began, PlayerInput.Current.GetTouch(1).Phase);
    }

    [Fact]
    public void Typed_text_and_wheel_turns_last_one_frame_and_the_mouse_is_never_reported_as_a_finger()
    {
        using var host = new HeadlessHost();
        var script = PlayerInput.Script!;
        script.Type("hé!").Scroll(new Vector2(0f, 2f)).SetButton(MouseButton.Left, true);
        host.Step();
        Assert.Equal("hé!", PlayerInput.Current.TypedText);
        Assert.Equal(new Vector2(0f, 2f), PlayerInput.Current.MouseWheel);
        // The left button is held in this frame, so a mouse press passed on as a touch would be
        // counted here.
        Assert.Equal(0, PlayerInput.Current.TouchCount);

        // Nothing is cleared in the script by hand; the step alone must use up the text and the
        // wheel turn.
        host.Step();
        Assert.Equal(string.Empty, PlayerInput.Current.TypedText);
        Assert.Equal(Vector2.Zero, PlayerInput.Current.MouseWheel);
    }

    [Fact]
    public void The_mouse_delta_is_the_movement_since_the_last_frame_and_nothing_is_held_without_a_mouse()
    {
        using var host = new HeadlessHost();
        var script = PlayerInput.Script!;
        script.MoveMouse(new Vector2(10f, 10f));
        host.Step();
        script.MoveMouse(new Vector2(14f, 7f));
        host.Step();
        // The change is (14 - 10, 7 - 10). The y sign is kept, so script points already run from
        // the bottom up, unlike those of a top-left source.
        Assert.Equal(new Vector2(4f, -3f), PlayerInput.Current.MouseDelta);

        script.MousePresent = false;
        // The button is set after the mouse is gone, and the snapshot must still not report it as
        // held.
        script.SetButton(MouseButton.Left, true);
        host.Step();
        Assert.False(PlayerInput.Current.MousePresent);
        Assert.False(PlayerInput.Current.IsMouseButtonDown(MouseButton.Left));
    }

    /// <summary>
    /// Reports the same mouse point, finger and dpi in each frame, measured from the top left, so
    /// the test can see the conversion to bottom-left points.
    /// </summary>
    private sealed class TopLeftSource : IInputSource
    {
        private readonly Vector2 mouse;
        private readonly RawTouch touch;

        public TopLeftSource(Vector2 mouse, RawTouch touch)
        {
            this.mouse = mouse;
            this.touch = touch;
        }

        /// <summary>
        /// Fills the frame it is given instead of returning one. The finger is added to the frame's
        /// list, while the other values are overwritten.
        /// </summary>
        public void Read(RawInputFrame frame)
        {
            frame.MousePresent = true;
            frame.MouseTopLeft = mouse;
            frame.Touches.Add(touch);
            frame.Dpi = 200f;
        }
    }
}
