/*
 * Checks that GameSounds falls back on MadeSounds when a key has no packaged clip, that the
 * ambience follows the biome, and that the final mix stays within its ceiling. The first two tests
 * look at which clip a voice or loop received. The last one steps the host and measures
 * Audio.LastOutput, first for one sound and then for all voices together.
 */
using Platform.Audio;
using Rts.Presentation.Sound;
using Rts.Presentation.Tests.TestSupport;
using Rts.Simulation.Map;

namespace Rts.Presentation.Tests.Sound;

public class GameSoundsMadeSoundTests
{
    [Fact]
    public void A_key_without_a_packaged_clip_plays_its_made_sound_a_packaged_clip_wins_and_an_unknown_name_stays_silent()
    {
        // Only the machine gun gets a packaged clip; the other keys have to find a made sound or
        // fail.
        using var match = new SoundTestMatch(madeSounds: true, SoundKeys.WeaponMachineGun);

        // Play returns null when the sound starts and a reason as text when it does not.
        Assert.Null(match.Sounds.Play(SoundKeys.WeaponMachineGun, null, 1f, 0f, 4, 0f));
        Assert.Null(match.Sounds.Play(SoundKeys.WeaponCannon, null, 1f, 0f, 4, 0f));
        Assert.Equal("no clip sfx_wpn_laser", match.Sounds.Play("sfx_wpn_laser", null, 1f, 0f, 4, 0f));

        AudioClip packaged = match.Sounds.Voices[0].Clip!;
        Assert.Equal(SoundKeys.WeaponMachineGun, packaged.Name);
        Assert.Equal(44100, packaged.Frequency);
        // A key can have several made variants and any of them may be picked, so the test asks for
        // membership, not for one clip.
        Assert.Contains(match.Sounds.Voices[1].Clip, MadeSounds.For(SoundKeys.WeaponCannon, Biome.Temperate)!);
        Assert.True(match.Sounds.Voices[1].IsPlaying);
        Assert.Equal("[Sound] No clip for \"sfx_wpn_laser\" under \"Sounds\": that sound stays silent.", Assert.Single(match.Warnings));
    }

    [Theory]
    [InlineData(Biome.Ocean)]
    [InlineData(Biome.Desert)]
    public void The_planet_bed_is_the_one_of_the_missions_landscape_and_plays_on_repeat(Biome biome)
    {
        using var match = new SoundTestMatch(madeSounds: true, biome);
        match.Settle();

        match.Host.Step(10);

        AudioSource bed = match.Sounds.Loops[SoundKeys.LoopAmbience];
        // Compares references, so MadeSounds.For must hand out the same clip object on repeated
        // calls for a biome.
        Assert.Same(MadeSounds.For(SoundKeys.LoopAmbience, biome)![0], bed.Clip);
        Assert.True(bed.IsPlaying);
        Assert.True(bed.Loop);
    }

    [Fact]
    public void Twenty_four_voices_of_the_loudest_sounds_at_full_volume_stay_within_full_scale_and_one_alone_is_not_turned_down()
    {
        using var match = new SoundTestMatch(madeSounds: true);
        match.Sounds.Volume = 1f;
        Platform.Audio.Audio.MasterVolume = 1f;

        // Paused, the ambience fades out and leaves the voices alone in the mix.
        match.Runner.Paused = true;
        match.Host.Step(4);
        // Six keys with four voices each fill all 24 voices below.
        List<string> loudest = SoundKeys.All.Where(k => !k.Loops).OrderByDescending(k => Loudness(k.Key)).Select(k => k.Key).Take(6).ToList();

        // Alone, the loudest sound is heard as made: its level leaves room, so the limiter stays out of it.
        Assert.Null(match.Sounds.Play(loudest[0], null, 1f, 0f, 24, 0f));
        AudioClip alone = match.Sounds.Voices[0].Clip!;
        // The extra tenth of a second runs past the clip's end, which also frees its voice before
        // the battle needs all of them.
        float heard = LoudestOutput(match, seconds: alone.LengthSeconds + 0.1f);
        Assert.Equal(SoundMeasure.Peak(alone.Samples), heard, 0.02f);

        // A battle at its worst: every voice starting at once on the loudest keys.
        foreach (string key in loudest)
        {
            for (int i = 0; i < 4; i++)
                Assert.Null(match.Sounds.Play(key, null, 1f, 0f, 24, 0f));
        }

        Assert.Equal(GameSounds.VoiceCount, match.Playing);
        float battle = LoudestOutput(match, seconds: 2f);
        // The lower bound shows that the mix really is loud, so the ceiling is tested under load;
        // the small margin above it is for rounding.
        Assert.InRange(battle, 0.9f, Platform.Audio.Audio.Ceiling + 1e-4f);
    }

    // The energy of a key's loudest tenth of a second: what a player hears as its loudness.
    private static double Loudness(string key)
    {
        ReadOnlySpan<float> s = MadeSounds.For(key, Biome.Temperate)![0].Samples;
        // A tenth of a second is 2205 samples at 22050 a second. A shorter clip is measured whole.
        int window = Math.Min(s.Length, 2205);
        double best = 0;
        // Windows overlap by three quarters, so a short burst is not split between two of them and
        // underrated.
        for (int start = 0; start + window <= s.Length; start += window / 4)
            best = Math.Max(best, SoundMeasure.Rms(s.Slice(start, window)));
        return best;
    }

    private static float LoudestOutput(SoundTestMatch match, float seconds)
    {
        float loudest = 0f;
        for (float t = 0f; t < seconds; t += 1f / 64f)
        {
            // LastOutput is read after each step, because a peak in a block that was skipped would
            // be missed. Two seconds make 128 steps.
            match.Host.Step();
            loudest = Math.Max(loudest, SoundMeasure.Peak(Platform.Audio.Audio.LastOutput));
        }

        return loudest;
    }
}
