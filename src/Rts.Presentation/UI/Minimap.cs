/*
 * Paints the map overview into a pixel buffer and lays the camera's outline over it as four UI
 * bars. The picture is layered: terrain holds palette colours, ground adds roads, fog and blocking
 * scenery, and marks are painted on a copy of ground in Pixels. When the simulation tick moves,
 * Redraw compares versions and keys, rebuilds the stale layers and uploads if the picture's inputs
 * changed. Initialize must run first, since it sets the simulation and sizes the buffers. Presses
 * arrive through the Pressed event, and NoteDamage turns damage events into pings held back per
 * area.
 */
using System.Collections.Immutable;
using System.Numerics;
using MobileKit;
using MobileKit.UI;
using Platform.Core;
using Platform.Mathx;
using Platform.Rendering;
using Platform.UI;
using Rts.Presentation.MapLook;
using Rts.Presentation.Views;
using Rts.Simulation;
using Rts.Simulation.Data;
using Rts.Simulation.Entities;
using Rts.Simulation.Map;
using Rts.Simulation.Save;
using Rts.Simulation.Wildlife;
using Rts.Simulation.World;
using SimCore;

namespace Rts.Presentation.UI;

/// <summary>
/// The HUD's overview of the whole map, one pixel per tile: terrain and roads under the local player's fog, blocking
/// scenery shaded, marks for points of interest, relic rings, crates, units and buildings, the camera's outline, attack
/// pings, and presses that move the camera.
/// </summary>
public sealed class Minimap : MinimapView
{
    /// <summary>Tiles the local player has never explored.</summary>
    public static readonly Color32 Unexplored = new(12, 14, 18, 255);

    /// <summary>The colour buildings are lightened towards.</summary>
    public static readonly Color32 White = new(255, 255, 255, 255);

    /// <summary>Terrain whose colour text does not parse.</summary>
    public static readonly Color32 Missing = new(255, 0, 255, 255);

    /// <summary>The camera outline's colour.</summary>
    public static readonly Color ViewOutlineColor = new(1f, 1f, 1f, 0.85f);

    /// <summary>Thickness of the outline bars in pixels.</summary>
    public const float ViewOutlineWidth = 2f;

    /// <summary>The viewport points whose rays give the outline's corners, in order.</summary>
    public static readonly ImmutableArray<Vector2> ViewportCorners = [new(0f, 0f), new(1f, 0f), new(1f, 1f), new(0f, 1f)];

    /// <summary>Radius of one remembered attack area, in tiles.</summary>
    public const int AttackAreaTiles = 12;

    /// <summary>Ticks without hits after which an attack area is forgotten.</summary>
    public const int AttackQuietTicks = 300;

    /// <summary>Colour of attack pings.</summary>
    public static readonly Color AttackPingColor = new(1f, 0.25f, 0.2f, 1f);

    /// <summary>Relic search rings.</summary>
    public static readonly Color32 RelicRing = new(255, 210, 74, 255);

    /// <summary>Points of interest nobody has claimed.</summary>
    public static readonly Color32 PoiOpen = new(255, 215, 90, 255);

    /// <summary>Claimed points of interest.</summary>
    public static readonly Color32 PoiClaimed = new(150, 150, 150, 255);

    /// <summary>
    /// World positions have 256 units to a tile, so the radius is 12 * 256 = 3072 and its square
    /// 9,437,184, compared with squared distances to spare a root.
    /// </summary>
    private const long AttackAreaSquared = (long)AttackAreaTiles * 256 * AttackAreaTiles * 256;

    private Color32[] terrain = [];
    /// <summary>
    /// Kept free of marks, so a redraw for moved units can start from it without rebuilding the
    /// layer.
    /// </summary>
    private Color32[] ground = [];
    private GameSimulation? sim;
    private int localPlayer;
    private int lastTick = -1;
    private int terrainVersion = -1;
    private int roadVersion = -1;
    private int fogVersion = -1;
    private long groveKey = -1;
    private long dotsKey = -1;
    private readonly Dictionary<RoadDef, Color32?> roadColors = new();
    /// <summary>
    /// Filled and emptied within one BuildTerrain run.
    /// </summary>
    private readonly Dictionary<TerrainTypeDef, Color32> groundColors = new();
    private AlienPalette? terrainPalette;
    private MatchViews match = new();
    private RtsCameraController? cameraController;
    private readonly Platform.UI.Image?[] viewEdges = new Platform.UI.Image?[4];
    private readonly Vector2[] viewCorners = new Vector2[4];
    /// <summary>
    /// One entry per remembered area: the position of the hit that opened it and the tick of its
    /// latest hit.
    /// </summary>
    private readonly List<(WorldPos Position, int Tick)> attacks = new();
    /// <summary>
    /// Buildings whose first hit has been pinged; their later hits follow the area rule.
    /// </summary>
    private readonly HashSet<int> buildingsHit = new();

    /// <summary>Uploads so far (each one a changed picture).</summary>
    public int Uploads { get; private set; }

    /// <summary>The outline's corners in the minimap rectangle's local coordinates.</summary>
    public IReadOnlyList<Vector2> ViewCorners => viewCorners;

    /// <summary>The colour of an owner's marks: wildlife for owners below 0, else the team colour.</summary>
    public static Color32 OwnerColor(int owner) =>
        To8(owner < 0 ? EntityViewManager.WildlifeColor : EntityViewManager.PlayerColors[owner % EntityViewManager.PlayerColors.Length]);

    /// <summary>A colour in 8 bits a channel: clamped to 0..1, times 255, rounded half to even.</summary>
    public static Color32 To8(Color c) => new(Byte(c.R), Byte(c.G), Byte(c.B), Byte(c.A));

    /// <summary>
    /// The clamp keeps the cast within a byte. A channel of 0.5 gives 127.5, which goes to the even
    /// 128.
    /// </summary>
    private static byte Byte(float channel) =>
        (byte)MathF.Round(Math.Clamp(channel, 0f, 1f) * 255f, MidpointRounding.ToEven);

    /// <summary>Binds the minimap to the match and draws it once.</summary>
    public void Initialize(GameSimulation simulation, int player, RtsCameraController? camera) =>
        Initialize(simulation, player, camera, new MatchViews());

    /// <summary>Binds the minimap to the match, in the match's planet palette, and draws it once.</summary>
    public void Initialize(GameSimulation simulation, int player, RtsCameraController? camera, MatchViews views)
    {
        ArgumentNullException.ThrowIfNull(simulation);
        ArgumentNullException.ThrowIfNull(views);
        match = views;
        sim = simulation;
        localPlayer = player;
        MapGrid map = simulation.Map;
        Create(map.Width, map.Height);
        terrain = new Color32[map.Width * map.Height];
        ground = new Color32[map.Width * map.Height];
        // Marks the layers stale, so the Redraw below fills the new, empty buffers even if the new
        // map's versions equal the old map's.
        terrainVersion = -1;
        roadVersion = -1;
        fogVersion = -1;
        groveKey = -1;
        dotsKey = -1;
        roadColors.Clear();
        cameraController = camera;
        // The mask clips outline bars that reach past the minimap when the camera sees beyond the
        // map.
        if (SceneObject.GetComponent<RectMask2D>() == null)
            SceneObject.AddComponent<RectMask2D>();
        BuildViewOutline();
        // Removing first keeps a single subscription when Initialize runs again; removing an
        // absent handler does nothing.
        Pressed -= MoveCamera;
        Pressed += MoveCamera;
        Redraw();
    }

    /// <inheritdoc/>
    protected override void OnLateFrame()
    {
        if (sim == null)
            return;
        if (sim.CurrentTick != lastTick)
            Redraw();
        // Runs on every frame once bound, because the camera can move between ticks.
        UpdateViewOutline();
    }

    private void Redraw()
    {
        GameSimulation s = sim!;
        lastTick = s.CurrentTick;
        // The planet's palette recolours the ground, so a new palette redraws it as a terrain edit does.
        bool terrainChanged = s.Map.Version != terrainVersion || match.Palette != terrainPalette;
        if (terrainChanged)
        {
            // Version and palette are stored before the build, which reads terrainPalette. Terrain
            // must also be finished before BuildGround copies from it.
            terrainVersion = s.Map.Version;
            terrainPalette = match.Palette;
            BuildTerrain();
        }

        int fog = s.Visibility.Fog.Version(localPlayer);
        long grove = GroveKey();
        int roads = s.Map.RoadVersion;
        long key;
        // With the ground still valid, a pass that only computes the marks' key decides whether
        // anything needs uploading.
        if (!terrainChanged && roads == roadVersion && fog == fogVersion && grove == groveKey)
        {
            key = DrawDots(false);
            if (key == dotsKey)
                return;
        }
        else
        {
            roadVersion = roads;
            fogVersion = fog;
            groveKey = grove;
            BuildGround();
            // The ground has changed, so the upload follows whatever the key is; it is computed
            // here for the next tick's comparison.
            key = DrawDots(false);
        }

        dotsKey = key;
        // Starting from clean ground wipes the old marks, so moving units leave no trail. The
        // drawing pass has to follow the copy.
        Array.Copy(ground, Pixels, ground.Length);
        DrawDots(true);
        Apply();
        Uploads++;
    }

    private void BuildTerrain()
    {
        MapGrid map = sim!.Map;
        for (int y = 0; y < map.Height; y++)
        {
            for (int x = 0; x < map.Width; x++)
            {
                TerrainTypeDef def = map.GetTerrain(new TileCoord(x, y));
                // Parses a terrain type's colour once per build rather than once per tile.
                if (!groundColors.TryGetValue(def, out Color32 colour))
                {
                    colour = GroundColor(def, terrainPalette);
                    groundColors[def] = colour;
                }

                terrain[x + y * map.Width] = colour;
            }
        }

        // The cached colours hold for one palette only, so the next build must not find them.
        groundColors.Clear();
    }

    // A terrain's colour on this planet: its own colour passed through the planet's palette when there is one.
    private static Color32 GroundColor(TerrainTypeDef def, AlienPalette? palette)
    {
        // Unreadable colour text bypasses the palette, so Missing looks the same on every planet.
        if (!HtmlColor.TryParse(def.Color, out Color c))
            return Missing;
        return To8(palette != null ? palette.GroundColor(def.Id, c) : c);
    }

    private void BuildGround()
    {
        GameSimulation s = sim!;
        MapGrid map = s.Map;
        for (int y = 0; y < map.Height; y++)
        {
            for (int x = 0; x < map.Width; x++)
            {
                var t = new TileCoord(x, y);
                int i = x + y * map.Width;
                Color32 c = terrain[i];
                RoadDef? road = map.GetRoad(t);
                // A road whose colour does not parse yields null, fails this pattern and leaves
                // the terrain colour showing.
                if (road != null && RoadColor(road) is Color32 rc)
                    c = rc;
                // Fog is applied after the road, so unexplored tiles hide roads too. Explored
                // tiles out of sight are shaded instead.
                if (!s.Visibility.IsExplored(localPlayer, t))
                    c = Unexplored;
                else if (!s.Visibility.IsVisible(localPlayer, t))
                    c = Shade(c, 50);
                ground[i] = c;
            }
        }

        IReadOnlyList<Entity> all = s.Entities.All;
        for (int n = 0; n < all.Count; n++)
        {
            // Exploration is tested at the origin tile, and the whole footprint follows that
            // answer.
            if (all[n] is not Scenery sc || sc.IsDestroyed || !sc.Def.BlocksMovement || !s.Visibility.IsExplored(localPlayer, sc.Origin))
                continue;
            for (int dy = 0; dy < sc.Def.Depth; dy++)
            {
                for (int dx = 0; dx < sc.Def.Width; dx++)
                {
                    var t = new TileCoord(sc.Origin.X + dx, sc.Origin.Y + dy);
                    // A footprint may cross the map's edge. Without this check a tile past the
                    // right edge would index into the next row.
                    if (map.InBounds(t))
                        ground[t.X + t.Y * map.Width] = Shade(ground[t.X + t.Y * map.Width], 60);
                }
            }
        }
    }

    private Color32? RoadColor(RoadDef road)
    {
        if (!roadColors.TryGetValue(road, out Color32? c))
        {
            // A failed parse is cached as null, so it is not tried again on each road tile.
            c = HtmlColor.TryParse(road.Color, out Color parsed) ? To8(parsed) : null;
            roadColors[road] = c;
        }

        return c;
    }

    /// <summary>
    /// Hashes the ids of standing, blocking scenery in list order, so felling or adding one makes
    /// Redraw rebuild the ground. Ids 4 and 9 give 16470; with 4 gone the key is 536.
    /// </summary>
    private long GroveKey()
    {
        long key = 17;
        IReadOnlyList<Entity> all = sim!.Entities.All;
        for (int i = 0; i < all.Count; i++)
        {
            if (all[i] is Scenery s && !s.IsDestroyed && s.Def.BlocksMovement)
                key = unchecked(key * 31 + s.Id);
        }

        return key;
    }

    /// <summary>
    /// The result depends on the order of the values, and overflow wraps round harmlessly for a
    /// change key.
    /// </summary>
    private static long Mix(long key, long value) => unchecked(key * 31 + value);

    /// <summary>
    /// Folds a tile into one number for the key. Tiles (2, 3) and (1, 10) both give 17, so it
    /// cannot serve as an index.
    /// </summary>
    private static int TileValue(TileCoord t) => unchecked(7 * t.X + t.Y);

    /// <summary>
    /// Walks the marks in a fixed order and returns a key of what they show, painting them only
    /// when draw is true. A new kind of mark must enter the key whether or not it draws, or its
    /// changes will not trigger an upload. Later marks cover earlier ones, so units and buildings
    /// lie on top.
    /// </summary>
    private long DrawDots(bool draw)
    {
        GameSimulation s = sim!;
        VisibilityMapView vis = new(s, localPlayer);
        long key = 17;
        foreach (PointOfInterest p in s.PointsOfInterest.Points)
        {
            TileCoord t = TileCoord.FromWorld(p.Position);
            if (!vis.Explored(t))
                continue;
            // The claimer is part of the key because claiming changes the mark's colour.
            key = Mix(Mix(Mix(key, p.Id), p.ClaimedBy), TileValue(t));
            if (draw)
                FillRect(t.X - 1, t.Y - 1, 2, 2, p.IsClaimed ? PoiClaimed : PoiOpen);
        }

        if (s.Objectives.Player == localPlayer)
        {
            foreach (MissionObjective o in s.Objectives.All)
            {
                if (o.Kind != ObjectiveKind.RecoverRelic || o.Completed || o.RelicInstance == 0)
                    continue;
                TileCoord c = TileCoord.FromWorld(o.RelicArea);
                // Turns world units into whole tiles: 2560 gives 10, and anything under 256 is
                // raised to 1.
                int r = Math.Max(1, o.RelicRadius / 256);
                key = Mix(Mix(key, o.RelicInstance), TileValue(c));
                if (!draw)
                    continue;
                // Sets 48 points, one every 7.5 degrees, so a wide ring looks dotted: radius 10
                // has a circumference of about 63 pixels.
                for (int i = 0; i < 48; i++)
                {
                    float a = i * 2f * MathF.PI / 48f;
                    SetPixel(c.X + (int)MathF.Round(MathF.Cos(a) * r, MidpointRounding.ToEven),
                        c.Y + (int)MathF.Round(MathF.Sin(a) * r, MidpointRounding.ToEven), RelicRing);
                }
            }
        }

        foreach (ItemCrate crate in s.Items.Crates)
        {
            TileCoord t = TileCoord.FromWorld(crate.Position);
            // Crates need present sight, unlike points of interest, which stay marked on explored
            // tiles.
            if (!s.Visibility.IsVisible(localPlayer, t))
                continue;
            key = Mix(Mix(key, crate.Id), TileValue(t));
            if (draw)
                FillRect(t.X - 1, t.Y - 1, 2, 2, To8(ItemText.ColorOf(crate.Item.Rarity)));
        }

        IReadOnlyList<Entity> all = s.Entities.All;
        for (int i = 0; i < all.Count; i++)
        {
            Entity e = all[i];
            if (e.IsDestroyed || !WildlifeOwner.Fights(e.Owner))
                continue;
            // Explored blocking scenery already appears as shading in the ground layer.
            if (e is Scenery sc && sc.Def.BlocksMovement && vis.Explored(sc.Origin))
                continue;
            // The player's own entities need no sight test. Others must be seen now, except
            // buildings, which show once their origin tile is explored.
            if (e.Owner != localPlayer && !s.Visibility.CanSee(localPlayer, e) &&
                !(e is Structure seen && vis.Explored(seen.Origin)))
            {
                continue;
            }

            if (e is Structure st)
            {
                // Packs the footprint into one number: 3 by 2 gives 194. Sizes stay distinct while
                // the depth is below 64.
                key = Mix(Mix(Mix(Mix(key, st.Owner), st.Origin.X), st.Origin.Y), st.Def.Width * 64 + st.Def.Depth);
                if (draw)
                    FillRect(st.Origin.X, st.Origin.Y, st.Def.Width, st.Def.Depth, Lighten(OwnerColor(st.Owner)));
            }
            else
            {
                TileCoord t = TileCoord.FromWorld(e.Position);
                // The entity's id is left out, as two units of one owner trading tiles look the
                // same.
                key = Mix(Mix(Mix(key, e.Owner), t.X), t.Y);
                if (draw)
                    SetPixel(t.X, t.Y, OwnerColor(e.Owner));
            }
        }

        return key;
    }

    /// <summary>Buildings stand out from units: each channel a quarter of the way to white, truncated.</summary>
    public static Color32 Lighten(Color32 c) =>
        new(Up(c.R), Up(c.G), Up(c.B), Up(c.A));

    /// <summary>
    /// Truncates: 100 becomes 138.75, then 138. 255 stays 255, so an opaque colour stays opaque.
    /// </summary>
    private static byte Up(byte c) => (byte)(c + (255 - c) * 0.25f);

    private readonly record struct VisibilityMapView(GameSimulation Sim, int Player)
    {
        public bool Explored(TileCoord t) => Sim.Visibility.IsExplored(Player, t);
    }

    /// <summary>
    /// The press comes as a fraction of the map on each axis: 0.5 on a world 32768 wide gives
    /// 16384. The ground height there completes the camera's target.
    /// </summary>
    private void MoveCamera(Vector2 at)
    {
        if (sim == null || cameraController == null)
            return;
        var p = new WorldPos((int)(at.X * sim.Map.WorldWidth), (int)(at.Y * sim.Map.WorldHeight));
        cameraController.JumpTo(WorldSpace.ToScene(p, sim.Map.HeightAt(p)));
    }

    /// <summary>Pings an attack on the local player: each building on its first hit, otherwise once per quiet area.</summary>
    public void NoteDamage(SimEvent e)
    {
        // Passes damage to an entity of the local player that can still be looked up, unless the
        // event carries that player's own id.
        if (sim == null || e.Type != SimEventType.EntityDamaged || e.PlayerId == localPlayer ||
            !sim.Entities.TryGet(e.EntityId, out Entity? hit) || hit.Owner != localPlayer)
        {
            return;
        }

        int now = sim.CurrentTick;
        // Expired areas go first, or an old one would silence a new attack. An area exactly 300
        // ticks quiet is still kept.
        attacks.RemoveAll(a => now - a.Tick > AttackQuietTicks);
        var p = new Vector2(hit.Position.X / (float)sim.Map.WorldWidth, hit.Position.Y / (float)sim.Map.WorldHeight);
        // Add is true on a building's first hit only, so that hit pings even inside a remembered
        // area. Remembering it keeps further hits nearby silent.
        if (hit is Structure && buildingsHit.Add(hit.Id))
        {
            Ping(p, AttackPingColor);
            Remember(hit.Position, now);
            return;
        }

        for (int i = 0; i < attacks.Count; i++)
        {
            if (attacks[i].Position.DistanceSquaredTo(hit.Position) <= AttackAreaSquared)
            {
                // Refreshes the tick but keeps the position, so a continuing fight stays silent
                // and its area does not drift.
                attacks[i] = (attacks[i].Position, now);
                return;
            }
        }

        attacks.Add((hit.Position, now));
        Ping(p, AttackPingColor);
    }

    /// <summary>
    /// Refreshes the first area within reach or opens a new one, without pinging; the caller has
    /// already done so.
    /// </summary>
    private void Remember(WorldPos at, int now)
    {
        for (int i = 0; i < attacks.Count; i++)
        {
            if (attacks[i].Position.DistanceSquaredTo(at) <= AttackAreaSquared)
            {
                attacks[i] = (attacks[i].Position, now);
                return;
            }
        }

        attacks.Add((at, now));
    }

    private void BuildViewOutline()
    {
        for (int i = 0; i < viewEdges.Length; i++)
        {
            // Live bars from an earlier Initialize are reused.
            if (viewEdges[i] != null && !viewEdges[i]!.IsDestroyed)
                continue;
            RectTransform rt = new SceneObject("View Edge", Transform).AddComponent<RectTransform>();
            // Anchored at the parent's lower left corner with the pivot at the bar's left end, so
            // a bar can be placed on one corner and turned towards the next.
            rt.AnchorMin = Vector2.Zero;
            rt.AnchorMax = Vector2.Zero;
            rt.Pivot = new Vector2(0f, 0.5f);
            var bar = rt.SceneObject.AddComponent<Platform.UI.Image>();
            bar.Color = ViewOutlineColor;
            bar.RaycastTarget = false;
            viewEdges[i] = bar;
        }
    }

    private void UpdateViewOutline()
    {
        Camera? camera = cameraController?.TargetCamera ?? Camera.Main;
        if (sim == null || camera == null || viewEdges[0] == null)
            return;
        RectTransform? rect = SceneObject.GetComponent<RectTransform>();
        if (rect == null)
            return;
        // The rays meet a level plane at the height of the camera's focus, not the terrain itself.
        float planeY = cameraController?.Focus.Y ?? 0f;
        float m = Math.Max(sim.Map.Width, sim.Map.Height);
        Rect r = rect.Rect;
        for (int i = 0; i < 4; i++)
        {
            Platform.Mathx.Ray ray = camera.ViewportPointToRay(ViewportCorners[i]);
            Vector3 point;
            float d = ray.Direction.Y;
            // From height 40 with a direction Y of -0.8 to a plane at 0, t is 50. A level ray gets
            // NaN.
            float t = MathF.Abs(d) < 1e-6f ? float.NaN : (planeY - ray.Origin.Y) / d;
            // Written as a negation so that NaN, which fails both comparisons, also takes the
            // fallback, as do rays that point away from the plane or meet it too far off.
            if (!(t > 0f && t < 2f * m))
            {
                // Goes half the map's longer side along the ray's level direction. A vertical ray
                // has none and stays at the camera; the zero check avoids normalizing a zero
                // vector.
                var flat = new Vector3(ray.Direction.X, 0f, ray.Direction.Z);
                flat = flat.LengthSquared() > 0f ? Vector3.Normalize(flat) : Vector3.Zero;
                point = ray.Origin + flat * (m / 2f);
            }
            else
            {
                point = ray.Origin + ray.Direction * t;
            }

            // Scene X and Z count tiles here: X 32 on a map 128 wide is a quarter, so a rectangle
            // from -100 with width 200 gives -50.
            viewCorners[i] = new Vector2(r.X + r.Width * (point.X / sim.Map.Width), r.Y + r.Height * (point.Z / sim.Map.Height));
        }

        for (int i = 0; i < 4; i++)
        {
            Vector2 a = viewCorners[i];
            // The remainder joins the last corner back to the first.
            Vector2 b = viewCorners[(i + 1) % 4];
            RectTransform bar = viewEdges[i]!.RectTransform;
            // Corners are relative to the rectangle's pivot, while the bar's anchor is its lower
            // left corner, so that corner is subtracted.
            bar.AnchoredPosition = a - new Vector2(r.X, r.Y);
            bar.SizeDelta = new Vector2(Vector2.Distance(a, b), ViewOutlineWidth);
            bar.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.Atan2(b.Y - a.Y, b.X - a.X));
        }
    }
}
