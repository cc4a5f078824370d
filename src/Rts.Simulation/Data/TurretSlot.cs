namespace Rts.Simulation.Data;

/// <summary>One weapon or tool fitted onto one or two consecutive turret mounts of a hull, with the arc it may aim in.</summary>
public class TurretSlot
{
    /// <summary>The weapon fitted; null for a tool slot.</summary>
    public WeaponDef? Weapon { get; internal set; }

    /// <summary>The tool fitted; null for a weapon slot.</summary>
    public ToolDef? Tool { get; internal set; }

    /// <summary>Index of the first mount used.</summary>
    public int FirstMount { get; internal set; }

    /// <summary>Number of consecutive mounts used.</summary>
    public int MountCount { get; internal set; }

    /// <summary>Lower end of the arc, degrees relative to the hull's facing.</summary>
    public int MinAngle { get; internal set; } = -180;

    /// <summary>Upper end of the arc.</summary>
    public int MaxAngle { get; internal set; } = 180;

    /// <summary>Mean forward offset of the mounts used, tiles.</summary>
    public decimal Forward { get; internal set; }

    /// <summary>Mean side offset of the mounts used, tiles.</summary>
    public decimal Side { get; internal set; }

    /// <summary>The weapon's size; a tool slot counts as light.</summary>
    public TurretSize Size => Weapon?.Size ?? TurretSize.Light;

    /// <summary>The turret turns all the way round.</summary>
    public bool TurnsFully => MinAngle < -179 && MaxAngle >= 180;
}
