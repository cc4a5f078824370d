namespace Rts.Presentation.Tests.TestSupport;

/// <summary>Wave files for the director's packaged sounds.</summary>
public static class SoundTestWave
{
    /// <summary>A 16-bit mono wave at 44.1 kHz holding one value.</summary>
    public static byte[] Mono(float value, int frames)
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
}
