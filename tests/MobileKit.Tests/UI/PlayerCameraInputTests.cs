using System.Numerics;
using MobileKit.Tests.TestSupport;
using MobileKit.UI;
using Platform.Input;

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
        Assert.Equal(-1f, input.ScrollY);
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

        input.SetMultiTouch(false);
        Assert.False(PlayerInput.MultiTouchEnabled);
        input.SetMultiTouch(true);
        Assert.True(PlayerInput.MultiTouchEnabled);
        Assert.False(input.IsTyping);
    }
}
