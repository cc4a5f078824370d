/*
 * Writes a 2 by 1 pixel PNG for each named icon into a fresh temporary folder, then starts a
 * headless host with that folder as its assets. Png packs the pixel rows and Chunk frames each
 * section with its length and checksum. Disposing ends the host and deletes the folder.
 */
using System.IO.Compression;
using Platform.Core;
using Rts.Presentation.UI;

namespace Rts.Presentation.Tests.TestSupport;

/// <summary>A headless engine over a private assets folder holding only the icons a test names (tiny PNG files).</summary>
public sealed class UiTextsIconHost : IDisposable
{
    private readonly string folder;

    public UiTextsIconHost(params string[] icons)
    {
        folder = Path.Combine(Path.GetTempPath(), "uitexts-icons-" + Guid.NewGuid().ToString("N"));
        foreach (string icon in icons)
        {
            string path = Path.Combine(folder, "Icons", icon + ".png");
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            File.WriteAllBytes(path, Png(2, 1));
        }

        Host = new HeadlessHost(new HostOptions { AssetsFolder = folder });
    }

    public HeadlessHost Host { get; }

    /// <summary>The icon name behind a sprite ("Icons/gold" gives "gold"), or null for none.</summary>
    public static string? NameOf(Platform.UI.Sprite? sprite) => sprite?.Name[HudIcons.Folder.Length..];

    public void Dispose()
    {
        Host.Dispose();
        try
        {
            // If the folder was never made, as can happen with no icons, this throws
            // DirectoryNotFoundException, an IOException, which is swallowed below.
            Directory.Delete(folder, true);
        }
        catch (IOException)
        {
        }
    }

    /// <summary>An opaque white RGBA picture of that size as a PNG file.</summary>
    private static byte[] Png(int width, int height)
    {
        var raw = new MemoryStream();
        for (int y = 0; y < height; y++)
        {
            // Each PNG row starts with a filter byte, and 0 leaves the pixels unfiltered; a row 2
            // pixels wide is 1 + 8 = 9 raw bytes.
            raw.WriteByte(0);
            for (int x = 0; x < width * 4; x++)
                raw.WriteByte(255);
        }

        var packed = new MemoryStream();
        // The compressor must be closed before packed is read, or the end of the zlib stream would
        // be missing.
        using (var z = new ZLibStream(packed, CompressionLevel.Optimal, leaveOpen: true))
            z.Write(raw.ToArray());
        var file = new MemoryStream();
        file.Write([137, 80, 78, 71, 13, 10, 26, 10]);
        Chunk(file, "IHDR", [.. BigEndian(width), .. BigEndian(height), 8, 6, 0, 0, 0]);
        Chunk(file, "IDAT", packed.ToArray());
        Chunk(file, "IEND", []);
        return file.ToArray();
    }

    private static void Chunk(Stream file, string type, byte[] data)
    {
        // The checksum covers type and data but not the length, so those two are joined first.
        byte[] head = [.. System.Text.Encoding.ASCII.GetBytes(type), .. data];
        file.Write(BigEndian(data.Length));
        file.Write(head);
        file.Write(BigEndian((int)Crc(head)));
    }

    private static byte[] BigEndian(int v) => [(byte)(v >> 24), (byte)(v >> 16), (byte)(v >> 8), (byte)v];

    private static uint Crc(byte[] bytes)
    {
        uint crc = 0xFFFFFFFF;
        foreach (byte b in bytes)
        {
            crc ^= b;
            for (int k = 0; k < 8; k++)
                crc = (crc & 1) != 0 ? (crc >> 1) ^ 0xEDB88320 : crc >> 1;
        }

        return ~crc;
    }
}
