/*
 * Checks PlayerCameraInput, which feeds the platform's player input to the strategy camera. Tests
 * script keys, buttons, wheel and touches, then step the host so that the next frame's snapshot
 * holds them. The first test reads the adapter directly, and the second drives a real
 * StrategyCamera through it to see whether the focus moves.
 */
using System.Numerics;
using MobileKit.Tests.TestSupport;
using MobileKit.UI;
using Platform.Core;
using Platform.Input;
using Platform.Rendering;

namespace MobileKit.Tests.UI;

public class PlayerCameraInputTests
{
    [Fact]
    public void The_camera_reads_keys_buttons_wheel_dpi_and_only_the_fingers_still_down_from_the_frame_s_snapshot()
    {
        using var scene = new UiKitScene();
        var input = new PlayerCameraInput();
        scene.Script.Dpi = 400f;
        scene.Script.SetKey(Key.Q, true).SetKey(Key.Up, true).SetButton(MouseButton.Middle, true).Scroll(new Vector2(0f, -1f)).MoveMouse(new Vector2(30f, 40f));
        scene.Script.SetTouch(1, new Vector2(10f, 20f)).SetTouch(2, new Vector2(50f, 60f));
        scene.Host.Step();
        // Wheel movement lasts a single frame, so it is read here and must be 0 after the next
        // step, while held keys and buttons carry over.
        Assert.Equal(-1f, input.ScrollY);
        // Lifting one of two fingers shows that CollectTouchPoints drops ended touches and returns
        // just the point at (50, 60).
        scene.Script.LiftTouch(1);
        scene.Host.Step();

        Assert.True(input.IsKeyHeld(CameraKey.Q) && input.IsKeyHeld(CameraKey.Up));
        Assert.False(input.IsKeyHeld(CameraKey.E));
        Assert.True(input.MiddleButtonHeld && !input.LeftButtonHeld && !input.RightButtonHeld);
        Assert.Equal(0f, input.ScrollY);
        Assert.Equal(new Vector2(30f, 40f), input.MousePosition);
        Assert.Equal(400f, input.Dpi);
        var points = new List<Vector2>();
        input.CollectTouchPoints(points);
        Assert.Equal(new[] { new Vector2(50f, 60f) }, points);

        // The switch takes effect at once, with no step in between.
        input.SetMultiTouch(false);
        Assert.False(PlayerInput.MultiTouchEnabled);
        input.SetMultiTouch(true);
        Assert.True(PlayerInput.MultiTouchEnabled);
        Assert.False(input.IsTyping);
    }

    [Theory]
    [InlineData(Key.LeftControl)]
    [InlineData(Key.RightControl)]
    public void Camera_keys_held_with_control_are_shortcuts_and_leave_the_camera_still(Key control)
    {
        using var scene = new UiKitScene();
        var camera = new SceneObject("Main Camera").AddComponent<Camera>();
        var strategy = new SceneObject("Strategy Camera").AddComponent<StrategyCamera>();
        strategy.Input = new PlayerCameraInput();
        strategy.TargetCamera = camera;
        strategy.JumpTo(new Vector3(32f, 0f, 32f));
        scene.Host.Step();

        // Both keys go down before the same step, so no frame sees A without control; a single
        // such frame could pan the camera and break the exact comparison below.
        scene.Script.SetKey(control, true).SetKey(Key.A, true);
        scene.Host.Step(5);
        Assert.Equal(new Vector3(32f, 0f, 32f), strategy.Focus);

        // A stays held, so releasing control alone must start the pan, taking X from 32 to below
        // 31 within five frames.
        scene.Script.SetKey(control, false);
        scene.Host.Step(5);
        Assert.True(strategy.Focus.X < 31f, "A alone pans left: " + strategy.Focus);
    }
}
