/*
 * Tests the sound player behind the interface: when a sound may start, which clips it picks and
 * how missing ones are synthesized. Play goes through the enabled flag, the volume and a cooldown
 * per sound before it starts a clip on a source object made on first need. Started counts what
 * really began, so a suppressed sound shows as a missing count. The naming and tone tests call
 * static functions and need no host.
 */
using MobileKit.Tests.TestSupport;
using MobileKit.UI;
using Platform.Core;

namespace MobileKit.Tests;

public class UiSoundsTests
{
    /// <summary>
    /// The cooldown lies between the two gaps: after 0.03 seconds the repeat is dropped, after 0.06
    /// it plays.
    /// </summary>
    [Theory]
    [InlineData(0.03f, 1)]
    [InlineData(0.06f, 2)]
    public void The_same_sound_waits_out_its_cooldown_in_real_time(float gapSeconds, int plays)
    {
        using var test = new UiSoundTestHost();
        test.Sounds.Play(UiSound.Click);
        test.Host.StepSeconds(gapSeconds);
        test.Sounds.Play(UiSound.Click);

        Assert.Equal(plays, test.Started);
    }

    [Fact]
    public void Different_sounds_play_in_the_same_frame_and_even_on_the_pause_screen()
    {
        using var test = new UiSoundTestHost();
        Platform.Audio.Audio.Paused = true;
        // Paused audio and a zero time scale together imitate a pause screen, so the sounds may
        // depend on neither. The output check shows that samples were really mixed, not just that
        // a play was counted.
        Time.TimeScale = 0f;

        test.Sounds.Play(UiSound.Click);
        test.Sounds.Play(UiSound.Tab);
        test.Host.Step();

        Assert.Equal(2, test.Started);
        Assert.Contains(Platform.Audio.Audio.LastOutput.ToArray(), s => Math.Abs(s) > 0.01f);
    }

    [Theory]
    [InlineData(0f, true, UiSound.Click)]
    [InlineData(0.7f, false, UiSound.Click)]
    [InlineData(0.7f, true, UiSound.None)]
    public void Silence_when_switched_off_at_zero_volume_or_for_none_and_no_source_is_made(float volume, bool enabled, UiSound sound)
    {
        using var test = new UiSoundTestHost();
        test.Sounds.Volume = volume;
        test.Sounds.Enabled = enabled;

        test.Sounds.Play(sound);

        Assert.Equal(0, test.Started);
        // Inactive objects are searched too, so a source that was made but switched off would also
        // fail the test.
        Assert.Null(SceneObject.Find(UiSounds.SourceObjectName, includeInactive: true));
    }

    [Fact]
    public void Packaged_variants_are_taken_up_to_the_first_gap()
    {
        using var test = new UiSoundTestHost("Sounds/UI/sfx_ui_open_01", "Sounds/UI/sfx_ui_open_03",
            "Sounds/UI/sfx_ui_tab", "Sounds/UI/sfx_ui_tab_01", "Sounds/UI/sfx_ui_tab_02");

        // Variant 02 is missing, so the search ends there and 03 is never reached. The tab sound
        // shows that a file without a number is taken along with the numbered ones, and the close
        // sound falls back to one synthesized clip.
        Assert.Equal(new[] { "sfx_ui_open_01" }, test.Sounds.ClipsFor(UiSound.Open).Select(c => c.Name));
        Assert.Equal(new[] { "sfx_ui_tab", "sfx_ui_tab_01", "sfx_ui_tab_02" }, test.Sounds.ClipsFor(UiSound.Tab).Select(c => c.Name));
        Assert.Equal(new[] { "ui_close_synth" }, test.Sounds.ClipsFor(UiSound.Close).Select(c => c.Name));
        Assert.Empty(test.Sounds.ClipsFor(UiSound.None));
        Assert.Empty(test.Host.Logged);
    }

    [Fact]
    public void Without_clips_or_tones_a_sound_is_silent_and_its_play_time_is_not_kept()
    {
        using var test = new UiSoundTestHost();
        test.Sounds.SynthesizeMissing = false;
        test.Sounds.Play(UiSound.Confirm);
        Assert.Equal(0, test.Started);
        Assert.Empty(test.Host.Logged);
    }

    [Fact]
    public void The_source_is_kept_across_scene_loads_and_plays_at_the_volume()
    {
        using var test = new UiSoundTestHost("Sounds/UI/sfx_ui_error");
        Scenes.Register("Next", () => { });
        test.Sounds.Volume = 0.5f;
        // Random pitch is switched off so that the output sample compared below is predictable.
        test.Sounds.PitchVariation = 0f;
        test.Sounds.Play(UiSound.Error);
        Scenes.Load("Next");
        test.Host.StepSeconds(0.1f);

        var holder = SceneObject.Find(UiSounds.SourceObjectName);
        Assert.NotNull(holder);
        Assert.Equal(0.25f, Platform.Audio.Audio.LastOutput[0], 1e-2f);
        test.Sounds.Play(UiSound.Error);
        // The same object must serve after the scene change; a new one would mean that the load
        // had destroyed the first.
        Assert.Same(holder, SceneObject.Find(UiSounds.SourceObjectName));
        Assert.Equal(2, test.Started);
    }

    [Theory]
    [InlineData(UiSound.Click, "sfx_ui_click")]
    [InlineData(UiSound.ClickDisabled, "sfx_ui_click_disabled")]
    [InlineData(UiSound.Tab, "sfx_ui_tab")]
    public void Clip_names_are_the_sound_in_snake_case(UiSound sound, string expected) =>
        Assert.Equal(expected, UiSounds.FileName(sound));

    /// <summary>
    /// The match is exact and case-sensitive, so "close" gets the plain click. Renaming a button's
    /// node can therefore change its sound.
    /// </summary>
    [Theory]
    [InlineData("Cancel", UiSound.Cancel)]
    [InlineData("Close", UiSound.Cancel)]
    [InlineData("Back", UiSound.Cancel)]
    [InlineData("close", UiSound.Click)]
    [InlineData("Build", UiSound.Click)]
    public void A_buttons_name_chooses_its_sound(string name, UiSound expected) =>
        Assert.Equal(expected, UiSounds.ForButton(name));

    [Fact]
    public void The_synthesized_click_is_1543_samples_that_fade_in_from_and_out_to_silence()
    {
        var click = UiSounds.Synthesize(UiSound.Click)!;

        Assert.Equal("ui_click_synth", click.Name);
        // At 44100 samples a second, 1543 frames last about 35 milliseconds.
        Assert.Equal(1543, click.Frames);
        Assert.Equal(1, click.Channels);
        Assert.Equal(44100, click.Frequency);
        Assert.Equal(0f, click.Samples[0]);
        // Starting and ending at zero avoids an audible pop at either end.
        Assert.True(Math.Abs(click.Samples[^1]) < 1e-6f);
        Assert.True(click.Samples.ToArray().Max(Math.Abs) > 0.3f);
    }

    [Fact]
    public void A_square_tone_swings_to_six_tenths_of_its_gain_under_the_fade()
    {
        var tone = UiSounds.Tone("buzz", 200f, 200f, 0.1f, 0.5f, square: true);
        var n = tone.Frames;

        Assert.Equal(4410, n);
        // Starts at 44, about one millisecond in, to skip the short fade-in. Comparing absolute
        // values makes it irrelevant which half of the square wave a sample falls in. At i = 44, t
        // is about 0.01, so the expected level is 0.3 * 0.99 cubed, about 0.291.
        for (var i = 44; i < n; i += 97)
        {
            var t = i / (float)n;
            Assert.Equal(0.6f * 0.5f * (1 - t) * (1 - t) * (1 - t), Math.Abs(tone.Samples[i]), 1e-5f);
        }
    }
}
