/*
 * Lays roads and walls as chains of straight drags or taps and builds the coloured tile preview
 * for them. BeginRoad or BeginWallLine enters the mode through BeginLine, which clears rival modes
 * and the last line's state. Mouse and touch handlers then reduce their input to the same press,
 * move and release steps, and the release issues the commands through LayRoad or LayWall. The end
 * of one segment becomes the start of the next, so the line goes on until the mode is cancelled.
 * UpdateRoadPreview reads that shared state, together with the units' queued orders, to rebuild
 * the preview.
 */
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

namespace Rts.Presentation;

public sealed partial class SelectionController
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

    /// <summary>
    /// One list is reused for every rebuild and handed out through RoadPreview, so a caller holding
    /// it sees its contents change.
    /// </summary>
    private readonly List<SelectionPreviewTile> roadPreview = new();
    /// <summary>
    /// Outlives the press that set it: after a segment is laid it holds that segment's end.
    /// </summary>
    private TileCoord? roadStart;
    private int roadOrdered;
    /// <summary>
    /// True only from a press that hit the ground until its release or cancellation.
    /// </summary>
    private bool roadPressed;
    private bool roadDragging;
    /// <summary>
    /// Remembers that this press chose the start, so that releasing it without a drag does not also
    /// lay a segment.
    /// </summary>
    private bool roadPressSetStart;
    /// <summary>
    /// Keeps a mouse from moving or releasing a press made by touch, and the reverse.
    /// </summary>
    private bool roadPressByTouch;
    private Vector2 roadPressScreen;
    /// <summary>
    /// Meaningful only while hasRoadCursor is true.
    /// </summary>
    private TileCoord roadCursor;
    private bool hasRoadCursor;

    /// <summary>The road type of a road line, or null.</summary>
    public RoadDef? Road { get; private set; }

    /// <summary>The wall of a wall line, or null.</summary>
    public StructureDef? WallLine { get; private set; }

    /// <summary>True while a road or wall line is being laid.</summary>
    public bool Lining => Road != null || WallLine != null;

    /// <summary>Start of the next segment, none before the first tap.</summary>
    public TileCoord? LineStart => roadStart;

    /// <summary>Tiles (roads) or segments (walls) ordered since the line mode began.</summary>
    public int LineOrdered => roadOrdered;

    /// <summary>The tiles the preview shows this frame, in slot order.</summary>
    public IReadOnlyList<SelectionPreviewTile> RoadPreview => roadPreview;

    /// <summary>Starts a road line of this road type.</summary>
    public void BeginRoad(RoadDef road)
    {
        // Checked before BeginLine, so a null argument leaves the current mode untouched.
        ArgumentNullException.ThrowIfNull(road);
        BeginLine();
        Road = road;
    }

    /// <summary>Starts a wall line of this wall.</summary>
    public void BeginWallLine(StructureDef wall)
    {
        ArgumentNullException.ThrowIfNull(wall);
        BeginLine();
        WallLine = wall;
    }

    /// <summary>
    /// Clears both Road and WallLine, so the caller must set its own one afterwards; that order
    /// keeps at most one of them set.
    /// </summary>
    private void BeginLine()
    {
        Placing = null;
        touchSpot = null;
        linking = false;
        PickingGuard = false;
        Road = null;
        WallLine = null;
        roadStart = null;
        roadOrdered = 0;
        hasRoadCursor = false;
        roadPressed = false;
        roadDragging = false;
        roadPressSetStart = false;
    }

    // A line is laid by taps on a touch screen and by left clicks with a mouse.
    private static string Tap => UI.PointerWords.Pick("tap", "click");

    /// <summary>The command card's title while a line is laid; null otherwise.</summary>
    public string? RoadHint
    {
        get
        {
            if (Road != null)
            {
                if (roadOrdered > 0 && roadStart.HasValue)
                    return Format("{0}: {1} tiles ordered · {2} or drag on to continue, Cancel when done", Road.Name, roadOrdered, Tap);
                return roadStart.HasValue && roadOrdered == 0
                    ? Road.Name + ": " + Tap + " where the road ends (or drag to it)"
                    : Road.Name + ": " + Tap + " where the road starts, or press and drag along it";
            }

            if (WallLine != null)
            {
                // The count can still be 0 after a wall segment was tried, when no tile fitted or
                // the mineral did not cover one; the text then keeps asking for the end.
                if (roadOrdered > 0 && roadStart.HasValue)
                    return Format("{0}: {1} segments ordered · {2} or drag on to continue, Cancel when done", WallLine.Name, roadOrdered, Tap);
                return roadStart.HasValue && roadOrdered == 0
                    ? Format("{0} ({1} each): {2} where the wall ends (or drag to it)", WallLine.Name, WallLine.Cost, Tap)
                    : Format("{0} ({1} each): {2} where the wall starts, or press and drag along it", WallLine.Name, WallLine.Cost, Tap);
            }

            return null;
        }
    }

    /// <summary>
    /// The invariant culture keeps numbers in the hints the same whatever the system's regional
    /// settings.
    /// </summary>
    private static string Format(string pattern, object a, object b, object c) =>
        string.Format(CultureInfo.InvariantCulture, pattern, a, b, c);

    private void HandleRoadMouse(InputSnapshot input, Vector2 pointer)
    {
        if (input.WasMouseButtonReleased(MouseButton.Right) && !rightPressOverUi && !OverUi(pointer))
        {
            CancelPlacement();
            return;
        }

        // The press falls through to the next block, so a click pressed and released within one
        // frame still completes.
        if (input.WasMouseButtonPressed(MouseButton.Left) && !leftPressOverUi)
            RoadPress(pointer, false);
        if (roadPressed && !roadPressByTouch)
        {
            RoadMove(pointer);
            if (input.WasMouseButtonReleased(MouseButton.Left))
                RoadRelease(pointer);
        }
        else if (!roadPressed)
        {
            // With no press under way the cursor follows the pointer, which lets the preview
            // stretch from the start before the next click.
            hasRoadCursor = RaycastGround(pointer, out Vector3 ground);
            if (hasRoadCursor)
                roadCursor = TileOf(ground);
        }
    }

    private void HandleRoadTouch(InputSnapshot input)
    {
        if (input.TouchCount == 1)
        {
            Touch t = input.GetTouch(0);
            TouchStart start = StartOf(t);
            if (t.Phase == TouchPhase.Began)
            {
                if (!start.OverUi)
                    RoadPress(t.Position, true);
                return;
            }

            // A finger first seen when it has already ended had no Began frame here. Its press is
            // replayed from the recorded start position and released at once; noting its id stops
            // the same end from being taken again.
            if (t.Phase == TouchPhase.Ended && !roadPressed && t.FingerId != lastTapTouchId && !start.OverUi)
            {
                lastTapTouchId = t.FingerId;
                RoadPress(start.Position, true);
                // The press fails when its ray finds no ground, and then there is nothing to
                // release.
                if (roadPressed)
                    RoadRelease(t.Position);
                return;
            }

            if (!roadPressed || !roadPressByTouch)
                return;
            switch (t.Phase)
            {
                case TouchPhase.Moved:
                case TouchPhase.Stationary:
                    RoadMove(t.Position);
                    break;
                case TouchPhase.Ended:
                    RoadRelease(t.Position);
                    break;
                case TouchPhase.Canceled:
                    EndRoadPress();
                    break;
            }
        }
        else if (input.TouchCount >= 2 && roadPressed && roadPressByTouch)
        {
            // A second finger drops the press without laying anything; a start already chosen
            // stays.
            EndRoadPress();
        }
    }

    private void EndRoadPress()
    {
        roadPressed = false;
        roadDragging = false;
    }

    private void RoadPress(Vector2 screen, bool byTouch)
    {
        if (!RaycastGround(screen, out Vector3 ground))
            return;
        roadPressed = true;
        roadDragging = false;
        roadPressByTouch = byTouch;
        roadPressScreen = screen;
        // Must be read before the next line fills roadStart, or it would be false for every press.
        roadPressSetStart = !roadStart.HasValue;
        roadStart ??= TileOf(ground);
        strategyCamera?.CaptureGesture();
    }

    private void RoadMove(Vector2 screen)
    {
        // Once set, the flag stays for the whole press, so a drag that returns to its origin still
        // counts as a drag.
        if (Vector2.Distance(screen, roadPressScreen) > TapMaxPixels)
            roadDragging = true;
        if (RaycastGround(screen, out Vector3 ground))
        {
            roadCursor = TileOf(ground);
            hasRoadCursor = true;
        }
    }

    private void RoadRelease(Vector2 screen)
    {
        // Copied first because EndRoadPress resets the flag.
        bool dragged = roadDragging;
        EndRoadPress();
        if (!roadStart.HasValue || !RaycastGround(screen, out Vector3 ground))
            return;
        // A first tap only marks the start. A first press that was dragged, or any later tap, goes
        // on to lay a segment: taps at A, B and C lay A to B, then B to C.
        if (!dragged && roadPressSetStart)
        {
            Marker(ground, LineStartColor);
            return;
        }

        TileCoord to = TileOf(ground);
        if (WallLine != null)
            LayWall(roadStart.Value, to, ground);
        else if (Road != null)
            LayRoad(roadStart.Value, to, ground);
    }

    private void LayRoad(TileCoord from, TileCoord to, Vector3 ground)
    {
        TileCoord[] tiles = RoadRules.Line(from, to);
        // The whole line goes out as one queued command, so further segments follow the earlier
        // ones.
        Issue(new BuildRoadCommand { UnitIds = SelectedIds(), RoadId = Road!.Id, Tiles = tiles, Queue = true });
        Marker(ground, LineLaidColor);
        roadOrdered += tiles.Length;
        roadStart = to;
    }

    // Walls are ordered tile by tile while the mineral lasts; tiles that do not fit are left out at no cost.
    private void LayWall(TileCoord from, TileCoord to, Vector3 ground)
    {
        GameSimulation sim = Sim!;
        StructureDef wall = WallLine!;
        // A local running balance, lowered with each order in this loop. With 25 mineral and a
        // cost of 10, two segments are ordered and the loop stops at 5.
        long budget = sim.Players[LocalPlayer].Mineral;
        int ordered = 0;
        foreach (TileCoord tile in RoadRules.Line(from, to))
        {
            if (budget < wall.Cost)
                break;
            if (!sim.CanPlaceWithGap(wall, tile, out _))
                continue;
            Issue(new BuildStructureCommand
            {
                UnitIds = SelectedIds(), StructureId = wall.Id, Origin = tile, Size = wall.Size, Queue = true,
            });
            budget -= wall.Cost;
            ordered++;
        }

        Marker(ground, LineLaidColor);
        roadOrdered += ordered;
        roadStart = to;
    }

    private void UpdateRoadPreview(GameSimulation sim)
    {
        roadPreview.Clear();
        if (linking && PlacingTower && touchSpot.HasValue && sim.Data.Structures.TryGet(BuildWalledTowersCommand.DefaultWall, out StructureDef? wallDef))
        {
            // Only the two tower spots are wanted here; whether the link fits is ignored, as each
            // wall tile between them is tested by itself.
            LinkFits(out TileCoord first, out TileCoord second);
            foreach (TileCoord tile in BuildWalledTowersCommand.Between(Placing!, first, second))
                ShowRoadTile(sim, tile, sim.CanPlaceWithGap(wallDef, tile, out _) ? PreviewFits : PreviewBlocked);
        }

        if (Lining && roadStart.HasValue)
        {
            // Without a ground point under the pointer the line shrinks to its start tile.
            foreach (TileCoord tile in RoadRules.Line(roadStart.Value, hasRoadCursor ? roadCursor : roadStart.Value))
            {
                bool ok = WallLine != null ? sim.CanPlaceWithGap(WallLine, tile, out _) : RoadRules.CanLay(sim, Road!, tile, out _);
                ShowRoadTile(sim, tile, ok ? PreviewFits : PreviewBlocked);
            }
        }

        foreach (Unit u in unitsThisFrame)
        {
            foreach (Order order in u.OrderQueue)
            {
                // The cap stops only queued work, but tiles added above count towards it: 380 line
                // tiles leave room for 20 queued ones.
                if (roadPreview.Count >= MaxPreviewTiles)
                    return;
                if (order.Type == OrderType.BuildRoad)
                    ShowRoadTile(sim, sim.Map.WorldToTile(order.Target), PreviewQueued);
            }
        }
    }

    private void ShowRoadTile(GameSimulation sim, TileCoord tile, Color color)
    {
        // Tiles off the map are dropped, so they take no preview slot.
        if (sim.Map.InBounds(tile))
            roadPreview.Add(new SelectionPreviewTile(tile, color));
    }
}
