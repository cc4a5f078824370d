/*
 * Checks MipChain.Build, which returns one byte array with the given image first and each smaller
 * level after it, down to 1×1. Each side halves rounding down but never goes below 1, and a texel
 * is the rounded mean of the 2×2 block above it, taken for each channel by itself. LevelCount
 * gives the number of levels for a size.
 */
using Platform.Rendering;
using Xunit;

namespace Platform.Tests.Rendering;

public class MipChainTests
{
    /// <summary>
    /// The longer side decides: 6656 lies between 2^12 and 2^13, so it takes 12 halvings and, with
    /// the full image, 13 levels.
    /// </summary>
    [Theory]
    [InlineData(1, 1, 1)]
    [InlineData(2, 2, 2)]
    [InlineData(128, 128, 8)]
    [InlineData(512, 6656, 13)]
    [InlineData(3, 1, 2)]
    [InlineData(192, 192, 8)]
    public void A_chain_runs_down_to_one_texel(int width, int height, int levels)
    {
        Assert.Equal(levels, MipChain.LevelCount(width, height));
        var chain = MipChain.Build(new byte[width * height], width, height, 1);
        var expected = 0;
        // The shorter side stays at 1 while the longer one goes on halving, so the late levels
        // still count texels.
        for (int i = 0, w = width, h = height; i < levels; i++, w = Math.Max(1, w / 2), h = Math.Max(1, h / 2))
            expected += w * h;
        Assert.Equal(expected, chain.Length);
    }

    [Fact]
    public void Each_level_is_the_rounded_mean_of_the_two_by_two_above_it()
    {
        // 4×2, two channels: the first halving averages each 2×2 block, the second the two results.
        byte[] level0 =
        [
            0, 10, 4, 10, 200, 0, 100, 0,
            1, 10, 2, 11, 200, 255, 101, 255,
        ];
        var chain = MipChain.Build(level0, 4, 2, 2);
        Assert.Equal(level0, chain[..16]);
        // (0+4+1+2+2)>>2 = 2, (10+10+10+11+2)>>2 = 10; (200+100+200+101+2)>>2 = 150, (0+0+255+255+2)>>2 = 128.
        Assert.Equal(new byte[] { 2, 10, 150, 128 }, chain[16..20]);
        // A 2×1 level halves to 1×1 with its single row repeated: (2+150+2+150+2)>>2 = 76, (10+128+10+128+2)>>2 = 69.
        Assert.Equal(new byte[] { 76, 69 }, chain[20..]);
    }

    [Fact]
    public void A_large_level_made_in_bands_is_the_same_mean_everywhere()
    {
        const int size = 512;
        var level0 = new byte[size * size];
        for (var i = 0; i < level0.Length; i++)
            level0[i] = (byte)((i * 7919) >> 3);

        var chain = MipChain.Build(level0, size, size, 1);

        for (var y = 0; y < size / 2; y++)
        {
            for (var x = 0; x < size / 2; x++)
            {
                var sum = level0[(2 * y * size) + (2 * x)] + level0[(2 * y * size) + (2 * x) + 1] +
                          level0[(((2 * y) + 1) * size) + (2 * x)] + level0[(((2 * y) + 1) * size) + (2 * x) + 1];
                // Level 1 starts after the 512 × 512 bytes of level 0 and has rows of 256. Adding
                // 2 before the shift rounds to the nearest value, with halves going up.
                Assert.Equal((byte)((sum + 2) >> 2), chain[(size * size) + (y * size / 2) + x]);
            }
        }
    }

    [Fact]
    public void An_odd_size_repeats_its_edge_texel()
    {
        // 3×1 grey: the 1×1 level after it takes texels 0 and 1; the last column is dropped as the level halves.
        var chain = MipChain.Build([10, 20, 90], 3, 1, 1);
        // The single row is used twice: (10 + 20 + 10 + 20 + 2) >> 2 = 15, and 90 has no part in
        // it.
        Assert.Equal(new byte[] { 10, 20, 90, 15 }, chain);
    }

    [Fact]
    public void A_wrong_image_size_is_refused()
    {
        // One channel of 2×2 needs exactly 4 bytes, so an array that is too long is refused as
        // well.
        Assert.Throws<ArgumentException>(() => MipChain.Build(new byte[5], 2, 2, 1));
    }
}
