namespace SimCore.Grid;

/// <summary>
/// Keeping a layer's connected areas through a few changed tiles: a tile that closes keeps the labels as they are when
/// its open straight neighbours stay joined round it, and a tile that opens takes the one label of its open
/// neighbours (or a new one). Anything else (an area split or two joined) is left to labelling the layer again.
/// </summary>
public sealed partial class GridPathfinder
{
    // The 8 tiles round a tile in turn (north, north-east, east, … north-west): each is a straight neighbour of the
    // next, so a run of open tiles in this order is joined.
    private static readonly int[] RingX = { 0, 1, 1, 1, 0, -1, -1, -1 };
    private static readonly int[] RingY = { -1, -1, 0, 1, 1, 1, 0, -1 };

    // The tiles are taken one at a time, closings first, each against the labels as the tiles before it left them:
    // a label of 0 is a closed tile. False when a change may split or join areas; the labels are then unusable.
    private bool TryRelabelChanged(PathLayerCache cache)
    {
        int[] labels = cache.Areas!;
        byte[] speed = cache.Speed;
        ReadOnlySpan<int> changed = cache.WalkabilityChanges;
        foreach (int n in changed)
        {
            if (labels[n] == 0 || speed[n] != 0)
                continue;
            if (!StaysJoinedWithout(labels, n))
                return false;
            labels[n] = 0;
        }

        foreach (int n in changed)
        {
            if (labels[n] != 0 || speed[n] == 0)
                continue;
            int x = n % width;
            int y = n / width;
            int joined = 0;
            for (int k = 0; k < 4; k++)
            {
                int mx = x + DirX[k];
                int my = y + DirY[k];
                if ((uint)mx >= (uint)width || (uint)my >= (uint)height)
                    continue;
                int label = labels[my * width + mx];
                if (label == 0 || label == joined)
                    continue;
                if (joined != 0)
                    return false;
                joined = label;
            }

            if (joined == 0)
            {
                if (cache.NextAreaLabel == int.MaxValue)
                    return false;
                joined = cache.NextAreaLabel++;
            }

            labels[n] = joined;
        }

        return true;
    }

    // Whether the open straight neighbours of the tile all lie in one run of open tiles round it, so that closing the
    // tile parts none of them: every way through it can go round it instead.
    private bool StaysJoinedWithout(int[] labels, int n)
    {
        int x = n % width;
        int y = n / width;
        int open = 0;
        for (int k = 0; k < 8; k++)
        {
            int mx = x + RingX[k];
            int my = y + RingY[k];
            if ((uint)mx < (uint)width && (uint)my < (uint)height && labels[my * width + mx] != 0)
                open |= 1 << k;
        }

        const int Straight = 0b0101_0101;
        if ((open & Straight) == 0 || open == 0xFF)
            return true;

        // From a closed tile of the ring, count the runs that hold a straight neighbour.
        int from = 0;
        while ((open & (1 << from)) != 0)
            from++;
        int runs = 0;
        bool inRun = false;
        bool counted = false;
        for (int i = 1; i <= 8; i++)
        {
            int k = (from + i) & 7;
            if ((open & (1 << k)) == 0)
            {
                inRun = false;
                continue;
            }

            if (!inRun)
            {
                inRun = true;
                counted = false;
            }

            if (!counted && (Straight & (1 << k)) != 0)
            {
                counted = true;
                runs++;
            }
        }

        return runs <= 1;
    }
}
