/*
 * Computes repeatable 2D noise from a fixed permutation table that is built once and only read
 * afterwards. Sample finds the lattice cell around the point, hashes its four corners through the
 * table, and lets Grad turn each hash into a slope value. Those four values are blended with faded
 * weights, first along x and then along y, and mapped to 0..1.
 */
namespace Platform.Mathx;

/// <summary>Smooth 2D gradient noise with values in 0..1 (0.5 on every lattice point), the same on every run.</summary>
public static class PerlinNoise
{
    // The classic permutation of 0..255, repeated so corner lookups never wrap by hand.
    private static readonly int[] Perm = BuildPermutation();

    /// <summary>The noise at a point: smooth, about 0.5 on average, clamped to 0..1.</summary>
    public static float Sample(float x, float y)
    {
        // Floor, not a plain cast, keeps negative input continuous: -0.25 gives cell -1, masked to
        // 255, with offset 0.75. The mask makes the pattern repeat every 256 units on each axis.
        var fx = MathF.Floor(x);
        var fy = MathF.Floor(y);
        var xi = (int)fx & 255;
        var yi = (int)fy & 255;
        var dx = x - fx;
        var dy = y - fy;
        var u = Fade(dx);
        var v = Fade(dy);

        // The largest index is 255 + 255 + 1 = 511, the last entry of the doubled table.
        var aa = Perm[Perm[xi] + yi];
        var ab = Perm[Perm[xi] + yi + 1];
        var ba = Perm[Perm[xi + 1] + yi];
        var bb = Perm[Perm[xi + 1] + yi + 1];

        // Each corner gets the offset measured from itself, hence the minus 1 for the far corners.
        // On a lattice point the only corner with weight has offset zero, so n is 0 and the result
        // 0.5.
        var x1 = Lerp(Grad(aa, dx, dy), Grad(ba, dx - 1f, dy), u);
        var x2 = Lerp(Grad(ab, dx, dy - 1f), Grad(bb, dx - 1f, dy - 1f), u);
        var n = Lerp(x1, x2, v);
        return Math.Clamp(0.5f + (n * 0.5f), 0f, 1f);
    }

    /// <summary>
    /// Runs from 0 to 1 with zero slope at both ends, so neighbouring cells join without creases;
    /// 0.5 maps to 0.5.
    /// </summary>
    private static float Fade(float t) => t * t * t * ((t * ((t * 6f) - 15f)) + 10f);

    private static float Lerp(float a, float b, float t) => a + ((b - a) * t);

    // Eight gradient directions: the four axes and the four diagonals.
    private static float Grad(int hash, float x, float y) => (hash & 7) switch
    {
        0 => x + y,
        1 => -x + y,
        2 => x - y,
        3 => -x - y,
        4 => x,
        5 => -x,
        6 => y,
        _ => -y,
    };

    private static int[] BuildPermutation()
    {
        int[] p =
        {
            151, 160, 137, 91, 90, 15, 131, 13, 201, 95, 96, 53, 194, 233, 7, 225, 140, 36, 103, 30, 69, 142, 8, 99, 37, 240, 21, 10, 23,
            190, 6, 148, 247, 120, 234, 75, 0, 26, 197, 62, 94, 252, 219, 203, 117, 35, 11, 32, 57, 177, 33, 88, 237, 149, 56, 87, 174, 20, 125,
            136, 171, 168, 68, 175, 74, 165, 71, 134, 139, 48, 27, 166, 77, 146, 158, 231, 83, 111, 229, 122, 60, 211, 133, 230, 220, 105, 92,
            41, 55, 46, 245, 40, 244, 102, 143, 54, 65, 25, 63, 161, 1, 216, 80, 73, 209, 76, 132, 187, 208, 89, 18, 169, 200, 196, 135, 130,
            116, 188, 159, 86, 164, 100, 109, 198, 173, 186, 3, 64, 52, 217, 226, 250, 124, 123, 5, 202, 38, 147, 118, 126, 255, 82, 85, 212,
            207, 206, 59, 227, 47, 16, 58, 17, 182, 189, 28, 42, 223, 183, 170, 213, 119, 248, 152, 2, 44, 154, 163, 70, 221, 153, 101, 155,
            167, 43, 172, 9, 129, 22, 39, 253, 19, 98, 108, 110, 79, 113, 224, 232, 178, 185, 112, 104, 218, 246, 97, 228, 251, 34, 242, 193,
            238, 210, 144, 12, 191, 179, 162, 241, 81, 51, 145, 235, 249, 14, 239, 107, 49, 192, 214, 31, 181, 199, 106, 157, 184, 84, 204,
            176, 115, 121, 50, 45, 127, 4, 150, 254, 138, 236, 205, 93, 222, 114, 67, 29, 24, 72, 243, 141, 128, 195, 78, 66, 215, 61, 156, 180,
        };
        var twice = new int[512];
        for (var i = 0; i < 512; i++)
        {
            // Entry 256 repeats entry 0 (151), so the corner right of cell 255 matches the left
            // corner of cell 0 and the pattern wraps without a seam.
            twice[i] = p[i & 255];
        }

        return twice;
    }
}
