/*
 * Turns a simulation entity into its scene view: a named root object at the entity's place, the
 * shape for its kind beneath it, and the animation state that kind needs. CreateView first sets a
 * position and an owner colour that suit any entity, then the case for the kind corrects them and
 * hands the building of the shape to BuildUnit, BuildStructure or BuildScenery. It reads the
 * current simulation and map, so a simulation must be set before it is called.
 */
using System.Globalization;
using System.Numerics;
using Platform.Core;
using Platform.Mathx;
using Rts.Simulation;
using Rts.Simulation.Data;
using Rts.Simulation.Entities;
using SimCore;

namespace Rts.Presentation.Views;

public sealed partial class EntityViewManager
{
    /// <summary>Drawn size of a young slime pool against a grown one.</summary>
    public const float YoungPoolSize = 0.55f;

    /// <summary>Bubbles rising in one slime pool.</summary>
    public const int PoolBubbles = 7;

    /// <summary>
    /// Used when SlimeColorNear finds no colour for the pool.
    /// </summary>
    private static readonly Color DefaultPoolColor = new(0.31f, 0.85f, 0.29f, 1f);

    /// <summary>
    /// Makes the view of an entity: its root placed on the ground and the shape of its kind under it, shown at once
    /// when it stands for a structure seen before.
    /// </summary>
    private EntityView CreateView(Entity entity, bool everSeen = false)
    {
        GameSimulation s = Simulation!;
        var root = new SceneObject(string.Format(CultureInfo.InvariantCulture, "{0} #{1}", entity.Kind, entity.Id),
            Transform);
        int height = s.Map.HeightAt(entity.Position);
        // Units over ground lower than the water stand at water level: ground 2 and water 3 give
        // 3. Other entities keep the ground height.
        if (entity is Unit && WaterLevel > height)
            height = WaterLevel;
        root.Transform.LocalPosition = WorldSpace.ToScene(entity.Position, height);
        Color color = OwnerColor(entity.Owner);
        EntityView view;
        switch (entity)
        {
            case Unit unit:
                root.Name = string.Format(CultureInfo.InvariantCulture, "{0} #{1} (P{2})", unit.Template.Name, unit.Id,
                    unit.Owner);
                root.Transform.LocalRotation = WorldSpace.FacingToRotation(unit.Facing);
                // Lightening worker designs applies to players' units only; negative owners keep
                // the neutral or wildlife colour from OwnerColor.
                if (unit.Owner >= 0)
                    color = UnitColor(unit.Template, color);
                // A unit is either a machine or a creature, decided by whether it has a creature
                // definition, and only a creature gets a CreatureAnimation. The view has to exist
                // before BuildUnit, which is handed it.
                view = new EntityView(root.Transform)
                {
                    Machine = unit.Wild.Creature == null,
                    Creature = unit.Wild.Creature != null ? new CreatureAnimation() : null,
                    EverSeen = everSeen,
                };
                BuildUnit(view, unit, color);
                break;
            case Structure structure:
                root.Name = string.Format(CultureInfo.InvariantCulture, "{0} #{1} (P{2})", structure.Def.Name,
                    structure.Id, structure.Owner);
                // Replaces the height set above with that of the footprint's lowest corner, so on
                // a slope the base does not float above the ground at any corner.
                int low = LowestCorner(structure.Origin, structure.Def.Width, structure.Def.Depth);
                root.Transform.LocalPosition = WorldSpace.ToScene(structure.Position, low);
                view = new EntityView(root.Transform)
                {
                    Footprint = new Vector2(structure.Def.Width, structure.Def.Depth),
                    Structure = new StructureAnimation(),
                    EverSeen = everSeen,
                };
                BuildStructure(view, structure, color);
                break;
            case Scenery scenery:
                root.Name = string.Format(CultureInfo.InvariantCulture, "{0} #{1}", scenery.Def.Name, scenery.Id);
                BuildScenery(root.Transform, scenery);
                PoolAnimation? pool = null;
                if (scenery.Def.Kind == SceneryKind.Pool)
                {
                    // Unlike the other kinds, the pool's animation is made before the view,
                    // because it is passed in the view's initializer.
                    Color poolColor = SlimeColorNear(scenery.Position) ?? DefaultPoolColor;
                    // 0.42 of the shorter side keeps the pool inside its footprint: 3 by 2 tiles
                    // give 0.84. A young pool is drawn at 0.55 of that, about 0.46, while its
                    // bubble count stays the same.
                    float radius = Math.Min(scenery.Def.Width, scenery.Def.Depth) * 0.42f;
                    pool = new PoolAnimation(poolColor, scenery.Id, scenery.YoungUntilTick > 0 ? radius * YoungPoolSize : radius,
                        AddBubbles(root.Transform, poolColor, PoolBubbles));
                }

                view = new EntityView(root.Transform) { Tree = scenery.Def.Flammable, Pool = pool, EverSeen = everSeen };
                // Among scenery, only pools are given a health bar here.
                if (pool != null)
                    view.Bars.AddHealthBar(this, root.Transform, 0.45f, 1.1f);
                break;
            default:
                // Any other kind still gets a view, with a bare root and no shape, so the caller
                // never receives null.
                view = new EntityView(root.Transform) { EverSeen = everSeen };
                break;
        }

        return view;
    }
}
