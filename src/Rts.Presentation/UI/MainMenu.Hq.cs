/*
 * Builds the headquarters screen with its three tabs: upgrades, memory banks and vault. ShowHq
 * clears the panel and builds it anew from the profile, picking the rows by hqMemoryTab and
 * hqVaultTab, fields that outlast a rebuild and so keep the same tab open. Rows work out price and
 * affordability for display, while the profile entry decides whether a purchase goes through and
 * gives the reason when it does not. After a purchase the whole screen is rebuilt inside
 * KeepingScroll instead of one row being updated. The vault tab shows items and has no actions.
 */
using System.Globalization;
using System.Numerics;
using MobileKit.UI;
using Platform.Mathx;
using Platform.UI;
using Rts.Simulation.Data;
using Rts.Simulation.Economy;
using Rts.Simulation.Save;

namespace Rts.Presentation.UI;

public sealed partial class MainMenu
{
    /// <summary>Price colour of something that can be bought.</summary>
    public static readonly Color PriceGreen = new(0.56f, 0.89f, 0.56f, 1f);

    /// <summary>Price colour of something too dear.</summary>
    public static readonly Color PriceRed = new(1f, 0.42f, 0.35f, 1f);

    /// <summary>Price colour of something already had.</summary>
    public static readonly Color PriceGrey = new(0.49f, 0.53f, 0.56f, 1f);

    /// <summary>
    /// The two flags together identify a tab, with both false for the upgrades. Each pair must be
    /// unique, because ShowHq highlights the tab whose pair equals the two fields; a further tab
    /// would also need its own branch for hint and rows there.
    /// </summary>
    private static readonly (string Caption, bool Memory, bool Vault)[] HqTabs =
    {
        ("HQ unlocks", false, false),
        ("Memory banks", true, false),
        ("Vault", false, true),
    };

    /// <summary>
    /// Background of a row that still has something to buy; the next one is for rows at top level
    /// or already permanent.
    /// </summary>
    private static readonly Color RowPanel = new(0.12f, 0.15f, 0.19f, 0.9f);
    private static readonly Color RowPanelDone = new(0.1f, 0.13f, 0.12f, 0.75f);

    /// <summary>The headquarters tab shown: (memory banks, vault); both false for the upgrades.</summary>
    public (bool Memory, bool Vault) HqTab => (hqMemoryTab, hqVaultTab);

    /// <summary>A colour as rich text: "#" and two upper-case hex digits per channel, rounded half to even.</summary>
    public static string Hex(Color color)
    {
        // Clamping first keeps each channel within two hex digits. PriceGreen's 0.56 gives 142.8,
        // so 143 or 8F, and the whole colour is #8FE38F; a channel of 0.5 gives 127.5, which goes
        // to the even 128 or 80. Alpha is dropped.
        static int Channel(float c) => (int)Math.Round(Math.Clamp(c, 0f, 1f) * 255.0, MidpointRounding.ToEven);
        return string.Format(CultureInfo.InvariantCulture, "#{0:X2}{1:X2}{2:X2}", Channel(color.R), Channel(color.G), Channel(color.B));
    }

    /// <summary>The icon name of a headquarters upgrade.</summary>
    public static string HqIcon(string? id) => id switch
    {
        "sight" => IconNames.Watch,
        "miners" => IconNames.Production,
        "storage" => IconNames.Structure,
        "builders" => IconNames.Builders,
        "generator" => IconNames.Energy,
        "fortification" => IconNames.FortifyShield,
        "command_level" => IconNames.CommandCenter,
        "starting_mineral" => IconNames.Mineral,
        _ => IconNames.Plus,
    };

    /// <summary>The headquarters screen on the open tab: upgrades, memory banks or the vault.</summary>
    public void ShowHq(ProfileStore.Entry entry)
    {
        ArgumentNullException.ThrowIfNull(entry);
        Clear();
        // Assigned before the Back button at the end of the method, which is given this same
        // delegate.
        back = () => ShowHome(entry);
        Header("HQ");
        PlayerProfile profile = entry.Profile;
        // The vault flag is tested before the memory flag, as in the choice of rows below; keep
        // both in the same order so that the hint matches the list.
        string hint = hqVaultTab
            ? "put an item on an armed tank near your factory or command post (its Item button); bring it home to keep it"
            : hqMemoryTab
                ? "a memory bank makes a tech permanent: researched from the start of every new mission"
                : "upgrades count in every new mission";
        Info(string.Format(CultureInfo.InvariantCulture, "<color=#8fe38f>${0} banked</color>   <color=#9fb3c8>·   {1}</color>", profile.Money, hint), 24, Ui.TextColor);

        RectTransform tabs = Row(Panel!, 64f);
        // The ! relies on Row putting a HorizontalLayoutGroup on the object it returns; without
        // one this line would throw.
        tabs.SceneObject.GetComponent<HorizontalLayoutGroup>()!.ChildForceExpandWidth = true;
        foreach ((string caption, bool memory, bool vault) in HqTabs)
        {
            var button = Ui.TextButton(caption, tabs, caption, () =>
            {
                // Both fields are set on each press, so the flag of the tab being left is cleared
                // too. The rebuild then reads them for hint, highlight and rows.
                hqMemoryTab = memory;
                hqVaultTab = vault;
                ShowHq(entry);
            }, 26);
            EqualShare(button);
            // The open tab gets the accent colour at three quarters of its own opacity.
            if (memory == hqMemoryTab && vault == hqVaultTab)
                Paint(button, Ui.Accent with { A = Ui.Accent.A * 0.75f });
        }

        RectTransform list = ScrollPanel("List", 470f, 8f);
        if (hqVaultTab)
        {
            VaultRows(entry, list);
        }
        else if (hqMemoryTab)
        {
            MemoryBankRows(entry, list);
        }
        else
        {
            foreach (HqUpgrade upgrade in HqUpgrades.All)
            {
                HqUpgrade bought = upgrade;
                HqRow(list, profile, upgrade, () => BuyHq(entry, bought));
            }
        }

        MenuButton("Back", "Back", IconNames.Back, back);
    }

    /// <summary>One upgrade row: its level, the next level's price, what it does now and the buy button.</summary>
    public RectTransform HqRow(RectTransform list, PlayerProfile profile, HqUpgrade upgrade, Action buy)
    {
        ArgumentNullException.ThrowIfNull(profile);
        ArgumentNullException.ThrowIfNull(upgrade);
        // The level already bought is also the index of the next price: at level 0 the next step
        // costs Prices[0], at level 2 Prices[2]. At the top level nothing is looked up, as there
        // is no next price, and Math.Max guards against a negative level.
        int level = profile.HqLevel(upgrade.Id);
        bool maxed = level >= upgrade.MaxLevel;
        long price = maxed ? 0 : upgrade.Prices[Math.Max(0, level)];
        // The maxed test is needed because the price is then 0, which any balance of zero or more
        // would cover.
        bool affordable = !maxed && profile.Money >= price;

        RectTransform row = ListRow(list, 96f, 0);
        // Without a packaged picture the row simply has no icon; the text and button are built all
        // the same.
        if (HudIcons.Get(HqIcon(upgrade.Id)) is { } sprite)
        {
            var iconRect = UiFactory.Rect("Icon", row);
            var icon = iconRect.SceneObject.AddComponent<Image>();
            icon.Sprite = sprite;
            icon.PreserveAspect = true;
            icon.RaycastTarget = false;
            // Bright blue once a level is bought, a faded grey-blue before that.
            icon.Color = level > 0 ? new Color(0.5f, 0.84f, 1f, 1f) : new Color(0.62f, 0.7f, 0.78f, 0.75f);
            Width(icon, 72f);
        }

        var info = UiFactory.PanelImage("Info", row, maxed ? RowPanelDone : RowPanel);
        Flexible(info);
        string levelPart = string.Format(CultureInfo.InvariantCulture, "<color={0}>Level {1}/{2}</color>", level > 0 ? "#7fd6ff" : "#6f8397", level, upgrade.MaxLevel);
        string pricePart = maxed ? "<color=#7d8790>top level</color>"
            : string.Format(CultureInfo.InvariantCulture, "<color={0}>${1}</color>", affordable ? "#8fe38f" : "#ff6b5a", price);
        // At level 0 there is no effect to report yet, so the upgrade's general description stands
        // in.
        string detail = level <= 0 ? upgrade.Description : "now " + HqUpgrades.Effect(upgrade, level);
        var text = Ui.Label("Text", info.RectTransform,
            "<b>" + upgrade.Name + "</b>  " + levelPart + "   " + pricePart + "\n<size=22><color=#9fb3c8>" + detail + "</color></size>", 26, TextAnchor.MiddleLeft);
        UiFactory.Stretch(text.RectTransform, CardMargin);

        (string caption, string iconName) = maxed ? ("Max", IconNames.Confirm)
            : affordable ? (string.Format(CultureInfo.InvariantCulture, "Level {0}", level + 1), IconNames.Shop)
            : (string.Format(CultureInfo.InvariantCulture, "Need ${0} more", price - profile.Money), IconNames.Locked);
        // The button can be pressed only when the next level is affordable. With a price of 500
        // and 320 banked it is disabled and reads "Need $180 more"; at the top level it is
        // disabled and reads "Max".
        var button = Ui.IconButton("Buy", row, caption, HudIcons.Get(iconName), buy, 26, affordable, UiFactory.IconLayout.Left);
        Width(button, 200f);
        // The text uses the level and price captured when the row was built. They stay right
        // because a successful purchase rebuilds the rows. The effect of level + 1 is asked for
        // only below the top level.
        Tooltip.Attach(Ui, row.SceneObject, () => maxed
            ? upgrade.Name + ": " + HqUpgrades.Effect(upgrade, level)
            : string.Format(CultureInfo.InvariantCulture, "{0} level {1}: {2}, for ${3}", upgrade.Name, level + 1, HqUpgrades.Effect(upgrade, level + 1), price));
        return row;
    }

    /// <summary>Buys the next level of an upgrade; on success the screen is rebuilt where it was scrolled to.</summary>
    public void BuyHq(ProfileStore.Entry entry, HqUpgrade upgrade)
    {
        ArgumentNullException.ThrowIfNull(entry);
        ArgumentNullException.ThrowIfNull(upgrade);
        // The entry has the final say, whatever the row showed. On refusal its reason is displayed
        // and the screen is left as it is.
        if (!entry.BuyHq(upgrade, out string? reason))
        {
            Say(reason, ShortMessage);
            return;
        }

        // Read after the purchase, so the message names the new level and its effect.
        int level = entry.Profile.HqLevel(upgrade.Id);
        Say(string.Format(CultureInfo.InvariantCulture, "{0} level {1}: {2}, from your next new mission.", upgrade.Name, level, HqUpgrades.Effect(upgrade, level)), ShortMessage);
        // ShowHq clears the panel along with its list, so the rebuild is wrapped to bring back the
        // scroll position.
        KeepingScroll(() => ShowHq(entry));
    }

    /// <summary>The memory banks: every owned blueprint (not those researched at start) with its keep price and state.</summary>
    public void MemoryBankRows(ProfileStore.Entry entry, RectTransform list)
    {
        ArgumentNullException.ThrowIfNull(entry);
        GameData? data = Launcher.Data.Get();
        // Without game data there is no tech tree to walk, so the tab shows the data error in
        // place of rows.
        if (data == null)
        {
            DataError(list);
            return;
        }

        PlayerProfile profile = entry.Profile;
        int rows = 0;
        foreach ((ResearchDef topic, int depth) in TechShop.Tree(data, profile))
        {
            // A tech researched at the start has nothing to gain from being permanent. Skipping a
            // topic does not skip those below it: they keep their depth, so an indented row can
            // appear without its parent above it.
            if (!profile.Owns(topic) || topic.ResearchedAtStart)
                continue;
            rows++;
            bool permanent = profile.IsPermanent(topic);
            long price = PlayerProfile.KeepPrice(topic);
            // The tech that must be made permanent before this one, or null when nothing stands in
            // the way. It is not looked up for a tech that is permanent already.
            ResearchDef? needed = permanent ? null : profile.PermanentNeeded(topic);
            // All three must hold: not permanent yet, no prerequisite missing, and enough money
            // banked.
            bool canKeep = !permanent && needed == null && profile.Money >= price;

            RectTransform row = ListRow(list, 84f, depth * TechShop.Indent);
            var info = UiFactory.PanelImage("Info", row, permanent ? RowPanelDone : RowPanel);
            Flexible(info);
            // The colour weighs money alone, so a tech that waits for another one can still show a
            // green price. A permanent tech keeps its price on display, in grey.
            Color priceColor = permanent ? PriceGrey : profile.Money < price ? PriceRed : PriceGreen;
            // State and button caption test the cases in the same order, a missing prerequisite
            // before missing money: a tech that lacks both reads "Needs first", not the sum still
            // needed.
            string state = permanent ? "permanent: researched from the start of every mission"
                : needed != null ? "needs " + needed.Name + " permanent first"
                : "unlocked: researched in each mission";
            var text = Ui.Label("Text", info.RectTransform, string.Format(CultureInfo.InvariantCulture,
                "{0}<b>{1}</b>   <color={2}>${3}</color>\n<size=21><color=#9fb3c8>{4}</color></size>",
                depth > 0 ? "<color=#6f8397>›</color> " : string.Empty, topic.Name, Hex(priceColor), price, state), 25, TextAnchor.MiddleLeft);
            UiFactory.Stretch(text.RectTransform, 12f);

            (string caption, string icon) = permanent ? ("Permanent", IconNames.Confirm)
                : needed != null ? ("Needs first", IconNames.Locked)
                : canKeep ? ("Buy", IconNames.Shop)
                : (string.Format(CultureInfo.InvariantCulture, "Need ${0} more", price - profile.Money), IconNames.Locked);
            ResearchDef kept = topic;
            var button = Ui.IconButton("Buy", row, caption, HudIcons.Get(icon), () =>
            {
                if (entry.KeepTech(kept, out string? reason))
                    Say(kept.Name + " is permanent: researched from the start of every new mission.", ShortMessage);
                else
                    Say(reason, ShortMessage);
                // Runs after a refusal as well as after a success, so the rows are redrawn from
                // the current profile either way.
                KeepingScroll(() => ShowHq(entry));
            }, 24, canKeep, UiFactory.IconLayout.Left);
            Width(button, 220f);
            // Built when the tooltip asks for its text, from the profile as it is then.
            Tooltip.Attach(Ui, row.SceneObject, () => TechText.Describe(kept, profile, CultureInfo.InvariantCulture));
        }

        // Counts rows shown, not topics in the tree, so the notice also appears when every topic
        // was skipped.
        if (rows == 0)
        {
            var none = Ui.Label("None", list, "No techs unlocked yet: buy blueprints in the tech shop.", 26, TextAnchor.MiddleCenter, Ui.TextDim);
            Height(none, 90f);
        }
    }

    /// <summary>The items the vault holds, rarest first and otherwise in data order.</summary>
    public static List<ItemDef> VaultItems(GameData? data, PlayerProfile profile)
    {
        ArgumentNullException.ThrowIfNull(profile);
        if (data == null)
            return new List<ItemDef>();
        // The sort is stable, which keeps data order within a rarity, and it relies on the enum's
        // values rising with rarity. Data order common A, special B, rare C, special D then gives
        // B, D, C, A. An item held several times appears once.
        return data.Items.All.Where(i => profile.VaultCount(i.Id) > 0).OrderByDescending(i => i.Rarity).ToList();
    }

    /// <summary>Inner margin of a card: its text and icon keep this far from its edges and from each other.</summary>
    public const float CardMargin = 14f;

    /// <summary>Side of a vault card's icon.</summary>
    public const float VaultIconSize = 56f;

    /// <summary>The vault's cards, three a row, the last row filled up with spacers.</summary>
    public void VaultRows(ProfileStore.Entry entry, RectTransform list)
    {
        ArgumentNullException.ThrowIfNull(entry);
        List<ItemDef> items = VaultItems(Launcher.Data.Get(), entry.Profile);
        if (items.Count == 0)
        {
            var empty = Ui.Label("Empty", list,
                "<color=#9fb3c8>Your vault is empty.\nDestroy rivals' strongest tanks (and the slime pool that holds one) to win items, and bring them home in tanks that survive the mission.</color>",
                25, TextAnchor.MiddleCenter);
            Height(empty, 160f);
            return;
        }

        // Assigned in the first pass of the loop, since 0 % 3 is 0, and the return above ensures
        // there is a first pass. The spacer loop at the end relies on this too.
        RectTransform row = null!;
        for (int i = 0; i < items.Count; i++)
        {
            if (i % 3 == 0)
                row = Row(list, 132f);
            ItemDef item = items[i];
            Color rarity = ItemText.ColorOf(item.Rarity);
            var card = UiFactory.PanelImage("Item", row, new Color(0.12f, 0.15f, 0.19f, 0.95f));
            Flexible(card);
            var outline = card.SceneObject.AddComponent<Outline>();
            outline.EffectColor = rarity;
            outline.EffectDistance = new Vector2(3f, -3f);
            var text = Ui.Label("Text", card.RectTransform,
                string.Format(CultureInfo.InvariantCulture, "{0}\n<size=20><color=#9fb3c8>{1}</color></size>\n<size=18><color=#6f8397>{2}</color></size>",
                    ItemText.Name(item), ItemText.Bonus(item), item.Rarity.ToString()), 24, TextAnchor.MiddleCenter);
            // Stretch has to come before the icon block: it sets the margin on all sides, and the
            // block then moves just the left edge, to 14 + 56 + 14 = 84. Without an icon the even
            // margins remain.
            UiFactory.Stretch(text.RectTransform, CardMargin);
            if (ItemText.Icon(item) is { } sprite)
            {
                var iconRect = UiFactory.Rect("Icon", card.RectTransform);
                var icon = iconRect.SceneObject.AddComponent<Image>();
                icon.Sprite = sprite;
                icon.PreserveAspect = true;
                icon.RaycastTarget = false;
                icon.Color = rarity;
                UiFactory.Place(iconRect, new Vector2(0f, 0.5f), new Vector2(CardMargin, 0f), new Vector2(VaultIconSize, VaultIconSize));
                // The text starts one margin past the icon, as the other cards keep their text off their edges.
                text.RectTransform.OffsetMin = new Vector2(CardMargin + VaultIconSize + CardMargin, text.RectTransform.OffsetMin.Y);
            }

            int count = entry.Profile.VaultCount(item.Id);
            // A single copy gets no badge; two or more show as "×2" and so on.
            if (count > 1)
                GameHud.Badge(Ui, card.RectTransform, string.Format(CultureInfo.InvariantCulture, "×{0}", count), 24);
        }

        // Adds to the last row what it lacks of three. Seven items leave 7 % 3 = 1, so two spacers
        // follow; six leave 0 and add none. Cards are flexible, so without spacers a lone last
        // card would spread across the row.
        for (int filled = items.Count % 3; filled != 0 && filled < 3; filled++)
            Flexible(UiFactory.Rect("Spacer", row));
    }
}
