using Rts.Simulation.Core;

namespace Rts.Simulation.Data;

/// <summary>What moves a unit: its movement class, top speed, turn rate and the largest hull it carries.</summary>
public class DrivetrainDef : RtsDefinition
{
    public MovementClass MovementClass = MovementClass.Wheeled;

    public string? Abbreviation;

    /// <summary>Top speed, tiles per second.</summary>
    public decimal MaxSpeedTiles;

    /// <summary>Added to 100 to scale the hull's health.</summary>
    public int HealthBonusPercent;

    /// <summary>Added to the hull's armour.</summary>
    public int ArmorBonus;

    /// <summary>Turn rate, degrees per second.</summary>
    public int TurnRateDegrees;

    public int Cost;
    public int BuildWork;

    /// <summary>The largest hull it can carry.</summary>
    public HullSize MaxHullSize = HullSize.Heavy;

    public int MaxSpeedSubunitsPerTick { get; private set; }

    /// <summary>Whether the drivetrain can carry the hull; the refusal text is shown to the player as it stands.</summary>
    public bool CanCarry(HullDef hull, out string? error)
    {
        ArgumentNullException.ThrowIfNull(hull);
        if (MaxHullSize >= hull.Size)
        {
            error = null;
            return true;
        }

        error = Name + " only carry a " + MaxHullSize.ToString().ToLowerInvariant() + " hull, not " + hull.Name + ".";
        return false;
    }

    protected override void Validate(List<string> errors)
    {
        Require(MaxSpeedTiles > 0, "maxSpeedTiles must be positive.", errors);
        Require(HealthBonusPercent >= -90, "healthBonusPercent cannot be below -90.", errors);
        Require(ArmorBonus >= 0, "armorBonus cannot be negative.", errors);
        Require(TurnRateDegrees > 0, "turnRateDegrees must be positive.", errors);
        Require(DataChecks.IsShortLabel(Abbreviation, 5), "abbreviation must be 1-5 characters.", errors);
        Require(Cost >= 0, "cost cannot be negative.", errors);
        Require(BuildWork >= 0, "buildWork cannot be negative.", errors);
    }

    protected override void Resolve(GameData data, List<string> errors)
    {
        MaxSpeedSubunitsPerTick = SimConstants.TilesPerSecondToSubunitsPerTick(MaxSpeedTiles);
    }
}
