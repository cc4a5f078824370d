using System.Text;
using SimCore;

namespace Rts.Simulation.Map;

/// <summary>
/// Planet names: how a typed name is cleaned, the seed a name yields, a mission's map seed and random names made
/// of syllables.
/// </summary>
public static class PlanetNames
{
    /// <summary>The longest name, in characters.</summary>
    public const int MaxLength = 24;

    private const ulong FnvOffset = 0xCBF29CE484222325UL;
    private const ulong FnvPrime = 0x100000001B3UL;
    private const ulong LevelMix = 0x9E3779B97F4A7C15UL;

    /// <summary>First syllables of random names.</summary>
    public static IReadOnlyList<string> Starts { get; } =
    [
        "Vel", "Kess", "Or", "Tha", "Zan", "Mir", "Dra", "Qua", "Ser", "Ul", "Bex", "Ny",
        "Cor", "Ith", "Pra", "Gal", "Heli", "Xen", "Ar", "Tor", "Lys", "Vor", "Em", "Rho",
    ];

    /// <summary>Middle syllables; the three empty ones give a name without a middle 3 times in 14.</summary>
    public static IReadOnlyList<string> Middles { get; } =
        ["", "", "", "a", "e", "i", "o", "u", "ar", "en", "il", "or", "tr", "th"];

    /// <summary>Last syllables of random names.</summary>
    public static IReadOnlyList<string> Ends { get; } =
        ["a", "os", "is", "ion", "ara", "eth", "ium", "ex", "une", "ora", "ax", "ia", "on", "ys", "ek", "ar", "u"];

    /// <summary>Suffixes, each with its own leading blank or hyphen; four empty ones leave the name bare.</summary>
    public static IReadOnlyList<string> Suffixes { get; } =
        ["", "", "", "", " Prime", " Minor", " Major", " II", " III", " IV", " V", " VII", "-7", "-9", "-12"];

    /// <summary>
    /// The name with its words joined by single blanks, or null when there is no name, nothing but blanks, or
    /// more than <see cref="MaxLength"/> characters.
    /// </summary>
    public static string? Clean(string? name)
    {
        string? joined = JoinWords(name);
        return joined == null || joined.Length == 0 || joined.Length > MaxLength ? null : joined;
    }

    /// <summary>
    /// The seed of a name: FNV-1a over the cleaned, lower-cased name, so case and spacing don't matter; a name
    /// that cleans to nothing has the seed of the empty name.
    /// </summary>
    public static ulong ToSeed(string? name) => Hash(Clean(name) ?? "");

    /// <summary>The map seed of a planet at a difficulty level: every level plays a different map.</summary>
    public static ulong MapSeed(string? name, int level)
    {
        unchecked
        {
            long widened = level + 1;
            return ToSeed(name) ^ ((ulong)widened * LevelMix);
        }
    }

    /// <summary>A random name: a start, a middle, an end and a suffix, drawn in that order.</summary>
    public static string Random(DeterministicRandom random)
    {
        ArgumentNullException.ThrowIfNull(random);
        string start = Pick(random, Starts);
        string middle = Pick(random, Middles);
        string end = Pick(random, Ends);
        string suffix = Pick(random, Suffixes);
        return start + middle + end + suffix;
    }

    /// <summary>
    /// The seed of a catalogue text made of a word and a cleaned sector name ("biomes Orion Reach"). The text is
    /// spaced and cased like a name but may be longer than a name, so that every sector name keeps a deal of its
    /// own instead of long names all sharing the empty name's seed.
    /// </summary>
    internal static ulong CatalogueSeed(string prefix, string? sectorName) =>
        Hash(JoinWords(prefix + Clean(sectorName)) ?? "");

    private static string Pick(DeterministicRandom random, IReadOnlyList<string> options) =>
        options[random.NextInt(options.Count)];

    private static string? JoinWords(string? text) =>
        text == null ? null : string.Join(' ', text.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries));

    private static ulong Hash(string text)
    {
        byte[] bytes = Encoding.UTF8.GetBytes(text.ToLowerInvariant());
        ulong hash = FnvOffset;
        unchecked
        {
            foreach (byte b in bytes)
                hash = (hash ^ b) * FnvPrime;
        }

        return hash;
    }
}
