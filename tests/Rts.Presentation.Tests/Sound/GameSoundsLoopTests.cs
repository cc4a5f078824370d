/*
 * Checks the sounds GameSounds works out by watching the state of the match, without any event
 * being raised: engine, fire, build and ambience loops, turret servos, falling shells and creature
 * noises. Tests change entities directly, call Settle, and step the host so that a scan reads the
 * change. LoopTargets holds the volume each loop is heading for, while Loops holds the audio
 * sources that fade towards it. One host step lasts 1/64 of a second.
 */
using System.Numerics;
using Rts.Presentation.Sound;
using Rts.Presentation.Tests.TestSupport;
using Rts.Simulation.Combat;
using Rts.Simulation.Entities;
using SimCore;

namespace Rts.Presentation.Tests.Sound;

public class GameSoundsLoopTests
{
    private static readonly Vector3 OnScreen = new(0.5f, 0.5f, 5f);

    /// <summary>
    /// Maps everything to the middle of the view, so the tests differ only in entity state and
    /// sight. The caller disposes the match.
    /// </summary>
    private static SoundTestMatch CentredMatch(params string[] sounds)
    {
        var match = new SoundTestMatch(sounds);
        match.View.Map = _ => OnScreen;
        return match;
    }

    /// <summary>
    /// Moves time on by one scan interval, so a state set before the call is compared with what the
    /// previous scan saw.
    /// </summary>
    private static void Scan(SoundTestMatch match) => match.Host.StepSeconds(GameSounds.ScanInterval);

    /// <summary>
    /// One moving vehicle asks for 0.225 and two for 0.45; a third adds nothing, so the loop is
    /// capped at 0.45.
    /// </summary>
    [Theory]
    [InlineData("tpl_warden_cannon", 1, "sfx_loop_tracks", 0.225f)]
    [InlineData("tpl_warden_cannon", 2, "sfx_loop_tracks", 0.45f)]
    [InlineData("tpl_warden_cannon", 3, "sfx_loop_tracks", 0.45f)]
    [InlineData("tpl_scout", 1, "sfx_loop_wheels", 0.225f)]
    [InlineData("tpl_raider", 2, "sfx_loop_hover", 0.45f)]
    public void Moving_vehicles_in_view_set_their_engine_loop(string template, int count, string loop, float target)
    {
        using var match = CentredMatch();
        for (var i = 0; i < count; i++)
            match.Spawn(template, 0, 5 + (2 * i), 5).Movement.MoveTo(SoundTestMatch.Centre(30, 30));
        // A parked vehicle of the same type must not count, or the rows with one mover would read
        // 0.45 instead of 0.225.
        match.Spawn(template, 0, 5, 9);
        match.Settle();

        Scan(match);

        Assert.Equal(target, match.Sounds.LoopTargets[loop], 1e-4f);
        Assert.Equal(0.2f, match.Sounds.LoopTargets["sfx_loop_ambience"], 1e-4f);
        Assert.Equal(0f, match.Sounds.LoopTargets["sfx_loop_build"]);
    }

    [Fact]
    public void Burning_and_unfinished_work_in_view_set_their_loops()
    {
        using var match = CentredMatch();
        var site = match.Place("factory", 0, 10, 10, complete: false);
        var tank = match.Spawn("tpl_warden_cannon", 0, 5, 5);
        tank.BurnTicks = 30;
        match.Settle();
        Scan(match);
        // An unfinished site is silent as long as its work does not advance.
        Assert.Equal(0f, match.Sounds.LoopTargets["sfx_loop_build"]);

        // The build loop reacts to work done since the previous scan, which is why a scan has to
        // come before this change.
        site.Building.BuildWorkDone += 5;
        Scan(match);

        Assert.Equal(GameSounds.BuildLoopVolume, match.Sounds.LoopTargets["sfx_loop_build"], 1e-4f);
        Assert.Equal(0.25f, match.Sounds.LoopTargets["sfx_loop_fire"], 1e-4f);
    }

    [Fact]
    public void Pausing_fades_every_loop_out_and_stops_it_and_resuming_fades_it_back_in()
    {
        using var match = CentredMatch("sfx_loop_ambience");
        match.Sounds.Volume = 0.5f;
        match.Host.Step(10);
        var ambience = match.Sounds.Loops["sfx_loop_ambience"];
        Assert.True(ambience.Loop);
        Assert.True(ambience.IsPlaying);
        // The ambience target of 0.2 times the sound volume of 0.5 gives 0.1.
        Assert.Equal(0.1f, ambience.Volume, 1e-4f);

        match.Runner.Paused = true;
        match.Host.Step(3);
        Assert.True(ambience.IsPlaying);
        // Fading moves by 1.5 per second, about 0.0234 a step. Three steps leave roughly 0.03, so
        // the loop is still playing.
        Assert.Equal(0.1f - (3 * 1.5f / 64f), ambience.Volume, 1e-4f);
        // The fade needs 4.3 steps in all, so the fifth would pass zero: the volume has to stop at
        // exactly 0, and the source stops with it.
        match.Host.Step(2);
        Assert.Equal(0f, ambience.Volume);
        Assert.False(ambience.IsPlaying);

        match.Runner.Paused = false;
        match.Host.Step();
        Assert.True(ambience.IsPlaying);
        Assert.Equal(1.5f / 64f, ambience.Volume, 1e-4f);
        // The source is kept through the pause and started again, not replaced.
        Assert.Same(ambience, match.Sounds.Loops["sfx_loop_ambience"]);
    }

    [Fact]
    public void A_loop_without_clips_stays_silent_and_is_warned_about_once()
    {
        using var match = CentredMatch();
        match.Host.Step(20);

        Assert.Empty(match.Sounds.Loops);
        // Other loops lack clips too, so only warnings that name this key are counted. Twenty
        // steps give a repeat the chance to show.
        Assert.Single(match.Warnings, w => w.Contains("\"sfx_loop_ambience\""));
    }

    [Fact]
    public void The_target_a_turret_has_when_first_seen_is_silent_and_a_later_change_makes_the_servo_sound()
    {
        using var match = CentredMatch("sfx_unit_servo");
        var tank = match.Spawn("tpl_warden_cannon", 0, 5, 5);
        // Set before the first scan, so there is no earlier target to compare with and the servo
        // must not sound.
        tank.Weapons[0].TargetId = 7;
        match.Settle();
        Scan(match);
        Assert.Equal(0, match.Playing);

        // Losing a target is a change as well, but a silent one.
        tank.Weapons[0].TargetId = 0;
        Scan(match);
        Assert.Equal(0, match.Playing);

        tank.Weapons[0].TargetId = 8;
        Scan(match);
        Assert.Equal("sfx_unit_servo", match.Sounds.Voices[0].Clip?.Name);
        // The target is still 8, so this scan must not start the servo again.
        Scan(match);
        Assert.Equal(1, Platform.Audio.Audio.StartedCount);
    }

    /// <summary>
    /// At normal speed 16 ticks take 1.6 seconds, or 10 ticks a second. At double speed the same
    /// real time holds 32 ticks, so the limit moves with GameSpeed.
    /// </summary>
    [Theory]
    [InlineData(1f, 16, true)]
    [InlineData(1f, 17, false)]
    [InlineData(2f, 32, true)]
    [InlineData(2f, 33, false)]
    public void A_shell_whistles_in_its_last_1_6_seconds_of_real_time(float gameSpeed, int ticksLeft, bool whistles)
    {
        using var match = CentredMatch("sfx_shell_whistle");
        match.Runner.GameSpeed = gameSpeed;
        match.Spawn("tpl_scout", 0, 10, 10);
        match.Settle();
        Assert.True(match.Data.TryGetWeapon("wpn_mortar", out var mortar));
        var aim = SoundTestMatch.Centre(11, 10);
        // Placed ticksLeft times the weapon's speed short of the aim point along x, so exactly
        // that many ticks of flight remain.
        var shell = new Projectile
        {
            Id = 1,
            Weapon = mortar,
            AimPoint = aim,
            Position = new WorldPos(aim.X - (ticksLeft * mortar.ProjectileSpeedSubunitsPerTick), aim.Y),
        };
        match.Sim.Projectiles.Restore(new[] { shell }, 2);

        match.Host.Step();
        // The shell is still in range on the second step, so a count of 1 shows that it whistles
        // only once.
        match.Host.Step();

        Assert.Equal(whistles ? 1 : 0, Platform.Audio.Audio.StartedCount);
    }

    [Fact]
    public void A_newly_seen_creature_keeps_quiet_for_its_first_interval_then_hops()
    {
        using var match = CentredMatch("sfx_slime_hop");
        match.Spawn("tpl_scout", 0, 10, 10);
        var slime = match.Spawn("tpl_slime", -2, 11, 10);
        slime.Wild.Creature = match.Data.Creatures.Get("slime");
        slime.Movement.MoveTo(SoundTestMatch.Centre(30, 30));
        match.Settle();

        match.Host.StepSeconds(0.15f);
        Assert.Equal(0, Platform.Audio.Audio.StartedCount);

        // The moment of the first hop is not fixed, so ten scans are allowed and at least one
        // start is asked for.
        for (var i = 0; i < 10; i++)
            match.Host.StepSeconds(GameSounds.ScanInterval);
        Assert.True(Platform.Audio.Audio.StartedCount >= 1);
        Assert.Equal("sfx_slime_hop", match.Sounds.Voices[0].Clip?.Name);
    }

    [Fact]
    public void A_resting_slime_makes_no_noise()
    {
        using var match = CentredMatch("sfx_slime_hop");
        match.Spawn("tpl_scout", 0, 10, 10);
        // Same setting as the hopping slime but without a move order, and watched for twice as
        // many scans.
        var slime = match.Spawn("tpl_slime", -2, 11, 10);
        slime.Wild.Creature = match.Data.Creatures.Get("slime");
        match.Settle();

        for (var i = 0; i < 20; i++)
            match.Host.StepSeconds(GameSounds.ScanInterval);

        Assert.Equal(0, Platform.Audio.Audio.StartedCount);
    }
}
