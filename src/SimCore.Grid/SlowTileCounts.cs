using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace SimCore.Grid;

/// <summary>
/// How many tiles of a layer are slower than one threshold speed, summed from the grid's corner, so that any
/// rectangle's count is four reads. The straightening uses it to see at once that a whole rectangle of ground is
/// fit for a shortcut, instead of walking every line drawn inside it.
/// </summary>
internal sealed class SlowTileCounts
{
    private readonly int stride;

    // counts[(y) * stride + x]: tiles slower than the threshold in columns 0 … x − 1 of rows 0 … y − 1.
    private readonly int[] counts;

    public SlowTileCounts(int width, int height)
    {
        stride = width + 1;
        counts = new int[(width + 1) * (height + 1)];
    }

    /// <summary>Tiles slower than this speed are counted.</summary>
    public int Threshold { get; private set; }

    /// <summary>The build of the layer's tiles the counts were taken from.</summary>
    public int Version { get; private set; }

    public void Rebuild(byte[] speed, int width, int height, int threshold, int version) =>
        Rebuild(speed, width, height, threshold, version, 0, 0);

    /// <summary>
    /// Takes the counts again from column x0 and row y0 on, where the tiles changed since they were taken at the same
    /// threshold; the counts of the columns before x0 and the rows before y0 hold nothing that changed.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Rebuild(byte[] speed, int width, int height, int threshold, int version, int x0, int y0)
    {
        Threshold = threshold;
        Version = version;
        for (int y = y0; y < height; y++)
        {
            int above = y * stride;
            int here = above + stride;
            int row = counts[here + x0] - counts[above + x0];
            for (int x = x0; x < width; x++)
            {
                if (speed[y * width + x] < threshold)
                    row++;
                counts[here + x + 1] = counts[above + x + 1] + row;
            }
        }
    }

    /// <summary>Slow tiles in columns x0 … x1 and rows y0 … y1 (inclusive, on the grid, x0 ≤ x1, y0 ≤ y1).</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public int In(int x0, int y0, int x1, int y1)
    {
        ref int c = ref MemoryMarshal.GetArrayDataReference(counts);
        int top = y0 * stride;
        int bottom = (y1 + 1) * stride;
        return Unsafe.Add(ref c, bottom + x1 + 1) - Unsafe.Add(ref c, bottom + x0)
            - Unsafe.Add(ref c, top + x1 + 1) + Unsafe.Add(ref c, top + x0);
    }
}
