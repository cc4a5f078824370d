using Platform.Core;

namespace Platform.Audio;

/// <summary>The running engine's sound output: master volume, the global pause, and what the mixer produced.</summary>
public static class Audio
{
    /// <summary>Output sample rate of the mixer; stereo.</summary>
    public const int SampleRate = AudioMixer.OutputRate;

    /// <summary>The loudest level heard: a louder mix is turned down as a whole by the master limiter, never clipped.</summary>
    public const float Ceiling = AudioMixer.Ceiling;

    /// <summary>Factor 0..1 on everything heard.</summary>
    public static float MasterVolume
    {
        get => Engine.Require().Audio.MasterVolume;
        set => Engine.Require().Audio.MasterVolume = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    /// <summary>While true only sources that ignore the pause advance and sound.</summary>
    public static bool Paused
    {
        get => Engine.Require().Audio.Paused;
        set => Engine.Require().Audio.Paused = value;
    }

    /// <summary>True when the window host opened a sound device; false on the headless host and without a sound card.</summary>
    public static bool HasDevice => Engine.Require().Audio.HasDevice;

    /// <summary>Sounds being mixed now (main clips and one-shots).</summary>
    public static int PlayingCount => Engine.Require().Audio.PlayingCount;

    /// <summary>Sounds started since the engine began (main clips and one-shots), so callers can tell a play from a refusal.</summary>
    public static long StartedCount => Engine.Require().Audio.StartedCount;

    /// <summary>
    /// The stereo samples (left, right, interleaved) mixed during the last frame on the headless host; empty where
    /// a device takes the output.
    /// </summary>
    public static ReadOnlySpan<float> LastOutput => Engine.Require().Audio.LastOutput;
}
