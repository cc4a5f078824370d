using System.Numerics;
using Platform.Core;
using Platform.Mathx;
using Platform.Rendering;

namespace Rts.Presentation.Views;

/// <summary>
/// The short-lived effects the entity views ask for (flashes, smoke, scorch marks, explosions, wrecks); without them
/// the views still come and go, just without the show.
/// </summary>
public interface IViewEffects
{
    /// <summary>The soft glowing material of highlights and shields, or null when there is none.</summary>
    Material? GlowMaterial { get; }

    /// <summary>A brief glowing flash.</summary>
    void Flash(Vector3 position, Color color, float size, float duration, Material material);

    /// <summary>A rising smoke puff; a negative shade darkens it, a positive one lightens it.</summary>
    void Smoke(Vector3 position, float size, float duration, Material material, float shade);

    /// <summary>A burnt mark on the ground.</summary>
    void Scorch(Vector3 ground, float diameter, float seconds);

    /// <summary>An explosion; false when none could be shown.</summary>
    bool Explosion(Vector3 position, float size);

    /// <summary>Takes over a destroyed vehicle's model as a wreck, removing the overlays; false when it declines.</summary>
    bool MakeWreck(Transform root, Transform?[] turrets, float height, Material material, SceneObject?[] remove);

    /// <summary>Takes over a destroyed structure's model as rubble, removing the overlays; false when it declines.</summary>
    bool MakeRubble(Transform root, Vector3 centre, float width, float depth, float height, Material material,
        SceneObject?[] remove);
}
