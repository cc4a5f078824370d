/*
 * Turns the bytes of a wave file into interleaved float samples. Decode walks the chunks in file
 * order, keeps the encoding it finds in the format chunk, and at the first data chunk hands the
 * body to Samples, which checks that encoding and converts the values. Chunks of other kinds are
 * skipped.
 */
using System.Buffers.Binary;

namespace Platform.Audio;

/// <summary>Reads RIFF wave files: PCM of 8, 16, 24 or 32 bits and 32-bit float, mono or stereo.</summary>
internal static class WavDecoder
{
    private const int PcmFormat = 1;
    private const int FloatFormat = 3;
    private const int ExtensibleFormat = 0xFFFE;

    public static DecodedWave Decode(ReadOnlySpan<byte> bytes)
    {
        if (bytes.Length < 12 || !Tag(bytes, 0, "RIFF") || !Tag(bytes, 8, "WAVE"))
        {
            throw new InvalidDataException("not a RIFF wave file");
        }

        int format = 0, channels = 0, frequency = 0, bits = 0;
        var position = 12;
        while (position + 8 <= bytes.Length)
        {
            var size = BinaryPrimitives.ReadInt32LittleEndian(bytes[(position + 4)..]);
            var body = position + 8;
            if (size < 0 || body + size > bytes.Length)
            {
                // A truncated last chunk: keep what is there.
                size = bytes.Length - body;
            }

            if (Tag(bytes, position, "fmt ") && size >= 16)
            {
                format = BinaryPrimitives.ReadUInt16LittleEndian(bytes[body..]);
                channels = BinaryPrimitives.ReadUInt16LittleEndian(bytes[(body + 2)..]);
                frequency = BinaryPrimitives.ReadInt32LittleEndian(bytes[(body + 4)..]);
                bits = BinaryPrimitives.ReadUInt16LittleEndian(bytes[(body + 14)..]);
                // An extensible header keeps the real format code at byte 24 of its body, so 26
                // bytes are needed to read it; a shorter one keeps 0xFFFE, which Samples refuses.
                if (format == ExtensibleFormat && size >= 26)
                {
                    format = BinaryPrimitives.ReadUInt16LittleEndian(bytes[(body + 24)..]);
                }
            }
            else if (Tag(bytes, position, "data"))
            {
                // Channels is still 0 if no format chunk of at least 16 bytes came first.
                if (channels == 0)
                {
                    throw new InvalidDataException("the wave data comes before its format");
                }

                return new DecodedWave(Samples(bytes.Slice(body, size), format, channels, bits), channels, frequency);
            }

            // Chunks start on even offsets: a body of 5 bytes is followed by one padding byte that
            // its size leaves out.
            position = body + size + (size & 1);
        }

        throw new InvalidDataException("the wave file has no data");
    }

    private static float[] Samples(ReadOnlySpan<byte> data, int format, int channels, int bits)
    {
        if (channels is < 1 or > 2)
        {
            throw new InvalidDataException("only mono and stereo waves are played, not " + channels + " channels");
        }

        var width = bits / 8;
        // Tested before the division below, since fewer than 8 bits would make the width 0.
        var supported = (format == PcmFormat && bits is 8 or 16 or 24 or 32) || (format == FloatFormat && bits == 32);
        if (!supported)
        {
            throw new InvalidDataException("unsupported wave encoding (format " + format + ", " + bits + " bits)");
        }

        // Rounds down to whole frames: 11 bytes of 16-bit stereo hold 5 values, of which 4 are
        // kept.
        var count = data.Length / width / channels * channels;
        if (count == 0)
        {
            throw new InvalidDataException("the wave file holds no samples");
        }

        var result = new float[count];
        for (var i = 0; i < count; i++)
        {
            var s = data.Slice(i * width, width);
            // Integers are scaled to run from -1 to just under 1. 8-bit values are unsigned with
            // silence at 128; in 24-bit ones the sbyte cast carries the sign, so 00 00 80 gives
            // -8388608 and thus -1.
            result[i] = format == FloatFormat
                ? BinaryPrimitives.ReadSingleLittleEndian(s)
                : bits switch
                {
                    8 => (s[0] - 128) / 128f,
                    16 => BinaryPrimitives.ReadInt16LittleEndian(s) / 32768f,
                    24 => ((s[0] | (s[1] << 8) | ((sbyte)s[2] << 16)) / 8388608f),
                    _ => (float)(BinaryPrimitives.ReadInt32LittleEndian(s) / 2147483648.0),
                };
        }

        return result;
    }

    /// <summary>
    /// The caller must make sure that four bytes exist from this offset on.
    /// </summary>
    private static bool Tag(ReadOnlySpan<byte> bytes, int at, string tag) =>
        bytes[at] == tag[0] && bytes[at + 1] == tag[1] && bytes[at + 2] == tag[2] && bytes[at + 3] == tag[3];
}
