/*
 * Keeps the overlays floating around one entity's view in step with its state. The health bar is
 * added when the view is built, while the progress bar, icons and selection ring are created when
 * first needed and from then on only shown, hidden and moved. Sync drives it: the health bar is
 * updated for any owner, the rest only for entities of the local player. Icons take their height
 * from the health bar, and the ammunition and shield icons step aside when the deconstruct icon is
 * showing, so that one has to be updated before them.
 */
using System.Numerics;
using Platform.Core;
using Platform.Mathx;
using Platform.Rendering;
using Rts.Presentation.UI;
using Rts.Simulation.Combat;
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
        private Transform? healthBar;
        private Transform? healthFill;
        /// <summary>
        /// Looked up by FillBar on first use and kept, so later updates skip the component search.
        /// </summary>
        private MeshRenderer? healthFillRenderer;
        private MeshRenderer? progressFillRenderer;
        /// <summary>
        /// The colour last given to the fill's renderer; FillBar compares against it to avoid
        /// setting the same colour again.
        /// </summary>
        private Color healthFillColor;
        private Color progressFillColor;
        private Transform? progressBar;
        private Transform? progressFill;
        private MeshRenderer? deconstructMarker;
        private MeshRenderer? ammoMarker;
        private MeshRenderer? powerMarker;
        private MeshRenderer? shieldMarker;
        private SceneObject? selectionMarker;

        /// <summary>The health bar, hidden at full health.</summary>
        public Transform? HealthBar => healthBar;

        /// <summary>The fill of the health bar.</summary>
        public Transform? HealthFill => healthFill;

        /// <summary>The progress bar, made on first need.</summary>
        public Transform? ProgressBar => progressBar;

        /// <summary>The fill of the progress bar.</summary>
        public Transform? ProgressFill => progressFill;

        /// <summary>Floating icon of a structure marked for taking apart, made on first need.</summary>
        public MeshRenderer? DeconstructMarker => deconstructMarker;

        /// <summary>Floating guard shield, made on first need.</summary>
        public MeshRenderer? ShieldMarker => shieldMarker;

        /// <summary>The selection ring, made on first need.</summary>
        public SceneObject? SelectionMarker => selectionMarker;

        /// <summary>The health bar of a given height and width, made hidden, with its fill.</summary>
        internal void AddHealthBar(EntityViewManager views, Transform root, float height, float width)
        {
            healthBar = views.BuildHealthBar(root, height, width);
            healthFill = FillOf(healthBar);
        }

        /// <summary>Shows or hides the selection ring, making it on first need when shown.</summary>
        internal void ShowSelection(EntityViewManager views, Transform root, Entity? entity, bool on)
        {
            // An existing ring is only switched on or off. Its size is fixed at creation, and a
            // request to hide a ring that was never made creates nothing.
            if (selectionMarker != null)
            {
                if (selectionMarker.ActiveSelf != on)
                    selectionMarker.SetActive(on);
            }
            else if (on && entity != null)
            {
                selectionMarker = CreateSelectionMarker(views, root, entity);
            }
        }

        // A flat ring-like marker under an entity sized to its footprint or body.
        private static SceneObject CreateSelectionMarker(EntityViewManager views, Transform root, Entity entity)
        {
            // Structures and scenery use their footprint plus a margin, so a structure 2 wide gets
            // a ring 2.3 wide. Anything else gets 1.3 times its body's diameter, converted at 256
            // to one scene unit: a radius of 128 gives 1.3.
            Vector2 size = entity switch
            {
                Structure s => new Vector2(s.Def.Width + 0.3f, s.Def.Depth + 0.3f),
                Scenery f => new Vector2(f.Def.Width + 0.2f, f.Def.Depth + 0.2f),
                _ => new Vector2(DamageRules.TargetRadius(entity) * 2.6f / 256f),
            };
            // The marker is a slab 0.01 thick raised 0.02 over the root, which keeps it from
            // sinking into flat ground; a square shape suits a structure's footprint, a disc
            // everything else.
            SceneObject marker = views.Part(root, entity is Structure ? PrimitiveType.Cube : PrimitiveType.Cylinder,
                new Vector3(0f, 0.02f, 0f), new Vector3(size.X, 0.01f, size.Y), SelectionColor);
            marker.Name = "Selection";
            marker.GetComponent<MeshRenderer>()!.CastShadows = false;
            return marker;
        }

        /// <summary>Hides the health bar, as a creature playing its death does.</summary>
        internal void HideHealthBar() => healthBar?.SceneObject.SetActive(false);

        /// <summary>Moves the health bar, and the progress bar above it, to a height over the root.</summary>
        internal void RaiseTo(float healthBarHeight)
        {
            // Without a health bar nothing moves, not even an existing progress bar, because its
            // height is derived from the health bar's.
            if (healthBar == null)
                return;
            healthBar.LocalPosition = new Vector3(0f, healthBarHeight, 0f);
            if (progressBar != null)
                progressBar.LocalPosition = new Vector3(0f, healthBar.LocalPosition.Y + ProgressBarGap, 0f);
        }

        /// <summary>How high over the root the health bar floats; null without one.</summary>
        internal float? HealthBarHeight => healthBar?.LocalPosition.Y;

        /// <summary>Brings the bars and, for the local player's things, the markers up to the entity's state.</summary>
        internal void Sync(EntityViewManager views, Entity entity, Transform root, Quaternion facing)
        {
            // Damage is visible on everyone's entities, so this runs before the owner check that
            // ends the update for other players' things.
            UpdateHealthBar(views, entity, facing);
            if (entity.Owner != views.LocalPlayer)
                return;
            if (entity is Structure structure)
            {
                UpdateProgressBar(views, structure, root, facing);
                // This must run before the ammunition and shield updates, which read whether the
                // deconstruct icon is active to choose their sideways offset.
                UpdateDeconstructMarker(views, structure, root);
                UpdateAmmoMarker(views, structure, root);
                UpdatePowerMarker(views, structure, root);
            }

            UpdateShieldMarker(views, entity, root);
        }

        /// <summary>The overlays a wreck removes: health bar, progress bar, the three markers, selection ring, power marker.</summary>
        internal SceneObject?[] Overlays() =>
        [
            healthBar?.SceneObject, progressBar?.SceneObject, deconstructMarker?.SceneObject,
            ammoMarker?.SceneObject, shieldMarker?.SceneObject, selectionMarker, powerMarker?.SceneObject,
        ];

        private void UpdateHealthBar(EntityViewManager views, Entity entity, Quaternion rotation)
        {
            Transform? bar = healthBar;
            if (bar == null)
                return;
            // Requiring a positive maximum hides the bar of things without health and also guards
            // the division below.
            bool show = entity.MaxHealth > 0 && entity.Health < entity.MaxHealth;
            if (bar.SceneObject.ActiveSelf != show)
                bar.SceneObject.SetActive(show);
            if (!show)
                return;
            // The fraction is clamped so the fill can't grow past its back or turn negative. The
            // limits are strict: exactly 0.5 already counts as hurt and exactly 0.25 as low.
            float f = Math.Clamp(entity.Health / (float)entity.MaxHealth, 0f, 1f);
            Color color = f > 0.5f ? HealthGood : f > 0.25f ? HealthHurt : HealthLow;
            // The world rotation is set, not the local one, so the bar keeps facing the camera
            // while its root turns.
            bar.Rotation = rotation;
            FillBar(views, healthFill, f, ref healthFillRenderer, ref healthFillColor, color);
        }

        private static void FillBar(EntityViewManager views, Transform? fill, float f, ref MeshRenderer? renderer, ref Color last,
            Color color)
        {
            if (fill == null)
                return;
            fill.LocalScale = new Vector3(f, 1f, 1f);
            // Scaling shrinks the fill about its centre, so it is shifted left to keep its left
            // edge at -0.5. At 0.4 the centre moves to -0.3 and the fill spans -0.5 to -0.1.
            fill.LocalPosition = new Vector3((f - 1f) / 2f, 0f, -0.01f);
            // The first call sets the colour unconditionally, as the remembered one is still a
            // default value and says nothing about the renderer. Later calls set it only on a
            // change.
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
            // Progress decides whether there is anything to show and supplies both the fraction
            // and the colour; when it returns false the bar is hidden but kept for reuse.
            if (!Progress(s, out float fraction, out Color color))
            {
                if (progressBar != null && progressBar.SceneObject.ActiveSelf)
                    progressBar.SceneObject.SetActive(false);
                return;
            }

            if (progressBar == null)
            {
                // The new bar lines up with the health bar in width and sits one gap above it.
                // Without a health bar it floats at 1.2 and takes 0.7 of the structure's width,
                // but at least 0.8.
                float height = healthBar != null ? healthBar.LocalPosition.Y + ProgressBarGap : 1.2f;
                float width = healthBar != null ? healthBar.LocalScale.X : Math.Max(0.8f, s.Def.Width * 0.7f);
                progressBar = views.BuildHealthBar(root, height, width);
                progressBar.SceneObject.Name = "Progress";
                progressFill = FillOf(progressBar);
            }

            if (!progressBar.SceneObject.ActiveSelf)
                progressBar.SceneObject.SetActive(true);
            progressBar.Rotation = rotation;
            FillBar(views, progressFill, fraction, ref progressFillRenderer, ref progressFillColor, color);
        }

        /// <summary>The height markers float from: the health bar's, or a stand-in for a view without one.</summary>
        internal float MarkerBase(float without) => healthBar != null ? healthBar.LocalPosition.Y : without;

        private void UpdateDeconstructMarker(EntityViewManager views, Structure s, Transform root)
        {
            if (!s.Building.MarkedForDeconstruction)
            {
                Hide(deconstructMarker);
                return;
            }

            // A 2 by 2 structure gives 0.6, while anything 3 or larger on its longer side is
            // capped at 0.8. The size counts only when the marker is made.
            float size = Math.Clamp(Math.Max(s.Def.Width, s.Def.Depth) * 0.3f, 0.45f, 0.8f);
            deconstructMarker ??= views.MakeMarker(root, "Deconstruct Marker", HudIcons.Folder + IconNames.Deconstruct,
                HudIcons.Folder + IconNames.Trash, size, DeconstructMarkerColor);
            // MakeMarker may yield null; the field then stays null and creation is tried again at
            // the next update.
            if (deconstructMarker == null)
                return;
            // The icon bobs by 0.06 around its height, and adding the id shifts the phase so that
            // neighbouring structures don't move in unison.
            float h = MarkerBase(1.2f) + 0.5f + MathF.Sin((float)Time.RealElapsed * 3f + s.Id) * 0.06f;
            views.ShowMarker(deconstructMarker, new Vector3(0f, h, 0f), 0f, null);
        }

        private void UpdateAmmoMarker(EntityViewManager views, Structure s, Transform root)
        {
            if (s.Refit.AmmoChangeLeft <= 0)
            {
                Hide(ammoMarker);
                return;
            }

            ammoMarker ??= views.MakeMarker(root, "Ammo Marker", HudIcons.Folder + IconNames.Ammo, null, 0.45f, Color.White);
            if (ammoMarker == null)
                return;
            // The absolute sine pulses the opacity between 0.55 and 1, so the icon never fades out
            // completely.
            float alpha = MathF.Abs(MathF.Sin((float)Time.RealElapsed * 4f)) * 0.45f + 0.55f;
            // Both icons float at about the same height, so this one moves aside while the
            // deconstruct icon is shown.
            float side = IsShownMarker(deconstructMarker) ? 0.6f : 0f;
            views.ShowMarker(ammoMarker, new Vector3(0f, MarkerBase(1.2f) + 0.5f, 0f), side, new Color(1f, 1f, 1f, alpha));
        }

        private void UpdatePowerMarker(EntityViewManager views, Structure s, Transform root)
        {
            // The icon is for finished structures that use energy and get less than 100 percent.
            // One marked for deconstruction is left out, as that icon occupies the same central
            // spot.
            if (!s.IsComplete || s.Building.MarkedForDeconstruction || s.Def.EnergyUse <= 0 || s.Power.PowerPercent >= 100)
            {
                Hide(powerMarker);
                return;
            }

            float size = Math.Clamp(Math.Max(s.Def.Width, s.Def.Depth) * 0.3f, 0.4f, 0.7f);
            powerMarker ??= views.MakeMarker(root, "No Power Marker", HudIcons.Folder + IconNames.Power, null, size, NoPowerColor);
            if (powerMarker == null)
                return;
            float alpha = MathF.Abs(MathF.Sin((float)Time.RealElapsed * 2.5f + s.Id)) * 0.45f + 0.55f;
            // Zero percent or less takes the no-power colour and 1 to 99 the low-power one, chosen
            // on each update because the supply can change while the icon stays up.
            Color c = (s.Power.PowerPercent <= 0 ? NoPowerColor : LowPowerColor).WithAlpha(alpha);
            views.ShowMarker(powerMarker, new Vector3(0f, MarkerBase(1.2f) + 0.5f, 0f), 0f, c);
        }

        private void UpdateShieldMarker(EntityViewManager views, Entity entity, Transform root)
        {
            // An entity may be guarded, guarding or both; being guarded wins and gives the larger,
            // higher icon.
            bool isGuarded = views.Guards.IsGuarded(entity.Id);
            if (!isGuarded && !views.Guards.IsGuarding(entity.Id))
            {
                Hide(shieldMarker);
                return;
            }

            shieldMarker ??= views.MakeMarker(root, "Shield Marker", HudIcons.Folder + IconNames.Shield,
                HudIcons.Folder + IconNames.Armor, 1f, ShieldColor);
            if (shieldMarker == null)
                return;
            // Guarded structures scale with their footprint from 0.4 to 0.65, other guarded
            // entities use 0.4, and a mere guard 0.22.
            float size = isGuarded
                ? entity is Structure s ? Math.Clamp(Math.Max(s.Def.Width, s.Def.Depth) * 0.25f, 0.4f, 0.65f) : 0.4f
                : 0.22f;
            float spriteWidth = MarkerWidth(shieldMarker);
            // Dividing by the sprite's width and the root's world scale makes the icon come out at
            // the wanted size whatever the root's scale. A size of 0.4 with width 2 and root scale
            // 0.5 gives 0.4. The 0.01 floors prevent division by zero.
            float scale = size / Math.Max(0.01f, spriteWidth) / Math.Max(0.01f, root.LossyScale.X);
            shieldMarker.Transform.LocalScale = new Vector3(scale);
            float b = MarkerBase(1.2f);
            // The shield moves to the opposite side from the ammunition icon, so all three fit in
            // a row.
            float side = IsShownMarker(deconstructMarker) ? -0.6f : 0f;
            views.ShowMarker(shieldMarker, new Vector3(0f, isGuarded ? b + 0.45f : b + 0.28f, 0f), side, null);
        }

        private static bool IsShownMarker(MeshRenderer? marker) => marker != null && marker.SceneObject.ActiveSelf;

        /// <summary>
        /// Accepts a marker that was never made, so callers can hide without checking, and skips
        /// the call when it is already inactive.
        /// </summary>
        private static void Hide(MeshRenderer? marker)
        {
            if (marker != null && marker.SceneObject.ActiveSelf)
                marker.SceneObject.SetActive(false);
        }
    }
}
