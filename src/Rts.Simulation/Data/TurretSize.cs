namespace Rts.Simulation.Data;

/// <summary>The size of a turret mount, a weapon or a tool; numbered like <see cref="HullSize"/>.</summary>
public enum TurretSize
{
    Light = 0,
    Medium = 1,
    Heavy = 2,
}
