namespace Rts.Simulation.Data;

/// <summary>A terrain type of the map's palette: its look, its speed per movement class and its steepest crossing.</summary>
public class TerrainTypeDef : RtsDefinition
{
    /// <summary>Colour of the terrain in the views.</summary>
    public string? Color;

    /// <summary>Texture name for the views.</summary>
    public string? Texture;

    /// <summary>Tiles covered by one texture repeat.</summary>
    public decimal TextureTiles = 4;

    /// <summary>Speed percent per movement class; 0 means the class cannot cross it.</summary>
    public MovementSpeeds SpeedPercent = new();

    /// <summary>Steepest tile slope on which the terrain can be crossed; 0 means no limit.</summary>
    public int MaxSlope;

    /// <summary>Buildings stand only where both tracked and wheeled vehicles can drive.</summary>
    public bool IsBuildable => SpeedPercent != null && SpeedPercent.Tracked > 0 && SpeedPercent.Wheeled > 0;

    protected override void Validate(List<string> errors)
    {
        Require(SpeedPercent != null, "speedPercent is required.", errors);
        Require(TextureTiles > 0, "textureTiles must be positive.", errors);
        Require(MaxSlope >= 0, "maxSlope can't be negative (0: no limit).", errors);
        if (SpeedPercent == null)
            return;
        foreach (int percent in (ReadOnlySpan<int>)[SpeedPercent.Wheeled, SpeedPercent.Tracked, SpeedPercent.Hover,
                     SpeedPercent.Legged, SpeedPercent.Walker ?? 0])
        {
            Require(percent is >= 0 and <= 200, "speedPercent values must be between 0 and 200.", errors);
        }
    }
}
