using System.Buffers;
using System.Buffers.Text;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Text;
using System.Text.Json;

namespace Rts.Simulation.Save;

/// <summary>
/// Writes the compact JSON text of the mission file, byte for byte what a <see cref="Utf8JsonWriter"/> with default
/// options writes for the same calls (its escaping of texts and names, its numbers and base64), at a fraction of its
/// cost per member: the file of a big match has hundreds of thousands of members, and the save made at once waits
/// for all of them. Only the calls the mission file needs, and no checking of the text's shape: the writing made from
/// the records' declarations is what keeps it whole.
/// </summary>
internal sealed class MissionTextWriter : IDisposable
{
    // Room asked of the output at least, so small members don't ask for it one by one.
    private const int MinRoom = 4096;

    // Texts of only these characters are written as they are, the same as the default escaping writes them; any
    // other text goes through that escaping itself.
    private static readonly SearchValues<char> Plain =
        SearchValues.Create("abcdefghijklmnopqrstuvwxyzABCDEFGHIJKLMNOPQRSTUVWXYZ0123456789_-. ");

    private readonly IBufferWriter<byte> output;
    private byte[] buffer = [];
    private int start; // where the part of the buffer the output lent begins
    private int at;
    private int end;
    private bool borrowed; // the output's memory isn't an array: the text is gathered here and copied over
    private bool afterValue; // the next member or item needs a separating comma
    private Utf8JsonWriter? escaper;
    private ArrayBufferWriter<byte>? escapedText;

    /// <summary>Writes into the output; <see cref="Dispose"/> hands over what is left.</summary>
    public MissionTextWriter(IBufferWriter<byte> output)
    {
        ArgumentNullException.ThrowIfNull(output);
        this.output = output;
    }

    public void WriteStartObject() => Open((byte)'{');

    public void WriteStartObject(JsonEncodedText name)
    {
        WritePropertyName(name);
        Open((byte)'{');
    }

    public void WriteStartArray() => Open((byte)'[');

    public void WriteStartArray(JsonEncodedText name)
    {
        WritePropertyName(name);
        Open((byte)'[');
    }

    public void WriteEndObject() => Close((byte)'}');

    public void WriteEndArray() => Close((byte)']');

    public void WritePropertyName(JsonEncodedText name)
    {
        ReadOnlySpan<byte> utf8 = name.EncodedUtf8Bytes;
        Room(utf8.Length + 4);
        Name(utf8);
    }

    public void WriteNumber(JsonEncodedText name, int value) => WriteNumber(name, (long)value);

    public void WriteNumber(JsonEncodedText name, long value)
    {
        ReadOnlySpan<byte> utf8 = name.EncodedUtf8Bytes;
        Room(utf8.Length + 24);
        Name(utf8);
        Number(value);
    }

    public void WriteNumber(JsonEncodedText name, ulong value)
    {
        ReadOnlySpan<byte> utf8 = name.EncodedUtf8Bytes;
        Room(utf8.Length + 24);
        Name(utf8);
        Utf8Formatter.TryFormat(value, buffer.AsSpan(at), out int written);
        at += written;
        afterValue = true;
    }

    /// <summary>A member whose name is a text of the game's (an amount's key), escaped as the writer escapes it.</summary>
    public void WriteNumber(string name, int value)
    {
        ArgumentNullException.ThrowIfNull(name);
        Room(1);
        Comma();
        Text(name);
        Room(13);
        buffer[at++] = (byte)':';
        Number(value);
    }

    public void WriteBoolean(JsonEncodedText name, bool value)
    {
        ReadOnlySpan<byte> utf8 = name.EncodedUtf8Bytes;
        Room(utf8.Length + 9);
        Name(utf8);
        (value ? "true"u8 : "false"u8).CopyTo(buffer.AsSpan(at));
        at += value ? 4 : 5;
        afterValue = true;
    }

    public void WriteNumberValue(int value) => WriteNumberValue((long)value);

    public void WriteNumberValue(long value)
    {
        Room(21);
        Comma();
        Number(value);
    }

    public void WriteNullValue()
    {
        Room(5);
        Comma();
        "null"u8.CopyTo(buffer.AsSpan(at));
        at += 4;
        afterValue = true;
    }

    public void WriteString(JsonEncodedText name, string value)
    {
        WritePropertyName(name);
        WriteStringValue(value);
    }

    public void WriteStringValue(string value)
    {
        ArgumentNullException.ThrowIfNull(value);
        Room(1);
        Comma();
        Text(value);
        afterValue = true;
    }

    public void WriteBase64String(JsonEncodedText name, byte[] bytes)
    {
        WritePropertyName(name);
        WriteBase64StringValue(bytes);
    }

    public void WriteBase64StringValue(byte[] bytes)
    {
        ArgumentNullException.ThrowIfNull(bytes);
        Room(Base64.GetMaxEncodedToUtf8Length(bytes.Length) + 3);
        Comma();
        buffer[at++] = (byte)'"';
        Base64.EncodeToUtf8(bytes, buffer.AsSpan(at), out _, out int written);
        at += written;
        buffer[at++] = (byte)'"';
        afterValue = true;
    }

    /// <summary>Hands the text written so far over to the output.</summary>
    public void Flush()
    {
        if (at == start)
            return;
        int count = at - start;
        if (borrowed)
            buffer.AsSpan(start, count).CopyTo(output.GetSpan(count));
        output.Advance(count);
        start = at;
    }

    public void Dispose()
    {
        Flush();
        escaper?.Dispose();
    }

    // A text in quotes: as it is when it has only plain characters, else as the JSON writer itself writes it (for the
    // rare text that needs escaping, halves of characters included).
    private void Text(string text)
    {
        if (text.AsSpan().ContainsAnyExcept(Plain))
        {
            ReadOnlySpan<byte> escaped = Escaped(text);
            Room(escaped.Length);
            escaped.CopyTo(buffer.AsSpan(at));
            at += escaped.Length;
            return;
        }

        Room(text.Length + 2);
        buffer[at++] = (byte)'"';
        at += Encoding.ASCII.GetBytes(text, buffer.AsSpan(at));
        buffer[at++] = (byte)'"';
    }

    private ReadOnlySpan<byte> Escaped(string text)
    {
        escapedText ??= new ArrayBufferWriter<byte>(256);
        escapedText.ResetWrittenCount();
        if (escaper == null)
            escaper = new Utf8JsonWriter(escapedText, new JsonWriterOptions { SkipValidation = true });
        else
            escaper.Reset(escapedText);
        escaper.WriteStringValue(text);
        escaper.Flush();
        return escapedText.WrittenSpan;
    }

    private void Open(byte bracket)
    {
        Room(2);
        Comma();
        buffer[at++] = bracket;
        afterValue = false;
    }

    private void Close(byte bracket)
    {
        Room(1);
        buffer[at++] = bracket;
        afterValue = true;
    }

    // The separator, then "name": (room made by the caller).
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private void Name(ReadOnlySpan<byte> utf8)
    {
        Comma();
        buffer[at++] = (byte)'"';
        utf8.CopyTo(buffer.AsSpan(at));
        at += utf8.Length;
        buffer[at++] = (byte)'"';
        buffer[at++] = (byte)':';
        afterValue = false;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private void Comma()
    {
        if (afterValue)
            buffer[at++] = (byte)',';
    }

    // Most numbers of the file are small counters, flags and ids: one or two digits are written straight away.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private void Number(long value)
    {
        if ((ulong)value < 10)
        {
            buffer[at++] = (byte)('0' + value);
        }
        else if ((ulong)value < 100)
        {
            buffer[at] = (byte)('0' + value / 10);
            buffer[at + 1] = (byte)('0' + value % 10);
            at += 2;
        }
        else
        {
            Utf8Formatter.TryFormat(value, buffer.AsSpan(at), out int written);
            at += written;
        }

        afterValue = true;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private void Room(int count)
    {
        if (end - at < count)
            MoreRoom(count);
    }

    private void MoreRoom(int count)
    {
        Flush();
        int size = Math.Max(count, MinRoom);
        Memory<byte> memory = output.GetMemory(size);
        if (MemoryMarshal.TryGetArray(memory, out ArraySegment<byte> lent) && lent.Count >= count)
        {
            borrowed = false;
            buffer = lent.Array!;
            start = at = lent.Offset;
            end = lent.Offset + lent.Count;
            return;
        }

        if (!borrowed || buffer.Length < size)
            buffer = new byte[Math.Max(size, 1 << 16)];
        borrowed = true;
        start = at = 0;
        end = buffer.Length;
    }
}
