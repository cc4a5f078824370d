namespace Rts.Simulation.Save;

/// <summary>One gold deposit of a planet's map as the campaign remembers it: where it was generated and what is left.</summary>
public sealed class GoldDeposit
{
    /// <summary>Origin tile x in the map as generated, before any mirroring.</summary>
    public int X;

    /// <summary>Origin tile y in the map as generated.</summary>
    public int Y;

    /// <summary>Whole units of gold still in it, at its map record's gold percent.</summary>
    public int Left;
}
