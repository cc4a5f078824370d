namespace Platform.Rendering;

/// <summary>How a texture is sampled between texels.</summary>
public enum FilterMode
{
    /// <summary>The nearest texel.</summary>
    Point,

    /// <summary>Blends the four nearest texels.</summary>
    Bilinear,

    /// <summary>Bilinear, and blends between mipmap levels.</summary>
    Trilinear,
}
