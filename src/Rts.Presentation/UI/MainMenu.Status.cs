using System.Numerics;
using MobileKit.UI;
using Platform.Core;
using Platform.Mathx;
using Platform.UI;

namespace Rts.Presentation.UI;

public sealed partial class MainMenu
{
    /// <summary>Widest the status strip gets; it narrows with a narrow window.</summary>
    public const float StatusWidth = 1300f;

    /// <summary>Height of the status strip with one line of text.</summary>
    public const float StatusMinHeight = 66f;

    /// <summary>Most lines the status strip grows to; a longer message is shortened there and written whole to the log.</summary>
    public const int StatusMaxLines = 3;

    /// <summary>Font size of the status strip's text.</summary>
    public const int StatusFontSize = 28;

    // Room inside the strip's frame, so the text keeps clear of its rim.
    private const float StatusInsetX = 28f;
    private const float StatusInsetY = 16f;
    private const float StatusBottom = 4f;
    private const float StatusGap = 8f;
    private const float StatusSideMargin = 20f;

    private Image? statusStrip;
    private Label? status;
    private string statusMessage = string.Empty;
    private float statusFittedWidth = -1f;
    private double statusUntil;

    /// <summary>The status strip's label.</summary>
    public Label? Status => status;

    /// <summary>The status strip's box.</summary>
    public RectTransform? StatusBox => statusStrip?.RectTransform;

    /// <summary>Whether the status strip shows.</summary>
    public bool StatusShown => statusStrip != null && statusStrip.SceneObject.ActiveSelf;

    /// <summary>Room the shown status strip takes below the panel, with a gap; none when it is hidden.</summary>
    private float StatusRoom => StatusShown ? statusStrip!.RectTransform.SizeDelta.Y + StatusBottom + StatusGap : 0f;

    private void BuildStatus()
    {
        statusStrip = Ui.PopupPanel("Status", root!, new Color(0.05f, 0.07f, 0.1f, 0.92f));
        statusStrip.RaycastTarget = false;
        UiFactory.Place(statusStrip.RectTransform, new Vector2(0.5f, 0f), new Vector2(0f, StatusBottom), new Vector2(StatusWidth, StatusMinHeight));
        status = Ui.Label("Text", statusStrip.RectTransform, string.Empty, StatusFontSize, TextAnchor.MiddleCenter);
        UiFactory.Stretch(status.RectTransform);
        status.RectTransform.OffsetMin = new Vector2(StatusInsetX, StatusInsetY);
        status.RectTransform.OffsetMax = new Vector2(-StatusInsetX, -StatusInsetY);
        statusStrip.SceneObject.SetActive(false);
    }

    /// <summary>Shows a message in the status strip for some seconds; a new message replaces the shown one.</summary>
    public void Say(string message, float seconds)
    {
        if (status == null || statusStrip == null)
            return;
        statusMessage = message ?? string.Empty;
        statusFittedWidth = -1f;
        statusStrip.SceneObject.SetActive(true);
        statusUntil = Time.RealElapsed + seconds;
        FitStatus();
    }

    /// <summary>
    /// Sizes the shown strip to its message: as wide as the window allows, as tall as the wrapped lines need up to
    /// <see cref="StatusMaxLines"/>; only when the message or the width changed.
    /// </summary>
    private void FitStatus()
    {
        if (!StatusShown || root == null)
            return;
        RectTransform box = statusStrip!.RectTransform;
        float width = Math.Max(200f, Math.Min(StatusWidth, root.Rect.Width - (2f * StatusSideMargin)));
        if (Math.Abs(width - statusFittedWidth) < 0.5f)
            return;
        bool firstFit = statusFittedWidth < 0f;
        statusFittedWidth = width;
        box.SizeDelta = new Vector2(width, box.SizeDelta.Y);

        float maxText = TextFit.LinesHeight(status!, StatusMaxLines);
        if (TextFit.SetShortened(status!, statusMessage, maxText) && firstFit)
            Log.Info("[Menu] " + statusMessage);
        float height = Math.Max(StatusMinHeight, Math.Min(status!.PreferredHeight, maxText) + (2f * StatusInsetY));
        box.SizeDelta = new Vector2(width, height);
    }
}
