/*
 * Checks how ItemText turns an item into display text: the rarity colour, the phrase for each
 * bonus, the joined line and the icon. The tests build small items in memory with the two helpers
 * at the top. Some run inside a helper that sets up the culture or the icons, and dispose it at
 * the end.
 */
using Rts.Presentation.Tests.TestSupport;
using Rts.Presentation.UI;
using Rts.Simulation.Data;

namespace Rts.Presentation.Tests.UI;

public class ItemTextTests
{
    private static ItemDef Item(ItemRarity rarity, params ItemBonus[] bonuses) =>
        new() { Id = "test_item", Name = "Sharp Lens", Rarity = rarity, Bonuses = bonuses.ToList() };

    /// <summary>
    /// Range is left at 0 by most callers; the command aura is the kind whose phrase here uses it.
    /// </summary>
    private static ItemBonus B(ItemBonusKind kind, decimal amount, decimal range = 0) => new() { Kind = kind, Amount = amount, RangeTiles = range };

    /// <summary>
    /// The undefined rarity 9 falls back to the common colour instead of throwing.
    /// </summary>
    [Theory]
    [InlineData(ItemRarity.Common, "#80E080")]
    [InlineData(ItemRarity.Rare, "#70B5FF")]
    [InlineData(ItemRarity.Special, "#FFD14A")]
    [InlineData((ItemRarity)9, "#80E080")]
    public void Rarity_colours_are_written_as_upper_case_hex(ItemRarity rarity, string hex)
    {
        Assert.Equal(hex, ItemText.Hex(rarity));
    }

    /// <summary>
    /// Amounts keep at most two decimals and lose trailing zeros: 0.126 becomes 0.13 and 1.50
    /// becomes 1.5. Terrain proof reads its amount as a level, where 2 and above add the sight. An
    /// unknown kind yields just its number, so the 77 is the kind and not the amount.
    /// </summary>
    [Theory]
    [InlineData(ItemBonusKind.Damage, "15", "+15% damage")]
    [InlineData(ItemBonusKind.Damage, "2.5", "+2.5% damage")]
    [InlineData(ItemBonusKind.Damage, "0.126", "+0.13% damage")]
    [InlineData(ItemBonusKind.FireRate, "20", "reloads 20% faster")]
    [InlineData(ItemBonusKind.Range, "1.50", "+1.5 tiles range")]
    [InlineData(ItemBonusKind.Accuracy, "10", "+10 accuracy")]
    [InlineData(ItemBonusKind.Penetration, "25", "+25% penetration")]
    [InlineData(ItemBonusKind.Splash, "0.5", "+0.5 tiles blast")]
    [InlineData(ItemBonusKind.Armor, "3", "+3 armor")]
    [InlineData(ItemBonusKind.MaxHealth, "12", "+12% health")]
    [InlineData(ItemBonusKind.SelfRepair, "1.25", "mends 1.25% health a second")]
    [InlineData(ItemBonusKind.Speed, "8", "+8% speed")]
    [InlineData(ItemBonusKind.Turning, "30", "turns 30% faster")]
    [InlineData(ItemBonusKind.Sight, "2", "+2 tiles sight")]
    [InlineData(ItemBonusKind.TerrainProof, "1", "hazards don't hurt it")]
    [InlineData(ItemBonusKind.TerrainProof, "2", "hazards don't hurt it or cut its sight")]
    [InlineData(ItemBonusKind.TerrainProof, "3", "hazards don't hurt it or cut its sight")]
    [InlineData((ItemBonusKind)77, "1", "77")]
    public void Bonus_phrases_use_a_decimal_point_whatever_the_device_culture(ItemBonusKind kind, string amount, string expected)
    {
        using var culture = new UiTextsCulture();
        // Amounts come in as strings because an attribute can't hold a decimal. Parsing names the
        // invariant culture, so the input doesn't depend on the current one.
        Assert.Equal(expected, ItemText.Bonus(B(kind, decimal.Parse(amount, System.Globalization.CultureInfo.InvariantCulture))));
    }

    [Fact]
    public void A_command_aura_names_its_reach()
    {
        using var culture = new UiTextsCulture();
        // The reach keeps one decimal and a half rounds up: 6.25 reads 6.3, where rounding to even
        // would give 6.2.
        Assert.Equal("tanks within 6.3 tiles: +10% damage", ItemText.Bonus(B(ItemBonusKind.CommandAura, 10, 6.25m)));
    }

    [Fact]
    public void Name_bonus_and_line_of_an_item()
    {
        var item = Item(ItemRarity.Rare, B(ItemBonusKind.Damage, 15), B(ItemBonusKind.Range, 1));
        Assert.Equal("<color=#70B5FF><b>Sharp Lens</b></color>", ItemText.Name(item));
        // Bonuses are joined in the order of the list, and "tiles" stays plural even for 1.
        Assert.Equal("+15% damage, +1 tiles range", ItemText.Bonus(item));
        Assert.Equal("<color=#70B5FF><b>Sharp Lens</b></color> <color=#9fb3c8>(+15% damage, +1 tiles range)</color>", ItemText.Line(item));
    }

    [Fact]
    public void An_item_without_bonuses_has_empty_brackets_and_the_damage_icon()
    {
        // The host gets just these two icon paths. An item without bonuses uses the damage icon,
        // but the command aura, whose icon isn't among them, gives null and not that fallback.
        using var host = new UiTextsIconHost("Items/damage", "Items/fireRate");
        var item = Item(ItemRarity.Common);
        Assert.Equal("", ItemText.Bonus(item));
        Assert.EndsWith("<color=#9fb3c8>()</color>", ItemText.Line(item));
        Assert.Equal("Items/damage", UiTextsIconHost.NameOf(ItemText.Icon(item)));
        Assert.Equal("Items/fireRate", UiTextsIconHost.NameOf(ItemText.Icon(Item(ItemRarity.Rare, B(ItemBonusKind.FireRate, 5)))));
        Assert.Null(ItemText.Icon(Item(ItemRarity.Rare, B(ItemBonusKind.CommandAura, 5, 3))));
    }

    [Fact]
    public void No_item_gives_empty_texts_and_no_icon()
    {
        Assert.Equal("", ItemText.Name(null));
        // Bonus also takes a single ItemBonus, so the cast is needed to choose the overload for
        // items.
        Assert.Equal("", ItemText.Bonus((ItemDef?)null));
        Assert.Equal("", ItemText.Line(null));
        Assert.Null(ItemText.Icon(null));
    }
}
