using System.Buffers;
using System.Text;
using System.Text.Json;
using System.Text.Unicode;
using Rts.Simulation.Map;

namespace Rts.Simulation.Save;

/// <summary>
/// The root record of a saved mission: what the runner needs to reopen the mission around the snapshot of its
/// simulation.
/// </summary>
[SaveRecord]
public sealed class MissionSave
{
    /// <summary>Name of the mission's planet.</summary>
    public string? PlanetName;

    /// <summary>The map seed the mission was generated from.</summary>
    public ulong Seed;

    /// <summary>Id of the human player.</summary>
    public int LocalPlayer;

    /// <summary>The map generator's water level of the planet.</summary>
    public int WaterLevel;

    /// <summary>Mission difficulty.</summary>
    public DifficultyLevel Difficulty = DifficultyLevel.Regular;

    /// <summary>Seed of the planet's colour palette chosen when the mission began.</summary>
    public int PaletteSeed;

    /// <summary>The local player's money when the mission began.</summary>
    public long MoneyAtStart;

    /// <summary>Research ids bought in the tech shop during the mission; granted again as blueprints on continuing.</summary>
    public List<string> TechBought = new();

    /// <summary>Money spent on blueprints, headquarters levels and memory banks during the mission.</summary>
    public long SpentOnTech;

    /// <summary>The simulation.</summary>
    public SimSnapshot? Sim;

    /// <summary>
    /// The largest mission file read: several times the size of the mission of the largest map with every player's
    /// fog and a battle of thousands of units. A larger one is damaged and never parsed.
    /// </summary>
    public const long MaxFileBytes = 128L << 20;

    /// <summary>The record as compact JSON text.</summary>
    public string ToJson()
    {
        var output = new ArrayBufferWriter<byte>(1 << 12);
        WriteTo(output);
        return Encoding.UTF8.GetString(output.WrittenSpan);
    }

    /// <summary>
    /// Writes the record as the compact UTF-8 text of the mission file into the buffer, the same text as
    /// <see cref="ToJson"/> without making a string of it.
    /// </summary>
    public void WriteTo(IBufferWriter<byte> output)
    {
        ArgumentNullException.ThrowIfNull(output);
        MissionFileWriter.Write(output, this);
    }

    /// <summary>
    /// Reads a saved mission. Damaged text, empty text and a mission without a simulation raise
    /// <see cref="SnapshotException"/>; a returned record always has its <see cref="Sim"/>.
    /// </summary>
    public static MissionSave FromJson(string? json)
    {
        if (string.IsNullOrWhiteSpace(json))
            throw new SnapshotException(SnapshotJson.EmptyReason);
        byte[] utf8 = ArrayPool<byte>.Shared.Rent(Encoding.UTF8.GetByteCount(json));
        try
        {
            return Read(utf8.AsSpan(0, Encoding.UTF8.GetBytes(json, utf8)));
        }
        finally
        {
            ArrayPool<byte>.Shared.Return(utf8);
        }
    }

    /// <summary>
    /// Reads a saved mission from the bytes of its file, as <see cref="FromJson"/> reads the file's text: without
    /// making a string of it when the file is plain UTF-8, as every saved mission is. Faults as <see cref="FromJson"/>.
    /// </summary>
    public static MissionSave FromFile(ReadOnlySpan<byte> file)
    {
        if (IsPlainUtf8(file, out ReadOnlySpan<byte> text))
            return Read(text);
        return FromJson(Decoded(file));
    }

    /// <summary>
    /// The planet name of a saved mission's file, read as <see cref="FromFile"/> reads the file (its encoding, its
    /// member names whatever their case) but only as far as the name: the first member of the root that names it,
    /// every member before it passed over whole. Null when the root names no planet; raises
    /// <see cref="JsonException"/> for a text damaged before the name, and <see cref="SnapshotException"/> for an
    /// empty file.
    /// </summary>
    public static string? PlanetNameOf(ReadOnlySpan<byte> file)
    {
        if (IsPlainUtf8(file, out ReadOnlySpan<byte> text))
            return PlanetNameIn(text);
        string decoded = Decoded(file);
        return string.IsNullOrWhiteSpace(decoded) ? null : PlanetNameIn(Encoding.UTF8.GetBytes(decoded));
    }

    // The planet name of a mission text: the string of the root's member of that name, whatever its case.
    private static string? PlanetNameIn(ReadOnlySpan<byte> utf8)
    {
        var reader = new Utf8JsonReader(utf8, new JsonReaderOptions { CommentHandling = JsonCommentHandling.Disallow });
        if (!reader.Read() || reader.TokenType != JsonTokenType.StartObject)
            return null;
        while (reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
        {
            bool planet = string.Equals(SnapshotJson.Text(ref reader), nameof(PlanetName), StringComparison.OrdinalIgnoreCase);
            reader.Read();
            if (planet && reader.TokenType != JsonTokenType.Null)
                return reader.TokenType == JsonTokenType.String ? SnapshotJson.Text(ref reader) : null;
            reader.Skip();
        }

        return null;
    }

    // The file's text when it is plain UTF-8 (its byte order mark left out), as every saved mission is; false for a
    // text in another encoding, not UTF-8 throughout or opening with white space beyond plain ASCII, which is read as
    // a text, the way it always was. A file of white space alone is an empty save.
    private static bool IsPlainUtf8(ReadOnlySpan<byte> file, out ReadOnlySpan<byte> text)
    {
        text = file.StartsWith(Utf8Mark) ? file[Utf8Mark.Length..] : file;
        int start = 0;
        while (start < text.Length && text[start] < 0x80 && char.IsWhiteSpace((char)text[start]))
            start++;
        if (start == text.Length)
            throw new SnapshotException(SnapshotJson.EmptyReason);
        return !(text[start] >= 0x80 || text.StartsWith(Utf16Mark) || text.StartsWith(Utf16BigMark) || text.StartsWith(Utf32BigMark) ||
                 !Utf8.IsValid(text));
    }

    // The byte order marks a text file may open with: UTF-8's, UTF-16's (which UTF-32's little-endian one begins
    // with too) and UTF-32's big-endian one.
    private static ReadOnlySpan<byte> Utf8Mark => [0xEF, 0xBB, 0xBF];

    private static ReadOnlySpan<byte> Utf16Mark => [0xFF, 0xFE];

    private static ReadOnlySpan<byte> Utf16BigMark => [0xFE, 0xFF];

    private static ReadOnlySpan<byte> Utf32BigMark => [0x00, 0x00, 0xFE, 0xFF];

    // The file's text as the file reading of the framework decodes it: by its byte order mark, else as UTF-8.
    private static string Decoded(ReadOnlySpan<byte> file)
    {
        using var text = new StreamReader(new MemoryStream(file.ToArray()), Encoding.UTF8, detectEncodingFromByteOrderMarks: true);
        return text.ReadToEnd();
    }

    private static MissionSave Read(ReadOnlySpan<byte> utf8)
    {
        MissionSave? save;
        try
        {
            save = MissionFileReader.Read(utf8);
        }
        catch (JsonException e)
        {
            throw new SnapshotException(SnapshotJson.DamagedReason + e.Message, e);
        }

        if (save?.Sim == null)
            throw new SnapshotException(SnapshotJson.EmptyReason);
        if (save.PlanetName?.Length > PlanetNames.MaxLength)
        {
            throw new SnapshotException(SnapshotJson.DamagedReason + "the planet's name is longer than " +
                                        PlanetNames.MaxLength.ToString(System.Globalization.CultureInfo.InvariantCulture) + " characters.");
        }

        return save;
    }
}
