using SimCore;

namespace Rts.Simulation.Core;

/// <summary>The simulation's fixed units and limits, and the data-file unit conversions.</summary>
public static class SimConstants
{
    /// <summary>Simulation ticks per second of game time.</summary>
    public const int TicksPerSecond = 10;

    /// <summary>Length of one tick.</summary>
    public const int TickMilliseconds = 100;

    /// <summary>Position subunits along one tile edge.</summary>
    public const int SubunitsPerTile = 256;

    /// <summary>log2 of <see cref="SubunitsPerTile"/>.</summary>
    public const int SubunitsPerTileShift = 8;

    /// <summary>Owner id of neutral things.</summary>
    public const int NeutralPlayer = -1;

    /// <summary>Most players a simulation can have.</summary>
    public const int MaxPlayers = 8;

    /// <summary>round(tiles × 256), halves away from zero.</summary>
    public static int TilesToSubunits(decimal tiles) => GridScale.TilesToSubunits(tiles);

    /// <summary>The larger of 1 and round(seconds × 10): every duration lasts at least one tick.</summary>
    public static int SecondsToTicks(decimal seconds)
    {
        int ticks = IntMath.RoundToInt(seconds * TicksPerSecond);
        return ticks < 1 ? 1 : ticks;
    }

    /// <summary>round(tilesPerSecond × 256 / 10), the division exact before rounding.</summary>
    public static int TilesPerSecondToSubunitsPerTick(decimal tilesPerSecond) =>
        IntMath.RoundToInt(tilesPerSecond * SubunitsPerTile / TicksPerSecond);
}
