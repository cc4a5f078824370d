using System.Numerics;
using Platform.Core;

namespace Platform.UI;

/// <summary>Scales its canvas with the screen from a reference resolution, weighing width and height.</summary>
public sealed class CanvasScaler : Component
{
    /// <summary>The screen size the interface is laid out for.</summary>
    public Vector2 ReferenceResolution { get; set; } = new(1920f, 1080f);

    /// <summary>0 follows the width, 1 the height, 0.5 both equally: scale = sqrt((W / w) × (H / h)).</summary>
    public float MatchWidthOrHeight { get; set; } = 0.5f;

    /// <summary>Screen pixels per canvas unit for a screen of this size.</summary>
    public float ScaleFor(int width, int height)
    {
        if (width <= 0 || height <= 0 || ReferenceResolution.X <= 0f || ReferenceResolution.Y <= 0f)
        {
            return 1f;
        }

        var m = Math.Clamp(MatchWidthOrHeight, 0f, 1f);
        var logW = MathF.Log2(width / ReferenceResolution.X);
        var logH = MathF.Log2(height / ReferenceResolution.Y);
        return MathF.Pow(2f, logW + ((logH - logW) * m));
    }
}
