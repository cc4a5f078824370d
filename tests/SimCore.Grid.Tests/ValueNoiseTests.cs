/*
 * Tests the value noise mostly by holding its layers against each other: samples against the
 * lattice values they blend, octaves against the samples they average, and filled heightmaps
 * against the octaves at each vertex. Fixed bounds, flat maps and refused arguments cover the
 * rest. The arithmetic is in whole numbers with 1024 as the default top, so an expected value must
 * round in the same place as the code under test.
 */
namespace SimCore.Grid.Tests;

public class ValueNoiseTests
{
    [Theory]
    [InlineData(0, 0, 16)]
    [InlineData(32, 48, 16)]
    [InlineData(12, 4, 4)]
    public void SampleAtALatticePointIsThatPointsLatticeValue(int x, int y, int cell)
    {
        // Dividing by the cell size turns a position into lattice coordinates: (32, 48) with cell
        // 16 is lattice point (2, 3).
        Assert.Equal(ValueNoise.Lattice(x / cell, y / cell, 77, 1024), ValueNoise.Sample(x, y, cell, 77));
    }

    [Fact]
    public void SampleBlendsSmoothlyBetweenLatticeValues()
    {
        // Halfway between two lattice points along x the smooth step is exactly half, so the value is their mean.
        int left = ValueNoise.Lattice(0, 0, 5, 1024);
        int right = ValueNoise.Lattice(1, 0, 5, 1024);
        // The half is taken of the difference, not of the sum, because integer division rounds
        // toward zero: 10 and 5 give 10 + (-5) / 2 = 8, while 15 / 2 is 7.
        Assert.Equal(left + (right - left) / 2, ValueNoise.Sample(8, 0, 16, 5));
    }

    [Fact]
    public void SamplesAndLatticeValuesStayInRange()
    {
        for (int y = 0; y < 40; y += 3)
        {
            for (int x = 0; x < 40; x += 3)
            {
                // Both ends are allowed. Steps of 3 reach every offset within a cell of 8.
                Assert.InRange(ValueNoise.Lattice(x, y, 9, 100), 0, 100);
                Assert.InRange(ValueNoise.Sample(x, y, 8, 9, 100), 0, 100);
                Assert.InRange(ValueNoise.Octaves(x, y, 9), 0, 1024);
            }
        }
    }

    [Fact]
    public void OneOctaveOfWeightOneIsASampleWithTheSameSeed()
    {
        for (int x = 0; x < 20; x++)
            Assert.Equal(ValueNoise.Sample(x, 2 * x, 8, 123), ValueNoise.Octaves(x, 2 * x, 123, new[] { 8 }, new[] { 1 }));
    }

    [Fact]
    public void DefaultOctavesAverageThreeLatticesWithTheirOwnSeeds()
    {
        const uint seed = 4000000000;
        // The weighted sum is divided once, by 4 + 2 + 1 = 7; dividing each term would lose a
        // fraction three times.
        int expected = (4 * ValueNoise.Sample(21, 13, 16, seed)
            + 2 * ValueNoise.Sample(21, 13, 8, unchecked(seed + 1013))
            + ValueNoise.Sample(21, 13, 4, unchecked(seed + 2026))) / 7;
        Assert.Equal(expected, ValueNoise.Octaves(21, 13, seed));
    }

    [Theory]
    [InlineData(new[] { 16, 8 }, new[] { 1 }, "cellSizes and weights must have the same length.")]
    [InlineData(new int[0], new int[0], "weights must add up to more than 0.")]
    [InlineData(new[] { 16, 8 }, new[] { 0, 0 }, "weights must add up to more than 0.")]
    public void OctavesWithoutAMeaningfulAverageAreRefused(int[] cellSizes, int[] weights, string message)
    {
        // Two empty arrays agree in length, so they are refused for their zero sum.
        var octaves = Assert.Throws<ArgumentException>(() => ValueNoise.Octaves(1, 1, 1, cellSizes, weights));
        Assert.StartsWith(message, octaves.Message, StringComparison.Ordinal);
        var fill = Assert.Throws<ArgumentException>(() => ValueNoise.FillHeightmap(new Heightmap(2, 2), 1, 100, 100, cellSizes, weights));
        Assert.StartsWith(message, fill.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void MissingArraysTakeTheDefaultsOneByOne()
    {
        Assert.Equal(ValueNoise.Octaves(5, 6, 1), ValueNoise.Octaves(5, 6, 1, new[] { 16, 8, 4 }));
        Assert.Equal(ValueNoise.Octaves(5, 6, 1), ValueNoise.Octaves(5, 6, 1, null, new[] { 4, 2, 1 }));
        // One cell size meets the three default weights, so the lengths differ.
        Assert.Throws<ArgumentException>(() => ValueNoise.Octaves(5, 6, 1, new[] { 16 }));
    }

    [Theory]
    [InlineData(0, 1000, 500)]
    [InlineData(0, 999, 499)]
    [InlineData(100, 0, 0)]
    [InlineData(250, 0, 0)]
    public void FillHeightmapWithoutContrastOrHeightIsFlat(int contrast, int maxHeight, int expected)
    {
        // Without contrast each vertex gets half of maxHeight, rounded down (999 gives 499). A
        // maxHeight of 0 flattens the map at any contrast.
        var map = new Heightmap(6, 4);
        ValueNoise.FillHeightmap(map, 31, maxHeight, contrast);
        for (int vy = 0; vy <= 4; vy++)
        {
            for (int vx = 0; vx <= 6; vx++)
                Assert.Equal(expected, map.Get(vx, vy));
        }
    }

    [Fact]
    public void FillHeightmapScalesTheNoiseOfEveryVertex()
    {
        var map = new Heightmap(5, 3);
        ValueNoise.FillHeightmap(map, 8, 2000);
        for (int vy = 0; vy <= 3; vy++)
        {
            // Multiplying comes first, since noise below 1024 divided by 1024 would be 0.
            for (int vx = 0; vx <= 5; vx++)
                Assert.Equal(2000 * ValueNoise.Octaves(vx, vy, 8) / 1024, map.Get(vx, vy));
        }
    }

    [Fact]
    public void HighContrastPushesHeightsToTheEnds()
    {
        var plain = new Heightmap(16, 16);
        var sharp = new Heightmap(16, 16);
        // With a maxHeight of 1024 the middle is 512. A plain height of 500 is 12 away, so its
        // sharp height must be at most 500 or at least 524.
        ValueNoise.FillHeightmap(plain, 3, 1024);
        ValueNoise.FillHeightmap(sharp, 3, 1024, 400);
        for (int vy = 0; vy <= 16; vy++)
        {
            for (int vx = 0; vx <= 16; vx++)
            {
                int p = plain.Get(vx, vy), s = sharp.Get(vx, vy);
                Assert.InRange(s, 0, 1024);
                Assert.True(Math.Abs(s - 512) >= Math.Abs(p - 512), $"vertex ({vx}, {vy}): {p} became {s}");
            }
        }
    }
}
