/*
 * Keeps a table of running particle fires in step with what the local player can see of the
 * simulation, and adds random flashes, puffs and sparks on top. Initialize has to hand over the
 * simulation and a material first; until then a frame just updates the shared fire effects. Each
 * late frame moves the fires that follow a unit. When a scan is due, it empties the set of wanted
 * keys, lets ground patches and then entities ask for fires through Want, and stops the fires
 * nobody asked for. A fire thus lives as long as each scan asks for it again.
 */
using System.Collections.Immutable;
using System.Numerics;
using Platform.Core;
using Platform.Mathx;
using Platform.Rendering;
using Rts.Simulation;
using Rts.Simulation.Combat;
using Rts.Simulation.Data;
using Rts.Simulation.Entities;
using SimCore;

namespace Rts.Presentation.EffectViews;

/// <summary>
/// Shows what burns, smokes or sparks because of the simulation's state: burning ground patches, burning units,
/// buildings and trees, crippled towers, badly damaged vehicles, hot flamer barrels and vehicles being repaired.
/// </summary>
/// <remarks>
/// Particle fires follow their units every frame; every 0.1 s of scaled time the whole simulation is rescanned to
/// decide which fires should exist (at most 24). Flashes, puffs and scorches go through the effects toolkit.
/// </remarks>
public sealed class BurnView : Component
{
    /// <summary>The match's short-lived effects (scene setting); effects of its own until the runner hands the match's.</summary>
    public Effects Effects { get; set; } = new();

    /// <summary>Most particle fires alive at once.</summary>
    public const int MaxFires = 24;

    /// <summary>Seconds of scaled time between two scans.</summary>
    public const float Interval = 0.1f;

    /// <summary>Scale of the fire on a burning unit.</summary>
    public const float UnitFire = 0.35f;

    /// <summary>Scale of the fire on burning scenery.</summary>
    public const float TreeFire = 0.45f;

    /// <summary>Scale of the fire on a burning structure, per tile of its larger side.</summary>
    public const float BuildingFirePerTile = 0.28f;

    /// <summary>Scale of the smoky fire on a crippled tower.</summary>
    public const float TurretFire = 0.3f;

    /// <summary>Scale of the smoky fire on a badly damaged vehicle.</summary>
    public const float WreckFire = 0.22f;

    /// <summary>Scale of a ground patch's floor fire, per tile of its radius.</summary>
    public const float PatchFirePerTile = 1.4f;

    /// <summary>Flame colours; the last is a smoke grey.</summary>
    public static readonly ImmutableArray<Color> Flames = [ new(1f, 0.35f, 0.05f, 1f), new(1f, 0.55f, 0.1f, 1f), new(1f, 0.8f, 0.2f, 1f), new(0.35f, 0.3f, 0.28f, 1f) ];

    /// <summary>Spark colours of repairs.</summary>
    public static readonly ImmutableArray<Color> Sparks = [ new(1f, 0.95f, 0.6f, 1f), new(1f, 0.8f, 0.35f, 1f), new(0.75f, 0.9f, 1f, 1f) ];

    private static readonly Vector3 Up = Vector3.UnitY;

    /// <summary>
    /// Running fires by Key or PatchKey. Entity 7's smoke is 7 * 4 + 1 = 29, while patch 7 is ~7 =
    /// -8, so ids from 0 up never collide.
    /// </summary>
    private readonly Dictionary<long, Fire> fires = new();
    /// <summary>
    /// Keys asked for in the current scan, including those refused a fire by the cap.
    /// </summary>
    private readonly HashSet<long> wanted = new();
    private readonly List<long> gone = new();
    private readonly HashSet<int> scorched = new();
    /// <summary>
    /// Health of each entity at its previous scan; a rise since then counts as a repair.
    /// </summary>
    private readonly Dictionary<int, int> lastHealth = new();
    private GameSimulation? sim;
    private IEntityViews? views;
    private int localPlayer;
    private Material? material;
    private double next;

    /// <summary>Particle fires alive now.</summary>
    public int FireCount => fires.Count;

    /// <summary>The key of an entity's fire: slot 0 is its burning, slot 1 the smoke of a crippled tower or wrecked vehicle.</summary>
    public static long Key(int entityId, int slot) => (entityId * 4L) + slot;

    /// <summary>The key of a ground patch's fire: never equal to an entity key.</summary>
    public static long PatchKey(int patchId) => ~(long)patchId;

    /// <summary>Gets ready to show the simulation's fires to the local player, with the material of every flash and puff.</summary>
    public void Initialize(GameSimulation simulation, int player, Material glowMaterial, IEntityViews? entityViews)
    {
        sim = simulation;
        localPlayer = player;
        material = glowMaterial;
        views = entityViews;
    }

    /// <inheritdoc/>
    protected override void OnLateFrame()
    {
        Effects.Fires.Update();
        if (sim == null)
        {
            return;
        }

        // Runs before the interval check, so fires glide with their units instead of jumping every
        // 0.1 s.
        Follow();
        var now = Time.Elapsed;
        if (material == null || now < next)
        {
            return;
        }

        // Counted from now, not from the missed time, so a long frame is followed by one scan and
        // not by a burst of them.
        next = now + Interval;
        wanted.Clear();
        // Patches ask before entities and so get first claim on free fire slots.
        foreach (var patch in sim.Projectiles.Fires)
        {
            DrawPatch(patch);
        }

        foreach (var entity in sim.Entities.All)
        {
            Scan(entity);
        }

        // Unwanted keys are collected first and removed afterwards, which keeps the removal out of
        // the loop over the table. They still count toward MaxFires during the scan, so their
        // slots are free from the next one on.
        gone.Clear();
        foreach (var key in fires.Keys)
        {
            if (!wanted.Contains(key))
            {
                gone.Add(key);
            }
        }

        foreach (var key in gone)
        {
            var fire = fires[key];
            Effects.Fires.Stop(fire.Kind, fire.Fx, 1.5f);
            fires.Remove(key);
        }
    }

    private void Scan(Entity entity)
    {
        var s = sim!;
        if (entity is Structure { IsCrippled: true } tower && Visible(tower.Position))
        {
            // Uses slot 1, while burning uses slot 0, so one entity can have both fires at once.
            BurnTurret(tower);
        }
        else if (entity is Unit { Wild.Creature: null, IsDestroyed: false } wreck && (long)wreck.Health * 100 < (long)wreck.MaxHealth * 25 && s.Visibility.CanSee(localPlayer, wreck))
        {
            // Reached below a quarter of full health: with 200 at most, 49 smokes (4900 < 5000)
            // and 50 does not. The long arithmetic keeps the products from overflowing.
            SmokeDamaged(wreck);
        }

        if (entity is Unit or Structure && entity.Owner >= 0 && !entity.IsDestroyed)
        {
            SmokeHotBarrels(entity);
        }

        if (!entity.IsDestroyed && (entity is Unit { Wild.Creature: null } || entity is Structure { IsComplete: true, Def.Kind: StructureKind.Defense }))
        {
            // Called for unseen entities too, so the remembered health stays current and a repair
            // made out of sight does not spark when the entity comes into view.
            SparkRepaired(entity);
        }

        if (entity.IsBurning && Visible(entity.Position))
        {
            BurnEntity(entity);
        }
    }

    private void Follow()
    {
        foreach (var fire in fires.Values)
        {
            // A FollowId of 0 marks a fire that stays put. When its entity is gone, a fire waits
            // at its last position until a scan drops it.
            if (fire.FollowId == 0 || fire.Fx.IsDestroyed || !sim!.Entities.TryGet(fire.FollowId, out var e) || e.IsDestroyed)
            {
                continue;
            }

            // A Rise above 0 also selects the turret as anchor; a burning unit's fire has Rise 0
            // and stays on the ground.
            fire.Fx.Transform.Position = fire.Rise > 0f && views != null && views.TryGetTurretPosition(fire.FollowId, out var turret)
                ? turret
                : Ground(e.Position) + (Up * fire.Rise);
        }
    }

    private void Want(long key, FireFx.Kind kind, Vector3 at, float scale, int follow, float rise)
    {
        // The first request for a key in a scan wins; later ones are ignored.
        if (!wanted.Add(key))
        {
            return;
        }

        if (fires.TryGetValue(key, out var old))
        {
            // A live fire of the same kind is kept with the scale it started with, as restarting
            // it each scan would break up the flames. Fixed fires take the new position here, and
            // following ones are left to Follow.
            if (old.Kind == kind && !old.Fx.IsDestroyed)
            {
                if (follow == 0)
                {
                    old.Fx.Transform.Position = at;
                }

                return;
            }

            Effects.Fires.Stop(old.Kind, old.Fx, 1.5f);
            fires.Remove(key);
        }

        if (fires.Count >= MaxFires)
        {
            return;
        }

        var fx = Effects.Fires.Start(kind, at, scale);
        // Nothing is stored when no fire could be started, so the next scan tries again.
        if (fx != null)
        {
            fires[key] = new Fire(kind, fx, follow, rise);
        }
    }

    private void DrawPatch(GroundFire patch)
    {
        if (!Visible(patch.Position))
        {
            return;
        }

        // A tile has 256 subunits: 384 gives a radius of 1.5 tiles and a floor fire of scale 1.5 *
        // 1.4 = 2.1.
        var r = patch.RadiusSubunits / 256f;
        var p = Ground(patch.Position);
        // Add is true the first time a patch is drawn, so the mark is laid once and not at each
        // scan. A patch of 80 ticks leaves it for 80 / 10 + 6 = 14 seconds.
        if (scorched.Add(patch.Id))
        {
            Effects.Scorch(p + (Up * 0.02f), r * 2.2f, (patch.TotalTicks / 10f) + 6f);
        }
        else if (scorched.Count > 256)
        {
            // Keeps the set from growing through a long match.
            scorched.Clear();
        }

        var third = patch.TotalTicks / 3f;
        // Full strength for two thirds of the patch's time, then a linear fall. Of 90 ticks, 60
        // left gives 1, 15 left gives 0.5, and 4 left gives 0.13, below the limit at which the
        // floor fire is still wanted. A total of 0 gives 0 instead of dividing by zero.
        var life = third > 0f ? Math.Clamp(patch.TicksLeft / third, 0f, 1f) : 0f;
        if (life > 0.15f && Effects.Fires.Has(FireFx.Kind.Floor))
        {
            Want(PatchKey(patch.Id), FireFx.Kind.Floor, p, MathF.Max(r * PatchFirePerTile, 0.3f), 0, 0f);
        }

        var flashes = life > 0.5f ? 2 : 1;
        for (var i = 0; i < flashes; i++)
        {
            // The factor 0.9 keeps flash centres a little inside the patch's edge.
            var disc = InUnitCircle() * r * 0.9f;
            var at = p + new Vector3(disc.X, RandomSource.Range(0.08f, 0.3f), disc.Y);
            Effects.Flash(at, Flames[RandomSource.Range(0, Flames.Length)], ((life * 0.5f) + 0.5f) * RandomSource.Range(0.18f, 0.32f), RandomSource.Range(0.3f, 0.5f), material!);
        }
    }

    private void BurnEntity(Entity entity)
    {
        var p = Ground(entity.Position);
        // The larger side in tiles; a 3 by 2 building burns at scale 3 * 0.28 = 0.84. The 0 for
        // other entities is not used below.
        var side = entity is Structure building ? Math.Max(building.Def.Width, building.Def.Depth) : 0;
        if (Effects.Fires.Has(FireFx.Kind.Small))
        {
            switch (entity)
            {
                case Structure:
                    Want(Key(entity.Id, 0), FireFx.Kind.Medium, p, side * BuildingFirePerTile, 0, 0f);
                    break;
                case Scenery:
                    Want(Key(entity.Id, 0), FireFx.Kind.Medium, p, TreeFire, 0, 0f);
                    break;
                default:
                    // Only units pass their id to be followed; whatever else lands here keeps a
                    // fixed fire.
                    Want(Key(entity.Id, 0), FireFx.Kind.Small, p, UnitFire, entity is Unit ? entity.Id : 0, 0f);
                    break;
            }
        }

        var (size, spread) = entity switch
        {
            Structure => ((side * 0.15f) + 0.4f, side * 0.3f),
            Scenery => (0.45f, 0.3f),
            _ => (0.28f, 0.2f),
        };
        for (var i = 0; i < 2; i++)
        {
            var at = p + new Vector3(RandomSource.Range(-spread, spread), RandomSource.Range(0.25f, 0.7f), RandomSource.Range(-spread, spread));
            Effects.Flash(at, Flames[RandomSource.Range(0, Flames.Length)], size * RandomSource.Range(0.7f, 1.2f), RandomSource.Range(0.3f, 0.55f), material!);
        }
    }

    private void BurnTurret(Structure tower)
    {
        var p = TurretOr(tower, 0.8f);
        var particles = Effects.Fires.Has(FireFx.Kind.Smoky);
        if (particles)
        {
            // Asked for before the on-screen test, so panning the camera away does not stop the
            // fire and start it again on return.
            Want(Key(tower.Id, 1), FireFx.Kind.Smoky, p, TurretFire, 0, 0f);
        }

        if (!Effects.IsOnScreen(p, 0.1f))
        {
            return;
        }

        for (var i = 0; i < 2; i++)
        {
            var at = p + new Vector3(RandomSource.Range(-0.12f, 0.12f), RandomSource.Range(0.05f, 0.3f), RandomSource.Range(-0.12f, 0.12f));
            // The upper bound is exclusive, so 0 to 3 picks a flame colour and leaves out the
            // smoke grey at index 3.
            Effects.Flash(at, Flames[RandomSource.Range(0, 3)], RandomSource.Range(0.18f, 0.3f), RandomSource.Range(0.3f, 0.5f), material!);
        }

        // Stands in for the particle smoke: a 35% chance at ten scans a second makes about three
        // or four puffs a second.
        if (!particles && RandomSource.Value < 0.35f)
        {
            Effects.Smoke(p + (Up * 0.35f), 0.3f, 1.6f, material!, -0.4f);
        }
    }

    private void SmokeDamaged(Unit unit)
    {
        var p = TurretOr(unit, 0.3f);
        if (Effects.Fires.Has(FireFx.Kind.Smoky))
        {
            // The rise of 0.3 makes Follow keep the smoke at the turret, or that far above the
            // ground without one.
            Want(Key(unit.Id, 1), FireFx.Kind.Smoky, p, WreckFire, unit.Id, 0.3f);
            return;
        }

        if (RandomSource.Value > 0.3f || !Effects.IsOnScreen(p, 0.1f))
        {
            return;
        }

        var at = p + new Vector3(RandomSource.Range(-0.08f, 0.08f), RandomSource.Range(0.1f, 0.2f), RandomSource.Range(-0.08f, 0.08f));
        Effects.Smoke(at, 0.2f, 1.3f, material!, -0.45f);
    }

    private void SmokeHotBarrels(Entity shooter)
    {
        var weapons = CombatSystem.WeaponsOf(shooter);
        for (var i = 0; i < weapons.Count; i++)
        {
            var weapon = weapons[i];
            if (!weapon.HeatsUp)
            {
                continue;
            }

            var heat = weapon.Heat;
            // Hotter barrels smoke more often: the chance is about 42% at heat 333 and 75% at
            // 1000. The draw comes before the visibility and muzzle lookups, which spares most of
            // that work.
            if (heat < 333 || RandomSource.Value > (heat / 1000f * 0.5f) + 0.25f)
            {
                continue;
            }

            if (!sim!.Visibility.CanSee(localPlayer, shooter))
            {
                // Visibility belongs to the shooter, so its other weapons need no check.
                return;
            }

            if (views == null || !views.TryGetMuzzle(shooter.Id, weapon.Def.Id, CombatSystem.MuzzlePosition(shooter, weapon), out var muzzle, out _) || !Effects.IsOnScreen(muzzle, 0.1f))
            {
                continue;
            }

            var at = muzzle + new Vector3(RandomSource.Range(-0.03f, 0.03f), 0.04f, RandomSource.Range(-0.03f, 0.03f));
            Effects.Smoke(at, ((heat / 1000f * 0.4f) + 0.8f) * RandomSource.Range(0.1f, 0.16f), RandomSource.Range(0.7f, 1.1f), material!, 0.35f);
        }
    }

    private void SparkRepaired(Entity entity)
    {
        // The old value must be read before the next line overwrites it. An entity met for the
        // first time has none and does not spark.
        var had = lastHealth.TryGetValue(entity.Id, out var before);
        lastHealth[entity.Id] = entity.Health;
        if (had && entity.Health > before && sim!.Visibility.CanSee(localPlayer, entity))
        {
            var p = TurretOr(entity, entity is Structure ? 0.8f : 0.3f);
            if (Effects.IsOnScreen(p, 0.1f))
            {
                // Gives 2 or 3 sparks, the upper bound being exclusive.
                var count = RandomSource.Range(2, 4);
                for (var i = 0; i < count; i++)
                {
                    var at = p + new Vector3(RandomSource.Range(-0.15f, 0.15f), RandomSource.Range(-0.05f, 0.12f), RandomSource.Range(-0.15f, 0.15f));
                    Effects.Flash(at, Sparks[RandomSource.Range(0, Sparks.Length)], RandomSource.Range(0.05f, 0.09f), RandomSource.Range(0.08f, 0.16f), material!);
                }
            }
        }

        if (lastHealth.Count > 512)
        {
            // Also forgets entities long gone; those still present have their health recorded
            // afresh before they can spark again.
            lastHealth.Clear();
        }
    }

    private Vector3 TurretOr(Entity entity, float rise) =>
        views != null && views.TryGetTurretPosition(entity.Id, out var turret) ? turret : Ground(entity.Position) + (Up * rise);

    private Vector3 Ground(WorldPos at) => WorldSpace.ToScene(at, sim!.Map.HeightAt(at));

    /// <summary>
    /// Tests the tile under a point, whereas CanSee is asked about a particular entity.
    /// </summary>
    private bool Visible(WorldPos at) => sim!.Visibility.IsVisible(localPlayer, sim.Map.WorldToTile(at));

    private static Vector2 InUnitCircle()
    {
        while (true)
        {
            // Draws from the square until a point falls in the circle, about 79% of tries, which
            // spreads points evenly instead of crowding the centre.
            var p = new Vector2(RandomSource.Range(-1f, 1f), RandomSource.Range(-1f, 1f));
            if (p.LengthSquared() <= 1f)
            {
                return p;
            }
        }
    }

    /// <summary>
    /// Kind is kept because Stop needs it and Want compares it.
    /// </summary>
    private sealed record Fire(FireFx.Kind Kind, SceneObject Fx, int FollowId, float Rise);
}
