using System.Numerics;
using System.Text;
using Platform.Core;
using Platform.Mathx;
using Platform.Rendering;

namespace Rts.Presentation.WorldViews;

/// <summary>
/// A floating text in the world (names over crates and points of interest). It keeps the text, colour and sizes of
/// the label and draws it as screen text over its world point while that point is in front of the main camera; the
/// rich-text tags are dropped for the drawn line.
/// </summary>
public sealed class WorldLabel : Component
{
    private string text = string.Empty;
    private ScreenText? drawn;

    /// <summary>Font size the text is set in.</summary>
    public int FontSize { get; set; } = 40;

    /// <summary>Scene units per font unit.</summary>
    public float CharacterSize { get; set; } = 0.03f;

    /// <summary>Whether size tags and the like are read.</summary>
    public bool RichText { get; set; } = true;

    /// <summary>Colour of the text.</summary>
    public Color Color { get; set; } = Color.White;

    /// <summary>The label's text, rich-text tags included.</summary>
    public string Text
    {
        get => text;
        set
        {
            text = value ?? string.Empty;
            if (drawn != null)
                drawn.Text = Plain(text);
        }
    }

    /// <summary>A text without its rich-text tags and with its line breaks turned into spaces.</summary>
    public static string Plain(string text)
    {
        var sb = new StringBuilder(text.Length);
        bool inTag = false;
        foreach (char c in text)
        {
            if (c == '<')
                inTag = true;
            else if (c == '>' && inTag)
                inTag = false;
            else if (!inTag)
                sb.Append(c == '\n' ? ' ' : c);
        }

        return sb.ToString();
    }

    /// <summary>Turns the label so that its forward axis points from a camera position to it.</summary>
    public void Face(Vector3 cameraPosition)
    {
        Vector3 forward = Transform.Position - cameraPosition;
        if (forward.LengthSquared() > 1e-8f)
            Transform.Rotation = Rotations.LookRotation(Vector3.Normalize(forward), Vector3.UnitY);
    }

    /// <inheritdoc/>
    protected override void OnLateFrame()
    {
        Camera? cam = Camera.Main;
        if (cam == null)
            return;
        if (drawn == null)
        {
            drawn = SceneObject.AddComponent<ScreenText>();
            drawn.Text = Plain(text);
        }

        Vector3 v = cam.WorldToViewportPoint(Transform.Position);
        bool front = v.Z > 0f;
        if (drawn.Enabled != front)
            drawn.Enabled = front;
        drawn.Anchor = new Vector2(v.X, v.Y);
        drawn.Color = Color;
        drawn.FontSize = (int)(FontSize * 0.7f);
    }
}
