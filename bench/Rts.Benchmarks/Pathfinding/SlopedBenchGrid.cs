using SimCore;
using SimCore.Grid;

namespace Rts.Benchmarks.Pathfinding;

/// <summary>
/// A benchmark grid of uneven ground: patches of several speeds over rolling hills, with blocked tiles scattered
/// about. Climbing slows a mover by half the rise between the two tiles' heights (never below 35 %), going down
/// speeds it up by an eighth of the fall (at most 120 %), much as the game's slopes do.
/// </summary>
internal sealed class SlopedBenchGrid : BenchGrid, ISlopeGrid
{
    private static readonly byte[] PatchSpeeds = { 50, 70, 100, 100, 130, 160 };

    private readonly int[] heights;

    private SlopedBenchGrid(string name, int size)
        : base(name, size, size) => heights = new int[size * size];

    public int SlopeVersion => 0;

    /// <summary>Ground of several speeds in 8-tile patches, hills up to 160 height units, and the blockers.</summary>
    public static SlopedBenchGrid Rough(int size, int blockedPercent, ulong seed)
    {
        var grid = Scatter(new SlopedBenchGrid($"{size}x{size} of several speeds on slopes, {blockedPercent} % blockers", size), blockedPercent, seed);
        var random = new DeterministicRandom(seed, 2);
        int patches = (size + 7) / 8;
        var patch = new byte[patches * patches];
        for (int i = 0; i < patch.Length; i++)
            patch[i] = PatchSpeeds[random.NextInt(PatchSpeeds.Length)];
        var hills = new (int X, int Y, int Radius, int Peak)[size * size / 1024];
        for (int i = 0; i < hills.Length; i++)
            hills[i] = (random.NextInt(size), random.NextInt(size), 4 + random.NextInt(12), 40 + random.NextInt(120));
        for (int y = 0; y < size; y++)
        {
            for (int x = 0; x < size; x++)
            {
                grid.Speeds[y * size + x] = patch[y / 8 * patches + x / 8];
                int h = 0;
                foreach (var hill in hills)
                {
                    int d = Math.Max(Math.Abs(x - hill.X), Math.Abs(y - hill.Y));
                    if (d < hill.Radius)
                        h = Math.Max(h, hill.Peak - hill.Peak * d / hill.Radius);
                }

                grid.heights[y * size + x] = h;
            }
        }

        return grid;
    }

    public int SlopeSpeedPercent(WorldPos from, WorldPos toward, int layer)
    {
        int rise = HeightOf(TileCoord.FromWorld(toward)) - HeightOf(TileCoord.FromWorld(from));
        return rise >= 0 ? Math.Max(35, 100 - rise / 2) : Math.Min(120, 100 - rise / 8);
    }

    public int TileHeight(TileCoord t) => HeightOf(t);

    private int HeightOf(TileCoord t) =>
        (uint)t.X < (uint)Width && (uint)t.Y < (uint)Height ? heights[t.Y * Width + t.X] : 0;
}
