using Raylib_cs;

namespace Platform.UI;

/// <summary>The window's glyph atlases: one per font and pixel size, with the interface's code point list.</summary>
internal sealed class FontAtlasCache
{
    private static readonly int[] CodePoints = UiFont.CodePoints.ToArray();
    // An atlas not drawn for this many frames is freed: after a window resize the old pixel sizes go.
    private const int UnusedFrames = 600;

    private readonly Dictionary<(UiFont Font, int Pixels), Font> atlases = new();
    private readonly Dictionary<(UiFont Font, int Pixels), int> lastUse = new();
    private readonly List<(UiFont Font, int Pixels)> stale = new();
    private int frame;

    /// <summary>Frees the atlases that went unused for a while; called once per drawn frame.</summary>
    public void EndFrame()
    {
        frame++;
        if (frame % UnusedFrames != 0)
        {
            return;
        }

        stale.Clear();
        foreach (var (key, used) in lastUse)
        {
            if (frame - used >= UnusedFrames)
            {
                stale.Add(key);
            }
        }

        var fallback = Raylib.GetFontDefault();
        foreach (var key in stale)
        {
            if (atlases.Remove(key, out var atlas) && atlas.Texture.Id != fallback.Texture.Id)
            {
                Raylib.UnloadFont(atlas);
            }

            lastUse.Remove(key);
        }
    }

    public Font Get(UiFont font, int pixels)
    {
        lastUse[(font, pixels)] = frame;
        if (atlases.TryGetValue((font, pixels), out var atlas))
        {
            return atlas;
        }

        atlas = font.FilePath == null ? Raylib.GetFontDefault() : Raylib.LoadFontEx(font.FilePath, pixels, CodePoints, CodePoints.Length);
        if (font.FilePath != null && !Raylib.IsFontValid(atlas))
        {
            atlas = Raylib.GetFontDefault();
        }
        else if (font.FilePath != null)
        {
            Raylib.SetTextureFilter(atlas.Texture, TextureFilter.Bilinear);
        }

        atlases[(font, pixels)] = atlas;
        return atlas;
    }

    public void UnloadAll()
    {
        var fallback = Raylib.GetFontDefault();
        foreach (var atlas in atlases.Values)
        {
            if (atlas.Texture.Id != fallback.Texture.Id)
            {
                Raylib.UnloadFont(atlas);
            }
        }

        atlases.Clear();
        lastUse.Clear();
    }
}
