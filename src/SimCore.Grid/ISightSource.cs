namespace SimCore.Grid;

/// <summary>Something that reveals the map around itself for its owner.</summary>
public interface ISightSource
{
    /// <summary>The player the source sees for.</summary>
    int Owner { get; }

    /// <summary>Where the source stands, in subunits.</summary>
    WorldPos Position { get; }

    /// <summary>How far it sees, in subunits (256 to a tile).</summary>
    int SightRadius { get; }
}
