using Platform.UI;

namespace MobileKit.UI;

/// <summary>The one tooltip panel the tooltips of one interface share, and the tooltip showing on it now.</summary>
public sealed class Tooltips
{
    private RectTransform? panel;
    private Label? label;

    /// <summary>The tooltip shown now, or null.</summary>
    public Tooltip? Owner { get; internal set; }

    /// <summary>The shared panel's node (null before the first tooltip showed).</summary>
    public RectTransform? Panel => panel is { IsDestroyed: false } ? panel : null;

    /// <summary>The shared panel's label.</summary>
    public Label? PanelLabel => label is { IsDestroyed: false } ? label : null;

    /// <summary>Hides the shared panel.</summary>
    public void Hide()
    {
        Owner = null;
        Panel?.SceneObject.SetActive(false);
    }

    /// <summary>Takes a newly built panel and its label.</summary>
    internal void Keep(RectTransform newPanel, Label newLabel)
    {
        panel = newPanel;
        label = newLabel;
    }
}
