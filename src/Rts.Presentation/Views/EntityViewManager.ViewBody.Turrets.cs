/*
 * Moves a view's weapons to match the simulation: turrets turn, barrels rise, and rotary and
 * machine gun parts are told whether they are firing. The aiming pass reads each weapon's target
 * and limits, works out a yaw relative to the body and an elevation, and eases the parts there
 * over time. Turrets, barrels, heat glows and weapons are matched by index. The spinning and
 * glowing parts are searched for once per turret and cached, and the same caches are used to
 * silence a structure that is changing its ammunition.
 */
using System.Numerics;
using Platform.Core;
using Platform.Mathx;
using Rts.Presentation.Animation;
using Rts.Presentation.Models;
using Rts.Simulation.Combat;
using Rts.Simulation.Data;
using Rts.Simulation.Entities;

namespace Rts.Presentation.Views;

public sealed partial class EntityViewManager
{
    public sealed partial class ViewBody
    {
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
                    // The early return also leaves turrets and barrels in their current pose until
                    // the change is over.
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

            // The view and the simulation may hold different numbers, so only indices present in
            // both are handled.
            int count = Math.Min(weapons.Count, turrets.Length);
            float dt = Time.DeltaTime;
            for (int i = 0; i < count; i++)
            {
                Transform? t = turrets[i];
                if (t == null)
                    continue;
                WeaponState w = weapons[i];
                // This comes before the aiming because several paths below skip to the next
                // turret, and the firing state must be updated on those too.
                SpinAndHeat(i, t, w);
                Transform? b = i < barrels.Length ? barrels[i] : null;
                // Weapon heat is scaled down by 1000, so a heat of 500 sets a target of 0.5.
                if (i < heat.Length && heat[i] is { } glow)
                    glow.Target = w.Heat / 1000f;
                float yaw, elevation;
                // An id of 0 means no target. A target that can't be found any more is treated the
                // same way, and the turret goes to the idle handling.
                if (w.TargetId != 0 && views.Simulation!.Entities.TryGet(w.TargetId, out Entity? target))
                {
                    Vector3 aim = WorldSpace.ToScene(target.Position, views.Simulation!.Map.HeightAt(target.Position)) + new Vector3(0f, AimHeight, 0f);
                    Vector3 tp = t.Position;
                    var d = new Vector2(aim.X - tp.X, aim.Z - tp.Z);
                    // A target within 0.01 units horizontally gives no usable direction, so the
                    // turret keeps its pose rather than snapping to an arbitrary yaw.
                    if (d.X * d.X + d.Y * d.Y < 0.0001f)
                        continue;
                    // X comes first in the arctangent so that 0 degrees points along +z, the way
                    // barrels are built, and 90 along +x.
                    float worldYaw = MathF.Atan2(d.X, d.Y) * Rotations.Rad2Deg;
                    float rootYaw = Rotations.ToEuler(root.Rotation).Y;
                    float rel = worldYaw - rootYaw;
                    // The difference is wrapped to 0..360 and then to -180..180 before it meets
                    // the weapon's limits. World yaw 10 with root yaw 350 gives -340, which
                    // becomes 20; a difference of 200 becomes -160.
                    rel -= MathF.Floor(rel / 360f) * 360f;
                    if (rel > 180f)
                        rel -= 360f;
                    // A target outside the arc leaves the turret at the nearest limit.
                    yaw = Math.Clamp(rel, w.MinAngle, w.MaxAngle);
                    Vector3 basePoint = b != null ? b.Position : tp;
                    var toTarget = new Vector3(aim.X - basePoint.X, aim.Y - basePoint.Y, aim.Z - basePoint.Z);
                    elevation = Elevation(w.Def, toTarget, entity.Position.DistanceTo(target.Position));
                }
                else if (isStructure)
                {
                    // An idle structure's turrets stay where they last pointed, while a unit's
                    // return to the middle of their arc and a rest elevation.
                    continue;
                }
                else
                {
                    yaw = (w.MinAngle + w.MaxAngle) / 2f;
                    elevation = UnitModels.RestElevation(w.Def);
                }

                // The step depends on frame time, so the speed is the same at any frame rate: 0.02
                // seconds allows 10.8 degrees of yaw.
                t.LocalRotation = TurnTowards(t.LocalRotation, Rotations.Euler(0f, yaw, 0f), TurretYawSpeed * dt);
                // The elevation is negated because a positive turn about X tips the +z direction
                // downwards.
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
            // Rotary weapons continue to the heat part below as well, so they both spin and glow;
            // machine guns only glow.
            if (family == WeaponFamily.Rotary)
            {
                // The cache is made on first use and again if the number of turrets differs, which
                // drops the earlier findings.
                if (this.spinners?.Length != turrets.Length)
                    this.spinners = new RotaryBarrelSpin[]?[turrets.Length];
                // An empty result is stored too, so a turret without such parts isn't searched
                // each frame. Parts attached after the first search are not picked up.
                RotaryBarrelSpin[] spinners = this.spinners[turret] ??= Under<RotaryBarrelSpin>(pivot);
                for (int k = 0; k < spinners.Length; k++)
                    spinners[k].Firing = firing;
            }

            if (this.heaters?.Length != turrets.Length)
                this.heaters = new BarrelHeat[]?[turrets.Length];
            BarrelHeat[] heaters = this.heaters[turret] ??= Under<BarrelHeat>(pivot);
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
            // The caches are null until a matching weapon has been handled, and single entries are
            // null for turrets not yet searched.
            if (this.spinners != null)
            {
                foreach (RotaryBarrelSpin[]? spinners in this.spinners)
                {
                    if (spinners == null)
                        continue;
                    foreach (RotaryBarrelSpin spinner in spinners)
                        spinner.Firing = false;
                }
            }

            if (this.heaters != null)
            {
                foreach (BarrelHeat[]? heaters in this.heaters)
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
            foreach (Transform? turret in turrets)
            {
                // The active state is compared first so that repeated calls with the same value
                // change nothing.
                if (turret != null && turret.SceneObject.ActiveSelf != complete)
                    turret.SceneObject.SetActive(complete);
            }

            if (dressing != null && dressing.SceneObject.ActiveSelf != complete)
                dressing.SceneObject.SetActive(complete);
        }
    }
}
