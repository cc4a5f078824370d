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
/// Placing a structure: the spot a tap or click chooses, the ghost dragged by a finger, towers set in rows and two
/// towers linked by a wall, and the build orders that follow.
/// </summary>
public sealed class StructurePlacement
{
    /// <summary>Ghost colour where the building fits and can be paid for.</summary>
    public static readonly Color GhostFits = new(0.3f, 1f, 0.4f, 1f);

    /// <summary>Ghost colour where the building does not fit or cannot be paid for.</summary>
    public static readonly Color GhostBlocked = new(1f, 0.85f, 0.15f, 1f);

    private readonly ISelectionHost host;
    private readonly List<Unit> builders = new();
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

    internal StructurePlacement(ISelectionHost host) => this.host = host;

    /// <summary>The structure being placed, null when not placing.</summary>
    public StructureDef? Placing { get; private set; }

    /// <summary>True while placing with a chosen spot.</summary>
    public bool HasSpot => Placing != null && touchSpot.HasValue;

    /// <summary>Centre of the ghost's footprint this frame, none when no ghost is shown.</summary>
    public WorldPos? GhostAt => ghostAt;

    /// <summary>The ghost's colour this frame: fits or blocked.</summary>
    public Color GhostColor { get; private set; } = GhostFits;

    /// <summary>True while a drag from one tower's spot to a second one is in progress.</summary>
    public bool Linking => linking;

    /// <summary>True while a link is drawn with the mouse (it then takes the mouse's whole frame).</summary>
    internal bool LinkingByMouse => linking && linkByMouse;

    /// <summary>True while a finger drags the ghost or draws a link.</summary>
    internal bool FollowsFinger => linking || ghostDrag;

    /// <summary>True while a tower is being placed: towers go in rows and may be linked by a wall.</summary>
    internal bool PlacingTower => Placing != null && Placing.Kind == StructureKind.Defense;

    /// <summary>True for structures whose placement goes on after a build (towers are set in rows).</summary>
    public static bool KeepsPlacing(StructureDef def)
    {
        ArgumentNullException.ThrowIfNull(def);
        return def.Kind == StructureKind.Defense;
    }

    /// <summary>Starts placing a structure from scratch.</summary>
    internal void Begin(StructureDef def)
    {
        Cancel();
        Placing = def;
    }

    /// <summary>Stops placing and forgets the spot, the ghost and any gesture.</summary>
    internal void Cancel()
    {
        Placing = null;
        touchSpot = null;
        linking = false;
        linkByMouse = false;
        placedThisTime = 0;
        ghostAt = null;
    }

    /// <summary>Builds at the chosen spot when the building fits and can be paid for; ends placing.</summary>
    internal void Confirm()
    {
        if (Placing == null || !touchSpot.HasValue || !Fits(touchSpot.Value, out _))
            return;
        Vector3 spot = touchSpot.Value;
        touchSpot = null;
        PlaceStructure(spot, false);
        host.Marker(spot, GhostFits);
        Cancel();
    }

    /// <summary>
    /// A tap or left click on the map while placing. A click builds at once, and where the ghost shows blocked it
    /// still asks, so the reason is told, but the building stays in hand for the next spot; a touch (or any tower)
    /// first chooses the spot and builds on a second tap on the ghost.
    /// </summary>
    internal void Tap(Vector3 ground, bool mouseClick, bool additive)
    {
        if (mouseClick && Placing!.Kind != StructureKind.Defense)
        {
            PlaceStructure(ground, additive || !Fits(ground, out _));
            return;
        }

        if (touchSpot.HasValue && OnGhost(ground))
            Confirm();
        else
            touchSpot = ground;
    }

    /// <summary>The origin tile of a footprint centred under a ground point (the extra row and column of even sizes on the high side).</summary>
    private static TileCoord PlacementOrigin(Vector3 ground, StructureDef def)
    {
        TileCoord t = MapPicker.TileOf(ground);
        return new TileCoord(t.X - (def.Width - 1) / 2, t.Y - (def.Depth - 1) / 2);
    }

    /// <summary>The site passes the placement rules and the player has the price, a tower on an own wall paying only the difference.</summary>
    private bool Fits(Vector3 ground, out TileCoord origin)
    {
        StructureDef def = Placing!;
        GameSimulation sim = host.Sim!;
        int player = host.LocalPlayer;
        origin = PlacementOrigin(ground, def);
        PlayerState state = sim.Players[player];
        int price;
        bool site;
        Structure? wall = sim.WallUnder(def, player, origin);
        if (wall != null)
        {
            price = Construction.PriceFor(state, def, Math.Max(0, def.Cost - wall.Def.Cost));
            site = sim.CanPlaceOnWall(def, wall, out _);
        }
        else
        {
            price = Construction.PriceFor(state, def, def.Cost);
            site = sim.CanPlaceWithGap(def, origin, out _);
        }

        return site && state.Mineral >= price;
    }

    /// <summary>The point lies on the ghost or the ring of tiles around it.</summary>
    private bool OnGhost(Vector3 ground)
    {
        if (Placing == null || !touchSpot.HasValue)
            return false;
        TileCoord a = PlacementOrigin(touchSpot.Value, Placing);
        TileCoord b = MapPicker.TileOf(ground);
        return a.X - 1 <= b.X && b.X <= a.X + Placing.Width && a.Y - 1 <= b.Y && b.Y <= a.Y + Placing.Depth;
    }

    // A later build of one placement queues behind the earlier ones; the first waits only when builders are busy building.
    private bool BuildQueueFlag()
    {
        if (placedThisTime > 0)
            return true;
        builders.Clear();
        host.CollectSelectedUnits(builders);
        foreach (Unit u in builders)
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
        host.Issue(new BuildStructureCommand
        {
            UnitIds = host.Selected.ToArray(),
            StructureId = def.Id,
            Origin = PlacementOrigin(ground, def),
            Size = def.Size,
            WeaponId = def.TurretWeapon?.Id,
            Queue = BuildQueueFlag(),
        });
        placedThisTime++;
        if (!keepPlacing && def.Kind != StructureKind.Defense)
            Cancel();
    }

    /// <summary>A left press off the interface while placing a tower: it may choose the spot and start a link.</summary>
    internal void BeginMouseLink(Vector2 pointer)
    {
        if (!host.RaycastGround(pointer, out Vector3 ground))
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

    /// <summary>Follows a link drawn with the mouse; its release far from the press orders the pair, near it confirms.</summary>
    internal void FollowMouseLink(InputSnapshot input, Vector2 pointer, Vector2 pressedAt)
    {
        if (host.RaycastGround(pointer, out Vector3 ground))
            linkEnd = ground;
        if (!input.WasMouseButtonReleased(MouseButton.Left))
            return;
        if (Vector2.Distance(pointer, pressedAt) > host.TapMaxPixels)
        {
            CompleteLink();
            return;
        }

        bool created = linkNew;
        linking = false;
        linkByMouse = false;
        if (!created)
            Confirm();
    }

    /// <summary>A finger comes down while placing: it may choose the spot, start a tower link or drag the ghost.</summary>
    internal void BeginGhostDrag(Vector2 screen)
    {
        if (Placing == null || !host.RaycastGround(screen, out Vector3 ground))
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

    /// <summary>The finger of a link or ghost drag moved: the link's end or the ghost follows it.</summary>
    internal void FollowGesture(Vector2 screen)
    {
        host.StrategyCamera?.CaptureGesture();
        if (!host.RaycastGround(screen, out Vector3 ground))
            return;
        if (linking)
            linkEnd = ground;
        else if (ghostDrag)
            touchSpot = ground + ghostDragOffset;
    }

    /// <summary>A second finger takes the gesture back for the camera: a link or drag that made the spot takes it away again.</summary>
    internal void CancelGesture()
    {
        if (linking && !linkByMouse)
        {
            if (linkNew)
                touchSpot = null;
            linking = false;
            host.StrategyCamera?.ReleaseGesture();
        }

        if (ghostDrag)
        {
            touchSpot = ghostDragNew ? null : ghostDragFrom;
            ClearGhostDrag();
            host.StrategyCamera?.ReleaseGesture();
        }
    }

    /// <summary>Settles a link or ghost drag at the end of its finger; true when the end must not count as a tap.</summary>
    internal bool SettleGesture(float moved)
    {
        bool far = moved > host.TapMaxPixels;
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
                Confirm();
                return true;
            }

            return ghostDragNew;
        }

        return false;
    }

    /// <summary>Forgets a ghost drag without moving the ghost back.</summary>
    internal void ClearGhostDrag()
    {
        ghostDrag = false;
        ghostDragNew = false;
        ghostDragOffset = Vector3.Zero;
        ghostDragFrom = null;
    }

    /// <summary>The finger that led a gesture is gone: the drag and any link end where they are.</summary>
    internal void DropGestures()
    {
        ClearGhostDrag();
        linking = false;
        linkByMouse = false;
    }

    /// <summary>Both tower origins of a link, and whether the pair fits and two towers can be paid for.</summary>
    internal bool LinkFits(out TileCoord first, out TileCoord second)
    {
        first = default;
        second = default;
        if (!linking || !PlacingTower || !touchSpot.HasValue)
            return false;
        StructureDef def = Placing!;
        first = PlacementOrigin(touchSpot.Value, def);
        bool fits = Fits(linkEnd, out second);
        PlayerState player = host.Sim!.Players[host.LocalPlayer];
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
        host.Issue(new BuildWalledTowersCommand
        {
            UnitIds = host.Selected.ToArray(),
            StructureId = def.Id,
            Size = def.Size,
            WeaponId = def.TurretWeapon?.Id,
            From = first,
            To = second,
            Queue = BuildQueueFlag(),
        });
        host.Marker(touchSpot!.Value, GhostFits);
        host.Marker(linkEnd, GhostFits);
        Cancel();
    }

    /// <summary>Where the ghost stands this frame and whether it fits there.</summary>
    internal void UpdateGhost(InputSnapshot input, int fingersDown)
    {
        if (fingersDown > 0)
            touchMode = true;
        else if (input.MousePresent && input.MouseDelta.LengthSquared() > 0.01f)
            touchMode = false;
        ghostAt = null;
        if (Placing == null)
            return;
        Vector3 point;
        if (touchSpot.HasValue)
            point = touchSpot.Value;
        else if (input.MousePresent && !touchMode && host.RaycastGround(input.MousePosition, out Vector3 under))
            point = under;
        else
            return;
        GhostColor = Fits(point, out TileCoord origin) ? GhostFits : GhostBlocked;
        ghostAt = Structure.FootprintCenter(origin, Placing.Width, Placing.Depth);
    }
}
