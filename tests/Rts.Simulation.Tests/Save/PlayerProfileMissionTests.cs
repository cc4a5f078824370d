/*
 * Follows a profile through a mission: ApplyTo hands money, upgrades, blueprints and vault items
 * to a player, Capture and TakeProgressFrom bring money and blueprints back, and BankItems settles
 * the vault at the end. ApplyMemoryBanks completes permanent topics and is also called on its own
 * here. Most tests pair a fresh simulation from NewMission with a small hand-made profile and look
 * at player 0, using player 1 to show what must stay untouched. AwardSpecial needs no simulation,
 * just game data and a seed.
 */
using Rts.Simulation.Data;
using Rts.Simulation.Economy;
using Rts.Simulation.Entities;
using Rts.Simulation.Save;
using Rts.Simulation.Tests.TestSupport;
using static Rts.Simulation.Tests.TestSupport.ProfileTestWorld;

namespace Rts.Simulation.Tests.Save;

/// <summary>What a new mission receives from the profile, what the profile takes back, and the items at the end.</summary>
public class PlayerProfileMissionTests
{
    [Fact]
    public void ANewMissionGetsTheMoneyHeadquartersBlueprintsAndKnownVaultItems()
    {
        GameSimulation sim = NewMission();
        // Mixes entries the game data knows with ones it lacks. The unknown topic and item are
        // left out of the mission without an error, and so is item_gyro, whose count is 0.
        var profile = new PlayerProfile
        {
            Money = 4200,
            Hq = new() { ["sight"] = 2 },
            Research = ["res_tracks", "res_gone_topic", "res_rover"],
            Vault = new() { ["item_scope"] = 2, ["item_lost_in_time"] = 4, ["item_gyro"] = 0 },
        };

        profile.ApplyTo(sim, 0, true);

        PlayerState player = sim.Players[0];
        Assert.Equal(4200, player.Money);
        Assert.Equal(4200, player.MissionStartMoney);
        Assert.Equal(130, player.SightPercent);
        Assert.True(player.NeedsBlueprints);
        Assert.Equal(["res_tracks", "res_rover"], player.Blueprints.Select(t => t.Id));
        Assert.Equal([new KeyValuePair<string, int>("item_scope", 2)], player.Vault);
        // An item the data doesn't know stays in the profile, so applying the profile to a mission
        // doesn't lose it.
        Assert.Equal(4, profile.VaultCount("item_lost_in_time"));
        Assert.Equal(100, sim.Players[1].SightPercent);
    }

    [Fact]
    public void AChallengeWithoutHeadquartersUpgradesStartsAtLevelZeroAndNegativeMoneyStartsAtNothing()
    {
        GameSimulation sim = NewMission();
        var profile = new PlayerProfile { Money = -50, Hq = new() { ["sight"] = 3, ["starting_mineral"] = 2 } };
        // Read before ApplyTo, so the later comparison shows that the starting_mineral upgrade
        // added nothing when the last argument is false.
        long mineral = sim.Players[0].MineralMilli;

        profile.ApplyTo(sim, 0, false);

        Assert.Equal(0, sim.Players[0].Money);
        Assert.Equal(0, sim.Players[0].MissionStartMoney);
        Assert.Equal(100, sim.Players[0].SightPercent);
        Assert.Equal(mineral, sim.Players[0].MineralMilli);
        // The negative balance is raised to 0 for the mission's player alone; the profile keeps
        // its own value.
        Assert.Equal(-50, profile.Money);
    }

    [Theory]
    [InlineData("res_machine_guns res_rotary res_twin_rotary")] // prerequisites first: one pass
    [InlineData("res_twin_rotary res_rotary res_machine_guns")] // prerequisites last: a pass for each
    public void MemoryBanksCompleteAChainOfPermanentTopicsInAnyOrder(string banks)
    {
        GameSimulation sim = NewMission();
        string[] permanent = banks.Split(' ');
        var profile = new PlayerProfile { Research = ["res_machine_guns", "res_rotary", "res_twin_rotary"], Permanent = [.. permanent] };

        // In the second row a single pass down the list could complete just res_machine_guns,
        // because the two topics before it still lack their prerequisite. Passes therefore have to
        // repeat while they complete something.
        profile.ApplyMemoryBanks(sim, 0);

        Assert.All(permanent, id => Assert.True(sim.Players[0].HasCompleted(Topic(id))));
    }

    [Fact]
    public void AMemoryBankIsSkippedWhenItsBlueprintOrAPrerequisiteIsMissing()
    {
        GameSimulation sim = NewMission();
        var profile = new PlayerProfile
        {
            Research = ["res_rotary", "res_tracks"],
            Permanent = ["res_rotary", "res_unknown", "res_tracks", "res_rover"],
        };

        // ApplyTo completes the memory banks too, so no separate ApplyMemoryBanks call is needed.
        // The unknown id is passed over and doesn't stop res_tracks after it.
        profile.ApplyTo(sim, 0, true);

        PlayerState player = sim.Players[0];
        Assert.True(player.HasCompleted(Topic("res_tracks")));
        Assert.False(player.HasCompleted(Topic("res_rotary"))); // its prerequisite is neither owned nor completed
        Assert.False(player.HasCompleted(Topic("res_rover"))); // not owned
    }

    [Fact]
    public void AMemoryBankAddsTheDesignsItsTopicsOpen()
    {
        GameSimulation sim = NewMission();
        var profile = new PlayerProfile { Research = ["res_medium_hulls", "res_rockets"], Permanent = ["res_rockets", "res_medium_hulls"] };
        // Makes sure the design is absent at first, so that finding it later proves the memory
        // banks added it.
        Assert.DoesNotContain(sim.Players[0].Designs.Entries, e => e.Design.Id == "tpl_rocket_truck");

        profile.ApplyMemoryBanks(sim, 0);

        Assert.Contains(sim.Players[0].Designs.Entries, e => e.Design.Id == "tpl_rocket_truck");
    }

    [Fact]
    public void TheCaptureHoldsTheMoneyAndTheBlueprintsInResearchOrderWithoutStartTopics()
    {
        GameSimulation sim = NewMission(ExtendedData);
        PlayerState player = sim.Players[0];
        player.Money = 777;
        // Given out of order on purpose: the capture lists res_medium_hulls before res_rover and
        // drops res_basics, which is known from the start.
        player.SetBlueprints([Topic("res_rover", ExtendedData), Topic("res_basics", ExtendedData), Topic("res_medium_hulls", ExtendedData)]);

        PlayerProfile captured = PlayerProfile.Capture(sim, 0);

        Assert.Equal(777, captured.Money);
        Assert.Equal(["res_medium_hulls", "res_rover"], captured.Research!);
    }

    [Fact]
    public void WithoutABlueprintRuleTheCaptureHoldsTheCompletedTopics()
    {
        GameSimulation sim = NewMission(ExtendedData);
        sim.Players[1].CompleteResearch(Topic("res_tracks", ExtendedData));

        PlayerProfile captured = PlayerProfile.Capture(sim, 1);

        // Player 1 was given no blueprints, so completed topics are taken instead. Here res_basics
        // is listed although it is known from the start, unlike in a capture made from blueprints.
        Assert.Equal(["res_tracks", "res_basics"], captured.Research!);
    }

    [Fact]
    public void TakingProgressCopiesOnlyMoneyAndBlueprints()
    {
        PlayerProfile stored = ProfileTestData.Full();
        var latest = new PlayerProfile { Money = 5, Research = ["res_rover"], Visits = 99 };

        stored.TakeProgressFrom(latest);
        // Changing the source list afterwards shows that the blueprints were copied; a shared list
        // would let res_tracks appear in the stored profile.
        latest.Research!.Add("res_tracks");

        Assert.Equal(5, stored.Money);
        Assert.Equal(["res_rover"], stored.Research!);
        Assert.Equal(3, stored.Visits);
        // A source without a research list empties the stored one instead of leaving the old
        // blueprints or a null.
        stored.TakeProgressFrom(new PlayerProfile { Research = null });
        Assert.Empty(stored.Research!);
    }

    [Fact]
    public void BankingMakesTheVaultTheMissionsItemsPlusUnknownOnesAndListsEveryChange()
    {
        GameSimulation sim = NewMission();
        var profile = new PlayerProfile
        {
            Vault = new() { ["item_lost_in_time"] = 2, ["item_scope"] = 1, ["item_gyro"] = 3, ["item_ghost"] = 0 },
        };
        profile.ApplyTo(sim, 0, true);
        sim.Players[0].TakeFromVault("item_gyro");
        sim.Players[0].TakeFromVault("item_gyro");
        sim.Players[0].TakeFromVault("item_gyro");
        sim.Players[0].AddToVault("item_scope", 1);
        Unit carrier = SetupTestWorld.UnitsOf(sim, 0)[0];
        // An item carried by one of the player's units is banked along with the vault. The item
        // given to player 1's unit on the next line must not show up.
        sim.Items.Give(sim, carrier, sim.Data.Items.Get("item_periscope"), sim.Items.NewInstance());
        sim.Items.Give(sim, SetupTestWorld.UnitsOf(sim, 1)[0], sim.Data.Items.Get("item_turbo"), sim.Items.NewInstance());

        var changes = profile.BankItems(sim, 0);

        // Changes are measured against the profile's vault before banking: gyro 0 - 3 = -3,
        // periscope 1 - 0 = 1, scope 2 - 1 = 1. The unknown item_lost_in_time keeps its 2 and so
        // isn't listed.
        Assert.Equal([("item_gyro", -3), ("item_periscope", 1), ("item_scope", 1)], changes);
        // Entries that end at 0, such as item_gyro and item_ghost, are removed, and a newly gained
        // item follows the kept ones.
        Assert.Equal(["item_lost_in_time", "item_scope", "item_periscope"], profile.Vault!.Keys);
        Assert.Equal(2, profile.VaultCount("item_lost_in_time"));
        Assert.Equal(2, profile.VaultCount("item_scope"));
        Assert.Equal(0, profile.VaultCount("item_gyro"));
    }

    [Fact]
    public void ASpecialItemIsDrawnByTheSeedAndAddedToTheVault()
    {
        var profile = new PlayerProfile { Vault = null };
        var drawn = new HashSet<string>();

        for (ulong seed = 0; seed < 40; seed++)
        {
            ItemDef award = profile.AwardSpecial(AssetsCoreData.Data, seed)!;
            Assert.Equal(ItemRarity.Special, award.Rarity);
            // An empty profile draws the same item for the same seed, so what the vault already
            // holds has no influence on the draw.
            Assert.Same(award, new PlayerProfile().AwardSpecial(AssetsCoreData.Data, seed));
            drawn.Add(award.Id);
        }

        // Forty seeds reach three different items. This number depends on the core data, so
        // changing its special items can break the test.
        Assert.Equal(3, drawn.Count);
        Assert.Equal(40, profile.Vault!.Values.Sum());
    }

    [Fact]
    public void WithoutSpecialItemsNothingIsAwarded()
    {
        var profile = new PlayerProfile();

        Assert.Null(profile.AwardSpecial(ResearchTestData.Catalog, 1));

        Assert.Empty(profile.Vault!);
    }
}
