namespace Rts.Simulation.World;

/// <summary>The kinds of points of interest; the numbers are those of the mission file.</summary>
public enum PoiKind
{
    /// <summary>An old turret that joins its claimer.</summary>
    DerelictTurret = 0,

    /// <summary>A cache of research.</summary>
    ResearchCache = 1,

    /// <summary>A crashed ship to salvage.</summary>
    CrashedShip = 2,

    /// <summary>Ruins of an alien people.</summary>
    AlienRuins = 3,

    /// <summary>A cache of supplies.</summary>
    SupplyCache = 4,

    /// <summary>A beacon that keeps an area in sight for its claimer.</summary>
    SurveyBeacon = 5,

    /// <summary>A spring that heals the claimer's units.</summary>
    HealingSpring = 6,

    /// <summary>Vehicles left behind.</summary>
    AbandonedVehicles = 7,
}
