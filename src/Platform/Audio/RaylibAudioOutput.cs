using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Platform.Core;
using Raylib_cs;

namespace Platform.Audio;

/// <summary>
/// The sound card behind one raylib audio stream (44.1 kHz, 32-bit float stereo). The stream asks for its sound on the
/// device's own thread whenever the device needs more, and the mixer fills exactly that much there and then, so the
/// sound never waits for the game's frame: a long frame only delays the commands it hands over, never the sound.
/// </summary>
internal sealed unsafe class RaylibAudioOutput
{
    // raylib has one sound device per process, and its stream calls back into a static function.
    private static MixRenderer? mixing;
    private static Exception? failure;

    private AudioStream stream;

    private RaylibAudioOutput(AudioStream stream)
    {
        this.stream = stream;
    }

    /// <summary>Opens the device and starts its stream, silent until <see cref="StartMixing"/>; null, after one warning, where there is no sound card.</summary>
    public static RaylibAudioOutput? TryOpen(LogBook log)
    {
        Raylib.InitAudioDevice();
        if (!Raylib.IsAudioDeviceReady())
        {
            log.Write(LogLevel.Warning, "[Sound] No sound device could be opened: the game runs silent.");
            return null;
        }

        var stream = Raylib.LoadAudioStream(AudioMixer.OutputRate, 32, 2);
        if (!Raylib.IsAudioStreamValid(stream))
        {
            Raylib.CloseAudioDevice();
            log.Write(LogLevel.Warning, "[Sound] The sound stream could not be opened: the game runs silent.");
            return null;
        }

        Volatile.Write(ref mixing, null);
        Raylib.SetAudioStreamCallback(stream, &FillFromMixer);
        Raylib.PlayAudioStream(stream);
        return new RaylibAudioOutput(stream);
    }

    /// <summary>Hands the mixing side to the device's thread; the caller mixes no more itself.</summary>
    public void StartMixing(MixRenderer renderer) => Volatile.Write(ref mixing, renderer);

    /// <summary>The failure that stopped the mixing on the device's thread, handed out once; null while it runs.</summary>
    public static Exception? TakeFailure() => Interlocked.Exchange(ref failure, null);

    public void Close()
    {
        // Once the stream is unloaded (under raylib's audio lock) the device calls back no more.
        Raylib.UnloadAudioStream(stream);
        stream = default;
        Volatile.Write(ref mixing, null);
        Raylib.CloseAudioDevice();
    }

    // Called by raylib on the device's thread for the next frames of the stream, 32-bit float stereo.
    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static void FillFromMixer(void* buffer, uint frames)
    {
        DeviceThreadPriority.RaiseOnce();
        var stereo = new Span<float>(buffer, (int)frames * 2);
        var renderer = Volatile.Read(ref mixing);
        if (renderer == null)
        {
            stereo.Clear();
            return;
        }

        try
        {
            renderer.Render(stereo);
        }
        catch (Exception ex)
        {
            // An exception may not leave the device's thread: the sound stops and the game hears of it.
            stereo.Clear();
            Volatile.Write(ref failure, ex);
            Volatile.Write(ref mixing, null);
        }
    }
}
