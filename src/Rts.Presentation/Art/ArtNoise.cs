namespace Rts.Presentation.Art;

/// <summary>
/// Integer-hashed noise for painting the game's textures and jittering its meshes: the same numbers on every machine,
/// tileable over a whole period so painted ground repeats without seams.
/// </summary>
public static class ArtNoise
{
    /// <summary>A hash of three integers as a number in 0..1.</summary>
    public static float Hash(int seed, int x, int y)
    {
        unchecked
        {
            var h = (uint)seed * 0x27D4EB2Du;
            h ^= (uint)x * 0x85EBCA6Bu;
            h = (h << 13) | (h >> 19);
            h ^= (uint)y * 0xC2B2AE35u;
            h ^= h >> 16;
            h *= 0x7FEB352Du;
            h ^= h >> 15;
            h *= 0x846CA68Bu;
            h ^= h >> 16;
            return (h & 0xFFFFFF) / 16777215f;
        }
    }

    /// <summary>Smooth value noise at (x, y) in cells, repeating every period cells on both axes.</summary>
    public static float Value(int seed, float x, float y, int period)
    {
        var fx = MathF.Floor(x);
        var fy = MathF.Floor(y);
        var ix = (int)fx;
        var iy = (int)fy;
        var tx = Smooth(x - fx);
        var ty = Smooth(y - fy);
        var x0 = Wrap(ix, period);
        var x1 = Wrap(ix + 1, period);
        var y0 = Wrap(iy, period);
        var y1 = Wrap(iy + 1, period);
        var a = Hash(seed, x0, y0);
        var b = Hash(seed, x1, y0);
        var c = Hash(seed, x0, y1);
        var d = Hash(seed, x1, y1);
        var top = a + ((b - a) * tx);
        var bottom = c + ((d - c) * tx);
        return top + ((bottom - top) * ty);
    }

    /// <summary>
    /// Fractal noise in 0..1 at (u, v) in 0..1 of a tile: octaves of value noise starting at cells per side, each twice
    /// as fine and half as strong; tileable because every octave's period divides the tile.
    /// </summary>
    public static float Fractal(int seed, float u, float v, int cells, int octaves)
    {
        var sum = 0f;
        var weight = 0.5f;
        var total = 0f;
        var n = cells;
        for (var o = 0; o < octaves; o++)
        {
            sum += weight * Value(seed + (o * 101), u * n, v * n, n);
            total += weight;
            weight *= 0.5f;
            n *= 2;
        }

        return sum / total;
    }

    /// <summary>Fractal noise with its look-up point pushed about by two other fractal fields (a domain warp), for organic, streaky shapes.</summary>
    public static float Warped(int seed, float u, float v, int cells, int octaves, float warp)
    {
        var du = Fractal(seed + 7, u, v, cells, 3) - 0.5f;
        var dv = Fractal(seed + 13, u, v, cells, 3) - 0.5f;
        return Fractal(seed, Frac(u + (du * warp)), Frac(v + (dv * warp)), cells, octaves);
    }

    /// <summary>Worley-like cells: the distance (0..~1) from (u, v) to the nearest of cells × cells jittered points, tileable.</summary>
    public static float CellDistance(int seed, float u, float v, int cells)
    {
        var x = u * cells;
        var y = v * cells;
        var ix = (int)MathF.Floor(x);
        var iy = (int)MathF.Floor(y);
        var best = 9f;
        for (var dy = -1; dy <= 1; dy++)
        {
            for (var dx = -1; dx <= 1; dx++)
            {
                var cx = ix + dx;
                var cy = iy + dy;
                var px = cx + Hash(seed, Wrap(cx, cells), Wrap(cy, cells));
                var py = cy + Hash(seed + 1, Wrap(cx, cells), Wrap(cy, cells));
                var d = ((px - x) * (px - x)) + ((py - y) * (py - y));
                best = MathF.Min(best, d);
            }
        }

        return MathF.Sqrt(best);
    }

    private static float Frac(float x) => x - MathF.Floor(x);

    private static int Wrap(int i, int n) => ((i % n) + n) % n;

    private static float Smooth(float t) => t * t * (3f - (2f * t));
}
