namespace Rts.Simulation.Entities;

/// <summary>Which of the three entity classes an entity is.</summary>
public enum EntityKind
{
    /// <summary>A machine or a creature.</summary>
    Unit = 0,

    /// <summary>A player's building.</summary>
    Structure = 1,

    /// <summary>Deposits, rocks, wrecks, decorations and pools.</summary>
    Scenery = 2,
}
