/*
 * Checks which one-shot sounds GameSounds starts when a simulation event is handed to OnSimEvent,
 * and which it must hold back. A test builds a SoundTestMatch with the clips it needs, usually
 * sets View.Map to say where things appear on screen, spawns entities for player 0 to see with,
 * calls Settle, and then raises events. Results are read from the voices or from the static
 * Audio.StartedCount. That count is compared with absolute numbers, so it must stand at zero when
 * a test's match begins.
 */
using System.Numerics;
using Platform.Core;
using Rts.Presentation.Sound;
using Rts.Presentation.Tests.TestSupport;
using Rts.Simulation;
using Rts.Simulation.Entities;

namespace Rts.Presentation.Tests.Sound;

public class GameSoundsEventTests
{
    private static readonly Vector3 OnScreen = new(0.5f, 0.5f, 5f);
    /// <summary>
    /// Differs from OnScreen in x alone, so the horizontal position is what puts it out of view.
    /// </summary>
    private static readonly Vector3 OffScreen = new(3f, 0.5f, 5f);

    /// <summary>
    /// Lists clip names in voice order and skips finished voices. A sound that has ended before the
    /// call is missed, which is why tests that let seconds pass compare StartedCount instead.
    /// </summary>
    private static string?[] PlayingClips(SoundTestMatch match) =>
        match.Sounds.Voices.Where(v => v.IsPlaying).Select(v => v.Clip?.Name).ToArray();

    /// <summary>
    /// A null impact means the weapon lands without a sound of its own. Fire and impact are chosen
    /// separately: wpn_cannon_105 and wpn_siege_cannon share the heavy firing sound, yet one hits
    /// as a shell and the other as a blast.
    /// </summary>
    [Theory]
    [InlineData("wpn_mg_762", "sfx_wpn_mg", "sfx_hit_bullet")]
    [InlineData("wpn_rotary", "sfx_wpn_rotary", "sfx_hit_bullet")]
    [InlineData("wpn_cannon", "sfx_wpn_cannon", "sfx_hit_shell")]
    [InlineData("wpn_cannon_105", "sfx_wpn_cannon_heavy", "sfx_hit_shell")]
    [InlineData("wpn_siege_cannon", "sfx_wpn_cannon_heavy", "sfx_hit_blast")]
    [InlineData("wpn_rockets", "sfx_wpn_rocket", "sfx_hit_blast")]
    [InlineData("wpn_flamer", "sfx_wpn_flamer", null)]
    [InlineData("wpn_mortar", "sfx_wpn_mortar", "sfx_hit_blast")]
    [InlineData("wpn_artillery", "sfx_wpn_cannon_heavy", "sfx_hit_blast")]
    [InlineData("wpn_slime_spark", "sfx_wpn_zap", "sfx_hit_acid")]
    [InlineData("wpn_slime_spit", "sfx_slime_spit", "sfx_hit_acid")]
    [InlineData("wpn_slime_bite", "sfx_slime_bite", null)]
    public void Each_weapon_has_its_fire_and_impact_sound(string weapon, string fire, string? impact)
    {
        using var match = new SoundTestMatch();
        Assert.True(match.Data.TryGetWeapon(weapon, out var def));

        Assert.Equal(fire, GameSounds.FireSound(def));
        Assert.Equal(impact, GameSounds.ImpactSound(def));
    }

    [Fact]
    public void Shots_sound_only_where_the_player_sees_and_with_a_known_weapon_and_the_outcomes_are_reported()
    {
        using var match = new SoundTestMatch("sfx_wpn_cannon");
        match.Sounds.ReportAlways = true;
        match.View.Map = _ => OnScreen;
        // The scout gives player 0 sight around (5, 5) and leaves (35, 35) unseen. Since the map
        // puts everything on screen, sight alone separates the first shot from the third.
        match.Spawn("tpl_scout", 0, 5, 5);
        match.Settle();

        // Each of the first two shots breaks one condition only: this one has a known weapon in an
        // unseen place, the next an unknown weapon in a seen place. Each therefore lands in its
        // own count of the report.
        match.Sounds.OnSimEvent(match.Event(SimEventType.ProjectileFired, 1, message: "wpn_cannon", position: SoundTestMatch.Centre(35, 35)));
        match.Sounds.OnSimEvent(match.Event(SimEventType.ProjectileFired, 1, message: "wpn_nope", position: SoundTestMatch.Centre(5, 6)));
        Assert.Empty(PlayingClips(match));
        match.Sounds.OnSimEvent(match.Event(SimEventType.ProjectileFired, 1, message: "wpn_cannon", position: SoundTestMatch.Centre(5, 6)));
        Assert.Equal(new[] { "sfx_wpn_cannon" }, PlayingClips(match));

        // One long frame: the report comes late in it, before the frame's sound is mixed and the cannon ends.
        match.Host.StepSeconds(15f);
        // The three shots split into 1 not visible, 1 unknown and 1 played. The weapon name is
        // part of the text, so a mistyped name can be found from the log.
        Assert.Contains("[Sound] weapons fired in the last 15 s: 3 (not visible 1, unknown weapon 'wpn_nope' 1, played 1); voices busy: 1/24, sound effects volume 1",
            match.Host.Logged.Select(l => l.Message));
    }

    /// <summary>
    /// The first row is the case that sounds, and each other row changes one thing: too early, a
    /// rival's unit, or a structure. The quiet time at the start thus ends somewhere between 2 and
    /// 4 seconds.
    /// </summary>
    [Theory]
    [InlineData(0, 4f, EntityKind.Unit, "sfx_alert_unit_ready")]
    [InlineData(0, 2f, EntityKind.Unit, null)]
    [InlineData(1, 4f, EntityKind.Unit, null)]
    [InlineData(0, 4f, EntityKind.Structure, null)]
    public void An_own_new_unit_is_announced_once_the_scene_has_settled(int player, float secondsIn, EntityKind kind, string? expected)
    {
        using var match = new SoundTestMatch("sfx_alert_unit_ready");
        match.Host.StepSeconds(secondsIn);

        // The test spawns no entity with id 9, so the announcement has to be decided from the
        // event's own fields.
        match.Sounds.OnSimEvent(match.Event(SimEventType.EntitySpawned, player, entityId: 9, kind: kind));

        // SingleOrDefault gives null when nothing plays and throws when two voices do, so this
        // also checks that the sound is not doubled.
        Assert.Equal(expected, PlayingClips(match).SingleOrDefault());
    }

    [Theory]
    [InlineData(false, "sfx_die_building")]
    [InlineData(true, null)]
    public void A_seen_structure_that_is_destroyed_sounds_but_one_taken_apart_does_not(bool deconstructed, string? expected)
    {
        using var match = new SoundTestMatch("sfx_die_building");
        match.View.Map = _ => OnScreen;
        var factory = match.Place("factory", 0, 10, 10);
        match.Settle();
        // Lets a scan pass over the standing factory before its end is reported.
        match.Host.StepSeconds(GameSounds.ScanInterval);

        // Taking a structure apart raises both events for the same id, in this order. The first
        // has to silence the second, so reversing them would test something else.
        if (deconstructed)
            match.Sounds.OnSimEvent(match.Event(SimEventType.StructureDeconstructed, 0, factory.Id, kind: EntityKind.Structure));
        match.Sounds.OnSimEvent(match.Event(SimEventType.EntityDestroyed, 0, factory.Id, kind: EntityKind.Structure));

        Assert.Equal(expected, PlayingClips(match).SingleOrDefault());
    }

    [Fact]
    public void An_unseen_entity_dies_silently()
    {
        using var match = new SoundTestMatch("sfx_die_vehicle");
        // Everything counts as on screen and the death clip is supplied, so the silence can only
        // come from the rival at (35, 35) being out of the scout's sight at (3, 3).
        match.View.Map = _ => OnScreen;
        var rival = match.Spawn("tpl_scout", 1, 35, 35);
        match.Spawn("tpl_scout", 0, 3, 3);
        match.Settle();
        match.Host.StepSeconds(GameSounds.ScanInterval);

        match.Sounds.OnSimEvent(match.Event(SimEventType.EntityDestroyed, 1, rival.Id));

        Assert.Empty(PlayingClips(match));
    }

    /// <summary>
    /// For GameOver the value is the winner's id, so 0 means victory for the local player and 1
    /// means defeat. In the first row the value 0 belongs to a PlayerDefeated event and must not be
    /// read as a win.
    /// </summary>
    [Theory]
    [InlineData(SimEventType.PlayerDefeated, 0, 0, "sfx_alert_defeat")]
    [InlineData(SimEventType.GameOver, 1, 0, "sfx_alert_victory")]
    [InlineData(SimEventType.GameOver, 1, 1, "sfx_alert_defeat")]
    public void The_match_end_sounds_once_even_when_defeat_and_game_over_both_arrive(SimEventType first, int firstPlayer, int winner, string expected)
    {
        using var match = new SoundTestMatch("sfx_alert_victory", "sfx_alert_defeat");

        // The defeat's value is its penalty, which may equal the player's own id: it is still a defeat.
        match.Sounds.OnSimEvent(match.Event(first, firstPlayer, value: winner));
        // Puts the later events in later frames, so the once-only rule has to outlast the frame of
        // the first sound.
        match.Host.StepSeconds(2f);
        match.Sounds.OnSimEvent(match.Event(SimEventType.GameOver, -1, value: winner));
        // Names the opposite winner, so a repeat is refused even when its outcome differs from the
        // one already sounded.
        match.Sounds.OnSimEvent(match.Event(SimEventType.GameOver, -1, value: 1 - winner));

        Assert.Equal(1, Platform.Audio.Audio.StartedCount);
        Assert.Equal(expected, match.Sounds.Voices[0].Clip?.Name);
    }

    /// <summary>
    /// Only the first row meets both conditions. The second has the player hurting his own tank,
    /// the third has the tank in view.
    /// </summary>
    [Theory]
    [InlineData(1, false, true)]
    [InlineData(0, false, false)]
    [InlineData(1, true, false)]
    public void The_attack_alarm_sounds_for_own_things_hurt_by_others_out_of_sight(int attacker, bool lookingAtIt, bool alarm)
    {
        using var match = new SoundTestMatch("sfx_alert_attack");
        match.View.Map = _ => lookingAtIt ? OnScreen : OffScreen;
        var tank = match.Spawn("tpl_warden_cannon", 0, 8, 8);
        match.Settle();
        var raised = 0;
        // Kept in a variable so that the same delegate can be removed again in the finally block.
        Action count = () => raised++;
        match.Sounds.UnderAttackAlert += count;
        try
        {
            match.Sounds.OnSimEvent(match.Event(SimEventType.EntityDamaged, attacker, tank.Id));
            match.Host.StepSeconds(5f);
            // A second hit 5 seconds later falls inside the 20-second quiet time, so the totals
            // stay at 1 where the alarm sounds.
            match.Sounds.OnSimEvent(match.Event(SimEventType.EntityDamaged, attacker, tank.Id));
        }
        finally
        {
            match.Sounds.UnderAttackAlert -= count;
        }

        Assert.Equal(alarm ? 1 : 0, raised);
        Assert.Equal(alarm ? 1 : 0, Platform.Audio.Audio.StartedCount);
    }

    /// <summary>
    /// The timeline is a hit at 0 s, a theft at 20 s and a hit at 22 s. The theft sounds the alarm
    /// again and restarts the quiet time, so the last hit, only 2 seconds later, adds neither sound
    /// nor banner.
    /// </summary>
    [Fact]
    public void The_attack_alarm_comes_again_after_twenty_seconds_and_stolen_gold_sounds_it_without_the_banner()
    {
        using var match = new SoundTestMatch("sfx_alert_attack", "sfx_base_gold");
        match.View.Map = _ => OffScreen;
        var tank = match.Spawn("tpl_warden_cannon", 0, 8, 8);
        match.Settle();
        var raised = 0;
        Action count = () => raised++;
        match.Sounds.UnderAttackAlert += count;
        try
        {
            match.Sounds.OnSimEvent(match.Event(SimEventType.EntityDamaged, 1, tank.Id));
            match.Host.StepSeconds(20f);
            match.Sounds.OnSimEvent(match.Event(SimEventType.GoldStolen, 0, 3));
            // Sorted, so the order in which the two voices were taken does not matter. The first
            // alarm must have ended by now, or its name would appear twice.
            Assert.Equal(new[] { "sfx_alert_attack", "sfx_base_gold" }, PlayingClips(match).Order().ToArray());
            match.Host.StepSeconds(2f);
            match.Sounds.OnSimEvent(match.Event(SimEventType.EntityDamaged, 1, tank.Id));
        }
        finally
        {
            match.Sounds.UnderAttackAlert -= count;
        }

        Assert.Equal(1, raised);
        // Three starts: the alarm for the first hit, then the alarm and the gold sound for the
        // theft.
        Assert.Equal(3, Platform.Audio.Audio.StartedCount);
    }

    [Theory]
    [InlineData("Gold", 0, true, "sfx_base_gold")]
    [InlineData("Mineral", 0, true, "sfx_base_mineral")]
    [InlineData("Gold", 1, true, null)]
    [InlineData("Gold", 0, false, null)]
    public void Own_deliveries_in_sight_clink(string resource, int player, bool inSight, string? expected)
    {
        using var match = new SoundTestMatch("sfx_base_gold", "sfx_base_mineral");
        match.View.Map = _ => OnScreen;
        match.Spawn("tpl_scout", 0, 5, 5);
        match.Settle();

        // The delivery is on screen in both cases; (6, 5) lies beside the scout while (36, 36) is
        // beyond its sight.
        var at = inSight ? SoundTestMatch.Centre(6, 5) : SoundTestMatch.Centre(36, 36);
        match.Sounds.OnSimEvent(match.Event(SimEventType.ResourceDelivered, player, message: resource, position: at, value: 5));

        Assert.Equal(expected, PlayingClips(match).SingleOrDefault());
        // Without a delivery sound there is no voice whose volume could be compared.
        if (expected != null)
            Assert.Equal(0.35f, match.Sounds.Voices[0].Volume, 1e-4f);
    }

    /// <summary>
    /// The cry follows the creature record, and a kind may have none, as the digger shows.
    /// </summary>
    [Theory]
    [InlineData("tpl_slime", "slime", "sfx_slime_hurt")]
    [InlineData("tpl_skitter", "skitter", "sfx_skitter_flee")]
    [InlineData("tpl_digger", "digger", null)]
    public void A_hurt_creature_in_sight_cries_by_its_kind(string template, string creature, string? expected)
    {
        using var match = new SoundTestMatch("sfx_slime_hurt", "sfx_skitter_flee");
        match.View.Map = _ => OnScreen;
        match.Spawn("tpl_scout", 0, 5, 5);
        var beast = match.Spawn(template, -2, 6, 5);
        // Links the creature record by hand, before Settle, since the cry is looked up by kind.
        beast.Wild.Creature = match.Data.Creatures.Get(creature);
        match.Settle();

        match.Sounds.OnSimEvent(match.Event(SimEventType.EntityDamaged, 0, beast.Id));

        Assert.Equal(expected, PlayingClips(match).SingleOrDefault());
    }

    /// <summary>
    /// Expected names are joined with spaces in voice order, so a completed objective must start
    /// the research sound before the gold one.
    /// </summary>
    [Theory]
    [InlineData(SimEventType.StructureCompleted, "sfx_alert_built")]
    [InlineData(SimEventType.ResearchCompleted, "sfx_alert_research")]
    [InlineData(SimEventType.SlimeWave, "sfx_alert_slime_wave")]
    [InlineData(SimEventType.GoldRecovered, "sfx_base_gold")]
    [InlineData(SimEventType.ObjectiveCompleted, "sfx_alert_research sfx_base_gold")]
    [InlineData(SimEventType.RoadLaid, "")]
    public void Own_alerts_sound_and_rivals_alerts_do_not(SimEventType type, string expected)
    {
        using var match = new SoundTestMatch("sfx_alert_built", "sfx_alert_research", "sfx_alert_slime_wave", "sfx_base_gold");

        // The rival's event comes first and must leave no trace that would hold back the player's
        // own event right after it.
        match.Sounds.OnSimEvent(match.Event(type, 1));
        Assert.Empty(PlayingClips(match));
        match.Sounds.OnSimEvent(match.Event(type, 0));

        Assert.Equal(expected, string.Join(" ", PlayingClips(match)));
    }
}
