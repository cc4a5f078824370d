namespace SimCore.Grid;

/// <summary>
/// The last 64 footprints of tiles that changed, each numbered by a count of changes, so a cache kept from an
/// earlier count can read again only what changed since.
/// </summary>
public sealed class TileChangeLog
{
    // A power of two: a change's slot is its number's low bits.
    private const int Kept = 64;

    private readonly TileCoord[] origins = new TileCoord[Kept];
    private readonly int[] widths = new int[Kept];
    private readonly int[] depths = new int[Kept];

    /// <summary>Changes recorded so far, wrapping round.</summary>
    public int Count { get; private set; }

    /// <summary>Records a changed footprint: its lowest corner and its size in tiles.</summary>
    public void Record(TileCoord origin, int width, int depth)
    {
        Count = unchecked(Count + 1);
        int slot = Count & (Kept - 1);
        origins[slot] = origin;
        widths[slot] = width;
        depths[slot] = depth;
    }

    /// <summary>Whether every change after the given count is still kept.</summary>
    public bool Keeps(int since)
    {
        int count = unchecked(Count - since);
        return count >= 0 && count <= Kept;
    }

    /// <summary>
    /// Calls <paramref name="visit"/> with every footprint recorded after the given count, oldest first; false,
    /// having called nothing, when some of them are no longer kept.
    /// </summary>
    public bool VisitSince<T>(int since, ref T visit)
        where T : struct, IFootprintVisitor
    {
        if (!Keeps(since))
            return false;
        for (int n = unchecked(since + 1), left = unchecked(Count - since); left > 0; n = unchecked(n + 1), left--)
        {
            int slot = n & (Kept - 1);
            visit.Visit(origins[slot], widths[slot], depths[slot]);
        }

        return true;
    }
}
