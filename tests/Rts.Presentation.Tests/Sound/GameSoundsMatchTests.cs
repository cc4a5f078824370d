/*
 * Runs whole matches on the headless host and checks the sound director that the runner makes,
 * once with made sounds allowed and once with them switched off. Both tests set the game speed to
 * 4, step 300 frames, and then read the director's loops or voices and the log lines the test host
 * has collected. The tick check comes before the sound checks, so these can't pass on a match that
 * never got going.
 */
using Rts.Presentation.Sound;
using Rts.Presentation.Tests.TestSupport;
using Rts.Simulation.Map;

namespace Rts.Presentation.Tests.Sound;

public class GameSoundsMatchTests
{
    [Fact]
    public void A_new_match_plays_its_made_sounds_with_no_clip_missing()
    {
        using var match = new RunnerTestMatch();
        GameSounds sounds = match.Runner.Sounds!;
        match.Runner.GameSpeed = 4f;
        // The count is static and may already have been raised by earlier sounds, so only its
        // growth over this match is checked.
        long startedBefore = Platform.Audio.Audio.StartedCount;

        match.Host.Step(300);

        Assert.True(match.Runner.Simulation!.CurrentTick >= 1000);
        Assert.True(sounds.Loops[SoundKeys.LoopAmbience].IsPlaying);
        // Made clips are kept and handed out again, so the same reference proves that the loop
        // plays the made bed of this map's biome and not some other clip.
        Assert.Same(MadeSounds.For(SoundKeys.LoopAmbience, match.Runner.Biome)![0], sounds.Loops[SoundKeys.LoopAmbience].Clip);
        Assert.True(Platform.Audio.Audio.StartedCount > startedBefore);
        Assert.DoesNotContain(match.Test.Warnings, w => w.Contains("No clip for", StringComparison.Ordinal));
        Assert.DoesNotContain(match.Test.Warnings, w => w.StartsWith("[Sound] ", StringComparison.Ordinal));
        Assert.Empty(match.Test.Lines(Platform.Core.LogLevel.Error));
    }

    [Fact]
    public void With_made_sounds_off_a_match_without_any_packaged_sound_stays_silent_warns_once_per_sound_and_goes_on()
    {
        using var match = new RunnerTestMatch(configure: r => r.SynthesizeMissingSounds = false);
        // The runner's view set-up makes the match's one sound director.
        var directors = new List<GameSounds>();
        match.Runner.SceneObject.GetComponents(directors);
        GameSounds sounds = Assert.Single(directors);
        Assert.Same(sounds, match.Runner.Sounds);
        match.Runner.GameSpeed = 4f;

        // Steps one frame at a time so that a voice that plays only briefly is caught; a look
        // after all 300 frames would miss it.
        for (var frame = 0; frame < 300; frame++)
        {
            match.Host.Step();
            Assert.DoesNotContain(sounds.Voices, v => v.IsPlaying);
        }

        Assert.True(match.Runner.Simulation!.CurrentTick >= 1000);
        Assert.Empty(sounds.Loops);
        var warnings = match.Test.Warnings.Where(w => w.StartsWith("[Sound] ", StringComparison.Ordinal)).ToList();
        Assert.Contains(warnings, w => w.Contains("\"sfx_loop_ambience\""));
        // Equal counts mean no warning text came twice. The ambience check above keeps this from
        // passing on an empty list.
        Assert.Equal(warnings.Distinct().Count(), warnings.Count);
        Assert.Empty(match.Test.Lines(Platform.Core.LogLevel.Error));
    }
}
