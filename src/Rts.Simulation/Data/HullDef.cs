using Rts.Simulation.Core;

namespace Rts.Simulation.Data;

/// <summary>A vehicle hull: health, armour, cost, sight and turret mounts; a plated hull is a copy made on demand.</summary>
public class HullDef : RtsDefinition
{
    /// <summary>Most turret mounts a hull has, and most mounts one weapon spans.</summary>
    public const int MaxTurrets = 2;

    public HullSize Size = HullSize.Light;

    /// <summary>Short label for design names; 1 to 5 characters when given.</summary>
    public string? Abbreviation;

    // Model fields: read by the vehicle model builder only, never by the rules.
    public decimal ModelLengthTiles;
    public int ModelBulkPercent = 100;
    public int ModelDriveWidthPercent = 100;
    public int ModelHoverLengthPercent = 100;
    public int ModelHoverWidthPercent;
    public string? ModelWheels;
    public string? ModelRiser;
    public decimal ModelRearTurretRise;
    public string? ModelTexture;
    public string? ModelChassis;

    public int Health;
    public int Armor;
    public int Cost;
    public int BuildWork;

    /// <summary>Scales the drivetrain's speed.</summary>
    public int SpeedPercent = 100;

    /// <summary>Scales the drivetrain's turn rate.</summary>
    public int TurnRatePercent = 100;

    /// <summary>Scales the cost and work of the drivetrain and of a plating.</summary>
    public int DrivetrainCostPercent = 100;

    public decimal SightTiles = 8;

    /// <summary>Population a unit of this hull takes; 0 or less means by size.</summary>
    public int PopulationSlots;

    /// <summary>The turret mounts in order; one of the hull's size is added at load when none is given.</summary>
    public List<TurretMountDef> Turrets = new();

    /// <summary>The table hull this one was made from; a table hull is its own base.</summary>
    public HullDef BaseHull { get; private set; } = null!;

    /// <summary>The plating applied, null for a table hull.</summary>
    public PlatingDef? Plating { get; private set; }

    public int SightSubunits { get; private set; }

    /// <summary>Population slots a unit of this hull takes.</summary>
    public int Slots => PopulationSlots > 0 ? PopulationSlots : Size switch
    {
        HullSize.Light => 1,
        HullSize.Medium => 2,
        _ => 3,
    };

    /// <summary>The hull with a plating: more armour, slower, dearer; shares the hull's mounts and model.</summary>
    public HullDef WithPlating(PlatingDef plating)
    {
        ArgumentNullException.ThrowIfNull(plating);
        var plated = (HullDef)MemberwiseClone();
        plated.BaseHull = this;
        plated.Plating = plating;
        plated.Id = Id + ":" + plating.Id;
        plated.Name = Name + " (" + plating.Name + ")";
        plated.Armor = DataChecks.Saturate((long)Armor + plating.Armor);
        plated.SpeedPercent = Math.Max(1, DataChecks.Saturate((long)SpeedPercent * plating.SpeedPercent / 100));
        plated.TurnRatePercent = Math.Max(1, DataChecks.Saturate((long)TurnRatePercent * plating.TurnRatePercent / 100));
        plated.Cost = DataChecks.Saturate(Cost + ((long)plating.Cost * DrivetrainCostPercent / 100));
        plated.BuildWork = DataChecks.Saturate(BuildWork + ((long)plating.BuildWork * DrivetrainCostPercent / 100));
        return plated;
    }

    protected override void Validate(List<string> errors)
    {
        Require(Health > 0, "health must be positive.", errors);
        Require(Armor >= 0, "armor cannot be negative.", errors);
        Require(Cost >= 0, "cost cannot be negative.", errors);
        Require(BuildWork > 0, "buildWork must be positive.", errors);
        Require(SpeedPercent is >= 1 and <= 200, "speedPercent must be between 1 and 200.", errors);
        Require(TurnRatePercent is >= 1 and <= 200, "turnRatePercent must be between 1 and 200.", errors);
        Require(Id == null || !Id.Contains(':', StringComparison.Ordinal),
            "ids cannot contain ':' (it separates a hull from its plating).", errors);
        Require(DrivetrainCostPercent is >= 1 and <= 500, "drivetrainCostPercent must be between 1 and 500.", errors);
        Require(DataChecks.IsShortLabel(Abbreviation, 5), "abbreviation must be 1-5 characters.", errors);
        Require(SightTiles > 0 && SightTiles <= 20, "sightTiles must be between 0 and 20.", errors);
        Require(Turrets != null && Turrets.Count <= MaxTurrets,
            string.Format(System.Globalization.CultureInfo.InvariantCulture, "a hull has at most {0} turrets.", MaxTurrets), errors);
        if (Turrets == null)
            return;
        foreach (TurretMountDef mount in Turrets)
        {
            Require(mount != null && mount.MinAngle is >= -180 and <= 0 && mount.MaxAngle is >= 0 and <= 180,
                "turret angles: minAngle between -180 and 0, maxAngle between 0 and 180.", errors);
        }
    }

    protected override void Resolve(GameData data, List<string> errors)
    {
        BaseHull = this;
        SightSubunits = SimConstants.TilesToSubunits(SightTiles);
        if (Turrets != null && Turrets.Count == 0)
            Turrets.Add(new TurretMountDef { Size = (TurretSize)Size });
    }
}
