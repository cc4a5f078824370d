namespace SimCore.Grid;

/// <summary>
/// Optional face of a path grid that can say where its blockers changed, so a kept layer reads again only those
/// tiles rather than the whole grid after each building put down or taken away.
/// </summary>
public interface IBlockerChanges
{
    /// <summary>Changes whenever a tile's speed may have changed other than by a blocker (terrain, roads, heights).</summary>
    int SpeedVersion { get; }

    /// <summary>Changes with every change of blockers.</summary>
    int BlockerVersion { get; }

    /// <summary>
    /// Calls <paramref name="visit"/> with the origin and size of every footprint whose blockers changed after the
    /// given blocker version; false, having called nothing, when those changes are no longer all known.
    /// </summary>
    bool VisitBlockerChanges<T>(int sinceVersion, ref T visit)
        where T : struct, IFootprintVisitor;
}
