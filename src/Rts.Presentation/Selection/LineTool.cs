using System.Globalization;
using System.Numerics;
using Platform.Input;
using Rts.Simulation;
using Rts.Simulation.Data;
using Rts.Simulation.Economy;
using Rts.Simulation.Entities;
using Rts.Simulation.Orders;
using SimCore;
using Color = Platform.Mathx.Color;

namespace Rts.Presentation.Selection;

/// <summary>
/// Laying roads and walls in lines: each tap or drag release lays a segment from the line's start, the end becoming
/// the next start; the preview shows the tiles the next release would take and the road work already queued.
/// </summary>
public sealed class LineTool
{
    /// <summary>Most preview tiles shown at once for road work the selected units still have to do.</summary>
    public const int MaxPreviewTiles = 400;

    /// <summary>Preview colour of a tile the next release would take.</summary>
    public static readonly Color PreviewFits = new(0.35f, 1f, 0.45f, 1f);

    /// <summary>Preview colour of a tile that would be refused.</summary>
    public static readonly Color PreviewBlocked = new(1f, 0.3f, 0.25f, 1f);

    /// <summary>Preview colour of road work already queued.</summary>
    public static readonly Color PreviewQueued = new(1f, 0.85f, 0.3f, 1f);

    /// <summary>Marker of a chosen line start.</summary>
    public static readonly Color LineStartColor = new(1f, 0.85f, 0.3f, 1f);

    /// <summary>Marker of a laid segment.</summary>
    public static readonly Color LineLaidColor = new(0.3f, 1f, 0.4f, 1f);

    private readonly ISelectionHost host;
    private readonly List<SelectionPreviewTile> preview = new();
    private TileCoord? start;
    private int ordered;
    private bool pressed;
    private bool dragging;
    private bool pressSetStart;
    private bool pressByTouch;
    private Vector2 pressScreen;
    private TileCoord cursor;
    private bool hasCursor;

    internal LineTool(ISelectionHost host) => this.host = host;

    /// <summary>The road type of a road line, or null.</summary>
    public RoadDef? Road { get; private set; }

    /// <summary>The wall of a wall line, or null.</summary>
    public StructureDef? WallLine { get; private set; }

    /// <summary>True while a road or wall line is being laid.</summary>
    public bool Lining => Road != null || WallLine != null;

    /// <summary>Start of the next segment, none before the first tap.</summary>
    public TileCoord? LineStart => start;

    /// <summary>Tiles (roads) or segments (walls) ordered since the line mode began.</summary>
    public int LineOrdered => ordered;

    /// <summary>The tiles the preview shows this frame, in slot order.</summary>
    public IReadOnlyList<SelectionPreviewTile> Preview => preview;

    /// <summary>Starts a road line of this road type.</summary>
    internal void BeginRoad(RoadDef road)
    {
        Cancel();
        Road = road;
    }

    /// <summary>Starts a wall line of this wall.</summary>
    internal void BeginWall(StructureDef wall)
    {
        Cancel();
        WallLine = wall;
    }

    /// <summary>Ends the line mode and forgets its start, press and cursor.</summary>
    internal void Cancel()
    {
        Road = null;
        WallLine = null;
        start = null;
        ordered = 0;
        hasCursor = false;
        pressed = false;
        dragging = false;
        pressSetStart = false;
    }

    // A line is laid by taps on a touch screen and by left clicks with a mouse.
    private static string Tap => UI.PointerWords.Pick("tap", "click");

    /// <summary>The command card's title while a line is laid; null otherwise.</summary>
    public string? Hint
    {
        get
        {
            if (Road != null)
            {
                if (ordered > 0 && start.HasValue)
                    return Format("{0}: {1} tiles ordered · {2} or drag on to continue, Cancel when done", Road.Name, ordered, Tap);
                return start.HasValue && ordered == 0
                    ? Road.Name + ": " + Tap + " where the road ends (or drag to it)"
                    : Road.Name + ": " + Tap + " where the road starts, or press and drag along it";
            }

            if (WallLine != null)
            {
                if (ordered > 0 && start.HasValue)
                    return Format("{0}: {1} segments ordered · {2} or drag on to continue, Cancel when done", WallLine.Name, ordered, Tap);
                return start.HasValue && ordered == 0
                    ? Format("{0} ({1} each): {2} where the wall ends (or drag to it)", WallLine.Name, WallLine.Cost, Tap)
                    : Format("{0} ({1} each): {2} where the wall starts, or press and drag along it", WallLine.Name, WallLine.Cost, Tap);
            }

            return null;
        }
    }

    private static string Format(string pattern, object a, object b, object c) =>
        string.Format(CultureInfo.InvariantCulture, pattern, a, b, c);

    /// <summary>The mouse in line mode: a left press and release lay, a right click off the interface ends every mode.</summary>
    internal void HandleMouse(InputSnapshot input, Vector2 pointer, bool leftPressOverUi, bool rightPressOverUi)
    {
        if (input.WasMouseButtonReleased(MouseButton.Right) && !rightPressOverUi && !host.OverUi(pointer))
        {
            host.CancelModes();
            return;
        }

        if (input.WasMouseButtonPressed(MouseButton.Left) && !leftPressOverUi)
            Press(pointer, false);
        if (pressed && !pressByTouch)
        {
            Move(pointer);
            if (input.WasMouseButtonReleased(MouseButton.Left))
                Release(pointer);
        }
        else if (!pressed)
        {
            hasCursor = host.RaycastGround(pointer, out Vector3 ground);
            if (hasCursor)
                cursor = MapPicker.TileOf(ground);
        }
    }

    /// <summary>The fingers in line mode: one finger presses, drags and lays; a second one ends the press unlaid.</summary>
    internal void HandleTouches(InputSnapshot input, TouchStarts starts)
    {
        if (input.TouchCount == 1)
        {
            Touch t = input.GetTouch(0);
            TouchStart begun = starts.Of(t);
            if (t.Phase == TouchPhase.Began)
            {
                if (!begun.OverUi)
                    Press(t.Position, true);
                return;
            }

            if (t.Phase == TouchPhase.Ended && !pressed && !starts.TapTaken(t.FingerId) && !begun.OverUi)
            {
                starts.TakeTap(t.FingerId);
                Press(begun.Position, true);
                if (pressed)
                    Release(t.Position);
                return;
            }

            if (!pressed || !pressByTouch)
                return;
            switch (t.Phase)
            {
                case TouchPhase.Moved:
                case TouchPhase.Stationary:
                    Move(t.Position);
                    break;
                case TouchPhase.Ended:
                    Release(t.Position);
                    break;
                case TouchPhase.Canceled:
                    EndPress();
                    break;
            }
        }
        else if (input.TouchCount >= 2 && pressed && pressByTouch)
        {
            EndPress();
        }
    }

    private void EndPress()
    {
        pressed = false;
        dragging = false;
    }

    private void Press(Vector2 screen, bool byTouch)
    {
        if (!host.RaycastGround(screen, out Vector3 ground))
            return;
        pressed = true;
        dragging = false;
        pressByTouch = byTouch;
        pressScreen = screen;
        pressSetStart = !start.HasValue;
        start ??= MapPicker.TileOf(ground);
        host.StrategyCamera?.CaptureGesture();
    }

    private void Move(Vector2 screen)
    {
        if (Vector2.Distance(screen, pressScreen) > host.TapMaxPixels)
            dragging = true;
        if (host.RaycastGround(screen, out Vector3 ground))
        {
            cursor = MapPicker.TileOf(ground);
            hasCursor = true;
        }
    }

    private void Release(Vector2 screen)
    {
        bool dragged = dragging;
        EndPress();
        if (!start.HasValue || !host.RaycastGround(screen, out Vector3 ground))
            return;
        if (!dragged && pressSetStart)
        {
            host.Marker(ground, LineStartColor);
            return;
        }

        TileCoord to = MapPicker.TileOf(ground);
        if (WallLine != null)
            LayWall(start.Value, to, ground);
        else if (Road != null)
            LayRoad(start.Value, to, ground);
    }

    private void LayRoad(TileCoord from, TileCoord to, Vector3 ground)
    {
        TileCoord[] tiles = RoadRules.Line(from, to);
        host.Issue(new BuildRoadCommand { UnitIds = host.Selected.ToArray(), RoadId = Road!.Id, Tiles = tiles, Queue = true });
        host.Marker(ground, LineLaidColor);
        ordered += tiles.Length;
        start = to;
    }

    // Walls are ordered tile by tile while the mineral lasts; tiles that do not fit are left out at no cost.
    private void LayWall(TileCoord from, TileCoord to, Vector3 ground)
    {
        GameSimulation sim = host.Sim!;
        StructureDef wall = WallLine!;
        long budget = sim.Players[host.LocalPlayer].Mineral;
        int count = 0;
        foreach (TileCoord tile in RoadRules.Line(from, to))
        {
            if (budget < wall.Cost)
                break;
            if (!sim.CanPlaceWithGap(wall, tile, out _))
                continue;
            host.Issue(new BuildStructureCommand
            {
                UnitIds = host.Selected.ToArray(), StructureId = wall.Id, Origin = tile, Size = wall.Size, Queue = true,
            });
            budget -= wall.Cost;
            count++;
        }

        host.Marker(ground, LineLaidColor);
        ordered += count;
        start = to;
    }

    /// <summary>
    /// This frame's preview: the wall between two linked towers, the line the next release would lay, then the road
    /// work the selected units have queued, up to <see cref="MaxPreviewTiles"/>.
    /// </summary>
    internal void UpdatePreview(GameSimulation sim, StructurePlacement placement, IReadOnlyList<Unit> unitsThisFrame)
    {
        preview.Clear();
        if (placement.Linking && placement.PlacingTower && placement.HasSpot &&
            sim.Data.Structures.TryGet(BuildWalledTowersCommand.DefaultWall, out StructureDef? wallDef))
        {
            placement.LinkFits(out TileCoord first, out TileCoord second);
            foreach (TileCoord tile in BuildWalledTowersCommand.Between(placement.Placing!, first, second))
                Show(sim, tile, sim.CanPlaceWithGap(wallDef, tile, out _) ? PreviewFits : PreviewBlocked);
        }

        if (Lining && start.HasValue)
        {
            foreach (TileCoord tile in RoadRules.Line(start.Value, hasCursor ? cursor : start.Value))
            {
                bool ok = WallLine != null ? sim.CanPlaceWithGap(WallLine, tile, out _) : RoadRules.CanLay(sim, Road!, tile, out _);
                Show(sim, tile, ok ? PreviewFits : PreviewBlocked);
            }
        }

        foreach (Unit u in unitsThisFrame)
        {
            foreach (Order order in u.OrderQueue)
            {
                if (preview.Count >= MaxPreviewTiles)
                    return;
                if (order.Type == OrderType.BuildRoad)
                    Show(sim, sim.Map.WorldToTile(order.Target), PreviewQueued);
            }
        }
    }

    private void Show(GameSimulation sim, TileCoord tile, Color color)
    {
        if (sim.Map.InBounds(tile))
            preview.Add(new SelectionPreviewTile(tile, color));
    }
}
