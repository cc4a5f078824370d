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
    public decimal Forward
    {
        get => forward;
        internal set
        {
            forward = value;
            ForwardSubunits = (long)(value * 256);
        }
    }

    /// <summary>Mean side offset of the mounts used, tiles.</summary>
    public decimal Side
    {
        get => side;
        internal set
        {
            side = value;
            SideSubunits = (long)(value * 256);
        }
    }

    // The offsets in whole subunits, cut toward zero, worked out once: every shot fired from the slot starts there.
    internal long ForwardSubunits { get; private set; }

    internal long SideSubunits { get; private set; }

    private decimal forward;
    private decimal side;

    /// <summary>The weapon's size; a tool slot counts as light.</summary>
    public TurretSize Size => Weapon?.Size ?? TurretSize.Light;

    /// <summary>The turret turns all the way round.</summary>
    public bool TurnsFully => MinAngle < -179 && MaxAngle >= 180;
}
