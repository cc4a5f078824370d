/*
 * Builds the visible objects of a unit under its view's root and hands the moving parts to the
 * view's model and the bar to its bars. A creature is tried first by its model name, then a
 * prepared vehicle model if these are available, and last a vehicle put together from cubes, so
 * every unit that reaches the end gets some shape. Each vehicle path both arms the model with its
 * turrets and adds a health bar, since later aiming and bar updates work on what was registered
 * here. The turret and health bar builders at the end are public and depend only on the root and
 * sizes passed in.
 */
using System.Numerics;
using Platform.Core;
using Platform.Mathx;
using Platform.Rendering;
using Rts.Presentation.Decorations;
using Rts.Presentation.Models;
using Rts.Simulation.Data;
using Rts.Simulation.Entities;

namespace Rts.Presentation.Views;

public sealed partial class EntityViewManager
{
    private static readonly Color BarrelGrey = new(0.3f, 0.3f, 0.3f, 0.6f);
    private static readonly Color HealthBackColor = new(0.1f, 0.1f, 0.1f, 1f);
    private static readonly Color HealthFillStart = new(0f, 1f, 0f, 1f);

    /// <summary>Builds a unit's model: creatures by their own builders, vehicles by the model builder or as primitives.</summary>
    private void BuildUnit(EntityView view, Unit unit, Color color)
    {
        // A false from BuildCreature falls through to the vehicle paths below, so a creature
        // without a usable model still gets a body.
        if (unit.Wild.Creature is { } creature && BuildCreature(view, unit, creature))
            return;

        if (UnitModels.Available)
        {
            float h = UnitModels.Build(unit.Template, view.Root, color, out SceneObject[] turretObjects);
            // Null entries are kept rather than filtered out, because AimTurrets pairs turrets
            // with weapons by index and a gap must not shift the later ones.
            view.Model.Arm(Array.ConvertAll(turretObjects, t => (Transform?)t?.Transform));
            view.Model.GlowFlamers(unit);
            view.Bars.AddHealthBar(this, view.Root, h + 0.22f, 0.6f);
            // Baking the rigid parts together leaves the barrels, turrets and tool moving on their own.
            if (UnitModels.Merging)
                UnitModels.MergeParts(unit.Template, view.Root, view.Model.Movers(view.Root));
            return;
        }

        BuildPrimitiveVehicle(view, unit, color);
    }

    /// <summary>A creature's view by its own builder or its kit model; false leaves a model-less creature to the vehicle builders.</summary>
    private bool BuildCreature(EntityView view, Unit unit, CreatureDef creature)
    {
        // A unit with a creature definition must already have its view's Creature set; the slime,
        // worm and kit paths all rely on it.
        CreatureAnimation animation = view.Creature!;
        if (creature.Model == "slime")
        {
            BuildSlime(view, animation, creature, unit.Wild.Eyes, unit.Slime.Size);
            return true;
        }

        if (creature.Model == "worm")
        {
            BuildWorm(view, animation, creature);
            return true;
        }

        // Returning before anything is built matters here: the caller goes on to build a vehicle
        // under the same root.
        if (string.IsNullOrEmpty(creature.Model) || !Kit.Has(creature.Model))
            return false;
        KitModels.Finish? coat = null;
        // Only creatures that heal something get a coat, a lightened version of the colour
        // CreatureColorNear returns for their home; when it returns null the coat stays null too.
        if (creature.HealsRefs.Count > 0)
        {
            Color? near = CreatureColorNear(unit.Wild.Home, 12, false);
            if (near != null)
                coat = new KitModels.Finish(Lighten(near.Value, 0.15f), 0.7f, 0.1f, 0.9f);
        }

        float h = Kit.Build(creature.Model, view.Root, WildlifeColor, out SceneObject body, out _, null, coat);
        view.Model.Fit(body?.Transform, 0f);
        animation.FlickerOn(FlickerSurfaces(view.Model.Body));
        view.Bars.AddHealthBar(this, view.Root, h + 0.15f, 0.35f);
        return true;
    }

    private void BuildPrimitiveVehicle(EntityView view, Unit unit, Color color)
    {
        UnitTemplateDef design = unit.Template;
        // The hull size sets one edge length that scales the whole vehicle; a design without a
        // hull counts as light and gets 0.45.
        float s = (design.HullRef?.Size ?? HullSize.Light) switch
        {
            HullSize.Medium => 0.58f,
            HullSize.Heavy => 0.7f,
            _ => 0.45f,
        };
        float c = unit.Stats.MovementClass == MovementClass.Hover ? 0.12f : 0f;
        // The cube is half as high as s and centred at a quarter of s, so its underside rests at
        // height c: on the ground, or 0.12 above it for hover units.
        Part(view.Root, PrimitiveType.Cube, new Vector3(0f, s * 0.25f + c, 0f), new Vector3(s, s * 0.5f, s * 1.2f), color);
        var turrets = new List<Transform?>();
        foreach (TurretSlot slot in design.Turrets)
        {
            // Empty slots add nothing to the list, so turret indices count armed slots only.
            if (slot.Weapon == null)
                continue;
            float b = slot.Size switch
            {
                TurretSize.Medium => 0.85f,
                TurretSize.Heavy => 1.1f,
                _ => 0.65f,
            };
            // The forward offset is held within half of s either way, which keeps turrets on a
            // hull that is 1.2 s long.
            var position = new Vector3((float)slot.Side, s * 0.55f + c, Math.Clamp((float)slot.Forward, -s / 2f, s / 2f));
            Transform turret = BuildTurret(view.Root, position, s * b, slot.MountCount > 1);
            // The turret starts at the middle of its arc, for example 0 for -90 to 90, the same
            // yaw AimTurrets returns an idle unit to.
            turret.LocalRotation = Rotations.Euler(0f, (slot.MinAngle + slot.MaxAngle) / 2f, 0f);
            turrets.Add(turret);
        }

        // The barrels are fixed parts of these turrets, so each barrel entry is null and
        // AimTurrets only yaws them.
        view.Model.Arm(turrets.ToArray(), new Transform?[turrets.Count]);
        view.Bars.AddHealthBar(this, view.Root, s + c + 0.25f, 0.6f);
    }

    /// <summary>A primitive turret of metal with one barrel, or two side by side for a wide mount; barrels point along +z.</summary>
    public Transform BuildTurret(Transform root, Vector3 localPosition, float size, bool wide)
    {
        var turret = new SceneObject("Turret", root);
        turret.Transform.LocalPosition = localPosition;
        Part(turret.Transform, PrimitiveType.Cube, Vector3.Zero, new Vector3((wide ? 0.8f : 0.5f) * size, 0.25f * size, 0.5f * size),
            TurretMetal);
        // At size 1 a barrel is 0.6 long and centred 0.45 ahead, so it runs from 0.15 to 0.75 and
        // starts inside the turret block, whose front is at 0.25.
        var barrelScale = new Vector3(0.12f * size, 0.12f * size, 0.6f * size);
        if (wide)
        {
            Part(turret.Transform, PrimitiveType.Cube, new Vector3(-0.2f * size, 0f, 0.45f * size), barrelScale, BarrelGrey);
            Part(turret.Transform, PrimitiveType.Cube, new Vector3(0.2f * size, 0f, 0.45f * size), barrelScale, BarrelGrey);
        }
        else
        {
            Part(turret.Transform, PrimitiveType.Cube, new Vector3(0f, 0f, 0.45f * size), barrelScale, BarrelGrey);
        }

        return turret.Transform;
    }

    /// <summary>A hidden health bar: a dark back and a green "Fill" in front of it.</summary>
    public Transform BuildHealthBar(Transform root, float height, float width)
    {
        var bar = new SceneObject("Health", root);
        bar.Transform.LocalPosition = new Vector3(0f, height, 0f);
        // The back and the fill are unit cubes under this scale, so the fill's own X scale is
        // directly the fraction shown.
        bar.Transform.LocalScale = new Vector3(width, 0.08f, 0.02f);
        Part(bar.Transform, PrimitiveType.Cube, Vector3.Zero, Vector3.One, HealthBackColor);
        // The small negative Z offset keeps the fill's face from coinciding with the back's, which
        // would flicker.
        SceneObject fill = Part(bar.Transform, PrimitiveType.Cube, new Vector3(0f, 0f, -0.01f), Vector3.One, HealthFillStart);
        // FillOf finds the fill by this exact name; renaming it leaves the bar without a moving
        // fill.
        fill.Name = "Fill";
        foreach (MeshRenderer r in RenderersOf(bar))
            r.CastShadows = false;
        bar.SetActive(false);
        return bar.Transform;
    }

    /// <summary>The bar's direct child named "Fill", or null.</summary>
    public static Transform? FillOf(Transform? healthBar) => healthBar?.FindChild("Fill");

    private static List<MeshRenderer> RenderersOf(SceneObject obj)
    {
        var list = new List<MeshRenderer>();
        obj.GetComponentsInChildren(list, includeInactive: true);
        return list;
    }
}
