using System.Numerics;
using Platform.Core;
using Platform.Mathx;
using Platform.Rendering;
using Rts.Presentation.UI;
using Rts.Simulation.Entities;

namespace Rts.Presentation.Views;

public sealed partial class EntityViewManager
{
    /// <summary>
    /// The bars and markers over a view: health and progress bars turned to the camera, the deconstruct, ammunition,
    /// power and guard icons of the local player's things, and the selection ring.
    /// </summary>
    public sealed class ViewBars
    {
        /// <summary>The health bar, hidden at full health.</summary>
        public Transform? HealthBar;

        /// <summary>The fill of the health bar.</summary>
        public Transform? HealthFill;

        /// <summary>Renderer of the health fill, found on first colouring.</summary>
        public MeshRenderer? HealthFillRenderer;

        /// <summary>Renderer of the progress fill, found on first colouring.</summary>
        public MeshRenderer? ProgressFillRenderer;

        /// <summary>The colour last given to the health fill.</summary>
        public Color HealthFillColor;

        /// <summary>The colour last given to the progress fill.</summary>
        public Color ProgressFillColor;

        /// <summary>The progress bar, made on first need.</summary>
        public Transform? ProgressBar;

        /// <summary>Floating icon of a structure marked for taking apart, made on first need.</summary>
        public MeshRenderer? DeconstructMarker;

        /// <summary>Floating icon of a tower changing its ammunition, made on first need.</summary>
        public MeshRenderer? AmmoMarker;

        /// <summary>Floating icon of a structure short of power, made on first need.</summary>
        public MeshRenderer? PowerMarker;

        /// <summary>Floating guard shield, made on first need.</summary>
        public MeshRenderer? ShieldMarker;

        /// <summary>The fill of the progress bar.</summary>
        public Transform? ProgressFill;

        /// <summary>The selection ring, made on first need.</summary>
        public SceneObject? SelectionMarker;

        /// <summary>The health bar of a given height and width, made hidden, with its fill.</summary>
        internal void AddHealthBar(EntityViewManager views, Transform root, float height, float width)
        {
            HealthBar = views.BuildHealthBar(root, height, width);
            HealthFill = FillOf(HealthBar);
        }

        /// <summary>Brings the bars and, for the local player's things, the markers up to the entity's state.</summary>
        internal void Sync(EntityViewManager views, Entity entity, Transform root, Quaternion billboard)
        {
            UpdateHealthBar(views, entity, billboard);
            if (entity.Owner != views.localPlayer)
                return;
            if (entity is Structure structure)
            {
                UpdateProgressBar(views, structure, root, billboard);
                UpdateDeconstructMarker(views, structure, root);
                UpdateAmmoMarker(views, structure, root);
                UpdatePowerMarker(views, structure, root);
            }

            UpdateShieldMarker(views, entity, root);
        }

        /// <summary>The overlays a wreck removes: health bar, progress bar, the three markers, selection ring, power marker.</summary>
        internal SceneObject?[] Overlays() =>
        [
            HealthBar?.SceneObject, ProgressBar?.SceneObject, DeconstructMarker?.SceneObject,
            AmmoMarker?.SceneObject, ShieldMarker?.SceneObject, SelectionMarker, PowerMarker?.SceneObject,
        ];

        private void UpdateHealthBar(EntityViewManager views, Entity entity, Quaternion rotation)
        {
            Transform? bar = HealthBar;
            if (bar == null)
                return;
            bool show = entity.MaxHealth > 0 && entity.Health < entity.MaxHealth;
            if (bar.SceneObject.ActiveSelf != show)
                bar.SceneObject.SetActive(show);
            if (!show)
                return;
            float f = Math.Clamp(entity.Health / (float)entity.MaxHealth, 0f, 1f);
            Color color = f > 0.5f ? HealthGood : f > 0.25f ? HealthHurt : HealthLow;
            bar.Rotation = rotation;
            FillBar(views, HealthFill, f, ref HealthFillRenderer, ref HealthFillColor, color);
        }

        private static void FillBar(EntityViewManager views, Transform? fill, float f, ref MeshRenderer? renderer, ref Color last,
            Color color)
        {
            if (fill == null)
                return;
            fill.LocalScale = new Vector3(f, 1f, 1f);
            fill.LocalPosition = new Vector3((f - 1f) / 2f, 0f, -0.01f);
            if (renderer == null)
            {
                renderer = fill.SceneObject.GetComponent<MeshRenderer>();
                if (renderer == null)
                    return;
                views.SetColor(renderer, color);
                last = color;
            }
            else if (last != color)
            {
                views.SetColor(renderer, color);
                last = color;
            }
        }

        private void UpdateProgressBar(EntityViewManager views, Structure s, Transform root, Quaternion rotation)
        {
            if (!Progress(s, out float fraction, out Color color))
            {
                if (ProgressBar != null && ProgressBar.SceneObject.ActiveSelf)
                    ProgressBar.SceneObject.SetActive(false);
                return;
            }

            if (ProgressBar == null)
            {
                float height = HealthBar != null ? HealthBar.LocalPosition.Y + ProgressBarGap : 1.2f;
                float width = HealthBar != null ? HealthBar.LocalScale.X : Math.Max(0.8f, s.Def.Width * 0.7f);
                ProgressBar = views.BuildHealthBar(root, height, width);
                ProgressBar.SceneObject.Name = "Progress";
                ProgressFill = FillOf(ProgressBar);
            }

            if (!ProgressBar.SceneObject.ActiveSelf)
                ProgressBar.SceneObject.SetActive(true);
            ProgressBar.Rotation = rotation;
            FillBar(views, ProgressFill, fraction, ref ProgressFillRenderer, ref ProgressFillColor, color);
        }

        /// <summary>The height markers float from: the health bar's, or a stand-in for a view without one.</summary>
        internal float MarkerBase(float without) => HealthBar != null ? HealthBar.LocalPosition.Y : without;

        private void UpdateDeconstructMarker(EntityViewManager views, Structure s, Transform root)
        {
            if (!s.Building.MarkedForDeconstruction)
            {
                Hide(DeconstructMarker);
                return;
            }

            float size = Math.Clamp(Math.Max(s.Def.Width, s.Def.Depth) * 0.3f, 0.45f, 0.8f);
            DeconstructMarker ??= views.MakeMarker(root, "Deconstruct Marker", HudIcons.Folder + IconNames.Deconstruct,
                HudIcons.Folder + IconNames.Trash, size, DeconstructMarkerColor);
            if (DeconstructMarker == null)
                return;
            float h = MarkerBase(1.2f) + 0.5f + MathF.Sin((float)Time.RealElapsed * 3f + s.Id) * 0.06f;
            views.ShowMarker(DeconstructMarker, new Vector3(0f, h, 0f), 0f, null);
        }

        private void UpdateAmmoMarker(EntityViewManager views, Structure s, Transform root)
        {
            if (s.Refit.AmmoChangeLeft <= 0)
            {
                Hide(AmmoMarker);
                return;
            }

            AmmoMarker ??= views.MakeMarker(root, "Ammo Marker", HudIcons.Folder + IconNames.Ammo, null, 0.45f, Color.White);
            if (AmmoMarker == null)
                return;
            float alpha = MathF.Abs(MathF.Sin((float)Time.RealElapsed * 4f)) * 0.45f + 0.55f;
            float side = IsShownMarker(DeconstructMarker) ? 0.6f : 0f;
            views.ShowMarker(AmmoMarker, new Vector3(0f, MarkerBase(1.2f) + 0.5f, 0f), side, new Color(1f, 1f, 1f, alpha));
        }

        private void UpdatePowerMarker(EntityViewManager views, Structure s, Transform root)
        {
            if (!s.IsComplete || s.Building.MarkedForDeconstruction || s.Def.EnergyUse <= 0 || s.Power.PowerPercent >= 100)
            {
                Hide(PowerMarker);
                return;
            }

            float size = Math.Clamp(Math.Max(s.Def.Width, s.Def.Depth) * 0.3f, 0.4f, 0.7f);
            PowerMarker ??= views.MakeMarker(root, "No Power Marker", HudIcons.Folder + IconNames.Power, null, size, NoPowerColor);
            if (PowerMarker == null)
                return;
            float alpha = MathF.Abs(MathF.Sin((float)Time.RealElapsed * 2.5f + s.Id)) * 0.45f + 0.55f;
            Color c = (s.Power.PowerPercent <= 0 ? NoPowerColor : LowPowerColor).WithAlpha(alpha);
            views.ShowMarker(PowerMarker, new Vector3(0f, MarkerBase(1.2f) + 0.5f, 0f), 0f, c);
        }

        private void UpdateShieldMarker(EntityViewManager views, Entity entity, Transform root)
        {
            bool isGuarded = views.guarded.Contains(entity.Id);
            if (!isGuarded && !views.guarding.Contains(entity.Id))
            {
                Hide(ShieldMarker);
                return;
            }

            ShieldMarker ??= views.MakeMarker(root, "Shield Marker", HudIcons.Folder + IconNames.Shield,
                HudIcons.Folder + IconNames.Armor, 1f, ShieldColor);
            if (ShieldMarker == null)
                return;
            float size = isGuarded
                ? entity is Structure s ? Math.Clamp(Math.Max(s.Def.Width, s.Def.Depth) * 0.25f, 0.4f, 0.65f) : 0.4f
                : 0.22f;
            float spriteWidth = MarkerWidth(ShieldMarker);
            float scale = size / Math.Max(0.01f, spriteWidth) / Math.Max(0.01f, root.LossyScale.X);
            ShieldMarker.Transform.LocalScale = new Vector3(scale);
            float b = MarkerBase(1.2f);
            float side = IsShownMarker(DeconstructMarker) ? -0.6f : 0f;
            views.ShowMarker(ShieldMarker, new Vector3(0f, isGuarded ? b + 0.45f : b + 0.28f, 0f), side, null);
        }

        private static bool IsShownMarker(MeshRenderer? marker) => marker != null && marker.SceneObject.ActiveSelf;

        private static void Hide(MeshRenderer? marker)
        {
            if (marker != null && marker.SceneObject.ActiveSelf)
                marker.SceneObject.SetActive(false);
        }
    }
}
