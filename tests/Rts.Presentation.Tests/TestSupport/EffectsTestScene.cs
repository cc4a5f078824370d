using System.Numerics;
using Platform.Core;
using Platform.Mathx;
using Platform.Rendering;
using Rts.Presentation.EffectViews;

namespace Rts.Presentation.Tests.TestSupport;

/// <summary>A headless scene at 60 frames a second for the effects, with the particle setting chosen.</summary>
public sealed class EffectsTestScene : IDisposable
{
    public GameSettings Settings { get; } = new();

    public EffectsTestScene(bool particles, float frameTime = 1f / 60f)
    {
        Test = new PresentationTestHost(frameTime);
        Settings.Particles = particles;
        Material = new Material(ShaderLibrary.Unlit) { Name = "Effects" };
    }

    public PresentationTestHost Test { get; }

    /// <summary>The effects and pools of this scene's match.</summary>
    public Rts.Presentation.EffectViews.Effects Effects { get; } = new();

    public HeadlessHost Host => Test.Host;

    /// <summary>The caller's unlit effects material.</summary>
    public Material Material { get; }

    public static Camera Camera(Vector3 position, Vector3 lookAt)
    {
        var camera = new SceneObject("Main Camera").AddComponent<Camera>();
        camera.Transform.Position = position;
        camera.Transform.Rotation = Rotations.LookRotation(lookAt - position);
        return camera;
    }

    public void Dispose()
    {
        Test.Dispose();
    }
}
