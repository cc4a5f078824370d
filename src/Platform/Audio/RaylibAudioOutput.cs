using Platform.Core;
using Raylib_cs;

namespace Platform.Audio;

/// <summary>The sound card behind one raylib audio stream (44.1 kHz, 32-bit float stereo), refilled from the main thread.</summary>
internal sealed unsafe class RaylibAudioOutput
{
    // Frames per refill: about 46 ms, so a frame at 30 fps or faster keeps the stream fed.
    private const int ChunkFrames = 2048;

    private readonly float[] chunk = new float[ChunkFrames * 2];
    private AudioStream stream;

    private RaylibAudioOutput(AudioStream stream)
    {
        this.stream = stream;
    }

    /// <summary>Opens the device; null, after one warning, where there is no sound card.</summary>
    public static RaylibAudioOutput? TryOpen(LogBook log)
    {
        Raylib.InitAudioDevice();
        if (!Raylib.IsAudioDeviceReady())
        {
            log.Write(LogLevel.Warning, "[Sound] No sound device could be opened: the game runs silent.");
            return null;
        }

        Raylib.SetAudioStreamBufferSizeDefault(ChunkFrames);
        var stream = Raylib.LoadAudioStream(AudioMixer.OutputRate, 32, 2);
        if (!Raylib.IsAudioStreamValid(stream))
        {
            Raylib.CloseAudioDevice();
            log.Write(LogLevel.Warning, "[Sound] The sound stream could not be opened: the game runs silent.");
            return null;
        }

        Raylib.PlayAudioStream(stream);
        return new RaylibAudioOutput(stream);
    }

    /// <summary>Fills every stream buffer that has been played.</summary>
    public void Pump(AudioMixer mixer)
    {
        // The stream holds two buffers; more than two refills in one frame would only overwrite fresh sound.
        for (var i = 0; i < 2 && Raylib.IsAudioStreamProcessed(stream); i++)
        {
            mixer.Mix(chunk);
            fixed (float* samples = chunk)
            {
                Raylib.UpdateAudioStream(stream, samples, ChunkFrames);
            }
        }
    }

    public void Close()
    {
        Raylib.UnloadAudioStream(stream);
        stream = default;
        Raylib.CloseAudioDevice();
    }
}
