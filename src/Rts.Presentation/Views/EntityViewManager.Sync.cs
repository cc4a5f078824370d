using System.Numerics;
using Platform.Core;
using Platform.Mathx;
using Platform.Rendering;
using Rts.Simulation;
using Rts.Simulation.Combat;
using Rts.Simulation.Data;
using Rts.Simulation.Economy;
using Rts.Simulation.Entities;
using SimCore;

namespace Rts.Presentation;

public sealed partial class EntityViewManager
{
    /// <summary>How fast a vehicle's tilt eases to the ground's slope, per second.</summary>
    public const float GroundTiltRate = 10f;

    /// <summary>Turret turn speed in degrees per second.</summary>
    public const float TurretYawSpeed = 540f;

    /// <summary>Barrel pitch speed in degrees per second.</summary>
    public const float BarrelPitchSpeed = 180f;

    /// <summary>How far above a target's ground point turrets aim.</summary>
    public const float AimHeight = 0.15f;

    private Quaternion billboard = Quaternion.Identity;

    /// <summary>Brings every view up to the simulation's state, placing units between their last two ticks.</summary>
    public void Sync(float alpha)
    {
        if (sim == null)
            return;
        BatchScenery();
        PulseGold();
        if (viewCamera == null || viewCamera.IsDestroyed)
            viewCamera = Camera.Main;
        billboard = viewCamera == null
            ? Quaternion.Identity
            : Rotations.Euler(0f, Rotations.ToEuler(viewCamera.Transform.Rotation).Y, 0f);
        FindGuards();
        float a = Math.Clamp(alpha, 0f, 1f);
        foreach (KeyValuePair<int, EntityView> pair in views)
        {
            if (!sim.Entities.TryGet(pair.Key, out Entity? entity))
                continue;
            SyncView(entity, pair.Value, a);
        }
    }

    private void SyncView(Entity entity, EntityView view, float a)
    {
        bool shown = IsShown(entity, view);
        SceneObject root = view.Root.SceneObject;
        if (root.ActiveSelf != shown)
            root.SetActive(shown);
        if (!shown)
            return;
        if (entity is Unit unit)
            PlaceUnit(unit, view, a);
        Structure? structure = entity as Structure;
        if (view.Rocket != null && structure != null && structure.Def.TradeTicks > 0)
        {
            bool loaded = structure.CargoLoaded > 0;
            if (view.Rocket.SceneObject.ActiveSelf != loaded)
                view.Rocket.SceneObject.SetActive(loaded);
        }

        if (view.Bubbles != null && IsOnScreen(view.Root.Position, 0.1f))
        {
            for (int i = 0; i < view.Bubbles.Length; i++)
                Bubble(view, i);
        }

        if (structure != null)
        {
            if (view.PumpBeam != null)
                AnimatePumpjack(structure, view);
            if (view.Body != null)
            {
                if (structure.Def.Kind == StructureKind.Headquarters)
                    GrowWithUpgrades(structure, view);
                UpdateConstruction(structure, view);
                if (view.WallArms != null)
                    JoinWall(structure, view);
                if (view.TowerLinks != null)
                    LinkTowers(structure, view);
            }
        }

        AimTurrets(entity, view);
        UpdateHealthBar(entity, view, billboard);
        if (entity.Owner == localPlayer)
        {
            if (structure != null)
            {
                UpdateProgressBar(structure, view, billboard);
                UpdateDeconstructMarker(structure, view);
                UpdateAmmoMarker(structure, view);
                UpdatePowerMarker(structure, view);
            }

            UpdateShieldMarker(entity, view);
        }
    }

    private void PlaceUnit(Unit unit, EntityView view, float a)
    {
        if (unit.CanHaul)
            ShowCargo(unit, view);
        WorldPos prev = unit.PreviousPosition, now = unit.Position;
        float x = prev.X + (now.X - prev.X) * a;
        float y = prev.Y + (now.Y - prev.Y) * a;
        var ground = new WorldPos(WorldSpace.RoundToSubunit(x), WorldSpace.RoundToSubunit(y));
        int height = Math.Max(WaterLevel, sim!.Map.HeightAt(ground));
        Quaternion rotation = Rotations.Slerp(WorldSpace.FacingToRotation(unit.PreviousFacing), WorldSpace.FacingToRotation(unit.Facing), a);
        Vector3 position = WorldSpace.ToScene(new Vector2(x, y), height);
        if (unit.Wild.Creature == null)
            FollowGround(view, unit, ref position, ref rotation);
        view.Root.SetPositionAndRotation(position, rotation);
        UnitStateEffects(unit, view);
    }

    /// <summary>Whether the local player may see an entity's view now; enemy structures stay once seen.</summary>
    private bool IsShown(Entity entity, EntityView view)
    {
        int p = localPlayer;
        if (entity.Owner == p)
            return true;
        switch (entity)
        {
            case Unit:
                return sim!.Visibility.CanSee(p, entity);
            case Structure:
                view.EverSeen = view.EverSeen || sim!.Visibility.CanSee(p, entity);
                return view.EverSeen;
            case Scenery scenery:
                return sim!.Visibility.IsExplored(p, scenery.Origin);
            default:
                return true;
        }
    }

    /// <summary>Tilts a vehicle along the ground under it and lifts it onto crests it straddles.</summary>
    private void FollowGround(EntityView view, Unit unit, ref Vector3 p, ref Quaternion r)
    {
        float l = Math.Max(0.2f, (unit.Template.HullRef is { } hull ? UnitModels.ModelLengthTiles(hull) : 0f) * 0.5f);
        float s = 0.6f * l;
        Vector3 f = Vector3.Transform(Vector3.UnitZ, r);
        Vector3 right = Vector3.Transform(Vector3.UnitX, r);
        float water = WaterLevel == int.MinValue ? float.MinValue : WorldSpace.HeightToScene(WaterLevel);
        float hF = GroundUnder(p, l * f, water);
        float hB = GroundUnder(p, -l * f, water);
        float hR = GroundUnder(p, s * right, water);
        float hL = GroundUnder(p, -s * right, water);
        Vector3 along = 2f * l * f + (hF - hB) * Vector3.UnitY;
        Vector3 across = 2f * s * right + (hR - hL) * Vector3.UnitY;
        Vector3 n = Vector3.Cross(along, across);
        float length = n.Length();
        n = length > 1e-5f ? n / length : Vector3.Zero;
        if (n.Y <= 0.1f)
            n = Vector3.UnitY;
        float t = 1f - MathF.Exp(-GroundTiltRate * Time.DeltaTime);
        view.GroundUp = SlerpNormal(view.GroundUp, n, t);
        Vector3 forward = f;
        if (view.GroundUp.LengthSquared() > 1e-10f)
        {
            Vector3 projected = f - Vector3.Dot(f, view.GroundUp) * view.GroundUp;
            if (projected.LengthSquared() > 1e-10f)
                forward = projected;
            r = Rotations.LookRotation(forward, view.GroundUp);
        }

        p.Y = Math.Max(p.Y, Math.Max((hF + hB) / 2f, (hR + hL) / 2f));
    }

    private float GroundUnder(Vector3 p, Vector3 offset, float water) =>
        Math.Max(water, GroundHeightAt(new Vector2(p.X + offset.X, p.Z + offset.Z)));

    /// <summary>Normalised spherical interpolation between two directions; zero length normalises to zero.</summary>
    private static Vector3 SlerpNormal(Vector3 from, Vector3 to, float t)
    {
        Vector3 a = from.LengthSquared() > 0f ? Vector3.Normalize(from) : Vector3.Zero;
        Vector3 b = to.LengthSquared() > 0f ? Vector3.Normalize(to) : Vector3.Zero;
        float dot = Math.Clamp(Vector3.Dot(a, b), -1f, 1f);
        float angle = MathF.Acos(dot);
        Vector3 result;
        if (angle < 1e-4f || a == Vector3.Zero || b == Vector3.Zero)
        {
            result = Vector3.Lerp(a, b, t);
        }
        else
        {
            float sin = MathF.Sin(angle);
            result = a * (MathF.Sin((1f - t) * angle) / sin) + b * (MathF.Sin(t * angle) / sin);
        }

        float len = result.Length();
        return len > 1e-6f ? result / len : Vector3.Zero;
    }

    /// <summary>Turns turrets towards their targets and barrels to the elevation the shot needs.</summary>
    private void AimTurrets(Entity entity, EntityView view)
    {
        IReadOnlyList<WeaponState> weapons;
        bool isStructure;
        switch (entity)
        {
            case Unit u:
                weapons = u.Weapons;
                isStructure = false;
                break;
            case Structure s:
                if (s.AmmoChangeLeft > 0)
                {
                    StopFiring(view);
                    return;
                }

                weapons = s.Weapons;
                isStructure = true;
                break;
            default:
                return;
        }

        int count = Math.Min(weapons.Count, view.Turrets.Length);
        float dt = Time.DeltaTime;
        for (int i = 0; i < count; i++)
        {
            Transform? t = view.Turrets[i];
            if (t == null)
                continue;
            WeaponState w = weapons[i];
            SpinAndHeat(view, i, t, w);
            Transform? b = i < view.Barrels.Length ? view.Barrels[i] : null;
            if (i < view.Heat.Length && view.Heat[i] is { } glow)
                glow.Target = w.Heat / 1000f;
            float yaw, elevation;
            if (w.TargetId != 0 && sim!.Entities.TryGet(w.TargetId, out Entity? target))
            {
                Vector3 aim = WorldSpace.ToScene(target.Position, sim.Map.HeightAt(target.Position)) + new Vector3(0f, AimHeight, 0f);
                Vector3 tp = t.Position;
                var d = new Vector2(aim.X - tp.X, aim.Z - tp.Z);
                if (d.X * d.X + d.Y * d.Y < 0.0001f)
                    continue;
                float worldYaw = MathF.Atan2(d.X, d.Y) * Rotations.Rad2Deg;
                float rootYaw = Rotations.ToEuler(view.Root.Rotation).Y;
                float rel = worldYaw - rootYaw;
                rel -= MathF.Floor(rel / 360f) * 360f;
                if (rel > 180f)
                    rel -= 360f;
                yaw = Math.Clamp(rel, w.MinAngle, w.MaxAngle);
                Vector3 basePoint = b != null ? b.Position : tp;
                var toTarget = new Vector3(aim.X - basePoint.X, aim.Y - basePoint.Y, aim.Z - basePoint.Z);
                elevation = Elevation(w.Def, toTarget, entity.Position.DistanceTo(target.Position));
            }
            else if (isStructure)
            {
                continue;
            }
            else
            {
                yaw = (w.MinAngle + w.MaxAngle) / 2f;
                elevation = UnitModels.RestElevation(w.Def);
            }

            t.LocalRotation = TurnTowards(t.LocalRotation, Rotations.Euler(0f, yaw, 0f), TurretYawSpeed * dt);
            if (b != null)
                b.LocalRotation = TurnTowards(b.LocalRotation, Rotations.Euler(-elevation, 0f, 0f), BarrelPitchSpeed * dt);
        }
    }

    // A hauler's crates fill up with its load; the crates are looked for once per view, inactive ones included.
    private static void ShowCargo(Unit unit, EntityView view)
    {
        if (!view.CargoLooked)
        {
            view.CargoLooked = true;
            view.Cargo = view.Root.SceneObject.GetComponentInChildren<CargoBoxes>(includeInactive: true);
        }

        view.Cargo?.Show(HaulRules.BoxesShown(unit));
    }

    // Rotary barrels spin and gun barrels glow while their weapon has a target; the parts under each turret are
    // looked for once and kept.
    private static void SpinAndHeat(EntityView view, int turret, Transform pivot, WeaponState w)
    {
        WeaponFamily family = w.Def.Family;
        if (family is not (WeaponFamily.Rotary or WeaponFamily.MachineGun))
            return;
        bool firing = w.TargetId != 0;
        if (family == WeaponFamily.Rotary)
        {
            if (view.Spinners?.Length != view.Turrets.Length)
                view.Spinners = new RotaryBarrelSpin[]?[view.Turrets.Length];
            RotaryBarrelSpin[] spinners = view.Spinners[turret] ??= Under<RotaryBarrelSpin>(pivot);
            for (int k = 0; k < spinners.Length; k++)
                spinners[k].Firing = firing;
        }

        if (view.Heaters?.Length != view.Turrets.Length)
            view.Heaters = new BarrelHeat[]?[view.Turrets.Length];
        BarrelHeat[] heaters = view.Heaters[turret] ??= Under<BarrelHeat>(pivot);
        for (int k = 0; k < heaters.Length; k++)
            heaters[k].Firing = firing;
    }

    private static T[] Under<T>(Transform pivot)
        where T : Component
    {
        var found = new List<T>();
        pivot.SceneObject.GetComponentsInChildren(found, includeInactive: true);
        return found.Count == 0 ? [] : found.ToArray();
    }

    // A structure changing its ammunition falls silent: every barrel found so far stops spinning and glowing.
    private static void StopFiring(EntityView view)
    {
        if (view.Spinners != null)
        {
            foreach (RotaryBarrelSpin[]? spinners in view.Spinners)
            {
                if (spinners == null)
                    continue;
                foreach (RotaryBarrelSpin spinner in spinners)
                    spinner.Firing = false;
            }
        }

        if (view.Heaters != null)
        {
            foreach (BarrelHeat[]? heaters in view.Heaters)
            {
                if (heaters == null)
                    continue;
                foreach (BarrelHeat heater in heaters)
                    heater.Firing = false;
            }
        }
    }

    /// <summary>Turns a rotation towards another by at most a step in degrees.</summary>
    public static Quaternion TurnTowards(Quaternion from, Quaternion to, float step)
    {
        float dot = Math.Abs(Quaternion.Dot(from, to));
        float angle = dot > 0.999999f ? 0f : 2f * MathF.Acos(Math.Min(1f, dot)) * Rotations.Rad2Deg;
        if (angle == 0f)
            return to;
        return Rotations.SlerpUnclamped(from, to, Math.Min(1f, step / angle));
    }

    /// <summary>
    /// The barrel elevation for a shot in degrees: lobbed weapons aim high and flatten with range, direct fire aims
    /// straight at the target within -15..35.
    /// </summary>
    public static float Elevation(WeaponDef weapon, Vector3 toTarget, int distanceSubunits)
    {
        if (weapon.Indirect)
        {
            int span = weapon.RangeSubunits - weapon.MinRangeSubunits;
            float f = (distanceSubunits - weapon.MinRangeSubunits) / (float)(span < 2 ? 1 : span);
            if (f < 0f)
                return 72f;
            if (f > 1f)
                return 45f;
            return 72f - 27f * f;
        }

        float horizontal = MathF.Sqrt(toTarget.X * toTarget.X + toTarget.Z * toTarget.Z);
        float degrees = MathF.Atan2(toTarget.Y, Math.Max(0.01f, horizontal)) * Rotations.Rad2Deg;
        return Math.Clamp(degrees, -15f, 35f);
    }

    /// <summary>Whether a scene point lies on the main camera's screen, with a margin in viewport units.</summary>
    public bool IsOnScreen(Vector3 point, float margin)
    {
        if (viewCamera == null)
            return false;
        Vector3 v = viewCamera.WorldToViewportPoint(point);
        return v.Z > 0f && v.X >= -margin && v.X <= 1f + margin && v.Y >= -margin && v.Y <= 1f + margin;
    }
}
