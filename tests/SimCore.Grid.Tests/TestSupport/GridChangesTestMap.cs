namespace SimCore.Grid.Tests.TestSupport;

/// <summary>A hand-drawn path grid whose blockers are put down and taken away by footprints it can list afterwards.</summary>
internal sealed class GridChangesTestMap : GridTestMap, ITileChanges
{
    private readonly OccupancyGrid footprints;

    public GridChangesTestMap(int width, int height)
        : base(width, height) => footprints = new OccupancyGrid(width, height);

    /// <summary>Every change but those of <see cref="SetBlockers"/>.</summary>
    public int SpeedVersion => Version - footprints.Version;

    public long ListedVersion => footprints.Version;

    /// <summary>Puts blockers on a square footprint ('#') or takes them away ('.'), as a building would.</summary>
    public void SetBlockers(TileCoord origin, int size, char legend)
    {
        for (int y = origin.Y; y < origin.Y + size; y++)
        {
            for (int x = origin.X; x < origin.X + size; x++)
                Draw(new TileCoord(x, y), legend);
        }

        if (legend == '#')
            footprints.Fill(origin, size, size, 1);
        else
            footprints.Clear(origin, size, size, 1);
        Version++;
    }

    public bool VisitListedChanges<T>(long sinceVersion, ref T visit)
        where T : struct, IFootprintVisitor => footprints.Changes.VisitSince((int)sinceVersion, ref visit);
}
