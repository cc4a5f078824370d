/*
 * Turns the bytes of a font file into line metrics, advance widths and a map from code point to
 * glyph, so later queries never go back to the bytes. Read guards Parse, which finds four tables
 * by tag, copies their numbers, picks one character map with FindSubtable and resolves the
 * requested code points with GlyphOf. HasGlyph and Advance then answer from those stored results.
 * Everything stays in font units; UiFont scales it to a text size.
 */
using System.Buffers.Binary;

namespace Platform.UI;

/// <summary>The glyph metrics of a TrueType font file (advances, ascent, descent, line gap), read without the window layer.</summary>
/// <remarks>Text is measured and laid out from these numbers on every host, so the headless layout is the one drawn.</remarks>
public sealed class TrueTypeMetrics
{
    /// <summary>
    /// Holds only requested code points that resolved to a glyph above 0, so a missing key means
    /// "no glyph".
    /// </summary>
    private readonly Dictionary<int, int> glyphOfCodePoint;
    /// <summary>
    /// Indexed by glyph number, and may be shorter than the font's glyph count.
    /// </summary>
    private readonly ushort[] advances;

    private TrueTypeMetrics(int unitsPerEm, int ascender, int descender, int lineGap, ushort[] advances, Dictionary<int, int> glyphOfCodePoint)
    {
        UnitsPerEm = unitsPerEm;
        Ascender = ascender;
        Descender = descender;
        LineGap = lineGap;
        this.advances = advances;
        this.glyphOfCodePoint = glyphOfCodePoint;
    }

    /// <summary>Font units per em.</summary>
    public int UnitsPerEm { get; }

    /// <summary>Height above the baseline, font units.</summary>
    public int Ascender { get; }

    /// <summary>Depth below the baseline, font units (negative).</summary>
    public int Descender { get; }

    /// <summary>Extra space between lines, font units.</summary>
    public int LineGap { get; }

    /// <summary>Reads a font file; null when it is not a TrueType font we can read.</summary>
    public static TrueTypeMetrics? Read(byte[] data, IReadOnlyList<int> codePoints)
    {
        ArgumentNullException.ThrowIfNull(data);
        ArgumentNullException.ThrowIfNull(codePoints);
        try
        {
            // Parse relies on span slicing to catch offsets past the end of the data; the
            // resulting exception becomes null below, so a truncated file reads as unreadable.
            return Parse(data, codePoints);
        }
        catch (Exception ex) when (ex is ArgumentOutOfRangeException or IndexOutOfRangeException or InvalidDataException)
        {
            return null;
        }
    }

    /// <summary>True when the font has a glyph for the code point (among those asked for when it was read).</summary>
    public bool HasGlyph(int codePoint) => glyphOfCodePoint.ContainsKey(codePoint);

    /// <summary>Advance width of a code point in font units; a missing glyph advances like the font's "missing" glyph 0.</summary>
    public int Advance(int codePoint)
    {
        var glyph = glyphOfCodePoint.TryGetValue(codePoint, out var g) ? g : 0;
        if (advances.Length == 0)
        {
            return 0;
        }

        // Glyphs past the end of the list share its last advance, as in fixed-width fonts: with 3
        // entries, glyph 10 uses entry 2.
        return advances[Math.Min(glyph, advances.Length - 1)];
    }

    private static TrueTypeMetrics Parse(byte[] data, IReadOnlyList<int> codePoints)
    {
        var span = data.AsSpan();
        var tables = U16(span, 4);
        int head = -1, hhea = -1, hmtx = -1, cmap = -1;
        for (var i = 0; i < tables; i++)
        {
            // Table records of 16 bytes follow a 12-byte header, so record 2 starts at byte 44;
            // the tag comes first and the table's offset 8 bytes in.
            var record = 12 + (i * 16);
            var tag = System.Text.Encoding.ASCII.GetString(data, record, 4);
            var offset = (int)BinaryPrimitives.ReadUInt32BigEndian(span[(record + 8)..]);
            switch (tag)
            {
                case "head": head = offset; break;
                case "hhea": hhea = offset; break;
                case "hmtx": hmtx = offset; break;
                case "cmap": cmap = offset; break;
            }
        }

        if (head < 0 || hhea < 0 || hmtx < 0 || cmap < 0)
        {
            throw new InvalidDataException("A table the text layout needs is missing.");
        }

        var unitsPerEm = U16(span, head + 18);
        var ascender = I16(span, hhea + 4);
        var descender = I16(span, hhea + 6);
        var lineGap = I16(span, hhea + 8);
        var metricCount = U16(span, hhea + 34);
        var advances = new ushort[metricCount];
        for (var i = 0; i < metricCount; i++)
        {
            // Each entry is 4 bytes, the advance and then a side bearing that is skipped.
            advances[i] = (ushort)U16(span, hmtx + (i * 4));
        }

        var glyphs = new Dictionary<int, int>();
        var subtable = FindSubtable(span, cmap);
        foreach (var cp in codePoints)
        {
            var glyph = GlyphOf(span, subtable, cp);
            // Glyph 0 is the font's "missing" glyph; storing it would make HasGlyph true and stop
            // UiFont from falling back to "?".
            if (glyph > 0)
            {
                glyphs[cp] = glyph;
            }
        }

        return new TrueTypeMetrics(unitsPerEm, ascender, descender, lineGap, advances, glyphs);
    }

    private static int FindSubtable(ReadOnlySpan<byte> s, int cmap)
    {
        var count = U16(s, cmap + 2);
        var best = -1;
        var bestRank = -1;
        for (var i = 0; i < count; i++)
        {
            var rec = cmap + 4 + (i * 8);
            var platform = U16(s, rec);
            var encoding = U16(s, rec + 2);
            // Subtable offsets count from the start of the cmap table, not of the file.
            var offset = cmap + (int)BinaryPrimitives.ReadUInt32BigEndian(s[(rec + 4)..]);
            var format = U16(s, offset);
            // Format 12 outranks format 4 because it also covers code points above 0xFFFF. Rank -1
            // never beats the initial bestRank, so GlyphOf only meets these two formats.
            var rank = format == 12 ? 3 : format == 4 && (platform == 3 || platform == 0) ? 2 : -1;
            if (rank > bestRank && (encoding == 1 || encoding == 10 || platform == 0))
            {
                best = offset;
                bestRank = rank;
            }
        }

        return best >= 0 ? best : throw new InvalidDataException("The font has no Unicode character map.");
    }

    private static int GlyphOf(ReadOnlySpan<byte> s, int table, int cp)
    {
        var format = U16(s, table);
        if (format == 12)
        {
            var groups = (int)BinaryPrimitives.ReadUInt32BigEndian(s[(table + 12)..]);
            for (var i = 0; i < groups; i++)
            {
                var g = table + 16 + (i * 12);
                var start = BinaryPrimitives.ReadUInt32BigEndian(s[g..]);
                var end = BinaryPrimitives.ReadUInt32BigEndian(s[(g + 4)..]);
                if (cp >= start && cp <= end)
                {
                    // Glyphs run on in step with code points: in a group starting at 0x41 with
                    // glyph 36, 0x43 gives 38.
                    return (int)(BinaryPrimitives.ReadUInt32BigEndian(s[(g + 8)..]) + (cp - start));
                }
            }

            return 0;
        }

        if (cp > 0xFFFF)
        {
            return 0;
        }

        var segments = U16(s, table + 6) / 2;
        var ends = table + 14;
        // The extra 2 skips a padding word after the end codes. With 3 segments, ends lie at 14,
        // starts at 22, deltas at 28 and range offsets at 34.
        var starts = ends + (segments * 2) + 2;
        var deltas = starts + (segments * 2);
        var rangeOffsets = deltas + (segments * 2);
        for (var i = 0; i < segments; i++)
        {
            var end = U16(s, ends + (i * 2));
            // Segments are sorted by end code, so the first one ending at or after cp is the only
            // candidate; if it starts later, cp lies in a gap.
            if (cp > end)
            {
                continue;
            }

            var start = U16(s, starts + (i * 2));
            if (cp < start)
            {
                return 0;
            }

            var delta = I16(s, deltas + (i * 2));
            var rangeOffset = U16(s, rangeOffsets + (i * 2));
            if (rangeOffset == 0)
            {
                // The sum wraps at 65536: 0xF020 (61472) with delta 4067 gives 65539, hence glyph
                // 3.
                return (cp + delta) & 0xFFFF;
            }

            // The range offset counts bytes from its own slot: a slot at 100 holding 8, with cp 3
            // past start, reads at 114.
            var at = rangeOffsets + (i * 2) + rangeOffset + ((cp - start) * 2);
            var glyph = U16(s, at);
            // A stored 0 means no glyph and must not get the delta, which would turn it into a
            // real one.
            return glyph == 0 ? 0 : (glyph + delta) & 0xFFFF;
        }

        return 0;
    }

    private static int U16(ReadOnlySpan<byte> s, int at) => BinaryPrimitives.ReadUInt16BigEndian(s[at..]);

    /// <summary>
    /// Signed, because descenders and deltas can be negative: 0xFF38 reads as -200.
    /// </summary>
    private static int I16(ReadOnlySpan<byte> s, int at) => BinaryPrimitives.ReadInt16BigEndian(s[at..]);
}
