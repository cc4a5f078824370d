namespace Platform.UI;

/// <summary>A picture on a canvas: a plain colour, a rounded rectangle with an optional ring, a sprite, or a nine-slice sprite.</summary>
public sealed class Image : Graphic
{
    /// <summary>The sprite, or null for a plain (or rounded) colour.</summary>
    public Sprite? Sprite { get; set; }

    /// <summary>How the sprite fills the rectangle.</summary>
    public ImageType Type { get; set; } = ImageType.Simple;

    /// <summary>Keep the sprite's aspect ratio inside the rectangle (simple images).</summary>
    public bool PreserveAspect { get; set; }

    /// <summary>Divides the sprite's pixels per unit: above 1 draws the nine-slice border thinner.</summary>
    public float PixelsPerUnitMultiplier { get; set; } = 1f;

    /// <summary>Without a sprite: corner radius in node units (0: square corners).</summary>
    public float CornerRadius { get; set; }

    /// <summary>Without a sprite: draw only a ring this wide along the edge (0: filled).</summary>
    public float RingWidth { get; set; }

    /// <summary>Width of the border in node units for a nine-slice sprite: the sprite's pixels at its scale.</summary>
    public float UnitsPerPixel
    {
        get
        {
            var sprite = Sprite;
            var ppu = sprite?.PixelsPerUnit ?? 100f;
            var m = PixelsPerUnitMultiplier > 0f ? PixelsPerUnitMultiplier : 1f;
            return 100f / ppu / m;
        }
    }

    /// <inheritdoc/>
    public override float PreferredWidth => Sprite == null ? 0f : Type == ImageType.Sliced ? (Sprite.Border.X + Sprite.Border.Z) * UnitsPerPixel : Sprite.Rect.Width * 100f / Sprite.PixelsPerUnit;

    /// <inheritdoc/>
    public override float PreferredHeight => Sprite == null ? 0f : Type == ImageType.Sliced ? (Sprite.Border.Y + Sprite.Border.W) * UnitsPerPixel : Sprite.Rect.Height * 100f / Sprite.PixelsPerUnit;

    /// <summary>The rectangle the sprite is drawn in, within the node's rectangle in canvas units (aspect kept when asked).</summary>
    public Rect DrawRect(Rect rect)
    {
        if (!PreserveAspect || Sprite == null || Type != ImageType.Simple || Sprite.Rect.Height <= 0f || rect.Height <= 0f)
        {
            return rect;
        }

        var spriteRatio = Sprite.Rect.Width / Sprite.Rect.Height;
        var rectRatio = rect.Width / rect.Height;
        if (spriteRatio > rectRatio)
        {
            var h = rect.Width / spriteRatio;
            return new Rect(rect.X, rect.Y + ((rect.Height - h) * Sprite.Pivot.Y), rect.Width, h);
        }

        var w = rect.Height * spriteRatio;
        return new Rect(rect.X + ((rect.Width - w) * Sprite.Pivot.X), rect.Y, w, rect.Height);
    }
}
