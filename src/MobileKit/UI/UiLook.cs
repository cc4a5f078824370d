using Platform.Core;
using Platform.Mathx;
using Platform.UI;

namespace MobileKit.UI;

/// <summary>
/// The interface look of one running game: the factory's palette and fonts and the metal skin's pictures, scales,
/// tints and switch. A second game in the same process (a test beside another) keeps a look of its own.
/// </summary>
internal sealed class UiLook
{
    private static readonly PerEngine<UiLook> PerGame = new();

    public Color Panel = new(0.08f, 0.10f, 0.13f, 0.86f);
    public Color Button = new(0.20f, 0.26f, 0.33f, 0.95f);
    public Color ButtonDisabled = new(0.16f, 0.18f, 0.20f, 0.80f);
    public Color Accent = new(0.30f, 0.62f, 0.95f, 1f);
    public Color TextColor = new(0.92f, 0.94f, 0.96f, 1f);
    public Color TextDim = new(0.62f, 0.67f, 0.72f, 1f);
    public Color PanelBorder = new(0.45f, 0.63f, 0.88f, 0.75f);
    public Color InputBack = new(0.04f, 0.06f, 0.09f, 0.95f);
    public float CornerRadius = 18f;
    public UiFont? Font;
    public UiFont? SmallFont;
    public bool LinearColorSpace;

    public bool SkinEnabled;
    public Color FlatButton;
    public Color FlatDisabled;
    public bool FlatKnown;
    public Action? SkinChanged;
    public Sprite? ButtonFrame;
    public Sprite? ButtonFill;
    public Sprite? BarFill;
    public Sprite? PanelFrame;
    public bool PanelFrameAlways;
    public float ButtonEdgeScale = 1.6f;
    public float BarEdgeScale = 4f;
    public float PanelEdgeScale = 1.4f;
    public Color ButtonTint = new(0.46f, 0.48f, 0.51f, 1f);
    public Color ButtonDisabledTint = new(0.30f, 0.31f, 0.33f, 0.90f);

    /// <summary>The look of the game running on this flow of control; one shared look where none runs.</summary>
    public static UiLook Current => PerGame.Value;
}
