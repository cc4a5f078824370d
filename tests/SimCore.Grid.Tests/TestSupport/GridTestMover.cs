namespace SimCore.Grid.Tests.TestSupport;

/// <summary>A plain mover for path following, separation and formation tests.</summary>
internal sealed class GridTestMover : SimEntity, IGridMover
{
    public WorldPos Position { get; set; }

    public int Facing { get; set; }

    public int MovementLayer { get; set; }

    public int SpeedSubunitsPerTick { get; set; } = 64;

    public int TurnDegreesPerTick { get; set; } = 360;

    public int CollisionRadius { get; set; } = 64;

    public PathFollower Movement { get; init; } = new();

    public static GridTestMover At(int x, int y, int radius = 64) => new() { Position = new WorldPos(x, y), CollisionRadius = radius };

    /// <summary>Movers registered in list order, so their ids are 1, 2, 3, …</summary>
    public static List<GridTestMover> Registered(params GridTestMover[] movers)
    {
        var registry = new EntityRegistry<GridTestMover>();
        foreach (var m in movers)
            registry.Add(m);
        return movers.ToList();
    }
}
