/*
 * Builds wave files in memory for tests to load. Samples, on a scale where 1 is full volume, are
 * first packed into a little-endian byte array at the chosen width. A 44-byte header worked out
 * from that array's length is then written in front of it. Saving under a folder is a separate
 * step that takes the finished bytes.
 */
using System.Buffers.Binary;

namespace Platform.Tests.TestSupport;

/// <summary>Builds small RIFF wave files for the sound loader's tests.</summary>
public static class AudioTestWaves
{
    /// <summary>A PCM or float wave file; samples are written as given (channels interleaved) at the given width.</summary>
    public static byte[] Wave(int channels, int frequency, int bits, bool floats, params double[] samples)
    {
        var width = bits / 8;
        var data = new byte[samples.Length * width];
        for (var i = 0; i < samples.Length; i++)
        {
            var span = data.AsSpan(i * width, width);
            if (floats)
            {
                BinaryPrimitives.WriteSingleLittleEndian(span, (float)samples[i]);
            }
            else if (bits == 8)
            {
                // Eight-bit samples are unsigned around 128: 0 gives 128, -1 gives 0, and 1 gives
                // 256, which is clamped to 255.
                span[0] = (byte)Math.Clamp((int)Math.Round(samples[i] * 128) + 128, 0, 255);
            }
            else if (bits == 16)
            {
                BinaryPrimitives.WriteInt16LittleEndian(span, (short)Math.Clamp((int)Math.Round(samples[i] * 32768), short.MinValue, short.MaxValue));
            }
            else if (bits == 24)
            {
                var v = Math.Clamp((int)Math.Round(samples[i] * 8388608), -8388608, 8388607);
                // The low, middle and high bytes are stored by hand: 0.5 becomes 4194304, stored
                // as 0, 0, 64.
                span[0] = (byte)v;
                span[1] = (byte)(v >> 8);
                span[2] = (byte)(v >> 16);
            }
            else if (bits == 32)
            {
                // Clamped as a double before the cast, because 1.0 scales to 2147483648, one past
                // the largest int.
                BinaryPrimitives.WriteInt32LittleEndian(span, (int)Math.Clamp(Math.Round(samples[i] * 2147483648.0), int.MinValue, int.MaxValue));
            }
            else
            {
                throw new ArgumentOutOfRangeException(nameof(bits));
            }
        }

        using var stream = new MemoryStream();
        using var w = new BinaryWriter(stream);
        w.Write("RIFF"u8);
        // 36 counts the header bytes after this field: 4 for WAVE, 24 for the fmt chunk, 8 for the
        // data tag and size.
        w.Write(36 + data.Length);
        w.Write("WAVE"u8);
        w.Write("fmt "u8);
        w.Write(16);
        w.Write((short)(floats ? 3 : 1));
        w.Write((short)channels);
        w.Write(frequency);
        w.Write(frequency * channels * width);
        w.Write((short)(channels * width));
        w.Write((short)bits);
        w.Write("data"u8);
        w.Write(data.Length);
        w.Write(data);
        w.Flush();
        return stream.ToArray();
    }

    /// <summary>Writes a wave file under an assets folder.</summary>
    public static void WriteWave(string assetsFolder, string relativePath, byte[] wave)
    {
        var file = Path.Combine(assetsFolder, relativePath);
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        File.WriteAllBytes(file, wave);
    }
}
