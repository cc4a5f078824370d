using System.Numerics;
using MobileKit;
using MobileKit.UI;
using Platform.Core;
using Platform.Input;
using Platform.Rendering;
using Rts.Simulation;
using Rts.Simulation.Data;
using Rts.Simulation.Entities;
using SimCore;

namespace Rts.Presentation;

/// <summary>
/// Turns the player's touches, mouse and keys into the selection, into placements of structures, roads and walls, and
/// into orders for the selected units. The HUD, the command card and the panels read its state and call its operations.
/// </summary>
public sealed partial class SelectionController : Component, UI.DetailPanel.ISelection
{
    private readonly List<int> selected = new();
    private readonly List<Unit> unitsThisFrame = new();
    private readonly List<int> markerIds = new();

    private Vector2 lastHoverPosition = new(-1f, -1f);
    private double nextHoverCheck;
    private Vector2 mousePressPosition;
    private Vector2 leftPressPosition;
    private bool mouseBoxCandidate;
    private bool mouseBoxing;
    private bool mousePressOverUi;
    private bool leftPressOverUi;
    private bool rightPressOverUi;
    private StrategyCamera? strategyCamera;
    private bool cameraSetUp;
    private SelectionBoxView? boxView;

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
    public float TapMaxSeconds = 0.35f;

    /// <summary>Radius within which a tap picks a unit, in tiles.</summary>
    public float PickRadiusTiles = 0.7f;

    /// <summary>A finger held still this long starts a box selection, in seconds.</summary>
    public float HoldToBoxSeconds = 0.4f;

    /// <summary>Longest gap between two taps on the same unit for a double tap, in seconds.</summary>
    public float DoubleTapSeconds = 0.35f;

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

    /// <summary>True while a structure is being placed or a road or wall line is being laid.</summary>
    public bool Building => Placing != null || Road != null || WallLine != null;

    /// <summary>Pixels a press may move and still be a tap: 0.08 inch, at least 12 pixels.</summary>
    public float TapMaxPixels => MathF.Max(12f, PlayerInput.Current.Dpi * 0.08f);

    /// <summary>The live selected units of this frame (read by the markers).</summary>
    public IReadOnlyList<Unit> UnitsThisFrame => unitsThisFrame;

    private GameSimulation? Sim => Runner?.Simulation;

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
    public IEnumerable<Unit> OwnUnits()
    {
        GameSimulation? sim = Sim;
        if (sim == null)
            yield break;
        int player = LocalPlayer;
        IReadOnlyList<Entity> all = sim.Entities.All;
        for (int i = 0; i < all.Count; i++)
        {
            if (all[i] is Unit u && u.Owner == player && !u.IsDestroyed)
                yield return u;
        }
    }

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

        boxView ??= new SelectionBoxView("Selection Box", null, 500);
        if (strategyCamera != null)
            strategyCamera.OneFingerPans = !Lining;

        InputSnapshot input = PlayerInput.Current;
        PruneDead(sim);
        HandleKeyboard(input);
        HandleMouse(input);
        HandleTouches(input);
        unitsThisFrame.Clear();
        CollectSelectedUnits(unitsThisFrame);
        UpdateGhost(input);
        UpdateDestinationMarkers();
        UpdateRallyPoint(sim);
        UpdateRangeCircles(sim);
        UpdateRoadPreview(sim);
        UpdateTargetMarkers(sim);
        SyncScene(sim);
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
            Issue(new Rts.Simulation.Orders.StopUnitsCommand { UnitIds = selected.ToArray() });
    }

    private static bool ShiftHeld(InputSnapshot input) => input.IsKeyDown(Key.LeftShift) || input.IsKeyDown(Key.RightShift);

    private bool OverUi(Vector2 screen) => IsOverUi?.Invoke(screen) ?? false;

    // Whether a mouse press that began this frame belongs to the interface. The interface has already handled the
    // frame's presses and clicks, and a button clicked within this frame may have closed its panel, so the event
    // system's record of the press counts as well as what lies under the pointer now.
    private bool PressOverUi(MouseButton button, Vector2 pointer) =>
        OverUi(pointer) || (IsOverUi != null && (Platform.UI.EventSystem.Current?.MousePressBeganOverUi(button) ?? false));

    // Notes where the frame's mouse presses began and whether they began over the interface.
    private void NoteMousePresses(InputSnapshot input, Vector2 pointer)
    {
        bool left = input.WasMouseButtonPressed(MouseButton.Left);
        bool right = input.WasMouseButtonPressed(MouseButton.Right);
        if (left)
            leftPressOverUi = PressOverUi(MouseButton.Left, pointer);
        if (right)
            rightPressOverUi = PressOverUi(MouseButton.Right, pointer);
        if (left || right)
        {
            mousePressPosition = pointer;
            mousePressOverUi = left ? leftPressOverUi : rightPressOverUi;
        }
    }

    private void HandleMouse(InputSnapshot input)
    {
        if (!input.MousePresent)
            return;
        for (int i = 0; i < input.TouchCount; i++)
        {
            if (input.GetTouch(i).IsDown)
                return;
        }

        bool additive = ShiftHeld(input);
        Vector2 pointer = input.MousePosition;
        Hover(input, pointer);
        NoteMousePresses(input, pointer);
        if (Lining)
        {
            HandleRoadMouse(input, pointer);
            return;
        }

        bool leftDown = input.WasMouseButtonPressed(MouseButton.Left);
        if (leftDown)
        {
            leftPressPosition = pointer;
            if (Placing == null)
            {
                mouseBoxCandidate = !leftPressOverUi;
            }
            else
            {
                mouseBoxCandidate = false;
                if (PlacingTower && !leftPressOverUi)
                    BeginMouseLink(pointer);
            }
        }

        if (linking && linkByMouse)
        {
            HandleMouseLink(input, pointer);
            return;
        }

        bool click = Vector2.Distance(pointer, mousePressPosition) <= TapMaxPixels && !OverUi(pointer) &&
                     !mousePressOverUi;
        if (mouseBoxCandidate && input.IsMouseButtonDown(MouseButton.Left))
        {
            if (Vector2.Distance(pointer, leftPressPosition) > TapMaxPixels)
                mouseBoxing = true;
            if (mouseBoxing)
                boxView?.Show(leftPressPosition, pointer);
        }

        if (input.WasMouseButtonReleased(MouseButton.Left))
        {
            if (mouseBoxing)
            {
                BoxSelect(leftPressPosition, pointer, additive);
                boxView?.Hide();
            }
            else if (click)
            {
                PrimaryTap(pointer, additive, true);
            }

            mouseBoxCandidate = false;
            mouseBoxing = false;
        }

        if (input.WasMouseButtonReleased(MouseButton.Right) && click)
        {
            if (Placing != null || PickingGuard)
                CancelPlacement();
            else
                CommandTap(pointer, additive);
        }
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
        Entity? enemy = PickEnemy(ground);
        if ((enemy is Unit u && u.Wild.Creature != null) || (enemy is Scenery s && s.Def.Kind == SceneryKind.Pool))
        {
            HoveredCreature = enemy.Id;
            return;
        }

        Scenery? rock = PickRock(ground, true);
        if (rock != null)
            HoveredRock = rock.Id;
    }

    /// <summary>Queues a command of the local player for the start of the next tick.</summary>
    private void Issue(Rts.Simulation.Commands.SimCommand command)
    {
        GameSimulation? sim = Sim;
        if (sim == null)
            return;
        command.PlayerId = LocalPlayer;
        sim.Issue(command, 0);
    }

    private void Marker(Vector3 ground, Platform.Mathx.Color color) => MarkerViews?.GroundMarker(ground, color);

    /// <inheritdoc/>
    protected override void OnDestroy()
    {
        DestroyMarkers();
        if (boxView != null)
        {
            boxView.Hide();
            boxView.CanvasObject.Destroy();
            boxView = null;
        }
    }
}
