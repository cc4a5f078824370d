/*
 * Checks which icon the HUD picks for structures, unit designs and research topics, and how it
 * falls back when an icon is not packaged. Each lookup test opens a UiTextsIconHost with the names
 * of the icons that exist for that case, asks HudIcons for an icon, and compares its name through
 * NameOf. Definitions come from the shared Data field, which adds the topics and the template of
 * TestTopics to the core game data.
 */
using Rts.Presentation.Tests.TestSupport;
using Rts.Presentation.UI;
using Rts.Simulation.Data;
using static Rts.Presentation.Tests.TestSupport.UiTextsIconHost;

namespace Rts.Presentation.Tests.UI;

public class HudIconsTests
{
    /// <summary>
    /// Most topics carry two kinds of content so that the cases prove an order. For example, t_gun
    /// unlocks a weapon and a hull, t_hull a hull and a drivetrain, and t_tool a tool plus an
    /// armour upgrade. Take care when simplifying one, as its second entry is what makes the
    /// precedence visible.
    /// </summary>
    private const string TestTopics = """
    {
      "research": [
        { "id": "t_tower_dmg", "cost": 1, "researchWork": 1, "unlocks": { "structures": ["guard_tower"] },
          "upgrades": [{ "kind": "weaponDamage", "percent": 10 }] },
        { "id": "t_walls", "cost": 1, "researchWork": 1, "upgrades": [{ "kind": "defenseHealth", "percent": 10 }] },
        { "id": "t_nothing", "cost": 1, "researchWork": 1 },
        { "id": "t_gun", "cost": 1, "researchWork": 1, "unlocks": { "weapons": ["wpn_mg_762"], "hulls": ["hull_rover"] } },
        { "id": "t_hull", "cost": 1, "researchWork": 1, "unlocks": { "hulls": ["hull_rover"], "drivetrains": ["drive_wheels"] } },
        { "id": "t_drive", "cost": 1, "researchWork": 1, "unlocks": { "drivetrains": ["drive_wheels"], "tools": ["tool_mine"] } },
        { "id": "t_tool", "cost": 1, "researchWork": 1, "unlocks": { "tools": ["tool_mine"] },
          "upgrades": [{ "kind": "unitArmor", "percent": 10 }] },
        { "id": "t_thermal", "cost": 1, "researchWork": 1, "upgrades": [{ "kind": "thermalArmor", "percent": 10 }] },
        { "id": "t_mine", "cost": 1, "researchWork": 1, "upgrades": [{ "kind": "mineYield", "percent": 10 }] },
        { "id": "t_plants", "cost": 1, "researchWork": 1, "upgrades": [{ "kind": "plantSlots", "percent": 1 }] },
        { "id": "t_fast", "cost": 1, "researchWork": 1, "upgrades": [{ "kind": "unitSpeed", "percent": 10 }] }
      ],
      "templates": [
        { "id": "tpl_armed_builder", "name": "Armed Builder", "hull": "hull_rover", "drivetrain": "drive_wheels",
          "tool": "tool_construct", "weapons": ["wpn_mg_762"] }
      ]
    }
    """;

    /// <summary>
    /// Packaging all these names at once means a wrong choice shows up as another icon's name and
    /// not as a missing icon.
    /// </summary>
    private static readonly string[] Every =
    [
        "structure", "gold", "mineral", "power", "depot", "weapon", "hull", "speed", "builders", "damage", "armor",
        "fortify", "production", "construction", "power_plant", "wall", "research", "vehicle", "plus", "watch",
    ];

    /// <summary>
    /// xUnit creates a new instance of the class for each case, so the data is static and lazy to
    /// be loaded once for all of them. Tests must treat it as read-only.
    /// </summary>
    private static readonly Lazy<GameData> Data = new(() => UiTextsData.CoreWith(TestTopics));

    [Fact]
    public void Get_finds_a_packaged_icon_and_gives_null_for_a_missing_one_until_it_appears()
    {
        using var host = new UiTextsIconHost("gold");
        var gold = HudIcons.Get("gold");
        Assert.NotNull(gold);
        // A second lookup returns the same sprite, so the result is cached.
        Assert.Same(gold, HudIcons.Get("gold"));
        Assert.Equal(new Platform.UI.Rect(0, 0, 2, 1), gold!.Rect);
        Assert.Null(HudIcons.Get("nothing"));
        Assert.Null(MobileKit.UI.UiFactory.LoadSprite(""));

        // Destroying the texture makes the cached sprite useless, and the next lookup has to load
        // a new one instead of handing it out again.
        gold.Texture.Destroy();
        Assert.NotSame(gold, HudIcons.Get("gold"));
    }

    /// <summary>
    /// The depot icon stands in only for the depot: a factory with just that icon packaged gets
    /// null. The gold mine takes gold even though mineral is packaged too.
    /// </summary>
    [Theory]
    [InlineData("mineral_mine", new[] { "mineral_mine", "mineral", "structure" }, "mineral_mine")]
    [InlineData("mineral_mine", new[] { "mineral", "gold", "structure" }, "mineral")]
    [InlineData("gold_mine", new[] { "mineral", "gold", "structure" }, "gold")]
    [InlineData("gold_mine", new[] { "structure" }, "structure")]
    [InlineData("solar_panel", new[] { "power", "structure" }, "power")]
    [InlineData("depot", new[] { "depot", "structure" }, "depot")]
    [InlineData("factory", new[] { "depot", "structure" }, "structure")]
    [InlineData("factory", new[] { "depot" }, null)]
    public void A_structure_uses_its_own_icon_then_its_kind_then_the_plain_one(string id, string[] icons, string? expected)
    {
        using var host = new UiTextsIconHost(icons);
        Assert.Equal(expected, NameOf(HudIcons.For(Data.Value.Structures.Get(id))));
    }

    /// <summary>
    /// A mine gets only the plain icon by its kind; the gold and mineral icons above come from
    /// HudIcons.For, which receives the whole definition.
    /// </summary>
    [Theory]
    [InlineData(StructureKind.SolarPanel, "power")]
    [InlineData(StructureKind.Depot, "depot")]
    [InlineData(StructureKind.Mine, "structure")]
    [InlineData(StructureKind.Factory, "structure")]
    public void Kind_icon_names(StructureKind kind, string expected) => Assert.Equal(expected, HudIcons.KindIcon(kind));

    /// <summary>
    /// The armed builder has the construction tool but also a weapon, so it shows the plain vehicle
    /// icon where the unarmed builder shows its job.
    /// </summary>
    [Theory]
    [InlineData("tpl_builder", "builders")]
    [InlineData("tpl_miner", "production")]
    [InlineData("tpl_transport", "mineral")]
    [InlineData("tpl_repair", "plus")]
    [InlineData("tpl_scout", "vehicle")]
    [InlineData("tpl_armed_builder", "vehicle")]
    public void A_design_shows_its_tool_job_only_when_it_is_a_tool_unit(string id, string expected)
    {
        using var host = new UiTextsIconHost(Every);
        Assert.Equal(expected, NameOf(HudIcons.For(Data.Value.Templates.Get(id))));
    }

    /// <summary>
    /// Unlike a structure, a design without its icon gives null even though the plain structure
    /// icon is packaged.
    /// </summary>
    [Fact]
    public void A_design_icon_has_no_further_fallback()
    {
        using var host = new UiTextsIconHost("structure");
        Assert.Null(HudIcons.For(Data.Value.Templates.Get("tpl_scout")));
    }

    /// <summary>
    /// Together the cases fix the order weapon, hull, drivetrain, tool, then upgrade, with a
    /// structure also going before an upgrade. A topic with no unlocks and an upgrade without its
    /// own mapping, such as unitSpeed, end at the research icon.
    /// </summary>
    [Theory]
    [InlineData("t_tower_dmg", "structure")]
    [InlineData("t_gun", "weapon")]
    [InlineData("t_hull", "hull")]
    [InlineData("t_drive", "speed")]
    [InlineData("t_tool", "builders")]
    [InlineData("t_thermal", "armor")]
    [InlineData("t_mine", "production")]
    [InlineData("t_plants", "power_plant")]
    [InlineData("t_fast", "research")]
    [InlineData("t_nothing", "research")]
    [InlineData("t_walls", "wall")]
    public void A_research_topic_shows_what_it_unlocks_before_its_first_upgrade(string id, string expected)
    {
        using var host = new UiTextsIconHost(Every);
        Assert.Equal(expected, NameOf(HudIcons.For(Data.Value.Research.Get(id))));
    }

    [Fact]
    public void Wall_upgrades_fall_back_to_fortify_and_an_own_research_icon_wins()
    {
        // The wall icon is left out to force the step to fortify, while t_tower_dmg has both its
        // own icon and the structure icon to choose from.
        using var host = new UiTextsIconHost("fortify", "structure", "Research/t_tower_dmg");
        Assert.Equal("fortify", NameOf(HudIcons.For(Data.Value.Research.Get("t_walls"))));
        Assert.Equal("Research/t_tower_dmg", NameOf(HudIcons.For(Data.Value.Research.Get("t_tower_dmg"))));
    }
}
