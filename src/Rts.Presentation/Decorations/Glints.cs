using System.Numerics;
using Platform.Core;
using Platform.Mathx;
using Platform.Rendering;
using Rts.Presentation.WorldViews;

namespace Rts.Presentation.Decorations;

/// <summary>Makes gold ore sparkle now and then: a brief flash somewhere over the ore, only while it is on screen.</summary>
public sealed class Glints : Component
{
    public static readonly Color Sparkle = new(1f, 0.97f, 0.8f, 1f);

    private Material? material;
    private float spread;
    private float height;
    private double next;

    /// <summary>The flashes and screen test; a plain stand-in unless set.</summary>
    public WorldEffects Effects { get; set; } = new();

    /// <summary>Game time of the next sparkle.</summary>
    public double Next => next;

    /// <summary>Starts the sparkling; the seed staggers the first sparkle so neighbouring ores do not sparkle together.</summary>
    public void Init(Material? glowMaterial, float spreadTiles, float heightTiles, int seed)
    {
        material = glowMaterial;
        spread = spreadTiles;
        height = heightTiles;
        next = Time.Elapsed + FirstDelay(seed);
    }

    /// <summary>Seconds until an ore's first sparkle: (seed × 0.37) mod 1.5.</summary>
    public static float FirstDelay(int seed)
    {
        float d = seed * 0.37f % 1.5f;
        return d < 0f ? d + 1.5f : d;
    }

    /// <summary>Sparkles when due; off screen the sparkle is skipped but the next one is still drawn.</summary>
    public void Step(double now)
    {
        if (material == null || now < next)
            return;
        next = now + RandomSource.Range(0.5f, 1.6f);
        Vector3 at = Transform.Position;
        if (!Effects.IsOnScreen(at, 0.05f))
            return;
        float x = RandomSource.Range(-spread, spread);
        float y = RandomSource.Range(0.3f * height, height);
        float z = RandomSource.Range(-spread, spread);
        float size = RandomSource.Range(0.07f, 0.12f);
        Effects.Flash(at + new Vector3(x, y, z), Sparkle, size, 0.22f, material);
    }

    /// <inheritdoc/>
    protected override void OnFrame() => Step(Time.Elapsed);
}
