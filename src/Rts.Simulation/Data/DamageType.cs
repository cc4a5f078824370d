namespace Rts.Simulation.Data;

/// <summary>The kind of damage a weapon deals.</summary>
public enum DamageType
{
    Kinetic = 0,
    Explosive = 1,
    Thermal = 2,
}
