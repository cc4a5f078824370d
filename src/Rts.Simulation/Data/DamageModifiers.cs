namespace Rts.Simulation.Data;

/// <summary>A weapon's damage percent by kind of target (the "vs" table).</summary>
public class DamageModifiers
{
    public int Wheeled = 100;
    public int Tracked = 100;
    public int Hover = 100;

    /// <summary>Legged units, and walkers when <see cref="Walker"/> is not given.</summary>
    public int Legged = 100;

    public int? Walker;

    /// <summary>Air units and any other movement class.</summary>
    public int Air = 100;

    /// <summary>Structures and scenery, and towers when <see cref="Tower"/> is not given.</summary>
    public int Structure = 100;

    public int? Tower;

    /// <summary>The percent against a unit of the given movement class.</summary>
    public int ForMovement(MovementClass movementClass) => movementClass switch
    {
        MovementClass.Wheeled => Wheeled,
        MovementClass.Tracked => Tracked,
        MovementClass.Hover => Hover,
        MovementClass.Legged => Legged,
        MovementClass.Walker => Walker ?? Legged,
        _ => Air,
    };
}
