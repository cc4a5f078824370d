/*
 * Covers buying with the profile's money: blueprints through TryBuy, memory banks through
 * MakePermanent and headquarters levels through TryBuyHq. A purchase that succeeds takes the price
 * and records the gain; one that is refused returns false with a reason and leaves the profile as
 * it was. The reasons are compared word for word, so changing a message or the order of the checks
 * breaks these tests. Amounts are often one dollar short, to pin the exact price limit.
 */
using Rts.Simulation.Economy;
using Rts.Simulation.Save;
using static Rts.Simulation.Tests.TestSupport.ProfileTestWorld;

namespace Rts.Simulation.Tests.Save;

/// <summary>The tech shop, memory banks and headquarters: prices, what may be bought and what buying does.</summary>
public class PlayerProfileShopTests
{
    /// <summary>
    /// Worked prices: 150 * 12 = 1800 with prerequisites, half of that, 900, without, and 1 * 12 /
    /// 2 = 6 for the cheapest. Keeping a topic costs half its own price, so 900, 450 and 3.
    /// </summary>
    [Theory]
    [InlineData("res_cannon", 1800, 900)] // cost 150 with prerequisites
    [InlineData("res_tower_medium", 900, 450)] // cost 150 without
    [InlineData("res_penny", 6, 3)] // cost 1 without
    public void ABlueprintCostsTwelveDollarsAPointAndHalfThatWithoutPrerequisites(string id, long price, long keep)
    {
        var topic = Topic(id, ExtendedData);

        Assert.Equal(price, PlayerProfile.Price(topic));
        Assert.Equal(keep, PlayerProfile.KeepPrice(topic));
    }

    /// <summary>
    /// The third row owns Cannons without its prerequisites and is told it has the blueprint, so
    /// that check comes before the missing ones. The last row is a single dollar short of 1800.
    /// </summary>
    [Theory]
    [InlineData(new[] { "res_medium_hulls" }, 5000, "Cannons needs the Light Cannon blueprint first.")]
    [InlineData(new string[0], 5000, "Cannons needs the Light Cannon, Medium Hulls blueprint first.")]
    [InlineData(new[] { "res_cannon" }, 5000, "You have the Cannons blueprint already.")]
    [InlineData(new[] { "res_medium_hulls", "res_light_cannon" }, 1799, "Cannons costs $1800.")]
    public void ABlueprintThatCannotBeBoughtNamesWhyAndChangesNothing(string[] owned, long money, string reason)
    {
        var profile = new PlayerProfile { Research = [.. owned], Money = money };

        Assert.False(profile.TryBuy(Topic("res_cannon"), out string? why));

        Assert.Equal(reason, why);
        Assert.Equal(money, profile.Money);
        Assert.Equal(owned, profile.Research);
    }

    [Fact]
    public void BuyingABlueprintPaysAndAppendsIt()
    {
        // With no research list at all, the purchase has to create one before adding the topic.
        var profile = new PlayerProfile { Research = null, Money = 1000 };

        Assert.True(profile.TryBuy(Topic("res_tracks"), out string? reason));

        Assert.Null(reason);
        Assert.Equal(1000 - 600, profile.Money);
        Assert.Equal(["res_tracks"], profile.Research!);
    }

    [Fact]
    public void AMemoryBankNeedsTheBlueprintItsPrerequisitesBanksAndItsPrice()
    {
        var cannons = Topic("res_cannon");
        // One dollar under the 900 price until the end, yet the price is named last: the blueprint
        // and the prerequisites' banks are checked before it.
        var profile = new PlayerProfile { Money = 899 };

        Assert.False(profile.CanMakePermanent(cannons, out string? reason));
        Assert.Equal("buy the Cannons blueprint first.", reason);

        profile.Research = ["res_cannon", "res_light_cannon", "res_medium_hulls"];
        // All three blueprints are owned but just one prerequisite is permanent, which shows that
        // owning a prerequisite isn't enough for a memory bank.
        profile.Permanent = ["res_medium_hulls"];
        Assert.False(profile.MakePermanent(cannons, out reason));
        Assert.Equal("Cannons needs Light Cannon made permanent first.", reason);
        Assert.Same(Topic("res_light_cannon"), profile.PermanentNeeded(cannons));

        profile.Permanent.Add("res_light_cannon");
        Assert.Null(profile.PermanentNeeded(cannons));
        Assert.False(profile.MakePermanent(cannons, out reason));
        Assert.Equal("Cannons's memory bank costs $900.", reason);
        Assert.Equal(899, profile.Money);

        profile.Money = 900;
        Assert.True(profile.MakePermanent(cannons, out _));
        Assert.Equal(0, profile.Money);
        Assert.Equal(["res_medium_hulls", "res_light_cannon", "res_cannon"], profile.Permanent);

        // No money is left by now, so this reason also shows that an existing bank is noticed
        // before the price is checked.
        Assert.False(profile.CanMakePermanent(cannons, out reason));
        Assert.Equal("Cannons is permanent already.", reason);
    }

    [Fact]
    public void ATopicKnownFromTheStartNeedsNoMemoryBank()
    {
        var profile = new PlayerProfile { Money = 100000, Permanent = null };

        Assert.False(profile.MakePermanent(Topic("res_basics", ExtendedData), out string? reason));

        Assert.Equal("Basics is known from the start anyway.", reason);
        // A refusal doesn't even create the missing list.
        Assert.Null(profile.Permanent);
    }

    [Fact]
    public void HeadquartersLevelsAreBoughtOneAtATimeUpToTheTop()
    {
        HqUpgrade sight = HqUpgrades.Get("sight")!;
        // Pays for levels 1 and 2 at 2000 and 4000 and leaves 5999, one dollar short of level 3.
        // The null Hq shows that the first purchase creates the levels.
        var profile = new PlayerProfile { Hq = null, Money = 2000 + 4000 + 5999 };

        Assert.True(profile.TryBuyHq(sight, out _));
        Assert.True(profile.TryBuyHq(sight, out _));
        Assert.False(profile.TryBuyHq(sight, out string? reason));
        Assert.Equal("Sight level 3 costs $6000.", reason);
        Assert.Equal(2, profile.HqLevel("sight"));
        Assert.Equal(5999, profile.Money);

        profile.Money += 1;
        Assert.True(profile.TryBuyHq(sight, out _));
        // The money is exactly 0 here, so naming the top level and not a price shows which check
        // comes first.
        Assert.False(profile.TryBuyHq(sight, out reason));
        Assert.Equal("Sight is at its top level already.", reason);
        Assert.Equal(3, profile.HqLevel("sight"));
        Assert.Equal(0, profile.Money);
    }
}
