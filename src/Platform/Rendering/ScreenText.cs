using System.Numerics;
using Platform.Core;
using Platform.Mathx;

namespace Platform.Rendering;

/// <summary>A line of text drawn over the scene, centred on a point of the screen.</summary>
public sealed class ScreenText : Component
{
    /// <summary>The text.</summary>
    public string Text { get; set; } = string.Empty;

    /// <summary>Font size in units of a 1920 × 1080 reference screen (scaled with the screen).</summary>
    public int FontSize { get; set; } = 32;

    /// <summary>Centre of the text as fractions of the screen, origin bottom-left.</summary>
    public Vector2 Anchor { get; set; } = new(0.5f, 0.5f);

    /// <summary>Text colour.</summary>
    public Color Color { get; set; } = Color.White;

    /// <summary>The factor from reference units to pixels for a screen: sqrt((width / 1920) × (height / 1080)).</summary>
    public static float ScaleFor(int width, int height) => MathF.Sqrt(width / 1920f * (height / 1080f));

    /// <inheritdoc/>
    protected override void OnEnable() => SceneObject.Engine.Render.Texts.Add(this);

    /// <inheritdoc/>
    protected override void OnDisable() => SceneObject.Engine.Render.Texts.Remove(this);
}
