using System.Numerics;
using Platform.Core;
using Platform.Mathx;
using Platform.Rendering;
using Rts.Presentation.Views;

namespace Rts.Presentation.EffectViews;

/// <summary>The effects the entity views ask for, served by the shared toolkit, the explosions and the wrecks.</summary>
public sealed class ViewEffects : IViewEffects
{
    /// <summary>Effects of their own, apart from any match's.</summary>
    public ViewEffects()
        : this(new Effects())
    {
    }

    /// <summary>The effects of a match.</summary>
    public ViewEffects(Effects effects)
    {
        ArgumentNullException.ThrowIfNull(effects);
        Effects = effects;
    }

    /// <summary>The pools these effects come from.</summary>
    public Effects Effects { get; }

    /// <inheritdoc/>
    public Material? GlowMaterial => Effects.GlowMaterial;

    /// <inheritdoc/>
    public void Flash(Vector3 position, Color color, float size, float duration, Material material) =>
        Effects.Flash(position, color, size, duration, material);

    /// <inheritdoc/>
    public void Smoke(Vector3 position, float size, float duration, Material material, float shade) =>
        Effects.Smoke(position, size, duration, material, shade);

    /// <inheritdoc/>
    public void Scorch(Vector3 ground, float diameter, float seconds) => Effects.Scorch(ground, diameter, seconds);

    /// <inheritdoc/>
    public bool Explosion(Vector3 position, float size) => Effects.Explosions.Play(position, size);

    /// <inheritdoc/>
    public bool MakeWreck(Transform root, Transform?[] turrets, float height, Material material, SceneObject?[] remove)
    {
        Wreck.Make(Effects, root, turrets, height, material, remove);
        return true;
    }

    /// <inheritdoc/>
    public bool MakeRubble(Transform root, Vector3 centre, float width, float depth, float height, Material material, SceneObject?[] remove)
    {
        Wreck.MakeRubble(Effects, root, centre, width, depth, height, material, remove);
        return true;
    }
}
