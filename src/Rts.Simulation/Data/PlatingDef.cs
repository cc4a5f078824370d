namespace Rts.Simulation.Data;

/// <summary>Armour plating applied to a hull: more armour for less speed and a higher price.</summary>
public class PlatingDef : RtsDefinition
{
    /// <summary>Armour added to the hull.</summary>
    public int Armor;

    /// <summary>Multiplies the hull's speed percent.</summary>
    public int SpeedPercent = 100;

    /// <summary>Multiplies the hull's turn rate percent.</summary>
    public int TurnRatePercent = 100;

    /// <summary>Price added to the hull's, scaled by the hull's drivetrain cost percent.</summary>
    public int Cost;

    /// <summary>Work added to the hull's, scaled likewise.</summary>
    public int BuildWork;

    /// <summary>Short label used in design names when the abbreviation is missing.</summary>
    public string? Tag;

    public string? Abbreviation;

    /// <summary>Model bulk of a plated hull.</summary>
    public int BulkPercent = 100;

    protected override void Validate(List<string> errors)
    {
        Require(Id == null || !Id.Contains(':', StringComparison.Ordinal),
            "ids cannot contain ':' (it separates a hull from its plating).", errors);
        Require(Armor > 0, "armor must be positive.", errors);
        Require(DataChecks.IsShortLabel(Abbreviation, 5), "abbreviation must be 1-5 characters.", errors);
        Require(SpeedPercent is >= 10 and <= 100, "speedPercent must be between 10 and 100.", errors);
        Require(TurnRatePercent is >= 10 and <= 100, "turnRatePercent must be between 10 and 100.", errors);
        Require(Cost >= 0 && BuildWork >= 0, "cost and buildWork cannot be negative.", errors);
        Require(!string.IsNullOrEmpty(Tag), "tag is required.", errors);
        Require(BulkPercent is >= 100 and <= 150, "bulkPercent must be between 100 and 150.", errors);
    }
}
