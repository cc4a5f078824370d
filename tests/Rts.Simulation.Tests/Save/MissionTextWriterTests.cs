/*
 * Plays one list of calls on Utf8JsonWriter and on MissionTextWriter and compares the bytes, so
 * the expected text is not spelled out anywhere. A test hands its calls to AssertSame as an Action
 * over IWriter; JsonSide and OurSide pass them on to the two writers. The reference is written
 * once, then the text writer runs once for each of three Lender buffers. A kind of call not yet
 * covered needs a member in IWriter and in both adapters before a test can use it.
 */
using System.Buffers;
using System.Text;
using System.Text.Json;
using Rts.Simulation.Save;

namespace Rts.Simulation.Tests.Save;

/// <summary>
/// The mission file's text writer writes byte for byte what the JSON writer with default options writes for the same
/// calls: every text escaped alike (as a value and as a member's name), numbers at their limits, base64, nesting and
/// separators, into any kind of buffer.
/// </summary>
public class MissionTextWriterTests
{
    /// <summary>
    /// JsonEncodedText is escaped when it is made, so calls taking it test only how a ready name is
    /// placed. Escaping of names is tested through the overload that takes a string.
    /// </summary>
    private static readonly JsonEncodedText Name = JsonEncodedText.Encode("Name");
    private static readonly JsonEncodedText Other = JsonEncodedText.Encode("Other");

    // Every ASCII character, between plain ones and alone, and texts beyond ASCII, halves of characters among them.
    private static IEnumerable<string> Texts() =>
        Enumerable.Range(0, 128).SelectMany(c => new[] { ((char)c).ToString(), "ab" + (char)c + "cd" })
            .Concat(["", "K\u00e9ssel", "\u65e5\u672c", "\ud83d\ude00 face", "\u2028\u2029", "\ufffd", "\ud800", "ab\udc00cd", "\ude00\ud83d", "tpl_builder", "hull light-2.0",
                new string('x', 20_000), string.Concat(Enumerable.Repeat("<a href=\"x\">&amp;</a>\n", 800))]);

    [Fact]
    public void TextsAreEscapedAsTheJsonWriterEscapesThem()
    {
        foreach (string text in Texts())
        {
            // Runs four times per text, once for the reference and once per Lender, so it may
            // depend on nothing but the writer and the text.
            void Write(IWriter w)
            {
                w.StartObject();
                w.String(Name, text);
                w.Number(text, 5);
                w.StartArray(Other);
                w.StringValue(text);
                // The second, equal value follows a comma where the first follows the bracket.
                w.StringValue(text);
                w.EndArray();
                w.EndObject();
            }

            // The label shows the text in escaped form, so control characters stay readable in a
            // failure.
            AssertSame(Write, "text " + JsonSerializer.Serialize(text));
        }
    }

    [Fact]
    public void NumbersBase64AndNestingAreWrittenAsTheJsonWriterWritesThem()
    {
        AssertSame(w =>
        {
            w.StartObject();
            // These values sit where the digit count or the sign changes, and at the limits.
            // long.MinValue is the hard one: it has no positive counterpart, so writing a minus
            // and then the negated value overflows. Repeating Name does no harm, since
            // Utf8JsonWriter does not check for duplicate names.
            foreach (long n in new[] { 0L, -1, 7, 9, 10, 99, 100, 101, -10, -99, -100, int.MinValue, int.MaxValue, long.MinValue, long.MaxValue })
                w.Number(Name, n);
            w.StartArray(Other);
            // 1,321 numbers in a row cover one to four digits, both signs and the comma between
            // values.
            for (long n = -120; n <= 1_200; n++)
                w.NumberValue(n);
            w.EndArray();
            // This value fits only the ulong overload; the negative constant on the next line goes
            // to the long one.
            w.Number(Name, ulong.MaxValue);
            w.Number(Name, int.MinValue + 1);
            w.Boolean(Name, true);
            w.Boolean(Other, false);
            // An empty container must still make the next member start with a comma.
            w.StartArray(Name);
            w.EndArray();
            w.StartObject(Other);
            w.EndObject();
            w.StartArray(Name);
            // Sizes 0 to 6 go through the base64 endings twice: a remainder of 1 after division by
            // 3 ends in ==, 2 ends in =, and 0 has no padding. The cast wraps, so byte 3 is 273 -
            // 256 = 17.
            for (int size = 0; size < 7; size++)
                w.Base64Value(Enumerable.Range(0, size).Select(i => (byte)(i * 91)).ToArray());
            w.NullValue();
            w.StartArray();
            w.NumberValue(-5);
            w.NumberValue(long.MaxValue);
            w.StartObject();
            w.EndObject();
            w.EndArray();
            w.StartObject();
            // The name is written by itself here, so the array that follows must not put a comma
            // after the colon.
            w.PropertyName(Other);
            w.StartArray();
            w.NumberValue(1);
            w.NumberValue(2);
            w.EndArray();
            // 1000 bytes are 333 groups of three and one byte over, which gives 334 * 4 = 1336
            // characters ending in ==.
            w.Base64(Name, Enumerable.Range(0, 1000).Select(i => (byte)(i * 37)).ToArray());
            w.EndObject();
            w.EndArray();
            w.EndObject();
        }, "mixed");
    }

    // The same calls made on the JSON writer and on the text writer, into each kind of buffer the text writer meets:
    // one roomy array, arrays of just the room asked for, and memory that isn't an array.
    private static void AssertSame(Action<IWriter> calls, string what)
    {
        var reference = new ArrayBufferWriter<byte>();
        // SkipValidation turns off the JSON writer's checks on the order of calls, not its
        // escaping. Disposing flushes what it still holds, so the reference is complete only after
        // this block.
        using (var json = new Utf8JsonWriter(reference, new JsonWriterOptions { SkipValidation = true }))
            calls(new JsonSide(json));
        foreach (Lender lender in new Lender[] { new(roomy: true, arrays: true), new(roomy: false, arrays: true), new(roomy: false, arrays: false) })
        {
            // The writer must be disposed before Written is read, as with the reference, so that
            // held-back bytes count.
            using (var writer = new MissionTextWriter(lender))
                calls(new OurSide(writer));
            // Bytes are compared, not decoded text: decoding replaces invalid UTF-8 and could make
            // different outputs look alike. The decoded texts serve the message only.
            Assert.True(reference.WrittenSpan.SequenceEqual(lender.Written.ToArray()),
                what + " (" + lender + "):\n" + Encoding.UTF8.GetString(reference.WrittenSpan) + "\n" + Encoding.UTF8.GetString(lender.Written.ToArray()));
        }
    }

    // A buffer lending roomy or just big enough memory, as arrays or not.
    private sealed class Lender(bool roomy, bool arrays) : IBufferWriter<byte>
    {
        /// <summary>
        /// The block lent last. Advance copies from it, so bytes written into an earlier block
        /// after a new request are lost and show up as a difference.
        /// </summary>
        private Memory<byte> lent;

        public List<byte> Written { get; } = new();

        /// <summary>
        /// The slice throws if the writer claims more bytes than it was lent.
        /// </summary>
        public void Advance(int count) => Written.AddRange(lent.Span[..count].ToArray());

        public Memory<byte> GetMemory(int sizeHint = 0)
        {
            // Roomy lends at least 1 << 20 = 1,048,576 bytes. Tight lends just the hint, so a
            // writer that asks for too little runs out at once; a hint of 0 still gets one byte,
            // because a buffer writer may not return empty memory.
            int size = roomy ? Math.Max(sizeHint, 1 << 20) : Math.Max(sizeHint, 1);
            // Memory from a MemoryManager like Hidden yields no array to
            // MemoryMarshal.TryGetArray, which forces the writer onto its path for other memory.
            lent = arrays ? new byte[size] : new Hidden(new byte[size]).Memory;
            return lent;
        }

        /// <summary>
        /// Goes through GetMemory so that lent is set for the Advance that follows.
        /// </summary>
        public Span<byte> GetSpan(int sizeHint = 0) => GetMemory(sizeHint).Span;

        public override string ToString() => (roomy ? "roomy" : "tight") + (arrays ? " arrays" : " memory that isn't an array");
    }

    private sealed class Hidden(byte[] bytes) : MemoryManager<byte>
    {
        public override Span<byte> GetSpan() => bytes;

        /// <summary>
        /// A writer that pins the memory through Memory.Pin fails loudly here; working on the span
        /// needs no pin.
        /// </summary>
        public override MemoryHandle Pin(int elementIndex = 0) => throw new NotSupportedException();

        public override void Unpin()
        {
        }

        protected override void Dispose(bool disposing)
        {
        }
    }

    // The calls the mission file makes, on either writer.
    private interface IWriter
    {
        void StartObject();
        void StartObject(JsonEncodedText name);
        void StartArray();
        void StartArray(JsonEncodedText name);
        void EndObject();
        void EndArray();
        void PropertyName(JsonEncodedText name);
        void Number(JsonEncodedText name, long value);
        void Number(JsonEncodedText name, ulong value);
        /// <summary>
        /// The one overload with a plain string as name: the writer has to escape it during the
        /// call.
        /// </summary>
        void Number(string name, int value);
        void Boolean(JsonEncodedText name, bool value);
        void String(JsonEncodedText name, string value);
        void Base64(JsonEncodedText name, byte[] value);
        void NumberValue(long value);
        void StringValue(string value);
        void Base64Value(byte[] value);
        void NullValue();
    }

    /// <summary>
    /// The reference side. It forwards calls one to one, so what ends up in the buffer is the JSON
    /// writer's own doing.
    /// </summary>
    private sealed class JsonSide(Utf8JsonWriter w) : IWriter
    {
        public void StartObject() => w.WriteStartObject();
        public void StartObject(JsonEncodedText name) => w.WriteStartObject(name);
        public void StartArray() => w.WriteStartArray();
        public void StartArray(JsonEncodedText name) => w.WriteStartArray(name);
        public void EndObject() => w.WriteEndObject();
        public void EndArray() => w.WriteEndArray();
        public void PropertyName(JsonEncodedText name) => w.WritePropertyName(name);
        public void Number(JsonEncodedText name, long value) => w.WriteNumber(name, value);
        public void Number(JsonEncodedText name, ulong value) => w.WriteNumber(name, value);
        public void Number(string name, int value) => w.WriteNumber(name, value);
        public void Boolean(JsonEncodedText name, bool value) => w.WriteBoolean(name, value);
        public void String(JsonEncodedText name, string value) => w.WriteString(name, value);
        public void Base64(JsonEncodedText name, byte[] value) => w.WriteBase64String(name, value);
        public void NumberValue(long value) => w.WriteNumberValue(value);
        public void StringValue(string value) => w.WriteStringValue(value);
        public void Base64Value(byte[] value) => w.WriteBase64StringValue(value);
        public void NullValue() => w.WriteNullValue();
    }

    /// <summary>
    /// Mirrors JsonSide call for call. Logic added to just one of the two would make the comparison
    /// test the adapter instead of the writer.
    /// </summary>
    private sealed class OurSide(MissionTextWriter w) : IWriter
    {
        public void StartObject() => w.WriteStartObject();
        public void StartObject(JsonEncodedText name) => w.WriteStartObject(name);
        public void StartArray() => w.WriteStartArray();
        public void StartArray(JsonEncodedText name) => w.WriteStartArray(name);
        public void EndObject() => w.WriteEndObject();
        public void EndArray() => w.WriteEndArray();
        public void PropertyName(JsonEncodedText name) => w.WritePropertyName(name);
        public void Number(JsonEncodedText name, long value) => w.WriteNumber(name, value);
        public void Number(JsonEncodedText name, ulong value) => w.WriteNumber(name, value);
        public void Number(string name, int value) => w.WriteNumber(name, value);
        public void Boolean(JsonEncodedText name, bool value) => w.WriteBoolean(name, value);
        public void String(JsonEncodedText name, string value) => w.WriteString(name, value);
        public void Base64(JsonEncodedText name, byte[] value) => w.WriteBase64String(name, value);
        public void NumberValue(long value) => w.WriteNumberValue(value);
        public void StringValue(string value) => w.WriteStringValue(value);
        public void Base64Value(byte[] value) => w.WriteBase64StringValue(value);
        public void NullValue() => w.WriteNullValue();
    }
}
