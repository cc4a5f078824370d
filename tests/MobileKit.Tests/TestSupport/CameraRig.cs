/*
 * Wires a scene camera, a strategy camera and hand-set input into one headless host, so that a
 * test can change Input, call Step and read the result from Strategy or Camera.
 */
using System.Numerics;
using MobileKit;
using Platform.Core;
using Platform.Rendering;

namespace MobileKit.Tests.TestSupport;

/// <summary>A headless 1280 × 720 screen with a scene camera driven by a strategy camera and scripted input.</summary>
internal sealed class CameraRig : IDisposable
{
    public CameraRig(float frameTime = 0.1f)
    {
        Host = new HeadlessHost(new HostOptions { Width = 1280, Height = 720, FrameTime = frameTime });
        Camera = new SceneObject("Main Camera").AddComponent<Camera>();
        Strategy = new SceneObject("Strategy Camera").AddComponent<StrategyCamera>();
        Strategy.Input = Input;
        Strategy.TargetCamera = Camera;
        Strategy.JumpTo(new Vector3(32f, 0f, 32f));
        // One frame runs before the test gets the rig, so the cameras have already updated from
        // the jump.
        Host.Step();
    }

    public HeadlessHost Host { get; }

    public Camera Camera { get; }

    public StrategyCamera Strategy { get; }

    public CameraScriptedInput Input { get; } = new();

    /// <summary>The ground point (y = 0) under a screen point.</summary>
    public Vector3 GroundUnder(Vector2 screen)
    {
        var ray = Camera.ScreenPointToRay(screen);
        // Solves origin.Y + t * direction.Y = 0: a height of 10 and a direction Y of -0.5 give t =
        // 20. The ray must not be level, or the division is by zero.
        return ray.GetPoint(-ray.Origin.Y / ray.Direction.Y);
    }

    public void Step(int frames = 1) => Host.Step(frames);

    public void Dispose() => Host.Dispose();
}
