namespace SimCore;

/// <summary>Conversion of data-file tile counts to subunits.</summary>
public static class GridScale
{
    /// <summary>round(tiles × 256), halves away from zero.</summary>
    public static int TilesToSubunits(decimal tiles) => IntMath.RoundToInt(tiles * 256m);
}
