using System.Numerics;
using Platform.Mathx;
using Platform.Rendering;
using Rts.Presentation.WorldViews;

namespace Rts.Presentation.Tests.TestSupport;

/// <summary>Effects that build their primitives as usual but note every smoke, dust, flash and ground fire asked for.</summary>
public sealed class WorldViewsEffects : WorldEffects
{
    public sealed record Call(string Kind, Vector3 Position, float Size, float Duration, Color Color, float Shade);

    public List<Call> Calls { get; } = new();

    /// <summary>Whether every point counts as on screen.</summary>
    public bool OnScreen { get; set; } = true;

    /// <summary>Whether a ring of fire can be started (the particle setting is on).</summary>
    public bool Fires { get; set; } = true;

    public List<object> Stopped { get; } = new();

    public IEnumerable<Call> Of(string kind) => Calls.Where(c => c.Kind == kind);

    public override void Smoke(Vector3 position, float size, float duration, Material? material, float shade) =>
        Calls.Add(new Call("smoke", position, size, duration, default, shade));

    public override void Dust(Vector3 position, Color color, float size, float duration, Material? material) =>
        Calls.Add(new Call("dust", position, size, duration, color, 0f));

    public override void Flash(Vector3 position, Color color, float size, float duration, Material? material) =>
        Calls.Add(new Call("flash", position, size, duration, color, 0f));

    public override bool IsOnScreen(Vector3 position, float margin) => OnScreen;

    public override object? StartGroundFire(Vector3 position, float scale)
    {
        if (!Fires)
            return null;
        Calls.Add(new Call("fire", position, scale, 0f, default, 0f));
        return new object();
    }

    public override void StopGroundFire(object ring, float fadeSeconds) => Stopped.Add(ring);
}
