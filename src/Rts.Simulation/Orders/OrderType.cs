namespace Rts.Simulation.Orders;

/// <summary>The kinds of order a unit can carry out.</summary>
public enum OrderType
{
    /// <summary>Drive to a place.</summary>
    Move = 0,

    /// <summary>Attack an entity.</summary>
    Attack = 1,

    /// <summary>Build or take apart a structure.</summary>
    Build = 2,

    /// <summary>Drive to a factory to be refitted.</summary>
    Refit = 3,

    /// <summary>Dig a rock.</summary>
    Mine = 4,

    /// <summary>Lay a road on one tile.</summary>
    BuildRoad = 5,

    /// <summary>Guard a unit or structure.</summary>
    Guard = 6,

    /// <summary>Mend a unit.</summary>
    Repair = 7,

    /// <summary>Haul from a mine.</summary>
    Haul = 8,
}
