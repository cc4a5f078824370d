using System.Numerics;
using Platform.Core;
using Platform.Mathx;
using Platform.Rendering;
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
        /// <summary>Current height factor of a command post.</summary>
        public float Stretch = 1f;

        /// <summary>Unstretched body scale, remembered when stretching starts.</summary>
        public Vector3 BodyScale;

        /// <summary>Unstretched health bar height, remembered when stretching starts.</summary>
        public float HealthBarY;

        /// <summary>The body rises out of the ground while built, instead of growing in height.</summary>
        public bool BodyRises;

        /// <summary>A wall's eight arms: four short ones towards walls, four long ones towards towers.</summary>
        public SceneObject?[]? WallArms;

        /// <summary>The neighbours the arms last showed, one bit per arm; -1 before the first frame.</summary>
        public int WallJoins = -1;

        /// <summary>A single-tile tower's two links towards +X and +Y.</summary>
        public Transform?[]? TowerLinks;

        /// <summary>The links last shown, one bit per link; -1 before the first frame.</summary>
        public int TowerLinkJoins = -1;

        /// <summary>A launch pad's rocket, shown while cargo is loaded.</summary>
        public Transform? Rocket;

        /// <summary>A pump jack's rocking beam pivot.</summary>
        public Transform? PumpBeam;

        /// <summary>A pump jack's turning crank pivot.</summary>
        public Transform? PumpCrank;

        /// <summary>The axis the beam rocks and the crank turns about.</summary>
        public Vector3 PumpAxis;

        /// <summary>Shows the rocket, rocks the pump, then grows, builds and joins the body.</summary>
        internal void Sync(EntityViewManager views, Structure structure, EntityView view)
        {
            if (Rocket != null && structure.Def.TradeTicks > 0)
            {
                bool loaded = structure.Rocket.CargoLoaded > 0;
                if (Rocket.SceneObject.ActiveSelf != loaded)
                    Rocket.SceneObject.SetActive(loaded);
            }

            if (PumpBeam != null)
                AnimatePumpjack(structure);
            if (view.Model.Body == null)
                return;
            if (structure.Def.Kind == StructureKind.Headquarters)
                GrowWithUpgrades(structure, view);
            UpdateConstruction(structure, view.Model);
            if (WallArms != null)
                JoinWall(views, structure);
            if (TowerLinks != null)
                LinkTowers(views, structure);
        }

        private void AnimatePumpjack(Structure s)
        {
            if (!s.IsComplete)
                return;
            float theta = (Now / PumpStrokeSeconds + s.Id * 0.37f) * MathF.PI;
            PumpCrank!.LocalRotation = Quaternion.CreateFromAxisAngle(PumpAxis, 2f * theta);
            PumpBeam!.LocalRotation = Rotations.AngleAxis(MathF.Sin(2f * theta) * PumpBeamDegrees, PumpAxis);
        }

        private void GrowWithUpgrades(Structure s, EntityView view)
        {
            ViewBody model = view.Model;
            ViewBars bars = view.Bars;
            float target = 1f + UpgradeStretch * (s.IsComplete ? s.Upgrades.Installed.Count : 0);
            if (Near(Stretch, target))
                return;
            if (Near(Stretch, 1f))
            {
                BodyScale = model.Body!.LocalScale;
                HealthBarY = bars.HealthBar?.LocalPosition.Y ?? 0f;
            }

            float step = StretchPerSecond * Time.DeltaTime;
            Stretch = Stretch < target ? Math.Min(target, Stretch + step) : Math.Max(target, Stretch - step);
            if (BodyRises)
                model.Body!.LocalScale = new Vector3(BodyScale.X, Stretch * BodyScale.Y, BodyScale.Z);
            if (bars.HealthBar != null)
            {
                bars.HealthBar.LocalPosition = new Vector3(0f, model.BodyHeight * (Stretch - 1f) + HealthBarY, 0f);
                if (bars.ProgressBar != null)
                    bars.ProgressBar.LocalPosition = new Vector3(0f, bars.HealthBar.LocalPosition.Y + ProgressBarGap, 0f);
            }
        }

        private void UpdateConstruction(Structure s, ViewBody model)
        {
            Transform body = model.Body!;
            bool complete = s.IsComplete;
            float g = complete ? 1f : s.Building.BuildWorkDone * 0.85f / Divisor(s.Def.BuildWork) + 0.15f;
            if (BodyRises)
            {
                float target = (g - 1f) * model.BodyHeight;
                if (!Near(body.LocalPosition.Y, target) || body.LocalPosition.X != 0f || body.LocalPosition.Z != 0f)
                    body.LocalPosition = new Vector3(0f, target, 0f);
                model.ShowTurrets(complete);
                return;
            }

            float b = g * model.BodyHeight * Stretch;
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
            var sim = views.sim!;
            int joins = 0;
            for (int i = 0; i < 4; i++)
            {
                var tile = new TileCoord(s.Origin.X + JoinDx[i], s.Origin.Y + JoinDy[i]);
                if (!sim.Map.InBounds(tile))
                    continue;
                int blocker = sim.Occupancy.BlockerAt(tile);
                if (blocker == 0 || blocker == s.Id || !sim.Entities.TryGet(blocker, out Entity? other))
                    continue;
                if (other is not Structure { IsDestroyed: false } neighbour || neighbour.Owner != s.Owner)
                    continue;
                if (neighbour.Def.Kind == StructureKind.Defense)
                    joins |= 1 << (i + 4);
                else if (neighbour.Def.Kind == StructureKind.Wall)
                    joins |= 1 << i;
            }

            if (joins == WallJoins)
                return;
            WallJoins = joins;
            for (int i = 0; i < 8; i++)
            {
                SceneObject? arm = WallArms![i];
                bool on = (joins & (1 << i)) != 0;
                if (arm != null && arm.ActiveSelf != on)
                    arm.SetActive(on);
            }
        }

        private void LinkTowers(EntityViewManager views, Structure s)
        {
            var sim = views.sim!;
            int joins = 0;
            float h0 = 0f, h1 = 0f;
            for (int i = 0; i < 2; i++)
            {
                var tile = new TileCoord(s.Origin.X + JoinDx[2 * i], s.Origin.Y + JoinDy[2 * i]);
                if (!sim.Map.InBounds(tile))
                    continue;
                int blocker = sim.Occupancy.BlockerAt(tile);
                if (blocker == 0 || !sim.Entities.TryGet(blocker, out Entity? other))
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

            if (joins == TowerLinkJoins || !s.IsComplete)
                return;
            TowerLinkJoins = joins;
            for (int i = 0; i < 2; i++)
            {
                Transform? link = TowerLinks![i];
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
