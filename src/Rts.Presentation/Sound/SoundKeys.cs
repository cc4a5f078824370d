namespace Rts.Presentation.Sound;

/// <summary>Every key the match's sound director plays, with its kind: the one list the made sounds are built from.</summary>
public static class SoundKeys
{
    /// <summary>Machine-gun fire.</summary>
    public const string WeaponMachineGun = "sfx_wpn_mg";

    /// <summary>Rotary-gun fire.</summary>
    public const string WeaponRotary = "sfx_wpn_rotary";

    /// <summary>Light cannon fire.</summary>
    public const string WeaponCannon = "sfx_wpn_cannon";

    /// <summary>Heavy cannon and artillery fire.</summary>
    public const string WeaponCannonHeavy = "sfx_wpn_cannon_heavy";

    /// <summary>A rocket leaving its launcher.</summary>
    public const string WeaponRocket = "sfx_wpn_rocket";

    /// <summary>A flamer's burst.</summary>
    public const string WeaponFlamer = "sfx_wpn_flamer";

    /// <summary>A mortar round leaving its tube.</summary>
    public const string WeaponMortar = "sfx_wpn_mortar";

    /// <summary>A stunning zap.</summary>
    public const string WeaponZap = "sfx_wpn_zap";

    /// <summary>A creature's spat glob.</summary>
    public const string SlimeSpit = "sfx_slime_spit";

    /// <summary>A creature's bite.</summary>
    public const string SlimeBite = "sfx_slime_bite";

    /// <summary>A slime being hurt.</summary>
    public const string SlimeHurt = "sfx_slime_hurt";

    /// <summary>A slime hopping along.</summary>
    public const string SlimeHop = "sfx_slime_hop";

    /// <summary>A crawling creature's chitter.</summary>
    public const string SkitterChitter = "sfx_skitter_chitter";

    /// <summary>A crawling creature running away.</summary>
    public const string SkitterFlee = "sfx_skitter_flee";

    /// <summary>Bullets landing.</summary>
    public const string HitBullet = "sfx_hit_bullet";

    /// <summary>A shot glancing off armour.</summary>
    public const string HitRicochet = "sfx_hit_ricochet";

    /// <summary>A solid shell landing.</summary>
    public const string HitShell = "sfx_hit_shell";

    /// <summary>An explosive round landing.</summary>
    public const string HitBlast = "sfx_hit_blast";

    /// <summary>A glob of acid landing.</summary>
    public const string HitAcid = "sfx_hit_acid";

    /// <summary>A vehicle destroyed.</summary>
    public const string DieVehicle = "sfx_die_vehicle";

    /// <summary>A building destroyed.</summary>
    public const string DieBuilding = "sfx_die_building";

    /// <summary>A wall segment knocked down.</summary>
    public const string DieWall = "sfx_die_wall";

    /// <summary>A creature killed.</summary>
    public const string DieSlime = "sfx_die_slime";

    /// <summary>A creature pool destroyed.</summary>
    public const string DiePool = "sfx_die_pool";

    /// <summary>A unit of the player's came out of production.</summary>
    public const string AlertUnitReady = "sfx_alert_unit_ready";

    /// <summary>A structure of the player's is finished.</summary>
    public const string AlertBuilt = "sfx_alert_built";

    /// <summary>Research or an objective is done.</summary>
    public const string AlertResearch = "sfx_alert_research";

    /// <summary>The match is won.</summary>
    public const string AlertVictory = "sfx_alert_victory";

    /// <summary>The match is lost.</summary>
    public const string AlertDefeat = "sfx_alert_defeat";

    /// <summary>A slime wave is coming.</summary>
    public const string AlertSlimeWave = "sfx_alert_slime_wave";

    /// <summary>The player's things are under attack out of sight.</summary>
    public const string AlertAttack = "sfx_alert_attack";

    /// <summary>Gold delivered, stolen or recovered.</summary>
    public const string BaseGold = "sfx_base_gold";

    /// <summary>Mineral delivered.</summary>
    public const string BaseMineral = "sfx_base_mineral";

    /// <summary>A launch-pad rocket lifting off.</summary>
    public const string BaseRocketLaunch = "sfx_base_rocket_launch";

    /// <summary>A walker's footstep.</summary>
    public const string UnitStep = "sfx_unit_step";

    /// <summary>A turret swinging to a new target.</summary>
    public const string UnitServo = "sfx_unit_servo";

    /// <summary>A falling shell about to land.</summary>
    public const string ShellWhistle = "sfx_shell_whistle";

    /// <summary>Tracked vehicles moving.</summary>
    public const string LoopTracks = "sfx_loop_tracks";

    /// <summary>Wheeled vehicles moving.</summary>
    public const string LoopWheels = "sfx_loop_wheels";

    /// <summary>Hover vehicles moving.</summary>
    public const string LoopHover = "sfx_loop_hover";

    /// <summary>Things burning.</summary>
    public const string LoopFire = "sfx_loop_fire";

    /// <summary>Structures being built or repaired.</summary>
    public const string LoopBuild = "sfx_loop_build";

    /// <summary>Units mining.</summary>
    public const string LoopMining = "sfx_loop_mining";

    /// <summary>Creatures healing.</summary>
    public const string LoopHeal = "sfx_loop_heal";

    /// <summary>Units stunned.</summary>
    public const string LoopStun = "sfx_loop_stun";

    /// <summary>Units slowed by acid.</summary>
    public const string LoopAcid = "sfx_loop_acid";

    /// <summary>The planet's background bed.</summary>
    public const string LoopAmbience = "sfx_loop_ambience";

    private static readonly SoundKey[] Keys =
    [
        new(WeaponMachineGun, SoundKind.Weapon, 4),
        new(WeaponRotary, SoundKind.Weapon, 3),
        new(WeaponCannon, SoundKind.Weapon, 3),
        new(WeaponCannonHeavy, SoundKind.Weapon, 2),
        new(WeaponRocket, SoundKind.Weapon, 3),
        new(WeaponFlamer, SoundKind.Weapon, 2),
        new(WeaponMortar, SoundKind.Weapon, 2),
        new(WeaponZap, SoundKind.Weapon, 3),
        new(SlimeSpit, SoundKind.Creature, 3),
        new(SlimeBite, SoundKind.Creature, 3),
        new(SlimeHurt, SoundKind.Creature, 3),
        new(SlimeHop, SoundKind.Creature, 4),
        new(SkitterChitter, SoundKind.Creature, 3),
        new(SkitterFlee, SoundKind.Creature, 2),
        new(HitBullet, SoundKind.Impact, 4),
        new(HitRicochet, SoundKind.Impact, 3),
        new(HitShell, SoundKind.Impact, 3),
        new(HitBlast, SoundKind.Impact, 3),
        new(HitAcid, SoundKind.Impact, 3),
        new(DieVehicle, SoundKind.Death, 3),
        new(DieBuilding, SoundKind.Death, 2),
        new(DieWall, SoundKind.Death, 2),
        new(DieSlime, SoundKind.Death, 3),
        new(DiePool, SoundKind.Death, 1),
        new(AlertUnitReady, SoundKind.Alert, 1),
        new(AlertBuilt, SoundKind.Alert, 1),
        new(AlertResearch, SoundKind.Alert, 1),
        new(AlertVictory, SoundKind.Alert, 1),
        new(AlertDefeat, SoundKind.Alert, 1),
        new(AlertSlimeWave, SoundKind.Alert, 1),
        new(AlertAttack, SoundKind.Alert, 1),
        new(BaseGold, SoundKind.Alert, 2),
        new(BaseMineral, SoundKind.Alert, 2),
        new(BaseRocketLaunch, SoundKind.Launch, 1),
        new(UnitStep, SoundKind.Mechanism, 4),
        new(UnitServo, SoundKind.Mechanism, 2),
        new(ShellWhistle, SoundKind.Whistle, 2),
        new(LoopTracks, SoundKind.Loop, 1),
        new(LoopWheels, SoundKind.Loop, 1),
        new(LoopHover, SoundKind.Loop, 1),
        new(LoopFire, SoundKind.Loop, 1),
        new(LoopBuild, SoundKind.Loop, 1),
        new(LoopMining, SoundKind.Loop, 1),
        new(LoopHeal, SoundKind.Loop, 1),
        new(LoopStun, SoundKind.Loop, 1),
        new(LoopAcid, SoundKind.Loop, 1),
        new(LoopAmbience, SoundKind.Ambience, 1),
    ];

    /// <summary>Every key, weapons first, loops last.</summary>
    public static IReadOnlyList<SoundKey> All => Keys;

    /// <summary>The entry of a key; false for a name the director never plays.</summary>
    public static bool TryFind(string key, out SoundKey entry)
    {
        foreach (SoundKey k in Keys)
        {
            if (string.Equals(k.Key, key, StringComparison.Ordinal))
            {
                entry = k;
                return true;
            }
        }

        entry = default;
        return false;
    }
}
