/*
 * Exercises PlayerState, built from the test catalog: its stocks, income, vault, research,
 * blueprints, design library and state hash. Stocks are held in thousandths, and the whole-unit
 * figures are those rounded down. CompleteResearch records a topic and applies its bonus, while
 * FinishResearch also adds the templates that became available to the design library. The hash
 * tests go through the Hash helper; each entry of HashedChanges makes one change that must alter
 * the result, and HashedFields turns its keys into test cases.
 */
using Rts.Simulation.Data;
using Rts.Simulation.Economy;
using SimCore;
using static Rts.Simulation.Tests.TestSupport.EntitiesTestData;

namespace Rts.Simulation.Tests.Economy;

public class PlayerStateTests
{
    private static PlayerState NewPlayer(int mineral = 500, int gold = 0) => new(0, Catalog, mineral, gold);

    private static uint Hash(PlayerState player)
    {
        var hasher = new StateHasher();
        player.AddToHash(ref hasher);
        return hasher.Hash;
    }

    [Fact]
    public void NewPlayerHasItsStocksStartTopicsAndEveryAvailableTemplate()
    {
        var player = new PlayerState(3, Catalog, 500, 7);
        Assert.Equal(3, player.Id);
        // The constructor takes whole units and stores thousandths, so 500 becomes 500_000.
        Assert.Equal((500_000L, 7_000L), (player.MineralMilli, player.GoldMilli));
        Assert.Equal((100, 100, 30), (player.StoragePercent, player.SightPercent, player.PopulationCap));
        Assert.True(player.HasCompleted(Topic("basics")));
        Assert.False(player.HasCompleted(Topic("heavy_hulls")));
        // A new PlayerUpgrades has 0 here, so the 5 was applied while the player was being built.
        Assert.Equal(5, player.Upgrades.UnitArmor);
        Assert.True(player.IsInGame);
        Assert.False(player.NeedsBlueprints);
        Assert.Equal(
            new[] { "Tank", "Twin", "Miner", "Truck", "Dozer", "Digger truck", "Hundred", "Flame tank" },
            player.Designs.Entries.Select(e => e.Name));
        // The library holds the catalog's own template object, which lets later checks compare by
        // reference.
        Assert.Same(Template("tank"), player.Designs.Entries[0].Design);
    }

    [Fact]
    public void StockOneThousandthShortCannotPay()
    {
        var player = NewPlayer();
        // Payment is checked in thousandths: 499_999 shows as 499 and cannot cover 500. The
        // refused payment takes nothing, and paying 499 leaves 999, which is less than one unit.
        player.MineralMilli = 499_999;
        Assert.Equal(499, player.Mineral);
        Assert.False(player.SpendMineral(500));
        Assert.Equal(499_999, player.MineralMilli);
        Assert.True(player.SpendMineral(499));
        Assert.Equal(999, player.MineralMilli);
    }

    [Fact]
    public void GoldIsSpentAndRefundedLikeMineral()
    {
        var player = NewPlayer(0, 10);
        Assert.False(player.SpendGold(11));
        Assert.True(player.SpendGold(10));
        Assert.Equal(0, player.Gold);
        player.RefundGold(4);
        player.RefundMineral(6);
        Assert.Equal((6, 4), (player.Mineral, player.Gold));
    }

    [Fact]
    public void NegativeAmountsNeitherPayOutNorTakeAway()
    {
        var player = NewPlayer(100, 100);
        // A negative price would add to the stock if it were simply subtracted, so it is refused.
        // A negative refund is ignored for the same reason, while a price of 0 counts as paid.
        Assert.False(player.SpendMineral(-50));
        Assert.False(player.SpendGold(-50));
        player.RefundMineral(-500);
        player.RefundGold(-500);
        Assert.Equal((100, 100), (player.Mineral, player.Gold));
        Assert.True(player.SpendMineral(0));
    }

    [Fact]
    public void GatheredResourceCountsForIncomeAndGoldForTheLifetimeTotal()
    {
        var player = NewPlayer(0, 0);
        player.AddResourceMilli(ResourceType.Mineral, 10_000);
        player.AddResourceMilli(ResourceType.Gold, 2_000);
        // The None type goes to neither stock and does not count as gathered.
        player.AddResourceMilli(ResourceType.None, 5_000);
        Assert.Equal((10, 2), (player.Mineral, player.Gold));
        Assert.Equal(2_000, player.GoldGatheredMilli);

        // Ten units in 100 of a minute's 600 ticks make 60 a minute, averaged with the previous 0
        // to 30; two gold make 12 and then 6.
        player.UpdateIncome(100);
        Assert.Equal((30, 6), (player.MineralIncomePerMinute, player.GoldIncomePerMinute));
        // The first update used up the gathered amount, so this window counts 0 and the average
        // halves to 15 and 3. The lifetime gold total is not reset.
        player.UpdateIncome(100);
        Assert.Equal((15, 3), (player.MineralIncomePerMinute, player.GoldIncomePerMinute));
        Assert.Equal(2_000, player.GoldGatheredMilli);
    }

    [Fact]
    public void IncomeWindowOfNoTicksIsSkipped()
    {
        var player = NewPlayer(0, 0);
        player.AddResourceMilli(ResourceType.Mineral, 10_000);
        // A window without ticks has no rate. It is skipped without clearing the gathered amount,
        // so the next update still reaches 30.
        player.UpdateIncome(0);
        Assert.Equal(0, player.MineralIncomePerMinute);
        player.UpdateIncome(100);
        Assert.Equal(30, player.MineralIncomePerMinute);
    }

    [Fact]
    public void VaultCountsItemsAndDropsEmptyEntries()
    {
        var player = NewPlayer();
        player.AddToVault("gyro", 2);
        // An empty or null name and a count of 0 leave no entry behind, so gyro stays the single
        // one.
        player.AddToVault("", 1);
        player.AddToVault(null, 1);
        player.AddToVault("booster", 0);
        Assert.Equal(2, player.VaultCount("gyro"));
        Assert.Equal(0, player.VaultCount(null));
        Assert.Single(player.Vault);

        Assert.True(player.TakeFromVault("gyro"));
        Assert.Equal(1, player.VaultCount("gyro"));
        // Taking the last item removes the entry itself, so the vault holds no zero counts, and a
        // further take fails.
        Assert.True(player.TakeFromVault("gyro"));
        Assert.False(player.Vault.ContainsKey("gyro"));
        Assert.False(player.TakeFromVault("gyro"));
        Assert.False(player.TakeFromVault(null));
    }

    [Fact]
    public void SetVaultReplacesTheVaultAddingRepeatsInOrdinalOrder()
    {
        var player = NewPlayer();
        player.AddToVault("old", 1);
        // The old content goes. The two beta entries add up to 3, the negative count and the empty
        // name are skipped, and the keys come out sorted although beta was given first.
        player.SetVault(new[]
        {
            new KeyValuePair<string, int>("beta", 1),
            new KeyValuePair<string, int>("Alpha", 2),
            new KeyValuePair<string, int>("beta", 2),
            new KeyValuePair<string, int>("bad", -1),
            new KeyValuePair<string, int>("", 4),
        });
        Assert.Equal(new[] { "Alpha", "beta" }, player.Vault.Keys);
        Assert.Equal(3, player.VaultCount("beta"));

        // Null means an empty vault, not an unchanged one.
        player.SetVault(null);
        Assert.Empty(player.Vault);
    }

    [Fact]
    public void ResearchUnlocksLockedPartsAndTheirCombinations()
    {
        var player = NewPlayer();
        // A key such as heavy:steel joins two parts, and the combination stays locked as long as
        // one of them is. That is why light:steel is open from the start and heavy:steel waits for
        // heavy_hulls.
        Assert.True(Catalog.TryGetHull("light:steel", out var plainPlated));
        Assert.True(Catalog.TryGetHull("heavy:steel", out var heavyPlated));
        Assert.True(Catalog.TryGetWeapon("cannon:he", out var loaded));
        Assert.True(player.IsAvailable(plainPlated));
        Assert.False(player.IsAvailable(Catalog.Hulls.Get("heavy")));
        Assert.False(player.IsAvailable(heavyPlated));
        Assert.False(player.IsAvailable(loaded));
        Assert.False(player.IsDesignAvailable(Template("lorry")));

        player.CompleteResearch(Topic("heavy_hulls"));
        player.CompleteResearch(Topic("high_explosive"));
        Assert.True(player.IsAvailable(heavyPlated));
        Assert.True(player.IsAvailable(loaded));
        Assert.True(player.IsDesignAvailable(Template("lorry")));
    }

    [Fact]
    public void WildlifeStartOnlyAndMissingDefinitionsAreNeverAvailable()
    {
        var player = NewPlayer();
        Assert.False(player.IsAvailable(null));
        Assert.False(player.IsAvailable(Catalog.Hulls.Get("blob")));
        Assert.False(player.IsAvailable(Catalog.Weapons.Get("claw")));
        Assert.False(player.IsAvailable(StructureType("bunker")));
        // The tall variant keeps the ban of its base type, and the tower shows that the size alone
        // blocks nothing.
        Assert.False(player.IsAvailable(StructureType("bunker").ForSize(TowerSize.Tall)));
        Assert.True(player.IsAvailable(StructureType("tower").ForSize(TowerSize.Tall)));
        Assert.False(player.IsDesignAvailable(Template("slime_t")));
    }

    [Fact]
    public void CompletingATopicTwiceAppliesItsBonusOnce()
    {
        var player = NewPlayer();
        player.CompleteResearch(Topic("fire_proofing"));
        // The speed check is the sharp one: thermal armor has a cap, but a bonus applied twice
        // would show here as 20.
        player.CompleteResearch(Topic("fire_proofing"));
        Assert.Equal(50, player.Upgrades.ThermalArmor);
        Assert.Equal(10, player.Upgrades.UnitSpeed);

        player.CompleteResearch(Topic("more_fire_proofing"));
        Assert.Equal(75, player.Upgrades.ThermalArmor);
    }

    [Fact]
    public void ResearchNeedsItsRequirementsAndABlueprintWhileARuleIsInForce()
    {
        var player = NewPlayer();
        // The first topic is open, the second lacks a requirement, and the third is already
        // completed.
        Assert.True(player.CanResearch(Topic("heavy_hulls")));
        Assert.False(player.CanResearch(Topic("fire_proofing")));
        Assert.False(player.CanResearch(Topic("basics")));

        // With no blueprint rule in force, adding a blueprint does nothing and does not start the
        // rule.
        player.AddBlueprint(Topic("heavy_hulls"));
        Assert.False(player.NeedsBlueprints);
        Assert.Empty(player.Blueprints);

        // Setting even an empty list puts the rule in force. From then on a topic needs its
        // blueprint, except that basics, already completed, still counts as having one.
        player.SetBlueprints(Array.Empty<ResearchDef>());
        Assert.True(player.HasBlueprint(Topic("basics")));
        Assert.False(player.HasBlueprint(Topic("heavy_hulls")));
        Assert.False(player.CanResearch(Topic("heavy_hulls")));

        player.AddBlueprint(Topic("high_explosive"));
        player.AddBlueprint(Topic("heavy_hulls"));
        Assert.True(player.CanResearch(Topic("heavy_hulls")));
        // The list comes out in a fixed order and not in the order of adding, where high_explosive
        // was first.
        Assert.Equal(new[] { "heavy_hulls", "high_explosive" }, player.Blueprints.Select(t => t.Id));

        // Clearing lifts the rule rather than emptying the list under it, so every topic counts as
        // having a blueprint again, even one whose requirements are missing.
        player.ClearBlueprints();
        Assert.False(player.NeedsBlueprints);
        Assert.True(player.HasBlueprint(Topic("fire_proofing")));
    }

    [Fact]
    public void FinishingResearchAddsTheTemplatesItMakesAvailable()
    {
        var player = NewPlayer();
        int before = player.Designs.Entries.Count;
        player.FinishResearch(Topic("heavy_hulls"));
        Assert.True(player.HasCompleted(Topic("heavy_hulls")));
        // Single also fails if the topic brings in more than this one design.
        var added = Assert.Single(player.Designs.Entries.Skip(before));
        Assert.Same(Template("big_gun"), added.Design);
        Assert.Equal("Big gun", added.Name);
    }

    [Fact]
    public void FinishingResearchAddsNoDuplicateAndNothingToAFullLibrary()
    {
        var duplicate = NewPlayer();
        // The entry has another name but the same design, so the duplicate check must go by
        // design.
        duplicate.Designs.AddFamily(Template("big_gun"), "Mine already");
        int count = duplicate.Designs.Entries.Count;
        duplicate.FinishResearch(Topic("heavy_hulls"));
        Assert.Equal(count, duplicate.Designs.Entries.Count);

        var full = NewPlayer();
        // The loop relies on AddFamily accepting the same template repeatedly; if it refused
        // repeats, the count would stop rising and the loop would not end.
        while (full.Designs.Entries.Count < DesignLibrary.MaxDesigns)
            full.Designs.AddFamily(Template("tank"), "Filler");
        full.FinishResearch(Topic("heavy_hulls"));
        Assert.Equal(DesignLibrary.MaxDesigns, full.Designs.Entries.Count);
        Assert.True(full.HasCompleted(Topic("heavy_hulls")));
    }

    [Fact]
    public void DerivedFiguresFollowTheFields()
    {
        var player = NewPlayer();
        player.Money = 900;
        player.MissionStartMoney = 1000;
        // 900 - 1000 is a loss, and earnings do not go below 0.
        Assert.Equal(0, player.MissionEarnings);
        player.Money = 1400;
        Assert.Equal(400, player.MissionEarnings);
        player.HasLeft = true;
        Assert.False(player.IsInGame);
    }

    /// <summary>
    /// Each action must move its field away from a new player's value, or the hash stays equal and
    /// the case fails. SetBlueprints(null) is listed too, so it must differ from having no rule.
    /// </summary>
    private static readonly Dictionary<string, Action<PlayerState>> HashedChanges = new()
    {
        ["StoragePercent"] = p => p.StoragePercent = 125,
        ["HqEnergyBonus"] = p => p.HqEnergyBonus = 25,
        ["SightPercent"] = p => p.SightPercent = 115,
        ["Vault"] = p => p.AddToVault("gyro", 1),
        ["HqFortificationPercent"] = p => p.HqFortificationPercent = 25,
        ["AutoRoadLevel"] = p => p.AutoRoadLevel = 1,
        ["IsDefeated"] = p => p.IsDefeated = true,
        ["HasLeft"] = p => p.HasLeft = true,
        ["HadCommandPost"] = p => p.HadCommandPost = true,
        ["UsedDebug"] = p => p.UsedDebug = true,
        ["SeesAll"] = p => p.SeesAll = true,
        ["LostCommandPost"] = p => p.LostCommandPost = true,
        ["DefeatPenalty"] = p => p.DefeatPenalty = 1,
        ["MissionStartMoney"] = p => p.MissionStartMoney = 1,
        ["MineralMilli"] = p => p.MineralMilli++,
        ["GoldMilli"] = p => p.GoldMilli++,
        ["Money"] = p => p.Money = 1,
        ["MineralIncomePerMinute"] = p => p.MineralIncomePerMinute = 1,
        ["GoldIncomePerMinute"] = p => p.GoldIncomePerMinute = 1,
        ["GoldGatheredMilli"] = p => p.GoldGatheredMilli = 1,
        ["BlueprintRule"] = p => p.SetBlueprints(null),
        ["Completed"] = p => p.CompleteResearch(Topic("high_explosive")),
        ["Upgrades"] = p => p.Upgrades.ResearchSpeed = 1,
        ["Designs"] = p => p.Designs.Remove(p.Designs.Entries[0].Id),
    };

    /// <summary>
    /// Passes just the names to the test, which looks the action up again by key.
    /// </summary>
    public static TheoryData<string> HashedFields => new(HashedChanges.Keys);

    /// <summary>
    /// Without this, a hash that differed for equal players would pass all the inequality tests
    /// below.
    /// </summary>
    [Fact]
    public void PlayersBuiltFromTheSameInputsHashAlike() => Assert.Equal(Hash(NewPlayer()), Hash(NewPlayer()));

    [Theory]
    [MemberData(nameof(HashedFields))]
    public void ChangingAHashedFieldChangesTheHash(string field)
    {
        var player = NewPlayer();
        uint before = Hash(player);
        HashedChanges[field](player);
        Assert.NotEqual(before, Hash(player));
    }

    [Fact]
    public void GainedResourceAndOwnedBlueprintsFeedTheHash()
    {
        var a = NewPlayer();
        var b = NewPlayer();
        // Both players end with the same stock, but one has 5 thousandths waiting for the next
        // income update, and the hash must include them.
        a.AddResourceMilli(ResourceType.Mineral, 5);
        b.MineralMilli += 5;
        Assert.NotEqual(Hash(a), Hash(b));

        a = NewPlayer();
        b = NewPlayer();
        // Both own one blueprint, so the hash has to cover which topic it is and not just the
        // number.
        a.SetBlueprints(new[] { Topic("heavy_hulls") });
        b.SetBlueprints(new[] { Topic("high_explosive") });
        Assert.NotEqual(Hash(a), Hash(b));
    }
}
