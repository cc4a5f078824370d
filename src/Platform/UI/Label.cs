using Platform.Mathx;

namespace Platform.UI;

/// <summary>Text on a canvas: font, size, face, alignment, wrapping, overflow and rich-text tags.</summary>
public sealed class Label : Graphic
{
    private readonly TextLayout layout = new();
    private readonly TextLayout unwrapped = new();
    private readonly TextLayout measured = new();
    private bool built;
    private bool unwrappedBuilt;
    private bool measuredBuilt;

    /// <summary>The text shown.</summary>
    public string Text { get; set; } = string.Empty;

    /// <summary>The font; null uses <see cref="UiFont.Default"/>.</summary>
    public UiFont? Font { get; set; }

    /// <summary>Font size in node units.</summary>
    public int FontSize { get; set; } = 14;

    /// <summary>The face of the whole text.</summary>
    public FontStyle FontStyle { get; set; }

    /// <summary>Where the text sits in the rectangle.</summary>
    public TextAnchor Alignment { get; set; } = TextAnchor.UpperLeft;

    /// <summary>Whether tags like &lt;b&gt; are read as styling.</summary>
    public bool RichText { get; set; } = true;

    /// <summary>What happens at the right edge.</summary>
    public HorizontalWrapMode HorizontalOverflow { get; set; } = HorizontalWrapMode.Wrap;

    /// <summary>What happens at the bottom edge.</summary>
    public VerticalWrapMode VerticalOverflow { get; set; } = VerticalWrapMode.Truncate;

    /// <summary>Line distance as a multiple of the font's own.</summary>
    public float LineSpacing { get; set; } = 1f;

    /// <summary>The font in use.</summary>
    public UiFont UsedFont => Font ?? UiFont.Default;

    /// <inheritdoc/>
    public override float PreferredWidth => Unwrapped().Width;

    /// <inheritdoc/>
    public override float PreferredHeight
    {
        get
        {
            // Measured apart from the drawn layout, so the layout pass and the drawing don't rebuild each other's text.
            var settings = Settings(RectTransform.Rect.Size.X, 0f, HorizontalOverflow, VerticalWrapMode.Overflow);
            if (!measuredBuilt || measured.Settings != settings)
            {
                measured.Build(settings);
                measuredBuilt = true;
            }

            return measured.FullHeight;
        }
    }

    /// <summary>The text laid out in the node's current rectangle.</summary>
    public TextLayout Layout
    {
        get
        {
            var size = RectTransform.Rect.Size;
            return Measure(size.X, size.Y, VerticalOverflow);
        }
    }

    private TextLayout Unwrapped()
    {
        var settings = Settings(0f, 0f, HorizontalWrapMode.Overflow, VerticalWrapMode.Overflow);
        if (!unwrappedBuilt || unwrapped.Settings != settings)
        {
            unwrapped.Build(settings);
            unwrappedBuilt = true;
        }

        return unwrapped;
    }

    private TextLayout Measure(float width, float height, VerticalWrapMode vertical)
    {
        var settings = Settings(width, height, HorizontalOverflow, vertical);
        if (!built || layout.Settings != settings)
        {
            layout.Build(settings);
            built = true;
        }

        return layout;
    }

    private TextSettings Settings(float width, float height, HorizontalWrapMode wrap, VerticalWrapMode vertical) =>
        new(Text ?? string.Empty, UsedFont, FontSize, FontStyle, RichText, Color.White, Alignment, wrap, vertical, LineSpacing, width, height);
}
