using Rts.Simulation.Data;
using SimCore;

namespace Rts.Simulation.Combat;

/// <summary>A burning patch of ground that sets whatever stands in it alight.</summary>
public sealed class GroundFire
{
    /// <summary>Fire id from the system's fire counter.</summary>
    public int Id { get; set; }

    /// <summary>The player who started it; −3 for a hazard's fire.</summary>
    public int Owner { get; set; }

    /// <summary>The weapon whose burn it applies.</summary>
    public WeaponDef Weapon { get; set; } = null!;

    /// <summary>Its centre.</summary>
    public WorldPos Position { get; set; }

    /// <summary>How far it reaches, subunits.</summary>
    public int RadiusSubunits { get; set; }

    /// <summary>Ticks until it goes out.</summary>
    public int TicksLeft { get; set; }

    /// <summary>The life it was started or refreshed with; the views fade by it.</summary>
    public int TotalTicks { get; set; }
}
