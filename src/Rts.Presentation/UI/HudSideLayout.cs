using System.Numerics;

namespace Rts.Presentation.UI;

/// <summary>
/// Where the bottom blocks go: the quick-select column on the minimap's side, the card and its queue strip on the other,
/// and the title bar filling the gap between them.
/// </summary>
public readonly record struct HudSideLayout(Vector2 QuickSelectSize, Vector2 CardSize, float QueueY, Vector2 QueueSize,
    float TitleLeft, float TitleRight)
{
    /// <summary>Width of the quick-select column.</summary>
    public const float ColumnWidth = 180;

    /// <summary>
    /// How far a panel docked in the card's corner must raise its lower edge above the usual bottom margin to stay clear
    /// of the command card's placed buttons (and of its queue strip, when shown), with a gap. Zero for an empty card.
    /// </summary>
    public static float CardClearance(int placedButtons, bool queueShown)
    {
        if (queueShown)
        {
            HudSideLayout layout = For(false, 1);
            return layout.QueueY + layout.QueueSize.Y;
        }

        if (placedButtons <= 0)
            return 0;
        int rows = Math.Min(3, (placedButtons + GameHud.Columns - 1) / GameHud.Columns);
        return rows * GameHud.Cell.Y + (rows - 1) * 10 + 12;
    }

    /// <summary>The layout for a minimap on the right (true) or the left, with n quick-select buttons.</summary>
    public static HudSideLayout For(bool mapRight, int quickSelectButtons)
    {
        int n = quickSelectButtons;
        var cardSize = new Vector2(GameHud.Columns * GameHud.Cell.X + 30, 3 * GameHud.Cell.Y + 20);
        float cardSide = cardSize.X + 12 + 12;
        float columnSide = ColumnWidth + 12 + 12;
        return new HudSideLayout(
            new Vector2(ColumnWidth, n * 88 + (n - 1) * 10),
            cardSize,
            3 * GameHud.Cell.Y + 12 + 30,
            new Vector2(cardSize.X, 70),
            mapRight ? cardSide : columnSide,
            mapRight ? columnSide : cardSide);
    }
}
