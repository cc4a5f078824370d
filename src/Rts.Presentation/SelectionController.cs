using System.Numerics;
using MobileKit;
using MobileKit.UI;
using Platform.Core;
using Platform.Input;
using Platform.Physics;
using Platform.Rendering;
using Rts.Presentation.Selection;
using Rts.Presentation.Views;
using Rts.Simulation;
using Rts.Simulation.Commands;
using Rts.Simulation.Data;
using Rts.Simulation.Economy;
using Rts.Simulation.Entities;
using Rts.Simulation.Orders;
using SimCore;
using Color = Platform.Mathx.Color;

namespace Rts.Presentation;

/// <summary>
/// Turns the player's touches, mouse and keys into the selection, into placements of structures, roads and walls, and
/// into orders for the selected units. The HUD, the command card and the panels read its state and call its operations;
/// placement, the line tools, the markers and their scene objects are its parts.
/// </summary>
public sealed class SelectionController : Component, UI.DetailPanel.ISelection, ISelectionHost
{
    /// <summary>Longest ray cast against the scene's colliders, in scene units.</summary>
    public const float GroundRayLength = 1000f;

    /// <summary>The toast of a group button whose group has no member.</summary>
    public const string NoneAvailable = "None available";

    /// <summary>The "Army" group: armed units.</summary>
    public static readonly Func<Unit, bool> ArmyGroup = u => u.IsArmed;

    /// <summary>The "Builders" group.</summary>
    public static readonly Func<Unit, bool> BuildersGroup = u => u.CanBuild;

    /// <summary>The "Idle" group: builders with nothing to do.</summary>
    public static readonly Func<Unit, bool> IdleBuildersGroup = u => u.CanBuild && u.OrderQueue.Count == 0;

    /// <summary>The "Miners" group.</summary>
    public static readonly Func<Unit, bool> MinersGroup = u => u.CanMine;

    private readonly List<int> selected = new();
    private readonly List<Unit> unitsThisFrame = new();
    private readonly List<int> markerIds = new();
    private readonly TouchStarts touchStarts = new();
    private readonly MouseGestures mouse;
    private readonly TouchGestures touches;

    private Vector2 lastHoverPosition = new(-1f, -1f);
    private double nextHoverCheck;
    private int lastTapUnit;
    private double lastTapTime;
    private StrategyCamera? strategyCamera;
    private bool cameraSetUp;
    private PointerRay? pointerRay;

    /// <summary>A controller with its tools; the scene hands it the runner, camera and views.</summary>
    public SelectionController()
    {
        Placement = new StructurePlacement(this);
        Lines = new LineTool(this);
        mouse = new MouseGestures(this);
        touches = new TouchGestures(this, touchStarts);
    }

    /// <summary>The match Runner (scene setting): its simulation and local player.</summary>
    public SimulationRunner? Runner { get; set; }

    /// <summary>The scene camera used for every screen-to-ground and ground-to-screen conversion (scene setting).</summary>
    public Camera? TargetCamera { get; set; }

    /// <summary>The entity views, whose selection rings follow the selection (scene setting; optional).</summary>
    public EntityViewManager? EntityViews { get; set; }

    /// <summary>The short-lived tap markers and any further listener of the selection (scene setting; optional).</summary>
    public ISelectionViews? MarkerViews { get; set; }

    /// <summary>The strategy camera; found in the scene on the first frame when not set.</summary>
    public StrategyCamera? StrategyCamera
    {
        get => strategyCamera;
        set
        {
            strategyCamera = value;
            cameraSetUp = false;
        }
    }

    /// <summary>True when a screen point lies over an interface element that takes touches; unset means never.</summary>
    public Func<Vector2, bool>? IsOverUi { get; set; }

    /// <summary>Longest press that still counts as a tap, in seconds.</summary>
    public float TapMaxSeconds { get; set; } = 0.35f;

    /// <summary>Radius within which a tap picks a unit, in tiles.</summary>
    public float PickRadiusTiles { get; set; } = 0.7f;

    /// <summary>A finger held still this long starts a box selection, in seconds.</summary>
    public float HoldToBoxSeconds { get; set; } = 0.4f;

    /// <summary>Longest gap between two taps on the same unit for a double tap, in seconds.</summary>
    public float DoubleTapSeconds { get; set; } = 0.35f;

    /// <summary>Placing a structure: its spot, ghost and tower links.</summary>
    public StructurePlacement Placement { get; }

    /// <summary>Laying road and wall lines.</summary>
    public LineTool Lines { get; }

    /// <summary>What the selection is doing, worked out for the ground each frame.</summary>
    public SelectionMarkers Markers { get; } = new();

    /// <summary>The markers, preview tiles and ghosts as scene objects.</summary>
    public MarkerScene Scene { get; } = new();

    /// <summary>The plain material of the ghost box, road preview tiles, reach dashes and rally dots (scene setting).</summary>
    public Material? MarkerMaterial
    {
        get => Scene.MarkerMaterial;
        set => Scene.MarkerMaterial = value;
    }

    /// <summary>The selected unit ids in selection order.</summary>
    public IReadOnlyList<int> Selected => selected;

    /// <summary>The selected structure's id, 0 when none.</summary>
    public int SelectedStructure { get; private set; }

    /// <summary>The selected rock's id, 0 when none.</summary>
    public int SelectedRock { get; private set; }

    /// <summary>The selected enemy's id, 0 when none.</summary>
    public int SelectedEnemy { get; private set; }

    /// <summary>The mouse's last screen position.</summary>
    public Vector2 PointerPosition { get; private set; }

    /// <summary>The rock or vein under the mouse, 0 when none.</summary>
    public int HoveredRock { get; private set; }

    /// <summary>The creature or slime pool under the mouse, 0 when none.</summary>
    public int HoveredCreature { get; private set; }

    /// <summary>The player at this screen.</summary>
    public int LocalPlayer => Runner?.LocalPlayer ?? 0;

    /// <summary>True while the next tap on the map picks a unit or building to guard.</summary>
    public bool PickingGuard { get; private set; }

    /// <summary>The structure being placed, null when not placing.</summary>
    public StructureDef? Placing => Placement.Placing;

    /// <summary>True while placing with a chosen spot.</summary>
    public bool HasPlacementSpot => Placement.HasSpot;

    /// <summary>The road type of a road line, or null.</summary>
    public RoadDef? Road => Lines.Road;

    /// <summary>The wall of a wall line, or null.</summary>
    public StructureDef? WallLine => Lines.WallLine;

    /// <summary>The command card's title while a line is laid; null otherwise.</summary>
    public string? RoadHint => Lines.Hint;

    /// <summary>True while a structure is being placed or a road or wall line is being laid.</summary>
    public bool Building => Placing != null || Lines.Lining;

    /// <summary>Pixels a press may move and still be a tap: 0.08 inch, at least 12 pixels.</summary>
    public float TapMaxPixels => MathF.Max(12f, PlayerInput.Current.Dpi * 0.08f);

    /// <summary>The live selected units of this frame (read by the markers).</summary>
    public IReadOnlyList<Unit> UnitsThisFrame => unitsThisFrame;

    /// <summary>The finger being followed, -1 when none.</summary>
    public int TrackedTouchId => touches.TrackedTouchId;

    /// <summary>The box drawn while a drag selects, made on the first frame.</summary>
    internal SelectionBoxView? BoxView { get; private set; }

    private GameSimulation? Sim => Runner?.Simulation;

    GameSimulation? ISelectionHost.Sim => Sim;

    // Picks know the ray of the last ground point, so they find the building the pointer shows.
    private MapPicker Picks => new(Sim!, LocalPlayer, (int)(PickRadiusTiles * 256f), pointerRay, EntityViews);

    /// <summary>The live selected units, in selection order.</summary>
    public IEnumerable<Unit> SelectedUnits()
    {
        GameSimulation? sim = Sim;
        if (sim == null)
            yield break;
        for (int i = 0; i < selected.Count; i++)
        {
            if (sim.Entities.TryGet(selected[i], out Entity? e) && e is Unit u)
                yield return u;
        }
    }

    /// <summary>Appends the live selected units, in selection order, to the list.</summary>
    public void CollectSelectedUnits(List<Unit> into)
    {
        GameSimulation? sim = Sim;
        if (sim == null)
            return;
        for (int i = 0; i < selected.Count; i++)
        {
            if (sim.Entities.TryGet(selected[i], out Entity? e) && e is Unit u)
                into.Add(u);
        }
    }

    /// <summary>Some selected unit carries a construction tool.</summary>
    public bool HasBuilders => AnySelected(u => u.CanBuild);

    /// <summary>Some selected unit carries a mining tool.</summary>
    public bool HasMiners => AnySelected(u => u.CanMine);

    /// <summary>Some selected unit carries a hauling tool.</summary>
    public bool HasTransports => AnySelected(u => u.CanHaul);

    /// <summary>Some selected unit has a weapon.</summary>
    public bool HasArmed => AnySelected(u => u.IsArmed);

    /// <summary>Some selected unit carries a repair tool.</summary>
    public bool HasRepairers => AnySelected(u => u.CanRepair);

    /// <summary>Every live unit of the local player, in id order.</summary>
    public IEnumerable<Unit> OwnUnits() => Sim == null ? [] : Picks.OwnUnits();

    /// <summary>Makes these units the selection (duplicates dropped, first occurrence kept) and clears the rest.</summary>
    public void SelectUnits(IEnumerable<int> ids)
    {
        ArgumentNullException.ThrowIfNull(ids);
        var unique = new List<int>();
        foreach (int id in ids)
        {
            if (!unique.Contains(id))
                unique.Add(id);
        }

        selected.Clear();
        selected.AddRange(unique);
        SelectedStructure = 0;
        SelectedRock = 0;
        SelectedEnemy = 0;
        RefreshMarkers();
    }

    /// <summary>Empties the selection; a mode in progress goes on.</summary>
    public void ClearSelection()
    {
        selected.Clear();
        SelectedStructure = 0;
        SelectedRock = 0;
        SelectedEnemy = 0;
        RefreshMarkers();
    }

    /// <summary>Ends any placing or line mode; the next tap on the map picks what the selection guards.</summary>
    public void BeginGuardPick()
    {
        CancelPlacement();
        PickingGuard = true;
    }

    /// <summary>True for structures whose placement goes on after a build (towers are set in rows).</summary>
    public static bool KeepsPlacing(StructureDef def) => StructurePlacement.KeepsPlacing(def);

    /// <summary>Starts placing a structure; ends guard picking and any road or wall line.</summary>
    public void BeginPlacement(StructureDef def)
    {
        ArgumentNullException.ThrowIfNull(def);
        PickingGuard = false;
        Lines.Cancel();
        Placement.Begin(def);
    }

    /// <summary>Builds at the chosen spot when the building fits and can be paid for; ends placing.</summary>
    public void ConfirmPlacement() => Placement.Confirm();

    /// <summary>Starts a road line of this road type; ends placing and guard picking.</summary>
    public void BeginRoad(RoadDef road)
    {
        ArgumentNullException.ThrowIfNull(road);
        EndPlacingAndGuard();
        Lines.BeginRoad(road);
    }

    /// <summary>Starts a wall line of this wall; ends placing and guard picking.</summary>
    public void BeginWallLine(StructureDef wall)
    {
        ArgumentNullException.ThrowIfNull(wall);
        EndPlacingAndGuard();
        Lines.BeginWall(wall);
    }

    /// <summary>Ends every mode: placing, road and wall lines and the guard pick.</summary>
    public void CancelPlacement()
    {
        EndPlacingAndGuard();
        Lines.Cancel();
    }

    void ISelectionHost.CancelModes() => CancelPlacement();

    private void EndPlacingAndGuard()
    {
        Placement.Cancel();
        PickingGuard = false;
    }

    // Selecting a building ends every mode: the card then shows the building's own choices.
    private void SelectStructure(int id)
    {
        selected.Clear();
        SelectedRock = 0;
        SelectedEnemy = 0;
        SelectedStructure = id;
        CancelPlacement();
        RefreshMarkers();
    }

    private void SelectRock(int id)
    {
        selected.Clear();
        SelectedStructure = 0;
        SelectedEnemy = 0;
        SelectedRock = id;
        RefreshMarkers();
    }

    private void SelectEnemy(int id)
    {
        selected.Clear();
        SelectedStructure = 0;
        SelectedRock = 0;
        SelectedEnemy = id;
        RefreshMarkers();
    }

    /// <summary>Hands the selected ids to the entity views, which show the rings of exactly those.</summary>
    private void RefreshMarkers()
    {
        markerIds.Clear();
        markerIds.AddRange(selected);
        if (SelectedStructure != 0)
            markerIds.Add(SelectedStructure);
        if (SelectedRock != 0)
            markerIds.Add(SelectedRock);
        if (SelectedEnemy != 0)
            markerIds.Add(SelectedEnemy);
        EntityViews?.SetSelected(markerIds);
        MarkerViews?.SetSelected(markerIds);
    }

    private bool AnySelected(Func<Unit, bool> test)
    {
        foreach (Unit u in SelectedUnits())
        {
            if (test(u))
                return true;
        }

        return false;
    }

    /// <inheritdoc/>
    protected override void OnFrame()
    {
        GameSimulation? sim = Sim;
        if (sim == null)
            return;
        if (!cameraSetUp)
        {
            // A left drag draws a selection box, so the camera must not pan with it, whether the scene handed the
            // camera over or it is found here.
            strategyCamera ??= SceneObject.FindComponent<StrategyCamera>();
            if (strategyCamera != null)
            {
                strategyCamera.LeftDragPans = false;
                cameraSetUp = true;
            }
        }

        BoxView ??= new SelectionBoxView("Selection Box", null, 500);
        if (strategyCamera != null)
            strategyCamera.OneFingerPans = !Lines.Lining;

        InputSnapshot input = PlayerInput.Current;
        PruneDead(sim);
        HandleKeyboard(input);
        HandleMouse(input);
        touches.Handle(input);
        unitsThisFrame.Clear();
        CollectSelectedUnits(unitsThisFrame);
        Placement.UpdateGhost(input, TouchStarts.FingersDown(input));
        Markers.UpdateOrders(sim, LocalPlayer, unitsThisFrame, SelectedStructure, Placement);
        Lines.UpdatePreview(sim, Placement, unitsThisFrame);
        Markers.UpdateTargets(sim, LocalPlayer, unitsThisFrame);
        Scene.Sync(sim, Markers, Lines.Preview, Placement, EntityViews);
    }

    private void PruneDead(GameSimulation sim)
    {
        bool changed = false;
        for (int i = selected.Count - 1; i >= 0; i--)
        {
            if (!sim.Entities.TryGet(selected[i], out _))
            {
                selected.RemoveAt(i);
                changed = true;
            }
        }

        if (SelectedStructure != 0 && !sim.Entities.TryGet(SelectedStructure, out _))
        {
            SelectedStructure = 0;
            changed = true;
        }

        if (SelectedRock != 0 && (!sim.Entities.TryGet(SelectedRock, out Entity? rock) || rock.IsDestroyed))
        {
            SelectedRock = 0;
            changed = true;
        }

        if (SelectedEnemy != 0 && (!sim.Entities.TryGet(SelectedEnemy, out Entity? enemy) || enemy.IsDestroyed ||
                                   !sim.Visibility.CanSee(LocalPlayer, enemy)))
        {
            SelectedEnemy = 0;
            changed = true;
        }

        if (changed)
            RefreshMarkers();
    }

    private void HandleKeyboard(InputSnapshot input)
    {
        if (UiFactory.IsTyping)
            return;
        if (input.WasKeyPressed(Key.Escape))
        {
            if (Building || PickingGuard)
                CancelPlacement();
            else
                ClearSelection();
        }

        bool control = input.IsKeyDown(Key.LeftControl) || input.IsKeyDown(Key.RightControl);
        if (control && input.WasKeyPressed(Key.A))
            SelectUnits(OwnUnits().Select(u => u.Id).ToList());
        if (input.WasKeyPressed(Key.Space) && selected.Count > 0)
            Issue(new StopUnitsCommand { UnitIds = selected.ToArray() });
    }

    private static bool ShiftHeld(InputSnapshot input) => input.IsKeyDown(Key.LeftShift) || input.IsKeyDown(Key.RightShift);

    /// <summary>Whether a screen point lies over the interface.</summary>
    internal bool OverUi(Vector2 screen) => IsOverUi?.Invoke(screen) ?? false;

    bool ISelectionHost.OverUi(Vector2 screen) => OverUi(screen);

    private void HandleMouse(InputSnapshot input)
    {
        if (!input.MousePresent || TouchStarts.FingersDown(input) > 0)
            return;
        Vector2 pointer = input.MousePosition;
        Hover(input, pointer);
        mouse.Handle(input, pointer, ShiftHeld(input));
    }

    private void Hover(InputSnapshot input, Vector2 pointer)
    {
        PointerPosition = pointer;
        double now = Time.RealElapsed;
        if (pointer == lastHoverPosition && now < nextHoverCheck)
            return;
        lastHoverPosition = pointer;
        nextHoverCheck = now + 0.25;
        HoveredRock = 0;
        HoveredCreature = 0;
        if (input.IsMouseButtonDown(MouseButton.Left) || input.IsMouseButtonDown(MouseButton.Right) || OverUi(pointer))
            return;
        if (!RaycastGround(pointer, out Vector3 ground))
            return;
        MapPicker picks = Picks;
        Entity? enemy = picks.Enemy(ground);
        if ((enemy is Unit u && u.Wild.Creature != null) || (enemy is Scenery s && s.Def.Kind == SceneryKind.Pool))
        {
            HoveredCreature = enemy.Id;
            return;
        }

        Scenery? rock = picks.Rock(ground, true);
        if (rock != null)
            HoveredRock = rock.Id;
    }

    /// <summary>
    /// The ground point under a screen point: the nearest collider hit, else the level plane at height 0 when the ray
    /// goes down to it; false when neither (the gesture is then dropped).
    /// </summary>
    public bool RaycastGround(Vector2 screenPosition, out Vector3 ground)
    {
        ground = default;
        if (TargetCamera == null)
            return false;
        Platform.Mathx.Ray ray = TargetCamera.ScreenPointToRay(screenPosition);
        if (Raycasts.Raycast(ray, out RaycastHit hit, GroundRayLength))
        {
            ground = hit.Point;
            pointerRay = new PointerRay(ray, ground);
            return true;
        }

        if (MathF.Abs(ray.Direction.Y) < 1e-6f)
            return false;
        float distance = -ray.Origin.Y / ray.Direction.Y;
        if (!(distance > 0f))
            return false;
        ground = ray.Origin + ray.Direction * distance;
        pointerRay = new PointerRay(ray, ground);
        return true;
    }

    /// <summary>The meaning of a tap or left click: select, place, pick a guard target, or hand over to the smart command.</summary>
    internal void PrimaryTap(Vector2 screenPosition, bool additive, bool mouseClick)
    {
        GameSimulation? sim = Sim;
        if (sim == null || !RaycastGround(screenPosition, out Vector3 ground))
            return;
        if (Placing != null)
        {
            Placement.Tap(ground, mouseClick, additive);
            return;
        }

        if (PickingGuard)
        {
            GuardPick(ground);
            return;
        }

        MapPicker picks = Picks;
        Unit? unit = picks.OwnUnit(ground);
        if (unit != null)
        {
            TapOwnUnit(unit, additive);
            return;
        }

        Structure? own = picks.OwnStructure(ground);
        if (own != null)
        {
            if (mouseClick || selected.Count == 0 || !HasBuilders || !Construction.NeedsWork(own))
            {
                if (SelectedStructure == own.Id)
                    ClearSelection();
                else
                    SelectStructure(own.Id);
                return;
            }
        }
        else if (mouseClick)
        {
            if (ToggleRock(ground))
                return;
            PickEnemyOrClear(ground, additive, mouseClick);
            return;
        }

        if (selected.Count == 0 && SelectedStructure == 0)
        {
            if (ToggleRock(ground))
                return;
        }
        else
        {
            CommandTap(screenPosition, additive);
            return;
        }

        PickEnemyOrClear(ground, additive, mouseClick);
    }

    // A tap on an own unit selects it alone, toggles it with Shift, deselects it when it is all that is selected, and a
    // second tap soon after selects its whole design on screen.
    private void TapOwnUnit(Unit unit, bool additive)
    {
        double now = Time.RealElapsed;
        if (unit.Id == lastTapUnit && now - lastTapTime <= DoubleTapSeconds)
        {
            lastTapUnit = 0;
            lastTapTime = now;
            SelectSameDesignOnScreen(unit, additive);
            return;
        }

        lastTapUnit = unit.Id;
        lastTapTime = now;
        if (additive)
        {
            var ids = new List<int>(selected);
            if (!ids.Remove(unit.Id))
                ids.Add(unit.Id);
            SelectUnits(ids);
        }
        else if (selected.Count == 1 && selected[0] == unit.Id)
        {
            ClearSelection();
        }
        else
        {
            SelectUnits([unit.Id]);
        }
    }

    private bool ToggleRock(Vector3 ground)
    {
        Scenery? rock = Picks.Rock(ground, true);
        if (rock == null)
            return false;
        if (SelectedRock == rock.Id)
            ClearSelection();
        else
            SelectRock(rock.Id);
        return true;
    }

    private void PickEnemyOrClear(Vector3 ground, bool additive, bool mouseClick)
    {
        if (Picks.Enemy(ground) is Unit enemy && enemy.Owner >= 0 && enemy.Wild.Creature == null)
        {
            if (SelectedEnemy == enemy.Id)
                ClearSelection();
            else
                SelectEnemy(enemy.Id);
            return;
        }

        // A touch tap on empty ground keeps the selection; a plain left click clears it.
        if (mouseClick && !additive)
            ClearSelection();
    }

    /// <summary>The smart command: what lies under the tap and what the selection can do decide the one order given.</summary>
    internal void CommandTap(Vector2 screenPosition, bool queue)
    {
        GameSimulation? sim = Sim;
        if (sim == null || !RaycastGround(screenPosition, out Vector3 ground))
            return;
        SmartOrder order = SmartOrder.Choose(sim, Picks, selected, SelectedStructure, ground, queue);
        foreach (SimCommand command in order.Commands)
            Issue(command);
        if (order.Marker is Color color)
            Marker(ground, color);
    }

    /// <summary>The guard pick: the nearest unselected own unit, else the own building under the tap.</summary>
    private void GuardPick(Vector3 ground)
    {
        MapPicker picks = Picks;
        Entity? target = picks.OwnUnit(ground, u => !selected.Contains(u.Id));
        target ??= picks.OwnStructure(ground);
        if (target == null)
            return;
        Issue(new GuardCommand { UnitIds = selected.ToArray(), TargetId = target.Id, Queue = false });
        Marker(ground, SmartOrder.GuardColor);
        PickingGuard = false;
    }

    /// <summary>Selects the own units whose ground points the camera shows inside the screen rectangle of two corners.</summary>
    internal void BoxSelect(Vector2 a, Vector2 b, bool additive)
    {
        Vector2 min = Vector2.Min(a, b);
        Vector2 size = Vector2.Abs(a - b);
        SelectOnScreen(min, size, null, additive);
    }

    private void SelectSameDesignOnScreen(Unit unit, bool additive)
    {
        InputSnapshot input = PlayerInput.Current;
        UnitTemplateDef template = unit.Template;
        SelectOnScreen(Vector2.Zero, new Vector2(input.ScreenWidth, input.ScreenHeight),
            u => ReferenceEquals(u.Template, template), additive);
    }

    private void SelectOnScreen(Vector2 min, Vector2 size, Func<Unit, bool>? where, bool additive)
    {
        GameSimulation? sim = Sim;
        if (sim == null || TargetCamera == null)
            return;
        var ids = new List<int>();
        if (additive)
            ids.AddRange(selected);
        foreach (Unit u in OwnUnits())
        {
            if (where != null && !where(u))
                continue;
            Vector3 screen = TargetCamera.WorldToScreenPoint(WorldSpace.ToScene(u.Position, sim.Map.HeightAt(u.Position)));
            if (screen.Z > 0f && screen.X >= min.X && screen.X < min.X + size.X && screen.Y >= min.Y &&
                screen.Y < min.Y + size.Y)
            {
                ids.Add(u.Id);
            }
        }

        SelectUnits(ids);
    }

    /// <summary>
    /// A group button: selects every live own unit of the group, or, when exactly that group is already selected,
    /// brings the camera to it. False, with nothing changed, when the group has no member (the HUD then toasts).
    /// </summary>
    public bool SelectOwn(Func<Unit, bool> predicate)
    {
        ArgumentNullException.ThrowIfNull(predicate);
        var ids = new List<int>();
        foreach (Unit u in OwnUnits())
        {
            if (predicate(u))
                ids.Add(u.Id);
        }

        if (ids.Count == 0)
            return false;
        bool same = ids.Count == selected.Count;
        for (int i = 0; same && i < ids.Count; i++)
            same = selected.Contains(ids[i]);
        if (same)
            CenterOn(ids);
        else
            SelectUnits(ids);
        return true;
    }

    /// <summary>The unit of the group nearest its middle: the camera lands on a real unit, never between two far halves.</summary>
    public Unit? CentreUnit(IReadOnlyList<int> ids)
    {
        ArgumentNullException.ThrowIfNull(ids);
        GameSimulation? sim = Sim;
        if (sim == null)
            return null;
        var units = new List<Unit>();
        long sumX = 0;
        long sumY = 0;
        foreach (int id in ids)
        {
            if (sim.Entities.TryGet(id, out Entity? e) && e is Unit u)
            {
                units.Add(u);
                sumX += u.Position.X;
                sumY += u.Position.Y;
            }
        }

        if (units.Count == 0)
            return null;
        var middle = new WorldPos((int)(sumX / units.Count), (int)(sumY / units.Count));
        Unit best = units[0];
        long bestDistance = best.Position.DistanceSquaredTo(middle);
        for (int i = 1; i < units.Count; i++)
        {
            long d = units[i].Position.DistanceSquaredTo(middle);
            if (d < bestDistance)
            {
                bestDistance = d;
                best = units[i];
            }
        }

        return best;
    }

    /// <summary>Jumps the camera to the unit of the group nearest its middle; nothing when none of them lives.</summary>
    public void CenterOn(IReadOnlyList<int> ids)
    {
        Unit? unit = CentreUnit(ids);
        GameSimulation? sim = Sim;
        if (unit == null || sim == null)
            return;
        strategyCamera?.JumpTo(WorldSpace.ToScene(unit.Position, sim.Map.HeightAt(unit.Position)));
    }

    /// <summary>Queues a command of the local player for the start of the next tick.</summary>
    private void Issue(SimCommand command)
    {
        GameSimulation? sim = Sim;
        if (sim == null)
            return;
        command.PlayerId = LocalPlayer;
        sim.Issue(command, 0);
    }

    void ISelectionHost.Issue(SimCommand command) => Issue(command);

    private void Marker(Vector3 ground, Color color) => MarkerViews?.GroundMarker(ground, color);

    void ISelectionHost.Marker(Vector3 ground, Color color) => Marker(ground, color);

    /// <inheritdoc/>
    protected override void OnDestroy()
    {
        Scene.Destroy();
        if (BoxView != null)
        {
            BoxView.Hide();
            BoxView.CanvasObject.Destroy();
            BoxView = null;
        }
    }
}
