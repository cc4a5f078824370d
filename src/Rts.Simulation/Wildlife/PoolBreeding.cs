namespace Rts.Simulation.Wildlife;

/// <summary>How badly damaged slime pools release a worm that plants a young pool.</summary>
public static class PoolBreeding
{
    /// <summary>A pool below this percent of its maximum health releases its worm.</summary>
    public const int ReleaseBelowPercent = 34;

    /// <summary>Shortest planting distance from the pool, tiles.</summary>
    public const int MinTiles = 5;

    /// <summary>Longest planting distance from the pool, tiles.</summary>
    public const int MaxTiles = 7;

    /// <summary>Seconds until a young pool matures.</summary>
    public const int YoungSeconds = 60;
}
