/*
 * Checks which scenery entries load and which messages the faulty ones give. Errors wraps a
 * fragment in a one-entry scenery list that sets only the id, so whatever a row leaves out takes
 * its default.
 */
using Rts.Simulation.Tests.TestSupport;

namespace Rts.Simulation.Tests.Data;

public class SceneryDefTests
{
    private static List<string> Errors(string members) =>
        DataTestLoad.FileErrors("""{ "scenery": [ { "id": "s", """ + members + " } ] }");

    /// <summary>
    /// Yields and amount are checked separately, so one vein reports both, yields first.
    /// </summary>
    [Fact]
    public void AVeinWithNothingInItGetsBothMessages() =>
        Assert.Equal(["SceneryDef 's': rocks and veins need yields.", "SceneryDef 's': rocks and veins need an amount."],
            Errors(""" "kind": "vein" """));

    /// <summary>
    /// These rows sit on the limits: an amountMax of 1 is enough for a rock, 8 is the largest side,
    /// and health may be 0.
    /// </summary>
    [Theory]
    [InlineData(""" "kind": "decoration" """)]
    [InlineData(""" "kind": "rock", "yields": "gold", "amountMax": 1 """)]
    [InlineData(""" "kind": "pool", "width": 8, "depth": 8, "health": 0 """)]
    public void AcceptsSoundScenery(string members) => Assert.Empty(Errors(members));

    /// <summary>
    /// No row sets a kind, and the default one asks for neither yields nor an amount, so a single
    /// message remains.
    /// </summary>
    [Theory]
    [InlineData(""" "width": 0 """, "width and depth must be between 1 and 8.")]
    [InlineData(""" "depth": 9 """, "width and depth must be between 1 and 8.")]
    [InlineData(""" "health": -1 """, "health cannot be negative.")]
    [InlineData(""" "amountMin": 5, "amountMax": 4 """, "amountMin/amountMax must be 0 <= min <= max.")]
    [InlineData(""" "amountMin": -1 """, "amountMin/amountMax must be 0 <= min <= max.")]
    [InlineData(""" "models": null """, "models must be a list of names (or left out).")]
    [InlineData(""" "models": [ "rockA", null ] """, "models must be a list of names (or left out).")]
    public void RefusesBadScenery(string members, string message) =>
        Assert.Equal(["SceneryDef 's': " + message], Errors(members));
}
