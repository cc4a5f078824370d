/*
 * Checks item entries: which bonus lists are refused, how the first bonus sets the item's main
 * kind and slot, and how amounts written in the data become the whole-number units read from
 * ItemDef. Item wraps the given members in a complete items file, and Load goes one step further
 * by wrapping bonuses and returning the loaded item. Bonus kinds belong either to a turret or to a
 * hull, and one item may not mix them.
 */
using Rts.Simulation.Data;
using Rts.Simulation.Tests.TestSupport;

namespace Rts.Simulation.Tests.Data;

public class ItemDefTests
{
    private static string Item(string members) => """{ "items": [ { "id": "i", """ + members + " } ] }";

    private static ItemDef Load(string bonuses) =>
        DataTestLoad.LoadValid(Item(""" "bonuses": [ """ + bonuses + " ]")).Items.Get("i");

    /// <summary>
    /// Exactly one message is expected per entry. The last case is both wildlife and without
    /// bonuses, yet reports only the missing bonuses, so that check comes first and ends the
    /// validation. A terrainProof of 1.5 is refused because only the whole values 1 and 2 are
    /// allowed.
    /// </summary>
    [Theory]
    [InlineData(""" "bonuses": [] """, "needs at least one bonus.")]
    [InlineData(""" "bonuses": null """, "needs at least one bonus.")]
    [InlineData(""" "bonuses": [ { "kind": "armor", "amount": 2 }, { "kind": "damage", "amount": 5 } ] """,
        "mixes turret and hull bonuses (Damage).")]
    [InlineData(""" "bonuses": [ { "kind": "selfRepair", "amount": 1 }, { "kind": "selfRepair", "amount": 2 } ] """,
        "has two SelfRepair bonuses.")]
    [InlineData(""" "bonuses": [ { "kind": "damage", "amount": 0 } ] """, "every bonus needs an amount above 0.")]
    [InlineData(""" "bonuses": [ null ] """, "every bonus needs an amount above 0.")]
    [InlineData(""" "bonuses": [ { "kind": "commandAura", "amount": 10 } ] """, "a command aura needs rangeTiles above 0.")]
    [InlineData(""" "bonuses": [ { "kind": "terrainProof", "amount": 1.5 } ] """, "terrainProof is 1 or 2.")]
    [InlineData(""" "wildlife": true, "bonuses": [ { "kind": "damage", "amount": 5 } ] """, "items aren't wildlife.")]
    [InlineData(""" "wildlife": true, "bonuses": null """, "needs at least one bonus.")]
    public void RefusesBadItems(string members, string message) =>
        Assert.Equal(["ItemDef 'i': " + message], DataTestLoad.FileErrors(Item(members)));

    [Fact]
    public void TheFirstBonusDecidesTheSlot()
    {
        // This mixed item is refused by validation, so the test reads it from the GameData it
        // passed in rather than from a successful result.
        var data = new GameData();
        DataTestLoad.Load(data, Item(""" "bonuses": [ { "kind": "armor", "amount": 2 }, { "kind": "damage", "amount": 5 } ] """));

        ItemDef item = data.Items.Get("i");

        Assert.Equal((ItemBonusKind.Armor, ItemSlot.Hull), (item.MainKind, item.Slot));
    }

    /// <summary>
    /// Halves round up: damage 12.5 becomes 13, and 0.25 percent of repair is 2.5 tenths, which
    /// becomes 3. Fire rate is capped at 80. Distances are multiplied by 256 subunits per tile, so
    /// a range of 1.5 becomes 384.
    /// </summary>
    [Theory]
    [InlineData("damage", "12.5", 13)]
    [InlineData("fireRate", "95", 80)]
    [InlineData("fireRate", "40", 40)]
    [InlineData("range", "1.5", 384)]
    [InlineData("splash", "0.5", 128)]
    [InlineData("selfRepair", "0.25", 3)]
    [InlineData("sight", "2", 512)]
    [InlineData("terrainProof", "2", 2)]
    public void BonusesAreConvertedToTheRulesUnits(string kind, string amount, int value)
    {
        ItemDef item = Load("""{ "kind": """ + "\"" + kind + "\", \"amount\": " + amount + " }");

        // Picks the property that matches the item's kind. Kinds without their own arm fall
        // through to TerrainProof, so a data row for another kind needs a new arm here.
        int actual = item.MainKind switch
        {
            ItemBonusKind.Damage => item.DamagePercent,
            ItemBonusKind.FireRate => item.FireRatePercent,
            ItemBonusKind.Range => item.RangeSubunits,
            ItemBonusKind.Splash => item.SplashSubunits,
            ItemBonusKind.SelfRepair => item.RepairTenthsPercentPerSecond,
            ItemBonusKind.Sight => item.SightSubunits,
            _ => item.TerrainProof,
        };
        Assert.Equal(value, actual);
    }

    [Fact]
    public void ACommandAuraLendsDamageWithinItsReach()
    {
        // The aura's reach of 4 tiles becomes 4 * 256 = 1024 subunits. The accuracy bonus may sit
        // beside it because both kinds belong to the turret slot.
        ItemDef banner = Load("""{ "kind": "commandAura", "amount": 15, "rangeTiles": 4 }, { "kind": "accuracy", "amount": 5 }""");

        Assert.True(banner.IsCommand);
        Assert.Equal((15, 1024, 5, ItemSlot.Turret), (banner.AuraDamagePercent, banner.AuraRangeSubunits, banner.AccuracyPoints, banner.Slot));
        Assert.False(DefsSampleData.Complete().Items.Get("item_scope").IsCommand);
    }

    [Theory]
    [InlineData(ItemBonusKind.Damage, ItemSlot.Turret)]
    [InlineData(ItemBonusKind.Splash, ItemSlot.Turret)]
    [InlineData(ItemBonusKind.Armor, ItemSlot.Hull)]
    [InlineData(ItemBonusKind.TerrainProof, ItemSlot.Hull)]
    [InlineData(ItemBonusKind.CommandAura, ItemSlot.Turret)]
    public void BonusKindsBelongToOneSlot(ItemBonusKind kind, ItemSlot slot) => Assert.Equal(slot, ItemDef.SlotOf(kind));
}
