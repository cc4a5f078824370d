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
    /// <summary>Ghost colour where the building fits and can be paid for.</summary>
    public static readonly Color GhostFits = new(0.3f, 1f, 0.4f, 1f);

    /// <summary>Ghost colour where the building does not fit or cannot be paid for.</summary>
    public static readonly Color GhostBlocked = new(1f, 0.85f, 0.15f, 1f);

    private Vector3? touchSpot;
    private int placedThisTime;
    private bool ghostDrag;
    private bool ghostDragNew;
    private Vector3 ghostDragOffset;
    private Vector3? ghostDragFrom;
    private bool linking;
    private bool linkByMouse;
    private bool linkNew;
    private Vector3 linkEnd;
    private bool touchMode;
    private WorldPos? ghostAt;

    /// <summary>The structure being placed, null when not placing.</summary>
    public StructureDef? Placing { get; private set; }

    /// <summary>True while placing with a chosen spot.</summary>
    public bool HasPlacementSpot => Placing != null && touchSpot.HasValue;

    /// <summary>Centre of the ghost's footprint this frame, none when no ghost is shown.</summary>
    public WorldPos? GhostAt => ghostAt;

    /// <summary>The ghost's colour this frame: fits or blocked.</summary>
    public Color GhostColor { get; private set; } = GhostFits;

    /// <summary>True while a drag from one tower's spot to a second one is in progress.</summary>
    public bool Linking => linking;

    private bool PlacingTower => Placing != null && Placing.Kind == StructureKind.Defense;

    /// <summary>True for structures whose placement goes on after a build (towers are set in rows).</summary>
    public static bool KeepsPlacing(StructureDef def)
    {
        ArgumentNullException.ThrowIfNull(def);
        return def.Kind == StructureKind.Defense;
    }

    /// <summary>Starts placing a structure; ends guard picking and any road or wall line.</summary>
    public void BeginPlacement(StructureDef def)
    {
        ArgumentNullException.ThrowIfNull(def);
        PickingGuard = false;
        Road = null;
        WallLine = null;
        Placing = def;
        roadStart = null;
        touchSpot = null;
        linking = false;
        linkByMouse = false;
        placedThisTime = 0;
    }

    /// <summary>Ends every mode: placing, road and wall lines and the guard pick.</summary>
    public void CancelPlacement()
    {
        Placing = null;
        Road = null;
        WallLine = null;
        PickingGuard = false;
        touchSpot = null;
        linking = false;
        linkByMouse = false;
        roadStart = null;
        placedThisTime = 0;
        roadOrdered = 0;
        roadPressed = false;
        roadDragging = false;
        roadPressSetStart = false;
        hasRoadCursor = false;
        ghostAt = null;
    }

    /// <summary>Builds at the chosen spot when the building fits and can be paid for; ends placing.</summary>
    public void ConfirmPlacement()
    {
        if (Placing == null || !touchSpot.HasValue || !Fits(touchSpot.Value, out _))
            return;
        Vector3 spot = touchSpot.Value;
        touchSpot = null;
        PlaceStructure(spot, false);
        Marker(spot, GhostFits);
        CancelPlacement();
    }

    /// <summary>The origin tile of a footprint centred under a ground point (the extra row and column of even sizes on the high side).</summary>
    private static TileCoord PlacementOrigin(Vector3 ground, StructureDef def)
    {
        TileCoord t = TileOf(ground);
        return new TileCoord(t.X - (def.Width - 1) / 2, t.Y - (def.Depth - 1) / 2);
    }

    /// <summary>The site passes the placement rules and the player has the price, a tower on an own wall paying only the difference.</summary>
    private bool Fits(Vector3 ground, out TileCoord origin)
    {
        StructureDef def = Placing!;
        GameSimulation sim = Sim!;
        origin = PlacementOrigin(ground, def);
        PlayerState player = sim.Players[LocalPlayer];
        int price;
        bool site;
        Structure? wall = sim.WallUnder(def, LocalPlayer, origin);
        if (wall != null)
        {
            price = Construction.PriceFor(player, def, Math.Max(0, def.Cost - wall.Def.Cost));
            site = sim.CanPlaceOnWall(def, wall, out _);
        }
        else
        {
            price = Construction.PriceFor(player, def, def.Cost);
            site = sim.CanPlaceWithGap(def, origin, out _);
        }

        return site && player.Mineral >= price;
    }

    /// <summary>The point lies on the ghost or the ring of tiles around it.</summary>
    private bool OnGhost(Vector3 ground)
    {
        if (Placing == null || !touchSpot.HasValue)
            return false;
        TileCoord a = PlacementOrigin(touchSpot.Value, Placing);
        TileCoord b = TileOf(ground);
        return a.X - 1 <= b.X && b.X <= a.X + Placing.Width && a.Y - 1 <= b.Y && b.Y <= a.Y + Placing.Depth;
    }

    private void TouchPlacementTap(Vector3 ground)
    {
        if (touchSpot.HasValue && OnGhost(ground))
            ConfirmPlacement();
        else
            touchSpot = ground;
    }

    // A later build of one placement queues behind the earlier ones; the first waits only when builders are busy building.
    private bool BuildQueueFlag()
    {
        if (placedThisTime > 0)
            return true;
        foreach (Unit u in SelectedUnits())
        {
            if (u.CanBuild && u.OrderQueue.Count > 0 && u.OrderQueue[0].Type == OrderType.Build)
                return true;
        }

        return false;
    }

    /// <summary>Orders the building at the point without a fit test (the simulation reports a bad site or price).</summary>
    private void PlaceStructure(Vector3 ground, bool keepPlacing)
    {
        StructureDef def = Placing!;
        Issue(new BuildStructureCommand
        {
            UnitIds = SelectedIds(),
            StructureId = def.Id,
            Origin = PlacementOrigin(ground, def),
            Size = def.Size,
            WeaponId = def.TurretWeapon?.Id,
            Queue = BuildQueueFlag(),
        });
        placedThisTime++;
        if (!keepPlacing && def.Kind != StructureKind.Defense)
            CancelPlacement();
    }

    private void BeginMouseLink(Vector2 pointer)
    {
        if (!RaycastGround(pointer, out Vector3 ground))
            return;
        if (!touchSpot.HasValue)
        {
            touchSpot = ground;
            StartLink(true, true, ground);
        }
        else if (OnGhost(ground))
        {
            StartLink(false, true, ground);
        }
    }

    private void StartLink(bool created, bool byMouse, Vector3 end)
    {
        linking = true;
        linkNew = created;
        linkByMouse = byMouse;
        linkEnd = end;
    }

    private void HandleMouseLink(InputSnapshot input, Vector2 pointer)
    {
        if (RaycastGround(pointer, out Vector3 ground))
            linkEnd = ground;
        if (!input.WasMouseButtonReleased(MouseButton.Left))
            return;
        if (Vector2.Distance(pointer, leftPressPosition) > TapMaxPixels)
        {
            CompleteLink();
            return;
        }

        bool created = linkNew;
        linking = false;
        linkByMouse = false;
        if (!created)
            ConfirmPlacement();
    }

    /// <summary>A finger comes down while placing: it may choose the spot, start a tower link or drag the ghost.</summary>
    private void BeginGhostDrag(Vector2 screen)
    {
        if (Placing == null || !RaycastGround(screen, out Vector3 ground))
            return;
        if (PlacingTower && !touchSpot.HasValue)
        {
            touchSpot = ground;
            StartLink(true, false, ground);
            return;
        }

        if (touchSpot.HasValue && !OnGhost(ground))
            return;
        if (PlacingTower)
        {
            StartLink(false, false, ground);
            return;
        }

        ghostDrag = true;
        ghostDragNew = !touchSpot.HasValue;
        ghostDragFrom = touchSpot ?? ground;
        ghostDragOffset = touchSpot.HasValue ? touchSpot.Value - ground : Vector3.Zero;
        touchSpot = ground + ghostDragOffset;
    }

    private void FollowPlacementGesture(Vector2 screen)
    {
        strategyCamera?.CaptureGesture();
        if (!RaycastGround(screen, out Vector3 ground))
            return;
        if (linking)
            linkEnd = ground;
        else if (ghostDrag)
            touchSpot = ground + ghostDragOffset;
    }

    // A second finger takes the gesture back for the camera: a link or drag that made the spot takes it away again.
    private void CancelPlacementGesture()
    {
        if (linking && !linkByMouse)
        {
            if (linkNew)
                touchSpot = null;
            linking = false;
            strategyCamera?.ReleaseGesture();
        }

        if (ghostDrag)
        {
            touchSpot = ghostDragNew ? null : ghostDragFrom;
            ClearGhostDragFlags();
            strategyCamera?.ReleaseGesture();
        }
    }

    /// <summary>Settles a link or ghost drag at the end of its finger; true when the end must not count as a tap.</summary>
    private bool SettlePlacementGesture(float moved)
    {
        bool far = moved > TapMaxPixels;
        if (linking && !linkByMouse)
        {
            if (far)
            {
                CompleteLink();
                return true;
            }

            bool created = linkNew;
            linking = false;
            return created;
        }

        if (ghostDrag)
        {
            if (far)
            {
                ghostDrag = false;
                ConfirmPlacement();
                return true;
            }

            return ghostDragNew;
        }

        return false;
    }

    private void ClearGhostDragFlags()
    {
        ghostDrag = false;
        ghostDragNew = false;
        ghostDragOffset = Vector3.Zero;
        ghostDragFrom = null;
    }

    /// <summary>Both tower origins of a link, and whether the pair fits and two towers can be paid for.</summary>
    private bool LinkFits(out TileCoord first, out TileCoord second)
    {
        first = default;
        second = default;
        if (!linking || !PlacingTower || !touchSpot.HasValue)
            return false;
        StructureDef def = Placing!;
        first = PlacementOrigin(touchSpot.Value, def);
        bool fits = Fits(linkEnd, out second);
        PlayerState player = Sim!.Players[LocalPlayer];
        return fits && !BuildWalledTowersCommand.Overlap(def, first, second) &&
               player.Mineral >= 2L * Construction.PriceFor(player, def, def.Cost);
    }

    /// <summary>Orders two towers joined by a wall when the link fits; otherwise the spot stays.</summary>
    private void CompleteLink()
    {
        if (!linking)
            return;
        bool fits = LinkFits(out TileCoord first, out TileCoord second);
        linking = false;
        linkByMouse = false;
        if (!fits)
            return;
        StructureDef def = Placing!;
        Issue(new BuildWalledTowersCommand
        {
            UnitIds = SelectedIds(),
            StructureId = def.Id,
            Size = def.Size,
            WeaponId = def.TurretWeapon?.Id,
            From = first,
            To = second,
            Queue = BuildQueueFlag(),
        });
        Marker(touchSpot!.Value, GhostFits);
        Marker(linkEnd, GhostFits);
        CancelPlacement();
    }

    /// <summary>Where the ghost stands this frame and whether it fits there.</summary>
    private void UpdateGhost(InputSnapshot input)
    {
        if (FingersDown(input) > 0)
            touchMode = true;
        else if (input.MousePresent && input.MouseDelta.LengthSquared() > 0.01f)
            touchMode = false;
        ghostAt = null;
        if (Placing == null)
            return;
        Vector3 point;
        if (touchSpot.HasValue)
            point = touchSpot.Value;
        else if (input.MousePresent && !touchMode && RaycastGround(input.MousePosition, out Vector3 under))
            point = under;
        else
            return;
        GhostColor = Fits(point, out TileCoord origin) ? GhostFits : GhostBlocked;
        ghostAt = Structure.FootprintCenter(origin, Placing.Width, Placing.Depth);
    }
}
