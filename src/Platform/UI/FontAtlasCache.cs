using Raylib_cs;

namespace Platform.UI;

/// <summary>The window's glyph atlases: one per font and pixel size, with the interface's code point list.</summary>
internal sealed class FontAtlasCache
{
    private static readonly int[] CodePoints = UiFont.CodePoints.ToArray();
    private readonly Dictionary<(UiFont Font, int Pixels), Font> atlases = new();

    public Font Get(UiFont font, int pixels)
    {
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
    }
}
