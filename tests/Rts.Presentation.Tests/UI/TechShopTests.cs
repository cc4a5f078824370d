/*
 * Tests the shop that sells research blueprints: how topics are arranged in a tree, which category
 * a topic falls in, which prerequisites are missing and what a row shows. The tree and purchase
 * tests read a shared data set, built once from the JSON topics below on top of the core data.
 * Category tests build lone topics instead, so nothing but the given fields can decide. The row
 * test needs an open menu scene and a list to hang the row in, then reads the caption, price and
 * button back and taps the button.
 */
using System.Numerics;
using MobileKit.UI;
using Platform.Core;
using Rts.Presentation.Tests.TestSupport;
using Rts.Presentation.UI;
using Rts.Simulation.Data;
using Rts.Simulation.Save;

namespace Rts.Presentation.Tests.UI;

public sealed class TechShopTests
{
    // Economy topics (mining upgrades) forming one small tree, a weapons topic whose first prerequisite is an economy
    // topic, and a wildlife topic that no shop may offer.
    private const string Topics = """
    {
      "research": [
        { "id": "t_beta", "name": "Beta", "cost": 10, "researchWork": 1, "upgrades": [{ "kind": "miningSpeed", "percent": 5 }] },
        { "id": "t_alpha", "name": "Alpha", "cost": 10, "researchWork": 1, "upgrades": [{ "kind": "miningSpeed", "percent": 5 }] },
        { "id": "t_cee", "name": "Cee", "cost": 5, "researchWork": 1, "requires": ["t_beta"], "upgrades": [{ "kind": "miningSpeed", "percent": 5 }] },
        { "id": "t_ace", "name": "Ace", "cost": 5, "researchWork": 1, "requires": ["t_beta", "t_alpha"], "upgrades": [{ "kind": "miningSpeed", "percent": 5 }] },
        { "id": "t_gun0", "name": "Gun Zero", "cost": 1, "researchWork": 1, "upgrades": [{ "kind": "weaponDamage", "percent": 5 }] },
        { "id": "t_gun", "name": "Gun", "cost": 1, "researchWork": 1, "requires": ["t_alpha", "t_gun0"], "upgrades": [{ "kind": "weaponDamage", "percent": 5 }] },
        { "id": "t_wild", "name": "Wild", "cost": 1, "researchWork": 1, "wildlife": true, "upgrades": [{ "kind": "miningSpeed", "percent": 5 }] }
      ]
    }
    """;

    /// <summary>
    /// Built on first use and then shared by the tests of this class, which only read it; a test
    /// that changed it would affect the others.
    /// </summary>
    private static readonly Lazy<GameData> Data = new(() => UiTextsData.CoreWith(Topics));

    private static ResearchDef Topic(string id) => Data.Value.Research.Get(id);

    /// <summary>
    /// Flattens the tree to one string per topic, with one leading space per level of depth, so
    /// order and nesting are compared together. The t_ filter drops topics that come from the core
    /// data.
    /// </summary>
    private static List<string> TestTree(TechCategory? category) =>
        TechShop.Tree(Data.Value, null, category).Where(t => t.Topic.Id.StartsWith("t_", StringComparison.Ordinal))
            .Select(t => new string(' ', t.Depth) + t.Topic.Name).ToList();

    [Fact]
    public void Topics_hang_under_their_first_prerequisite_cheapest_then_by_name()
    {
        // Alpha and Beta both cost 10, so the name decides. Ace and Cee cost 5 each and sit under
        // Beta; Ace also requires t_alpha, but only the first entry of its list places it.
        Assert.Equal(["Alpha", "Beta", " Ace", " Cee"], TestTree(TechCategory.Economy));
    }

    [Fact]
    public void A_first_prerequisite_in_another_category_makes_a_root_and_wildlife_never_shows()
    {
        // The first prerequisite of Gun, t_alpha, is not in this category, and its second, t_gun0,
        // is not used instead, so Gun has no indent. It is expected after Gun Zero although both
        // cost 1 and its name sorts first.
        Assert.Equal(["Gun Zero", "Gun"], TestTree(TechCategory.Weapons));
        Assert.DoesNotContain(TechShop.Tree(Data.Value, null), t => t.Topic.Id == "t_wild");
        // Without a category t_alpha is in the tree, so the same topic now stands one level deep.
        Assert.Contains(" Gun", TestTree(null));
    }

    [Theory]
    [InlineData("{ \"weapons\": [\"x\"] }", "[]", TechCategory.Weapons)]
    [InlineData("{ \"ammo\": [\"x\"] }", "[]", TechCategory.Weapons)]
    [InlineData("{ \"tools\": [\"x\"] }", "[{ \"kind\": \"weaponDamage\" }]", TechCategory.Vehicles)]
    [InlineData("{ \"roads\": [\"x\"] }", "[]", TechCategory.Buildings)]
    [InlineData("{}", "[{ \"kind\": \"miningSpeed\" }, { \"kind\": \"thermalArmor\" }]", TechCategory.Vehicles)]
    [InlineData("{}", "[{ \"kind\": \"defenseHealth\" }]", TechCategory.Buildings)]
    [InlineData("{}", "[{ \"kind\": \"researchSpeed\" }]", TechCategory.Economy)]
    public void The_category_follows_what_a_topic_unlocks_then_its_first_telling_upgrade(string unlocks, string upgrades, TechCategory expected)
    {
        // The enum converter lets the rows write upgrade kinds as names, and case-insensitive
        // matching lets "kind" fill Kind.
        var topic = System.Text.Json.JsonSerializer.Deserialize<ResearchDef>(
            "{ \"Unlocks\": " + unlocks + ", \"Upgrades\": " + upgrades + " }",
            new System.Text.Json.JsonSerializerOptions { IncludeFields = true, Converters = { new System.Text.Json.Serialization.JsonStringEnumConverter() }, PropertyNameCaseInsensitive = true })!;
        // Unlocks win over upgrades: tools with weaponDamage gives Vehicles. Without unlocks,
        // miningSpeed is passed over for the thermalArmor behind it, which also gives Vehicles,
        // while researchSpeed alone ends at Economy.
        Assert.Equal(expected, TechShop.CategoryOf(topic));
    }

    [Theory]
    [InlineData("res_tower_medium")]
    [InlineData("res_mine_turret")]
    public void Tower_topics_count_as_buildings_by_their_id(string id)
    {
        // The topic has nothing but an id, so neither unlocks nor upgrades can lead to Buildings.
        Assert.Equal(TechCategory.Buildings, TechShop.CategoryOf(new ResearchDef { Id = id }));
    }

    [Fact]
    public void A_locked_topic_lists_only_its_missing_prerequisites_in_order()
    {
        var profile = new PlayerProfile { Research = ["t_beta"] };
        // t_ace requires t_beta and t_alpha; with t_beta owned only t_alpha is left.
        Assert.Equal(["t_alpha"], TechShop.Missing(profile, Topic("t_ace")).Select(t => t.Id));
        Assert.False(TechShop.Buyable(profile, Topic("t_ace")));
        Assert.True(TechShop.Buyable(profile, Topic("t_cee")));
        // An owned topic cannot be bought again, even though it has no prerequisites to miss.
        Assert.False(TechShop.Buyable(profile, Topic("t_beta")));
    }

    [Theory]
    [InlineData(new[] { "t_beta", "t_alpha", "t_ace" }, 1000L, "Owned", false, "#7d8790")]
    [InlineData(new[] { "t_alpha" }, 1000L, "Locked", false, "#7d8790")]
    [InlineData(new[] { "t_beta", "t_alpha" }, 1000L, "Buy", true, "#8fe38f")]
    [InlineData(new[] { "t_beta", "t_alpha" }, 20L, "Need $40 more", false, "#ff6b5a")]
    public void A_row_shows_the_state_price_colour_and_button_of_its_topic(string[] owned, long money, string caption, bool enabled, string priceColor)
    {
        using var scene = new MenuTestScene();
        RectTransformHolder holder = new();
        var profile = new PlayerProfile { Money = money, Research = owned.Select(o => (string?)o).ToList() };
        int bought = 0;
        // The last argument is the depth in the tree, checked below as one Indent of left padding.
        // With 20 in hand and a price of 60, the caption asks for the missing 40.
        var row = TechShop.Row(scene.Ui, holder.List, profile, Topic("t_ace"), () => bought++, 96f, 1);

        SceneObject buy = MenuTestScene.Under(row.SceneObject, "Buy")[0];
        string text = MenuTestScene.Text(MenuTestScene.Under(row.SceneObject, "Text")[0]);
        Assert.Equal(caption, MenuTestScene.Text(buy));
        Assert.Equal(enabled, MenuTestScene.Usable(buy));
        Assert.StartsWith("<color=#6f8397>›</color> ", text);
        Assert.Contains("<color=" + priceColor + ">$60</color>", text);
        Assert.Equal(TechShop.Indent, row.SceneObject.GetComponent<Platform.UI.HorizontalLayoutGroup>()!.Padding.Left);
        // The locked row owns only t_alpha, so Beta is the one prerequisite to be named.
        if (caption == "Locked")
            Assert.Contains("<color=#e0b060>Needs Beta first</color> · ", text);
        // The tap is made in every state: a disabled button must swallow it and leave the counter
        // at 0.
        MenuTestScene.Tap(buy);
        Assert.Equal(enabled ? 1 : 0, bought);
    }

    private sealed class RectTransformHolder
    {
        /// <summary>
        /// The canvas and list are made as the holder is constructed, which the test does after
        /// opening its scene.
        /// </summary>
        public Platform.UI.RectTransform List { get; } = UiFactory.ScrollList(UiFactory.Canvas("Canvas", new Vector2(1920f, 1080f)));
    }
}
