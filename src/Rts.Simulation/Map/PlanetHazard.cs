namespace Rts.Simulation.Map;

/// <summary>A lasting danger of a planet, run during the mission by the hazard system.</summary>
public enum PlanetHazard
{
    /// <summary>Long nights with less sight and bigger slime waves.</summary>
    NightCycle = 0,

    /// <summary>Storms that now and then halve sight and spoil aim.</summary>
    Sandstorms = 1,

    /// <summary>Vents that erupt now and then and set the ground on fire.</summary>
    VolcanicVents = 2,

    /// <summary>Projectile weapons reach further.</summary>
    LowGravity = 3,

    /// <summary>Worse aim and a swinging solar output.</summary>
    MagneticField = 4,

    /// <summary>Water that damages hover craft.</summary>
    AcidWater = 5,

    /// <summary>Sight always halved.</summary>
    DenseAtmosphere = 6,

    /// <summary>Projectile weapons reach less far.</summary>
    HighGravity = 7,
}
