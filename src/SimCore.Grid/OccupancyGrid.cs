namespace SimCore.Grid;

/// <summary>Which entity stands on each tile, with a version the path caches key on.</summary>
public sealed class OccupancyGrid
{
    private readonly int width;
    private readonly int height;
    private readonly int[] blockers;

    // The last changes, for the path caches; its count is the version.
    private readonly TileChangeLog changes = new();

    /// <summary>Creates a grid with every tile free and version 0.</summary>
    public OccupancyGrid(int width, int height)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(width);
        ArgumentOutOfRangeException.ThrowIfNegative(height);
        this.width = width;
        this.height = height;
        blockers = new int[width * height];
    }

    /// <summary>Changes with every <see cref="Fill"/> and <see cref="Clear"/>, whether or not a tile changed.</summary>
    public int Version => changes.Count;

    /// <summary>The id of the entity on the tile, 0 when free.</summary>
    public int BlockerAt(TileCoord t)
    {
        if ((uint)t.X >= (uint)width || (uint)t.Y >= (uint)height)
            throw new ArgumentOutOfRangeException(nameof(t), t, "The tile is off the grid.");
        return blockers[t.Y * width + t.X];
    }

    /// <summary>True when no tile of the footprint holds an entity.</summary>
    public bool IsFree(TileCoord origin, int w, int d)
    {
        CheckFootprint(origin, w, d);
        for (int y = origin.Y; y < origin.Y + d; y++)
        {
            int row = y * width;
            for (int x = origin.X; x < origin.X + w; x++)
            {
                if (blockers[row + x] != 0)
                    return false;
            }
        }

        return true;
    }

    /// <summary>Marks every footprint tile as held by the entity, whatever it held before.</summary>
    public void Fill(TileCoord origin, int w, int d, int entityId)
    {
        CheckFootprint(origin, w, d);
        changes.Record(origin, w, d);
        for (int y = origin.Y; y < origin.Y + d; y++)
        {
            int row = y * width;
            for (int x = origin.X; x < origin.X + w; x++)
                blockers[row + x] = entityId;
        }
    }

    /// <summary>Frees the footprint tiles held by the entity; tiles held by another entity stay as they are.</summary>
    public void Clear(TileCoord origin, int w, int d, int entityId)
    {
        CheckFootprint(origin, w, d);
        changes.Record(origin, w, d);
        for (int y = origin.Y; y < origin.Y + d; y++)
        {
            int row = y * width;
            for (int x = origin.X; x < origin.X + w; x++)
            {
                if (blockers[row + x] == entityId)
                    blockers[row + x] = 0;
            }
        }
    }

    /// <summary>The footprints filled or cleared lately, numbered by version.</summary>
    public TileChangeLog Changes => changes;

    /// <summary>
    /// Adds the size and every tile's entity id, in tile order, to the state hash. The version is left out: it only
    /// keys caches, and a restored game refills the grid with a different count of changes.
    /// </summary>
    public void AddToHash(ref StateHasher hasher)
    {
        hasher.Add(width);
        hasher.Add(height);
        foreach (int id in blockers)
            hasher.Add(id);
    }

    private void CheckFootprint(TileCoord origin, int w, int d)
    {
        if (w < 0 || d < 0 || origin.X < 0 || origin.Y < 0 || (long)origin.X + w > width || (long)origin.Y + d > height)
            throw new ArgumentOutOfRangeException(nameof(origin), origin, "The footprint is off the grid.");
    }
}
