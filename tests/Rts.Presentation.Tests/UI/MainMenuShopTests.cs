/*
 * Runs the menu's shop page on a freshly created profile and checks tab captions, purchases,
 * refusals, failed saves and the scroll position after a rebuild. The constructor creates the
 * profile before it opens the scene, then fetches the game data the expectations are worked out
 * from. Prices and topics come from TechShop and PlayerProfile instead of literals, so changed
 * game data does not by itself break a test. xUnit makes a new instance for each test, so money
 * and blueprints do not carry over.
 */
using System.Numerics;
using Platform.Core;
using Platform.UI;
using Rts.Presentation.Tests.TestSupport;
using Rts.Presentation.UI;
using Rts.Simulation.Data;
using Rts.Simulation.Save;

namespace Rts.Presentation.Tests.UI;

public sealed class MainMenuShopTests : IDisposable
{
    private readonly MenuTestScene scene = new();
    private readonly ProfileStore.Entry ann;
    private readonly GameData data;

    public MainMenuShopTests()
    {
        ann = scene.Launcher.Profiles.Create("Ann", out _)!;
        scene.Open();
        data = scene.Launcher.Data.Get()!;
    }

    public void Dispose() => scene.Dispose();

    /// <summary>
    /// Relies on the category having at least one buyable topic; the null-forgiving mark only
    /// silences the compiler.
    /// </summary>
    private ResearchDef CheapestBuyable(TechCategory category) =>
        TechShop.Tree(data, ann.Profile, category).Select(t => t.Topic).Where(t => TechShop.Buyable(ann.Profile, t)).MinBy(PlayerProfile.Price)!;

    [Fact]
    public void Tabs_count_the_buyable_topics_whatever_the_money()
    {
        ann.Profile.Money = 0;
        scene.Menu.ShowShop(ann);

        foreach (TechCategory category in TechShop.Categories)
        {
            int count = TechShop.Tree(data, ann.Profile, category).Count(t => TechShop.Buyable(ann.Profile, t.Topic));
            // Three buyable topics give "Weapons <color=#7fd6ff>3</color>"; with none the caption
            // is the bare name, without a trailing space.
            string expected = category + (count > 0 ? " <color=#7fd6ff>" + count + "</color>" : "");
            Assert.Equal(expected, scene.Text(category.ToString()));
        }

        // No tab was tapped, so this also pins Weapons as the opening tab, with one button per
        // topic of its tree, buyable or not.
        Assert.Equal(TechShop.Tree(data, ann.Profile, TechCategory.Weapons).Count, scene.All("Buy").Count);
        scene.Host.Step();
        List<float> widths = TechShop.Categories.Select(c => scene.One(c.ToString()).GetComponent<RectTransform>()!.Rect.Width).ToList();
        Assert.All(widths, w => Assert.Equal(widths[0], w, 1e-2f));
        Assert.True(widths[0] > 200f);
    }

    [Fact]
    public void Buying_pays_says_so_and_keeps_the_tab()
    {
        scene.Menu.ShowShop(ann);
        scene.Tap("Economy");
        ResearchDef topic = CheapestBuyable(TechCategory.Economy);
        // Exactly the price is the smallest sum that must be accepted, and it leaves a balance of
        // 0.
        ann.Profile.Money = PlayerProfile.Price(topic);
        scene.Menu.Buy(ann, topic);

        Assert.True(ann.Profile.Owns(topic));
        Assert.Equal(0, ann.Profile.Money);
        Assert.Equal("Bought the " + topic.Name + " blueprint: your labs can research it.", scene.Status);
        Assert.Equal(TechCategory.Economy, scene.Menu.ShopTab);
        Assert.Contains(scene.All("Buy"), b => MenuTestScene.Text(b) == "Owned" && !MenuTestScene.Usable(b));
    }

    [Fact]
    public void A_refused_purchase_shows_the_reason_and_changes_nothing()
    {
        scene.Menu.ShowShop(ann);
        ResearchDef topic = CheapestBuyable(TechCategory.Weapons);
        ann.Profile.Money = 0;
        scene.Menu.Buy(ann, topic);

        Assert.False(ann.Profile.Owns(topic));
        Assert.NotNull(scene.Status);
        Assert.DoesNotContain("Bought", scene.Status);
    }

    [Fact]
    public void A_purchase_whose_save_fails_says_why_and_changes_nothing()
    {
        scene.Menu.ShowShop(ann);
        ResearchDef topic = CheapestBuyable(TechCategory.Weapons);
        ann.Profile.Money = PlayerProfile.Price(topic);
        // Only the temporary profile file fails; returning null lets other paths through.
        scene.Launcher.Profiles.Files.Fault = path => path.EndsWith(ProfileStore.ProfileFile + ProfileStore.TempSuffix, StringComparison.Ordinal)
            ? new IOException("No space left on device", 28)
            : null;
        try
        {
            scene.Menu.Buy(ann, topic);
        }
        finally
        {
            // Cleared even when Buy throws, so the fault cannot spill into the clean-up.
            scene.Launcher.Profiles.Files.Fault = null;
        }

        Assert.Equal("Couldn't save: the disk is full.", scene.Status);
        Assert.False(ann.Profile.Owns(topic));
        Assert.Equal(PlayerProfile.Price(topic), ann.Profile.Money);
    }

    [Fact]
    public void With_a_saved_mission_the_shop_says_blueprints_count_there_too()
    {
        ann.TrySaveMission(MissionSave.FromJson(ProfileTestFiles.Mission("Kepler")), out _);
        scene.Menu.ShowShop(ann);

        Assert.Contains(scene.All("Info").Select(i => i.GetComponent<Label>()?.Text ?? ""), t => t.Contains("count in your mission in progress too", StringComparison.Ordinal));
        Assert.Equal(430f, scene.One("Topics").GetComponent<LayoutElement>()!.PreferredHeight);
    }

    /// <summary>
    /// An expected value of -1 stands for the end of the list, which is known only after the
    /// rebuild: 120 is kept, 1,000,000 becomes content height minus viewport height.
    /// </summary>
    [Theory]
    [InlineData(120f, 120f)]
    [InlineData(1_000_000f, -1f)]
    public void Rebuilding_keeps_the_list_scrolled_and_pulls_a_position_past_the_end_back(float scrolled, float expected)
    {
        ann.Profile.Money = 1_000_000;
        scene.Menu.ShowShop(ann);
        scene.Host.Step();
        ScrollRect scroll = scene.Menu.ListScroll!;
        scroll.Content!.AnchoredPosition = new Vector2(0f, scrolled);
        scroll.Velocity = new Vector2(0f, 500f);

        scene.Menu.KeepingScroll(() => scene.Menu.ShowShop(ann));

        ScrollRect fresh = scene.Menu.ListScroll!;
        // The rebuild makes a new ScrollRect, so the position has to be carried over, while the
        // velocity of 500 must not be.
        Assert.NotSame(scroll, fresh);
        float end = Math.Max(0f, fresh.Content!.Rect.Height - fresh.Viewport!.Rect.Height);
        Assert.Equal(expected < 0f ? end : expected, fresh.Content.AnchoredPosition.Y, 1e-2f);
        Assert.Equal(Vector2.Zero, fresh.Velocity);
        // Keeps the first case meaningful: 120 must lie short of the end, or clamping would alter
        // it.
        Assert.True(end > 120f);
    }
}
