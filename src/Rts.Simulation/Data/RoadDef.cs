namespace Rts.Simulation.Data;

/// <summary>A road type that builders lay tile by tile; a road of higher rank may be laid over a lower one.</summary>
public class RoadDef : RtsDefinition
{
    /// <summary>Price per tile.</summary>
    public int Cost;

    /// <summary>Work per tile.</summary>
    public int BuildWork;

    /// <summary>Speed on the road; the map takes the larger of terrain and road percent.</summary>
    public int SpeedPercent = 100;

    /// <summary>Quality rank, at least 1.</summary>
    public int Rank = 1;

    public string? Texture;
    public string? Color = "#8A7A66";

    /// <summary>Tiles covered by one texture repeat.</summary>
    public decimal TextureTiles = 3;

    protected override void Validate(List<string> errors)
    {
        Require(Cost >= 0, "cost cannot be negative.", errors);
        Require(BuildWork > 0, "buildWork must be positive.", errors);
        Require(SpeedPercent is >= 100 and <= 300, "speedPercent must be between 100 and 300.", errors);
        Require(Rank >= 1, "rank must be at least 1.", errors);
        Require(TextureTiles > 0, "textureTiles must be positive.", errors);
    }
}
