/*
 * Picks the sounds that simulation events make. OnSimEvent does nothing while there is no
 * simulation; otherwise it switches on the event type and either calls Play directly or hands over
 * to a helper such as OnFired or AttackAlert. Death and launch sounds take their place from seen,
 * which Scan rebuilds, so something the player couldn't see at the last scan stays silent. Weapon
 * events carry a weapon id in their message, which Weapon resolves through a cache. Damage and
 * gold theft share one alarm timer, nextAttackAlert, so either one holds back the other.
 */
using System.Numerics;
using MobileKit.UI;
using Platform.Core;
using Rts.Simulation;
using Rts.Simulation.Data;
using Rts.Simulation.Entities;

namespace Rts.Presentation.Sound;

/// <summary>The sound director's event sounds.</summary>
public sealed partial class GameSounds
{
    /// <summary>
    /// Width of an entity's key range in turretTargets: entity 5 owns keys 40 to 47 and entity 6
    /// starts at 48. TurretChanged and Forget must build keys with the same width, or Forget would
    /// clear the wrong slots.
    /// </summary>
    private const int WeaponSlotsPerEntity = 8;
    private const float UnitReadyQuietSeconds = 3f;
    private const float LookingAtItFactor = 0.5f;
    private const string SlimeGroup = "slime";

    /// <summary>Turns one simulation event into its sound, in event order.</summary>
    internal void OnSimEvent(SimEvent e)
    {
        if (sim == null)
            return;
        bool own = e.PlayerId == me;
        switch (e.Type)
        {
            case SimEventType.EntitySpawned:
                // Units that appear in the first 3 s after sceneStart make no ready sound, which
                // keeps a mission's opening forces from announcing themselves.
                if (own && e.Kind == EntityKind.Unit && Time.RealElapsed - sceneStart > UnitReadyQuietSeconds)
                    Play(SoundKeys.AlertUnitReady, null, 0.8f, 0.5f, 1, 0f);
                break;
            case SimEventType.EntityDestroyed:
                // Position and death sound come from the last scan, not from the event, so the
                // lookup has to happen before Forget drops the entry.
                if (seen.TryGetValue(e.EntityId, out SeenEntity gone) && gone.DeathSound != null)
                    Play(gone.DeathSound, gone.Position, 1f, 0.05f, 4, 0.08f);
                Forget(e.EntityId);
                break;
            case SimEventType.CommandRejected:
                if (own)
                    runner?.Ui.Sounds.Play(UiSound.Error);
                break;
            case SimEventType.ProjectileFired:
                OnFired(e);
                break;
            case SimEventType.ProjectileImpact:
                // Evaluated left to right: the target spot must be visible, the weapon id known,
                // and the weapon must have a landing sound at all. Failing any of them means
                // silence.
                if (Visible(e.Position) && Weapon(e.Message) is { } hit && ImpactSound(hit) is { } impact)
                    Play(impact, WorldOf(e.Position), 0.9f, 0.05f, 4, 0.05f);
                break;
            case SimEventType.StructureCompleted:
                if (own)
                    Play(SoundKeys.AlertBuilt, null, 0.9f, 0.3f, 1, 0f);
                break;
            case SimEventType.RocketLaunched:
                // Plays only if the last scan saw the pad, whoever owns it.
                if (seen.TryGetValue(e.EntityId, out SeenEntity pad))
                    Play(SoundKeys.BaseRocketLaunch, pad.Position, 1f, 1f, 1, 0f);
                break;
            case SimEventType.ResearchCompleted:
                if (own)
                    Play(SoundKeys.AlertResearch, null, 1f, 0.3f, 1, 0f);
                break;
            case SimEventType.ResourceDelivered:
                if (own && Visible(e.Position))
                    Play(e.Message == "Gold" ? SoundKeys.BaseGold : SoundKeys.BaseMineral, WorldOf(e.Position), 0.35f, 0.1f, 2, 0.05f);
                break;
            case SimEventType.SlimeWave:
                if (own)
                    Play(SoundKeys.AlertSlimeWave, null, 1f, 2f, 1, 0f);
                break;
            case SimEventType.PlayerDefeated:
                // Its value is the defeat penalty, not a winner: the local player's own defeat is always a defeat.
                if (own)
                    PlayGameOver(victory: false);
                break;
            case SimEventType.GameOver:
                // Here the event's value is the winner's id, so any other value counts as a defeat
                // for the local player.
                PlayGameOver(victory: e.Value == me);
                break;
            case SimEventType.ShotDeflected:
                if (Visible(e.Position))
                    Play(SoundKeys.HitRicochet, WorldOf(e.Position), 0.8f, 0.08f, 2, 0.05f);
                break;
            case SimEventType.GoldStolen:
                if (own)
                {
                    Play(SoundKeys.BaseGold, null, 0.9f, 1f, 1, 0f);
                    double now = Time.RealElapsed;
                    // The coin sound above is requested for every theft, but the alarm waits for
                    // the timer it shares with AttackAlert, so a raid that both shoots and steals
                    // sounds one alarm per interval.
                    if (now >= nextAttackAlert)
                    {
                        nextAttackAlert = now + AttackAlertInterval;
                        Play(SoundKeys.AlertAttack, null, 1f, 1f, 1, 0f);
                    }
                }

                break;
            case SimEventType.GoldRecovered:
                if (own)
                    Play(SoundKeys.BaseGold, null, 1f, 0.3f, 1, 0f);
                break;
            case SimEventType.ObjectiveCompleted:
                if (own)
                {
                    Play(SoundKeys.AlertResearch, null, 1f, 0.3f, 1, 0f);
                    Play(SoundKeys.BaseGold, null, 0.8f, 0.3f, 1, 0f);
                }

                break;
            case SimEventType.StructureDeconstructed:
            case SimEventType.StructureReplaced:
                // Taken apart or built over: its removal that follows makes no death sound.
                seen.Remove(e.EntityId);
                break;
            case SimEventType.EntityDamaged:
                AttackAlert(e);
                CreatureHurt(e);
                break;
        }
    }

    /// <summary>The sound of a weapon firing.</summary>
    public static string FireSound(WeaponDef weapon)
    {
        ArgumentNullException.ThrowIfNull(weapon);
        // Stunning outranks the family: a cannon with StunTicks above 0 zaps and never reaches the
        // calibre test below.
        if (weapon.StunTicks > 0)
            return SoundKeys.WeaponZap;
        // A 100 mm cannon already sounds heavy, a 99 mm one doesn't. Families not named here fall
        // to the creature sounds: a spit if the shot travels, a bite if its speed is 0.
        return weapon.Family switch
        {
            WeaponFamily.MachineGun => SoundKeys.WeaponMachineGun,
            WeaponFamily.Rotary => SoundKeys.WeaponRotary,
            WeaponFamily.Cannon => weapon.CaliberMm >= 100 ? SoundKeys.WeaponCannonHeavy : SoundKeys.WeaponCannon,
            WeaponFamily.Rocket => SoundKeys.WeaponRocket,
            WeaponFamily.Flamer => SoundKeys.WeaponFlamer,
            WeaponFamily.Mortar => SoundKeys.WeaponMortar,
            WeaponFamily.Artillery => SoundKeys.WeaponCannonHeavy,
            _ => Flies(weapon) ? SoundKeys.SlimeSpit : SoundKeys.SlimeBite,
        };
    }

    /// <summary>The sound of a weapon's shot landing, or null for a silent one.</summary>
    public static string? ImpactSound(WeaponDef weapon)
    {
        ArgumentNullException.ThrowIfNull(weapon);
        // The fallback differs from FireSound's: a family not named here lands with a blast. A
        // cannon shell only blasts when it has a splash radius, and a contact attack of the Other
        // family is silent because nothing flies.
        return weapon.Family switch
        {
            WeaponFamily.Other => Flies(weapon) ? SoundKeys.HitAcid : null,
            WeaponFamily.MachineGun or WeaponFamily.Rotary => SoundKeys.HitBullet,
            WeaponFamily.Cannon => weapon.SplashRadiusSubunits > 0 ? SoundKeys.HitBlast : SoundKeys.HitShell,
            WeaponFamily.Flamer => null,
            _ => SoundKeys.HitBlast,
        };
    }

    private static bool Flies(WeaponDef weapon) => weapon.ProjectileSpeedTiles > 0m;

    private void OnFired(in SimEvent e)
    {
        // Each way out of this method records an outcome, so the periodic report can tell why
        // shots weren't heard.
        if (!Visible(e.Position))
        {
            RecordFired("not visible");
            return;
        }

        WeaponDef? weapon = Weapon(e.Message);
        if (weapon == null)
        {
            RecordFired("unknown weapon '" + e.Message + "'");
            return;
        }

        float interval = weapon.Family is WeaponFamily.MachineGun or WeaponFamily.Rotary ? 0.06f : 0.04f;
        // Play returns null when the sound was played and otherwise the reason it was refused,
        // which becomes the outcome's name.
        string? refused = Play(FireSound(weapon), WorldOf(e.Position), 1f, interval, 4, 0.05f);
        RecordFired(refused ?? "played");
    }

    private void PlayGameOver(bool victory)
    {
        // The first result wins. When the local player is defeated and GameOver follows, the
        // second call is dropped, so the two can't play over each other.
        if (gameOverPlayed)
            return;
        gameOverPlayed = true;
        Play(victory ? SoundKeys.AlertVictory : SoundKeys.AlertDefeat, null, 1f, 1f, 1, 0f);
    }

    // The alarm for the player's own things hurt by someone else where the player isn't looking, at most every 20 s.
    private void AttackAlert(in SimEvent e)
    {
        double now = Time.RealElapsed;
        // The timer is tested first because it is cheap and damage events can be frequent; during
        // the quiet interval no entity is looked up.
        if (now < nextAttackAlert || e.PlayerId == me)
            return;
        if (!sim!.Entities.TryGet(e.EntityId, out Entity? hurt) || hurt.Owner != me)
            return;
        // A placement factor above 0.5 means the player is already looking at the spot. Returning
        // before the timer is set leaves the alarm free for a hit elsewhere a moment later.
        if (Placement(WorldOf(hurt.Position)).Factor > LookingAtItFactor)
            return;
        nextAttackAlert = now + AttackAlertInterval;
        Play(SoundKeys.AlertAttack, null, 1f, 1f, 1, 0f);
        UnderAttackAlert?.Invoke();
    }

    private void CreatureHurt(in SimEvent e)
    {
        // Only wild creatures pass the pattern; a player's unit or a structure ends here, as does
        // an entity that is no longer in the simulation.
        if (!sim!.Entities.TryGet(e.EntityId, out Entity? hurt) || hurt is not Unit { Wild.Creature: { } creature } unit)
            return;
        // The range test on me must come before CanSee, which needs a valid player index.
        if (me < 0 || me >= sim.PlayerCount || !sim.Visibility.CanSee(me, unit))
            return;
        Vector3 at = WorldOf(unit.Position);
        // The slime group is tested first, so a slime that also flees still makes the slime sound.
        if (creature.GroupId == SlimeGroup)
            Play(SoundKeys.SlimeHurt, at, 0.7f, 0.2f, 2, 0.12f);
        else if (creature.Flees)
            Play(SoundKeys.SkitterFlee, at, 0.8f, 0.4f, 1, 0.1f);
    }

    // Looked up once per id, found or not; ids with an ammunition suffix included.
    private WeaponDef? Weapon(string? id)
    {
        // A null id can't be a dictionary key, so it has to be turned away before the cache is
        // asked.
        if (string.IsNullOrEmpty(id))
            return null;
        if (weapons.TryGetValue(id, out WeaponDef? cached))
            return cached;
        WeaponDef? weapon = sim!.Data.TryGetWeapon(id, out WeaponDef? found) ? found : null;
        // A failed lookup is stored as null too, so an unknown id costs one search instead of one
        // per shot.
        weapons[id] = weapon;
        return weapon;
    }

    private void Forget(int id)
    {
        // Clears every per-entity record kept between scans, so the dictionaries don't grow with
        // each entity that ever died.
        seen.Remove(id);
        buildWork.Remove(id);
        nextCreatureNoise.Remove(id);
        for (int i = 0; i < WeaponSlotsPerEntity; i++)
            turretTargets.Remove((id * WeaponSlotsPerEntity) + i);
    }
}
