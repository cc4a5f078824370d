namespace Rts.Simulation.Data;

/// <summary>The percent of each damage type that a creature takes.</summary>
public class DamageTaken
{
    public int Kinetic = 100;
    public int Explosive = 100;
    public int Thermal = 100;

    /// <summary>All three percents between 0 and 500.</summary>
    public bool IsValid => Kinetic is >= 0 and <= 500 && Explosive is >= 0 and <= 500 && Thermal is >= 0 and <= 500;

    /// <summary>The percent taken of one damage type.</summary>
    public int For(DamageType type) => type switch
    {
        DamageType.Kinetic => Kinetic,
        DamageType.Explosive => Explosive,
        _ => Thermal,
    };
}
