using System.Diagnostics;
using Platform.Audio;
using Platform.Core;

namespace Rts.Benchmarks.SoundServer;

/// <summary>
/// Plays through the window host's sound device while the frames are made slow on purpose: a quiet steady tone (the
/// bed) from the first sound to the last, and a loud short burst (a shot) every 0.4 s over it, whose asking time it
/// notes. One second of ordinary frames, then four seconds of frames that sleep 150 ms after asking for their sounds
/// (with a full blocking garbage collection once a second), then one more ordinary second; then the bed stops and the
/// host is asked to close.
/// </summary>
internal sealed class SlowFrameProbe : Component
{
    public const float BedLevel = 0.2f;
    public const float ShotLevel = 0.8f;
    public const double SlowFrom = 1.0;
    public const double SlowUntil = 5.0;
    public const int SlowFrameMilliseconds = 150;
    private const double ShotEvery = 0.4;
    private const double End = 6.0;
    private const double Tail = 0.4;

    private readonly List<(double Asked, bool Slow)> shots = new();
    private AudioSource bed = null!;
    private AudioSource gun = null!;
    private AudioClip shot = null!;
    private double started = -1;
    private double nextShot;
    private double nextCollection;
    private double stopped = -1;

    /// <summary>The shots asked for: the clock time (seconds) of each, and whether it was asked in a slow frame.</summary>
    public IReadOnlyList<(double Asked, bool Slow)> Shots => shots;

    /// <summary>Whether the device was open when the probe began.</summary>
    public bool HadDevice { get; private set; }

    /// <summary>True once the probe has played all of it.</summary>
    public bool Done { get; private set; }

    /// <summary>What has to be true before the bed starts (the recorder running); the probe waits for it.</summary>
    public Func<bool> Ready { get; set; } = () => true;

    private static double Now => Stopwatch.GetTimestamp() / (double)Stopwatch.Frequency;

    protected override void OnCreate()
    {
        // 441 Hz is 100 samples a period: the second-long loop joins without a step.
        var tone = new float[44100];
        for (var i = 0; i < tone.Length; i++)
        {
            tone[i] = BedLevel * MathF.Sin(2f * MathF.PI * i / 100f);
        }

        // A square wave of 2,205 Hz: every sample is at full level, so the burst is heard from its first one.
        var burst = new float[44100 / 25];
        for (var i = 0; i < burst.Length; i++)
        {
            burst[i] = (i / 10) % 2 == 0 ? ShotLevel : -ShotLevel;
        }

        shot = AudioClip.Create("probe shot", burst, 1, 44100);
        bed = new SceneObject("Probe bed").AddComponent<AudioSource>();
        bed.Clip = AudioClip.Create("probe bed", tone, 1, 44100);
        bed.Loop = true;
        gun = new SceneObject("Probe gun").AddComponent<AudioSource>();
    }

    protected override void OnFrame()
    {
        var now = Now;
        if (started < 0)
        {
            // The device opens on the thread pool while the window opens; wait for it and for the recorder.
            if (!Platform.Audio.Audio.HasDevice && Time.FrameCount < 600)
            {
                return;
            }

            if (!Ready() && Time.FrameCount < 900)
            {
                return;
            }

            HadDevice = Platform.Audio.Audio.HasDevice;
            started = now;
            nextShot = now + (ShotEvery / 2);
            nextCollection = now + SlowFrom;
            bed.Play();
            return;
        }

        var at = now - started;
        if (stopped >= 0)
        {
            if (now - stopped >= Tail)
            {
                Done = true;
                App.Quit();
            }

            return;
        }

        if (at >= End)
        {
            bed.Stop();
            stopped = now;
            return;
        }

        var slow = at >= SlowFrom && at < SlowUntil;
        if (now >= nextShot)
        {
            nextShot += ShotEvery;
            shots.Add((Now, slow));
            gun.PlayOneShot(shot);
        }

        if (slow)
        {
            if (now >= nextCollection)
            {
                nextCollection += 1.0;
                GC.Collect(2, GCCollectionMode.Forced, blocking: true);
            }

            Thread.Sleep(SlowFrameMilliseconds);
        }
    }
}
