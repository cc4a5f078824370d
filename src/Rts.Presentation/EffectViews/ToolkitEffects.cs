using System.Numerics;
using Platform.Core;
using Platform.Mathx;
using Platform.Rendering;
using Rts.Presentation.WorldViews;

namespace Rts.Presentation.EffectViews;

/// <summary>The world views' and decorations' effects served by the shared toolkit: pooled shapes, particles and packaged fires.</summary>
public sealed class ToolkitEffects : WorldEffects
{
    /// <summary>Effects of their own, apart from any match's.</summary>
    public ToolkitEffects()
        : this(new Effects())
    {
    }

    /// <summary>The effects of a match.</summary>
    public ToolkitEffects(Effects effects)
    {
        ArgumentNullException.ThrowIfNull(effects);
        Effects = effects;
    }

    /// <summary>The pools these effects come from.</summary>
    public Effects Effects { get; }

    /// <inheritdoc/>
    public override Material? GlowMaterial => Effects.GlowMaterial;

    /// <inheritdoc/>
    public override SceneObject Primitive(PrimitiveType shape, Vector3 position, Color color, Material? material) =>
        Effects.Primitive(shape, position, color, material ?? Primitives.DefaultMaterial);

    /// <inheritdoc/>
    public override void SetColor(MeshRenderer renderer, Color color) => Effects.SetColor(renderer, color);

    /// <inheritdoc/>
    public override void Smoke(Vector3 position, float size, float duration, Material? material, float shade) =>
        Effects.Smoke(position, size, duration, material ?? Primitives.DefaultMaterial, shade);

    /// <inheritdoc/>
    public override void Dust(Vector3 position, Color color, float size, float duration, Material? material) =>
        Effects.Dust(position, color, size, duration, material ?? Primitives.DefaultMaterial);

    /// <inheritdoc/>
    public override void Flash(Vector3 position, Color color, float size, float duration, Material? material) =>
        Effects.Flash(position, color, size, duration, material ?? Primitives.DefaultMaterial);

    /// <inheritdoc/>
    public override bool IsOnScreen(Vector3 position, float margin) => Effects.IsOnScreen(position, margin);

    /// <inheritdoc/>
    public override object? StartGroundFire(Vector3 position, float scale) => Effects.Fires.Start(FireFx.Kind.GroundCircle, position, scale);

    /// <inheritdoc/>
    public override void StopGroundFire(object ring, float fadeSeconds) => Effects.Fires.Stop(FireFx.Kind.GroundCircle, ring as SceneObject, fadeSeconds);
}
