/*
 * Keeps the continuous sounds in step with what the local player sees. Each late frame OnLateFrame
 * reports, checks shells for whistles, rescans the entities when ScanInterval has passed, and
 * moves every loop's volume towards its target. Scan is the source for the rest: it refills seen,
 * which the event sounds read, and writes loopTargets, which UpdateLoop follows on the frames in
 * between. Timing uses real seconds, so fades go on while the match is paused. The sim field must
 * be set before Scan or Whistles run, and OnLateFrame checks that.
 */
using System.Globalization;
using System.Numerics;
using Platform.Audio;
using Platform.Core;
using Platform.Mathx;
using Rts.Simulation;
using Rts.Simulation.Combat;
using Rts.Simulation.Data;
using Rts.Simulation.Entities;

namespace Rts.Presentation.Sound;

/// <summary>The sound director's ambient loops, shell whistles, turret servos and creature noises.</summary>
public sealed partial class GameSounds
{
    /// <summary>Real seconds between two scans of what the player sees.</summary>
    public const float ScanInterval = 0.1f;

    /// <summary>Loudest level of each engine loop.</summary>
    public const float EngineLoopVolume = 0.45f;

    /// <summary>Loudest level of the fire loop.</summary>
    public const float FireLoopVolume = 0.5f;

    /// <summary>Loudest level of the building loop.</summary>
    public const float BuildLoopVolume = 0.225f;

    /// <summary>Loudest level of the mining loop.</summary>
    public const float MiningLoopVolume = 0.35f;

    /// <summary>Loudest level of the healing loop.</summary>
    public const float HealLoopVolume = 0.35f;

    /// <summary>Loudest level of the stun loop.</summary>
    public const float StunLoopVolume = 0.4f;

    /// <summary>Loudest level of the acid loop.</summary>
    public const float AcidLoopVolume = 0.35f;

    /// <summary>Level of the planet's ambience.</summary>
    public const float AmbienceVolume = 0.2f;

    /// <summary>Volume units per real second a loop fades by.</summary>
    public const float FadeRate = 1.5f;

    private const float SilentBelow = 0.001f;
    private const float WhistleLeadSeconds = 1.6f;
    private const float ServoPlacement = 0.3f;
    /// <summary>
    /// Digging or healing counts as under way for 3 ticks after its last action: at tick 100, a
    /// DigTick of 97 still sounds and 96 doesn't. This bridges the gaps between single actions.
    /// </summary>
    private const int RecentTicks = 3;
    private const float ReportSeconds = 15f;

    // Development builds report what became of the weapons' fire sounds.
    private static readonly bool ReportFireOutcomes = DeveloperMode.Enabled;

    private readonly Dictionary<string, AudioSource> loops = new(StringComparer.Ordinal);
    private readonly Dictionary<string, float> loopTargets = new(StringComparer.Ordinal);
    /// <summary>
    /// Work total of each structure at its previous audible scan; building is detected by comparing
    /// against it.
    /// </summary>
    private readonly Dictionary<int, int> buildWork = new();
    private readonly Dictionary<int, int> turretTargets = new();
    /// <summary>
    /// Shells already judged for a whistle, so that each gets one chance.
    /// </summary>
    private readonly HashSet<int> whistling = new();
    private readonly List<int> whistlingGone = new();
    private readonly HashSet<int> activeShells = new();
    private readonly Dictionary<int, double> nextCreatureNoise = new();
    private readonly Dictionary<string, int> fireOutcomes = new(StringComparer.Ordinal);
    /// <summary>
    /// Starts at 0, so the first late frame with a simulation scans at once.
    /// </summary>
    private double nextScan;
    private double nextReport = ReportSeconds;

    /// <summary>The looping sources made so far, by key.</summary>
    public IReadOnlyDictionary<string, AudioSource> Loops => loops;

    /// <summary>Each loop's target volume from the last scan, before the effects volume.</summary>
    public IReadOnlyDictionary<string, float> LoopTargets => loopTargets;

    /// <summary>Records fire outcomes and logs them every 15 s even outside development builds (tests).</summary>
    internal bool ReportAlways { get; set; }

    /// <inheritdoc/>
    protected override void OnLateFrame()
    {
        if (sim == null)
            return;
        double now = Time.RealElapsed;
        Report(now);
        Whistles();
        if (now >= nextScan)
        {
            nextScan = now + ScanInterval;
            Scan(now);
        }

        // Pausing aims every loop at silence without touching loopTargets, so on resuming the
        // loops fade back to the levels of the latest scan.
        bool paused = runner != null && runner.Paused;
        foreach (KeyValuePair<string, float> target in loopTargets)
            UpdateLoop(target.Key, paused ? 0f : Volume * target.Value);
    }

    private void Scan(double now)
    {
        GameSimulation s = sim!;
        // Rebuilt from nothing each time, so an entity that slipped out of sight loses its entry
        // and later dies unheard.
        seen.Clear();
        float tracks = 0f, wheels = 0f, hover = 0f, fire = 0f, build = 0f, mining = 0f, heal = 0f, stun = 0f, acid = 0f;
        Vector3? servo = null;
        // Without a valid local player nothing is seen: the loop below skips every entity, and all
        // targets but the ambience come out as 0.
        bool canSee = me >= 0 && me < s.PlayerCount;
        int tick = s.CurrentTick;
        IReadOnlyList<Entity> all = s.Entities.All;
        for (int n = 0; n < all.Count; n++)
        {
            Entity e = all[n];
            if (e.IsDestroyed || !canSee || !s.Visibility.CanSee(me, e))
                continue;
            string? death = DeathSound(e);
            // Scenery that makes no sound when destroyed has nothing to contribute, so it is
            // dropped before its position is worked out.
            if (e is Scenery && death == null)
                continue;
            Vector3 at = WorldOf(e.Position);
            // Stored before the placement test, so a visible entity beyond the camera's hearing is
            // still known to the event sounds.
            seen[e.Id] = new SeenEntity(at, death);
            float f = Placement(at).Factor;
            // Past this point only audible entities count. Their turret and build records stay as
            // they were while they are out of earshot.
            if (f <= 0f)
                continue;
            if (e.BurnTicks >= 1)
                fire += f;
            // TurretChanged also stores the current targets, so it must run for every audible
            // owned entity, even when a servo sound has already been chosen. The last match in the
            // list gives the position.
            if (e.Owner >= 0 && TurretChanged(e, f))
                servo = at;
            if (e is Unit unit)
            {
                if (unit.Wild.Creature != null)
                {
                    CreatureNoise(unit, at, now);
                    if (unit.Healing.HealTick >= tick - RecentTicks)
                        heal += f;
                    // Creatures skip the engine, mining, stun and acid sums below.
                    continue;
                }

                if (unit.Movement.IsMoving)
                {
                    switch (unit.Stats.MovementClass)
                    {
                        case MovementClass.Wheeled:
                            wheels += f;
                            break;
                        case MovementClass.Hover:
                            hover += f;
                            break;
                        // Walking units have no engine loop; the default case gives tracks to
                        // every class not named.
                        case MovementClass.Legged:
                        case MovementClass.Walker:
                            break;
                        default:
                            tracks += f;
                            break;
                    }
                }

                if (unit.Mining.DigTick >= tick - RecentTicks)
                    mining += f;
                if (unit.IsStunned)
                    stun += f;
                if (unit.IsSlowed)
                    acid += f;
            }
            else if (e is Structure structure)
            {
                // Adding health to build work lets one number cover both construction and repair.
                int work = structure.Building.BuildWorkDone + structure.Health;
                // Sounds only if the total rose since the last audible scan, for example from 140
                // to 150. A first sighting has no earlier value and is silent, as is a structure
                // losing health faster than it gains work. A complete structure at full health is
                // excluded too.
                if (buildWork.TryGetValue(e.Id, out int before) && work > before &&
                    (!structure.IsComplete || structure.Health < structure.MaxHealth))
                {
                    build += f;
                }

                buildWork[e.Id] = work;
            }
        }

        // Summed placement factors are halved and capped, so one vehicle at factor 1 gives 0.225
        // and two or more give the full 0.45. Sums that aren't halved, such as building and
        // healing, peak with a single source.
        loopTargets[SoundKeys.LoopTracks] = Clamp01(tracks * 0.5f) * EngineLoopVolume;
        loopTargets[SoundKeys.LoopWheels] = Clamp01(wheels * 0.5f) * EngineLoopVolume;
        loopTargets[SoundKeys.LoopHover] = Clamp01(hover * 0.5f) * EngineLoopVolume;
        IReadOnlyList<GroundFire> fires = s.Projectiles.Fires;
        // The canSee test sits in the loop condition because IsVisible needs a valid player index.
        for (int i = 0; canSee && i < fires.Count; i++)
        {
            // A patch of burning ground weighs half as much as a burning entity: with the later
            // halving, it takes four at factor 1 to fill the fire loop.
            if (s.Visibility.IsVisible(me, s.Map.WorldToTile(fires[i].Position)))
                fire += 0.5f * Placement(WorldOf(fires[i].Position)).Factor;
        }

        loopTargets[SoundKeys.LoopFire] = Clamp01(fire * 0.5f) * FireLoopVolume;
        loopTargets[SoundKeys.LoopBuild] = Clamp01(build) * BuildLoopVolume;
        loopTargets[SoundKeys.LoopMining] = Clamp01(mining * 0.5f) * MiningLoopVolume;
        loopTargets[SoundKeys.LoopHeal] = Clamp01(heal) * HealLoopVolume;
        loopTargets[SoundKeys.LoopStun] = Clamp01(stun) * StunLoopVolume;
        loopTargets[SoundKeys.LoopAcid] = Clamp01(acid * 0.5f) * AcidLoopVolume;
        loopTargets[SoundKeys.LoopAmbience] = AmbienceVolume;
        // One servo sound per scan at most, however many turrets turned.
        if (servo.HasValue)
            Play(SoundKeys.UnitServo, servo.Value, 0.5f, 0.15f, 2, 0.1f);
    }

    // A turret that swings to a new target while well on screen makes a servo sound; its first target after it was
    // first seen does not.
    private bool TurretChanged(Entity e, float placement)
    {
        IReadOnlyList<WeaponState>? list = e switch
        {
            Unit u => u.Weapons,
            Structure st => st.Weapons,
            _ => null,
        };
        if (list == null)
            return false;
        bool changed = false;
        // Slots beyond the eighth are ignored, since their keys would run into the next entity's
        // range.
        int count = Math.Min(list.Count, WeaponSlotsPerEntity);
        for (int i = 0; i < count; i++)
        {
            int key = (e.Id * WeaponSlotsPerEntity) + i;
            int target = list[i].TargetId;
            // Target 0 means no target, so losing one is silent. Going from 12 to 0 and then to 15
            // does sound, because 0 was stored in between.
            if (turretTargets.TryGetValue(key, out int stored) && target != 0 && target != stored && placement > ServoPlacement)
                changed = true;
            turretTargets[key] = target;
        }

        return changed;
    }

    private void CreatureNoise(Unit unit, Vector3 at, double now)
    {
        if (runner != null && runner.Paused)
            return;
        bool slime = unit.Wild.Creature!.GroupId == SlimeGroup;
        // A resting slime's due time isn't moved on, so it may hop audibly as soon as it moves
        // again.
        if (slime && !unit.Movement.IsMoving)
            return;
        if (!nextCreatureNoise.TryGetValue(unit.Id, out double due))
        {
            // A newly met creature keeps quiet for its first interval, so a group seen at once doesn't chorus.
            nextCreatureNoise[unit.Id] = now + (slime ? RandomSource.Range(0.2f, 0.8f) : RandomSource.Range(0.2f, 6f));
            return;
        }

        if (now < due)
            return;
        nextCreatureNoise[unit.Id] = now + (slime ? RandomSource.Range(0.5f, 0.9f) : RandomSource.Range(4f, 9f));
        Play(slime ? SoundKeys.SlimeHop : SoundKeys.SkitterChitter, at, slime ? 0.45f : 0.5f, 0.08f, 3, 0.12f);
    }

    // Indirect shells whistle in the last 1.6 s of real time before they land, whatever the game speed.
    private void Whistles()
    {
        if (runner != null && runner.Paused)
            return;
        GameSimulation s = sim!;
        // The floor of 0.1 keeps the division below from failing at game speed 0.
        float speed = Math.Max(runner?.GameSpeed ?? 1f, 0.1f);
        IReadOnlyList<Projectile> active = s.Projectiles.Active;
        activeShells.Clear();
        for (int i = 0; i < active.Count; i++)
        {
            Projectile p = active[i];
            activeShells.Add(p.Id);
            int perTick = p.Weapon.ProjectileSpeedSubunitsPerTick;
            if (!p.Weapon.Indirect || perTick <= 0 || whistling.Contains(p.Id))
                continue;
            // Distance over speed gives ticks, each 100 ms, then the game speed shortens them:
            // 3200 subunits at 200 per tick is 16 ticks, so 1.6 s at speed 1 and 0.8 s at speed 2.
            double seconds = p.Position.DistanceTo(p.AimPoint) / (double)perTick * 100.0 / 1000.0 / speed;
            // The tiny margin lets a shell that is exactly 1.6 s away pass despite rounding.
            if (seconds > WhistleLeadSeconds + 1e-9)
                continue;
            // Marked before the visibility test, so a shell aimed at a hidden spot stays silent
            // even if that spot is revealed before it lands.
            whistling.Add(p.Id);
            if (Visible(p.AimPoint))
                Play(SoundKeys.ShellWhistle, WorldOf(p.AimPoint), 0.8f, 0.15f, 3, 0.06f);
        }

        whistlingGone.Clear();
        foreach (int id in whistling)
        {
            if (!activeShells.Contains(id))
                whistlingGone.Add(id);
        }

        // Ids are gathered first and removed here, so the set isn't changed while it is being
        // enumerated.
        for (int i = 0; i < whistlingGone.Count; i++)
            whistling.Remove(whistlingGone[i]);
    }

    private void UpdateLoop(string key, float target)
    {
        if (!loops.TryGetValue(key, out AudioSource? source))
        {
            // A source is made only when its loop is first needed; a loop that never rises above 0
            // costs nothing.
            if (target <= 0f)
                return;
            if (!TryClips(key, out AudioClip[] variants))
                return;

            source = new SceneObject(key, Transform).AddComponent<AudioSource>();
            source.Loop = true;
            source.Priority = 200;
            source.Clip = variants[0];
            // Starting from 0 makes a new loop fade in like any other.
            source.Volume = 0f;
            loops[key] = source;
        }

        float step = FadeRate * Time.RealDeltaTime;
        float volume = source.Volume;
        // Moves by at most one step and lands on the target when it is closer than that, so the
        // volume can't overshoot and flutter. At 1.5 per second, a rise from 0 to 0.45 takes 0.3
        // s.
        source.Volume = Math.Abs(target - volume) <= step ? target : volume + (target > volume ? step : -step);
        if (source.Volume > SilentBelow && !source.IsPlaying)
        {
            // A random starting point within the first 90% of the clip keeps loops from always
            // opening with the same moment.
            source.Time = RandomSource.Range(0f, 0.9f) * (source.Clip?.LengthSeconds ?? 0f);
            source.Play();
        }
        else if (source.Volume <= SilentBelow && source.IsPlaying)
        {
            // Stopped once faded, so an inaudible loop doesn't go on playing; the source is kept
            // for the next time.
            source.Stop();
        }
    }

    private void RecordFired(string outcome)
    {
        if (!ReportFireOutcomes && !ReportAlways)
            return;
        fireOutcomes[outcome] = fireOutcomes.TryGetValue(outcome, out int count) ? count + 1 : 1;
    }

    private void Report(double now)
    {
        if ((!ReportFireOutcomes && !ReportAlways) || now < nextReport)
            return;
        // Moved on before the empty check, so a quiet period is skipped rather than retried every
        // frame.
        nextReport = now + ReportSeconds;
        if (fireOutcomes.Count == 0)
            return;
        int total = 0, busy = 0;
        var pairs = new List<string>(fireOutcomes.Count);
        foreach (KeyValuePair<string, int> pair in fireOutcomes)
        {
            total += pair.Value;
            pairs.Add(string.Format(CultureInfo.InvariantCulture, "{0} {1}", pair.Key, pair.Value));
        }

        for (int i = 0; i < VoiceCount; i++)
        {
            if (voices[i].IsPlaying)
                busy++;
        }

        Log.Info(string.Format(CultureInfo.InvariantCulture,
            "[Sound] weapons fired in the last 15 s: {0} ({1}); voices busy: {2}/{3}, sound effects volume {4:0.##}",
            total, string.Join(", ", pairs), busy, VoiceCount, Volume));
        // Cleared after logging, so each report counts only the shots since the previous one.
        fireOutcomes.Clear();
    }

    private static float Clamp01(float v) => Math.Clamp(v, 0f, 1f);
}
