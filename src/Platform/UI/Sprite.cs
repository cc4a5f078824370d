using System.Numerics;

namespace Platform.UI;

/// <summary>A part of a texture drawn as an image: its pixel rectangle, pivot, pixels per unit and nine-slice border.</summary>
public sealed class Sprite
{
    /// <summary>Makes a sprite over a rectangle of a texture (pixels, y up); border is (left, bottom, right, top) in pixels.</summary>
    public Sprite(UiTexture texture, Rect rect, Vector2 pivot, float pixelsPerUnit = 100f, Vector4 border = default, string? name = null)
    {
        ArgumentNullException.ThrowIfNull(texture);
        Texture = texture;
        Rect = rect;
        Pivot = pivot;
        PixelsPerUnit = pixelsPerUnit > 0f ? pixelsPerUnit : 100f;
        Border = border;
        Name = name ?? texture.Name;
    }

    /// <summary>The texture it is cut from.</summary>
    public UiTexture Texture { get; }

    /// <summary>Its rectangle in texture pixels, y up.</summary>
    public Rect Rect { get; }

    /// <summary>Pivot as fractions of the rectangle.</summary>
    public Vector2 Pivot { get; }

    /// <summary>Texture pixels per unit; at 100 one pixel is one canvas unit.</summary>
    public float PixelsPerUnit { get; }

    /// <summary>Nine-slice border in pixels: left, bottom, right, top.</summary>
    public Vector4 Border { get; }

    /// <summary>The sprite's name.</summary>
    public string Name { get; set; }

    /// <summary>True when the texture was destroyed.</summary>
    public bool IsDestroyed => Texture.IsDestroyed;

    /// <summary>
    /// The running engine's packaged picture at a path as a whole sprite (pivot centred, 100 pixels per unit), made once
    /// per engine from its own packaged files; null for an empty path or a missing picture, which is looked for again
    /// next time.
    /// </summary>
    public static Sprite? Packaged(string? resourcePath)
    {
        if (string.IsNullOrEmpty(resourcePath))
        {
            return null;
        }

        var cache = Core.Engine.Require().Ui.PackagedSprites;
        lock (cache)
        {
            if (cache.TryGetValue(resourcePath, out var cached) && cached != null && !cached.IsDestroyed)
            {
                return cached;
            }
        }

        var texture = UiTexture.Load(resourcePath);
        var sprite = texture == null ? null : Whole(texture, 100f, default, resourcePath);
        lock (cache)
        {
            // Two callers loading the same picture at once both get the one cached first, so a path always names one sprite.
            if (cache.TryGetValue(resourcePath, out var first) && first != null && !first.IsDestroyed)
            {
                return first;
            }

            cache[resourcePath] = sprite;
        }

        return sprite;
    }

    /// <summary>A sprite over the whole texture.</summary>
    public static Sprite Whole(UiTexture texture, float pixelsPerUnit = 100f, Vector4 border = default, string? name = null)
    {
        ArgumentNullException.ThrowIfNull(texture);
        return new Sprite(texture, new Rect(0f, 0f, texture.Width, texture.Height), new Vector2(0.5f, 0.5f), pixelsPerUnit, border, name);
    }
}
