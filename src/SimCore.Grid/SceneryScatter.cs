namespace SimCore.Grid;

/// <summary>Places scenery on tiles while keeping every placed or reserved tile apart from the others.</summary>
public sealed class SceneryScatter
{
    /// <summary>The Chebyshev distance within which no two placed or reserved tiles may lie.</summary>
    public const int Spacing = 1;

    // Each wanted tile gets this many random attempts before the scatter gives up on the rest.
    private const int AttemptsPerTile = 50;

    private readonly HashSet<TileCoord> used = new();
    private readonly Func<TileCoord, bool> canPlace;

    /// <summary>Creates a scatter over a map of the given size with the caller's test of a tile.</summary>
    public SceneryScatter(int width, int height, Func<TileCoord, bool> canPlace)
    {
        ArgumentNullException.ThrowIfNull(canPlace);
        Width = width;
        Height = height;
        this.canPlace = canPlace;
    }

    /// <summary>Width in tiles.</summary>
    public int Width { get; }

    /// <summary>Height in tiles.</summary>
    public int Height { get; }

    /// <summary>Whether the tile is placed or reserved.</summary>
    public bool IsUsed(TileCoord t) => used.Contains(t);

    /// <summary>Marks the tile used.</summary>
    public void Reserve(TileCoord t) => used.Add(t);

    /// <summary>Marks used every tile of the square of the given radius around the centre, on the map or not.</summary>
    public void ReserveSquare(TileCoord center, int radius)
    {
        for (int dy = -radius; dy <= radius; dy++)
        {
            for (int dx = -radius; dx <= radius; dx++)
                used.Add(new TileCoord(center.X + dx, center.Y + dy));
        }
    }

    /// <summary>Places on the tile when the caller's test allows it and no used tile lies within the spacing.</summary>
    public bool TryPlace(TileCoord t)
    {
        if (!canPlace(t))
            return false;
        for (int dy = -Spacing; dy <= Spacing; dy++)
        {
            for (int dx = -Spacing; dx <= Spacing; dx++)
            {
                if (used.Contains(new TileCoord(t.X + dx, t.Y + dy)))
                    return false;
            }
        }

        used.Add(t);
        return true;
    }

    /// <summary>
    /// Tries random tiles off the map's outer ring, at most 50 attempts per wanted tile, skipping tiles closer than
    /// <paramref name="minDistance"/> to any of <paramref name="avoid"/>. Returns the tiles placed, in order.
    /// </summary>
    public List<TileCoord> PlaceRandom(DeterministicRandom random, int count, IReadOnlyList<TileCoord>? avoid = null, int minDistance = 0)
    {
        ArgumentNullException.ThrowIfNull(random);
        var placed = new List<TileCoord>();
        long maxAttempts = (long)count * AttemptsPerTile;
        for (long attempts = 0; placed.Count < count && attempts < maxAttempts; attempts++)
        {
            // Every attempt draws exactly these two numbers, x first, so the sequence does not depend on the outcome.
            int x = random.NextInt(1, Width - 1);
            int y = random.NextInt(1, Height - 1);
            var t = new TileCoord(x, y);
            if (avoid != null && IsNear(avoid, t, minDistance))
                continue;
            if (TryPlace(t))
                placed.Add(t);
        }

        return placed;
    }

    private static bool IsNear(IReadOnlyList<TileCoord> avoid, TileCoord t, int minDistance)
    {
        for (int i = 0; i < avoid.Count; i++)
        {
            if (avoid[i].ChebyshevDistanceTo(t) < minDistance)
                return true;
        }

        return false;
    }
}
