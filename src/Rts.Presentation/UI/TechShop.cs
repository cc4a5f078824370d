using System.Globalization;
using MobileKit.UI;
using Platform.Mathx;
using Platform.UI;
using Rts.Simulation.Data;
using Rts.Simulation.Save;

namespace Rts.Presentation.UI;

/// <summary>The research topics as blueprint trees per category, and the shop's rows; shared by the shop, the memory banks and the research panel.</summary>
public static class TechShop
{
    /// <summary>Indent in canvas units per tree depth.</summary>
    public const int Indent = 34;

    /// <summary>The categories in tab order.</summary>
    public static IReadOnlyList<TechCategory> Categories { get; } =
        Array.AsReadOnly(new[] { TechCategory.Weapons, TechCategory.Vehicles, TechCategory.Buildings, TechCategory.Economy });

    private static readonly HashSet<string> BuildingIds = new(StringComparer.Ordinal) { "res_tower_medium", "res_tower_large", "res_mine_turret" };

    /// <summary>The category of a topic by what it unlocks, then by its first upgrade of a telling kind; Economy otherwise.</summary>
    public static TechCategory CategoryOf(ResearchDef topic)
    {
        ArgumentNullException.ThrowIfNull(topic);
        ResearchUnlocks unlocks = topic.Unlocks ?? new ResearchUnlocks();
        if (unlocks.Weapons.Count > 0 || unlocks.Ammo.Count > 0)
            return TechCategory.Weapons;
        if (unlocks.Hulls.Count > 0 || unlocks.Plating.Count > 0 || unlocks.Drivetrains.Count > 0 || unlocks.Tools.Count > 0)
            return TechCategory.Vehicles;
        if (unlocks.Structures.Count > 0 || unlocks.Roads.Count > 0 || BuildingIds.Contains(topic.Id))
            return TechCategory.Buildings;
        foreach (UpgradeDef? upgrade in topic.Upgrades ?? new List<UpgradeDef>())
        {
            switch (upgrade?.Kind)
            {
                case UpgradeKind.WeaponDamage:
                    return TechCategory.Weapons;
                case UpgradeKind.UnitArmor or UpgradeKind.UnitSpeed or UpgradeKind.ThermalArmor:
                    return TechCategory.Vehicles;
                case UpgradeKind.StructureArmor or UpgradeKind.DefenseHealth:
                    return TechCategory.Buildings;
            }
        }

        return TechCategory.Economy;
    }

    /// <summary>
    /// The topics of a category (all when none) as a tree: a topic hangs under its first prerequisite when that is in
    /// the same set, else it is a root; roots and siblings cheapest first. The second argument, the player's profile, is
    /// taken and not read: the tree is the same for every profile.
    /// </summary>
    public static List<(ResearchDef Topic, int Depth)> Tree(GameData data, PlayerProfile? _, TechCategory? category = null)
    {
        ArgumentNullException.ThrowIfNull(data);
        var set = new List<ResearchDef>();
        foreach (ResearchDef topic in data.Research.All)
        {
            if (!topic.Wildlife && (category == null || CategoryOf(topic) == category))
                set.Add(topic);
        }

        var inSet = new HashSet<ResearchDef>(set);
        var roots = new List<ResearchDef>();
        var children = new Dictionary<ResearchDef, List<ResearchDef>>();
        foreach (ResearchDef topic in set)
        {
            ResearchDef? parent = topic.RequiresRefs.Count > 0 ? topic.RequiresRefs[0] : null;
            if (parent != null && inSet.Contains(parent))
            {
                if (!children.TryGetValue(parent, out List<ResearchDef>? list))
                    children[parent] = list = new List<ResearchDef>();
                list.Add(topic);
            }
            else
            {
                roots.Add(topic);
            }
        }

        var result = new List<(ResearchDef, int)>();
        var visited = new HashSet<ResearchDef>();
        void Add(ResearchDef topic, int depth)
        {
            // A cycle in broken data would otherwise recurse for ever.
            if (!visited.Add(topic))
                return;
            result.Add((topic, depth));
            if (children.TryGetValue(topic, out List<ResearchDef>? list))
            {
                foreach (ResearchDef child in Cheapest(list))
                    Add(child, depth + 1);
            }
        }

        foreach (ResearchDef rootTopic in Cheapest(roots))
            Add(rootTopic, 0);
        return result;
    }

    /// <summary>The topics by price, then by name; other ties keep their order.</summary>
    public static List<ResearchDef> Cheapest(IEnumerable<ResearchDef> topics) =>
        topics.OrderBy(PlayerProfile.Price).ThenBy(t => t.Name, StringComparer.InvariantCulture).ToList();

    /// <summary>The topic's prerequisites the profile does not own, in prerequisite order.</summary>
    public static List<ResearchDef> Missing(PlayerProfile profile, ResearchDef topic)
    {
        ArgumentNullException.ThrowIfNull(profile);
        ArgumentNullException.ThrowIfNull(topic);
        return topic.RequiresRefs.Where(r => !profile.Owns(r)).ToList();
    }

    /// <summary>Whether the profile could buy the topic's blueprint, money aside.</summary>
    public static bool Buyable(PlayerProfile profile, ResearchDef topic) => !profile.Owns(topic) && Missing(profile, topic).Count == 0;

    /// <summary>One shop row: the topic, its price coloured by whether it can be bought, a short text and the buy button.</summary>
    public static RectTransform Row(UiFactory ui, RectTransform list, PlayerProfile profile, ResearchDef topic, Action buy, float height, int depth)
    {
        ArgumentNullException.ThrowIfNull(ui);
        ArgumentNullException.ThrowIfNull(profile);
        bool owned = profile.Owns(topic);
        long price = PlayerProfile.Price(topic);
        List<ResearchDef> missing = owned ? new List<ResearchDef>() : Missing(profile, topic);
        bool available = !owned && missing.Count == 0;
        bool affordable = available && profile.Money >= price;

        RectTransform row = MainMenu.ListRow(list, height, depth * Indent);
        var info = UiFactory.PanelImage("Info", row, available ? new Color(0.12f, 0.15f, 0.19f, 0.9f) : new Color(0.1f, 0.12f, 0.14f, 0.75f));
        MainMenu.Flexible(info);

        string detail = string.IsNullOrEmpty(topic.Description) ? TechText.Effects(topic, CultureInfo.InvariantCulture) : topic.Description!;
        string shown = topic.Name;
        string priceColor = "#7d8790";
        if (owned)
        {
            detail = "Blueprint owned: your labs can research it";
        }
        else if (missing.Count > 0)
        {
            shown = "<color=#9aa4ae>" + topic.Name + "</color>";
            detail = "<color=#e0b060>Needs " + string.Join(", ", missing.Select(m => m.Name)) + " first</color> · " + detail;
        }
        else
        {
            priceColor = affordable ? "#8fe38f" : "#ff6b5a";
        }

        string text = string.Format(CultureInfo.InvariantCulture, "{0}<b>{1}</b>   <color={2}>${3}</color>\n<size=22><color=#9fb3c8>{4}</color></size>",
            depth > 0 ? "<color=#6f8397>›</color> " : string.Empty, shown, priceColor, price, detail);
        var label = ui.Label("Text", info.RectTransform, text, 26, TextAnchor.MiddleLeft);
        UiFactory.Stretch(label.RectTransform, MainMenu.CardMargin);

        (string caption, string icon) = owned ? ("Owned", IconNames.Confirm)
            : missing.Count > 0 ? ("Locked", IconNames.Locked)
            : affordable ? ("Buy", IconNames.Shop)
            : ("Need $" + (price - profile.Money).ToString(CultureInfo.InvariantCulture) + " more", IconNames.Locked);
        var button = ui.IconButton("Buy", row, caption, HudIcons.Get(icon), buy, 26, affordable, UiFactory.IconLayout.Left);
        MainMenu.Width(button, 200f);
        Tooltip.Attach(ui, row.SceneObject, () => TechText.Describe(topic, profile, CultureInfo.InvariantCulture));
        return row;
    }
}
