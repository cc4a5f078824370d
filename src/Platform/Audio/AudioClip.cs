using Platform.Core;
using Platform.Storage;

namespace Platform.Audio;

/// <summary>A sound held in memory as float samples (channels interleaved), loaded from the packaged sounds or made in code.</summary>
public sealed class AudioClip
{
    private readonly float[] samples;

    private AudioClip(string name, float[] samples, int channels, int frequency)
    {
        Name = name;
        this.samples = samples;
        Channels = channels;
        Frequency = frequency;
        Frames = samples.Length / channels;
    }

    /// <summary>The clip's name: the resource name of a loaded clip, the given name of a made one.</summary>
    public string Name { get; }

    /// <summary>1 (mono) or 2 (stereo).</summary>
    public int Channels { get; }

    /// <summary>Samples per second of each channel.</summary>
    public int Frequency { get; }

    /// <summary>Length in sample frames (one sample per channel each).</summary>
    public int Frames { get; }

    /// <summary>Length in seconds.</summary>
    public float LengthSeconds => Frames / (float)Frequency;

    /// <summary>The samples, channels interleaved, each -1..1.</summary>
    public ReadOnlySpan<float> Samples => samples;

    internal float[] Data => samples;

    /// <summary>Makes a clip from a copy of the given samples (channels interleaved).</summary>
    public static AudioClip Create(string name, ReadOnlySpan<float> samples, int channels, int frequency)
    {
        ArgumentNullException.ThrowIfNull(name);
        if (channels is < 1 or > 2)
        {
            throw new ArgumentOutOfRangeException(nameof(channels), channels, "A clip has one or two channels.");
        }

        ArgumentOutOfRangeException.ThrowIfLessThan(frequency, 1);
        if (samples.Length == 0 || samples.Length % channels != 0)
        {
            throw new ArgumentException("A clip needs at least one whole frame of samples.", nameof(samples));
        }

        return new AudioClip(name, samples.ToArray(), channels, frequency);
    }

    /// <summary>
    /// The packaged sound at a resource path ("Sounds/sfx_hit_bullet" finds its .wav or .ogg), or null. A missing or
    /// unreadable sound logs one "[Sound] " warning per path, then the game goes on without it.
    /// </summary>
    public static AudioClip? Load(string path)
    {
        var clip = TryLoad(path, out var problem);
        if (clip == null)
        {
            Engine.Require().Audio.WarnOnce(path, problem ?? "there is no such packaged sound");
        }

        return clip;
    }

    /// <summary>The packaged sound at a resource path, or null without a word when there is none (for probing numbered variants).</summary>
    public static AudioClip? TryLoad(string path)
    {
        var clip = TryLoad(path, out var problem);
        if (clip == null && problem != null)
        {
            Engine.Require().Audio.WarnOnce(path, problem);
        }

        return clip;
    }

    private static AudioClip? TryLoad(string path, out string? problem)
    {
        ArgumentNullException.ThrowIfNull(path);
        problem = null;
        var file = Resources.FindFile(path, ResourceKind.Sound);
        if (file == null)
        {
            return null;
        }

        var name = Path.GetFileNameWithoutExtension(file);
        try
        {
            if (Path.GetExtension(file).Equals(".wav", StringComparison.OrdinalIgnoreCase))
            {
                var wave = WavDecoder.Decode(File.ReadAllBytes(file));
                return new AudioClip(name, wave.Samples, wave.Channels, wave.Frequency);
            }

            if (App.IsHeadless)
            {
                // Compressed sounds are decoded by raylib, which the headless host never calls.
                problem = "compressed sounds are only read by the window host";
                return null;
            }

            var decoded = RaylibWaveLoader.Load(file);
            return new AudioClip(name, decoded.Samples, decoded.Channels, decoded.Frequency);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or InvalidDataException)
        {
            problem = ex.Message;
            return null;
        }
    }
}
