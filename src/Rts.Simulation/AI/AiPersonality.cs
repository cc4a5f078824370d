namespace Rts.Simulation.AI;

/// <summary>The play style of a rival commander, laid over its difficulty.</summary>
public enum AiPersonality
{
    /// <summary>A bit of everything.</summary>
    Balanced = 0,

    /// <summary>Early, frequent, small attack waves.</summary>
    Rusher = 1,

    /// <summary>Towers and walls, rare and big waves.</summary>
    Turtle = 2,

    /// <summary>Long-range and indirect-fire guns.</summary>
    Artillery = 3,

    /// <summary>Fast hover craft raiding the enemy's economy.</summary>
    HoverRaider = 4,
}
