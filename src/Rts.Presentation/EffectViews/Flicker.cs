using Platform.Core;
using Platform.Mathx;
using Platform.Rendering;

namespace Rts.Presentation.EffectViews;

/// <summary>One pooled lightning bolt: five segments that show, then blink at 40 Hz while fading, then go back to the pool.</summary>
public sealed class Flicker : Component
{
    private readonly List<MeshRenderer> renderers = new();
    private readonly List<Transform> segments = new();
    private Color color;
    private float duration;
    private float age;

    /// <summary>The match's effects whose bolts this belongs to.</summary>
    internal Effects Effects { get; set; } = null!;

    /// <summary>The segment transforms, in order from the bolt's start.</summary>
    public IReadOnlyList<Transform> Segments => segments;

    /// <summary>The segment renderers, in the same order.</summary>
    public IReadOnlyList<MeshRenderer> Renderers => renderers;

    /// <summary>Seconds since the bolt struck.</summary>
    public float Age => age;

    /// <summary>Starts the bolt with a colour, a life and the segments' material.</summary>
    public void Init(Color boltColor, float seconds, Material material)
    {
        color = boltColor;
        duration = seconds;
        age = 0f;
        if (renderers.Count == 0)
        {
            for (var i = 0; i < Transform.ChildCount; i++)
            {
                if (Transform.GetChild(i).SceneObject.GetComponent<MeshRenderer>() is { } r)
                {
                    renderers.Add(r);
                    segments.Add(r.Transform);
                }
            }
        }

        foreach (var r in renderers)
        {
            if (r.SharedMaterial != material)
            {
                r.SharedMaterial = material;
            }
        }

        Step(0f);
    }

    /// <inheritdoc/>
    protected override void OnFrame() => Step(Time.DeltaTime);

    private void Step(float dt)
    {
        age += dt;
        var shown = age < 0.35f * duration || (age * 40f) - MathF.Floor(age * 40f) < 0.6f;
        var c = color.WithAlpha(shown ? 1f - Math.Clamp(age / MathF.Max(duration, 0.0001f), 0f, 1f) : 0f);
        foreach (var r in renderers)
        {
            r.Enabled = shown;
            Effects.SetColor(r, c);
        }

        if (age >= duration)
        {
            Effects.ReturnBolt(this);
        }
    }
}
