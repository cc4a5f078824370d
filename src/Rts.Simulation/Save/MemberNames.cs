using System.Text.Json;

namespace Rts.Simulation.Save;

/// <summary>
/// The member names of one object of a saved file as its reader meets them, to refuse a name met twice: a file that
/// names a member twice is damaged, whichever of the two values the reader would keep. Names are told apart as the
/// reader matches them, by their characters whatever their case, and a null or unknown member counts like any other.
/// The names live in room the reader keeps on its stack (the current name, and those met so far, each as its length
/// and then its characters); only an object with more or longer names than that room holds (never one the game
/// writes) takes a set.
/// </summary>
internal struct MemberNames
{
    private int filled;
    private HashSet<string>? more;

    /// <summary>How many characters of the name room the name last read takes: none for a name too long for it.</summary>
    public int Length { get; private set; }

    /// <summary>
    /// Reads the name of the member under the reader into the name room; throws <see cref="JsonException"/> for a
    /// name the object had before.
    /// </summary>
    public void Read(scoped ref Utf8JsonReader reader, scoped Span<char> room, scoped Span<char> seen)
    {
        // Unescaped, a name never takes more characters than it has bytes.
        if (reader.ValueSpan.Length > room.Length)
        {
            string longer = SnapshotJson.Text(ref reader);
            Add(seen, longer);
            Length = longer.AsSpan().TryCopyTo(room) ? longer.Length : 0;
            return;
        }

        try
        {
            Length = reader.CopyString(room);
        }
        catch (InvalidOperationException e)
        {
            throw SnapshotJson.BrokenText(e);
        }

        Add(seen, room[..Length]);
    }

    /// <summary>Counts the name as met; throws <see cref="JsonException"/> when the object had it before.</summary>
    public void Add(scoped Span<char> seen, scoped ReadOnlySpan<char> met)
    {
        for (int at = 0; at < filled; at += seen[at] + 1)
        {
            if (seen[at] == met.Length && seen.Slice(at + 1, met.Length).Equals(met, StringComparison.OrdinalIgnoreCase))
                throw Twice(met);
        }

        if (more != null && more.Contains(met.ToString()))
            throw Twice(met);
        if (met.Length < char.MaxValue && filled + met.Length + 1 <= seen.Length)
        {
            seen[filled] = (char)met.Length;
            met.CopyTo(seen[(filled + 1)..]);
            filled += met.Length + 1;
        }
        else
        {
            (more ??= new HashSet<string>(StringComparer.OrdinalIgnoreCase)).Add(met.ToString());
        }
    }

    // The name as the refusal gives it, cut short where a damaged file gives a name of any length.
    private static JsonException Twice(scoped ReadOnlySpan<char> met) =>
        new("the member \"" + (met.Length > 40 ? met[..40].ToString() + "..." : met.ToString()) + "\" is there twice.");
}
