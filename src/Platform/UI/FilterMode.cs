namespace Platform.UI;

/// <summary>How a texture is sampled when drawn larger or smaller than its pixels.</summary>
public enum FilterMode
{
    /// <summary>Sharp pixels.</summary>
    Point = 0,

    /// <summary>Smooth blend between neighbouring pixels.</summary>
    Bilinear = 1,

    /// <summary>Smooth blend between pixels and between halved copies, so a picture drawn much smaller stays clean.</summary>
    Trilinear = 2,
}
