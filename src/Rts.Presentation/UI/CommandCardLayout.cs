using System.Globalization;

namespace Rts.Presentation.UI;

/// <summary>
/// Pages the command card's buttons into its 12 slots: pinned buttons show on every page (leading ones first), the
/// rest are paged, and a "More" button steps through the pages when they do not all fit.
/// </summary>
public static class CommandCardLayout
{
    /// <summary>Caption of the page button.</summary>
    public const string MoreFormat = "More\n<size=18>{0}/{1}</size>";

    /// <summary>Icon name of the page button.</summary>
    public const string MoreIcon = IconNames.Next;

    /// <summary>Buttons of the paged part that fit on one page beside the pinned ones.</summary>
    public static int PerPage(int pinned, int rest)
    {
        int perPage = GameHud.CardSlots - pinned;
        return rest > perPage ? Math.Max(1, GameHud.CardSlots - 1 - pinned) : perPage;
    }

    /// <summary>Number of pages for the buttons.</summary>
    public static int Pages(int pinned, int rest)
    {
        int perPage = PerPage(pinned, rest);
        return perPage <= 0 ? 1 : Math.Max(1, (rest + perPage - 1) / perPage);
    }

    /// <summary>The page wrapped into 0..pages-1, from either side.</summary>
    public static int Wrap(int page, int pages) => ((page % pages) + pages) % pages;

    /// <summary>
    /// The buttons to place, in order, for the page (which is wrapped first and returned wrapped). The "More" button
    /// runs <paramref name="nextPage"/>.
    /// </summary>
    public static List<GameHud.CardButton> Arrange(IReadOnlyList<GameHud.CardButton> buttons, ref int page, Action? nextPage,
        Platform.UI.Sprite? moreIcon = null)
    {
        ArgumentNullException.ThrowIfNull(buttons);
        var pinned = new List<GameHud.CardButton>();
        var rest = new List<GameHud.CardButton>();
        foreach (GameHud.CardButton b in buttons)
            (b.Pinned ? pinned : rest).Add(b);

        int perPage = PerPage(pinned.Count, rest.Count);
        int pages = Pages(pinned.Count, rest.Count);
        page = Wrap(page, pages);

        var placed = new List<GameHud.CardButton>(GameHud.CardSlots);
        foreach (GameHud.CardButton b in pinned)
        {
            if (b.Leading)
                placed.Add(b);
        }

        for (int i = perPage * page; perPage > 0 && i < rest.Count && i < perPage * (page + 1); i++)
            placed.Add(rest[i]);
        if (pages > 1)
        {
            string caption = string.Format(CultureInfo.InvariantCulture, MoreFormat, page + 1, pages);
            placed.Add(new GameHud.CardButton(caption, nextPage, true, moreIcon));
        }

        foreach (GameHud.CardButton b in pinned)
        {
            if (!b.Leading)
                placed.Add(b);
        }

        return placed;
    }
}
