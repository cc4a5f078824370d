using System.Numerics;
using Platform.Core;
using Platform.Mathx;
using Platform.Rendering;

namespace Rts.Presentation.WorldViews;

/// <summary>
/// The pooled effects the world views and decorations ask for: primitive shapes, glow material, smoke, dust, flashes,
/// colours and ground fires. This plain version builds primitives itself and shows no particles (every particle call
/// declines); a fuller effects layer overrides the calls.
/// </summary>
public class WorldEffects
{
    private static readonly int BaseColorId = Shader.PropertyToId("_BaseColor");
    private readonly MaterialPropertyBlock block = new();

    /// <summary>The soft glowing material of highlights, or null when there is none.</summary>
    public virtual Material? GlowMaterial => null;

    /// <summary>A primitive shape without a collider at a world point, drawn with a material in a colour.</summary>
    public virtual SceneObject Primitive(PrimitiveType shape, Vector3 position, Color color, Material? material)
    {
        SceneObject part = Primitives.Create(shape, null, withCollider: false);
        part.Transform.Position = position;
        MeshRenderer renderer = part.GetComponent<MeshRenderer>()!;
        if (material != null)
            renderer.SharedMaterial = material;
        SetColor(renderer, color);
        return part;
    }

    /// <summary>Colours a renderer through a per-renderer property block; its shared material stays untouched.</summary>
    public virtual void SetColor(MeshRenderer renderer, Color color)
    {
        block.Clear();
        block.SetColor(BaseColorId, color);
        renderer.SetPropertyBlock(block);
    }

    /// <summary>A rising smoke puff; a negative shade darkens it.</summary>
    public virtual void Smoke(Vector3 position, float size, float duration, Material? material, float shade)
    {
    }

    /// <summary>A burst of dust in a colour.</summary>
    public virtual void Dust(Vector3 position, Color color, float size, float duration, Material? material)
    {
    }

    /// <summary>A brief glowing flash.</summary>
    public virtual void Flash(Vector3 position, Color color, float size, float duration, Material? material)
    {
    }

    /// <summary>Whether a world point lies in the main camera's view, widened by a margin of the screen; false without a camera.</summary>
    public virtual bool IsOnScreen(Vector3 position, float margin)
    {
        Camera? cam = Camera.Main;
        if (cam == null)
            return false;
        Vector3 v = cam.WorldToViewportPoint(position);
        return v.Z > 0f && v.X >= -margin && v.X <= 1f + margin && v.Y >= -margin && v.Y <= 1f + margin;
    }

    /// <summary>Starts a ring of fire on the ground; null when particles are off or the art is missing.</summary>
    public virtual object? StartGroundFire(Vector3 position, float scale) => null;

    /// <summary>Puts out a ring of fire, fading it over some seconds.</summary>
    public virtual void StopGroundFire(object ring, float fadeSeconds)
    {
    }
}
