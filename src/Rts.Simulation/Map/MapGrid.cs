using System.Runtime.CompilerServices;
using Rts.Simulation.Data;
using SimCore;
using SimCore.Grid;

namespace Rts.Simulation.Map;

/// <summary>
/// The tile map of one mission: the terrain and road of every tile, the corner heights, and version counters that
/// caches compare to know when to rebuild.
/// </summary>
public sealed class MapGrid
{
    /// <summary>Most tiles along either side.</summary>
    public const int MaxSize = 1024;

    /// <summary>Most terrain types a palette may hold (one byte per tile).</summary>
    public const int MaxPalette = 256;

    /// <summary>Most road types a map may carry (one byte per tile, 0 meaning none).</summary>
    public const int MaxRoadTypes = 255;

    private const int HalfTile = 128;

    private readonly TerrainTypeDef[] palette;
    private readonly Dictionary<TerrainTypeDef, byte> paletteIndex;
    private readonly byte[] tiles;
    private readonly byte[] roads;
    private RoadDef[] roadTypes = Array.Empty<RoadDef>();
    private Dictionary<RoadDef, byte> roadIndex = new(ReferenceEqualityComparer.Instance);

    /// <summary>Creates a map of width × height tiles, every tile the first terrain of the palette, no roads.</summary>
    public MapGrid(int width, int height, IReadOnlyList<TerrainTypeDef> palette)
    {
        if (width < 1 || width > MaxSize || height < 1 || height > MaxSize)
            throw new ArgumentOutOfRangeException(nameof(width), "Map size must be between 1 and 1024 tiles.");
        if (palette == null || palette.Count == 0 || palette.Count > MaxPalette)
            throw new ArgumentException("Palette must contain between 1 and 256 terrain types.", nameof(palette));

        Width = width;
        Height = height;
        this.palette = new TerrainTypeDef[palette.Count];
        paletteIndex = new Dictionary<TerrainTypeDef, byte>(ReferenceEqualityComparer.Instance);
        for (int i = 0; i < palette.Count; i++)
        {
            // A hole in the palette would make its tiles unreadable later, so it is refused here.
            if (palette[i] == null)
                throw new ArgumentException("Palette must contain between 1 and 256 terrain types.", nameof(palette));
            this.palette[i] = palette[i];
            paletteIndex[palette[i]] = (byte)i;
        }

        tiles = new byte[width * height];
        roads = new byte[width * height];
        Heights = new Heightmap(width, height);
    }

    /// <summary>Tiles along X.</summary>
    public int Width { get; }

    /// <summary>Tiles along Y.</summary>
    public int Height { get; }

    /// <summary>The terrain types this map may use, in palette order.</summary>
    public IReadOnlyList<TerrainTypeDef> Palette => palette;

    /// <summary>The road types this map may carry, in order; a tile's road byte k is entry k − 1.</summary>
    public IReadOnlyList<RoadDef> RoadTypes => roadTypes;

    /// <summary>The corner heights of every tile.</summary>
    public Heightmap Heights { get; }

    /// <summary>Terrain version: raised by every terrain change.</summary>
    public int Version { get; private set; }

    /// <summary>Road version: raised by every road change.</summary>
    public int RoadVersion { get; private set; }

    /// <summary>The tiles whose terrain or road changed lately, for the path caches.</summary>
    public TileChangeLog TileChanges { get; } = new();

    /// <summary>Height version: raised when corner heights were edited.</summary>
    public int HeightVersion { get; private set; }

    /// <summary>The map is the left-right mirror image of the layout the generator produced.</summary>
    public bool Mirrored { get; internal set; }

    /// <summary>Width in subunits.</summary>
    public int WorldWidth => Width * 256;

    /// <summary>Height in subunits.</summary>
    public int WorldHeight => Height * 256;

    /// <summary>The tile lies on the map.</summary>
    public bool InBounds(TileCoord t) => t.X >= 0 && t.Y >= 0 && t.X < Width && t.Y < Height;

    /// <summary>The whole footprint of width × depth tiles from origin lies on the map.</summary>
    public bool InBounds(TileCoord origin, int width, int depth) =>
        origin.X >= 0 && origin.Y >= 0 && (long)origin.X + width <= Width && (long)origin.Y + depth <= Height;

    /// <summary>The position lies on the map.</summary>
    public bool Contains(WorldPos p) => p.X >= 0 && p.Y >= 0 && p.X < WorldWidth && p.Y < WorldHeight;

    /// <summary>The index of a tile into per-tile arrays (y × width + x); no bounds check.</summary>
    public int TileIndex(TileCoord t) => t.Y * Width + t.X;

    /// <summary>The tile containing the position; positions off the low edges give negative tiles.</summary>
    public TileCoord WorldToTile(WorldPos p) => TileCoord.FromWorld(p);

    /// <summary>The position moved at least half a tile inside every edge.</summary>
    public WorldPos ClampInside(WorldPos p) => new(
        IntMath.Clamp(p.X, HalfTile, WorldWidth - HalfTile),
        IntMath.Clamp(p.Y, HalfTile, WorldHeight - HalfTile));

    /// <summary>A point step subunits further from the threat than from, kept inside the map.</summary>
    public WorldPos StepAway(WorldPos from, WorldPos threat, int step)
    {
        long d = Math.Max(1, from.DistanceTo(threat));
        long dx = (long)from.X - threat.X;
        long dy = (long)from.Y - threat.Y;
        if (dx == 0 && dy == 0)
            dx = 1;
        long x = from.X + step * dx / d;
        long y = from.Y + step * dy / d;
        return ClampInside(new WorldPos(ClampToInt(x), ClampToInt(y)));
    }

    /// <summary>The terrain of a tile on the map; no bounds check.</summary>
    public TerrainTypeDef GetTerrain(TileCoord t) => palette[tiles[TileIndex(t)]];

    /// <summary>Lays a palette terrain on a tile and raises <see cref="Version"/>.</summary>
    public void SetTerrain(TileCoord t, TerrainTypeDef terrain)
    {
        ArgumentNullException.ThrowIfNull(terrain);
        if (!paletteIndex.TryGetValue(terrain, out byte index))
            throw new ArgumentException("Terrain '" + terrain.Id + "' is not in this map's palette.", nameof(terrain));
        tiles[TileIndex(t)] = index;
        Version++;
        TileChanges.Record(t, 1, 1);
    }

    /// <summary>On the map and on terrain that tracked and wheeled vehicles can both cross.</summary>
    public bool IsBuildable(TileCoord t) => InBounds(t) && GetTerrain(t).IsBuildable;

    /// <summary>
    /// Speed percent of a movement class on a tile (0 impassable); no bounds check. Air flies over everything;
    /// a slope above the terrain's limit stops ground units; a road never opens impassable terrain.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public int GetSpeedPercent(TileCoord t, MovementClass movementClass)
    {
        if (movementClass == MovementClass.Air)
            return 100;
        int index = TileIndex(t);
        TerrainTypeDef terrain = palette[tiles[index]];
        int s = terrain.SpeedPercent.For(movementClass);
        if (s <= 0)
            return 0;
        if (terrain.MaxSlope > 0 && Heights.TileSlope(t) > terrain.MaxSlope)
            return 0;
        int road = roads[index];
        if (road != 0)
        {
            int roadSpeed = roadTypes[road - 1].SpeedPercent;
            if (roadSpeed > s)
                return roadSpeed;
        }

        return s;
    }

    /// <summary>On the map and crossable by the movement class.</summary>
    public bool IsPassable(TileCoord t, MovementClass movementClass) =>
        InBounds(t) && GetSpeedPercent(t, movementClass) > 0;

    /// <summary>Replaces the road types; call it before any road is laid.</summary>
    public void SetRoadTypes(IEnumerable<RoadDef> types)
    {
        ArgumentNullException.ThrowIfNull(types);
        RoadDef[] list = types.ToArray();
        if (list.Length > MaxRoadTypes)
            throw new ArgumentException("At most 255 road types.", nameof(types));
        var index = new Dictionary<RoadDef, byte>(ReferenceEqualityComparer.Instance);
        for (int i = 0; i < list.Length; i++)
        {
            if (list[i] != null)
                index.TryAdd(list[i], (byte)(i + 1));
        }

        roadTypes = list;
        roadIndex = index;
    }

    /// <summary>Every tile's index into the palette, row-major, as the grid holds them; for the mission save.</summary>
    public ReadOnlySpan<byte> TileBytes => tiles;

    /// <summary>Every tile's road, row-major: 0 for none, else 1 + its index in the road types; for the mission save.</summary>
    public ReadOnlySpan<byte> RoadBytes => roads;

    /// <summary>The road on a tile, none when it has no road; no bounds check.</summary>
    public RoadDef? GetRoad(TileCoord t)
    {
        int road = roads[TileIndex(t)];
        return road == 0 ? null : roadTypes[road - 1];
    }

    /// <summary>Lays one of the map's road types on a tile, or clears it with none; raises <see cref="RoadVersion"/>.</summary>
    public void SetRoad(TileCoord t, RoadDef? road)
    {
        byte value = 0;
        if (road != null && !roadIndex.TryGetValue(road, out value))
            throw new ArgumentException("Road '" + road.Id + "' is not one of this map's road types.", nameof(road));
        roads[TileIndex(t)] = value;
        RoadVersion++;
        TileChanges.Record(t, 1, 1);
    }

    /// <summary>Adds every road byte, in tile-index order, to the state hash.</summary>
    public void AddRoadsToHash(ref StateHasher hasher)
    {
        for (int i = 0; i < roads.Length; i++)
            hasher.Add(roads[i]);
    }

    /// <summary>The height of one tile corner.</summary>
    public int GetVertexHeight(int vx, int vy) => Heights.Get(vx, vy);

    /// <summary>Sets the height of one tile corner; call <see cref="HeightsChanged"/> after a batch of edits in a match.</summary>
    public void SetVertexHeight(int vx, int vy, int height) => Heights.Set(vx, vy, height);

    /// <summary>The mean of the tile's four corners.</summary>
    public int GetTileAverageHeight(TileCoord t) => Heights.TileAverage(t);

    /// <summary>The ground height at a position, between the corners of its tile.</summary>
    public int HeightAt(WorldPos p) => Heights.HeightAt(p);

    /// <summary>Raises <see cref="HeightVersion"/> after corner heights really changed.</summary>
    public void HeightsChanged() => HeightVersion++;

    private static int ClampToInt(long value) =>
        value < int.MinValue ? int.MinValue : value > int.MaxValue ? int.MaxValue : (int)value;
}
