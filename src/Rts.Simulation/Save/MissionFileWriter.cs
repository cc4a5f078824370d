using System.Buffers;
using System.Runtime.InteropServices;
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
/// Writes the mission file straight onto a <see cref="MissionTextWriter"/>, record by record, under the file's JSON
/// rules: members in field order, null members left out, enumerations as numbers, positions as [x, y] pairs, bytes
/// as base64. Nothing is looked up at run time, so the saves made on the main thread fit within a frame; the text
/// is the one the serializer's model of the file (the tests' MissionFileContext) writes, which the tests hold it
/// to, and the one <see cref="MissionFileReader"/> reads. The writing of each record is made when the game is built
/// from the record's fields (see <see cref="SaveRecordAttribute"/>); here are the helpers it calls.
/// </summary>
internal static partial class MissionFileWriter
{
    /// <summary>Writes the whole mission into the buffer as compact UTF-8 text.</summary>
    public static void Write(IBufferWriter<byte> output, MissionSave mission)
    {
        using var writer = new MissionTextWriter(output);
        Write(writer, mission);
    }

    private static void WritePair(MissionTextWriter writer, int x, int y)
    {
        writer.WriteStartArray();
        writer.WriteNumberValue(x);
        writer.WriteNumberValue(y);
        writer.WriteEndArray();
    }

    // A member holding a record, left out while it is null.
    private static void WriteRecord<T>(MissionTextWriter writer, JsonEncodedText name, T? record, Action<MissionTextWriter, T> write)
        where T : class
    {
        if (record == null)
            return;
        writer.WritePropertyName(name);
        write(writer, record);
    }

    // A member holding a list of records (a null entry written as null), left out while the list is null.
    private static void WriteRecords<T>(MissionTextWriter writer, JsonEncodedText name, List<T>? records, Action<MissionTextWriter, T> write)
    {
        if (records == null)
            return;
        writer.WriteStartArray(name);
        foreach (T record in records)
        {
            if (record == null)
                writer.WriteNullValue();
            else
                write(writer, record);
        }

        writer.WriteEndArray();
    }

    private static void WriteNumbers(MissionTextWriter writer, JsonEncodedText name, List<int>? values) =>
        WriteNumbers(writer, name, values == null ? null : CollectionsMarshal.AsSpan(values), values != null);

    private static void WriteNumbers(MissionTextWriter writer, JsonEncodedText name, int[]? values) =>
        WriteNumbers(writer, name, values, values != null);

    private static void WriteNumbers(MissionTextWriter writer, JsonEncodedText name, ReadOnlySpan<int> values, bool present)
    {
        if (!present)
            return;
        writer.WriteStartArray(name);
        foreach (int value in values)
            writer.WriteNumberValue(value);
        writer.WriteEndArray();
    }

    private static void WriteNumbers(MissionTextWriter writer, JsonEncodedText name, long[]? values)
    {
        if (values == null)
            return;
        writer.WriteStartArray(name);
        foreach (long value in values)
            writer.WriteNumberValue(value);
        writer.WriteEndArray();
    }

    private static void WriteNumbers(MissionTextWriter writer, JsonEncodedText name, List<PlanetHazard>? values)
    {
        if (values == null)
            return;
        writer.WriteStartArray(name);
        foreach (PlanetHazard value in values)
            writer.WriteNumberValue((int)value);
        writer.WriteEndArray();
    }

    private static void WriteTexts(MissionTextWriter writer, JsonEncodedText name, List<string>? texts)
    {
        if (texts == null)
            return;
        writer.WriteStartArray(name);
        foreach (string? text in texts)
        {
            if (text == null)
                writer.WriteNullValue();
            else
                writer.WriteStringValue(text);
        }

        writer.WriteEndArray();
    }

    private static void WritePairs(MissionTextWriter writer, JsonEncodedText name, List<WorldPos>? positions)
    {
        if (positions == null)
            return;
        writer.WriteStartArray(name);
        foreach (WorldPos position in positions)
            WritePair(writer, position.X, position.Y);
        writer.WriteEndArray();
    }

    private static void WritePairs(MissionTextWriter writer, JsonEncodedText name, List<TileCoord>? tiles)
    {
        if (tiles == null)
            return;
        writer.WriteStartArray(name);
        foreach (TileCoord tile in tiles)
            WritePair(writer, tile.X, tile.Y);
        writer.WriteEndArray();
    }

    private static void WriteByteArrays(MissionTextWriter writer, JsonEncodedText name, List<byte[]>? arrays)
    {
        if (arrays == null)
            return;
        writer.WriteStartArray(name);
        foreach (byte[]? bytes in arrays)
        {
            if (bytes == null)
                writer.WriteNullValue();
            else
                writer.WriteBase64StringValue(bytes);
        }

        writer.WriteEndArray();
    }

    // Amounts by name, an object of numbers, left out while null.
    private static void WriteAmounts(MissionTextWriter writer, JsonEncodedText name, Dictionary<string, int>? amounts)
    {
        if (amounts == null)
            return;
        writer.WriteStartObject(name);
        foreach (KeyValuePair<string, int> pair in amounts)
            writer.WriteNumber(pair.Key, pair.Value);
        writer.WriteEndObject();
    }

    private static void WriteKeyValue(MissionTextWriter writer, KeyValuePair<string, int> pair)
    {
        writer.WriteStartObject();
        if (pair.Key != null)
            writer.WriteString(Names.Key, pair.Key);
        writer.WriteNumber(Names.Value, pair.Value);
        writer.WriteEndObject();
    }

    // The names the helpers write; the records' own are made with their writing.
    private static partial class Names
    {
        public static readonly JsonEncodedText Key = JsonEncodedText.Encode("Key");
        public static readonly JsonEncodedText Value = JsonEncodedText.Encode("Value");
    }
}
