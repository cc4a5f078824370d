using System.Diagnostics;
using System.Globalization;
using Platform.Audio;
using Platform.Core;

namespace Rts.Benchmarks;

/// <summary>
/// The sound mixer at a busy moment of a match: all 24 voices playing one-shots at varied pitch and pan plus the ten
/// ambient loops, mixed frame by frame at 60 frames per second on the headless host. Prints the median and
/// 95th-percentile frame time and the bytes allocated per frame.
/// </summary>
public sealed class AudioMixBenchmark : IBenchmark
{
    private const int Voices = 24;
    private const int Loops = 10;
    private const int WarmupFrames = 120;
    private const int MeasuredFrames = 3600;

    /// <inheritdoc />
    public string Name => "audio";

    /// <inheritdoc />
    public void Run(string[] args)
    {
        using var host = new HeadlessHost(new HostOptions { FrameTime = 1f / 60f });
        AudioClip shot = Noise("shot", 44100 / 2, 1);
        AudioClip loop = Noise("loop", 44100 * 2, 2);
        var voices = new AudioSource[Voices];
        var root = new SceneObject("Sounds");
        for (int i = 0; i < Voices; i++)
            voices[i] = new SceneObject("Voice " + i, root.Transform).AddComponent<AudioSource>();
        for (int i = 0; i < Loops; i++)
        {
            AudioSource source = new SceneObject("Loop " + i, root.Transform).AddComponent<AudioSource>();
            source.Clip = loop;
            source.Loop = true;
            source.Volume = 0.3f;
            source.Pitch = 0.9f + (i * 0.02f);
            source.Play();
        }

        host.Step();
        var frames = new double[MeasuredFrames];
        long allocated = 0;
        for (int f = -WarmupFrames; f < MeasuredFrames; f++)
        {
            // Keep every voice busy: restart the ones whose shot ended, as heavy fire would.
            for (int i = 0; i < Voices; i++)
            {
                if (voices[i].IsPlaying)
                    continue;
                voices[i].Clip = shot;
                voices[i].Pitch = 0.95f + ((i % 5) * 0.025f);
                voices[i].Pan = ((i % 7) - 3) / 4f;
                voices[i].Play();
            }

            long before = GC.GetAllocatedBytesForCurrentThread();
            long start = Stopwatch.GetTimestamp();
            host.Step();
            long end = Stopwatch.GetTimestamp();
            if (f >= 0)
            {
                frames[f] = (end - start) * 1000.0 / Stopwatch.Frequency;
                allocated += GC.GetAllocatedBytesForCurrentThread() - before;
            }
        }

        Array.Sort(frames);
        Console.WriteLine(string.Format(CultureInfo.InvariantCulture,
            "audio: {0} voices + {1} loops, {2} samples per frame; frame median {3:0.000} ms, p95 {4:0.000} ms; {5:0.#} bytes allocated per frame",
            Voices, Loops, Platform.Audio.Audio.LastOutput.Length, frames[MeasuredFrames / 2], frames[MeasuredFrames * 95 / 100],
            allocated / (double)MeasuredFrames));
    }

    private static AudioClip Noise(string name, int frames, int channels)
    {
        var random = new Random(7);
        var samples = new float[frames * channels];
        for (int i = 0; i < samples.Length; i++)
            samples[i] = (float)((random.NextDouble() * 2) - 1) * 0.5f;
        return AudioClip.Create(name, samples, channels, 44100);
    }
}
