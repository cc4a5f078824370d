namespace SimCore.Grid;

/// <summary>
/// Optional face of a path grid that can say which tiles changed (blockers put down or taken away, roads laid,
/// terrain changed), so a kept layer reads again only those tiles rather than the whole grid after each change.
/// </summary>
public interface ITileChanges
{
    /// <summary>Changes whenever a tile's speed may have changed in a way that is not listed (heights, say).</summary>
    int SpeedVersion { get; }

    /// <summary>Changes with every listed change.</summary>
    long ListedVersion { get; }

    /// <summary>
    /// Calls <paramref name="visit"/> with the origin and size of every footprint listed as changed after the given
    /// listed version; false, having called nothing, when those changes are no longer all known.
    /// </summary>
    bool VisitListedChanges<T>(long sinceVersion, ref T visit)
        where T : struct, IFootprintVisitor;
}
