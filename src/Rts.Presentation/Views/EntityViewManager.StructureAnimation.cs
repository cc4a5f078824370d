using System.Numerics;
using Platform.Core;
using Platform.Mathx;
using Platform.Rendering;
using Rts.Presentation.EffectViews;
using Rts.Simulation;
using Rts.Simulation.Data;
using Rts.Simulation.Entities;
using SimCore;

namespace Rts.Presentation.Views;

public sealed partial class EntityViewManager
{
    /// <summary>
    /// What moves on a structure's view: its body rising or growing while built, a command post stretching with its
    /// upgrades, wall arms and tower links joining neighbours, a pump jack rocking and a launch pad's rocket.
    /// </summary>
    public sealed class StructureAnimation
    {
        private float stretch = 1f;
        private Vector3 bodyScale;
        private float healthBarY;
        private bool bodyRises;
        private SceneObject?[]? wallArms;
        private int wallJoins = -1;
        private Transform?[]? towerLinks;
        private int towerLinkJoins = -1;
        private Transform? rocket;
        private Transform? pumpBeam;
        private Transform? pumpCrank;
        private Vector3 pumpAxis;

        /// <summary>Current height factor of a command post.</summary>
        public float Stretch => stretch;

        /// <summary>The body rises out of the ground while built, instead of growing in height.</summary>
        public bool BodyRises => bodyRises;

        /// <summary>A wall's eight arms: four short ones towards walls, four long ones towards towers.</summary>
        public IReadOnlyList<SceneObject?>? WallArms => wallArms;

        /// <summary>The neighbours the arms last showed, one bit per arm; -1 before the first frame.</summary>
        public int WallJoins => wallJoins;

        /// <summary>A single-tile tower's two links towards +X and +Y.</summary>
        public IReadOnlyList<Transform?>? TowerLinks => towerLinks;

        /// <summary>A launch pad's rocket, shown while cargo is loaded.</summary>
        public Transform? Rocket => rocket;

        /// <summary>The body rises out of the ground while built, instead of growing in height.</summary>
        internal void RiseWhileBuilt() => bodyRises = true;

        /// <summary>Takes a wall's eight hidden arms, shown towards its neighbours.</summary>
        internal void JoinWith(SceneObject?[] arms) => wallArms = arms;

        /// <summary>Takes a single-tile tower's two hidden links, shown towards its neighbours.</summary>
        internal void LinkWith(Transform?[] links) => towerLinks = links;

        /// <summary>Takes a launch pad's rocket, shown while cargo is loaded.</summary>
        internal void Carry(Transform padRocket) => rocket = padRocket;

        /// <summary>Takes a pump jack's beam and crank pivots and the axis they turn about.</summary>
        internal void Pump(Transform beam, Transform crank, Vector3 axis)
        {
            pumpBeam = beam;
            pumpCrank = crank;
            pumpAxis = axis;
        }

        /// <summary>
        /// The rocket takes off: the pad keeps its model, and a copy built the same way flies off from where the pad's
        /// rocket stands.
        /// </summary>
        internal void Launch(EntityViewManager views, Transform root, int owner)
        {
            if (rocket == null || !root.SceneObject.ActiveInHierarchy)
                return;
            var copy = new SceneObject("Rocket flight", views.Transform);
            copy.Transform.SetPositionAndRotation(rocket.Position, rocket.Rotation);
            copy.Transform.LocalScale = rocket.LossyScale;
            views.Kit.Build("rocket", copy.Transform, OwnerColor(owner), out _, out _);
            copy.SetActive(true);
            copy.AddComponent<RocketFlight>().Launch(views.PlaceholderMaterial, views.Match.Effects);
            rocket.SceneObject.SetActive(false);
        }

        /// <summary>Shows the rocket, rocks the pump, then grows, builds and joins the body.</summary>
        internal void Sync(EntityViewManager views, Structure structure, EntityView view)
        {
            if (rocket != null && structure.Def.TradeTicks > 0)
            {
                bool loaded = structure.Rocket.CargoLoaded > 0;
                if (rocket.SceneObject.ActiveSelf != loaded)
                    rocket.SceneObject.SetActive(loaded);
            }

            if (pumpBeam != null)
                AnimatePumpjack(structure);
            if (view.Model.Body == null)
                return;
            if (structure.Def.Kind == StructureKind.Headquarters)
                GrowWithUpgrades(structure, view);
            UpdateConstruction(structure, view.Model);
            if (wallArms != null)
                JoinWall(views, structure);
            if (towerLinks != null)
                LinkTowers(views, structure);
        }

        private void AnimatePumpjack(Structure s)
        {
            if (!s.IsComplete)
                return;
            float theta = (Now / PumpStrokeSeconds + s.Id * 0.37f) * MathF.PI;
            pumpCrank!.LocalRotation = Quaternion.CreateFromAxisAngle(pumpAxis, 2f * theta);
            pumpBeam!.LocalRotation = Rotations.AngleAxis(MathF.Sin(2f * theta) * PumpBeamDegrees, pumpAxis);
        }

        private void GrowWithUpgrades(Structure s, EntityView view)
        {
            ViewBody model = view.Model;
            ViewBars bars = view.Bars;
            float target = 1f + UpgradeStretch * (s.IsComplete ? s.Upgrades.Installed.Count : 0);
            if (Near(stretch, target))
                return;
            if (Near(stretch, 1f))
            {
                bodyScale = model.Body!.LocalScale;
                healthBarY = bars.HealthBarHeight ?? 0f;
            }

            float step = StretchPerSecond * Time.DeltaTime;
            stretch = stretch < target ? Math.Min(target, stretch + step) : Math.Max(target, stretch - step);
            if (bodyRises)
                model.Body!.LocalScale = new Vector3(bodyScale.X, stretch * bodyScale.Y, bodyScale.Z);
            bars.RaiseTo(model.BodyHeight * (stretch - 1f) + healthBarY);
        }

        private void UpdateConstruction(Structure s, ViewBody model)
        {
            Transform body = model.Body!;
            bool complete = s.IsComplete;
            float g = complete ? 1f : s.Building.BuildWorkDone * 0.85f / Divisor(s.Def.BuildWork) + 0.15f;
            if (bodyRises)
            {
                float target = (g - 1f) * model.BodyHeight;
                if (!Near(body.LocalPosition.Y, target) || body.LocalPosition.X != 0f || body.LocalPosition.Z != 0f)
                    body.LocalPosition = new Vector3(0f, target, 0f);
                model.ShowTurrets(complete);
                return;
            }

            float b = g * model.BodyHeight * stretch;
            if (!Near(body.LocalScale.Y, b))
            {
                Vector3 scale = body.LocalScale;
                body.LocalScale = new Vector3(scale.X, b, scale.Z);
                body.LocalPosition = new Vector3(0f, b / 2f, 0f);
                model.ShowTurrets(complete);
            }
        }

        private void JoinWall(EntityViewManager views, Structure s)
        {
            GameSimulation world = views.Simulation!;
            int joins = 0;
            for (int i = 0; i < 4; i++)
            {
                var tile = new TileCoord(s.Origin.X + JoinDx[i], s.Origin.Y + JoinDy[i]);
                if (!world.Map.InBounds(tile))
                    continue;
                int blocker = world.Occupancy.BlockerAt(tile);
                if (blocker == 0 || blocker == s.Id || !world.Entities.TryGet(blocker, out Entity? other))
                    continue;
                if (other is not Structure { IsDestroyed: false } neighbour || neighbour.Owner != s.Owner)
                    continue;
                if (neighbour.Def.Kind == StructureKind.Defense)
                    joins |= 1 << (i + 4);
                else if (neighbour.Def.Kind == StructureKind.Wall)
                    joins |= 1 << i;
            }

            if (joins == wallJoins)
                return;
            wallJoins = joins;
            for (int i = 0; i < 8; i++)
            {
                SceneObject? arm = wallArms![i];
                bool on = (joins & (1 << i)) != 0;
                if (arm != null && arm.ActiveSelf != on)
                    arm.SetActive(on);
            }
        }

        private void LinkTowers(EntityViewManager views, Structure s)
        {
            GameSimulation world = views.Simulation!;
            int joins = 0;
            float h0 = 0f, h1 = 0f;
            for (int i = 0; i < 2; i++)
            {
                var tile = new TileCoord(s.Origin.X + JoinDx[2 * i], s.Origin.Y + JoinDy[2 * i]);
                if (!world.Map.InBounds(tile))
                    continue;
                int blocker = world.Occupancy.BlockerAt(tile);
                if (blocker == 0 || !world.Entities.TryGet(blocker, out Entity? other))
                    continue;
                if (other is not Structure { IsDestroyed: false } n || n.Owner != s.Owner || !n.IsComplete
                    || n.Def.Kind != StructureKind.Defense || n.Origin != tile)
                {
                    continue;
                }

                joins |= 1 << i;
                float h = WallHeight(n.Def.Size < s.Def.Size ? n.Def : s.Def);
                if (i == 0)
                    h0 = h;
                else
                    h1 = h;
            }

            if (joins == towerLinkJoins || !s.IsComplete)
                return;
            towerLinkJoins = joins;
            for (int i = 0; i < 2; i++)
            {
                Transform? link = towerLinks![i];
                if (link == null)
                    continue;
                bool on = (joins & (1 << i)) != 0;
                if (link.SceneObject.ActiveSelf != on)
                    link.SceneObject.SetActive(on);
                if (on)
                    link.LocalScale = new Vector3(1f, i == 0 ? h0 : h1, 1f);
            }
        }
    }
}
