namespace SimCore.Tests;

public class IntMathTests
{
    [Theory]
    [InlineData(0L, 0L)]
    [InlineData(1L, 1L)]
    [InlineData(2L, 1L)]
    [InlineData(3L, 1L)]
    [InlineData(4L, 2L)]
    [InlineData(99L, 9L)]
    [InlineData(100L, 10L)]
    [InlineData(long.MaxValue, 3037000499L)]
    public void SqrtRoundsDown(long value, long expected) => Assert.Equal(expected, IntMath.Sqrt(value));

    // Where the root steps up, on each side of every power of four and of squares across the range: the start the
    // root works down from is found at once, and a wrong start shows at these edges.
    [Fact]
    public void SqrtIsTheLargestRootNotAboveTheValueAtEveryEdge()
    {
        var values = new List<long>();
        for (int k = 0; k < 63; k += 2)
            values.AddRange([(1L << k) - 1, 1L << k, (1L << k) + 1]);
        for (long r = 1; r < 3037000499L; r = r * 3 / 2 + 1)
            values.AddRange([r * r - 1, r * r, r * r + 1]);
        // Every small value, as distances between units are, and values drawn across the whole range.
        for (long v = 0; v < 1 << 16; v++)
            values.Add(v);
        var random = new DeterministicRandom(20261227);
        for (int i = 0; i < 20_000; i++)
            values.Add((long)((((ulong)random.NextUInt() << 32) | random.NextUInt()) >> (1 + i % 63)));
        foreach (long v in values.Where(v => v >= 0))
        {
            long root = IntMath.Sqrt(v);
            Assert.True(root * root <= v && (root + 1) * (root + 1) > v, v.ToString(System.Globalization.CultureInfo.InvariantCulture));
        }
    }

    [Fact]
    public void SqrtOfNegativeNamesTheArgument()
    {
        var e = Assert.Throws<ArgumentOutOfRangeException>(() => IntMath.Sqrt(-1));
        Assert.Equal("value", e.ParamName);
        Assert.StartsWith("Cannot take the square root of a negative number.", e.Message);
    }

    [Theory]
    [InlineData(30, 512)]
    [InlineData(90, 1024)]
    [InlineData(210, -512)]
    [InlineData(-90, -1024)]
    [InlineData(0, 0)]
    [InlineData(180, 0)]
    public void SinFromTable(int degrees, int expected) => Assert.Equal(expected, IntMath.Sin(degrees));

    [Theory]
    [InlineData(0, 1024)]
    [InlineData(180, -1024)]
    [InlineData(90, 0)]
    public void CosIsShiftedSin(int degrees, int expected) => Assert.Equal(expected, IntMath.Cos(degrees));

    [Theory]
    [InlineData(0, 5, 0)]
    [InlineData(5, 0, 90)]
    [InlineData(0, -5, 180)]
    [InlineData(-5, 0, 270)]
    [InlineData(1, 1, 45)]
    [InlineData(-1, 1, 315)]
    [InlineData(1, -1, 135)]
    [InlineData(-1, -1, 225)]
    [InlineData(100, 173, 30)]
    [InlineData(0, 0, 0)]
    public void BearingIsCompassStyle(long dx, long dy, int expected) => Assert.Equal(expected, IntMath.BearingDegrees(dx, dy));

    // The bearing's degree is looked for from the band of its tangent ratio: for every ratio there is, both ways
    // round in all four quarters, and for offsets large and small, it is the degree a search of the whole tangent
    // table from 0 finds.
    [Fact]
    public void ABearingIsTheOneTheWholeTangentTableGives()
    {
        for (long small = 0; small <= 65536; small++)
        {
            foreach (long sx in new[] { 1L, -1L })
            {
                foreach (long sy in new[] { 1L, -1L })
                {
                    Assert.Equal(PlainBearing(sx * 65536, sy * small), IntMath.BearingDegrees(sx * 65536, sy * small));
                    Assert.Equal(PlainBearing(sx * small, sy * 65536), IntMath.BearingDegrees(sx * small, sy * 65536));
                }
            }
        }

        var random = new DeterministicRandom(5);
        for (int k = 0; k < 20000; k++)
        {
            int reach = 1 << random.NextInt(1, 31);
            long dx = random.NextInt(-reach, reach), dy = random.NextInt(-reach, reach);
            Assert.Equal(PlainBearing(dx, dy), IntMath.BearingDegrees(dx, dy));
        }
    }

    private static int PlainBearing(long dx, long dy)
    {
        if (dx == 0 && dy == 0)
            return 0;
        long ax = Math.Abs(dx), ay = Math.Abs(dy);
        long ratio = Math.Min(ax, ay) * 65536 / Math.Max(ax, ay);
        int c = 45;
        for (int k = 0; k < 45; k++)
        {
            if (ratio < IntMath.TanTable[k + 1])
            {
                c = 2 * ratio < (long)IntMath.TanTable[k] + IntMath.TanTable[k + 1] ? k : k + 1;
                break;
            }
        }

        int d = ay < ax ? 90 - c : c;
        if (dx >= 0)
            return dy >= 0 ? d : 180 - d;
        return dy < 0 ? 180 + d : (360 - d) % 360;
    }

    [Theory]
    [InlineData(350, 10, 20)]
    [InlineData(10, 350, -20)]
    [InlineData(0, 180, 180)]
    [InlineData(180, 0, 180)]
    public void AngleDeltaIsShortestTurn(int from, int to, int expected) => Assert.Equal(expected, IntMath.AngleDelta(from, to));

    // The turn is taken from the plain difference where that is already within a half turn: at the edges of that
    // range, past them, for bearings off the compass and at the ends of the integers, it is the turn the full
    // remainder gives.
    [Fact]
    public void AngleDeltaIsTheTurnTheFullRemainderGives()
    {
        static int Plain(int from, int to)
        {
            int d = IntMath.NormalizeDegrees(unchecked(to - from));
            return d > 180 ? d - 360 : d;
        }

        var pairs = new List<(int From, int To)> { (0, int.MinValue), (int.MinValue, 0), (int.MaxValue, int.MinValue), (int.MinValue, int.MaxValue), (-1, int.MaxValue) };
        foreach (int from in new[] { 0, 1, 179, 180, 181, 359, 360, -1, -180, 720, 100000 })
        {
            foreach (int d in new[] { -361, -360, -359, -181, -180, -179, -178, -1, 0, 1, 179, 180, 181, 182, 359, 360, 361, 1000 })
                pairs.Add((from, from + d));
        }

        var random = new DeterministicRandom(9);
        for (int k = 0; k < 2000; k++)
            pairs.Add((random.NextInt(-800, 800), random.NextInt(-800, 800)));
        foreach (var (from, to) in pairs)
            Assert.Equal(Plain(from, to), IntMath.AngleDelta(from, to));
    }

    [Theory]
    [InlineData(0, 100, 1, 3, 33)]
    [InlineData(5, 9, 2, 0, 5)]
    [InlineData(100, 0, 1, 3, 67)]
    public void LerpTruncates(int a, int b, int t, int scale, int expected) => Assert.Equal(expected, IntMath.Lerp(a, b, t, scale));

    [Fact]
    public void SmoothStepAtHalf() => Assert.Equal(5, IntMath.SmoothStep(5, 10));

    [Theory]
    [InlineData("2.5", 3)]
    [InlineData("-2.5", -3)]
    [InlineData("0.5", 1)]
    [InlineData("1.5", 2)]
    [InlineData("2.4999", 2)]
    public void DecimalHalvesRoundAwayFromZero(string value, int expected) =>
        Assert.Equal(expected, IntMath.RoundToInt(decimal.Parse(value, System.Globalization.CultureInfo.InvariantCulture)));
}
