/*
 * Makes a one-colour PNG in memory without an imaging library. The pixel rows are laid out raw,
 * compressed as a zlib stream, and wrapped in the three chunks a minimal PNG needs: header, data
 * and end. Each chunk carries its own length and checksum, and all multi-byte numbers are
 * big-endian.
 */
using System.IO.Compression;

namespace Platform.Tests.TestSupport;

/// <summary>Writes small RGBA PNG files for tests that need a packaged picture on disk.</summary>
public static class TinyPng
{
    /// <summary>A width × height PNG filled with one colour.</summary>
    public static byte[] Solid(int width, int height, byte r, byte g, byte b, byte a)
    {
        var raw = new MemoryStream();
        for (var y = 0; y < height; y++)
        {
            // Each row starts with a filter type byte; 0 means the pixels are stored unfiltered.
            raw.WriteByte(0);
            for (var x = 0; x < width; x++)
            {
                raw.Write([r, g, b, a]);
            }
        }

        var packed = new MemoryStream();
        // The zlib stream must be disposed before packed is read, since its last block and
        // checksum are written only then.
        using (var z = new ZLibStream(packed, CompressionLevel.Optimal, leaveOpen: true))
        {
            z.Write(raw.ToArray());
        }

        var png = new MemoryStream();
        png.Write([0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A]);
        var header = new byte[13];
        BigEndian(header, 0, (uint)width);
        BigEndian(header, 4, (uint)height);
        // Eight bits per channel and colour type 6, which is RGBA; the three bytes left at zero
        // choose the default compression, filtering and no interlacing.
        header[8] = 8;
        header[9] = 6;
        Chunk(png, "IHDR", header);
        Chunk(png, "IDAT", packed.ToArray());
        Chunk(png, "IEND", []);
        return png.ToArray();
    }

    private static void Chunk(Stream s, string type, byte[] data)
    {
        var length = new byte[4];
        BigEndian(length, 0, (uint)data.Length);
        s.Write(length);
        // The checksum covers the type and the data but not the length, so those two are joined
        // first.
        var body = new byte[4 + data.Length];
        System.Text.Encoding.ASCII.GetBytes(type).CopyTo(body, 0);
        data.CopyTo(body, 4);
        s.Write(body);
        var crc = new byte[4];
        BigEndian(crc, 0, Crc(body));
        s.Write(crc);
    }

    private static uint Crc(byte[] bytes)
    {
        var c = 0xFFFFFFFFu;
        foreach (var b in bytes)
        {
            c ^= b;
            for (var k = 0; k < 8; k++)
            {
                c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
            }
        }

        return c ^ 0xFFFFFFFFu;
    }

    private static void BigEndian(byte[] into, int at, uint v)
    {
        into[at] = (byte)(v >> 24);
        into[at + 1] = (byte)(v >> 16);
        into[at + 2] = (byte)(v >> 8);
        into[at + 3] = (byte)v;
    }
}
