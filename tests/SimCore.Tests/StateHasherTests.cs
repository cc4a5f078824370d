/*
 * Pins the state hash to 32-bit FNV-1a over the bytes of each added int, and pins how other types
 * reduce to ints. HashOf runs a feed over a fresh hasher, so two ways of adding can be compared by
 * their hashes alone.
 */
namespace SimCore.Tests;

public class StateHasherTests
{
    [Fact]
    public void AddingZeroToAFreshHasherGivesTheFnvHashOfFourZeroBytes()
    {
        var hasher = new StateHasher();
        hasher.Add(0);
        Assert.Equal(0x4B95F515u, hasher.Hash);
    }

    [Fact]
    public void AFreshHasherHoldsTheOffsetBasis()
    {
        Assert.Equal(2166136261u, new StateHasher().Hash);
    }

    [Fact]
    public void BytesAreMixedLeastSignificantFirst()
    {
        uint expected = 2166136261;
        foreach (byte b in new byte[] { 0x04, 0x03, 0x02, 0x01 })
            expected = unchecked((expected ^ b) * 16777619);
        var hasher = new StateHasher();
        hasher.Add(0x01020304);
        Assert.Equal(expected, hasher.Hash);
    }

    [Fact]
    public void WiderAndOtherValuesReduceToInts()
    {
        Assert.Equal(HashOf((ref h) => h.Add(1)), HashOf((ref h) => h.Add(true)));
        Assert.Equal(HashOf((ref h) => h.Add(0)), HashOf((ref h) => h.Add(false)));
        // A long goes in as its low int first, then its high int.
        Assert.Equal(HashOf((ref h) => { h.Add(0x55667788); h.Add(0x11223344); }), HashOf((ref h) => h.Add(0x1122334455667788L)));
        Assert.Equal(HashOf((ref h) => { h.Add(-1); h.Add(-1); }), HashOf((ref h) => h.Add(ulong.MaxValue)));
        // Null counts as a length of -1, which keeps it apart from the empty string with its
        // length of 0.
        Assert.Equal(HashOf((ref h) => h.Add(-1)), HashOf((ref h) => h.Add((string?)null)));
        // The length goes in before the characters.
        Assert.Equal(HashOf((ref h) => { h.Add(2); h.Add('a'); h.Add('b'); }), HashOf((ref h) => h.Add("ab")));
        Assert.Equal(HashOf((ref h) => h.Add(0)), HashOf((ref h) => h.Add(string.Empty)));
    }

    [Fact]
    public void OrderMatters()
    {
        Assert.NotEqual(HashOf((ref h) => { h.Add(1); h.Add(2); }), HashOf((ref h) => { h.Add(2); h.Add(1); }));
    }

    /// <summary>
    /// Action cannot take a ref parameter, so the feeds need a delegate type of their own.
    /// </summary>
    private delegate void Feed(ref StateHasher hasher);

    private static uint HashOf(Feed feed)
    {
        var hasher = new StateHasher();
        feed(ref hasher);
        return hasher.Hash;
    }
}
