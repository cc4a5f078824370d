using Rts.Simulation.Entities;
using SimCore;

namespace Rts.Simulation.Combat;

/// <summary>
/// A coarse grid of the entity list for the combat step, rebuilt once per tick: each entity sits in every cell its
/// extent touches, and a query hands back every entity whose extent reaches into a square, in registry order
/// (ascending id), so scanning the answer gives exactly what scanning the whole list would give.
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
    private IReadOnlyList<Entity> source = Array.Empty<Entity>();

    /// <summary>Files every live entity of the list under the cells of its extent.</summary>
    public void Build(IReadOnlyList<Entity> all, int worldWidth, int worldHeight)
    {
        source = all;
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
            seen = new int[all.Count * 2];
            found = new int[all.Count * 2];
            stamp = 0;
        }

        // Count per cell, then lay the cells out one after another and fill them in list order.
        for (int i = 0; i < all.Count; i++)
        {
            if (all[i].IsDestroyed)
                continue;
            Extent(all[i], out int x0, out int y0, out int x1, out int y1);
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
            Extent(all[i], out int x0, out int y0, out int x1, out int y1);
            for (int y = y0; y <= y1; y++)
            {
                for (int x = x0; x <= x1; x++)
                    items[cellFill[y * columns + x]++] = i;
            }
        }
    }

    /// <summary>
    /// The entities whose extent reaches into the square of half-side <paramref name="reach"/> around the centre, in
    /// list order. The span stays valid until the next query.
    /// </summary>
    public ReadOnlySpan<int> Query(WorldPos centre, int reach)
    {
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
                    found[count++] = index;
                }
            }
        }

        var span = found.AsSpan(0, count);
        span.Sort();
        return span;
    }

    /// <summary>The entity list the index was built from.</summary>
    public IReadOnlyList<Entity> Source => source;

    private void Extent(Entity e, out int x0, out int y0, out int x1, out int y1)
    {
        long left, right, bottom, top;
        switch (e)
        {
            case Structure s:
                left = (long)s.Origin.X * 256;
                bottom = (long)s.Origin.Y * 256;
                right = left + (long)s.Def.Width * 256;
                top = bottom + (long)s.Def.Depth * 256;
                break;
            case Scenery s:
                left = (long)s.Origin.X * 256;
                bottom = (long)s.Origin.Y * 256;
                right = left + (long)s.Def.Width * 256;
                top = bottom + (long)s.Def.Depth * 256;
                break;
            default:
                int r = DamageRules.TargetRadius(e);
                left = (long)e.Position.X - r;
                right = (long)e.Position.X + r;
                bottom = (long)e.Position.Y - r;
                top = (long)e.Position.Y + r;
                break;
        }

        x0 = CellX(left);
        x1 = CellX(right);
        y0 = CellY(bottom);
        y1 = CellY(top);
    }

    private int CellX(long x) => (int)Math.Clamp(x >> CellShift, 0, columns - 1);

    private int CellY(long y) => (int)Math.Clamp(y >> CellShift, 0, rows - 1);
}
