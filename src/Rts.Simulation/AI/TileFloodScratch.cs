using SimCore;
using SimCore.Grid;

namespace Rts.Simulation.AI;

/// <summary>
/// Scratch of a flood over the map's tiles kept between thinks: a stamp per tile and the flood's queue. Each flood
/// takes a new run number, so the stamps need no clearing.
/// </summary>
internal sealed class TileFloodScratch
{
    /// <summary>The run that stamped each tile; tiles of earlier runs count as unstamped.</summary>
    public int[] Stamp { get; private set; } = [];

    /// <summary>The flood's queue of tile indexes.</summary>
    public int[] Queue { get; private set; } = [];

    /// <summary>The current run.</summary>
    public int Run { get; private set; }

    /// <summary>Starts a new flood over a map of the tile count given.</summary>
    public void Begin(int size)
    {
        if (Stamp.Length != size)
        {
            Stamp = new int[size];
            Queue = new int[size];
            Run = 0;
        }

        if (++Run == int.MaxValue)
        {
            Array.Clear(Stamp);
            Run = 1;
        }
    }

    /// <summary>The k-th neighbour of the tile and its index, false when it lies off a map of the size given.</summary>
    public static bool Neighbour(TileCoord tile, int k, int width, int height, out TileCoord next, out int index)
    {
        next = new TileCoord(tile.X + GridFlood.Neighbours[k].X, tile.Y + GridFlood.Neighbours[k].Y);
        index = next.Y * width + next.X;
        return (uint)next.X < (uint)width && (uint)next.Y < (uint)height;
    }
}
