using Platform.Mathx;

namespace Platform.UI;

/// <summary>One placed character of laid-out text: pen position on its baseline (node units from the rectangle's lower-left), size, face, and the colour of its colour tag when it has one.</summary>
public readonly record struct TextGlyph(int CodePoint, float X, float Baseline, float Size, bool Bold, bool Italic, Color Color, bool Tagged, float Advance);
