namespace Platform.Rendering;

/// <summary>How a shader's output meets what is already drawn.</summary>
public enum BlendMode
{
    /// <summary>Replaces the colour and writes depth.</summary>
    Opaque,

    /// <summary>Blends by alpha, drawn after the opaque objects from far to near, without writing depth.</summary>
    Transparent,

    /// <summary>Adds its colour, drawn with the transparent objects.</summary>
    Additive,
}
