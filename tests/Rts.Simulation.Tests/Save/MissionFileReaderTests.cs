/*
 * Checks the hand-written mission reader by feeding one JSON text to two readers and comparing
 * what comes out. Reference runs the build-time reader behind a check for repeated names, HandRead
 * runs MissionFileReader, and each boils its result down to a string: the record written back,
 * "null" or "refused". ReadAlike demands equal strings, so most tests only produce texts:
 * rewritten, with one value replaced, or picked by hand. The last tests go through MissionSave
 * instead, for the damage message and for the encodings of a file's bytes.
 */
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using Rts.Simulation.Save;
using Rts.Simulation.Tests.TestSupport;

namespace Rts.Simulation.Tests.Save;

/// <summary>
/// The mission file's hand-written reader reads every text exactly as the build-time reader of the same records
/// does: the same record (written back to the same text) or the same refusal, for real saves, for texts written in
/// other ways than the game writes them and for damaged ones. Beyond the build-time reader, a text where any object
/// names a member twice (in any case, null or unknown) is damaged.
/// </summary>
public class MissionFileReaderTests
{
    private static readonly string Filled = FilledMission.Create().ToJson();

    // What the build-time reader makes of a text: the record written back, or that it refused the text.
    private static string Reference(string json)
    {
        try
        {
            // The build-time reader does not refuse repeated names by itself, so they are looked
            // for first. The check stays inside the try because its own token reader throws on
            // malformed text, which has to count as a refusal too.
            if (NamesAMemberTwice(json))
                return "refused";
            return SnapshotJson.Read(json, MissionFileContext.Default.MissionSave)?.ToJson() ?? "null";
        }
        catch (Exception e) when (SnapshotJson.IsReadFault(e))
        {
            return "refused";
        }
    }

    // Whether any object of the text gives a member name twice, told apart whatever their case.
    private static bool NamesAMemberTwice(string json)
    {
        // Default reader options apply here: comments and trailing commas throw, and so does
        // nesting deeper than 64.
        var reader = new Utf8JsonReader(Encoding.UTF8.GetBytes(json));
        // One set of names per open object, the innermost on top. In {"a":{"A":1}} the two names
        // land in different sets and do not clash, while in {"Tick":3,"tick":3} the second Add
        // returns false. Arrays push nothing, and a member name only occurs inside an object, so
        // Peek has a set to return.
        var objects = new Stack<HashSet<string>>();
        while (reader.Read())
        {
            if (reader.TokenType == JsonTokenType.StartObject)
                objects.Push(new HashSet<string>(StringComparer.OrdinalIgnoreCase));
            else if (reader.TokenType == JsonTokenType.EndObject)
                objects.Pop();
            else if (reader.TokenType == JsonTokenType.PropertyName && !objects.Peek().Add(SnapshotJson.Text(ref reader)))
                return true;
        }

        return false;
    }

    /// <summary>
    /// Only a JsonException counts as a refusal. Any other exception from the hand-written reader,
    /// such as an index or cast error, escapes and fails the test.
    /// </summary>
    private static string HandRead(string json)
    {
        try
        {
            return MissionFileReader.Read(Encoding.UTF8.GetBytes(json))?.ToJson() ?? "null";
        }
        catch (JsonException)
        {
            return "refused";
        }
    }

    /// <summary>
    /// Compared through Assert.True so that the failure message carries the whole text that was
    /// read differently.
    /// </summary>
    private static void ReadAlike(string json) => Assert.True(Reference(json) == HandRead(json), "read otherwise: " + json);

    [Theory]
    [InlineData("older-mission.json")]
    [InlineData("unit-details-mission.json")]
    public void AKeptMissionFileReadsAsItWasWritten(string file)
    {
        string kept = File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "Save", "Fixtures", file));

        // Both readers are held to the kept text itself, not just to each other, so a change in
        // how saves are written fails here as well.
        Assert.Equal(kept, HandRead(kept));
        Assert.Equal(kept, Reference(kept));
    }

    [Fact]
    public void ABusyMatchAndAMissionWithEveryMemberFilledReadAsTheyWereWritten()
    {
        GameSimulation busy = SaveTestMatch.Start();
        SaveTestMatch.Run(busy, 2699);
        // The largest ulong does not survive a detour through a signed or floating-point number,
        // so the seed shows that it is read as unsigned 64-bit.
        string saved = new MissionSave { PlanetName = "Kessel", Seed = ulong.MaxValue, Sim = Snapshots.Capture(busy) }.ToJson();

        Assert.Equal(saved, HandRead(saved));
        Assert.Equal(Filled, HandRead(Filled));
        Assert.Equal(Filled, Reference(Filled));
    }

    // The filled mission written in other ways: every member name in another case, members in another order,
    // unknown members holding nested values, null members before or after the real ones, members left out.
    public static TheoryData<string> Rewrites => new()
    {
        "lower case", "upper case", "reversed", "unknown members", "null after", "null before", "every other left out", "all null",
    };

    [Theory]
    [MemberData(nameof(Rewrites))]
    public void AMissionWrittenOtherwiseReadsAlike(string rewrite)
    {
        // Each rewrite maps the member list of one object, and Rewritten applies it at each depth.
        // Values arrive as finished JSON text, so an added value must be valid JSON itself. For
        // {"a":1}, "null after" gives {"a":1,"a":null}; "every other left out" keeps the members
        // at index 0, 2, 4 and so on. The last arm serves "all null".
        Func<IEnumerable<(string Name, string Value)>, IEnumerable<(string Name, string Value)>> members = rewrite switch
        {
            "lower case" => all => all.Select(m => (m.Name.ToLowerInvariant(), m.Value)),
            "upper case" => all => all.Select(m => (m.Name.ToUpperInvariant(), m.Value)),
            "reversed" => all => all.Reverse(),
            "unknown members" => all => all.Prepend(("Unknown", "{\"a\":[1,{\"b\":null}],\"c\":\"\\u0041\"}")).Append(("zz", "[[],{},\"x\"]")),
            "null after" => all => all.SelectMany(m => new[] { m, (m.Name, "null") }),
            "null before" => all => all.SelectMany(m => new[] { (m.Name, "null"), m }),
            "every other left out" => all => all.Where((_, i) => i % 2 == 0),
            _ => all => all.Select(m => (m.Name, "null")),
        };

        string odd = Rewritten(JsonNode.Parse(Filled), members);

        ReadAlike(odd);
        // A member given again as null still gives its name twice.
        if (rewrite is "null after" or "null before")
            Assert.Equal("refused", HandRead(odd));
    }

    // Every value of the filled mission replaced in turn by values of other kinds, sizes and spellings.
    [Fact]
    public void EveryChangedValueReadsAlike()
    {
        string[] replacements =
        [
            "null", "0", "-1", "4294967296", "1.5", "1e2", "\"x\"", "\"AQI=\"", "\"\\u0041\"", "true", "[]", "[null]",
            "[1,2]", "[\"a\",null]", "{}", "{\"Key\":\"k\",\"value\":1,\"x\":[{}]}",
        ];
        int tried = 0;
        // Each text differs from the filled mission in a single value, because every replacement
        // starts from Filled again.
        foreach (string path in JsonPaths.Of(Filled))
        {
            foreach (string replacement in replacements)
            {
                tried++;
                ReadAlike(JsonPaths.Replace(Filled, path, replacement));
            }
        }

        // Guards against passing on too few paths: with 16 replacements, more than 5000 tries need
        // at least 313 paths.
        Assert.True(tried > 5000, "too few values tried: " + tried);
    }

    public static TheoryData<string> OddTexts => new()
    {
        "{\"Sim\":{\"Ai\":[{\"FamilyFor\":[{\"key\":\"a\",\"VALUE\":2}]}]}}",
        "{\"Sim\":{\"Ai\":[{\"FamilyFor\":[{\"Key\":\"a\",\"Value\":1,\"Other\":2}]}]}}",
        "{\"Sim\":{\"Ai\":[{\"FamilyFor\":[{\"Key\":\"a\",\"Key\":\"b\"}]}]}}",
        "{\"Sim\":{\"Ai\":[{\"FamilyFor\":[{\"Key\":null,\"Value\":null},{}]}]}}",
        "{\"Sim\":{\"Ai\":[{\"FamilyFor\":[null]}]}}",
        "{\"Sim\":{\"Players\":[{\"Vault\":{\"a\":1,\"a\":2,\"b\":null,\"\\u0063\":3}}]}}",
        "{\"Sim\":{\"Players\":[{\"Vault\":{\"a\":\"1\"}}]}}",
        "{\"Sim\":{\"Players\":[{\"Vault\":[]}]}}",
        "{\"Difficulty\":\"1\",\"Sim\":{}}",
        "{\"Sim\":{\"Entities\":[{\"Kind\":99},{\"Kind\":-5}]}}",
        "{\"Sim\":{\"Entities\":[{\"Kind\":true}]}}",
        "{\"Sim\":{\"Match\":{\"IsOver\":1}}}",
        "{\"Sim\":{},\"Sim\":null}",
        "{\"Sim\":null,\"Sim\":{\"Tick\":3}}",
        "{\"Sim\":{\"Tick\":3},\"Sim\":{\"Version\":2}}",
        "{\"\\u0053im\":{\"\\u0054ick\":4}}",
        "{\"\\u004d\\u006f\\u006e\\u0065\\u0079\\u0041\\u0074\\u0053\\u0074\\u0061\\u0072\\u0074\":5,\"Sim\":{}}",
        "{\"" + new string('a', 100) + "\":1,\"Sim\":{}}",
        "{\"\u017fim\":{}}",
        "{\"Sim\":{\"Entities\":[{\"\u212aind\":1,\"\u0130d\":2}]}}",
        "{\"PlanetName\":\"K\u00e9ssel \\u00e9 \\ud83d\\ude00\",\"Sim\":{}}",
        "{\"Sim\":{\"Map\":{\"Tiles\":\"\\u0041QI=\"}}}",
        "{\"Sim\":{\"Map\":{\"Tiles\":\"AQI\"}}}",
        "{\"Sim\":{\"Map\":{\"Tiles\":\"\",\"Roads\":5}}}",
        "{\"Sim\":{\"Explored\":[null,\"AQ==\"]}}",
        "{\"Sim\":{\"Explored\":[1]}}",
        "{\"Sim\":{\"Commands\":[null,{\"Type\":\"a\",\"Json\":null}]}}",
        "{\"Sim\":{\"Entities\":[{\"Position\":[1,2],\"Position\":null}]}}",
        "{\"Sim\":{\"Entities\":[{\"Position\":[null,null]}]}}",
        "{\"Sim\":{\"SlimeWaves\":{\"Sites\":[null]}}}",
        "{\"Sim\":{\"SlimeWaves\":{\"NextWaveTick\":[1,null]}}}",
        "{\"Sim\":{\"Map\":{\"Heights\":[1,null]}}}",
        "{\"Sim\":{\"Hazards\":{\"Hazards\":[1,\"2\"]}}}",
        "{\"TechBought\":[\"a\",null,5],\"Sim\":{}}",
        "{\"TechBought\":null,\"Sim\":{}}",
        "{\"Seed\":18446744073709551616,\"Sim\":{}}",
        "{\"Seed\":-0,\"Sim\":{\"Tick\":-0}}",
        "{\"Sim\":{\"Tick\":01}}",
        "{\"Sim\":{\"X\":\"\\ud800\"}}",
        "{\"Sim\":{\"X\":{\"\\udc00\":1}}}",
        "{\"Sim\":{\"X\":[\"\\ud83d\\ude00\",{\"\\ud83d\\ude00\":1}]}}",
        "{\"X\":" + new string('[', 70) + new string(']', 70) + ",\"Sim\":{}}",
        "{\"X\":" + new string('[', 60) + new string(']', 60) + ",\"Sim\":{}}",
        "{\"Sim\":{}} \r\n\t",
        "{\"Sim\":{},}",
        "{\"Sim\":{}} {}",
        "/* saved */{\"Sim\":{}}",
        "{\"Sim\":{\"Tick\":3,\"tick\":3}}",
        "{\"Sim\":{\"Tick\":null,\"TICK\":null}}",
        "{\"Sim\":{},\"Other\":1,\"other\":[2]}",
        "{\"Sim\":{\"Players\":[{\"Vault\":{\"a\":1,\"A\":2}}]}}",
        "{\"Sim\":{\"Players\":[{\"Vault\":{\"a\":null,\"a\":2}}]}}",
        "{\"Sim\":{\"Players\":[{\"Vault\":{\"a\":1,\"b\":2}},{\"Vault\":{\"a\":1,\"b\":2}}]}}",
        "{\"Sim\":{\"Ai\":[{\"FamilyFor\":[{\"Key\":\"a\",\"Value\":1},{\"Key\":\"a\",\"Value\":1}]}]}}",
        "{\"Sim\":{\"Entities\":[{\"Id\":1},{\"Id\":2}]},\"Seed\":1}",
        "{\"\u0053im\":{},\"Sim\":{}}",
        "{\"" + new string('a', 100) + "\":1,\"" + new string('A', 100) + "\":2,\"Sim\":{}}",
        "{" + string.Concat(Enumerable.Range(0, 300).Select(i => "\"member" + i + "\":1,")) + "\"Sim\":{}}",
        "{" + string.Concat(Enumerable.Range(0, 300).Select(i => "\"member" + i + "\":1,")) + "\"MEMBER7\":2,\"Sim\":{}}",
        "{" + string.Concat(Enumerable.Range(0, 300).Select(i => "\"member" + i + "\":1,")) + "\"Sim\":{},\"sim\":{}}",
        "[]", "5", "\"x\"", "null", "true",
    };

    [Theory]
    [MemberData(nameof(OddTexts))]
    public void AnOddTextReadsAlike(string json) => ReadAlike(json);

    [Fact]
    public void AMemberGivenTwiceIsDamageThatNamesIt()
    {
        // The message quotes the second spelling, the one at which the repeat is noticed, and the
        // fault surfaces as a SnapshotException because the read goes through MissionSave.
        var e = Assert.Throws<SnapshotException>(() => MissionSave.FromJson("{\"MoneyAtStart\":123456,\"moneyAtStart\":5,\"Sim\":{}}"));

        Assert.Equal(SnapshotJson.DamagedReason + "the member \"moneyAtStart\" is there twice.", e.Reason);
    }

    // A file's bytes read as its text is: in the encoding its byte order mark names, else as UTF-8, and a text of
    // white space alone (of any kind) is an empty save.
    public static TheoryData<string, string> Files => new()
    {
        { "plain", "{\"PlanetName\":\"K\u00e9ssel\",\"Sim\":{\"Tick\":2}}" },
        { "utf-8 mark", "\uFEFF{\"Sim\":{\"Tick\":2}}" },
        { "utf-16", "{\"PlanetName\":\"K\u00e9ssel\",\"Sim\":{}}" },
        { "utf-16 big", "{\"Sim\":{}}" },
        { "utf-32 big", "{\"Sim\":{\"Tick\":2}}" },
        { "utf-8 mark", "\uFEFF\uFEFF{\"Sim\":{}}" },
        { "broken byte", "{\"PlanetName\":\"K\u00e9ssel\",\"Sim\":{}}" },
        { "plain", " \u00a0\u2003 " },
        { "plain", "\v\f " },
        { "plain", "" },
        { "utf-8 mark", "\uFEFF" },
        { "plain", "\u00a0{\"Sim\":{}}" },
        { "plain", "{\"Sim\":{}" },
        { "plain", "null" },
    };

    [Theory]
    [MemberData(nameof(Files))]
    public void AFileReadsAsItsText(string form, string text)
    {
        // The wide encodings get their byte order mark from GetPreamble. The "utf-8 mark" texts
        // carry it as their first character, so the plain arm encodes it along with the rest; of
        // two marks only the first is the file's, the second belongs to the text. For "broken
        // byte", é is C3 A9 in UTF-8, and turning A9 into FF leaves a sequence that is not valid
        // UTF-8.
        byte[] file = form switch
        {
            "utf-16" => [.. Encoding.Unicode.GetPreamble(), .. Encoding.Unicode.GetBytes(text)],
            "utf-16 big" => [.. Encoding.BigEndianUnicode.GetPreamble(), .. Encoding.BigEndianUnicode.GetBytes(text)],
            "utf-32 big" => [.. new UTF32Encoding(true, true).GetPreamble(), .. new UTF32Encoding(true, true).GetBytes(text)],
            "broken byte" => [.. Encoding.UTF8.GetBytes(text).Select(b => b == 0xA9 ? (byte)0xFF : b)],
            _ => Encoding.UTF8.GetBytes(text),
        };
        // StreamReader sets the standard for decoding: FromFile must end up where FromJson does
        // with the text read here.
        using var reader = new StreamReader(new MemoryStream(file), Encoding.UTF8, detectEncodingFromByteOrderMarks: true);
        string read = reader.ReadToEnd();

        Assert.Equal(Outcome(() => MissionSave.FromJson(read)), Outcome(() => MissionSave.FromFile(file)));
    }

    /// <summary>
    /// Damage is reduced to one word because its detail may differ between the text and byte
    /// routes. Other reasons are compared in full.
    /// </summary>
    private static string Outcome(Func<MissionSave> read)
    {
        try
        {
            return read().ToJson();
        }
        catch (SnapshotException e)
        {
            return e.Reason.StartsWith(SnapshotJson.DamagedReason, StringComparison.Ordinal) ? "damaged" : e.Reason;
        }
    }

    // The node as compact text, the members of every object as the rewrite gives them.
    private static string Rewritten(JsonNode? node, Func<IEnumerable<(string Name, string Value)>, IEnumerable<(string Name, string Value)>> members) => node switch
    {
        JsonObject obj => "{" + string.Join(",", members(obj.Select(m => (m.Key, Rewritten(m.Value, members))).ToList())
            .Select(m => JsonValue.Create(m.Name).ToJsonString() + ":" + m.Value)) + "}",
        JsonArray array => "[" + string.Join(",", array.Select(e => Rewritten(e, members))) + "]",
        null => "null",
        _ => node.ToJsonString(),
    };
}
