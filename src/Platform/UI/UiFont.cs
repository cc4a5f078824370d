using System.Collections.Concurrent;
using Platform.Core;
using Platform.Storage;

namespace Platform.UI;

/// <summary>A TrueType font of the interface with its bold and italic faces; measured from the file, drawn from one atlas per pixel size.</summary>
/// <remarks>
/// Only <see cref="CodePoints"/> get glyphs: ASCII, Latin-1 and the few signs the game's texts use. Without a font
/// file the window layer's built-in font is drawn, measured with a fixed advance.
/// </remarks>
public sealed class UiFont
{
    /// <summary>Resource path of the font the interface uses unless a screen sets another.</summary>
    public const string DefaultPath = "Fonts/DejaVuSans";

    private const float BuiltInAdvance = 0.55f;

    // Each font file is read once, by whoever asks first; one asking meanwhile waits for it.
    private static readonly ConcurrentDictionary<string, Lazy<UiFont?>> Loaded = new(StringComparer.Ordinal);
    private static readonly Lazy<UiFont> BuiltInFont = new(() => new UiFont("Built-in", null, null));
    private static readonly int[] CodePointList = BuildCodePoints();
    private static int missingWarned;

    private UiFont(string name, string? file, TrueTypeMetrics? metrics)
    {
        Name = name;
        FilePath = file;
        Metrics = metrics;
    }

    /// <summary>Every code point that gets a glyph in the atlases.</summary>
    public static IReadOnlyList<int> CodePoints => CodePointList;

    /// <summary>The packaged default font, or the built-in one when it is missing.</summary>
    public static UiFont Default => Load(DefaultPath) ?? MissingDefault();

    /// <summary>The window layer's own font (ASCII only), the last fallback.</summary>
    public static UiFont BuiltIn => BuiltInFont.Value;

    /// <summary>The font's name (its resource path).</summary>
    public string Name { get; }

    /// <summary>The font file, or null for the built-in font.</summary>
    public string? FilePath { get; }

    /// <summary>The file's glyph metrics, or null for the built-in font.</summary>
    public TrueTypeMetrics? Metrics { get; }

    /// <summary>The bold face, or null (bold is then drawn twice, a pixel apart).</summary>
    public UiFont? Bold { get; private set; }

    /// <summary>The italic face, or null (italic text then draws upright).</summary>
    public UiFont? Italic { get; private set; }

    /// <summary>Loads a packaged font by resource path ("Fonts/DejaVuSans"), with its "-Bold" and "-Oblique" or "-Italic" faces when packaged; null when missing.</summary>
    public static UiFont? Load(string resourcePath)
    {
        ArgumentNullException.ThrowIfNull(resourcePath);
        if (resourcePath.Length == 0 || Engine.Current == null)
        {
            return null;
        }

        var file = Resources.FindFile(resourcePath, ResourceKind.Font);
        if (file == null)
        {
            return null;
        }

        return Loaded.GetOrAdd(file, f => new Lazy<UiFont?>(() =>
        {
            var font = FromFile(resourcePath, f);
            if (font != null)
            {
                font.Bold = FaceBeside(resourcePath, "-Bold");
                font.Italic = FaceBeside(resourcePath, "-Oblique") ?? FaceBeside(resourcePath, "-Italic");
            }

            return font;
        })).Value;
    }

    /// <summary>
    /// Starts reading a packaged font and its faces on the thread pool, for a screen that is about to use it (say,
    /// while the window opens); <see cref="Load"/> then waits for that reading instead of reading the files again.
    /// </summary>
    public static void LoadAhead(string resourcePath)
    {
        ArgumentNullException.ThrowIfNull(resourcePath);
        if (Engine.Current != null)
        {
            _ = Task.Run(() => Load(resourcePath));
        }
    }

    /// <summary>Reads a font file outside the packaged resources; null when it can't be read.</summary>
    public static UiFont? FromFile(string name, string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        try
        {
            var metrics = TrueTypeMetrics.Read(File.ReadAllBytes(path), CodePointList);
            return metrics == null ? null : new UiFont(name, path, metrics);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    /// <summary>Height of the line box above the baseline for a font size.</summary>
    public float Ascent(float size) => Metrics == null ? size * 0.8f : Metrics.Ascender * Scale(size);

    /// <summary>Depth of the line box below the baseline for a font size (positive).</summary>
    public float Descent(float size) => Metrics == null ? size * 0.2f : -Metrics.Descender * Scale(size);

    /// <summary>Distance from one baseline to the next for a font size.</summary>
    public float LineHeight(float size) => Metrics == null ? size : (Metrics.Ascender - Metrics.Descender + Metrics.LineGap) * Scale(size);

    /// <summary>How far the pen moves after a code point at a font size; a glyph the font lacks advances like "?".</summary>
    public float Advance(int codePoint, float size)
    {
        if (Metrics == null)
        {
            return codePoint == ' ' ? size * 0.3f : size * BuiltInAdvance;
        }

        if (!Metrics.HasGlyph(codePoint))
        {
            codePoint = '?';
        }

        return Metrics.Advance(codePoint) * Scale(size);
    }

    /// <summary>True when the font draws this code point.</summary>
    public bool HasGlyph(int codePoint) => Metrics == null ? codePoint >= 32 && codePoint < 127 : Metrics.HasGlyph(codePoint);

    /// <inheritdoc/>
    public override string ToString() => Name;

    // The size is the height from the lowest descender to the highest ascender, as the atlas builder scales it.
    private float Scale(float size) => Metrics == null || Metrics.Ascender == Metrics.Descender ? 0f : size / (Metrics.Ascender - Metrics.Descender);

    private static UiFont MissingDefault()
    {
        // Missing art never stops the game: one warning, then the built-in font.
        if (Engine.Current != null && Interlocked.Exchange(ref missingWarned, 1) == 0)
        {
            Log.Warning("[Platform] The interface font '" + DefaultPath + "' is missing; the built-in font is used.");
        }

        return BuiltIn;
    }

    private static UiFont? FaceBeside(string resourcePath, string suffix)
    {
        var file = Resources.FindFile(resourcePath + suffix, ResourceKind.Font);
        return file == null ? null : FromFile(resourcePath + suffix, file);
    }

    private static int[] BuildCodePoints()
    {
        var list = new List<int>();
        for (var c = 32; c < 127; c++)
        {
            list.Add(c);
        }

        for (var c = 160; c < 256; c++)
        {
            list.Add(c);
        }

        // Signs of the game's texts beyond Latin-1: em dash, ellipsis, bullet, triangles, minus, angle quote, en dash, disc.
        list.AddRange(new[] { 0x2014, 0x2026, 0x2022, 0x25B8, 0x25B2, 0x2212, 0x203A, 0x2013, 0x25CF });
        return list.ToArray();
    }
}
