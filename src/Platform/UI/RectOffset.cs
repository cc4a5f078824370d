namespace Platform.UI;

/// <summary>Inner margins of a layout group: left, right, top and bottom.</summary>
public sealed class RectOffset
{
    /// <summary>Makes margins.</summary>
    public RectOffset(int left = 0, int right = 0, int top = 0, int bottom = 0)
    {
        Left = left;
        Right = right;
        Top = top;
        Bottom = bottom;
    }

    /// <summary>Left margin.</summary>
    public int Left { get; set; }

    /// <summary>Right margin.</summary>
    public int Right { get; set; }

    /// <summary>Top margin.</summary>
    public int Top { get; set; }

    /// <summary>Bottom margin.</summary>
    public int Bottom { get; set; }

    /// <summary>Left plus right.</summary>
    public int Horizontal => Left + Right;

    /// <summary>Top plus bottom.</summary>
    public int Vertical => Top + Bottom;
}
