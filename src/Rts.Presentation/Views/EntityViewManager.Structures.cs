/*
 * Turns a structure's definition into scene objects under its view, and holds the size rules those
 * objects share. BuildStructure is the entry point: solar panels and walls go to their own
 * builders, a pump jack is tried next, then a kit model, and a textured block with primitive
 * dressing is the last resort. Each route hands the body and its height to view.Model.Fit and
 * places a health bar above it. Parts that move later, such as the rocket and tower links, are
 * handed to the view's StructureAnimation, whose Sync drives them. BuildGhost follows the kit
 * model rules separately for placement previews.
 */
using System.Numerics;
using Platform.Core;
using Platform.Mathx;
using Platform.Rendering;
using Rts.Presentation.Decorations;
using Rts.Simulation.Data;
using Rts.Simulation.Entities;
using SimCore;

namespace Rts.Presentation.Views;

public sealed partial class EntityViewManager
{
    public const float TowerTurretBoost = 1.2f;
    public const float TowerTurretWidth = 0.72f;
    public const float MineTurretScale = 0.6f;
    public const float MediumTurretBoost = 1.3f;
    public const float LargeTurretBoost = 1.6f;

    /// <summary>The kit model a structure shows: one of its definition's list, picked by id, else its one model.</summary>
    public static string? ModelOf(Structure s)
    {
        // Taking the id modulo the list length gives a structure the same model on each call, with
        // no choice to store: id 7 with three models picks index 1. An empty list counts as no
        // list.
        List<string>? models = s.Def.Models;
        if (models != null && models.Count > 0)
            return models[s.Id % models.Count];
        return s.Def.Model;
    }

    /// <summary>How far a sized structure's model is stretched in height by its tower size.</summary>
    public static float BlockStretch(StructureDef def)
    {
        // Walls and other structures have separate factors, and a size that is neither short nor
        // tall takes the last arm. WallHeight halves the wall factor, so changing 1.7 here also
        // changes wall arms and tower links, which take their height from it.
        bool wall = def.Kind == StructureKind.Wall;
        return def.Size switch
        {
            TowerSize.Short => wall ? 0.6f : 0.7f,
            TowerSize.Tall => wall ? 1.7f : 2.8f,
            _ => wall ? 1f : 1.3f,
        };
    }

    /// <summary>The scale of a tower's turret by the size of its weapon.</summary>
    public float TowerTurretScale(StructureDef def)
    {
        WeaponDef? weapon = def.WeaponRef;
        if (weapon == null)
            return 1f;
        float boost = weapon.Size switch
        {
            TurretSize.Medium => MediumTurretBoost,
            TurretSize.Heavy => LargeTurretBoost,
            _ => 1f,
        };
        // A medium weapon with a diameter of 0.6 tiles gives 1.3 * 0.6 * 1.2 / 0.72 = 1.3. The
        // weapon's diameter and its size class both enlarge the turret, so a heavy weapon grows by
        // more than its diameter alone.
        return boost * UnitModels.TurretDiameterTiles(weapon) * TowerTurretBoost / TowerTurretWidth;
    }

    /// <summary>The lowest ground corner under a footprint, in height units.</summary>
    public int LowestCorner(TileCoord origin, int width, int depth)
    {
        // Heights belong to tile corners, so both loops include their far edge: a 2 by 3 footprint
        // reads 3 by 4 = 12 corners. Simulation must be set before this is called.
        int low = int.MaxValue;
        for (int y = origin.Y; y <= origin.Y + depth; y++)
        {
            for (int x = origin.X; x <= origin.X + width; x++)
                low = Math.Min(low, Simulation!.Map.GetVertexHeight(x, y));
        }

        return low;
    }

    /// <summary>Builds a structure's model: its own builder, the kit model, or a block with the look of its kind.</summary>
    private void BuildStructure(EntityView view, Structure s, Color color)
    {
        // The view must already hold its StructureAnimation, because the builders below register
        // their moving parts with it.
        StructureAnimation building = view.Structure!;
        StructureDef def = s.Def;
        if (def.Kind == StructureKind.SolarPanel)
        {
            BuildSolarPanel(view, building, s, color);
            return;
        }

        if (def.Kind == StructureKind.Wall)
        {
            BuildWall(view, building, s, color);
            return;
        }

        string? model = ModelOf(s);
        // BuildPumpjack destroys its partial work before returning false, so falling through to
        // the ordinary kit model leaves no duplicate parts.
        if (model == "pumpjack" && BuildPumpjack(view, building, s, color))
            return;
        // A model picked from the list may be missing from the kit. The definition's single model
        // is tried next, and only if that is missing too does the block stand in.
        if (model == null || !Kit.Has(model))
            model = def.Model;
        if (model == null || !Kit.Has(model))
        {
            BuildFallbackBlock(view, s, color);
            return;
        }

        bool sized = def.HasSizes;
        float blockStretch = sized ? BlockStretch(def) : 1f;
        float turretScale = sized && def.WeaponRef != null && UnitModels.Available ? TowerTurretScale(def) : 1f;
        Material? surface = null;
        if ((def.HasSizes || def.Kind == StructureKind.Depot) && !string.IsNullOrEmpty(def.Exterior))
        {
            // A placeholder exterior is dropped, so Kit.Build receives null instead of a material
            // that would cover the model with the placeholder.
            surface = Exterior(def.Exterior);
            if (IsPlaceholder(surface))
                surface = null;
        }

        float bodyHeight = Kit.Build(model, view.Root, color, out SceneObject body, out SceneObject? turretObject, null, null,
            turretScale, blockStretch, surface);
        // Fit has to come before the mine turret and the health bar, since both are placed using
        // view.Model.BodyHeight.
        view.Model.Fit(body?.Transform, bodyHeight);
        Transform? turret = turretObject?.Transform;
        // The mine's mounted turret replaces whatever turret the kit model returned. With a tool
        // the result is null, so Arm is skipped below.
        if (def.TakesMineTurret && (def.TurretWeapon != null || def.TurretTool != null))
            turret = AddMineTurret(view, s, color);
        if (def.Kind == StructureKind.LaunchPad && Kit.Has("rocket"))
        {
            var rocket = new SceneObject("Rocket", view.Root);
            rocket.Transform.LocalPosition = new Vector3(0f, 0.15f, 0f);
            // StructureAnimation keeps this transform: Sync shows or hides it by loaded cargo, and
            // Launch copies its pose for the flight. The rocket hangs from the view's root, not
            // the body, so the construction rise does not move it.
            building.Carry(rocket.Transform);
            Kit.Build("rocket", rocket.Transform, color, out _, out _);
        }

        building.RiseWhileBuilt();
        float h = view.Model.BodyHeight;
        if (turret != null)
        {
            view.Model.Arm([turret]);
            h = Math.Max(h, turret.LocalPosition.Y + 0.35f);
        }

        // The bar clears both body and turret. Its width follows the footprint but stops at 0.8:
        // three tiles give 2.1, while one tile would give 0.7 and is raised to 0.8.
        view.Bars.AddHealthBar(this, view.Root, h + 0.35f, Math.Max(0.8f, def.Width * 0.7f));
        if (def.Kind == StructureKind.PowerPlant && view.Model.Body != null)
        {
            PlantChimneys chimneys = view.Model.Body.SceneObject.AddComponent<PlantChimneys>();
            chimneys.Effects = DecorationEffects;
            chimneys.Init(Kit, s, color, PlaceholderMaterial);
        }

        // LinkTowers looks one tile from the origin, which for a wider footprint could still be
        // the tower's own ground, so only single-tile towers get links.
        if (def.Kind == StructureKind.Defense && def.Width == 1 && def.Depth == 1)
            AddTowerLinks(view, building, s, color);
    }

    /// <summary>A mine's turret on a mount above its body; a tool gets no turret.</summary>
    private Transform? AddMineTurret(EntityView view, Structure s, Color color)
    {
        StructureDef def = s.Def;
        var mount = new SceneObject("Mine Turret", view.Root);
        // Placed at 90% of the body's height, the mount sits slightly sunk into the mine instead
        // of resting on its top.
        mount.Transform.LocalPosition = new Vector3(0f, view.Model.BodyHeight * 0.9f, 0f);
        if (def.TurretTool != null)
            return null;
        string model = StructureDef.TowerModel(def.WeaponRef?.BaseWeapon) ?? "gunTower";
        // This fallback returns before the mount is scaled, so MineTurretScale applies only to a
        // kit turret.
        if (!Kit.Has(model))
            return BuildTurret(mount.Transform, Vector3.Zero, 0.6f, false);
        float turretScale = UnitModels.Available ? TowerTurretScale(def) : 1f;
        // The stretch of 0.2 flattens the tower's own block to a low base under the turret. Its
        // body is discarded, so view.Model keeps the mine as the body that is animated.
        Kit.Build(model, mount.Transform, color, out _, out SceneObject? turretObject, null, null, turretScale, 0.2f);
        Transform? turret = turretObject?.Transform;
        mount.Transform.LocalScale = new Vector3(MineTurretScale);
        return turret;
    }

    /// <summary>Height of the fallback block of a kind of structure.</summary>
    public static float BlockHeight(StructureDef def)
    {
        // For sized structures, dividing by 1.3 cancels the medium stretch, so a medium tower
        // keeps 1.1. A short one becomes 1.1 * 0.7 / 1.3 = 0.59 and a tall one 2.37.
        float h = def.Kind switch
        {
            StructureKind.Headquarters => 1.2f,
            StructureKind.Defense => 1.1f,
            StructureKind.Factory => 1f,
            _ => 0.8f,
        };

        // Sized towers stand as short, medium or tall blocks so their size reads at a glance.
        if (def.HasSizes)
            h *= BlockStretch(def) / 1.3f;
        return h;
    }

    /// <summary>
    /// Builds the block without calling RiseWhileBuilt, so UpdateConstruction grows it by rewriting
    /// its Y scale and centring it at half that height. This relies on the body being a single cube
    /// whose Y scale equals its height; a body of several parts would need the rising mode.
    /// </summary>
    private void BuildFallbackBlock(EntityView view, Structure s, Color color)
    {
        StructureDef def = s.Def;
        float h = BlockHeight(def);
        string name = string.IsNullOrEmpty(def.Exterior) ? DefaultExterior(def.Kind) : def.Exterior;
        view.Model.Fit(TexturedPart(view.Root, new Vector3(0f, h / 2f, 0f), new Vector3(def.Width * 0.9f, h, def.Depth * 0.9f),
            Exterior(name), color, PrimitiveType.Cube, null).Transform, h);
        // The dressing is a sibling of the block, not its child, so the block's uneven scale does
        // not distort it.
        var dressing = new SceneObject("Dressing", view.Root);
        view.Model.Dress(dressing.Transform);
        float top = h;
        if (s.Weapon != null)
        {
            view.Model.Arm([BuildTurret(view.Root, new Vector3(0f, h + 0.12f, 0f), 0.6f, false)], [null]);
            top = h + 0.3f;
        }
        else
        {
            TexturedPart(dressing.Transform, new Vector3(0f, h + 0.05f, 0f), new Vector3(def.Width * 0.45f, 0.1f, def.Depth * 0.45f),
                Exterior("roof"), color, PrimitiveType.Cube, null);
            // The roof slab is 0.1 thick, so the dressing starts at h + 0.1. A factory with h = 1
            // reaches 1.1 + 0.7 = 1.8, which puts its health bar at 2.05.
            top = Math.Max(top, h + 0.1f + KindDressing(dressing.Transform, def, h + 0.1f, color));
        }

        view.Bars.AddHealthBar(this, view.Root, Math.Max(h + 0.45f, top + 0.25f), Math.Max(0.8f, def.Width * 0.7f));
    }

    private static readonly Color DressingMetal = new(0.62f, 0.64f, 0.67f, 1f);
    private static readonly Color DressingDark = new(0.2f, 0.21f, 0.23f, 1f);
    private static readonly Color DressingLight = new(0.9f, 0.9f, 0.88f, 1f);

    /// <summary>
    /// Parts that give each kind of building its own outline when no model is packaged: a command tower with an
    /// antenna, a factory's chimney and door, a lab's dome, a power plant's stacks, a pump's beam, a depot's crates,
    /// a mine's drill and a pad's gantry. Returns how far they rise above the roof.
    /// </summary>
    private float KindDressing(Transform parent, StructureDef def, float roof, Color color)
    {
        // Each returned rise must match the highest part placed in its case, or the health bar
        // cuts into the model. Cylinders are two units tall at scale 1, so a Y scale of 0.3
        // centred at roof + 0.9 ends at 1.2.
        float w = def.Width, d = def.Depth, m = Math.Min(w, d);
        switch (def.Kind)
        {
            case StructureKind.Headquarters:
                Part(parent, PrimitiveType.Cube, new Vector3(0f, roof + 0.3f, 0f), new Vector3(w * 0.3f, 0.6f, d * 0.3f), color);
                Part(parent, PrimitiveType.Cylinder, new Vector3(w * 0.08f, roof + 0.9f, 0f), new Vector3(0.04f, 0.3f, 0.04f), DressingMetal);
                return 1.2f;
            case StructureKind.Factory:
                Part(parent, PrimitiveType.Cylinder, new Vector3(w * 0.3f, roof + 0.35f, -d * 0.3f), new Vector3(0.2f, 0.35f, 0.2f), DressingMetal);
                // The door is measured from the ground, not the roof, and is centred just beyond
                // the block's face at d * 0.45 so that it stays visible.
                Part(parent, PrimitiveType.Cube, new Vector3(0f, roof * 0.35f, d * 0.455f), new Vector3(w * 0.4f, roof * 0.6f, 0.02f), DressingDark);
                return 0.7f;
            case StructureKind.ResearchLab:
                // Centred on the roof, the sphere shows only its upper half as a dome: half of m *
                // 0.45 is m * 0.225, which the returned m * 0.23 just covers.
                Part(parent, PrimitiveType.Sphere, new Vector3(0f, roof, 0f), new Vector3(m * 0.55f, m * 0.45f, m * 0.55f), DressingLight);
                return m * 0.23f;
            case StructureKind.PowerPlant:
                Part(parent, PrimitiveType.Cylinder, new Vector3(-w * 0.22f, roof + 0.3f, d * 0.2f), new Vector3(m * 0.28f, 0.3f, m * 0.28f), DressingLight);
                Part(parent, PrimitiveType.Cylinder, new Vector3(w * 0.22f, roof + 0.3f, -d * 0.2f), new Vector3(m * 0.28f, 0.3f, m * 0.28f), DressingLight);
                return 0.6f;
            case StructureKind.OilPump:
                Part(parent, PrimitiveType.Cube, new Vector3(0f, roof + 0.2f, 0f), new Vector3(0.08f, 0.4f, 0.08f), DressingMetal);
                Part(parent, PrimitiveType.Cube, new Vector3(0f, roof + 0.42f, 0f), new Vector3(0.08f, 0.06f, m * 0.8f), DressingDark);
                return 0.45f;
            case StructureKind.Depot:
                Part(parent, PrimitiveType.Cube, new Vector3(-w * 0.15f, roof + 0.1f, d * 0.1f), new Vector3(0.3f, 0.2f, 0.3f), DressingMetal);
                Part(parent, PrimitiveType.Cube, new Vector3(w * 0.18f, roof + 0.1f, -d * 0.12f), new Vector3(0.25f, 0.2f, 0.25f), DressingMetal);
                return 0.2f;
            case StructureKind.Mine:
                Part(parent, PrimitiveType.Cylinder, new Vector3(0f, roof + 0.35f, 0f), new Vector3(0.16f, 0.35f, 0.16f), DressingMetal);
                Part(parent, PrimitiveType.Cube, new Vector3(0f, roof + 0.72f, 0f), new Vector3(0.4f, 0.06f, 0.4f), DressingDark);
                return 0.75f;
            case StructureKind.LaunchPad:
                Part(parent, PrimitiveType.Cube, new Vector3(w * 0.32f, roof + 0.6f, 0f), new Vector3(0.1f, 1.2f, 0.1f), DressingMetal);
                Part(parent, PrimitiveType.Cylinder, new Vector3(0f, roof + 0.02f, 0f), new Vector3(m * 0.5f, 0.02f, m * 0.5f), DressingLight);
                return 1.2f;
            default:
                return 0f;
        }
    }

    /// <summary>
    /// A translucent preview of a structure's kit model for placement, in the given material; null when the model
    /// cannot be shown. The caller owns the result.
    /// </summary>
    public Transform? BuildGhost(StructureDef def, Material? material)
    {
        // No structure exists yet, so there is no id to choose by and the first listed model is
        // shown. The placed structure may show another from the list.
        string? model = def.Models != null && def.Models.Count > 0 ? def.Models[0] : def.Model;
        if (model == null || !Kit.Has(model))
            model = def.Model;
        if (string.IsNullOrEmpty(model) || !Kit.Has(model) || material == null)
            return null;
        bool sized = def.HasSizes;
        // The same stretch and turret factors as in BuildStructure keep the preview the size of
        // the finished structure; change them together.
        float blockStretch = sized ? BlockStretch(def) : 1f;
        float turretScale = sized && def.WeaponRef != null && UnitModels.Available ? TowerTurretScale(def) : 1f;
        var ghost = new SceneObject("Placement Ghost " + def.Id);
        Kit.Build(model, ghost.Transform, Color.White, out _, out _, null, null, turretScale, blockStretch);
        foreach (MeshRenderer r in RenderersOf(ghost))
        {
            Material?[] slots = r.SharedMaterials;
            var replaced = new Material?[Math.Max(1, slots.Length)];
            // Each slot gets the preview material, because a slot left alone would still draw with
            // the kit's own. A renderer with no slots is given one.
            Array.Fill(replaced, material);
            r.SharedMaterials = replaced;
            r.CastShadows = false;
            r.ReceiveShadows = false;
        }

        return ghost.Transform;
    }
}
