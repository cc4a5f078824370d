namespace Rts.Simulation.Data;

/// <summary>Speed percents of a terrain by movement class; 0 means the class cannot cross it.</summary>
public class MovementSpeeds
{
    public int Wheeled;
    public int Tracked;
    public int Hover;
    public int Legged;

    /// <summary>Walkers' percent; when absent they move like legged units.</summary>
    public int? Walker;

    /// <summary>The percent for a movement class; air units fly over everything at full speed.</summary>
    public int For(MovementClass movementClass) => movementClass switch
    {
        MovementClass.Wheeled => Wheeled,
        MovementClass.Tracked => Tracked,
        MovementClass.Hover => Hover,
        MovementClass.Legged => Legged,
        MovementClass.Walker => Walker ?? Legged,
        _ => 100,
    };
}
