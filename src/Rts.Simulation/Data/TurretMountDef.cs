namespace Rts.Simulation.Data;

/// <summary>One turret mount of a hull: the parts it takes, the arc it turns through and where it sits.</summary>
public class TurretMountDef
{
    /// <summary>The mount's turret size; it takes parts of that size or smaller.</summary>
    public TurretSize Size = TurretSize.Medium;

    /// <summary>Leftmost angle the turret may turn to, degrees relative to the hull's heading.</summary>
    public int MinAngle = -180;

    /// <summary>Rightmost angle the turret may turn to.</summary>
    public int MaxAngle = 180;

    /// <summary>Position along the hull, tiles.</summary>
    public decimal Forward;

    /// <summary>Position across the hull, tiles.</summary>
    public decimal Side;

    /// <summary>The turret turns all the way round.</summary>
    public bool TurnsFully => MinAngle < -179 && MaxAngle >= 180;
}
