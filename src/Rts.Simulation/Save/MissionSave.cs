using System.Buffers;
using System.Text;
using System.Text.Json;
using System.Text.Unicode;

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
        ReadOnlySpan<byte> text = file.StartsWith(Utf8Mark) ? file[Utf8Mark.Length..] : file;
        int start = 0;
        while (start < text.Length && text[start] < 0x80 && char.IsWhiteSpace((char)text[start]))
            start++;
        if (start == text.Length)
            throw new SnapshotException(SnapshotJson.EmptyReason);
        // A text in another encoding, not UTF-8 throughout or opening with white space beyond plain ASCII is read
        // as a text, the way it always was.
        if (text[start] >= 0x80 || text.StartsWith(Utf16Mark) || text.StartsWith(Utf16BigMark) || text.StartsWith(Utf32BigMark) ||
            !Utf8.IsValid(text))
        {
            return FromJson(Decoded(file));
        }

        return Read(text);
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
        return save;
    }
}
