using System.Globalization;
using Platform.Mathx;
using Rts.Simulation.Data;

namespace Rts.Presentation.UI;

/// <summary>The shared look of items: rarity colours, icons, coloured names, bonus phrases and one-line summaries.</summary>
/// <remarks>Numbers are always written with a decimal point, whatever the device's language.</remarks>
public static class ItemText
{
    private static readonly Color Common = new(0.5f, 0.88f, 0.5f, 1f);
    private static readonly Color Rare = new(0.44f, 0.71f, 1f, 1f);
    private static readonly Color Special = new(1f, 0.82f, 0.29f, 1f);

    /// <summary>The colour of a rarity; an unknown rarity reads as common.</summary>
    public static Color ColorOf(ItemRarity rarity) => rarity switch
    {
        ItemRarity.Rare => Rare,
        ItemRarity.Special => Special,
        _ => Common,
    };

    /// <summary>The rarity colour as "#RRGGBB".</summary>
    public static string Hex(ItemRarity rarity) => RichText.Hex(ColorOf(rarity));

    /// <summary>The icon of the item's main bonus ("Items/" + the kind's name with a small first letter), or null.</summary>
    public static Platform.UI.Sprite? Icon(ItemDef? item)
    {
        if (item == null)
            return null;
        return HudIcons.Get(IconNames.Item(item.MainKind));
    }

    /// <summary>The item's name, bold, in its rarity colour; empty for no item.</summary>
    public static string Name(ItemDef? item) =>
        item == null ? string.Empty : "<color=" + Hex(item.Rarity) + "><b>" + item.Name + "</b></color>";

    /// <summary>The phrases of the item's bonuses joined with ", "; empty for no item.</summary>
    public static string Bonus(ItemDef? item)
    {
        if (item?.Bonuses == null)
            return string.Empty;
        return string.Join(", ", item.Bonuses.Where(b => b != null).Select(Bonus));
    }

    /// <summary>The phrase of one bonus.</summary>
    public static string Bonus(ItemBonus bonus)
    {
        ArgumentNullException.ThrowIfNull(bonus);
        string a = Decimal(bonus.Amount, "0.##");
        return bonus.Kind switch
        {
            ItemBonusKind.Damage => "+" + a + "% damage",
            ItemBonusKind.FireRate => "reloads " + a + "% faster",
            ItemBonusKind.Range => "+" + a + " tiles range",
            ItemBonusKind.Accuracy => "+" + a + " accuracy",
            ItemBonusKind.Penetration => "+" + a + "% penetration",
            ItemBonusKind.Splash => "+" + a + " tiles blast",
            ItemBonusKind.Armor => "+" + a + " armor",
            ItemBonusKind.MaxHealth => "+" + a + "% health",
            ItemBonusKind.SelfRepair => "mends " + a + "% health a second",
            ItemBonusKind.Speed => "+" + a + "% speed",
            ItemBonusKind.Turning => "turns " + a + "% faster",
            ItemBonusKind.Sight => "+" + a + " tiles sight",
            ItemBonusKind.TerrainProof => bonus.Amount >= 2 ? "hazards don't hurt it or cut its sight" : "hazards don't hurt it",
            ItemBonusKind.CommandAura => "tanks within " + Decimal(bonus.RangeTiles, "0.#") + " tiles: +" + a + "% damage",
            _ => bonus.Kind.ToString(),
        };
    }

    /// <summary>The coloured name followed by the bonuses in grey brackets; empty for no item.</summary>
    public static string Line(ItemDef? item) =>
        item == null ? string.Empty : Name(item) + " <color=#9fb3c8>(" + Bonus(item) + ")</color>";

    private static string Decimal(decimal value, string pattern) => value.ToString(pattern, CultureInfo.InvariantCulture);
}
