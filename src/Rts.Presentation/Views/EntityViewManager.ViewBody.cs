using System.Numerics;
using Platform.Core;
using Platform.Mathx;
using Platform.Rendering;
using Rts.Presentation.Animation;
using Rts.Presentation.Decorations;
using Rts.Presentation.Models;
using Rts.Simulation.Combat;
using Rts.Simulation.Data;
using Rts.Simulation.Economy;
using Rts.Simulation.Entities;

namespace Rts.Presentation.Views;

public sealed partial class EntityViewManager
{
    /// <summary>
    /// The body and turrets of a view: the model that grows while built, one yaw pivot per weapon with its barrels,
    /// the tool and the cargo crates, and the ground tilt a vehicle eases into.
    /// </summary>
    public sealed class ViewBody
    {
        /// <summary>A structure's body that grows while it is built; a creature's head.</summary>
        public Transform? Body;

        /// <summary>Roof dressing of a fallback block, shown once the structure is complete.</summary>
        public Transform? Dressing;

        /// <summary>Height of the body in scene units.</summary>
        public float BodyHeight;

        /// <summary>One yaw pivot per weapon, in weapon order; entries may be missing.</summary>
        public Transform?[] Turrets = [];

        /// <summary>Per turret, the pitch pivot of its barrels, or none.</summary>
        public Transform?[] Barrels = [];

        /// <summary>Per weapon, the heat colouring of its barrels.</summary>
        public HeatGlow?[] Heat = [];

        /// <summary>Per turret, the rotary barrels under it, found on first need.</summary>
        public RotaryBarrelSpin[]?[]? Spinners;

        /// <summary>Per turret, the glowing barrels under it, found on first need.</summary>
        public BarrelHeat[]?[]? Heaters;

        /// <summary>Per turret, the muzzle point in the pivot's local space, found on first need.</summary>
        public Vector3?[]? Muzzles;

        /// <summary>The unit's tool part, its tip in the tool's space, and whether it was looked for.</summary>
        public Transform? Tool;

        /// <summary>The working end of <see cref="Tool"/> in its own space.</summary>
        public Vector3 ToolTip;

        /// <summary>Whether the tool was looked for.</summary>
        public bool ToolSearched;

        /// <summary>The jib that turns <see cref="Tool"/> toward the work; null for a tool that does not turn.</summary>
        public ToolAim? ToolAim;

        /// <summary>A hauler's cargo crates, looked for once.</summary>
        public CargoBoxes? Cargo;

        /// <summary>Whether the crates were looked for.</summary>
        public bool CargoLooked;

        /// <summary>Smoothed ground normal under a vehicle.</summary>
        public Vector3 GroundUp = Vector3.UnitY;

        /// <summary>When the next stun spark or acid fizz may fly, in game seconds.</summary>
        public float NextSpark;

        // A hauler's crates fill up with its load; the crates are looked for once per view, inactive ones included.
        internal void ShowCargo(Unit unit, Transform root)
        {
            if (!CargoLooked)
            {
                CargoLooked = true;
                Cargo = root.SceneObject.GetComponentInChildren<CargoBoxes>(includeInactive: true);
            }

            Cargo?.Show(HaulRules.BoxesShown(unit));
        }

        /// <summary>Tilts a vehicle along the ground under it and lifts it onto crests it straddles.</summary>
        internal void FollowGround(EntityViewManager views, Unit unit, ref Vector3 p, ref Quaternion r)
        {
            float l = Math.Max(0.2f, (unit.Template.HullRef is { } hull ? UnitModels.ModelLengthTiles(hull) : 0f) * 0.5f);
            float s = 0.6f * l;
            Vector3 f = Vector3.Transform(Vector3.UnitZ, r);
            Vector3 right = Vector3.Transform(Vector3.UnitX, r);
            float water = views.WaterLevel == int.MinValue ? float.MinValue : WorldSpace.HeightToScene(views.WaterLevel);
            float hF = views.GroundUnder(p, l * f, water);
            float hB = views.GroundUnder(p, -l * f, water);
            float hR = views.GroundUnder(p, s * right, water);
            float hL = views.GroundUnder(p, -s * right, water);
            Vector3 along = 2f * l * f + (hF - hB) * Vector3.UnitY;
            Vector3 across = 2f * s * right + (hR - hL) * Vector3.UnitY;
            Vector3 n = Vector3.Cross(along, across);
            float length = n.Length();
            n = length > 1e-5f ? n / length : Vector3.Zero;
            if (n.Y <= 0.1f)
                n = Vector3.UnitY;
            float t = 1f - MathF.Exp(-GroundTiltRate * Time.DeltaTime);
            GroundUp = SlerpNormal(GroundUp, n, t);
            Vector3 forward = f;
            if (GroundUp.LengthSquared() > 1e-10f)
            {
                Vector3 projected = f - Vector3.Dot(f, GroundUp) * GroundUp;
                if (projected.LengthSquared() > 1e-10f)
                    forward = projected;
                r = Rotations.LookRotation(forward, GroundUp);
            }

            p.Y = Math.Max(p.Y, Math.Max((hF + hB) / 2f, (hR + hL) / 2f));
        }

        /// <summary>Turns turrets towards their targets and barrels to the elevation the shot needs.</summary>
        internal void AimTurrets(EntityViewManager views, Entity entity, Transform root)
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
                    if (s.Refit.AmmoChangeLeft > 0)
                    {
                        StopFiring();
                        return;
                    }

                    weapons = s.Weapons;
                    isStructure = true;
                    break;
                default:
                    return;
            }

            int count = Math.Min(weapons.Count, Turrets.Length);
            float dt = Time.DeltaTime;
            for (int i = 0; i < count; i++)
            {
                Transform? t = Turrets[i];
                if (t == null)
                    continue;
                WeaponState w = weapons[i];
                SpinAndHeat(i, t, w);
                Transform? b = i < Barrels.Length ? Barrels[i] : null;
                if (i < Heat.Length && Heat[i] is { } glow)
                    glow.Target = w.Heat / 1000f;
                float yaw, elevation;
                if (w.TargetId != 0 && views.sim!.Entities.TryGet(w.TargetId, out Entity? target))
                {
                    Vector3 aim = WorldSpace.ToScene(target.Position, views.sim.Map.HeightAt(target.Position)) + new Vector3(0f, AimHeight, 0f);
                    Vector3 tp = t.Position;
                    var d = new Vector2(aim.X - tp.X, aim.Z - tp.Z);
                    if (d.X * d.X + d.Y * d.Y < 0.0001f)
                        continue;
                    float worldYaw = MathF.Atan2(d.X, d.Y) * Rotations.Rad2Deg;
                    float rootYaw = Rotations.ToEuler(root.Rotation).Y;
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

        // Rotary barrels spin and gun barrels glow while their weapon has a target; the parts under each turret are
        // looked for once and kept.
        private void SpinAndHeat(int turret, Transform pivot, WeaponState w)
        {
            WeaponFamily family = w.Def.Family;
            if (family is not (WeaponFamily.Rotary or WeaponFamily.MachineGun))
                return;
            bool firing = w.TargetId != 0;
            if (family == WeaponFamily.Rotary)
            {
                if (Spinners?.Length != Turrets.Length)
                    Spinners = new RotaryBarrelSpin[]?[Turrets.Length];
                RotaryBarrelSpin[] spinners = Spinners[turret] ??= Under<RotaryBarrelSpin>(pivot);
                for (int k = 0; k < spinners.Length; k++)
                    spinners[k].Firing = firing;
            }

            if (Heaters?.Length != Turrets.Length)
                Heaters = new BarrelHeat[]?[Turrets.Length];
            BarrelHeat[] heaters = Heaters[turret] ??= Under<BarrelHeat>(pivot);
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
        private void StopFiring()
        {
            if (Spinners != null)
            {
                foreach (RotaryBarrelSpin[]? spinners in Spinners)
                {
                    if (spinners == null)
                        continue;
                    foreach (RotaryBarrelSpin spinner in spinners)
                        spinner.Firing = false;
                }
            }

            if (Heaters != null)
            {
                foreach (BarrelHeat[]? heaters in Heaters)
                {
                    if (heaters == null)
                        continue;
                    foreach (BarrelHeat heater in heaters)
                        heater.Firing = false;
                }
            }
        }

        // Turrets and roof dressing appear once the structure is complete.
        internal void ShowTurrets(bool complete)
        {
            foreach (Transform? turret in Turrets)
            {
                if (turret != null && turret.SceneObject.ActiveSelf != complete)
                    turret.SceneObject.SetActive(complete);
            }

            if (Dressing != null && Dressing.SceneObject.ActiveSelf != complete)
                Dressing.SceneObject.SetActive(complete);
        }

        // A stunned unit crackles and a slowed one fizzes: now and then a small flash flies off its body.
        internal void Spark(EntityViewManager views, Transform root, float waitMin, float waitMax, float heightMin,
            float heightMax, float lift, Color color, float sizeMin, float sizeMax, float duration)
        {
            float now = Now;
            if (now < NextSpark)
                return;
            NextSpark = now + RandomSource.Range(waitMin, waitMax);
            float s = Math.Max(BodyHeight, 0.25f);
            float x = RandomSource.Range(-s, s);
            float y = BodyHeight * RandomSource.Range(heightMin, heightMax) + lift;
            float z = RandomSource.Range(-s, s);
            float size = RandomSource.Range(sizeMin, sizeMax);
            views.Effects?.Flash(root.Position + new Vector3(x, y, z), color, size, duration, views.PlaceholderMaterial);
        }
    }
}
