namespace SimCore;

/// <summary>Allocation-free integer maths: square root, table sine and bearing, interpolation and exact decimal rounding.</summary>
public static class IntMath
{
    /// <summary>round(sin(k°) × 1024) for k = 0..90.</summary>
    public static readonly short[] QuarterSine =
    {
        0, 18, 36, 54, 71, 89, 107, 125, 143, 160, 178, 195, 213, 230, 248, 265, 282, 299, 316, 333,
        350, 367, 384, 400, 416, 433, 449, 465, 481, 496, 512, 527, 543, 558, 573, 587, 602, 616, 630, 644,
        658, 672, 685, 698, 711, 724, 737, 749, 761, 773, 784, 796, 807, 818, 828, 839, 849, 859, 868, 878,
        887, 896, 904, 912, 920, 928, 935, 943, 949, 956, 962, 968, 974, 979, 984, 989, 994, 998, 1002, 1005,
        1008, 1011, 1014, 1016, 1018, 1020, 1022, 1023, 1023, 1024, 1024,
    };

    /// <summary>round(tan(k°) × 65536) for k = 0..45.</summary>
    public static readonly int[] TanTable =
    {
        0, 1144, 2289, 3435, 4583, 5734, 6888, 8047, 9210, 10380, 11556, 12739, 13930, 15130, 16340, 17560,
        18792, 20036, 21294, 22566, 23853, 25157, 26478, 27818, 29179, 30560, 31964, 33392, 34846, 36327, 37837,
        39378, 40951, 42560, 44205, 45889, 47615, 49385, 51202, 53070, 54991, 56970, 59009, 61113, 63287, 65536,
    };

    // For each 256-wide band of tangent ratios (× 65536), the first degree whose upper tangent lies above the band's
    // start: a bearing's search for its degree starts there rather than at 0, as none before it can hold the ratio.
    // The table's steps are all wider than a band, so the search then looks at one or two degrees. Written out
    // rather than worked out from the tangents when first used, so that reading it never waits on setting it up.
    private static ReadOnlySpan<byte> TanBandStart =>
    [
        0, 0, 0, 0, 0, 1, 1, 1, 1, 2, 2, 2, 2, 2, 3, 3, 3, 3, 4, 4, 4, 4, 4, 5, 5, 5, 5, 6, 6, 6, 6, 6,
        7, 7, 7, 7, 8, 8, 8, 8, 8, 9, 9, 9, 9, 9, 10, 10, 10, 10, 11, 11, 11, 11, 11, 12, 12, 12, 12, 12, 13, 13, 13, 13,
        14, 14, 14, 14, 14, 15, 15, 15, 15, 15, 16, 16, 16, 16, 16, 17, 17, 17, 17, 17, 18, 18, 18, 18, 18, 19, 19, 19, 19, 19, 20, 20,
        20, 20, 20, 21, 21, 21, 21, 21, 22, 22, 22, 22, 22, 23, 23, 23, 23, 23, 24, 24, 24, 24, 24, 24, 25, 25, 25, 25, 25, 26, 26, 26,
        26, 26, 26, 27, 27, 27, 27, 27, 27, 28, 28, 28, 28, 28, 29, 29, 29, 29, 29, 29, 30, 30, 30, 30, 30, 30, 31, 31, 31, 31, 31, 31,
        32, 32, 32, 32, 32, 32, 32, 33, 33, 33, 33, 33, 33, 34, 34, 34, 34, 34, 34, 34, 35, 35, 35, 35, 35, 35, 36, 36, 36, 36, 36, 36,
        36, 37, 37, 37, 37, 37, 37, 37, 37, 38, 38, 38, 38, 38, 38, 38, 39, 39, 39, 39, 39, 39, 39, 40, 40, 40, 40, 40, 40, 40, 40, 41,
        41, 41, 41, 41, 41, 41, 41, 42, 42, 42, 42, 42, 42, 42, 42, 43, 43, 43, 43, 43, 43, 43, 43, 43, 44, 44, 44, 44, 44, 44, 44, 44,
        45,
    ];

    /// <summary>⌊√value⌋ by the bitwise base-4 method.</summary>
    public static long Sqrt(long value)
    {
        if (value < 0)
            throw new ArgumentOutOfRangeException(nameof(value), "Cannot take the square root of a negative number.");
        if (value < 2)
            return value;
        // The highest power of four not above the value, at once rather than stepping down from the top: distances
        // between units are small numbers, which would otherwise spend most of the root finding where to start.
        long bit = 1L << (System.Numerics.BitOperations.Log2((ulong)value) & ~1);
        long num = value;
        long res = 0;
        while (bit != 0)
        {
            // Each step either takes res + bit off the rest and sets the bit, or only halves res. Which one is a
            // mask of the sign of (res + bit) − rest − 1 rather than a branch: the processor can't guess it, and
            // a wrong guess on every other step cost more than the step.
            long step = res + bit;
            long taken = (step - num - 1) >> 63;
            num -= step & taken;
            res = (res >> 1) + (bit & taken);
            bit >>= 2;
        }

        return res;
    }

    /// <summary>min if value &lt; min, else value if value &lt; max, else max.</summary>
    public static int Clamp(int value, int min, int max) => value < min ? min : value < max ? value : max;

    /// <summary>a + t × (b − a) / scale in 64 bits, truncating; scale 0 gives a; t is not clamped.</summary>
    public static int Lerp(int a, int b, int t, int scale)
    {
        if (scale == 0)
            return a;
        return (int)(a + (long)t * ((long)b - a) / scale);
    }

    /// <summary>t² × (3·scale − 2·t) / scale² in 64 bits, truncating; scale 0 gives 0.</summary>
    public static int SmoothStep(int t, int scale)
    {
        if (scale == 0)
            return 0;
        long tt = t;
        long s = scale;
        return (int)(tt * tt * (3 * s - 2 * tt) / (s * s));
    }

    /// <summary>The congruent angle in 0..359.</summary>
    public static int NormalizeDegrees(int degrees)
    {
        int d = degrees % 360;
        return d < 0 ? d + 360 : d;
    }

    /// <summary>The signed shortest turn from one bearing to another, in −179..180.</summary>
    public static int AngleDelta(int from, int to)
    {
        // Between two compass bearings the plain difference is mostly the turn already: a walker or a gun already
        // facing its way, or nearly, needs no remainder worked out.
        int d = to - from;
        if ((uint)(d + 179) < 360)
            return d;
        d = NormalizeDegrees(d);
        return d > 180 ? d - 360 : d;
    }

    /// <summary>Sine × 1024 from the quarter table.</summary>
    public static int Sin(int degrees)
    {
        int d = NormalizeDegrees(degrees);
        if (d <= 90) return QuarterSine[d];
        if (d <= 180) return QuarterSine[180 - d];
        if (d <= 270) return -QuarterSine[d - 180];
        return -QuarterSine[360 - d];
    }

    /// <summary>Cosine × 1024: Sin(d + 90).</summary>
    public static int Cos(int degrees) => Sin(NormalizeDegrees(degrees) + 90);

    /// <summary>Compass bearing 0..359 of (dx, dy): 0 along +Y, 90 along +X; (0, 0) gives 0.</summary>
    public static int BearingDegrees(long dx, long dy)
    {
        if (dx == 0 && dy == 0)
            return 0;
        long ax = dx < 0 ? -dx : dx;
        long ay = dy < 0 ? -dy : dy;
        long small = ax < ay ? ax : ay;
        long big = ax < ay ? ay : ax;
        // Straight along an axis, as a march mostly is, the degree off it is 0 without a ratio to look up.
        int c = 0;
        if (small != 0)
        {
            long ratio = small * 65536 / big;
            c = 45;
            for (int k = TanBandStart[(int)(ratio >> 8)]; k < 45; k++)
            {
                if (ratio < TanTable[k + 1])
                {
                    c = 2 * ratio < (long)TanTable[k] + TanTable[k + 1] ? k : k + 1;
                    break;
                }
            }
        }

        int d = ay < ax ? 90 - c : c;
        if (dx >= 0)
            return dy >= 0 ? d : 180 - d;
        return dy < 0 ? 180 + d : d == 0 ? 0 : 360 - d;
    }

    /// <summary>Rounds an exact decimal to the nearest integer, halves away from zero.</summary>
    public static int RoundToInt(decimal value) => (int)decimal.Round(value, 0, MidpointRounding.AwayFromZero);

    /// <summary>Rounds an exact decimal to the nearest 64-bit integer, halves away from zero.</summary>
    public static long RoundToLong(decimal value) => (long)decimal.Round(value, 0, MidpointRounding.AwayFromZero);
}
