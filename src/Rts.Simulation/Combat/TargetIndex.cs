using Rts.Simulation.Entities;
using SimCore;

namespace Rts.Simulation.Combat;

/// <summary>
/// A coarse grid of the entity list for the combat step, rebuilt once per tick: each entity sits in every cell its
/// extent touches, and a query hands back, in registry order (ascending id), every entity of another owner whose
/// extent comes within reach of a point. Nothing a weapon could fire at is ever left out, so scanning the answer
/// chooses exactly what scanning the whole list would.
/// </summary>
internal sealed class TargetIndex
{
    // 1024 subunits: four tiles, about a third of a long gun's reach.
    private const int CellShift = 10;

    private int columns;
    private int rows;
    private int[] cellStart = new int[1];
    private int[] cellFill = new int[1];
    private int[] items = new int[16];
    private int[] seen = new int[16];
    private int stamp;
    private int[] found = new int[16];
    private int[] owners = new int[16];
    private int[] lefts = new int[16];
    private int[] rights = new int[16];
    private int[] bottoms = new int[16];
    private int[] tops = new int[16];

    /// <summary>Files every live entity of the list under the cells of its extent.</summary>
    public void Build(IReadOnlyList<Entity> all, int worldWidth, int worldHeight)
    {
        columns = Math.Max(1, (worldWidth >> CellShift) + 1);
        rows = Math.Max(1, (worldHeight >> CellShift) + 1);
        int cells = columns * rows;
        if (cellStart.Length < cells + 1)
        {
            cellStart = new int[cells + 1];
            cellFill = new int[cells];
        }
        else
        {
            Array.Clear(cellStart, 0, cells + 1);
        }

        if (seen.Length < all.Count)
        {
            int capacity = all.Count * 2;
            seen = new int[capacity];
            found = new int[capacity];
            owners = new int[capacity];
            lefts = new int[capacity];
            rights = new int[capacity];
            bottoms = new int[capacity];
            tops = new int[capacity];
            stamp = 0;
        }

        // Count per cell, then lay the cells out one after another and fill them in list order.
        for (int i = 0; i < all.Count; i++)
        {
            if (all[i].IsDestroyed)
                continue;
            Measure(i, all[i]);
            int x0 = CellX(lefts[i]);
            int x1 = CellX(rights[i]);
            int y0 = CellY(bottoms[i]);
            int y1 = CellY(tops[i]);
            for (int y = y0; y <= y1; y++)
            {
                for (int x = x0; x <= x1; x++)
                    cellStart[y * columns + x + 1]++;
            }
        }

        for (int c = 0; c < cells; c++)
            cellStart[c + 1] += cellStart[c];
        if (items.Length < cellStart[cells])
            items = new int[cellStart[cells] * 2];
        Array.Copy(cellStart, cellFill, cells);
        for (int i = 0; i < all.Count; i++)
        {
            if (all[i].IsDestroyed)
                continue;
            int x0 = CellX(lefts[i]);
            int x1 = CellX(rights[i]);
            int y0 = CellY(bottoms[i]);
            int y1 = CellY(tops[i]);
            for (int y = y0; y <= y1; y++)
            {
                for (int x = x0; x <= x1; x++)
                    items[cellFill[y * columns + x]++] = i;
            }
        }
    }

    /// <summary>
    /// The list positions of the entities not owned by <paramref name="owner"/> whose extent comes within
    /// <paramref name="reach"/> of the centre, ascending. The span stays valid until the next query.
    /// </summary>
    public ReadOnlySpan<int> Query(WorldPos centre, int reach, int owner)
    {
        // One subunit more than the reach: edge distances are rounded down, so this never drops a target in range.
        long limit = (long)reach + 1;
        limit *= limit;
        int x0 = CellX((long)centre.X - reach);
        int x1 = CellX((long)centre.X + reach);
        int y0 = CellY((long)centre.Y - reach);
        int y1 = CellY((long)centre.Y + reach);
        stamp++;
        if (stamp == int.MaxValue)
        {
            Array.Clear(seen);
            stamp = 1;
        }

        int count = 0;
        for (int y = y0; y <= y1; y++)
        {
            for (int x = x0; x <= x1; x++)
            {
                int cell = y * columns + x;
                for (int k = cellStart[cell]; k < cellStart[cell + 1]; k++)
                {
                    int index = items[k];
                    if (seen[index] == stamp)
                        continue;
                    seen[index] = stamp;
                    // An entity of the shooter's own side is never its enemy, and one out of reach never in range.
                    if (owners[index] == owner)
                        continue;
                    long dx = Gap(centre.X, lefts[index], rights[index]);
                    long dy = Gap(centre.Y, bottoms[index], tops[index]);
                    if (dx * dx + dy * dy <= limit)
                        found[count++] = index;
                }
            }
        }

        var span = found.AsSpan(0, count);
        span.Sort();
        return span;
    }

    // The entity's owner and its extent: a footprint, or the square around a unit's radius.
    private void Measure(int i, Entity e)
    {
        owners[i] = e.Owner;
        switch (e)
        {
            case Structure s:
                Footprint(i, s.Origin, s.Def.Width, s.Def.Depth);
                break;
            case Scenery s:
                Footprint(i, s.Origin, s.Def.Width, s.Def.Depth);
                break;
            default:
                int r = DamageRules.TargetRadius(e);
                lefts[i] = e.Position.X - r;
                rights[i] = e.Position.X + r;
                bottoms[i] = e.Position.Y - r;
                tops[i] = e.Position.Y + r;
                break;
        }
    }

    private void Footprint(int i, TileCoord origin, int width, int depth)
    {
        lefts[i] = origin.X * 256;
        bottoms[i] = origin.Y * 256;
        rights[i] = (origin.X + width) * 256;
        tops[i] = (origin.Y + depth) * 256;
    }

    private static long Gap(int p, int low, int high) => p < low ? (long)low - p : p > high ? (long)p - high : 0;

    private int CellX(long x) => (int)Math.Clamp(x >> CellShift, 0, columns - 1);

    private int CellY(long y) => (int)Math.Clamp(y >> CellShift, 0, rows - 1);
}
