/*
 * Passes each effect request of the entity views straight to the static Effects, ExplosionFx and
 * Wreck classes, holding no state of its own, so calls need no set order and what is drawn is
 * decided there. Explosion hands back the answer of ExplosionFx.Play, whereas the wreck and rubble
 * methods give a fixed one.
 */
using System.Numerics;
using Platform.Core;
using Platform.Mathx;
using Platform.Rendering;

namespace Rts.Presentation;

/// <summary>The effects the entity views ask for, served by the shared toolkit, the explosions and the wrecks.</summary>
public sealed class ViewEffects : IViewEffects
{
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
    public bool Explosion(Vector3 position, float size) => ExplosionFx.Play(position, size);

    /// <inheritdoc/>
    public bool MakeWreck(Transform root, Transform?[] turrets, float height, Material material, SceneObject?[] remove)
    {
        Wreck.Make(root, turrets, height, material, remove);
        // Reached whenever Wreck.Make returns without throwing, so the result doesn't depend on
        // the turrets or the remove list.
        return true;
    }

    /// <inheritdoc/>
    public bool MakeRubble(Transform root, Vector3 centre, float width, float depth, float height, Material material, SceneObject?[] remove)
    {
        Wreck.MakeRubble(root, centre, width, depth, height, material, remove);
        // Constant as in MakeWreck: even a zero width, depth or height isn't checked here before
        // the call.
        return true;
    }
}
