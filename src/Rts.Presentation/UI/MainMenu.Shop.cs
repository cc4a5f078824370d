/*
 * Builds the tech shop screen and carries out a purchase from it. ShowShop draws the whole screen
 * from the profile's present state, so a tab press or a purchase calls it again instead of
 * updating widgets. Buy goes through the profile entry, reports the outcome in the status strip
 * and, on success, redraws through KeepingScroll, which carries the list position from the old
 * scroll view to the new one. The chosen tab is held in shopTab, so it outlasts a rebuild.
 */
using System.Globalization;
using System.Numerics;
using MobileKit.UI;
using Platform.Mathx;
using Platform.UI;
using Rts.Simulation.Data;

namespace Rts.Presentation.UI;

public sealed partial class MainMenu
{
    /// <summary>The tab the tech shop shows.</summary>
    public TechCategory ShopTab => shopTab;

    /// <summary>The tech shop: blueprints bought with the profile's money, one category tree per tab.</summary>
    public void ShowShop(ProfileStore.Entry entry)
    {
        ArgumentNullException.ThrowIfNull(entry);
        Clear();
        back = () => ShowHome(entry);
        Header("Tech shop");
        var profile = entry.Profile;
        Info(string.Format(CultureInfo.InvariantCulture,
            "<color=#8fe38f>${0} banked</color>   <color=#9fb3c8>·   earn more by selling gold and mineral from a launch pad</color>", profile.Money), 26, Ui.TextColor);
        bool mission = entry.HasMission;
        if (mission)
            Info("<color=#9fb3c8>Blueprints bought now count in your mission in progress too: its labs can research them.</color>", 24, Ui.TextColor);
        GameData? data = Launcher.Data.Get();

        RectTransform tabs = Row(Panel!, 64f);
        tabs.SceneObject.GetComponent<HorizontalLayoutGroup>()!.ChildForceExpandWidth = true;
        foreach (TechCategory category in TechShop.Categories)
        {
            TechCategory tab = category;
            // Counts the tab's topics that pass Buyable for this profile. Zero, which missing game
            // data also gives, leaves the bare category name as caption.
            int count = data == null ? 0 : TechShop.Tree(data, profile, category).Count(t => TechShop.Buyable(profile, t.Topic));
            string caption = category.ToString() + (count > 0 ? string.Format(CultureInfo.InvariantCulture, " <color=#7fd6ff>{0}</color>", count) : string.Empty);
            var button = Ui.TextButton(category.ToString(), tabs, caption, () =>
            {
                // Set before the rebuild, which reads it to paint the tab and pick the tree.
                shopTab = tab;
                ShowShop(entry);
            }, 26);
            EqualShare(button);
            if (category == shopTab)
                Paint(button, Ui.Accent with { A = Ui.Accent.A * 0.75f });
        }

        // The list gives up 40 units when the mission line above it takes room in the fixed-height
        // panel.
        RectTransform list = ScrollPanel("Topics", mission ? 430f : 470f, 8f);
        if (data != null)
        {
            foreach ((ResearchDef topic, int depth) in TechShop.Tree(data, profile, shopTab))
            {
                ResearchDef bought = topic;
                TechShop.Row(Ui, list, profile, topic, () => Buy(entry, bought), 96f, depth);
            }
        }
        else
        {
            DataError(list);
        }

        MenuButton("Back", "Back", IconNames.Back, back);
    }

    /// <summary>Buys a blueprint; on success the shop is rebuilt where it was scrolled to, else the refusal shows.</summary>
    public void Buy(ProfileStore.Entry entry, ResearchDef topic)
    {
        ArgumentNullException.ThrowIfNull(entry);
        if (!entry.BuyTech(topic, out string? reason))
        {
            // A refusal changes nothing on screen but the status strip, so the list is not
            // rebuilt.
            Say(reason, ShortMessage);
            return;
        }

        Say(entry.HasMission
            ? "Bought the " + topic.Name + " blueprint: your labs can research it, in your mission too."
            : "Bought the " + topic.Name + " blueprint: your labs can research it.", ShortMessage);
        KeepingScroll(() => ShowShop(entry));
    }

    /// <summary>Rebuilds a screen and puts its list back at the remembered scroll position, pulled back within the new content.</summary>
    public void KeepingScroll(Action show)
    {
        ArgumentNullException.ThrowIfNull(show);
        // Read before show runs, because a rebuild replaces the list. Null means there was no live
        // list and nothing is restored.
        Vector2? remembered = listScroll is { IsDestroyed: false, Content: { } content } ? content.AnchoredPosition : null;
        show();
        if (remembered is not { } position || listScroll is not { Content: { } fresh, Viewport: { } viewport } scroll)
            return;
        // Lays the new rows out now, since the heights read next depend on it.
        UiLayout.Rebuild(scroll.SceneObject);
        // Content 900 high in a 470 viewport leaves 430 to scroll, so a remembered 600 becomes
        // 430. Content shorter than the viewport gives 0.
        float room = Math.Max(0f, fresh.Rect.Height - viewport.Rect.Height);
        fresh.AnchoredPosition = new Vector2(position.X, Math.Clamp(position.Y, 0f, room));
        scroll.Velocity = Vector2.Zero;
    }

    /// <summary>The list's scroll view of the current screen, when it has one.</summary>
    public ScrollRect? ListScroll => listScroll is { IsDestroyed: false } ? listScroll : null;

    private void DataError(RectTransform list)
    {
        var error = Ui.Label("Error", list, "The game data didn't load.", 28, TextAnchor.MiddleCenter);
        Height(error, 90f);
    }
}
