namespace SimCore.Grid.Tests.TestSupport;

/// <summary>Small heightmaps for terrain tests.</summary>
public static class TerrainTestMaps
{
    /// <summary>A 1 × 1 map with the given corners: low-left, low-right, high-left, high-right.</summary>
    public static Heightmap OneTile(int x0y0, int x1y0, int x0y1, int x1y1)
    {
        var map = new Heightmap(1, 1);
        map.Set(0, 0, x0y0);
        map.Set(1, 0, x1y0);
        map.Set(0, 1, x0y1);
        map.Set(1, 1, x1y1);
        return map;
    }

    /// <summary>A map whose vertex (vx, vy) holds 100 × vy + vx, so every vertex is told apart.</summary>
    public static Heightmap Numbered(int width, int height)
    {
        var map = new Heightmap(width, height);
        for (int vy = 0; vy <= height; vy++)
        {
            for (int vx = 0; vx <= width; vx++)
                map.Set(vx, vy, 100 * vy + vx);
        }

        return map;
    }

    /// <summary>The vertices whose height differs between two maps of one size, as (vx, vy, before, after).</summary>
    public static List<(int X, int Y, int Before, int After)> Changes(Heightmap before, Heightmap after)
    {
        var changes = new List<(int, int, int, int)>();
        for (int vy = 0; vy <= before.Height; vy++)
        {
            for (int vx = 0; vx <= before.Width; vx++)
            {
                if (before.Get(vx, vy) != after.Get(vx, vy))
                    changes.Add((vx, vy, before.Get(vx, vy), after.Get(vx, vy)));
            }
        }

        return changes;
    }
}
