using System.Globalization;
using System.Numerics;
using Platform.Core;
using Platform.Mathx;
using Platform.Rendering;
using Rts.Presentation.Art;
using Rts.Presentation.EffectViews;
using Rts.Presentation.Models;
using Rts.Presentation.WorldViews;
using Rts.Simulation;
using Rts.Simulation.Data;
using Rts.Simulation.Entities;
using SimCore;

namespace Rts.Presentation.Views;

/// <summary>
/// Gives every unit, structure and scenery object of the match one 3D view, keeps it in step with the simulation late
/// in every frame and lets it go with an effect fitting how the entity ended. It only reads the simulation.
/// </summary>
public sealed partial class EntityViewManager : Component, IEntityViews
{
    /// <summary>How far worker designs are lightened towards white.</summary>
    public const float WorkerLightening = 0.45f;

    /// <summary>Drawn size of a young slime pool against a grown one.</summary>
    public const float YoungPoolSize = 0.55f;

    /// <summary>Bubbles rising in one slime pool.</summary>
    public const int PoolBubbles = 7;

    private static readonly Color DefaultPoolColor = new(0.31f, 0.85f, 0.29f, 1f);

    private Material? placeholderMaterial;
    private bool ownPlaceholder;
    private readonly HashSet<int> deconstructed = new();
    private GameSimulation? sim;
    private int localPlayer;
    private readonly Dictionary<int, EntityView> views = new();
    private readonly HashSet<int> selected = new();
    private MaterialPropertyBlock propertyBlock = new();
    private Camera? viewCamera;
    private KitModels? kit;
    private UnitModels? units;
    private Material? craterMaterial;
    private readonly HashSet<Material> goldMaterials = new();
    private readonly HashSet<int> guarded = new();
    private readonly HashSet<int> guarding = new();
    private MatchViews match = new();

    /// <summary>Water height in height units; int minimum when the map has no water.</summary>
    public int WaterLevel { get; set; } = int.MinValue;

    /// <summary>The lit material generated materials copy and primitive parts are drawn with (scene setting).</summary>
    public Material PlaceholderMaterial
    {
        get
        {
            if (placeholderMaterial == null)
            {
                placeholderMaterial = new Material(ShaderLibrary.Lit) { Name = "Placeholder" };
                ownPlaceholder = true;
            }

            return placeholderMaterial;
        }
        set
        {
            placeholderMaterial = value;
            ownPlaceholder = false;
        }
    }

    /// <summary>Flashes, smoke, scorch marks and wrecks; null shows none of them (scene setting).</summary>
    public IViewEffects? Effects { get; set; }

    /// <summary>The shapes, colours and flashes the model decorations draw with (scene setting).</summary>
    public WorldEffects DecorationEffects { get; set; } = new();

    /// <inheritdoc/>
    Material? IEntityViews.ShapeMaterial => PlaceholderMaterial;

    /// <inheritdoc/>
    UnitModels? IEntityViews.Models => UnitModels;

    /// <summary>Number of views held.</summary>
    public int ViewCount => views.Count;

    /// <summary>The simulation shown; null before <see cref="Initialize"/>.</summary>
    public GameSimulation? Simulation => sim;

    /// <summary>The player whose view of the world is shown.</summary>
    public int LocalPlayer => localPlayer;

    /// <summary>The kit model catalogue, made on first use and shared by every view.</summary>
    public KitModels Kit => kit ??= new KitModels(PlaceholderMaterial, KitLoader ?? KitArt.Find)
    {
        // Trees take the leaf shades of the planet on show, or the defaults without a planet palette.
        PlanetLeafShades = () => match.Palette?.LeafShades,
    };

    /// <summary>What the views of the match share; a match of its own before <see cref="Initialize(GameSimulation, int, MatchViews)"/>.</summary>
    public MatchViews Match => match;

    /// <summary>Where the kit's part models come from; set before the first view is built (null: the code-built kit).</summary>
    public Func<string, KitPrefab?>? KitLoader { get; set; }

    /// <summary>The vehicle model builder over the kit, made on first use.</summary>
    public UnitModels UnitModels => units ??= new UnitModels(Kit) { Footstep = at => match.Footstep(at) };

    /// <summary>
    /// Stores the simulation and the local player, in a match of its own that shows only the effects set on
    /// <see cref="Effects"/> and <see cref="DecorationEffects"/>; views come from the spawn events forwarded later.
    /// </summary>
    public void Initialize(GameSimulation simulation, int localPlayerId) => Bind(simulation, localPlayerId, new MatchViews());

    /// <summary>
    /// Stores the simulation, the local player and the match's shared views, whose effects the views then show;
    /// views come from the spawn events forwarded later.
    /// </summary>
    public void Initialize(GameSimulation simulation, int localPlayerId, MatchViews match)
    {
        Bind(simulation, localPlayerId, match);
        Effects ??= new ViewEffects(match.Effects);
        DecorationEffects = new ToolkitEffects(match.Effects);
    }

    private void Bind(GameSimulation simulation, int localPlayerId, MatchViews match)
    {
        ArgumentNullException.ThrowIfNull(simulation);
        ArgumentNullException.ThrowIfNull(match);
        if (sim != null && sim != simulation)
            Forget();
        sim = simulation;
        localPlayer = localPlayerId;
        propertyBlock = new MaterialPropertyBlock();
        this.match = match;
        // Scorch marks drape over this match's ground.
        match.Effects.GroundHeight = GroundHeightOf;
    }

    // Views of another simulation's ids would stand for the wrong entities: a new simulation starts from no views.
    private void Forget()
    {
        foreach (EntityView view in views.Values)
            view.Root.SceneObject.Destroy();
        views.Clear();
        later.Clear();
        laterOrder.Clear();
        selected.Clear();
        deconstructed.Clear();
        goldMaterials.Clear();
    }

    /// <summary>The view of an entity, or null.</summary>
    public EntityView? ViewOf(int id) => TryGetView(id, out EntityView view) ? view : null;

    /// <summary>The colour an owner's things are painted in.</summary>
    public static Color OwnerColor(int owner)
    {
        if (owner == -2)
            return WildlifeColor;
        if (owner < 0)
            return NeutralColor;
        return PlayerColors[owner % PlayerColors.Length];
    }

    /// <summary>
    /// The colour a unit of a design is painted in: miners, repairers and haulers are lightened towards white so
    /// workers stand apart from fighters; every other design keeps the team colour.
    /// </summary>
    public static Color UnitColor(UnitTemplateDef? design, Color team)
    {
        if (design == null || !design.IsToolUnit || design.ToolRef == null)
            return team;
        if (design.ToolRef.Kind is not (ToolKind.Mine or ToolKind.Repair or ToolKind.Haul))
            return team;
        return Lighten(team, WorkerLightening);
    }

    /// <summary>A colour moved a share of the way to white on all four channels.</summary>
    public static Color Lighten(Color c, float share) =>
        new(c.R + (1f - c.R) * share, c.G + (1f - c.G) * share, c.B + (1f - c.B) * share, c.A + (1f - c.A) * share);

    /// <summary>Reacts to one simulation event; call in the order the simulation raised them.</summary>
    public void HandleEvent(in SimEvent e)
    {
        if (sim == null)
            return;
        switch (e.Type)
        {
            case SimEventType.EntitySpawned:
                if (sim.Entities.TryGet(e.EntityId, out Entity? spawned))
                {
                    if (views.Remove(e.EntityId, out EntityView? stale))
                        stale.Root.SceneObject.Destroy();
                    later.Remove(e.EntityId);
                    if (HoldsBack(spawned))
                        HoldBack(spawned);
                    else
                        views[e.EntityId] = CreateView(spawned);
                }

                break;
            case SimEventType.EntityDestroyed:
                // One that dies before its view was built gets it first, so it ends as any other would.
                BuildNowIfLater(e.EntityId);
                OnDestroyed(e);
                views.Remove(e.EntityId);
                selected.Remove(e.EntityId);
                break;
            case SimEventType.StructureDeconstructed:
            case SimEventType.StructureReplaced:
                deconstructed.Add(e.EntityId);
                break;
            case SimEventType.RocketLaunched:
                BuildNowIfLater(e.EntityId);
                LaunchRocket(e.EntityId);
                break;
            case SimEventType.UnitRefitted:
            case SimEventType.TurretChanged:
            case SimEventType.PoolMatured:
                // One still waiting for its view is built as it now stands.
                if (!BuildNowIfLater(e.EntityId))
                    Rebuild(e.EntityId);
                break;
        }
    }

    private void Rebuild(int id)
    {
        if (!views.TryGetValue(id, out EntityView? old) || !sim!.Entities.TryGet(id, out Entity? entity))
            return;
        Effects?.Flash(old.Root.Position + new Vector3(0f, 0.4f, 0f), new Color(0.5f, 0.9f, 1f, 1f), 1f, 0.4f,
            PlaceholderMaterial);
        old.Root.SceneObject.Destroy();
        EntityView view = CreateView(entity, old.EverSeen);
        views[id] = view;
        if (selected.Contains(id))
            view.Bars.ShowSelection(this, view.Root, entity, true);
    }

    private void LaunchRocket(int id)
    {
        if (views.TryGetValue(id, out EntityView? view) && view.Structure is { } pad)
            pad.Launch(this, view.Root, sim!.Entities.TryGet(id, out Entity? padEntity) ? padEntity.Owner : -1);
    }

    /// <summary>
    /// Makes the view of an entity: its root placed on the ground and the shape of its kind under it, shown at once
    /// when it stands for a structure seen before.
    /// </summary>
    private EntityView CreateView(Entity entity, bool everSeen = false)
    {
        GameSimulation s = sim!;
        var root = new SceneObject(string.Format(CultureInfo.InvariantCulture, "{0} #{1}", entity.Kind, entity.Id),
            Transform);
        int height = s.Map.HeightAt(entity.Position);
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
                if (unit.Owner >= 0)
                    color = UnitColor(unit.Template, color);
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
                    Color poolColor = SlimeColorNear(scenery.Position) ?? DefaultPoolColor;
                    float radius = Math.Min(scenery.Def.Width, scenery.Def.Depth) * 0.42f;
                    pool = new PoolAnimation(poolColor, scenery.Id, scenery.YoungUntilTick > 0 ? radius * YoungPoolSize : radius,
                        AddBubbles(root.Transform, poolColor, PoolBubbles));
                }

                view = new EntityView(root.Transform) { Tree = scenery.Def.Flammable, Pool = pool, EverSeen = everSeen };
                if (pool != null)
                    view.Bars.AddHealthBar(this, root.Transform, 0.45f, 1.1f);
                break;
            default:
                view = new EntityView(root.Transform) { EverSeen = everSeen };
                break;
        }

        return view;
    }

    /// <summary>
    /// A primitive shape under a parent, without a collider, drawn with the placeholder material in a colour given
    /// through the shared property block.
    /// </summary>
    public SceneObject Part(Transform parent, PrimitiveType type, Vector3 localPosition, Vector3 localScale, Color color)
    {
        SceneObject part = Primitives.Create(type, parent, withCollider: false);
        part.Transform.LocalPosition = localPosition;
        part.Transform.LocalScale = localScale;
        MeshRenderer renderer = part.GetComponent<MeshRenderer>()!;
        renderer.SharedMaterial = PlaceholderMaterial;
        SetColor(renderer, color);
        return part;
    }

    /// <summary>Colours a renderer through the shared property block; its shared material stays untouched.</summary>
    public void SetColor(MeshRenderer renderer, Color color)
    {
        propertyBlock.Clear();
        propertyBlock.SetColor(BaseColorId, color);
        renderer.SetPropertyBlock(propertyBlock);
    }

    /// <inheritdoc/>
    protected override void OnDestroy()
    {
        if (match.Effects.GroundHeight?.Target == this)
            match.Effects.GroundHeight = null;
        units?.ForgetMerged();
        kit?.Dispose();
        DestroyMaterials();
        if (ownPlaceholder)
            placeholderMaterial?.Destroy();
    }
}
