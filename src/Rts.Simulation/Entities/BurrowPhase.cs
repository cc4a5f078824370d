namespace Rts.Simulation.Entities;

/// <summary>The burrowing state of a creature that digs.</summary>
public enum BurrowPhase
{
    /// <summary>Above ground.</summary>
    Surface = 0,

    /// <summary>Digging in.</summary>
    Diving = 1,

    /// <summary>Travelling underground, out of reach.</summary>
    Underground = 2,

    /// <summary>Coming up.</summary>
    Emerging = 3,
}
