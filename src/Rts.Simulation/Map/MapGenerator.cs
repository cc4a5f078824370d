using System.Globalization;
using Rts.Simulation.Core;
using Rts.Simulation.Data;
using Rts.Simulation.Economy;
using SimCore;
using SimCore.Grid;

namespace Rts.Simulation.Map;

/// <summary>
/// Turns the map settings and the game data into a mission's map: terrain from seeded noise, hills, flattened start
/// areas, cliff ridges and terrain patches, then deposits and scenery. The same settings always give the same map.
/// </summary>
public static partial class MapGenerator
{
    // Each attempt's random choices come from generators of their own, one stream per step.
    private const ulong SceneryStream = 7;
    private const ulong HillStream = 11;
    private const ulong RidgeStream = 13;

    // The salts added to the patch salt for each terrain patch pass and for the groves.
    private const uint MudSalt = 101;
    private const uint DirtSalt = 202;
    private const uint TallGrassSalt = 303;
    private const uint RubbleSalt = 404;
    private const uint GroveSalt = 505;
    private const uint LowGrassSalt = 606;

    /// <summary>
    /// Generates the map: up to <see cref="MapGenSettings.MaxAttempts"/> attempts (at least one), seeds
    /// <see cref="MapGenSettings.Seed"/>, Seed + 1, …, returning the first whose starts are connected by land, else
    /// the last one with <see cref="GeneratedMap.StartsConnected"/> false.
    /// </summary>
    public static GeneratedMap Generate(GameData data, MapGenSettings settings)
    {
        ArgumentNullException.ThrowIfNull(data);
        ArgumentNullException.ThrowIfNull(settings);
        if (settings.PlayerCount < 1 || settings.PlayerCount > SimConstants.MaxPlayers)
        {
            throw new ArgumentOutOfRangeException(nameof(settings), string.Format(CultureInfo.InvariantCulture,
                "PlayerCount must be between 1 and {0}.", SimConstants.MaxPlayers));
        }

        // Every start needs its flattened area and its margin from the edge on both sides.
        long least = (long)settings.StartAreaRadius * 4 + 8;
        if (settings.Width < least || settings.Height < least)
        {
            throw new ArgumentOutOfRangeException(nameof(settings), string.Format(CultureInfo.InvariantCulture,
                "Map must be at least {0}x{1} tiles for this start radius.", least, least));
        }

        int attempts = Math.Max(1, settings.MaxAttempts);
        GeneratedMap map = null!;
        for (int i = 0; i < attempts; i++)
        {
            map = GenerateOnce(data, settings, unchecked(settings.Seed + (ulong)i));
            map.Attempts = i + 1;
            if (map.StartsConnected)
                return map;
        }

        return map;
    }

    /// <summary>One attempt at a map from the given seed; nothing carries over from other attempts.</summary>
    internal static GeneratedMap GenerateOnce(GameData data, MapGenSettings settings, ulong seed)
    {
        var t = new Palette(data, settings);
        var grid = new MapGrid(settings.Width, settings.Height, t.All);
        var map = new GeneratedMap { Grid = grid, SeedUsed = seed };
        var scenery = new DeterministicRandom(seed, SceneryStream);

        uint noiseSeed = unchecked((uint)(seed >> 32) ^ (uint)seed);
        ValueNoise.FillHeightmap(grid.Heights, noiseSeed, settings.MaxHeight, settings.Contrast);

        map.StartPositions.AddRange(StartLayout.AroundEdges(settings.Width, settings.Height,
            settings.StartAreaRadius + 3, settings.PlayerCount));

        RaiseHills(grid, settings, map.StartPositions, new DeterministicRandom(seed, HillStream));
        foreach (TileCoord start in map.StartPositions)
        {
            grid.Heights.FlattenCircle(start, settings.StartAreaRadius, 3,
                settings.WaterLevel + settings.SandBand + 30, settings.RockLevel - 30);
        }

        RaiseRidges(grid, settings, map.StartPositions, new DeterministicRandom(seed, RidgeStream));

        new HeightBands<TerrainTypeDef>(t.Rock)
            .Cliffs(settings.CliffSlope, t.Cliff)
            .Below(settings.WaterLevel, t.Water)
            .Below(settings.WaterLevel + settings.SandBand, t.Sand)
            .Below(settings.RockLevel, t.Grass)
            .Apply(grid.Heights, grid.SetTerrain);

        uint salt = unchecked((uint)((seed * 0x9E3779B1UL) >> 16));
        int mudBelow = settings.WaterLevel + settings.SandBand + settings.MudMaxHeight;
        var candidates = new List<PatchCandidate>();
        Patches(grid, settings, map, t.Grass, t.Mud, settings.MudPercent, unchecked(salt + MudSalt),
            tile => grid.GetTileAverageHeight(tile) < mudBelow, candidates);
        Patches(grid, settings, map, t.Grass, t.Dirt, settings.DirtPercent, unchecked(salt + DirtSalt), null, candidates);
        Patches(grid, settings, map, t.Grass, t.TallGrass, settings.TallGrassPercent, unchecked(salt + TallGrassSalt),
            tile => SurroundedBy(grid, tile, t.Grass, t.TallGrass), candidates);
        Patches(grid, settings, map, t.Rock, t.Rubble, settings.RubblePercent, unchecked(salt + RubbleSalt), null, candidates);
        Patches(grid, settings, map, t.Grass, t.LowGrass, settings.LowGrassPercent, unchecked(salt + LowGrassSalt), null, candidates);

        PlaceScenery(data, grid, settings, scenery, map, unchecked(salt + GroveSalt));
        map.StartsConnected = StartsConnected(grid, map);
        return map;
    }

    /// <summary>The terrain of an optional id: none for an empty id or one the game data lacks.</summary>
    internal static TerrainTypeDef? Optional(GameData data, string? id) =>
        !string.IsNullOrEmpty(id) && data.TerrainTypes.TryGet(id, out var terrain) ? terrain : null;

    /// <summary>
    /// Whether tracked vehicles can drive from the first start to every other start, counting the origin tile of
    /// every piece of scenery that blocks movement as blocked.
    /// </summary>
    internal static bool StartsConnected(MapGrid grid, GeneratedMap map)
    {
        var blocked = new bool[grid.Width * grid.Height];
        foreach (SceneryPlacement p in map.Scenery)
        {
            if (p.Def.BlocksMovement && grid.InBounds(p.Tile))
                blocked[grid.TileIndex(p.Tile)] = true;
        }

        return GridFlood.AllConnected(grid.Width, grid.Height, map.StartPositions,
            tile => grid.IsPassable(tile, MovementClass.Tracked) && !blocked[grid.TileIndex(tile)]);
    }

    /// <summary>A stateless 32-bit hash of a tile and a seed; the map views use it too.</summary>
    public static uint TileHash(TileCoord t, uint seed)
    {
        unchecked
        {
            uint h = ((uint)t.X * 73856093u) ^ (seed * 83492791u) ^ ((uint)t.Y * 19349663u);
            h ^= h >> 13;
            h *= 0x5BD1E995u;
            return h ^ (h >> 15);
        }
    }

    /// <summary>The quality percent of a vein placed at the tile, from the lowest to the highest a vein may have.</summary>
    internal static int VeinQuality(TileCoord tile, uint seed)
    {
        const uint qualities = MiningRules.MaxVeinQuality - MiningRules.MinVeinQuality + 1;
        uint a = TileHash(tile, seed ^ 0x9E3779B9u) % qualities;
        uint b = TileHash(tile, seed ^ 0x7F4A7C15u) % qualities;
        return (int)Math.Max(a, b) + MiningRules.MinVeinQuality;
    }

    // The terrains of one attempt: the five required ones looked up strictly, the optional ones when present, and the
    // map's palette in its fixed order without repeats.
    private sealed class Palette
    {
        public Palette(GameData data, MapGenSettings s)
        {
            Water = data.TerrainTypes.Get(s.WaterTerrain);
            Sand = data.TerrainTypes.Get(s.SandTerrain);
            Grass = data.TerrainTypes.Get(s.GrassTerrain);
            Rock = data.TerrainTypes.Get(s.RockTerrain);
            Cliff = data.TerrainTypes.Get(s.CliffTerrain);
            TallGrass = Optional(data, s.TallGrassTerrain);
            LowGrass = Optional(data, s.LowGrassTerrain);
            Dirt = Optional(data, s.DirtTerrain);
            Mud = Optional(data, s.MudTerrain);
            Rubble = Optional(data, s.RubbleTerrain);
            foreach (TerrainTypeDef? terrain in new[] { Grass, Sand, Rock, Water, Cliff, TallGrass, Dirt, Mud, Rubble, LowGrass })
            {
                if (terrain != null && !All.Contains(terrain))
                    All.Add(terrain);
            }
        }

        public TerrainTypeDef Water { get; }
        public TerrainTypeDef Sand { get; }
        public TerrainTypeDef Grass { get; }
        public TerrainTypeDef Rock { get; }
        public TerrainTypeDef Cliff { get; }
        public TerrainTypeDef? TallGrass { get; }
        public TerrainTypeDef? LowGrass { get; }
        public TerrainTypeDef? Dirt { get; }
        public TerrainTypeDef? Mud { get; }
        public TerrainTypeDef? Rubble { get; }
        public List<TerrainTypeDef> All { get; } = new();
    }
}
