namespace Rts.Simulation.Economy;

/// <summary>The fighting range class of a design.</summary>
public enum DesignRole
{
    /// <summary>A tool unit that does not fight.</summary>
    Builder = 0,

    /// <summary>Weapons reaching at most 6 tiles.</summary>
    ShortRange = 1,

    /// <summary>Weapons reaching at most 10 tiles.</summary>
    MediumRange = 2,

    /// <summary>Weapons reaching beyond 10 tiles.</summary>
    LongRange = 3,

    /// <summary>No class.</summary>
    AnyRange = 4,
}
