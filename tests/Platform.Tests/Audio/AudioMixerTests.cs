/*
 * Plays clips through audio sources in a headless host and reads the mixed samples back, so no
 * sound device is needed. Each test sets up its sources, calls Play or PlayOneShot, steps the host
 * by a known time and then looks at LastOutput, which holds the mix of the latest step only. That
 * output is interleaved stereo at 44100 frames a second: frame f has its left sample at 2 * f and
 * its right one at 2 * f + 1. The mixer's state is reached through static members, so each test
 * works within its own host.
 */
using Platform.Audio;
using Platform.Core;

namespace Platform.Tests.Audio;

public class AudioMixerTests
{
    // One frame of the headless host mixes its real frame time: 0.01 s is 441 stereo frames.
    private const float TenMs = 0.01f;

    /// <summary>
    /// A flat level makes every output sample show the gain directly, whatever position is read.
    /// The length in seconds is frames / frequency, since the array holds frames * channels
    /// samples.
    /// </summary>
    private static AudioClip Constant(float value, int frames, int channels = 1, int frequency = 44100) =>
        AudioClip.Create("constant", Enumerable.Repeat(value, frames * channels).ToArray(), channels, frequency);

    /// <summary>
    /// A component is created and enabled in the frame after it was added, so a step of zero
    /// seconds makes the source ready without moving time on.
    /// </summary>
    private static AudioSource NewSource(HeadlessHost host)
    {
        var source = new SceneObject("Speaker").AddComponent<AudioSource>();
        host.StepSeconds(0f);
        return source;
    }

    /// <summary>
    /// Pan only turns down the side it moves away from. With volume 0.5 and pan 0.5 the clip's 0.5
    /// becomes 0.25 on the right and 0.25 * (1 - 0.5) = 0.125 on the left; pan -0.25 at full volume
    /// gives 0.5 left and 0.375 right.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 0f, 0.25f, 0.25f)]
    [InlineData(0.5f, 1f, 0f, 0.25f)]
    [InlineData(0.5f, -1f, 0.25f, 0f)]
    [InlineData(0.5f, 0.5f, 0.125f, 0.25f)]
    [InlineData(1f, -0.25f, 0.5f, 0.375f)]
    public void A_mono_clip_is_heard_at_the_sources_volume_and_pan(float volume, float pan, float left, float right)
    {
        using var host = new HeadlessHost();
        var source = NewSource(host);
        source.Clip = Constant(0.5f, 44100);
        source.Volume = volume;
        source.Pan = pan;
        source.Play();

        host.StepSeconds(TenMs);

        var output = Platform.Audio.Audio.LastOutput;
        Assert.Equal(441 * 2, output.Length);
        // Indexes 100 and 101 are the left and right samples of frame 50.
        Assert.Equal(left, output[100], 1e-4f);
        Assert.Equal(right, output[101], 1e-4f);
    }

    [Fact]
    public void A_clip_that_ends_stops_playing_and_a_looping_one_goes_on()
    {
        using var host = new HeadlessHost();
        var once = NewSource(host);
        var looped = new SceneObject("Loop").AddComponent<AudioSource>();
        host.StepSeconds(0f);
        once.Clip = Constant(0.5f, 100);
        looped.Clip = Constant(0.25f, 100);
        looped.Loop = true;
        once.Play();
        looped.Play();

        host.StepSeconds(TenMs);

        Assert.False(once.IsPlaying);
        Assert.True(looped.IsPlaying);
        var output = Platform.Audio.Audio.LastOutput;
        // At frame 50 both clips sound, 0.5 + 0.25. At frame 300 the 100-frame clip is long over
        // and only the looping one is left.
        Assert.Equal(0.75f, output[2 * 50], 1e-4f);
        Assert.Equal(0.25f, output[2 * 300], 1e-4f);
    }

    /// <summary>
    /// The last value is a multiple of 4410 output frames, that is of 0.1 s, not a number of
    /// seconds. Pitch 2 halves the 4410 frames to 2205, and a clip rate of 22050 stretches them to
    /// 8820.
    /// </summary>
    [Theory]
    [InlineData(1f, 44100, 1f)]
    [InlineData(2f, 44100, 0.5f)]
    [InlineData(1f, 22050, 2f)]
    public void Pitch_and_the_clips_rate_set_how_long_it_plays(float pitch, int frequency, float secondsHeard)
    {
        using var host = new HeadlessHost();
        var source = NewSource(host);
        source.Clip = Constant(0.5f, 4410, frequency: frequency);
        source.Pitch = pitch;
        source.Play();

        // The step has to outlast the longest case: 0.3 s is 13230 frames against 8820.
        host.StepSeconds(0.3f);

        var frames = Platform.Audio.Audio.LastOutput.Length / 2;
        var heard = 0;
        for (var f = 0; f < frames; f++)
        {
            // Half the clip's level separates sounding frames from silent ones.
            if (Platform.Audio.Audio.LastOutput[f * 2] > 0.25f)
                heard++;
        }

        Assert.InRange(heard, (secondsHeard * 4410) - 2, (secondsHeard * 4410) + 2);
    }

    [Fact]
    public void A_set_offset_starts_the_clip_there()
    {
        using var host = new HeadlessHost();
        var source = NewSource(host);
        // Each sample equals its own time in seconds, so the output value tells which position of
        // the clip was played.
        var ramp = new float[44100];
        for (var i = 0; i < ramp.Length; i++)
            ramp[i] = i / 44100f;
        source.Clip = AudioClip.Create("ramp", ramp, 1, 44100);
        source.Time = 0.5f;
        source.Play();

        host.StepSeconds(TenMs);

        Assert.Equal(0.5f, Platform.Audio.Audio.LastOutput[0], 1e-3f);
        // The position has moved on by the 0.01 s just mixed.
        Assert.Equal(0.51f, source.Time, 1e-3f);
    }

    [Fact]
    public void The_pause_holds_every_source_except_those_that_ignore_it()
    {
        using var host = new HeadlessHost();
        var held = NewSource(host);
        var menu = new SceneObject("Menu").AddComponent<AudioSource>();
        host.StepSeconds(0f);
        held.Clip = Constant(0.5f, 44100);
        menu.Clip = Constant(0.25f, 44100);
        menu.IgnorePause = true;
        held.Play();
        menu.Play();
        Platform.Audio.Audio.Paused = true;

        host.StepSeconds(TenMs);

        Assert.Equal(0.25f, Platform.Audio.Audio.LastOutput[10], 1e-4f);
        // A paused source keeps its position and still counts as playing, so it can go on from the
        // same place once the pause ends.
        Assert.Equal(0f, held.Time);
        Assert.True(held.IsPlaying);

        Platform.Audio.Audio.Paused = false;
        host.StepSeconds(TenMs);
        Assert.Equal(0.75f, Platform.Audio.Audio.LastOutput[10], 1e-4f);
    }

    [Fact]
    public void One_shots_overlap_the_main_clip_and_stop_stops_them_all()
    {
        using var host = new HeadlessHost();
        var source = NewSource(host);
        var shot = Constant(0.25f, 44100);
        source.PlayOneShot(shot);
        source.PlayOneShot(shot, 0.5f);
        // Both shots count as soon as they are started, before any frame. IsPlaying speaks for the
        // main clip only and stays false.
        Assert.Equal(2, Platform.Audio.Audio.PlayingCount);
        Assert.False(source.IsPlaying);

        host.StepSeconds(TenMs);
        // 0.25 at full volume plus 0.25 at half volume.
        Assert.Equal(0.375f, Platform.Audio.Audio.LastOutput[0], 1e-4f);

        source.Stop();
        host.StepSeconds(TenMs);
        Assert.Equal(0, Platform.Audio.Audio.PlayingCount);
        Assert.Equal(0f, Platform.Audio.Audio.LastOutput[0]);
        // StartedCount counts starts, so stopping the voices does not lower it.
        Assert.Equal(2, Platform.Audio.Audio.StartedCount);
    }

    [Fact]
    public void A_sum_over_the_ceiling_is_turned_down_whole_not_clipped_then_recovers_and_the_master_volume_scales_it()
    {
        using var host = new HeadlessHost();
        var source = NewSource(host);
        // Two of these add up to 1.6, above the ceiling, and 441 frames fill exactly one step of
        // 10 ms, so both shots are over when it ends.
        var loud = Constant(0.8f, 441);
        source.PlayOneShot(loud);
        source.PlayOneShot(loud);

        host.StepSeconds(TenMs);
        var output = Platform.Audio.Audio.LastOutput;
        Assert.Equal(Platform.Audio.Audio.Ceiling, output[0], 1e-4f);
        // The input is flat, so the output has to be flat too: a limiter that came in late or let
        // go within the step would show as samples off the ceiling.
        for (var i = 0; i < output.Length; i++)
            Assert.InRange(output[i], Platform.Audio.Audio.Ceiling - 0.001f, Platform.Audio.Audio.Ceiling + 0.0001f);

        // A second of quiet lets the limiter go; a mix under the ceiling is then heard as it is.
        host.StepSeconds(1f);
        source.PlayOneShot(Constant(0.5f, 44100));
        host.StepSeconds(TenMs);
        Assert.Equal(0.5f, Platform.Audio.Audio.LastOutput[0], 1e-4f);

        // The clip of 44100 frames is still playing, so the next step hears the same 0.5 times the
        // master volume.
        Platform.Audio.Audio.MasterVolume = 0.5f;
        host.StepSeconds(TenMs);
        Assert.Equal(0.25f, Platform.Audio.Audio.LastOutput[0], 1e-4f);
    }

    [Fact]
    public void A_disabled_or_destroyed_source_falls_silent_and_a_stereo_clip_keeps_its_sides()
    {
        using var host = new HeadlessHost();
        var source = NewSource(host);
        // The 2000 interleaved samples are 1000 stereo frames, with 0.5 at even indexes for the
        // left and -0.25 at odd ones for the right.
        source.Clip = AudioClip.Create("wide", Enumerable.Range(0, 2000).Select(i => i % 2 == 0 ? 0.5f : -0.25f).ToArray(), 2, 44100);
        source.Loop = true;
        source.Play();
        host.StepSeconds(TenMs);
        Assert.Equal(0.5f, Platform.Audio.Audio.LastOutput[0], 1e-4f);
        Assert.Equal(-0.25f, Platform.Audio.Audio.LastOutput[1], 1e-4f);

        // Disabling stops the voice at once, without a frame in between, and Play on a disabled
        // source starts nothing.
        source.Enabled = false;
        Assert.False(source.IsPlaying);
        source.Play();
        Assert.False(source.IsPlaying);

        source.Enabled = true;
        source.Play();
        source.SceneObject.Destroy();
        // The object lives until the end of the first step, so only the second one has to be
        // silent from its first sample.
        host.StepSeconds(TenMs);
        host.StepSeconds(TenMs);
        Assert.Equal(0, Platform.Audio.Audio.PlayingCount);
        Assert.Equal(0f, Platform.Audio.Audio.LastOutput[0]);
    }

    [Fact]
    public void A_host_shut_down_after_another_still_stops_its_own_sounds()
    {
        var first = new HeadlessHost();
        var source = NewSource(first);
        source.Clip = Constant(0.5f, 44100);
        source.Play();
        // Another host opens and closes while the first still plays, so the first must stop its
        // own voices no matter which host was current last.
        new HeadlessHost().Dispose();

        first.Dispose();

        Assert.False(source.IsPlaying);
        Assert.DoesNotContain(first.Logged, l => l.Level == LogLevel.Error);
    }

    [Fact]
    public void Odd_frame_times_add_up_to_the_real_time_mixed()
    {
        using var host = new HeadlessHost();
        var total = 0;
        for (var i = 0; i < 30; i++)
        {
            // 1/30 s is 1470 frames on paper but not exact as a float. Whatever is rounded in one
            // step must not pile up, so thirty steps may miss 44100 by one frame at most.
            host.StepSeconds(1f / 30f);
            total += Platform.Audio.Audio.LastOutput.Length / 2;
        }

        Assert.InRange(total, 44099, 44101);
        Assert.False(Platform.Audio.Audio.HasDevice);
    }
}
