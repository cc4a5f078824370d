namespace Rts.Simulation.Data;

/// <summary>How a weapon's barrels look on vehicle and tower models.</summary>
public class WeaponLook
{
    public decimal BarrelLength = 1;
    public decimal BarrelThickness = 1;
    public int Barrels = 1;

    /// <summary>Resting barrel elevation, degrees.</summary>
    public int Elevation;

    public string? TurretColor;
    public string? BarrelColor;

    /// <summary>True for a missing or empty colour, else whether it is written "#RRGGBB".</summary>
    public static bool IsColor(string? value) => DataChecks.IsColor(value);

    /// <summary>Adds "WeaponDef 'id': look: …" for every value out of bounds.</summary>
    public void Validate(WeaponDef weapon, List<string> errors)
    {
        ArgumentNullException.ThrowIfNull(weapon);
        ArgumentNullException.ThrowIfNull(errors);
        string prefix = "WeaponDef '" + weapon.Id + "': look: ";
        if (BarrelLength < 0.2m || BarrelLength > 3)
            errors.Add(prefix + "barrelLength must be between 0.2 and 3.");
        if (BarrelThickness < 0.2m || BarrelThickness > 3)
            errors.Add(prefix + "barrelThickness must be between 0.2 and 3.");
        if (Barrels is < 1 or > 4)
            errors.Add(prefix + "barrels must be between 1 and 4.");
        if (Elevation is < -10 or > 80)
            errors.Add(prefix + "elevation must be between -10 and 80.");
        if (!IsColor(TurretColor))
            errors.Add(prefix + "turretColor must be \"#RRGGBB\" (or left out).");
        if (!IsColor(BarrelColor))
            errors.Add(prefix + "barrelColor must be \"#RRGGBB\" (or left out).");
    }
}
