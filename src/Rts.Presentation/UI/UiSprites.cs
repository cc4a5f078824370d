using Platform.UI;

namespace Rts.Presentation.UI;

/// <summary>Packaged pictures as whole-texture sprites with a centred pivot, cached by path for the life of the process.</summary>
/// <remarks>A missing picture is not remembered, so it is looked for again on the next request (the index makes a miss cheap).</remarks>
public static class UiSprites
{
    private static readonly Dictionary<string, Sprite> cache = new(StringComparer.Ordinal);

    /// <summary>The packaged texture at the path as one sprite (100 pixels per unit), or null for an empty path or a missing texture.</summary>
    public static Sprite? Load(string? resourcePath)
    {
        if (string.IsNullOrEmpty(resourcePath))
            return null;
        if (cache.TryGetValue(resourcePath, out Sprite? sprite) && !sprite.IsDestroyed)
            return sprite;
        UiTexture? texture = UiTexture.Load(resourcePath);
        if (texture == null)
        {
            cache.Remove(resourcePath);
            return null;
        }

        sprite = Sprite.Whole(texture, 100f, name: resourcePath);
        cache[resourcePath] = sprite;
        return sprite;
    }

    /// <summary>Forgets every cached sprite, so the next request loads again (tests only).</summary>
    internal static void Forget() => cache.Clear();
}
