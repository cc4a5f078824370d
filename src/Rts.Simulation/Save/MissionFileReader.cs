using System.Text.Json;
using Rts.Simulation.AI;
using Rts.Simulation.Data;
using Rts.Simulation.Entities;
using Rts.Simulation.Map;
using Rts.Simulation.Orders;
using Rts.Simulation.Wildlife;
using Rts.Simulation.World;
using SimCore;
using SimCore.Grid;

namespace Rts.Simulation.Save;

/// <summary>
/// Reads the mission file straight from its UTF-8 text with a <see cref="Utf8JsonReader"/>, record by record, under
/// the file's JSON rules: member names matched whatever their case, unknown members passed over whole, a null member
/// read as a missing one (the field keeps its default), numbers only as numbers, enumerations as numbers, positions
/// as [x, y] pairs, bytes as base64. Nothing is made or looked up at run time, so the first mission a process
/// continues reads as fast as any later one. It reads what the serializer's model of the file
/// (the tests' MissionFileContext) reads, which the tests hold it to. A fault of the text raises
/// <see cref="JsonException"/> with a description of it. The reading of each record's members is made when the game
/// is built from the record's fields (see <see cref="SaveRecordAttribute"/>); here are the helpers it calls.
/// </summary>
internal static partial class MissionFileReader
{
    // Room for a member name on the stack: every name of the file is far shorter, and a longer one is read aside.
    private const int NameRoom = 64;

    // Room on the stack for the names of one object's members, to find a name given twice: the largest record's
    // names take less than half of it.
    private const int SeenRoom = 1024;

    // Reads the value of the record's member of that name into the record; false for a name of no member of it.
    private delegate bool MemberReader<in T>(ref Utf8JsonReader reader, T record, scoped ReadOnlySpan<char> name);

    /// <summary>The mission in the text, or null when the text is a bare null.</summary>
    public static MissionSave? Read(ReadOnlySpan<byte> utf8)
    {
        var reader = new Utf8JsonReader(utf8, new JsonReaderOptions { CommentHandling = JsonCommentHandling.Disallow });
        Next(ref reader);
        MissionSave? mission = reader.TokenType == JsonTokenType.Null ? null : Record(ref reader, new MissionSave(), Member);
        // Anything after the mission but white space is refused by the reader itself.
        if (reader.Read())
            throw new JsonException("the text goes on after the mission.");
        return mission;
    }

    private static void Next(ref Utf8JsonReader reader)
    {
        // The reader itself refuses a text that stops inside an object or an array; this is a second guard.
        if (!reader.Read())
            throw new JsonException("the text ends inside an object or an array.");
    }

    private static JsonException Fault(ref Utf8JsonReader reader, string expected) =>
        new("expected " + expected + " at byte " + reader.TokenStartIndex.ToString(System.Globalization.CultureInfo.InvariantCulture) + ".");

    private static void ExpectObject(ref Utf8JsonReader reader)
    {
        if (reader.TokenType != JsonTokenType.StartObject)
            throw Fault(ref reader, "an object");
    }

    private static void ExpectArray(ref Utf8JsonReader reader)
    {
        if (reader.TokenType != JsonTokenType.StartArray)
            throw Fault(ref reader, "a list");
    }

    // Moves to the value of the object's next member that is not null, its name the first characters of the room
    // (none for a name too long for any field); false at the object's end. A null member is passed over, so the
    // field keeps its default, but its name counts: a name the object gave before is refused.
    private static bool NextMember(scoped ref Utf8JsonReader reader, scoped Span<char> room, scoped Span<char> seen, ref MemberNames names)
    {
        while (true)
        {
            Next(ref reader);
            if (reader.TokenType == JsonTokenType.EndObject)
                return false;

            names.Read(ref reader, room, seen);
            Next(ref reader);
            if (reader.TokenType != JsonTokenType.Null)
                return true;
        }
    }

    // Moves to the list's next element; false at the list's end.
    private static bool NextElement(ref Utf8JsonReader reader)
    {
        Next(ref reader);
        return reader.TokenType != JsonTokenType.EndArray;
    }

    // Member names as the file's reader has always matched them: by their characters, whatever their case.
    private static bool Is(ReadOnlySpan<char> name, string field) => name.Equals(field, StringComparison.OrdinalIgnoreCase);

    // Passes over a value no field takes, a whole object or list too. Every text in it must still be whole
    // characters, as everywhere in the file.
    private static void Skip(ref Utf8JsonReader reader)
    {
        CheckText(ref reader);
        if (reader.TokenType is not (JsonTokenType.StartObject or JsonTokenType.StartArray))
            return;
        int depth = reader.CurrentDepth;
        while (true)
        {
            Next(ref reader);
            if (reader.CurrentDepth == depth)
                return;
            CheckText(ref reader);
        }
    }

    // Only an escaped text can hold half of a surrogate pair: the text itself is whole UTF-8.
    private static void CheckText(ref Utf8JsonReader reader)
    {
        if (reader.TokenType is JsonTokenType.String or JsonTokenType.PropertyName && reader.ValueIsEscaped)
            SnapshotJson.Text(ref reader);
    }

    private static int Int(ref Utf8JsonReader reader) =>
        reader.TokenType == JsonTokenType.Number && reader.TryGetInt32(out int value) ? value : throw Fault(ref reader, "a whole number");

    private static long Long(ref Utf8JsonReader reader) =>
        reader.TokenType == JsonTokenType.Number && reader.TryGetInt64(out long value) ? value : throw Fault(ref reader, "a whole number");

    private static ulong ULong(ref Utf8JsonReader reader) =>
        reader.TokenType == JsonTokenType.Number && reader.TryGetUInt64(out ulong value) ? value : throw Fault(ref reader, "a whole number");

    private static bool Bool(ref Utf8JsonReader reader) => reader.TokenType switch
    {
        JsonTokenType.True => true,
        JsonTokenType.False => false,
        _ => throw Fault(ref reader, "true or false"),
    };

    private static string String(ref Utf8JsonReader reader) =>
        reader.TokenType == JsonTokenType.String ? SnapshotJson.Text(ref reader) : throw Fault(ref reader, "a text");

    private static WorldPos Position(ref Utf8JsonReader reader)
    {
        var (x, y) = SnapshotJson.ReadPair(ref reader);
        return new WorldPos(x, y);
    }

    private static TileCoord Tile(ref Utf8JsonReader reader)
    {
        var (x, y) = SnapshotJson.ReadPair(ref reader);
        return new TileCoord(x, y);
    }

    private static byte[] Bytes(ref Utf8JsonReader reader)
    {
        if (reader.TokenType != JsonTokenType.String)
            throw Fault(ref reader, "bytes in base64");
        CheckText(ref reader);
        try
        {
            return reader.GetBytesFromBase64();
        }
        catch (FormatException e)
        {
            throw new JsonException("saved bytes are not base64: " + e.Message, e);
        }
    }

    private static List<int> Ints(ref Utf8JsonReader reader)
    {
        ExpectArray(ref reader);
        var values = new List<int>();
        while (NextElement(ref reader))
            values.Add(Int(ref reader));
        return values;
    }

    private static int[] IntArray(ref Utf8JsonReader reader) => Ints(ref reader).ToArray();

    private static long[] LongArray(ref Utf8JsonReader reader)
    {
        ExpectArray(ref reader);
        var values = new List<long>();
        while (NextElement(ref reader))
            values.Add(Long(ref reader));
        return values.ToArray();
    }

    private static List<PlanetHazard> PlanetHazards(ref Utf8JsonReader reader)
    {
        ExpectArray(ref reader);
        var values = new List<PlanetHazard>();
        while (NextElement(ref reader))
            values.Add((PlanetHazard)Int(ref reader));
        return values;
    }

    // A list of texts, a null entry read as null.
    private static List<string> Texts(ref Utf8JsonReader reader)
    {
        ExpectArray(ref reader);
        var texts = new List<string>();
        while (NextElement(ref reader))
            texts.Add(reader.TokenType == JsonTokenType.Null ? null! : String(ref reader));
        return texts;
    }

    // A list of positions; a null entry is no position and faults like any other.
    private static List<WorldPos> Positions(ref Utf8JsonReader reader)
    {
        ExpectArray(ref reader);
        var positions = new List<WorldPos>();
        while (NextElement(ref reader))
            positions.Add(Position(ref reader));
        return positions;
    }

    private static List<TileCoord> Tiles(ref Utf8JsonReader reader)
    {
        ExpectArray(ref reader);
        var tiles = new List<TileCoord>();
        while (NextElement(ref reader))
            tiles.Add(Tile(ref reader));
        return tiles;
    }

    // A list of byte blocks, a null entry read as null.
    private static List<byte[]> ByteArrays(ref Utf8JsonReader reader)
    {
        ExpectArray(ref reader);
        var arrays = new List<byte[]>();
        while (NextElement(ref reader))
            arrays.Add(reader.TokenType == JsonTokenType.Null ? null! : Bytes(ref reader));
        return arrays;
    }

    // The object under the reader read member by member into the new record; members it has no field for are
    // passed over.
    private static T Record<T>(ref Utf8JsonReader reader, T record, MemberReader<T> member)
    {
        ExpectObject(ref reader);
        Span<char> room = stackalloc char[NameRoom];
        Span<char> seen = stackalloc char[SeenRoom];
        var names = default(MemberNames);
        while (NextMember(ref reader, room, seen, ref names))
        {
            if (!member(ref reader, record, room[..names.Length]))
                Skip(ref reader);
        }

        return record;
    }

    // A list of records, a null entry read as null.
    private static List<T> Records<T>(ref Utf8JsonReader reader, Func<T> create, MemberReader<T> member)
        where T : class
    {
        ExpectArray(ref reader);
        var records = new List<T>();
        while (NextElement(ref reader))
            records.Add(reader.TokenType == JsonTokenType.Null ? null! : Record(ref reader, create(), member));
        return records;
    }

    // Amounts by name, an object of numbers; a null amount is left out like any null member.
    private static Dictionary<string, int> Amounts(ref Utf8JsonReader reader)
    {
        ExpectObject(ref reader);
        var amounts = new Dictionary<string, int>();
        Span<char> seen = stackalloc char[SeenRoom];
        var names = default(MemberNames);
        while (true)
        {
            Next(ref reader);
            if (reader.TokenType == JsonTokenType.EndObject)
                return amounts;
            string key = SnapshotJson.Text(ref reader);
            names.Add(seen, key);
            Next(ref reader);
            if (reader.TokenType != JsonTokenType.Null)
                amounts[key] = Int(ref reader);
        }
    }

    // A list of name and number pairs, each {"Key": name, "Value": number}.
    private static List<KeyValuePair<string, int>> KeyValues(ref Utf8JsonReader reader)
    {
        ExpectArray(ref reader);
        var pairs = new List<KeyValuePair<string, int>>();
        Span<char> room = stackalloc char[NameRoom];
        Span<char> seen = stackalloc char[SeenRoom];
        while (NextElement(ref reader))
        {
            ExpectObject(ref reader);
            string key = null!;
            int value = 0;
            var names = default(MemberNames);
            while (NextMember(ref reader, room, seen, ref names))
            {
                ReadOnlySpan<char> name = room[..names.Length];
                switch (name.Length)
                {
                    case 3 when Is(name, "Key"): key = String(ref reader); break;
                    case 5 when Is(name, "Value"): value = Int(ref reader); break;
                    default: Skip(ref reader); break;
                }
            }

            pairs.Add(new KeyValuePair<string, int>(key, value));
        }

        return pairs;
    }
}
