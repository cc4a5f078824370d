/*
 * Loads small ammunition definitions from JSON text and checks the validation messages, the fit
 * between ammunition and weapons, and the conversion of burn values to ticks. DataTestLoad does
 * the loading and returns either the error lines or the finished data.
 */
using Rts.Simulation.Data;
using Rts.Simulation.Tests.TestSupport;

namespace Rts.Simulation.Tests.Data;

public class AmmoDefTests
{
    /// <summary>
    /// The least a definition needs besides its id. Rows add one bad member to it, so any error
    /// comes from that member.
    /// </summary>
    private const string Valid = "\"families\": [ \"cannon\" ], \"tag\": \"AP\"";

    /// <summary>
    /// The whole error list is compared, so each row must give exactly one message. That is why the
    /// row with an ignite chance of 101 also fills in both burn values: without them a second rule
    /// could speak up.
    /// </summary>
    [Theory]
    [InlineData("\"tag\": \"AP\"", "families must list at least one weapon family.")]
    [InlineData("\"families\": null, \"tag\": \"AP\"", "families must list at least one weapon family.")]
    [InlineData("\"families\": [ \"cannon\" ]", "tag is required.")]
    [InlineData(Valid + ", \"mark\": \"ABC\"", "mark must be 1-2 characters.")]
    [InlineData(Valid + ", \"mark\": \" \"", "mark must be 1-2 characters.")]
    [InlineData(Valid + ", \"penetrationPercent\": 401", "percentages must be between 10 and 400.")]
    [InlineData(Valid + ", \"accuracyBonus\": -101", "accuracyBonus must be between -100 and 100.")]
    [InlineData(Valid + ", \"armorPiercePercent\": 101", "armorPiercePercent must be between 0 and 100.")]
    [InlineData(Valid + ", \"splashBonusTiles\": -0.1", "splashBonusTiles cannot be negative.")]
    [InlineData(Valid + ", \"igniteChancePercent\": 101, \"igniteSeconds\": 1, \"igniteDamagePerSecond\": 1", "igniteChancePercent must be between 0 and 100.")]
    [InlineData(Valid + ", \"maxBounceChancePercent\": -1", "maxBounceChancePercent must be between 0 and 100.")]
    [InlineData(Valid + ", \"igniteChancePercent\": 10, \"igniteSeconds\": 2", "igniting rounds need igniteSeconds and igniteDamagePerSecond.")]
    [InlineData(Valid + ", \"tracerColor\": \"red\"", "tracerColor must be \"#RRGGBB\" (or left out).")]
    public void ChecksGiveTheirMessage(string members, string message)
    {
        Assert.Equal(["AmmoDef 'a': " + message], DataTestLoad.Errors("ammo", "{ \"id\": \"a\", " + members + " }"));
    }

    /// <summary>
    /// The three values 9, 0 and 1000 all lie outside 10 to 400, and each must be reported by
    /// itself.
    /// </summary>
    [Fact]
    public void EveryPercentOutOfRangeIsReportedOnce()
    {
        Assert.Equal(3, DataTestLoad.Errors("ammo",
            "{ \"id\": \"a\", " + Valid + ", \"damagePercent\": 9, \"splashPercent\": 0, \"costPercent\": 1000 }").Count);
    }

    [Fact]
    public void FitsOnlyTheListedFamiliesAndIgnitionConverts()
    {
        GameData data = DataTestLoad.LoadValid(
            DataTestLoad.File("weapons", DataTestLoad.Weapon, """{ "id": "mg", "damage": 2, "rangeTiles": 5, "reloadSeconds": 0.5, "family": "machineGun" }"""),
            DataTestLoad.File("ammo", """{ "id": "inc", "families": [ "cannon" ], "tag": "I", "igniteChancePercent": 20, "igniteSeconds": 1.25, "igniteDamagePerSecond": 0.0125 }"""));
        AmmoDef ammo = data.Ammo.Get("inc");

        Assert.True(ammo.Fits(data.Weapons.Get("gun")));
        Assert.False(ammo.Fits(data.Weapons.Get("mg")));
        // No weapon at all is a valid question and the answer is no.
        Assert.False(ammo.Fits(null));
        // At ten ticks a second, 1.25 seconds is 12.5 ticks and becomes 13. A damage of 0.0125 a
        // second is 12.5 thousandths, or 1.25 a tick, which is kept as 1.
        Assert.Equal(13, ammo.IgniteTicks);
        Assert.Equal(1, ammo.IgniteMilliPerTick);
    }
}
