/*
 * Pins how a typed planet name becomes a seed, and how random names are built. Clean normalises
 * the text or refuses it with null, ToSeed hashes the cleaned lower-case name, and MapSeed mixes a
 * level into that hash. Random joins one entry from each of four syllable tables, using the
 * caller's generator. The expected numbers are exact, because a changed hash or draw order would
 * give known names different maps.
 */
using Rts.Simulation.Map;
using SimCore;

namespace Rts.Simulation.Tests.Map;

public class PlanetNamesTests
{
    /// <summary>
    /// The limit of 24 characters applies after the spaces are joined: the fifth row is 30
    /// characters as typed but 13 + 1 + 10 = 24 once cleaned, so it passes, while 25 letters give
    /// null.
    /// </summary>
    [Theory]
    [InlineData("Velara", "Velara")]
    [InlineData("  Kess   ion  Prime ", "Kess ion Prime")]
    [InlineData("\tOr\n\nara-7\r\n", "Or ara-7")]
    [InlineData("abcdefghijklmnopqrstuvwx", "abcdefghijklmnopqrstuvwx")]
    [InlineData("  abcdefghijklm   nopqrstuvw  ", "abcdefghijklm nopqrstuvw")]
    [InlineData("abcdefghijklmnopqrstuvwxy", null)]
    [InlineData("   ", null)]
    [InlineData("", null)]
    [InlineData(null, null)]
    public void CleanJoinsTheWordsAndRefusesEmptyOrLongNames(string? name, string? expected)
    {
        Assert.Equal(expected, PlanetNames.Clean(name));
    }

    /// <summary>
    /// Names that Clean refuses hash as no bytes at all, which leaves FNV-1a's starting value.
    /// Null, blank and overlong names therefore share one seed.
    /// </summary>
    [Theory]
    [InlineData("a", 0xAF63DC4C8601EC8CUL)]
    [InlineData("foobar", 0x85944171F73967E8UL)]
    [InlineData("FOOBAR", 0x85944171F73967E8UL)]
    [InlineData("", 0xCBF29CE484222325UL)]
    [InlineData(null, 0xCBF29CE484222325UL)]
    [InlineData("    ", 0xCBF29CE484222325UL)]
    [InlineData("abcdefghijklmnopqrstuvwxy", 0xCBF29CE484222325UL)]
    public void ToSeedIsFnv1aOfTheCleanedLowerCaseName(string? name, ulong expected)
    {
        Assert.Equal(expected, PlanetNames.ToSeed(name));
    }

    [Fact]
    public void ToSeedIgnoresCaseAndSpacing()
    {
        Assert.Equal(PlanetNames.ToSeed("Vel ara Prime"), PlanetNames.ToSeed("  vEL\t ARA   prime "));
        // Spacing is reduced, not removed: the single space left between words is hashed, so
        // splitting a word gives another seed.
        Assert.NotEqual(PlanetNames.ToSeed("Vel ara Prime"), PlanetNames.ToSeed("Velara Prime"));
    }

    [Fact]
    public void ToSeedHashesTheUtf8BytesOfNonAsciiLetters()
    {
        // "é" is two bytes in UTF-8; its upper-case form lower-cases to it without regard to culture.
        ulong expected = 0xCBF29CE484222325UL;
        // FNV-1a step by step: xor the byte in, then multiply by the prime. The product has to
        // wrap at 64 bits, hence unchecked.
        foreach (byte b in new byte[] { 0xC3, 0xA9 })
            expected = unchecked((expected ^ b) * 0x100000001B3UL);
        Assert.Equal(expected, PlanetNames.ToSeed("É"));
    }

    /// <summary>
    /// The mix is (level + 1) times the constant of the level 0 row, wrapped to 64 bits. Level -1
    /// gives 0 and leaves the name's seed as it is, and -2 gives the constant negated.
    /// </summary>
    [Theory]
    [InlineData(-1, 0UL)]
    [InlineData(0, 0x9E3779B97F4A7C15UL)]
    [InlineData(1, 0x3C6EF372FE94F82AUL)]
    [InlineData(-2, 0x61C8864680B583EBUL)]
    public void MapSeedMixesTheLevelIntoTheNameSeed(int level, ulong mix)
    {
        Assert.Equal(PlanetNames.ToSeed("Tha ion") ^ mix, PlanetNames.MapSeed("Tha ion", level));
    }

    [Fact]
    public void MapSeedDiffersBetweenDifficultyLevels()
    {
        var seeds = new HashSet<ulong>();
        for (int level = 0; level < 5; level++)
            seeds.Add(PlanetNames.MapSeed("Zanora II", level));
        Assert.Equal(5, seeds.Count);
        Assert.Equal(PlanetNames.MapSeed("Zanora II", 2), PlanetNames.MapSeed(" zanora  ii", 2));
    }

    [Fact]
    public void RandomNamesAreMadeOfTheSyllableTablesAndAreValidNames()
    {
        // Table sizes are part of the contract, since a draw is bounded by them: adding one
        // syllable changes which names a given generator produces.
        Assert.Equal((24, 14, 17, 15),
            (PlanetNames.Starts.Count, PlanetNames.Middles.Count, PlanetNames.Ends.Count, PlanetNames.Suffixes.Count));
        // Empty entries let a name go without a middle or a suffix, and their number sets how
        // often: 3 in 14 and 4 in 15.
        Assert.Equal(3, PlanetNames.Middles.Count(m => m.Length == 0));
        Assert.Equal(4, PlanetNames.Suffixes.Count(s => s.Length == 0));

        var random = new DeterministicRandom(12345);
        for (int i = 0; i < 2000; i++)
        {
            string name = PlanetNames.Random(random);
            // A name equal to its own cleaned form is at most 24 characters long and has no stray
            // spaces.
            Assert.Equal(name, PlanetNames.Clean(name));
            Assert.Contains(PlanetNames.Starts, s => name.StartsWith(s, StringComparison.Ordinal));
        }
    }

    [Fact]
    public void RandomDrawsStartMiddleEndAndSuffixInThatOrder()
    {
        var random = new DeterministicRandom(77);
        var copy = new DeterministicRandom(77);
        // Operands are evaluated left to right, so the copy draws in the order written here.
        string expected = PlanetNames.Starts[copy.NextInt(24)] + PlanetNames.Middles[copy.NextInt(14)]
            + PlanetNames.Ends[copy.NextInt(17)] + PlanetNames.Suffixes[copy.NextInt(15)];
        Assert.Equal(expected, PlanetNames.Random(random));
        // Equal states show that Random took no draws beyond these four, which would shift
        // whatever the caller draws next.
        Assert.Equal(copy.State, random.State);
    }
}
