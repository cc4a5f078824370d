using MobileKit.UI;
using Platform.Core;

namespace MobileKit.Tests.TestSupport;

/// <summary>A headless engine over a private assets folder, with interface sounds of its own as at the game's start.</summary>
public sealed class UiSoundTestHost : IDisposable
{
    public UiSoundTestHost(params string[] packagedWaves)
    {
        Assets = Path.Combine(Path.GetTempPath(), "uisound-tests-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Assets);
        foreach (var path in packagedWaves)
        {
            var file = Path.Combine(Assets, path + ".wav");
            Directory.CreateDirectory(Path.GetDirectoryName(file)!);
            File.WriteAllBytes(file, MonoWave(0.5f, 800));
        }

        Host = new HeadlessHost(new HostOptions { AssetsFolder = Assets, FrameTime = 0.01f });
    }

    public string Assets { get; }

    /// <summary>The interface sounds under test, as at the game's start.</summary>
    public UiSounds Sounds { get; } = new();

    public HeadlessHost Host { get; }

    public long Started => Platform.Audio.Audio.StartedCount;

    /// <summary>A 16-bit mono wave at 44.1 kHz holding one value.</summary>
    public static byte[] MonoWave(float value, int frames)
    {
        using var stream = new MemoryStream();
        using var w = new BinaryWriter(stream);
        w.Write("RIFF"u8);
        w.Write(36 + (frames * 2));
        w.Write("WAVEfmt "u8);
        w.Write(16);
        w.Write((short)1);
        w.Write((short)1);
        w.Write(44100);
        w.Write(88200);
        w.Write((short)2);
        w.Write((short)16);
        w.Write("data"u8);
        w.Write(frames * 2);
        for (var i = 0; i < frames; i++)
            w.Write((short)(value * 32767));
        w.Flush();
        return stream.ToArray();
    }

    public void Dispose()
    {
        Host.Dispose();
        try
        {
            Directory.Delete(Assets, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
