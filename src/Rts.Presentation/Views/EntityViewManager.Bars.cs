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

    private readonly Dictionary<string, Material?> markerMaterials = new(StringComparer.Ordinal);
    // Packaged pictures are indexed when the game starts, so one that is missing stays missing for the whole run.
    private readonly HashSet<string> markerMissing = new(StringComparer.Ordinal);

    /// <summary>Replaces the selected ids and shows or makes each view's selection ring to match.</summary>
    public void SetSelected(IEnumerable<int> ids)
    {
        ArgumentNullException.ThrowIfNull(ids);
        selected.Clear();
        foreach (int id in ids)
            selected.Add(id);
        foreach (int id in selected)
            BuildNowIfLater(id);
        foreach (KeyValuePair<int, EntityView> pair in views)
        {
            EntityView view = pair.Value;
            bool on = selected.Contains(pair.Key);
            if (view.Bars.SelectionMarker != null)
            {
                if (view.Bars.SelectionMarker.ActiveSelf != on)
                    view.Bars.SelectionMarker.SetActive(on);
            }
            else if (on && sim != null && sim.Entities.TryGet(pair.Key, out Entity? entity))
            {
                view.Bars.SelectionMarker = CreateSelectionMarker(view.Root, entity);
            }
        }
    }

    /// <summary>Whether an id is selected.</summary>
    public bool IsSelected(int id) => selected.Contains(id);

    /// <summary>A flat ring-like marker under an entity sized to its footprint or body.</summary>
    private SceneObject CreateSelectionMarker(Transform root, Entity entity)
    {
        Vector2 size = entity switch
        {
            Structure s => new Vector2(s.Def.Width + 0.3f, s.Def.Depth + 0.3f),
            Scenery f => new Vector2(f.Def.Width + 0.2f, f.Def.Depth + 0.2f),
            _ => new Vector2(DamageRules.TargetRadius(entity) * 2.6f / 256f),
        };
        SceneObject marker = Part(root, entity is Structure ? PrimitiveType.Cube : PrimitiveType.Cylinder,
            new Vector3(0f, 0.02f, 0f), new Vector3(size.X, 0.01f, size.Y), SelectionColor);
        marker.Name = "Selection";
        marker.GetComponent<MeshRenderer>()!.CastShadows = false;
        return marker;
    }

    /// <summary>Notes which entities the local player's units guard and which units guard.</summary>
    private void FindGuards()
    {
        guarded.Clear();
        guarding.Clear();
        IReadOnlyList<Entity> all = sim!.Entities.All;
        for (int i = 0; i < all.Count; i++)
        {
            if (all[i] is not Unit { IsDestroyed: false } unit || unit.Owner != localPlayer)
                continue;
            IReadOnlyList<Order> orders = unit.OrderQueue;
            if (orders.Count == 0 || orders[0].Type != OrderType.Guard)
                continue;
            guarded.Add(orders[0].TargetId);
            guarding.Add(unit.Id);
        }
    }

    /// <summary>The progress a structure shows over itself, the first that applies, with the colour of its kind.</summary>
    public static bool Progress(Structure s, out float fraction, out Color color)
    {
        StructureDef def = s.Def;
        fraction = 0f;
        color = default;
        if (s.Building.MarkedForDeconstruction)
        {
            fraction = 1f - s.Building.DeconstructWork / (float)Divisor(Construction.DeconstructWorkNeeded(s));
            color = DeconstructColor;
        }
        else if (s.Refit.TurretChangeLeft > 0 && def.TakesMineTurret && MineTurrets.Current(s) is { } fitting)
        {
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

        fraction = Math.Clamp(fraction, 0f, 1f);
        return true;
    }

    private static int Divisor(int value) => value < 2 ? 1 : value;

    private void ShowMarker(MeshRenderer marker, Vector3 local, float side, Color? color)
    {
        Transform t = marker.Transform;
        if (!marker.SceneObject.ActiveSelf)
            marker.SceneObject.SetActive(true);
        t.LocalPosition = local;
        if (viewCamera != null)
        {
            t.Rotation = viewCamera.Transform.Rotation;
            if (side != 0f)
                t.Position += viewCamera.Transform.Right * side;
        }

        if (color != null)
        {
            propertyBlock.Clear();
            propertyBlock.SetColor(BaseColorId, color.Value);
            marker.SetPropertyBlock(propertyBlock);
        }
    }

    private static float MarkerWidth(MeshRenderer marker) =>
        marker.SharedMaterial?.MainTexture is { } texture ? texture.Width / 100f : 1f;

    /// <summary>A floating icon of a packaged picture, or null while the picture is missing (looked for again later).</summary>
    private MeshRenderer? MakeMarker(Transform root, string name, string sprite, string? fallback, float targetSize, Color color)
    {
        Material? material = MarkerMaterial(sprite) ?? (fallback != null ? MarkerMaterial(fallback) : null);
        if (material == null)
            return null;
        SceneObject quad = Primitives.Create(PrimitiveType.Quad, root, withCollider: false);
        quad.Name = name;
        MeshRenderer renderer = quad.GetComponent<MeshRenderer>()!;
        renderer.SharedMaterial = material;
        renderer.CastShadows = false;
        renderer.ReceiveShadows = false;
        float width = MarkerWidth(renderer);
        quad.Transform.LocalScale = new Vector3(targetSize / Math.Max(0.01f, width));
        SetColor(renderer, color);
        return renderer;
    }

    private Material? MarkerMaterial(string path)
    {
        if (markerMaterials.TryGetValue(path, out Material? known))
            return known;
        if (markerMissing.Contains(path))
            return null;
        Texture2D? texture = LoadTexture(path);
        if (texture == null)
        {
            markerMissing.Add(path);
            return null;
        }

        var material = new Material(ShaderLibrary.Transparent) { Name = "Marker " + path, MainTexture = texture };
        markerMaterials[path] = material;
        return material;
    }
}
