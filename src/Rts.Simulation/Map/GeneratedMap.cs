using SimCore;

namespace Rts.Simulation.Map;

/// <summary>What the map generator hands to the match start: the grid, the start tiles and the scenery to place.</summary>
public sealed class GeneratedMap
{
    /// <summary>Terrain, corner heights and roads of the map; set by the generator.</summary>
    public MapGrid? Grid;

    /// <summary>One start tile per player; player i takes entry i.</summary>
    public List<TileCoord> StartPositions = new();

    /// <summary>Every piece of scenery, in the order it was placed (the order of the scenery entities' ids).</summary>
    public List<SceneryPlacement> Scenery = new();

    /// <summary>The seed of the attempt that produced this map.</summary>
    public ulong SeedUsed;

    /// <summary>How many attempts were made.</summary>
    public int Attempts;

    /// <summary>Tracked vehicles can drive from the first start to every other start.</summary>
    public bool StartsConnected;

    /// <summary>
    /// Replaces the map by its left-right mirror image: terrain, corner heights, roads, scenery footprints and
    /// start tiles all move to the mirrored column, and the grid's mirrored flag flips.
    /// </summary>
    public void MirrorX()
    {
        MapGrid old = Grid ?? throw new InvalidOperationException("The generated map has no grid to mirror.");
        int w = old.Width;
        int h = old.Height;
        var mirrored = new MapGrid(w, h, old.Palette);
        for (int y = 0; y < h; y++)
        {
            for (int x = 0; x < w; x++)
                mirrored.SetTerrain(new TileCoord(w - 1 - x, y), old.GetTerrain(new TileCoord(x, y)));
        }

        for (int vy = 0; vy <= h; vy++)
        {
            for (int vx = 0; vx <= w; vx++)
                mirrored.SetVertexHeight(w - vx, vy, old.GetVertexHeight(vx, vy));
        }

        if (old.RoadTypes.Count > 0)
        {
            mirrored.SetRoadTypes(old.RoadTypes);
            for (int y = 0; y < h; y++)
            {
                for (int x = 0; x < w; x++)
                {
                    var road = old.GetRoad(new TileCoord(x, y));
                    if (road != null)
                        mirrored.SetRoad(new TileCoord(w - 1 - x, y), road);
                }
            }
        }

        mirrored.Mirrored = !old.Mirrored;
        Grid = mirrored;

        for (int i = 0; i < Scenery.Count; i++)
        {
            SceneryPlacement p = Scenery[i];
            Scenery[i] = p with { Tile = new TileCoord(w - p.Tile.X - p.Def.Width, p.Tile.Y) };
        }

        for (int i = 0; i < StartPositions.Count; i++)
        {
            TileCoord s = StartPositions[i];
            StartPositions[i] = new TileCoord(w - 1 - s.X, s.Y);
        }
    }

    /// <summary>Shuffles the start tiles with a generator of its own (stream 19) seeded from the given seed.</summary>
    public void ShuffleStarts(ulong seed)
    {
        if (StartPositions.Count < 2)
            return;
        var random = new DeterministicRandom(seed, 19);
        for (int i = StartPositions.Count - 1; i >= 1; i--)
        {
            int j = random.NextInt(i + 1);
            (StartPositions[i], StartPositions[j]) = (StartPositions[j], StartPositions[i]);
        }
    }
}
