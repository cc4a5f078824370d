using Platform.Core;
using Platform.Mathx;
using Platform.Rendering;

namespace Rts.Presentation.EffectViews;

/// <summary>One scorch decal of the ring: dark at first, fading out smoothly over its life, then hidden until its slot is reused.</summary>
public sealed class Linger : Component
{
    /// <summary>Property id of the decal's pattern seed.</summary>
    public static readonly int SeedId = Shader.PropertyToId("_Seed");

    private float duration;
    private float age;
    private float seed;
    private float shown = -1f;
    private Color color;
    private MeshRenderer? meshRenderer;

    /// <summary>The match's effects whose scorch ring this belongs to.</summary>
    internal Effects Effects { get; set; } = null!;

    /// <summary>The strength last written (−1 before any).</summary>
    public float Shown => shown;

    /// <summary>Starts the decal with its colour, life and outline seed.</summary>
    public void Init(Color c, float seconds, float patternSeed)
    {
        color = c;
        duration = seconds;
        seed = patternSeed;
        age = 0f;
        shown = -1f;
        meshRenderer ??= SceneObject.GetComponent<MeshRenderer>();
        Apply(1f);
    }

    /// <summary>Writes the decal's strength (its alpha factor) when it changed.</summary>
    public void Apply(float strength)
    {
        if (strength == shown || meshRenderer == null)
        {
            return;
        }

        shown = strength;
        var block = Effects.Block;
        block.Clear();
        block.SetFloat(SeedId, seed);
        block.SetColor(Effects.BaseColorId, color.WithAlpha(color.A * strength));
        meshRenderer.SetPropertyBlock(block);
    }

    /// <inheritdoc/>
    protected override void OnFrame()
    {
        age += Time.DeltaTime;
        var a = duration > 0f ? age / duration : 1f;
        if (a >= 1f)
        {
            SceneObject.SetActive(false);
            return;
        }

        a = Math.Clamp(a, 0f, 1f);
        Apply(0.4f * (1f - ((3f * a * a) - (2f * a * a * a))));
    }
}
