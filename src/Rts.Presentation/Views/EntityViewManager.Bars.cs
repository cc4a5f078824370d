/*
 * Picks the one progress bar a structure shows and builds the floating picture icons used as
 * markers. Progress walks a fixed list of activities and turns the first that applies into a
 * fraction from 0 to 1 and a colour, with Divisor guarding each division. MakeMarker puts a
 * picture's material on a quad and scales it by the width MarkerWidth reads from the texture.
 */
using System.Numerics;
using Platform.Core;
using Platform.Mathx;
using Platform.Rendering;
using Rts.Presentation.UI;
using Rts.Simulation;
using Rts.Simulation.Combat;
using Rts.Simulation.Data;
using Rts.Simulation.Economy;
using Rts.Simulation.Entities;
using Rts.Simulation.Orders;

namespace Rts.Presentation.Views;

public sealed partial class EntityViewManager
{
    /// <summary>Gap between the health bar and the progress bar above it.</summary>
    public const float ProgressBarGap = 0.13f;

    private static readonly Color HealthGood = new(0.3f, 0.9f, 0.3f, 1f);
    private static readonly Color HealthHurt = new(0.95f, 0.8f, 0.2f, 1f);
    private static readonly Color HealthLow = new(0.95f, 0.25f, 0.2f, 1f);
    private static readonly Color SelectionColor = new(0.85f, 1f, 0.85f, 1f);

    /// <summary>The progress a structure shows over itself, the first that applies, with the colour of its kind.</summary>
    public static bool Progress(Structure s, out float fraction, out Color color)
    {
        // The order of the cases is the priority: a structure marked for deconstruction shows that
        // even while a refit or production is also under way. Moving a case changes which bar
        // wins.
        StructureDef def = s.Def;
        fraction = 0f;
        color = default;
        if (s.Building.MarkedForDeconstruction)
        {
            // Shows what is left, so the bar empties as work is done: 30 of 120 gives 0.75.
            fraction = 1f - s.Building.DeconstructWork / (float)Divisor(Construction.DeconstructWorkNeeded(s));
            color = DeconstructColor;
        }
        else if (s.Refit.TurretChangeLeft > 0 && def.TakesMineTurret && MineTurrets.Current(s) is { } fitting)
        {
            // The counter holds the ticks still to go, so it is subtracted from 1 to make the bar
            // fill: 25 of 100 left gives 0.75. A mine without a current fitting falls through to
            // the cases below.
            fraction = 1f - s.Refit.TurretChangeLeft / (float)Divisor(MineTurrets.Ticks(fitting));
            color = UpgradeColor;
        }
        else if (s.Refit.TurretChangeLeft > 0 && s.Weapon != null && def.WeaponRef != null)
        {
            fraction = 1f - s.Refit.TurretChangeLeft / (float)Divisor(SetTowerTurretCommand.Ticks(def.WeaponRef.BaseWeapon));
            color = UpgradeColor;
        }
        else if (s.Refit.AmmoChangeLeft > 0)
        {
            fraction = 1f - s.Refit.AmmoChangeLeft / (float)Divisor(SetTowerAmmoCommand.ChangeTicks);
            color = AmmoChangeColor;
        }
        else if (!s.IsComplete)
        {
            fraction = s.Building.BuildWorkDone / (float)Divisor(def.BuildWork);
            color = ConstructionColor;
        }
        else if (s.Upgrades.Upgrading != null)
        {
            fraction = s.Upgrades.UpgradeProgress / (float)Divisor(s.Upgrades.Upgrading.WorkTicks);
            color = UpgradeColor;
        }
        else if (s.Research is { IsBusy: true, Paid: true } research)
        {
            fraction = research.Progress / (float)Divisor(research.Topic!.ResearchWork);
            color = ResearchColor;
        }
        else if (s.Production is { } queue && queue.Items.Count > 0)
        {
            ProductionItem head = queue.Items[0];
            fraction = head.Progress / (float)Divisor(head.Work);
            // An item that is unpaid, or a queue that waits for something, keeps its bar but in
            // the waiting colour.
            color = head.Paid && queue.WaitingFor.Length == 0 ? ProductionColor : WaitingColor;
        }
        else if (def.Kind == StructureKind.LaunchPad && s.Rocket.CargoLoaded > 0 && s.Rocket.CargoLoaded < def.TradeCargo)
        {
            fraction = s.Rocket.CargoLoaded / (float)Divisor(def.TradeCargo);
            color = LaunchColor;
        }
        else
        {
            return false;
        }

        // Counters can run past their totals, so the result is held within the bar's range.
        fraction = Math.Clamp(fraction, 0f, 1f);
        return true;
    }

    /// <summary>
    /// Zero and negative totals become 1, so a definition without work cannot cause a division by
    /// zero.
    /// </summary>
    private static int Divisor(int value) => value < 2 ? 1 : value;

    /// <summary>
    /// Counts 100 pixels as one unit, and takes 1 when there is no texture.
    /// </summary>
    private static float MarkerWidth(MeshRenderer marker) =>
        marker.SharedMaterial?.MainTexture is { } texture ? texture.Width / 100f : 1f;

    /// <summary>A floating icon of a packaged picture, or null while the picture is missing (looked for again later).</summary>
    private MeshRenderer? MakeMarker(Transform root, string name, string sprite, string? fallback, float targetSize, Color color)
    {
        Material? material = MarkerMaterial(sprite) ?? (fallback != null ? MarkerMaterial(fallback) : null);
        // Null leaves nothing half made in the scene, so a caller can simply ask again later.
        if (material == null)
            return null;
        SceneObject quad = Primitives.Create(PrimitiveType.Quad, root, withCollider: false);
        quad.Name = name;
        MeshRenderer renderer = quad.GetComponent<MeshRenderer>()!;
        renderer.SharedMaterial = material;
        renderer.CastShadows = false;
        renderer.ReceiveShadows = false;
        float width = MarkerWidth(renderer);
        // A texture 64 pixels wide has width 0.64, so a target size of 0.32 gives a scale of 0.5
        // on all axes. The lower bound of 0.01 keeps a tiny width from blowing up the scale.
        quad.Transform.LocalScale = new Vector3(targetSize / Math.Max(0.01f, width));
        SetColor(renderer, color);
        return renderer;
    }
}
