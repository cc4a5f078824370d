/*
 * Checks how the sound director decides on single sounds. Play returns null when a voice starts
 * and otherwise the reason for refusing, so the tests compare that text and then read the voices.
 * Its arguments after the key are position, volume, least interval, limit at once and pitch
 * spread. Time moves only when the host steps, so plays between two steps fall at the same
 * instant. Positions given to the test match's view are read as screen x, y and depth; one test
 * replaces that view with a scene camera.
 */
using System.Numerics;
using Platform.Core;
using Platform.Rendering;
using Rts.Presentation.Sound;
using Rts.Presentation.Tests.TestSupport;

namespace Rts.Presentation.Tests.Sound;

public class GameSoundsPlayTests
{
    [Fact]
    public void With_the_effects_volume_at_zero_every_sound_is_off()
    {
        using var match = new SoundTestMatch("sfx_wpn_mg");
        match.Sounds.Volume = 0f;

        Assert.Equal("volume off", match.Sounds.Play("sfx_wpn_mg", null, 1f, 0f, 4, 0f));
        // No clip exists for this key, yet the answer is still the volume: that check comes before
        // the search for a clip.
        Assert.Equal("volume off", match.Sounds.Play("sfx_missing", Vector3.Zero, 1f, 0f, 4, 0f));
        Assert.Equal(0, match.Playing);
    }

    [Fact]
    public void A_key_without_clips_is_refused_and_warned_about_once()
    {
        using var match = new SoundTestMatch();

        Assert.Equal("no clip sfx_wpn_mg", match.Sounds.Play("sfx_wpn_mg", null, 1f, 0f, 4, 0f));
        // The repeat gets the same refusal but must add no second warning, which the Single checks
        // below count per key.
        Assert.Equal("no clip sfx_wpn_mg", match.Sounds.Play("sfx_wpn_mg", null, 1f, 0f, 4, 0f));
        Assert.Equal("no clip sfx_wpn_cannon", match.Sounds.Play("sfx_wpn_cannon", null, 1f, 0f, 4, 0f));

        Assert.Single(match.Warnings, w => w.Contains("\"sfx_wpn_mg\""));
        Assert.Single(match.Warnings, w => w.Contains("\"sfx_wpn_cannon\""));
        Assert.All(match.Warnings, w => Assert.StartsWith("[Sound] ", w));
    }

    [Theory]
    [InlineData(3, "too soon after the last")]
    [InlineData(4, null)]
    public void A_key_waits_its_least_interval_in_real_time(int frames, string? expected)
    {
        // Frames of 1/64 s: three are 0.047 s, four 0.0625 s, against the machine gun's 0.06 s.
        using var match = new SoundTestMatch("sfx_wpn_mg");
        Assert.Null(match.Sounds.Play("sfx_wpn_mg", null, 1f, 0.06f, 4, 0f));
        // Game time stands still from here, so only real time can carry the key past its interval.
        Time.TimeScale = 0f;
        match.Host.Step(frames);

        Assert.Equal(expected, match.Sounds.Play("sfx_wpn_mg", null, 1f, 0.06f, 4, 0f));
    }

    [Fact]
    public void A_refused_sound_keeps_the_last_play_time()
    {
        using var match = new SoundTestMatch("sfx_a");
        Assert.Null(match.Sounds.Play("sfx_a", null, 1f, 0f, 1, 0f));
        match.Host.Step(4);
        // The 0.0625 s that have passed satisfy the interval of 0.06 s, so the refusal comes from
        // the limit of one while the first sound still plays.
        Assert.Equal("too many at once", match.Sounds.Play("sfx_a", null, 1f, 0.06f, 1, 0f));

        // Measured from the first play, 0.0625 s is short of 0.1 s but past 0.06 s. Had the
        // refusals counted as plays, no time would have passed and the last call would be refused
        // too.
        Assert.Equal("too soon after the last", match.Sounds.Play("sfx_a", null, 1f, 0.1f, 2, 0f));
        Assert.Null(match.Sounds.Play("sfx_a", null, 1f, 0.06f, 2, 0f));
    }

    [Fact]
    public void With_every_voice_busy_a_new_sound_takes_the_one_that_started_first()
    {
        using var match = new SoundTestMatch("sfx_a", "sfx_b");
        for (var i = 0; i < GameSounds.VoiceCount; i++)
        {
            // A limit of 99 keeps the per-key limit out of the way, so only the number of voices
            // matters.
            Assert.Null(match.Sounds.Play("sfx_a", null, 1f, 0f, 99, 0f));
            // A frame between plays gives each voice its own start time, which makes voice 0 the
            // oldest.
            match.Host.Step();
        }

        Assert.Equal(GameSounds.VoiceCount, match.Playing);
        Assert.Null(match.Sounds.Play("sfx_b", null, 0.5f, 0f, 1, 0f));

        // Time back at zero and the new volume of 0.5 show that voice 0 was taken over, while
        // voice 1 plays on.
        Assert.Equal(0f, match.Sounds.Voices[0].Time);
        Assert.Equal(0.5f, match.Sounds.Voices[0].Volume);
        Assert.True(match.Sounds.Voices[1].Time > 0f);
    }

    /// <summary>
    /// The rows fit these rules. Depth leaves the factor at 1 up to 12, then lowers it evenly to
    /// 0.55 at 45 and holds it there: 28.5 is halfway, so 0.775. Pan is 1.3 times the distance from
    /// the middle, held within 0.75: x = 0.2 gives -0.39, while 1.175 would give 0.88 and is cut.
    /// Off screen the factor falls with distance past the edge, 0.5 at 0.175 beyond it and 0 at 0.5
    /// beyond. Where the factor is 0 here, the pan is 0 as well.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 0.5f, 10f, 1f, 0f)]
    [InlineData(1f, 0.5f, 45f, 0.55f, 0.65f)]
    [InlineData(0.2f, 0.9f, 60f, 0.55f, -0.39f)]
    [InlineData(0f, 0.5f, 28.5f, 0.775f, -0.65f)]
    [InlineData(1.175f, 0.5f, 5f, 0.5f, 0.75f)]
    [InlineData(0.5f, 1.5f, 5f, 0f, 0f)]
    [InlineData(0.5f, 0.5f, -1f, 0f, 0f)]
    public void Placement_fades_off_screen_and_with_depth_and_pans_by_screen_position(float x, float y, float depth, float factor, float pan)
    {
        using var match = new SoundTestMatch();

        var placed = match.Sounds.Placement(new Vector3(x, y, depth));

        Assert.Equal(factor, placed.Factor, 1e-3f);
        Assert.Equal(pan, placed.Pan, 1e-3f);
    }

    [Fact]
    public void A_placed_sound_plays_at_its_share_of_the_volume_and_behind_the_camera_not_at_all()
    {
        using var match = new SoundTestMatch("sfx_hit_blast");
        match.Sounds.Volume = 0.8f;

        // A refused sound takes no voice, so the next one is found in voice 0.
        Assert.Equal("off screen", match.Sounds.Play("sfx_hit_blast", new Vector3(0.5f, 0.5f, -3f), 1f, 0f, 4, 0f));
        Assert.Null(match.Sounds.Play("sfx_hit_blast", new Vector3(1f, 0.5f, 50f), 0.5f, 0f, 4, 0f));

        var voice = match.Sounds.Voices[0];
        // Placement at depth 50, requested volume and effects volume multiply: 0.55 × 0.5 × 0.8 =
        // 0.22.
        Assert.Equal(0.55f * 0.5f * 0.8f, voice.Volume, 1e-4f);
        Assert.Equal(0.65f, voice.Pan, 1e-4f);
    }

    [Fact]
    public void Without_a_view_or_camera_every_sound_is_centred_at_full_placement()
    {
        using var match = new SoundTestMatch("sfx_hit_blast");
        // With the view dead and no camera in the scene, placement falls back to full volume and
        // centre, even for a point that would otherwise count as behind the camera.
        match.View.IsAlive = false;

        Assert.Equal((1f, 0f), match.Sounds.Placement(new Vector3(9f, 9f, -9f)));
        Assert.Null(match.Sounds.Play("sfx_hit_blast", new Vector3(9f, 9f, -9f), 0.7f, 0f, 4, 0.1f));
        Assert.Equal(0.7f, match.Sounds.Voices[0].Volume, 1e-4f);
        // The pitch is varied by up to the spread of 0.1 either way, so only its range can be
        // checked.
        Assert.InRange(match.Sounds.Voices[0].Pitch, 0.9f, 1.1f);
    }

    [Fact]
    public void Without_a_set_view_the_scenes_camera_places_the_sounds()
    {
        using var match = new SoundTestMatch();
        match.Sounds.View = null;
        new SceneObject("Main Camera").AddComponent<Camera>();
        match.Host.Step();

        var ahead = match.Sounds.Placement(new Vector3(0f, 0f, 20f));
        var behind = match.Sounds.Placement(new Vector3(0f, 0f, -20f));

        // Depth 20 lies 8 into the fade that runs over 33 units from 12 to 45, which gives about
        // 0.891.
        Assert.Equal(1f - (0.45f * 8f / 33f), ahead.Factor, 1e-3f);
        Assert.Equal(0f, ahead.Pan, 1e-3f);
        Assert.Equal(0f, behind.Factor);
    }

    /// <summary>
    /// A suffix is cut only if it is an underscore followed by nothing but digits up to the end,
    /// and only if some name remains before it. So "_01" stays whole, as do "sfx_", which has no
    /// digits, and "sfx_loop_1x", which ends in a letter.
    /// </summary>
    [Theory]
    [InlineData("sfx_hit_bullet_01", "sfx_hit_bullet")]
    [InlineData("sfx_hit_bullet_7", "sfx_hit_bullet")]
    [InlineData("sfx_hit_bullet", "sfx_hit_bullet")]
    [InlineData("sfx_loop_1x", "sfx_loop_1x")]
    [InlineData("_01", "_01")]
    [InlineData("sfx_", "sfx_")]
    [InlineData("plain", "plain")]
    public void Clip_names_ending_in_an_underscore_and_digits_are_variants_of_one_key(string clip, string key) =>
        Assert.Equal(key, GameSounds.KeyOf(clip));

    [Fact]
    public void Packaged_variants_play_under_their_key_and_the_match_director_takes_footsteps()
    {
        using var match = new SoundTestMatch("sfx_unit_step_01", "sfx_unit_step_02");
        var views = new MatchViews { Sounds = match.Sounds };

        views.Footstep(new Vector3(0.5f, 0.5f, 5f));
        // This second step falls in the same frame as the first and must not start another voice.
        views.Footstep(new Vector3(0.5f, 0.5f, 5f));

        Assert.Equal(1, match.Playing);
        // Either variant may be picked, so the compared name stops before the last digit.
        Assert.StartsWith("sfx_unit_step_0", match.Sounds.Voices[0].Clip!.Name);
        // At depth 5 in the middle of the screen placement takes nothing away, so this is the
        // footstep's volume without fading.
        Assert.Equal(0.275f, match.Sounds.Voices[0].Volume, 1e-4f);
        Assert.DoesNotContain(match.Warnings, w => w.Contains("sfx_unit_step"));
    }

    [Fact]
    public void A_destroyed_director_takes_no_more_footsteps()
    {
        using var match = new SoundTestMatch("sfx_unit_step");
        var views = new MatchViews { Sounds = match.Sounds };
        match.Sounds.SceneObject.Destroy();
        match.Host.Step();

        // Footstep returns nothing; the test is that the call gets through although the views
        // still hold the destroyed director.
        views.Footstep(Vector3.Zero);
        Assert.True(match.Sounds.IsDestroyed);
    }
}
