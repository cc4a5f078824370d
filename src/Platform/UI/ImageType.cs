namespace Platform.UI;

/// <summary>How an image lays its sprite into its rectangle.</summary>
public enum ImageType
{
    /// <summary>Stretched over the whole rectangle.</summary>
    Simple = 0,

    /// <summary>Nine-slice: the border's corners keep their size, the edges and middle stretch.</summary>
    Sliced = 1,
}
