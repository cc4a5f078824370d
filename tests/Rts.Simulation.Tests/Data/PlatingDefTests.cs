/*
 * Checks that each broken rule in a plating entry yields exactly one error with the expected text,
 * by loading single entries through DataTestLoad.Errors.
 */
using Rts.Simulation.Tests.TestSupport;

namespace Rts.Simulation.Tests.Data;

public class PlatingDefTests
{
    /// <summary>
    /// The percentages are tested one step outside their ranges: 9, 101 and 151. A missing tag and
    /// an empty tag give the same message.
    /// </summary>
    [Theory]
    [InlineData("""{ "id": "a:b", "armor": 1, "tag": "T" }""", "ids cannot contain ':' (it separates a hull from its plating).")]
    [InlineData("""{ "id": "p", "tag": "T" }""", "armor must be positive.")]
    [InlineData("""{ "id": "p", "armor": 1, "tag": "T", "abbreviation": "" }""", "abbreviation must be 1-5 characters.")]
    [InlineData("""{ "id": "p", "armor": 1, "tag": "T", "speedPercent": 9 }""", "speedPercent must be between 10 and 100.")]
    [InlineData("""{ "id": "p", "armor": 1, "tag": "T", "turnRatePercent": 101 }""", "turnRatePercent must be between 10 and 100.")]
    [InlineData("""{ "id": "p", "armor": 1, "tag": "T", "buildWork": -1 }""", "cost and buildWork cannot be negative.")]
    [InlineData("""{ "id": "p", "armor": 1, "tag": "" }""", "tag is required.")]
    [InlineData("""{ "id": "p", "armor": 1 }""", "tag is required.")]
    [InlineData("""{ "id": "p", "armor": 1, "tag": "T", "bulkPercent": 151 }""", "bulkPercent must be between 100 and 150.")]
    public void ChecksGiveTheirMessage(string entry, string message)
    {
        // Errors begin with the entry's own id, so the prefix has to follow the one row that uses
        // "a:b".
        string id = entry.Contains("a:b", StringComparison.Ordinal) ? "a:b" : "p";
        Assert.Equal(["PlatingDef '" + id + "': " + message], DataTestLoad.Errors("plating", entry));
    }
}
