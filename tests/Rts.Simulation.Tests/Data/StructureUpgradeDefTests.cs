/*
 * Checks the upgrades nested in a structure: their refusal messages, how requirements and added
 * structures are linked, and how work time becomes ticks. WithUpgrades wraps upgrade JSON in a
 * minimal structure "hq", so messages carry both the structure's id and the upgrade's.
 */
using Rts.Simulation.Data;
using Rts.Simulation.Tests.TestSupport;

namespace Rts.Simulation.Tests.Data;

public class StructureUpgradeDefTests
{
    /// <summary>
    /// Takes one upgrade or several separated by commas, since the text goes straight between the
    /// list's brackets.
    /// </summary>
    private static string WithUpgrades(string upgrades) =>
        """{ "structures": [ { "id": "hq", "health": 10, "buildWork": 5, "upgrades": [ """ + upgrades + " ] } ] }";

    /// <summary>
    /// An unknown "adds" gives just one message: naming a structure already counts as an effect,
    /// even if it is not found.
    /// </summary>
    [Theory]
    [InlineData("""{ "populationBonus": 1 }""", "upgrade '': id is required.")]
    [InlineData("""{ "id": "u", "goldCost": -1, "populationBonus": 1 }""", "upgrade 'u': cost and goldCost cannot be negative.")]
    [InlineData("""{ "id": "u", "workSeconds": 0, "populationBonus": 1 }""", "upgrade 'u': workSeconds must be positive.")]
    [InlineData("""{ "id": "u" }""", "upgrade 'u': an upgrade needs an effect (populationBonus or adds).")]
    [InlineData("""{ "id": "u", "adds": "nothing" }""", "upgrade 'u': 'adds' refers to unknown structure 'nothing'.")]
    public void RefusesBadUpgrades(string upgrade, string message) =>
        Assert.Equal(["StructureDef 'hq': " + message], DataTestLoad.FileErrors(WithUpgrades(upgrade)));

    /// <summary>
    /// Only a positive bonus counts as an effect, so -1 fails both checks.
    /// </summary>
    [Fact]
    public void NegativePopulationIsReportedBesideTheMissingEffect() =>
        Assert.Equal(
            ["StructureDef 'hq': upgrade 'u': populationBonus cannot be negative.",
             "StructureDef 'hq': upgrade 'u': an upgrade needs an effect (populationBonus or adds)."],
            DataTestLoad.FileErrors(WithUpgrades("""{ "id": "u", "populationBonus": -1 }""")));

    [Fact]
    public void AnUnknownRequirementIsReportedAndLeftOut()
    {
        // The data is created here because it is inspected after a load that reports errors.
        var data = new GameData();

        List<string> errors = DataTestLoad.Load(data, WithUpgrades("""
            { "id": "a", "populationBonus": 1 },
            { "id": "b", "populationBonus": 1, "requires": [ "ghost", "a" ] }
            """)).Errors;

        Assert.Equal(["StructureDef 'hq': upgrade 'b': requires unknown upgrade 'ghost'."], errors);
        List<StructureUpgradeDef> upgrades = data.Structures.Get("hq").Upgrades;
        // "ghost" comes first in the JSON and is skipped without leaving a gap, and "a" is still
        // linked.
        Assert.Same(upgrades[0], Assert.Single(upgrades[1].RequiresRefs));
    }

    /// <summary>
    /// At ten ticks a second 0.04 is 0.4 ticks, lifted to the minimum of 1, and 0.15 is 1.5, which
    /// becomes 2.
    /// </summary>
    [Theory]
    [InlineData("0.04", 1)]
    [InlineData("0.15", 2)]
    [InlineData("30", 300)]
    public void WorkTimeIsWholeTicks(string seconds, int ticks)
    {
        GameData data = DataTestLoad.LoadValid(WithUpgrades("""{ "id": "u", "populationBonus": 1, "workSeconds": """ + seconds + " }"));

        Assert.Equal(ticks, data.Structures.Get("hq").Upgrades[0].WorkTicks);
    }

    [Fact]
    public void TheSampleLaunchRigAddsThePadAfterTheBarracks()
    {
        GameData data = DefsSampleData.Complete();
        List<StructureUpgradeDef> upgrades = data.Structures.Get("command_center").Upgrades;

        // An upgrade that adds no structure has a null AddsRef, so this must be checked before
        // use.
        Assert.Null(upgrades[0].AddsRef);
        Assert.Equal(300, upgrades[0].WorkTicks);
        Assert.Same(data.Structures.Get("launch_pad"), upgrades[1].AddsRef);
        Assert.Same(upgrades[0], Assert.Single(upgrades[1].RequiresRefs));
    }
}
