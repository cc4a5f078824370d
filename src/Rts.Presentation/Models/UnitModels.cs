using System.Numerics;
using Platform.Core;
using Platform.Mathx;
using Rts.Presentation.Animation;
using Rts.Simulation.Data;
using Rts.Simulation.Economy;

namespace Rts.Presentation.Models;

/// <summary>Builds a vehicle's model from its design: hull, drive, one turret per weapon slot and one tool per tool slot.</summary>
public sealed partial class UnitModels
{
    public const string Folder = "Tanks/";
    public const string PartsFolder = "Vehicles/";
    public const float HullSmoothness = 0.6f;
    public const float HullMetallic = 0.65f;
    public const float WeaponTurretScale = 0.8f;
    public const float TurretHeightScale = 0.7f;
    public const float FlamerModelScale = 0.5f;
    public const float RearTurretRise = 0.1f;
    public const float TurretBlockSink = 0.07f;
    public const float HoverLift = 0.08f;
    public const string RiserMesh = "turret_riser";

    public static readonly KitModels.Finish Steel = new(new Color(0.56f, 0.58f, 0.61f), 0.55f, 0.75f);
    public static readonly KitModels.Finish Gunmetal = new(new Color(0.3f, 0.31f, 0.33f), 0.5f, 0.8f);

    private static readonly Dictionary<string, (Platform.Rendering.Texture2D? Base, Platform.Rendering.Texture2D? Normal)> Metals =
        new(StringComparer.Ordinal);

    private readonly KitModels kit;
    private PartMerger? merger;

    /// <summary>Where walkers' feet sound when they come down; null keeps them silent.</summary>
    public Action<Vector3>? Footstep { get; set; }

    public UnitModels(KitModels kit)
    {
        ArgumentNullException.ThrowIfNull(kit);
        this.kit = kit;
    }

    /// <summary>Whether <see cref="MergeParts"/> bakes the rigid parts together (off: every part keeps its own renderer).</summary>
    public bool Merging { get; set; } = true;

    /// <summary>The merger of this builder's models, sharing surfaces across owners through the kit; made on first use.</summary>
    public PartMerger Merger => merger ??= new PartMerger(kit.SharedByColour);

    /// <summary>
    /// Bakes a built vehicle's rigid parts into one renderer per moving piece (see <see cref="PartMerger"/>), keyed by
    /// its design; movers are the parts that turn or move on their own. Nothing while merging is off.
    /// </summary>
    public void MergeParts(UnitTemplateDef design, Transform root, IReadOnlyCollection<Transform> movers)
    {
        ArgumentNullException.ThrowIfNull(design);
        ArgumentNullException.ThrowIfNull(root);
        if (!Merging)
        {
            return;
        }

        var legs = root.SceneObject.GetComponent<WalkerLegs>();
        var all = new HashSet<Transform>(movers);
        if (legs != null)
        {
            all.UnionWith(legs.Legs);
        }

        var hull = design.HullRef;
        Merger.Merge(root, "unit " + design.Id, all, hull != null ? ModelLengthTiles(hull) : 0.7f);
    }

    /// <summary>Destroys the merged meshes; the views drawing them must be gone.</summary>
    public void ForgetMerged()
    {
        merger?.Dispose();
        merger = null;
    }

    /// <summary>The hull's length in tiles: its base hull's model length, else by size (light 0.6, medium 0.72, heavy 0.86).</summary>
    public static float ModelLengthTiles(HullDef hull)
    {
        ArgumentNullException.ThrowIfNull(hull);
        var b = hull.BaseHull ?? hull;
        if (b.ModelLengthTiles > 0m)
        {
            return (float)b.ModelLengthTiles;
        }

        return b.Size switch
        {
            HullSize.Light => 0.6f,
            HullSize.Heavy => 0.86f,
            _ => 0.72f,
        };
    }

    /// <summary>The barrel's resting pitch in degrees: the look's elevation, else 40 for lobbed fire, else 0.</summary>
    public static float RestElevation(WeaponDef weapon)
    {
        ArgumentNullException.ThrowIfNull(weapon);
        if (weapon.Look is { Elevation: not 0 } look)
        {
            return look.Elevation;
        }

        return weapon.Indirect ? 40f : 0f;
    }

    /// <summary>Turret size on a hull of length L tiles, in hull lengths.</summary>
    internal static float TurretScale(TurretSize size, float hullLength) => size switch
    {
        TurretSize.Light => 0.5184f,
        TurretSize.Heavy => 0.756f,
        _ => 0.6336f,
    } / hullLength;

    /// <summary>Builds the design's model under root; turrets are the weapon pivots in slot order; returns the top height in tiles.</summary>
    public float Build(UnitTemplateDef design, Transform root, Color teamColor, out SceneObject[] turrets)
    {
        ArgumentNullException.ThrowIfNull(design);
        ArgumentNullException.ThrowIfNull(root);
        Measure();
        var hullDef = design.HullRef ?? throw new ArgumentException("The design '" + design.Id + "' has no hull.", nameof(design));
        var baseHull = hullDef.BaseHull ?? hullDef;
        var length = ModelLengthTiles(hullDef);
        var u = importedLength;
        var mc = design.Stats?.MovementClass ?? MovementClass.Tracked;

        var model = new SceneObject("Model", root);
        model.Transform.LocalPosition = new Vector3(0f, mc == MovementClass.Hover ? HoverLift : 0f, 0f);
        model.Transform.LocalScale = new Vector3(length / u);

        var bulk = (hullDef.Plating?.BulkPercent ?? 100) / 100f * baseHull.ModelBulkPercent / 100f;
        var hull = new SceneObject("Hull", model.Transform);
        hull.Transform.LocalScale = new Vector3(bulk, bulk, 1f);

        var rover = IsRoverCrane(design);
        var (chassis, deck) = Chassis(hullDef);
        if (!rover)
        {
            Part(chassis, hull.Transform, teamColor, HullMetal(teamColor, hullDef));
        }

        var drive = AddDrive(hull, baseHull, mc, rover, teamColor);
        if (drive != null && (mc == MovementClass.Walker || mc == MovementClass.Legged))
        {
            var legs = root.SceneObject.AddComponent<WalkerLegs>();
            legs.Footstep = Footstep;
            if (!legs.Setup(drive, length))
            {
                legs.Destroy();
            }
        }

        var rear = RearTurret(design);
        var deckFraction = bulk * deck;
        var deckY = deckFraction * u;
        var top = deckY;
        var pivots = new List<SceneObject>();
        var weaponSlots = design.Turrets.Count(s => s.Weapon != null);
        foreach (var slot in design.Turrets)
        {
            if (slot.Weapon != null)
            {
                var pivot = AddWeaponTurret(model, slot, slot == rear, length, u, deckY, deckFraction, hullDef, teamColor, out var h);
                if (weaponSlots == 1)
                {
                    KeepOnHull(model, pivot, u);
                }

                pivots.Add(pivot);
                top = MathF.Max(top, h);
            }
            else if (slot.Tool != null)
            {
                var h = rover && slot.Tool.Kind is ToolKind.Construct or ToolKind.Repair
                    ? AddRover(model, slot, length, u, teamColor, drive)
                    : AddTool(model, slot, length, deckFraction, u, teamColor, HaulRules.Boxes(hullDef));
                top = MathF.Max(top, h);
            }
        }

        turrets = pivots.ToArray();
        return (top * model.Transform.LocalScale.Y) + model.Transform.LocalPosition.Y;
    }

    /// <summary>The hull's paint: the owner's colour with the hull's metal finish.</summary>
    internal static KitModels.Finish HullPaint(Color teamColor) => new(teamColor, HullSmoothness, HullMetallic);

    /// <summary>The hull paint over the base hull's metal textures (iron when it names none or its own is missing).</summary>
    internal static KitModels.Finish HullMetal(Color teamColor, HullDef hull)
    {
        var name = (hull.BaseHull ?? hull).ModelTexture;
        if (string.IsNullOrEmpty(name))
        {
            name = "hull_iron";
        }

        (Platform.Rendering.Texture2D? Base, Platform.Rendering.Texture2D? Normal) pair;
        lock (Metals)
        {
            if (!Metals.TryGetValue(name, out pair))
            {
                pair = (KitTextures.Load(KitModels.Folder + Folder + name), KitTextures.Load(KitModels.Folder + Folder + name + "_normal"));
                if (pair.Base == null && name != "hull_iron")
                {
                    pair = (KitTextures.Load(KitModels.Folder + Folder + "hull_iron"), KitTextures.Load(KitModels.Folder + Folder + "hull_iron_normal"));
                }

                Metals[name] = pair;
            }
        }

        return new KitModels.Finish(teamColor, HullSmoothness, HullMetallic, 0f, pair.Base, pair.Normal);
    }

    /// <summary>A colour text as a finish with the fallback's smoothness and metallic; the fallback when it is no colour.</summary>
    internal static KitModels.Finish Paint(string? colorText, KitModels.Finish fallback) =>
        !string.IsNullOrEmpty(colorText) && HtmlColor.TryParse(colorText, out var c)
            ? new KitModels.Finish(c, fallback.Smoothness, fallback.Metallic)
            : fallback;

    internal static KitModels.Finish TurretFinish(WeaponDef w) => Paint(w.Look?.TurretColor, Steel);

    internal static KitModels.Finish BarrelFinish(WeaponDef w) => Paint(w.Look?.BarrelColor, Gunmetal);

    /// <summary>The weapon slot raised at the rear: the rearmost of two or more weapon slots, when not all stand level.</summary>
    private static TurretSlot? RearTurret(UnitTemplateDef design)
    {
        TurretSlot? rearmost = null;
        var count = 0;
        var front = decimal.MinValue;
        foreach (var slot in design.Turrets)
        {
            if (slot.Weapon == null)
            {
                continue;
            }

            count++;
            front = Math.Max(front, slot.Forward);
            if (rearmost == null || slot.Forward < rearmost.Forward)
            {
                rearmost = slot;
            }
        }

        return count >= 2 && rearmost!.Forward < front ? rearmost : null;
    }

    /// <summary>Places a tank part under parent, turned so that its front points along +z.</summary>
    private SceneObject? Part(string name, Transform parent, Color teamColor, KitModels.Finish? paint, string folder = Folder)
    {
        var instance = kit.Spawn(folder + name, parent, teamColor, paint);
        if (instance != null)
        {
            instance.Transform.LocalRotation = facing * instance.Transform.LocalRotation;
        }

        return instance;
    }

    private SceneObject? AddDrive(SceneObject hull, HullDef baseHull, MovementClass mc, bool rover, Color teamColor)
    {
        if (rover && mc == MovementClass.Wheeled)
        {
            return null;
        }

        if (mc == MovementClass.Wheeled && !string.IsNullOrEmpty(baseHull.ModelWheels) && kit.HasMesh(Folder + baseHull.ModelWheels))
        {
            return Part(baseHull.ModelWheels, hull.Transform, teamColor, HullPaint(teamColor));
        }

        var mesh = mc switch
        {
            MovementClass.Wheeled => "tank_wheels",
            MovementClass.Hover => "tank_hover",
            MovementClass.Legged or MovementClass.Walker => "tank_legs",
            _ => "tank_tracks",
        };
        var widthPercent = mc == MovementClass.Hover && baseHull.ModelHoverWidthPercent > 0 ? baseHull.ModelHoverWidthPercent
            : baseHull.ModelDriveWidthPercent > 0 ? baseHull.ModelDriveWidthPercent : 100;
        var lengthPercent = mc == MovementClass.Hover && baseHull.ModelHoverLengthPercent > 0 ? baseHull.ModelHoverLengthPercent : 100;
        var holder = hull.Transform;
        if (widthPercent != 100 || lengthPercent != 100)
        {
            var driveHolder = new SceneObject("Drive", hull.Transform);
            driveHolder.Transform.LocalScale = new Vector3(widthPercent / 100f, 1f, lengthPercent / 100f);
            holder = driveHolder.Transform;
        }

        return Part(mesh, holder, teamColor, HullPaint(teamColor));
    }

    private SceneObject AddWeaponTurret(
        SceneObject model,
        TurretSlot slot,
        bool raised,
        float length,
        float u,
        float deckY,
        float deckFraction,
        HullDef hull,
        Color teamColor,
        out float height)
    {
        var w = slot.Weapon!;
        var ts = TurretScale(slot.Size, length) * WeaponTurretScale;
        var pivot = new SceneObject("Turret " + w.Id, model.Transform);
        var f = Math.Clamp((float)slot.Forward / length, -0.4f, 0.4f);
        var s = Math.Clamp((float)slot.Side / length, -0.3f, 0.3f);
        var z = f * u;
        float rise;
        float ring;
        if (raised)
        {
            z = MathF.Min(z, -(0.47f - (0.475f * ts * info.TurretWidth)) * u);
            rise = u * (hull.ModelRearTurretRise > 0m ? (float)hull.ModelRearTurretRise : RearTurretRise);
            ring = 0.95f;
        }
        else
        {
            rise = 0f;
            ring = 0.8f;
        }

        AddRiser(model, new Vector3(s * u, deckY - (TurretBlockSink * u), z), ts * u * info.TurretWidth * ring,
            (TurretBlockSink * u) + rise, teamColor, hull, raised);
        pivot.Transform.LocalPosition = new Vector3(s * u, deckY + rise, z);
        pivot.Transform.LocalRotation = Rotations.Euler(0f, (slot.MinAngle + slot.MaxAngle) / 2f, 0f);

        var name = TurretModelFor(w);
        var part = name == null ? null : vehicleParts?.Turret(name);
        if (name != null && part != null && kit.HasMesh(PartsFolder + BaseOf(name) + "_base") && kit.HasMesh(PartsFolder + name + "_head"))
        {
            height = deckY + rise + AddModelTurret(pivot, name, part, slot, ts, u, teamColor);
            return pivot;
        }

        var body = new SceneObject("Body", pivot.Transform);
        var wide = (slot.MountCount > 1 ? 1.35f : 1f) * (w.Family == WeaponFamily.Flamer ? FlamerModelScale : 1f);
        body.Transform.LocalScale = new Vector3(ts * wide, ts * TurretHeightScale, ts);
        Part("tank_turret", body.Transform, teamColor, TurretFinish(w));
        AddBarrels(pivot, w, ts, u, teamColor);
        height = rise + (u * (deckFraction + (ts * info.TurretHeight * TurretHeightScale)));
        return pivot;
    }

    /// <summary>The block a turret stands on: the hull's own riser for the raised turret, the kit riser, or a slice of chassis.</summary>
    private void AddRiser(SceneObject model, Vector3 at, float size, float height, Color teamColor, HullDef hull, bool raised)
    {
        var riser = new SceneObject("Turret riser", model.Transform);
        var baseHull = hull.BaseHull ?? hull;
        string mesh;
        var block = false;
        if (raised && !string.IsNullOrEmpty(baseHull.ModelRiser) && kit.HasMesh(Folder + baseHull.ModelRiser))
        {
            mesh = baseHull.ModelRiser;
        }
        else if (kit.HasMesh(Folder + RiserMesh))
        {
            mesh = RiserMesh;
        }
        else
        {
            mesh = "tank_chassis";
            block = true;
        }

        var part = Part(mesh, riser.Transform, teamColor, HullMetal(teamColor, hull));
        if (part == null)
        {
            riser.Destroy();
            return;
        }

        var b = KitModels.LocalBounds(part, riser.Transform);
        var hb = MathF.Max(2f * b.Extents.Y, 0.001f);
        if (block)
        {
            part.Transform.LocalPosition += new Vector3(-b.Center.X, -b.Min.Y, -b.Center.Z);
            riser.Transform.LocalScale = new Vector3(size / MathF.Max(2f * b.Extents.X, 0.001f), height / hb,
                size / MathF.Max(2f * b.Extents.Z, 0.001f));
        }
        else
        {
            part.Transform.LocalPosition += new Vector3(0f, -b.Min.Y, 0f);
            riser.Transform.LocalScale = new Vector3(size / hb, height / hb, size / hb);
        }

        riser.Transform.LocalPosition = at;
    }

    /// <summary>The tank turret's barrels: up to four side by side, thickness and length from the weapon's look.</summary>
    private void AddBarrels(SceneObject pivot, WeaponDef w, float ts, float u, Color teamColor)
    {
        var look = w.Look ?? new WeaponLook();
        var barrels = new SceneObject("Barrels", pivot.Transform);
        barrels.Transform.LocalPosition = new Vector3(0f, info.BarrelHeight * u * ts * TurretHeightScale, info.BarrelForward * u * ts);
        barrels.Transform.LocalRotation = Rotations.Euler(-RestElevation(w), 0f, 0f);
        var k = look.Barrels >= 2 ? Math.Min(look.Barrels, 4) : 1;
        var t = (float)look.BarrelThickness * ts * (k > 1 ? 0.8f : 1f);
        for (var i = 0; i < k; i++)
        {
            var barrel = new SceneObject("Barrel", barrels.Transform);
            barrel.Transform.LocalPosition = new Vector3((i - ((k - 1) / 2f)) * info.TurretWidth * u * ts * 0.28f, 0f, 0f);
            barrel.Transform.LocalScale = new Vector3(t, t, (float)look.BarrelLength * ts);
            Part("tank_barrel", barrel.Transform, teamColor, BarrelFinish(w));
        }
    }

    /// <summary>Pulls a lone turret back until its front is within the hull, never past the hull's rear.</summary>
    private static void KeepOnHull(SceneObject model, SceneObject pivot, float u)
    {
        var b = KitModels.LocalBounds(pivot, model.Transform);
        var over = MathF.Min(b.Max.Z - (u / 2f), b.Min.Z + (u / 2f));
        if (over > 0f)
        {
            pivot.Transform.LocalPosition -= new Vector3(0f, 0f, over);
        }
    }
}
