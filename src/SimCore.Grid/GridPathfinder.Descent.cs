using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace SimCore.Grid;

/// <summary>
/// The search's quick way for a chaser closing on a target over open ground: there each tile the search takes is
/// the best of the neighbours the tile before it pushed, and nothing pushed earlier ever comes first. The descent
/// follows that run without an open list, only remembering the least key of the entries it leaves behind, and
/// gives up the moment one of those would come first; the full search then runs as if the descent never had.
/// </summary>
public sealed partial class GridPathfinder
{
    /// <summary>Searches the descent answered in full, without the open list; read by tests.</summary>
    internal int DescentsTaken { get; private set; }

    // Whether the last search was answered by the descent, and then the rectangle round the tiles it took (its
    // tile chain), so the chain need not be built to be looked at.
    private bool descended;
    private int descentMinX;
    private int descentMinY;
    private int descentMaxX;
    private int descentMaxY;

    // The same expansions as SearchPacked, in the same order, with the same marks, costs and arrival directions
    // written to the tiles and the same push numbers in the keys: every tile it takes is the one the open list's
    // root would hold, since the open list pops the least key and the descent takes a pushed tile only while its
    // key is below every key left behind. It answers only searches that end on the goal within the node limit,
    // so the open list's size never matters to the answer; any other search is given up, returning false.
    private bool TryDescend<TSteps, TEstimate, TKeys>(int start, int goal, PathLayerCache.Tile[] tileArray, ref int costs, int nodeLimit, TSteps steps, TEstimate estimate, TKeys keys, out int expanded)
        where TSteps : struct, IStepCosts
        where TEstimate : struct, IEstimate
        where TKeys : struct, IKeyLayout
    {
        expanded = 0;
        int w = width;
        int goalX = goal % w;
        int goalY = goal / w;
        uint reached = (uint)stamp << StampShift;
        var offsets = stepOffsets;
        ref int offset0 = ref Unsafe.As<StepOffsets, int>(ref offsets);
        ref long relSteps = ref MemoryMarshal.GetArrayDataReference(RelSteps);
        ref PathLayerCache.Tile tiles = ref MemoryMarshal.GetArrayDataReference(tileArray);

        ref PathLayerCache.Tile startTile = ref Unsafe.Add(ref tiles, start);
        startTile.Meta = (startTile.Meta & PathLayerCache.StaticBits) | reached;
        startTile.G = 0;
        uint order = 1;

        int n = start;
        ulong rel = (uint)(start % w - goalX + RelBias) | ((ulong)(uint)(start / w - goalY + RelBias) << RelYShift);
        int g0 = 0;
        uint allowed = startTile.Meta & PathLayerCache.MaskBits;

        // The least key of the entries pushed and not taken: the open list's root once the run's tile is not.
        ulong behind = ulong.MaxValue;
        int left = nodeLimit;
        if (left <= 0)
            return false;
        int minX = int.MaxValue;
        int minY = int.MaxValue;
        int maxX = int.MinValue;
        int maxY = int.MinValue;
        while (true)
        {
            // The tile taken is always freshly pushed and not yet closed, so never a stale duplicate.
            ref PathLayerCache.Tile node = ref Unsafe.Add(ref tiles, n);
            node.Meta |= ClosedBit;
            left--;
            int relX = (int)(rel & ((1u << RelBits) - 1)) - RelBias;
            int relY = (int)(rel >> RelYShift) - RelBias;
            minX = relX < minX ? relX : minX;
            maxX = relX > maxX ? relX : maxX;
            minY = relY < minY ? relY : minY;
            maxY = relY > maxY ? relY : maxY;
            if (n == goal)
            {
                expanded = nodeLimit - left;
                descentMinX = goalX + minX;
                descentMinY = goalY + minY;
                descentMaxX = goalX + maxX;
                descentMaxY = goalY + maxY;
                DescentsTaken++;
                return true;
            }

            ulong bestKey = ulong.MaxValue;
            int bestTile = 0;
            ulong bestRel = 0;
            int bestG = 0;
            uint bestSteps = 0;
            for (; allowed != 0; allowed &= allowed - 1)
            {
                int k = BitOperations.TrailingZeroCount(allowed);
                int m = n + Unsafe.Add(ref offset0, k);
                ref PathLayerCache.Tile next = ref Unsafe.Add(ref tiles, m);
                if (!Reach(ref next, reached, n, k, g0, ref costs, steps, out int g, out uint nextMeta))
                    continue;

                ulong nextRel = (ulong)((long)rel + Unsafe.Add(ref relSteps, k));
                int hm = estimate.Of((int)(nextRel & ((1u << RelBits) - 1)) - RelBias, (int)(nextRel >> RelYShift) - RelBias);
                ulong key = ((ulong)(uint)(g + hm) << keys.FShift) | ((ulong)(uint)hm << keys.HShift) | order++;
                if (key < bestKey)
                {
                    behind = bestKey < behind ? bestKey : behind;
                    bestKey = key;
                    bestTile = m;
                    bestRel = nextRel;
                    bestG = g;
                    bestSteps = nextMeta & PathLayerCache.MaskBits & ~(uint)(BackSteps >> (8 * k));
                }
                else if (key < behind)
                {
                    behind = key;
                }
            }

            // Out of nodes short of the goal, or an entry left behind (or none at all) comes first: the full
            // search answers.
            if (left <= 0 || bestKey >= behind)
                return false;
            n = bestTile;
            rel = bestRel;
            g0 = bestG;
            allowed = bestSteps;
        }
    }
}
