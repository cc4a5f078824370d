using Rts.Simulation.Map;

namespace Rts.Presentation.Sound;

/// <summary>
/// How each of the director's sounds is made: gunfire as band-passed noise bursts, cannons and mortars as falling
/// thumps under noise, rockets as rising swooshes, slimes as wet bent tones, alerts as pentatonic chimes, loops and
/// the planet beds as slowly moving noise and drones that join end to start.
/// </summary>
internal static partial class SoundRecipes
{
    /// <summary>
    /// The samples of one take of a key (mono, <see cref="SoundSynth.Rate"/>); the biome only matters for the
    /// ambience. Null for a key the director never plays.
    /// </summary>
    public static float[]? Make(string key, int variant, Biome biome)
    {
        if (!SoundKeys.TryFind(key, out SoundKey entry))
            return null;
        var take = Take.Of(key, variant, biome);
        float[]? samples = key switch
        {
            SoundKeys.WeaponMachineGun => MachineGun(take),
            SoundKeys.WeaponRotary => Rotary(take),
            SoundKeys.WeaponCannon => Cannon(take),
            SoundKeys.WeaponCannonHeavy => CannonHeavy(take),
            SoundKeys.WeaponRocket => Rocket(take),
            SoundKeys.WeaponFlamer => Flamer(take),
            SoundKeys.WeaponMortar => Mortar(take),
            SoundKeys.WeaponZap => Zap(take),
            SoundKeys.SlimeSpit => Spit(take),
            SoundKeys.SlimeBite => Bite(take),
            SoundKeys.SlimeHurt => Hurt(take),
            SoundKeys.SlimeHop => Hop(take),
            SoundKeys.SkitterChitter => Chitter(take),
            SoundKeys.SkitterFlee => Flee(take),
            SoundKeys.HitBullet => BulletHit(take),
            SoundKeys.HitRicochet => Ricochet(take),
            SoundKeys.HitShell => ShellHit(take),
            SoundKeys.HitBlast => Blast(take),
            SoundKeys.HitAcid => AcidHit(take),
            SoundKeys.DieVehicle => VehicleDeath(take),
            SoundKeys.DieBuilding => BuildingDeath(take),
            SoundKeys.DieWall => WallDeath(take),
            SoundKeys.DieSlime => SlimeDeath(take),
            SoundKeys.DiePool => PoolDeath(take),
            SoundKeys.AlertUnitReady => UnitReady(),
            SoundKeys.AlertBuilt => Built(),
            SoundKeys.AlertResearch => Research(),
            SoundKeys.AlertVictory => Victory(),
            SoundKeys.AlertDefeat => Defeat(),
            SoundKeys.AlertSlimeWave => SlimeWave(),
            SoundKeys.AlertAttack => Attack(),
            SoundKeys.BaseGold => Gold(take),
            SoundKeys.BaseMineral => Mineral(take),
            SoundKeys.BaseRocketLaunch => RocketLaunch(take),
            SoundKeys.UnitStep => Step(take),
            SoundKeys.UnitServo => Servo(take),
            SoundKeys.ShellWhistle => Whistle(take),
            SoundKeys.LoopTracks => Tracks(),
            SoundKeys.LoopWheels => Wheels(),
            SoundKeys.LoopHover => Hover(),
            SoundKeys.LoopFire => Fire(),
            SoundKeys.LoopBuild => Build(),
            SoundKeys.LoopMining => Mining(),
            SoundKeys.LoopHeal => Heal(),
            SoundKeys.LoopStun => Stun(),
            SoundKeys.LoopAcid => Acid(),
            SoundKeys.LoopAmbience => Ambience(biome),
            _ => null,
        };
        if (samples == null)
            return null;
        float peak = Level(entry.Kind);
        return entry.Loops ? SoundSynth.FinishLoop(samples, peak) : SoundSynth.Finish(samples, peak);
    }

    /// <summary>
    /// The peak each kind is made to: weapons and impacts sit under the alerts, and the loops and beds are made full
    /// and turned down by the director.
    /// </summary>
    public static float Level(SoundKind kind) => kind switch
    {
        SoundKind.Weapon => 0.5f,
        SoundKind.Impact => 0.5f,
        SoundKind.Death => 0.6f,
        SoundKind.Creature => 0.45f,
        SoundKind.Alert => 0.6f,
        SoundKind.Mechanism => 0.4f,
        SoundKind.Whistle => 0.35f,
        SoundKind.Launch => 0.6f,
        _ => 0.5f,
    };

    /// <summary>One take of a key: its noise seed and the small pitch and brightness changes between takes.</summary>
    private readonly record struct Take(uint Seed, int Variant, float Pitch, float Bright)
    {
        public static Take Of(string key, int variant, Biome biome)
        {
            uint hash = 2166136261u;
            foreach (char c in key)
                hash = (hash ^ c) * 16777619u;
            hash = (hash ^ (uint)variant) * 16777619u;
            hash = (hash ^ (uint)biome) * 16777619u;
            if (hash == 0)
                hash = 1;
            if (variant == 0)
                return new Take(hash, 0, 1f, 1f);
            uint state = hash;
            float pitch = 1f + (0.07f * SoundSynth.NextNoise(ref state));
            float bright = 1f + (0.15f * SoundSynth.NextNoise(ref state));
            return new Take(hash, variant, pitch, bright);
        }

        /// <summary>A seed of its own for each strand of the take.</summary>
        public uint Strand(int n) => (Seed * 31u) + (uint)(n * 7919);
    }
}
