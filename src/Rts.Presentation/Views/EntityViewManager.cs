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
    private Material? placeholderMaterial;
    private bool ownPlaceholder;
    private GameSimulation? sim;
    private int localPlayer;
    private readonly Dictionary<int, EntityView> viewsById = new();
    private readonly HashSet<int> selected = new();
    private KitModels? kitModels;
    private UnitModels? unitModels;
    private MatchViews matchViews = new();
    private readonly GuardWatch guards = new();
    private readonly GoldPulse goldPulse = new();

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
    public int ViewCount => viewsById.Count;

    /// <summary>The simulation shown; null before <see cref="Initialize"/>.</summary>
    public GameSimulation? Simulation => sim;

    /// <summary>The player whose view of the world is shown.</summary>
    public int LocalPlayer => localPlayer;

    /// <summary>The kit model catalogue, made on first use and shared by every view.</summary>
    public KitModels Kit => kitModels ??= new KitModels(PlaceholderMaterial, KitLoader ?? KitArt.Find)
    {
        // Trees take the leaf shades of the planet on show, or the defaults without a planet palette.
        PlanetLeafShades = () => matchViews.Palette?.LeafShades,
    };

    /// <summary>What the views of the match share; a match of its own before <see cref="Initialize(GameSimulation, int, MatchViews)"/>.</summary>
    public MatchViews Match => matchViews;

    /// <summary>Where the kit's part models come from; set before the first view is built (null: the code-built kit).</summary>
    public Func<string, KitPrefab?>? KitLoader { get; set; }

    /// <summary>The vehicle model builder over the kit, made on first use.</summary>
    public UnitModels UnitModels => unitModels ??= new UnitModels(Kit) { Footstep = at => matchViews.Footstep(at) };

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
        matchViews = match;
        // Scorch marks drape over this match's ground.
        match.Effects.GroundHeight = GroundHeightOf;
    }

    // Views of another simulation's ids would stand for the wrong entities: a new simulation starts from no views.
    private void Forget()
    {
        foreach (EntityView view in viewsById.Values)
            view.Root.SceneObject.Destroy();
        viewsById.Clear();
        waiting.Clear();
        selected.Clear();
        ForgetTakenApart();
        goldPulse.Clear();
    }

    /// <summary>The view of an entity, or null.</summary>
    public EntityView? ViewOf(int id) => TryGetView(id, out EntityView view) ? view : null;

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
                    if (viewsById.Remove(e.EntityId, out EntityView? stale))
                        stale.Root.SceneObject.Destroy();
                    waiting.Drop(e.EntityId);
                    if (HoldsBack(spawned))
                        waiting.Hold(spawned);
                    else
                        viewsById[e.EntityId] = CreateView(spawned);
                }

                break;
            case SimEventType.EntityDestroyed:
                // One that dies before its view was built gets it first, so it ends as any other would.
                BuildNowIfLater(e.EntityId);
                bool quiet = WasTakenApart(e.EntityId);
                if (viewsById.Remove(e.EntityId, out EntityView? ended))
                    ended.End(this, quiet, e.Kind);
                selected.Remove(e.EntityId);
                break;
            case SimEventType.StructureDeconstructed:
            case SimEventType.StructureReplaced:
                NoteTakenApart(e.EntityId);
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
        if (!viewsById.TryGetValue(id, out EntityView? old) || !sim!.Entities.TryGet(id, out Entity? entity))
            return;
        Effects?.Flash(old.Root.Position + new Vector3(0f, 0.4f, 0f), new Color(0.5f, 0.9f, 1f, 1f), 1f, 0.4f,
            PlaceholderMaterial);
        old.Root.SceneObject.Destroy();
        EntityView view = CreateView(entity, old.EverSeen);
        viewsById[id] = view;
        if (selected.Contains(id))
            view.Bars.ShowSelection(this, view.Root, entity, true);
    }

    private void LaunchRocket(int id)
    {
        if (viewsById.TryGetValue(id, out EntityView? view) && view.Structure is { } pad)
            pad.Launch(this, view.Root, sim!.Entities.TryGet(id, out Entity? padEntity) ? padEntity.Owner : -1);
    }

    /// <summary>Brings every view up to the simulation's state, placing units between their last two ticks.</summary>
    public void Sync(float alpha)
    {
        if (sim == null)
            return;
        goldPulse.Pulse(Now);
        Quaternion facing = FollowCamera();
        BuildLaterViews();
        guards.Find(sim, localPlayer);
        float a = Math.Clamp(alpha, 0f, 1f);
        foreach (KeyValuePair<int, EntityView> pair in viewsById)
        {
            if (!sim.Entities.TryGet(pair.Key, out Entity? entity))
                continue;
            pair.Value.Sync(this, entity, a, facing);
        }
    }

    /// <summary>Replaces the selected ids and shows or makes each view's selection ring to match.</summary>
    public void SetSelected(IEnumerable<int> ids)
    {
        ArgumentNullException.ThrowIfNull(ids);
        selected.Clear();
        foreach (int id in ids)
            selected.Add(id);
        foreach (int id in selected)
            BuildNowIfLater(id);
        foreach (KeyValuePair<int, EntityView> pair in viewsById)
        {
            bool on = selected.Contains(pair.Key);
            Entity? entity = on && sim != null && sim.Entities.TryGet(pair.Key, out Entity? found) ? found : null;
            pair.Value.Bars.ShowSelection(this, pair.Value.Root, entity, on);
        }
    }

    /// <summary>Whether an id is selected.</summary>
    public bool IsSelected(int id) => selected.Contains(id);

    /// <summary>Which entities the local player's units guard and which of its units guard, as of this frame.</summary>
    internal GuardWatch Guards => guards;

    // The view of an entity built so far, not one still waiting; false without one.
    private bool TryGetBuiltView(int id, out EntityView view) => viewsById.TryGetValue(id, out view!);

    // A view built late is shown or hidden at once, as the frames it missed would have left it.
    private void AddView(Entity entity)
    {
        EntityView view = CreateView(entity);
        if (!view.IsShown(this, entity))
            view.Root.SceneObject.SetActive(false);
        viewsById[entity.Id] = view;
        if (selected.Contains(entity.Id))
            view.Bars.ShowSelection(this, view.Root, entity, true);
    }

    // Whether a material is the placeholder these views draw with.
    private bool IsPlaceholder(Material? material) => material != null && material == placeholderMaterial;

    /// <inheritdoc/>
    protected override void OnDestroy()
    {
        if (matchViews.Effects.GroundHeight?.Target == this)
            matchViews.Effects.GroundHeight = null;
        unitModels?.ForgetMerged();
        kitModels?.Dispose();
        DestroyMaterials();
        if (ownPlaceholder)
            placeholderMaterial?.Destroy();
    }
}
