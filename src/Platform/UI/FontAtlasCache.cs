using Raylib_cs;

namespace Platform.UI;

/// <summary>The window's glyph atlases: one per font and pixel size, holding the glyphs drawn at that size so far.</summary>
/// <remarks>
/// Rasterising a face's whole code point list at every pixel size is most of what a screen's first frame spends on
/// text, while it draws a few dozen letters per size. An atlas is first made with just the glyphs its first frame
/// draws; when a later text needs one it lacks, it is made again with that glyph's whole range (ASCII, the rest of
/// Latin-1, the signs beyond), so an atlas is remade a few times at most. A glyph draws the same from any atlas.
/// </remarks>
internal sealed class FontAtlasCache
{
    /// <summary>How glyph atlases are sampled.</summary>
    public const TextureFilter AtlasFilter = TextureFilter.Bilinear;

    private static readonly int[] CodePoints = UiFont.CodePoints.ToArray();
    private static readonly int Fallback = SlotOf('?');

    // Where each range of the code point list starts, and its end.
    private static readonly int[] RangeStarts = [0, 95, 191, CodePoints.Length];

    // An atlas not drawn for this many frames is freed: after a window resize the old pixel sizes go.
    private const int UnusedFrames = 600;

    private readonly Dictionary<(UiFont Font, int Pixels), Entry> atlases = new();
    private readonly List<(UiFont Font, int Pixels)> stale = new();
    private readonly List<int> chosen = new();
    private readonly Dictionary<string, byte[]?> files = new(StringComparer.Ordinal);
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
        foreach (var (key, entry) in atlases)
        {
            if (frame - entry.LastUse >= UnusedFrames)
            {
                stale.Add(key);
            }
        }

        foreach (var key in stale)
        {
            if (atlases.Remove(key, out var entry))
            {
                Unload(entry);
            }
        }
    }

    /// <summary>
    /// Notes that a glyph is about to be drawn at a pixel size: <see cref="Prepare"/> then adds what the atlas lacks,
    /// so that the texts of one frame remake each atlas once rather than once per text.
    /// </summary>
    public void Want(UiFont font, int pixels, int codePoint)
    {
        if (font.FilePath == null)
        {
            return;
        }

        var entry = EntryOf(font, pixels);
        var slot = SlotOf(codePoint);
        if (!entry.Held[slot])
        {
            entry.Wanted[slot] = true;
            entry.Lacking = true;
        }
    }

    /// <summary>Makes anew every atlas that lacks glyphs wanted since it was made.</summary>
    public void Prepare()
    {
        foreach (var ((font, pixels), entry) in atlases)
        {
            if (entry.Lacking)
            {
                Make(font, pixels, entry);
            }
        }
    }

    /// <summary>The atlas to draw a code point from at a pixel size, made anew first when it lacks the glyph.</summary>
    public Font Get(UiFont font, int pixels, int codePoint)
    {
        if (font.FilePath == null)
        {
            return Raylib.GetFontDefault();
        }

        var entry = EntryOf(font, pixels);
        entry.LastUse = frame;
        var slot = SlotOf(codePoint);
        if (!entry.Held[slot])
        {
            entry.Wanted[slot] = true;
            Make(font, pixels, entry);
        }

        return entry.Atlas;
    }

    public void UnloadAll()
    {
        foreach (var entry in atlases.Values)
        {
            Unload(entry);
        }

        atlases.Clear();
        files.Clear();
    }

    /// <summary>
    /// The slot in the code point list of the glyph that draws a code point: a code point outside the list draws the
    /// question mark, as the window layer's lookup falls back to.
    /// </summary>
    internal static int SlotOf(int codePoint)
    {
        if (codePoint >= 32 && codePoint < 127)
        {
            return codePoint - 32;
        }

        if (codePoint >= 160 && codePoint < 256)
        {
            return 95 + (codePoint - 160);
        }

        for (var i = RangeStarts[2]; i < CodePoints.Length; i++)
        {
            if (CodePoints[i] == codePoint)
            {
                return i;
            }
        }

        return Fallback;
    }

    /// <summary>
    /// The code points an atlas is made with: those it held and those wanted; once made, a wanted glyph brings its
    /// whole range along. Marks them held and clears the wanted ones.
    /// </summary>
    internal static void Choose(bool[] held, bool[] wanted, bool madeBefore, List<int> into)
    {
        into.Clear();
        for (var r = 0; r + 1 < RangeStarts.Length; r++)
        {
            var whole = false;
            if (madeBefore)
            {
                for (var i = RangeStarts[r]; i < RangeStarts[r + 1] && !whole; i++)
                {
                    whole = wanted[i];
                }
            }

            for (var i = RangeStarts[r]; i < RangeStarts[r + 1]; i++)
            {
                if (held[i] || wanted[i] || whole)
                {
                    held[i] = true;
                    into.Add(CodePoints[i]);
                }

                wanted[i] = false;
            }
        }
    }

    private Entry EntryOf(UiFont font, int pixels)
    {
        if (!atlases.TryGetValue((font, pixels), out var entry))
        {
            entry = new Entry(CodePoints.Length) { LastUse = frame };
            atlases[(font, pixels)] = entry;
        }

        return entry;
    }

    private void Make(UiFont font, int pixels, Entry entry)
    {
        Choose(entry.Held, entry.Wanted, entry.Made, chosen);
        entry.Lacking = false;
        var made = FileOf(font) is { } file ? GlyphAtlas.Make(file, pixels, chosen.ToArray()) : null;
        Font atlas;
        if (made is { } fresh && Raylib.IsFontValid(fresh))
        {
            atlas = fresh;
            Raylib.SetTextureFilter(atlas.Texture, AtlasFilter);
        }
        else
        {
            atlas = Raylib.GetFontDefault();
        }

        // The draws batched so far may still sample the old atlas: they go out before it is freed.
        if (entry.Made)
        {
            Rlgl.DrawRenderBatchActive();
            Unload(entry);
        }

        entry.Atlas = atlas;
        entry.Made = true;
    }

    // The font's file, read once for all its sizes; null when it can't be read (the built-in font draws instead).
    private byte[]? FileOf(UiFont font)
    {
        if (!files.TryGetValue(font.FilePath!, out var bytes))
        {
            try
            {
                bytes = File.ReadAllBytes(font.FilePath!);
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                bytes = null;
            }

            files[font.FilePath!] = bytes;
        }

        return bytes;
    }

    private static void Unload(Entry entry)
    {
        if (entry.Made && entry.Atlas.Texture.Id != Raylib.GetFontDefault().Texture.Id)
        {
            Raylib.UnloadFont(entry.Atlas);
        }

        entry.Made = false;
    }

    private sealed class Entry(int slots)
    {
        public readonly bool[] Held = new bool[slots];
        public readonly bool[] Wanted = new bool[slots];
        public Font Atlas;
        public bool Made;
        public bool Lacking;
        public int LastUse;
    }
}
