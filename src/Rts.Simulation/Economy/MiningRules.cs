namespace Rts.Simulation.Economy;

/// <summary>How mines extract from veins and miners dig rocks and bring the ore home.</summary>
public static class MiningRules
{
    /// <summary>A miner unloads within this distance of a drop-off's footprint (1.5 tiles), subunits.</summary>
    public const int DropRangeSubunits = 384;

    /// <summary>An empty miner looks this far for a new rock; a next rock must lie this close to the drop-off.</summary>
    public const int SearchRadiusTiles = 14;

    /// <summary>A loaded miner looks this far for its next rock.</summary>
    public const int NextRockTiles = 5;

    /// <summary>Lowest quality percent of a vein.</summary>
    public const int MinVeinQuality = 50;

    /// <summary>Highest quality percent of a vein.</summary>
    public const int MaxVeinQuality = 120;
}
