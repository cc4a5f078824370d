/*
 * Pins down the exact behaviour of DeterministicRandom: its output sequence, how many steps each
 * kind of draw costs, and its point hash. Many tests run a twin generator with the same seed, redo
 * the expected draws on it by hand and compare results or State. Equal states mean that both
 * consumed the same number of steps, which keeps all later draws in line. A change to any of these
 * values or costs changes what a given seed produces.
 */
namespace SimCore.Tests;

public class DeterministicRandomTests
{
    [Fact]
    public void Seed42Stream54GivesTheReferenceSequence()
    {
        var random = new DeterministicRandom(42, 54);
        // Both values and order are fixed, so a change to seeding, stepping or output mixing fails
        // here.
        uint[] expected = { 0xA15C02B7, 0x7B47F409, 0xBA1D3330, 0x83D2F293, 0xBFA4784B, 0xCBED606E };
        foreach (uint value in expected)
            Assert.Equal(value, random.NextUInt());
    }

    [Fact]
    public void DefaultStreamIs54()
    {
        var withDefault = new DeterministicRandom(42);
        var explicitStream = new DeterministicRandom(42, 54);
        Assert.Equal(explicitStream.State, withDefault.State);
        // Equal states alone would not show that both generators go on alike, so the next output
        // is compared too.
        Assert.Equal(explicitStream.NextUInt(), withDefault.NextUInt());
    }

    [Fact]
    public void SameSeedAndStreamRepeatAndOtherStreamsDiffer()
    {
        var a = new DeterministicRandom(1234, 7);
        var b = new DeterministicRandom(1234, 7);
        var c = new DeterministicRandom(1234, 54);
        uint[] first = Draw(a, 8), second = Draw(b, 8), other = Draw(c, 8);
        Assert.Equal(first, second);
        Assert.NotEqual(first, other);
    }

    [Fact]
    public void RestoreReplaysTheSameValues()
    {
        var random = new DeterministicRandom(99);
        random.NextUInt();
        // Saved after one draw, so the replay starts in the middle of the sequence and not at the
        // seed.
        ulong saved = random.State;
        uint[] before = Draw(random, 10);

        random.Restore(saved);
        Assert.Equal(before, Draw(random, 10));

        // A generator of the same stream resumes the sequence whatever seed it was made with.
        var resumed = new DeterministicRandom(12345);
        resumed.Restore(saved);
        Assert.Equal(before, Draw(resumed, 10));
    }

    [Fact]
    public void NextIntRejectsLowOutputsAndEachRejectionCostsAStep()
    {
        // A range of 3 × 2^30 rejects every output below 2^30, a quarter of all outputs.
        const uint width = 0xC0000000;
        var random = new DeterministicRandom(42);
        var twin = new DeterministicRandom(42);
        int rejections = 0;
        for (int i = 0; i < 40; i++)
        {
            uint output = twin.NextUInt();
            // The twin repeats the rejection by hand. The 3 × 2^30 outputs that remain match the
            // width exactly, so each result comes from just one output and none is favoured.
            while (output < 0x40000000)
            {
                rejections++;
                output = twin.NextUInt();
            }

            // The sum may wrap on purpose: output 0x80000000 is below the width and casts to
            // int.MinValue, and adding int.MinValue gives 0, the right offset from the minimum.
            int expected = unchecked(int.MinValue + (int)(output % width));
            Assert.Equal(expected, random.NextInt(int.MinValue, 0x40000000));
            // Holds only if every rejected output moved the generator on by exactly one step.
            Assert.Equal(twin.State, random.State);
        }

        // About one output in four is rejected, so a run without any would have left the rejection
        // path untested.
        Assert.True(rejections > 0, "the sample never hit a rejected output");
    }

    [Theory]
    [InlineData(1)]
    [InlineData(7)]
    [InlineData(100)]
    [InlineData(int.MaxValue)]
    public void NextIntStaysBelowItsBound(int maxExclusive)
    {
        var random = new DeterministicRandom(3);
        for (int i = 0; i < 200; i++)
        {
            int value = random.NextInt(maxExclusive);
            // InRange includes both ends, hence the minus one; with a bound of 1 only 0 passes.
            Assert.InRange(value, 0, maxExclusive - 1);
        }
    }

    [Fact]
    public void SingleValueRangesStillConsumeOneStep()
    {
        var random = new DeterministicRandom(8);
        var twin = new DeterministicRandom(8);
        // The result is already certain, yet a step is spent, so the cost does not depend on how
        // narrow the range is.
        Assert.Equal(0, random.NextInt(1));
        twin.NextUInt();
        Assert.Equal(twin.State, random.State);
        Assert.Equal(5, random.NextInt(5, 6));
        twin.NextUInt();
        Assert.Equal(twin.State, random.State);
    }

    [Theory]
    [InlineData(0, false)]
    [InlineData(-5, false)]
    [InlineData(100, true)]
    [InlineData(250, true)]
    public void CertainChancesStillConsumeTheirDraw(int percent, bool expected)
    {
        var random = new DeterministicRandom(77);
        var twin = new DeterministicRandom(77);
        for (int i = 0; i < 20; i++)
        {
            Assert.Equal(expected, random.Chance(percent));
            // Draws with NextInt(100) and not NextUInt, so that a rejected output would cost the
            // twin the same extra steps.
            twin.NextInt(100);
            Assert.Equal(twin.State, random.State);
        }
    }

    [Fact]
    public void ChanceComparesADrawBelow100WithThePercent()
    {
        var random = new DeterministicRandom(21);
        var twin = new DeterministicRandom(21);
        // The comparison is strict: a draw of 36 succeeds and 37 fails, which leaves 37 hits among
        // 100 values.
        for (int i = 0; i < 50; i++)
            Assert.Equal(twin.NextInt(100) < 37, random.Chance(37));
    }

    [Theory]
    [InlineData(0, "Must be positive.")]
    [InlineData(-3, "Must be positive.")]
    public void NextIntRejectsNonPositiveBounds(int maxExclusive, string message)
    {
        var random = new DeterministicRandom(1);
        var error = Assert.Throws<ArgumentOutOfRangeException>(() => random.NextInt(maxExclusive));
        Assert.Equal("maxExclusive", error.ParamName);
        Assert.StartsWith(message, error.Message, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData(5, 5)]
    [InlineData(6, 5)]
    public void NextIntRangeRejectsEmptyRanges(int min, int maxExclusive)
    {
        var random = new DeterministicRandom(1);
        var error = Assert.Throws<ArgumentOutOfRangeException>(() => random.NextInt(min, maxExclusive));
        Assert.Equal("maxExclusive", error.ParamName);
        Assert.StartsWith("Must be greater than min.", error.Message, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData(new int[0])]
    [InlineData(new[] { 0, 0, 0 })]
    [InlineData(new[] { 3, -3 })]
    public void NextWeightedWithoutPositiveTotalReturnsMinusOneWithoutDrawing(int[] weights)
    {
        var random = new DeterministicRandom(4);
        ulong before = random.State;
        // The total decides, not the single weights: 3 and -3 add up to 0, so nothing is picked
        // although one weight is positive.
        Assert.Equal(-1, random.NextWeighted(weights, w => w));
        Assert.Equal(before, random.State);
    }

    [Fact]
    public void NextWeightedWalksTheWeightsInOrderAndNeverPicksZeroWeights()
    {
        int[] weights = { 0, 3, 0, 1 };
        var random = new DeterministicRandom(10);
        var twin = new DeterministicRandom(10);
        for (int i = 0; i < 100; i++)
        {
            int r = twin.NextInt(4);
            // The weights total 4. Draws 0, 1 and 2 fall within the 3 at index 1, and draw 3 goes
            // to index 3; the zero weights cover no draw.
            int expected = r < 3 ? 1 : 3;
            Assert.Equal(expected, random.NextWeighted(weights, w => w));
        }
    }

    [Fact]
    public void HashIsAFunctionOfPointAndSeed()
    {
        Assert.Equal(DeterministicRandom.Hash(3, 4, 9), DeterministicRandom.Hash(3, 4, 9));
        // Swapping x and y must change the hash, so the two coordinates can't be mixed in the same
        // way.
        Assert.NotEqual(DeterministicRandom.Hash(3, 4, 9), DeterministicRandom.Hash(4, 3, 9));
        Assert.NotEqual(DeterministicRandom.Hash(3, 4, 9), DeterministicRandom.Hash(3, 4, 10));
    }

    // Answers worked out apart from this code; negative coordinates wrap as unsigned.
    [Theory]
    [InlineData(0, 0, 0u, 4079132893u)]
    [InlineData(1, 0, 0u, 3480478903u)]
    [InlineData(0, 1, 0u, 1482630858u)]
    [InlineData(3, 4, 9u, 2745504834u)]
    [InlineData(-1, -1, 0xFFFFFFFFu, 3848868387u)]
    [InlineData(1000, -250, 20240607u, 690429832u)]
    public void HashFollowsItsMixingSteps(int x, int y, uint seed, uint expected) =>
        Assert.Equal(expected, DeterministicRandom.Hash(x, y, seed));

    /// <summary>
    /// Moves the generator on by count steps, so a state meant for replay has to be read before the
    /// call.
    /// </summary>
    private static uint[] Draw(DeterministicRandom random, int count)
    {
        var values = new uint[count];
        for (int i = 0; i < count; i++)
            values[i] = random.NextUInt();
        return values;
    }
}
