using Platform.Audio;
using Platform.Core;

namespace Platform.Tests.Audio;

/// <summary>
/// The mixer with its mixing side handed to another thread, as a sound device takes it: the frames only hand over
/// commands and take back finished voices, and the test renders the mix itself where the device would.
/// </summary>
public class MixedElsewhereTests
{
    private const int Block = 441;

    private static AudioClip Constant(float value, int frames) =>
        AudioClip.Create("constant", Enumerable.Repeat(value, frames).ToArray(), 1, 44100);

    private static (HeadlessHost Host, MixRenderer Renderer, AudioSource Source) HandedOver()
    {
        var host = new HeadlessHost();
        var renderer = Engine.Current!.Audio.MixElsewhere();
        var source = new SceneObject("Speaker").AddComponent<AudioSource>();
        host.StepSeconds(0f);
        return (host, renderer, source);
    }

    private static float[] Render(MixRenderer renderer, int frames = Block)
    {
        var stereo = new float[frames * 2];
        renderer.Render(stereo);
        return stereo;
    }

    [Fact]
    public void The_frames_mix_nothing_and_a_clip_ended_on_the_mixing_side_stops_playing_at_the_next_frame()
    {
        var (host, renderer, source) = HandedOver();
        using var _ = host;
        source.Clip = Constant(0.5f, 100);
        source.Play();

        var heard = Render(renderer);
        Assert.Equal(0.5f, heard[2 * 50], 1e-4f);
        Assert.Equal(0f, heard[2 * 150]);
        Assert.True(source.IsPlaying); // not known on this side until the frame takes it back

        host.StepSeconds(0.01f);
        Assert.True(Platform.Audio.Audio.LastOutput.IsEmpty);
        Assert.False(source.IsPlaying);
        Assert.Equal(0, Platform.Audio.Audio.PlayingCount);
    }

    [Fact]
    public void A_voice_stopped_and_used_again_is_heard_whole_whenever_the_mixing_side_takes_the_commands()
    {
        var (host, renderer, source) = HandedOver();
        using var _ = host;
        source.Clip = Constant(0.5f, 44100);

        // Played, stopped and played again before the mixing side took anything: only the last play is heard.
        source.Play();
        source.Stop();
        source.Play();
        Assert.Equal(0.5f, Render(renderer)[0], 1e-4f);

        // Stopped after some mixing, the frame takes its voice back, and the next play (the same voice) starts over.
        source.Stop();
        Assert.Equal(0f, Render(renderer)[0]);
        host.StepSeconds(0.01f);
        source.Time = 0.5f;
        source.Play();
        host.StepSeconds(0.01f);
        var again = Render(renderer);
        Assert.Equal(0.5f, again[0], 1e-4f);
        Assert.Equal(0.5f, again[(2 * Block) - 2], 1e-4f);
        Assert.Equal(0.51f, source.Time, 1e-3f);
        Assert.Equal(1, Platform.Audio.Audio.PlayingCount);
    }

    [Fact]
    public void A_jump_reads_back_at_once_and_changes_are_heard_from_the_end_of_the_frame()
    {
        var (host, renderer, source) = HandedOver();
        using var _ = host;
        var ramp = new float[44100];
        for (var i = 0; i < ramp.Length; i++)
            ramp[i] = i / 44100f;
        source.Clip = AudioClip.Create("ramp", ramp, 1, 44100);
        source.Play();
        Render(renderer);

        source.Time = 0.75f;
        Assert.Equal(0.75f, source.Time, 1e-3f);
        Assert.Equal(0.75f, Render(renderer)[0], 1e-3f);
        Assert.Equal(0.76f, source.Time, 1e-3f);

        source.Volume = 0.5f;
        Assert.Equal(0.76f, Render(renderer)[0], 1e-3f);
        host.StepSeconds(0.01f);
        Assert.Equal(0.5f * 0.77f, Render(renderer)[0], 1e-3f);

        source.SceneObject.Destroy();
        host.StepSeconds(0.01f);
        Assert.Equal(0f, Render(renderer)[0]);
        Assert.Equal(0, Platform.Audio.Audio.PlayingCount);
    }

    [Fact]
    public void Busy_play_on_the_frames_side_while_another_thread_mixes_ends_with_every_voice_let_go_and_nothing_allocated_there()
    {
        var (host, renderer, source) = HandedOver();
        using var _ = host;
        var others = Enumerable.Range(0, 8).Select(i => new SceneObject("Voice " + i).AddComponent<AudioSource>()).ToArray();
        host.StepSeconds(0f);
        var shot = Constant(0.1f, 300);
        source.Clip = Constant(0.1f, 44100);
        source.Loop = true;

        // The mixing side renders in windows of 200 blocks; one-off costs of a new thread (its first compiles) may
        // allocate, but a window without any allocation shows that mixing itself allocates nothing. The frames stay
        // busy until such a window has been mixed.
        using var stop = new CancellationTokenSource();
        var cleanWindows = 0;
        Exception? failed = null;
        var mixing = new Thread(() =>
        {
            try
            {
                var stereo = new float[2 * 256];
                while (!stop.IsCancellationRequested)
                {
                    var before = GC.GetAllocatedBytesForCurrentThread();
                    var blocks = 0;
                    for (; blocks < 200 && !stop.IsCancellationRequested; blocks++)
                        renderer.Render(stereo);
                    if (blocks == 200 && GC.GetAllocatedBytesForCurrentThread() == before)
                        Interlocked.Increment(ref cleanWindows);
                }
            }
            catch (Exception ex)
            {
                failed = ex;
            }
        });
        mixing.Start();

        for (var frame = 0; frame < 400 || (Volatile.Read(ref cleanWindows) == 0 && frame < 200_000); frame++)
        {
            for (var i = 0; i < others.Length; i++)
            {
                if (!others[i].IsPlaying || (frame + i) % 5 == 0)
                {
                    others[i].Clip = shot;
                    others[i].Pitch = 0.9f + (i * 0.05f);
                    others[i].Play();
                }

                others[i].PlayOneShot(shot, 0.5f);
            }

            if (frame % 3 == 0)
                source.Play();
            source.Time = frame % 7 * 0.1f;
            source.Pan = frame % 2 == 0 ? -0.5f : 0.5f;
            if (frame % 11 == 0)
                source.Stop();
            host.StepSeconds(0f);
        }

        foreach (var other in others)
            other.Stop();
        source.Stop();
        for (var i = 0; i < 100 && Platform.Audio.Audio.PlayingCount > 0; i++)
            host.StepSeconds(0f);
        stop.Cancel();
        mixing.Join();

        Assert.Null(failed);
        Assert.Equal(0, Platform.Audio.Audio.PlayingCount);
        Assert.All(Render(renderer), s => Assert.Equal(0f, s));
        Assert.True(cleanWindows > 0, "no window of 200 blocks was mixed without allocating");
    }
}
