/*
 * Checks the headquarters screen of the main menu: the upgrade rows, the memory banks and the
 * vault. Each test gets its own scene and profile, sets money, levels or owned items, then opens
 * the screen and reads or taps its rows. Buying rebuilds the rows, so they are searched again by
 * name after each purchase instead of being kept. Research definitions are shared between tests,
 * so a test that changes one must restore it.
 */
using Platform.Core;
using Rts.Presentation.Tests.TestSupport;
using Rts.Presentation.UI;
using Rts.Simulation.Data;
using Rts.Simulation.Economy;
using Rts.Simulation.Save;

namespace Rts.Presentation.Tests.UI;

public sealed class MainMenuHqTests : IDisposable
{
    private readonly MenuTestScene scene = new();
    private readonly ProfileStore.Entry ann;

    public MainMenuHqTests()
    {
        ann = scene.Launcher.Profiles.Create("Ann", out _)!;
        // Empties the vault so that the vault tests see just what they put in, and the empty text
        // can appear.
        ann.Profile.Vault!.Clear();
        scene.Open();
    }

    public void Dispose() => scene.Dispose();

    private static HqUpgrade Miners => HqUpgrades.Get("miners")!;

    /// <summary>
    /// Finds the row whose text starts with the bold name. It searches the scene on each call, so
    /// it also finds the row as rebuilt after a purchase, and it throws if there is none.
    /// </summary>
    private SceneObject UpgradeRow(string name) =>
        scene.All("Row").First(r => MenuTestScene.Under(r, "Text").Any(t => MenuTestScene.Text(t).StartsWith("<b>" + name + "</b>", StringComparison.Ordinal)));

    /// <summary>
    /// The first level costs 1000 and the second 2500. With 500 the button asks for the missing
    /// 500, exactly 1000 is enough, and at level 3 no money helps: it reads Max and stays disabled.
    /// </summary>
    [Theory]
    [InlineData(0, 500L, "Need $500 more", false, "<color=#6f8397>Level 0/3</color>   <color=#ff6b5a>$1000</color>")]
    [InlineData(0, 1000L, "Level 1", true, "<color=#6f8397>Level 0/3</color>   <color=#8fe38f>$1000</color>")]
    [InlineData(1, 0L, "Need $2500 more", false, "<color=#7fd6ff>Level 1/3</color>   <color=#ff6b5a>$2500</color>")]
    [InlineData(3, 99999L, "Max", false, "<color=#7fd6ff>Level 3/3</color>   <color=#7d8790>top level</color>")]
    public void An_upgrade_row_shows_its_level_price_and_button(int level, long money, string caption, bool enabled, string middle)
    {
        ann.Profile.Money = money;
        ann.Profile.Hq!["miners"] = level;
        scene.Menu.ShowHq(ann);

        SceneObject row = UpgradeRow("Miners");
        string text = MenuTestScene.Text(MenuTestScene.Under(row, "Text")[0]);
        SceneObject buy = MenuTestScene.Under(row, "Buy")[0];
        Assert.Equal(caption, MenuTestScene.Text(buy));
        Assert.Equal(enabled, MenuTestScene.Usable(buy));
        // At level 0 there is no effect to show yet, so the row describes the upgrade instead.
        string detail = level == 0 ? Miners.Description : "now " + HqUpgrades.Effect(Miners, level);
        Assert.Equal("<b>Miners</b>  " + middle + "\n<size=22><color=#9fb3c8>" + detail + "</color></size>", text);
    }

    [Theory]
    [InlineData(3, "Miners: +3 miners")]
    [InlineData(1, "Miners level 2: +2 miners, for $2500")]
    public void The_row_tooltip_tells_the_current_effect_at_the_top_else_the_next_level(int level, string expected)
    {
        ann.Profile.Hq!["miners"] = level;
        scene.Menu.ShowHq(ann);

        // The tooltip holds a function rather than a string, so it is called here to get the text.
        Assert.Equal(expected, UpgradeRow("Miners").GetComponent<MobileKit.UI.Tooltip>()!.Text!());
    }

    [Fact]
    public void Buying_a_level_says_what_it_gives_and_rebuilds_the_row()
    {
        ann.Profile.Money = 1200;
        scene.Menu.ShowHq(ann);
        MenuTestScene.Tap(MenuTestScene.Under(UpgradeRow("Miners"), "Buy")[0]);

        Assert.Equal(1, ann.Profile.HqLevel("miners"));
        // 1200 less the price of 1000 leaves 200, and the next level at 2500 is then 2300 short.
        Assert.Equal(200, ann.Profile.Money);
        Assert.Equal("Miners level 1: " + HqUpgrades.Effect(Miners, 1) + ", from your next new mission.", scene.Status);
        Assert.Equal("Need $2300 more", MenuTestScene.Text(MenuTestScene.Under(UpgradeRow("Miners"), "Buy")[0]));
    }

    /// <summary>
    /// An id without an icon of its own, like a null id, gets the plus.
    /// </summary>
    [Theory]
    [InlineData("sight", "watch")]
    [InlineData("command_level", "command_center")]
    [InlineData("starting_mineral", "mineral")]
    [InlineData("auto_roads", "plus")]
    [InlineData(null, "plus")]
    public void Upgrades_have_their_icons(string? id, string icon) => Assert.Equal(icon, MainMenu.HqIcon(id));

    /// <summary>
    /// Each channel is scaled to 255 and rounded to the nearest: 0.56 gives 142.8 and so 8F, where
    /// cutting off would give 8E.
    /// </summary>
    [Theory]
    [InlineData(0.56f, 0.89f, 0.56f, "#8FE38F")]
    [InlineData(1f, 0.42f, 0.35f, "#FF6B59")]
    [InlineData(0.49f, 0.53f, 0.56f, "#7D878F")]
    public void Price_colours_are_written_as_hex(float r, float g, float b, string hex) =>
        Assert.Equal(hex, MainMenu.Hex(new Platform.Mathx.Color(r, g, b, 1f)));

    /// <summary>
    /// Going home in between shows that the menu itself remembers the tab, and HqTab holds that
    /// choice.
    /// </summary>
    [Fact]
    public void Reopening_the_headquarters_shows_the_tab_chosen_last()
    {
        scene.Menu.ShowHq(ann);
        Assert.NotEmpty(scene.All("Row"));
        scene.Tap("Vault");
        scene.Menu.ShowHome(ann);
        scene.Tap("HQ");

        Assert.Equal((false, true), scene.Menu.HqTab);
        Assert.StartsWith("<color=#9fb3c8>Your vault is empty.", scene.Text("Empty"));
    }

    [Fact]
    public void A_memory_bank_waits_for_its_prerequisite_and_topics_known_at_start_never_show()
    {
        GameData data = scene.Launcher.Data.Get()!;
        // Needs a topic with exactly one prerequisite, which isn't known at start but whose own
        // prerequisites are. The parent can then be bought straight away, and the child waits for
        // nothing else.
        ResearchDef child = data.Research.All.First(t => !t.Wildlife && !t.ResearchedAtStart && t.RequiresRefs.Count == 1
            && !t.RequiresRefs[0].ResearchedAtStart && t.RequiresRefs[0].RequiresRefs.All(r => r.ResearchedAtStart));
        ResearchDef parent = child.RequiresRefs[0];
        // The packaged data knows no topic from the start: mark one so for this test (the data is shared, so put it back).
        ResearchDef atStart = data.Research.All.First(t => !t.Wildlife && t != parent && t != child && t.RequiresRefs.Count == 0);
        atStart.ResearchedAtStart = true;
        try
        {
            MemoryBanks(parent, child, atStart);
        }
        finally
        {
            // Runs even when an assert in MemoryBanks throws, so the shared definition doesn't
            // stay marked.
            atStart.ResearchedAtStart = false;
        }
    }

    private void MemoryBanks(ResearchDef parent, ResearchDef child, ResearchDef atStart)
    {
        // All three blueprints are owned, so the third topic can be missing only because it is
        // known at start. The large sum keeps the price from being what disables a button.
        ann.Profile.Research = [parent.Id, child.Id, atStart.Id];
        ann.Profile.Money = 1_000_000;
        scene.Menu.ShowHq(ann);
        scene.Tap("Memory banks");

        // Searches afresh on each call, because buying the parent changes the child's row too.
        SceneObject Row(ResearchDef topic) => scene.All("Row").First(r => MenuTestScene.Under(r, "Text").Any(t => MenuTestScene.Text(t).Contains("<b>" + topic.Name + "</b>", StringComparison.Ordinal)));
        Assert.DoesNotContain(scene.All("Text"), t => MenuTestScene.Text(t).Contains("<b>" + atStart.Name + "</b>", StringComparison.Ordinal));
        SceneObject childBuy = MenuTestScene.Under(Row(child), "Buy")[0];
        Assert.Equal("Needs first", MenuTestScene.Text(childBuy));
        Assert.False(MenuTestScene.Usable(childBuy));
        Assert.Contains("needs " + parent.Name + " permanent first", MenuTestScene.Text(MenuTestScene.Under(Row(child), "Text")[0]));

        // Buying the parent turns its own button to Permanent and unlocks the child, whose button
        // goes from "Needs first" to a usable Buy.
        MenuTestScene.Tap(MenuTestScene.Under(Row(parent), "Buy")[0]);
        Assert.Equal(parent.Name + " is permanent: researched from the start of every new mission.", scene.Status);
        Assert.Equal("Permanent", MenuTestScene.Text(MenuTestScene.Under(Row(parent), "Buy")[0]));
        Assert.Equal("Buy", MenuTestScene.Text(MenuTestScene.Under(Row(child), "Buy")[0]));
        Assert.True(MenuTestScene.Usable(MenuTestScene.Under(Row(child), "Buy")[0]));
    }

    [Fact]
    public void Without_owned_blueprints_the_memory_banks_point_to_the_shop()
    {
        // An empty research list means no owned blueprints, so a hint takes the place of the rows.
        ann.Profile.Research = [];
        scene.Menu.ShowHq(ann);
        scene.Tap("Memory banks");
        Assert.Equal("No techs unlocked yet: buy blueprints in the tech shop.", scene.Text("None"));
    }

    [Fact]
    public void The_vault_lists_rarest_first_in_data_order_three_cards_a_row_with_count_badges()
    {
        GameData data = scene.Launcher.Data.Get()!;
        List<ItemDef> commons = data.Items.All.Where(i => i.Rarity == ItemRarity.Common).Take(4).ToList();
        ItemDef rare = data.Items.All.First(i => i.Rarity != ItemRarity.Common);
        // The commons go in before the rare item, so an order taken from insertion would put the
        // rare one last and fail. The commons themselves must keep the order of the data.
        foreach (ItemDef item in commons)
            ann.Profile.Vault![item.Id] = 1;
        ann.Profile.Vault![rare.Id] = 3;

        Assert.Equal(new[] { rare }.Concat(commons), MainMenu.VaultItems(data, ann.Profile));
        Assert.Empty(MainMenu.VaultItems(null, ann.Profile));

        HqVault();
        List<SceneObject> cards = scene.All("Item");
        Assert.Equal(5, cards.Count);
        // Five cards at three a row make rows of three and two, and one spacer fills the sixth
        // place.
        Assert.Equal(2, cards.Select(c => c.Transform.Parent).Distinct().Count());
        Assert.Single(scene.All("Spacer"));
        // A count of 1 gets no badge, so the single badge belongs to the rare item with 3, on the
        // first card.
        Assert.Equal("<b>×3</b>", MenuTestScene.Text(Assert.Single(scene.All("Badge"))));
        Assert.Single(MenuTestScene.Under(cards[0], "Badge"));
    }

    /// <summary>
    /// Opens the headquarters before choosing the tab, since the Vault button is on that screen.
    /// The vault must be filled beforehand, as the cards are made from it here.
    /// </summary>
    private void HqVault()
    {
        scene.Menu.ShowHq(ann);
        scene.Tap("Vault");
    }
}
