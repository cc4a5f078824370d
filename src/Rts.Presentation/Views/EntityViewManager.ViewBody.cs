using System.Numerics;
using Platform.Core;
using Platform.Mathx;
using Platform.Rendering;
using Rts.Presentation.Animation;
using Rts.Presentation.Decorations;
using Rts.Presentation.Models;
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
    public sealed partial class ViewBody
    {
        private Transform? body;
        private Transform? dressing;
        private float bodyHeight;
        private Transform?[] turrets = [];
        private Transform?[] barrels = [];
        private HeatGlow?[] heat = [];
        private RotaryBarrelSpin[]?[]? spinners;
        private BarrelHeat[]?[]? heaters;
        private Vector3?[]? muzzles;
        private Transform? tool;
        private Vector3 toolTip;
        private bool toolSearched;
        private ToolAim? toolAim;
        private CargoBoxes? cargo;
        private bool cargoLooked;
        private Vector3 groundUp = Vector3.UnitY;
        private float nextSpark;

        /// <summary>A structure's body that grows while it is built; a creature's head.</summary>
        public Transform? Body => body;

        /// <summary>Roof dressing of a fallback block, shown once the structure is complete.</summary>
        public Transform? Dressing => dressing;

        /// <summary>Height of the body in scene units.</summary>
        public float BodyHeight => bodyHeight;

        /// <summary>One yaw pivot per weapon, in weapon order; entries may be missing.</summary>
        public IReadOnlyList<Transform?> Turrets => turrets;

        /// <summary>Per turret, the pitch pivot of its barrels, or none.</summary>
        public IReadOnlyList<Transform?> Barrels => barrels;

        /// <summary>Per weapon, the heat colouring of its barrels.</summary>
        public IReadOnlyList<HeatGlow?> Heat => heat;

        /// <summary>Whether the tool was looked for.</summary>
        public bool ToolSearched => toolSearched;

        /// <summary>Smoothed ground normal under a vehicle.</summary>
        public Vector3 GroundUp => groundUp;

        /// <summary>Takes the body the builders made and its height.</summary>
        internal void Fit(Transform? madeBody, float height)
        {
            body = madeBody;
            bodyHeight = height;
        }

        /// <summary>Takes the roof dressing shown once the structure is complete.</summary>
        internal void Dress(Transform roof) => dressing = roof;

        /// <summary>Takes one yaw pivot per weapon and, per pivot, the pitch pivot of its barrels.</summary>
        internal void Arm(Transform?[] yawPivots, Transform?[] pitchPivots)
        {
            turrets = yawPivots;
            barrels = pitchPivots;
        }

        /// <summary>Takes the yaw pivots, each with its child named "Barrels" as the pitch pivot.</summary>
        internal void Arm(Transform?[] yawPivots)
        {
            var pitch = new Transform?[yawPivots.Length];
            for (int i = 0; i < yawPivots.Length; i++)
                pitch[i] = yawPivots[i]?.FindChild("Barrels");
            Arm(yawPivots, pitch);
        }

        /// <summary>A heat glow on the barrels of every flamer turret; other turrets get none.</summary>
        internal void GlowFlamers(Unit unit)
        {
            heat = new HeatGlow?[turrets.Length];
            int count = Math.Min(turrets.Length, unit.Weapons.Count);
            for (int i = 0; i < count; i++)
            {
                Transform? pitch = barrels[i];
                if (pitch == null || unit.Weapons[i].Def.Family != WeaponFamily.Flamer)
                    continue;
                HeatGlow glow = pitch.SceneObject.AddComponent<HeatGlow>();
                glow.Init();
                heat[i] = glow;
            }
        }

        /// <summary>
        /// What keeps moving when a vehicle's rigid parts are baked together: the barrels or turrets and the tool.
        /// The muzzles and the tool's tip are measured first, from the parts themselves.
        /// </summary>
        internal List<Transform> Movers(Transform root)
        {
            var movers = new List<Transform>();
            muzzles = new Vector3?[turrets.Length];
            for (int i = 0; i < turrets.Length; i++)
            {
                Transform? pivot = barrels[i] ?? turrets[i];
                if (pivot == null)
                    continue;
                muzzles[i] = MuzzleOf(pivot);
                movers.Add(pivot);
                if (turrets[i] != null)
                    movers.Add(turrets[i]!);
            }

            SearchTool(root);
            if (tool != null)
                movers.Add(tool);
            return movers;
        }

        /// <summary>The muzzle of a turret in the scene and the way its barrel points; false when the turret is missing.</summary>
        internal bool TryGetMuzzle(int index, out Vector3 world, out Vector3 forward)
        {
            world = Vector3.Zero;
            forward = Vector3.Zero;
            if (index < 0 || index >= turrets.Length || turrets[index] == null)
                return false;
            Transform pivot = (index < barrels.Length ? barrels[index] : null) ?? turrets[index]!;
            muzzles ??= new Vector3?[turrets.Length];
            muzzles[index] ??= MuzzleOf(pivot);
            world = pivot.TransformPoint(muzzles[index]!.Value);
            forward = pivot.Forward;
            return true;
        }

        /// <summary>The tip of the unit's tool in the scene, the tool looked for once; false without a tool.</summary>
        internal bool TryGetToolTip(Transform root, out Vector3 world)
        {
            world = Vector3.Zero;
            if (!toolSearched || (tool != null && tool.SceneObject.IsDestroyed))
                SearchTool(root);
            if (tool == null)
                return false;
            world = tool.TransformPoint(toolTip);
            return true;
        }

        /// <summary>Turns the tool's jib toward a scene point, when the tool turns at all.</summary>
        internal void AimTool(Vector3 world)
        {
            if (toolAim is { IsDestroyed: false } aim)
                aim.Aim(world, toolTip);
        }

        /// <summary>Hands the model to the effects as a wreck; false when they decline it.</summary>
        internal bool Wreck(IViewEffects fx, Transform root, float height, Material material, SceneObject?[] overlays) =>
            fx.MakeWreck(root, turrets, height, material, overlays);

        // Finds the tool and its tip; a tool on a turning jib is measured in the jib's space, so its tip turns with the jib.
        private void SearchTool(Transform root)
        {
            tool = FindTool(root);
            toolAim = tool?.SceneObject.GetComponentInChildren<ToolAim>(includeInactive: true);
            if (toolAim != null)
                tool = toolAim.Transform;
            toolTip = tool != null ? TipOf(tool) : Vector3.Zero;
            toolSearched = true;
        }

        // A hauler's crates fill up with its load; the crates are looked for once per view, inactive ones included.
        internal void ShowCargo(Unit unit, Transform root)
        {
            if (!cargoLooked)
            {
                cargoLooked = true;
                cargo = root.SceneObject.GetComponentInChildren<CargoBoxes>(includeInactive: true);
            }

            cargo?.Show(HaulRules.BoxesShown(unit));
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
            groundUp = SlerpNormal(groundUp, n, t);
            Vector3 forward = f;
            if (groundUp.LengthSquared() > 1e-10f)
            {
                Vector3 projected = f - Vector3.Dot(f, groundUp) * groundUp;
                if (projected.LengthSquared() > 1e-10f)
                    forward = projected;
                r = Rotations.LookRotation(forward, groundUp);
            }

            p.Y = Math.Max(p.Y, Math.Max((hF + hB) / 2f, (hR + hL) / 2f));
        }

        /// <summary>A stunned unit crackles: now and then a small spark flies off its body.</summary>
        internal void Crackle(EntityViewManager views, Transform root) =>
            Spark(views, root, 0.06f, 0.14f, 0.5f, 1.1f, 0.1f, StunSpark, 0.12f, 0.22f, 0.1f);

        /// <summary>A slowed unit fizzes: now and then a small flash of acid flies off its body.</summary>
        internal void Fizz(EntityViewManager views, Transform root) =>
            Spark(views, root, 0.15f, 0.3f, 0.1f, 0.6f, 0.05f, AcidFizz, 0.1f, 0.18f, 0.35f);

        private void Spark(EntityViewManager views, Transform root, float waitMin, float waitMax, float heightMin,
            float heightMax, float lift, Color color, float sizeMin, float sizeMax, float duration)
        {
            float now = Now;
            if (now < nextSpark)
                return;
            nextSpark = now + RandomSource.Range(waitMin, waitMax);
            float s = Math.Max(bodyHeight, 0.25f);
            float x = RandomSource.Range(-s, s);
            float y = bodyHeight * RandomSource.Range(heightMin, heightMax) + lift;
            float z = RandomSource.Range(-s, s);
            float size = RandomSource.Range(sizeMin, sizeMax);
            views.Effects?.Flash(root.Position + new Vector3(x, y, z), color, size, duration, views.PlaceholderMaterial);
        }
    }
}
