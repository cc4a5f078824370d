using System.Buffers;
using System.Reflection;
using System.Text;
using System.Text.Json;
using System.Text.Json.Serialization;
using System.Text.Json.Serialization.Metadata;
using SimCore;

namespace Rts.Simulation.Save;

/// <summary>
/// The JSON rules of the mission file and of every saved command: compact, members named as the fields and in their
/// order, null members left out, enumerations as numbers, positions as [x, y] pairs. Reading ignores unknown members
/// and treats a null member as a missing one, so the field keeps its default.
/// </summary>
public static class SnapshotJson
{
    /// <summary>The reason of a mission text that the reader rejects; the reader's own description follows.</summary>
    public const string DamagedReason = "the saved mission is damaged: ";

    /// <summary>The reason of a mission text that holds nothing.</summary>
    public const string EmptyReason = "the saved mission is empty.";

    /// <summary>The fault description of a position that is not a pair of integers.</summary>
    public const string PairFault = "expected [x, y].";

    /// <summary>The one settings object of the mission file, created once and only read afterwards.</summary>
    public static JsonSerializerOptions Settings { get; } = CreateSettings();

    /// <summary>
    /// Reads a text into a new object of the type with the shared settings, null members counting as missing.
    /// Faults of the text raise <see cref="JsonException"/> (see <see cref="IsReadFault"/>).
    /// </summary>
    internal static object? Read(string json, Type type)
    {
        ArgumentNullException.ThrowIfNull(json);
        byte[] cleaned = WithoutNullMembers(Encoding.UTF8.GetBytes(json));
        return JsonSerializer.Deserialize(cleaned, type, Settings);
    }

    /// <summary>
    /// Reads a text into a new record through its build-time model, null members counting as missing: for the mission
    /// file, the reference its own reader is held to.
    /// </summary>
    internal static T? Read<T>(string json, JsonTypeInfo<T> type)
    {
        ArgumentNullException.ThrowIfNull(json);
        byte[] cleaned = WithoutNullMembers(Encoding.UTF8.GetBytes(json));
        return JsonSerializer.Deserialize(cleaned, type);
    }

    /// <summary>Whether an exception of reading is a fault of the text rather than of the program.</summary>
    internal static bool IsReadFault(Exception e) => e is JsonException or NotSupportedException;

    // Copies the text token by token, dropping every object member whose value is null; nulls inside arrays stay.
    // A text the reader rejects throws here with the reader's description of the fault.
    private static byte[] WithoutNullMembers(byte[] utf8)
    {
        var reader = new Utf8JsonReader(utf8, new JsonReaderOptions { CommentHandling = JsonCommentHandling.Disallow });
        var output = new ArrayBufferWriter<byte>(Math.Max(16, utf8.Length));
        using (var writer = new Utf8JsonWriter(output, new JsonWriterOptions { SkipValidation = true }))
        {
            while (reader.Read())
            {
                if (reader.TokenType == JsonTokenType.PropertyName)
                {
                    string name = Text(ref reader);
                    if (!reader.Read())
                        break;
                    if (reader.TokenType == JsonTokenType.Null)
                        continue;
                    writer.WritePropertyName(name);
                }

                CopyToken(ref reader, writer);
            }

            // The reader itself rejects a text that stops inside an object or an array; this is a second guard.
            if (reader.CurrentDepth != 0)
                throw new JsonException("the text ends inside an object or an array.");
        }

        return output.WrittenSpan.ToArray();
    }

    /// <summary>
    /// The string or member name under the reader. Half of a surrogate pair escaped in the text ("\ud800") is a
    /// fault of the text, reported like any other, so a damaged file never escapes as a program error.
    /// </summary>
    internal static string Text(ref Utf8JsonReader reader)
    {
        try
        {
            return reader.GetString() ?? string.Empty;
        }
        catch (InvalidOperationException e)
        {
            throw BrokenText(e);
        }
    }

    /// <summary>The fault of a text holding half of a surrogate pair, from the reader's refusal to make it a string.</summary>
    internal static JsonException BrokenText(InvalidOperationException e) => new("a text holds a broken character: " + e.Message, e);

    private static void CopyToken(ref Utf8JsonReader reader, Utf8JsonWriter writer)
    {
        switch (reader.TokenType)
        {
            case JsonTokenType.StartObject:
                writer.WriteStartObject();
                break;
            case JsonTokenType.EndObject:
                writer.WriteEndObject();
                break;
            case JsonTokenType.StartArray:
                writer.WriteStartArray();
                break;
            case JsonTokenType.EndArray:
                writer.WriteEndArray();
                break;
            case JsonTokenType.String:
                writer.WriteStringValue(Text(ref reader));
                break;
            case JsonTokenType.Number:
                writer.WriteRawValue(reader.ValueSpan, skipInputValidation: true);
                break;
            case JsonTokenType.True:
                writer.WriteBooleanValue(true);
                break;
            case JsonTokenType.False:
                writer.WriteBooleanValue(false);
                break;
            case JsonTokenType.Null:
                writer.WriteNullValue();
                break;
        }
    }

    private static JsonSerializerOptions CreateSettings()
    {
        var settings = new JsonSerializerOptions
        {
            WriteIndented = false,
            IncludeFields = true,
            DefaultIgnoreCondition = JsonIgnoreCondition.WhenWritingNull,
            PropertyNameCaseInsensitive = true,
            NumberHandling = JsonNumberHandling.Strict,
            UnmappedMemberHandling = JsonUnmappedMemberHandling.Skip,
            TypeInfoResolver = new DefaultJsonTypeInfoResolver { Modifiers = { CommandFieldsOnly } },
        };
        settings.Converters.Add(new WorldPosConverter());
        settings.Converters.Add(new TileCoordConverter());
        settings.MakeReadOnly();
        return settings;
    }

    // A command is saved as its public fields, without the queue's sequence number: the restore queues the commands
    // again in their saved order and the queue numbers them anew.
    private static void CommandFieldsOnly(JsonTypeInfo info)
    {
        if (info.Kind != JsonTypeInfoKind.Object || !typeof(CommandBase).IsAssignableFrom(info.Type))
            return;
        for (int i = info.Properties.Count - 1; i >= 0; i--)
        {
            if (info.Properties[i].AttributeProvider is not FieldInfo field ||
                (field.DeclaringType == typeof(CommandBase) && field.Name == nameof(CommandBase.Sequence)))
            {
                info.Properties.RemoveAt(i);
            }
        }
    }

    /// <summary>The position or tile under the reader, an [x, y] pair; a null coordinate reads as 0.</summary>
    internal static (int X, int Y) ReadPair(ref Utf8JsonReader reader)
    {
        if (reader.TokenType != JsonTokenType.StartArray)
            throw new JsonException(PairFault);
        int x = ReadPairElement(ref reader);
        int y = ReadPairElement(ref reader);
        if (!reader.Read() || reader.TokenType != JsonTokenType.EndArray)
            throw new JsonException(PairFault);
        return (x, y);
    }

    private static int ReadPairElement(ref Utf8JsonReader reader)
    {
        if (!reader.Read())
            throw new JsonException(PairFault);
        if (reader.TokenType == JsonTokenType.Null)
            return 0;
        if (reader.TokenType != JsonTokenType.Number || !reader.TryGetInt32(out int value))
            throw new JsonException(PairFault);
        return value;
    }

    private static void WritePair(Utf8JsonWriter writer, int x, int y)
    {
        writer.WriteStartArray();
        writer.WriteNumberValue(x);
        writer.WriteNumberValue(y);
        writer.WriteEndArray();
    }

    /// <summary>Writes and reads a position in subunits as [x, y].</summary>
    public sealed class WorldPosConverter : JsonConverter<WorldPos>
    {
        /// <inheritdoc />
        public override bool HandleNull => true;

        /// <inheritdoc />
        public override WorldPos Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
        {
            var (x, y) = ReadPair(ref reader);
            return new WorldPos(x, y);
        }

        /// <inheritdoc />
        public override void Write(Utf8JsonWriter writer, WorldPos value, JsonSerializerOptions options)
        {
            ArgumentNullException.ThrowIfNull(writer);
            WritePair(writer, value.X, value.Y);
        }
    }

    /// <summary>Writes and reads a tile as [x, y].</summary>
    public sealed class TileCoordConverter : JsonConverter<TileCoord>
    {
        /// <inheritdoc />
        public override bool HandleNull => true;

        /// <inheritdoc />
        public override TileCoord Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
        {
            var (x, y) = ReadPair(ref reader);
            return new TileCoord(x, y);
        }

        /// <inheritdoc />
        public override void Write(Utf8JsonWriter writer, TileCoord value, JsonSerializerOptions options)
        {
            ArgumentNullException.ThrowIfNull(writer);
            WritePair(writer, value.X, value.Y);
        }
    }
}
