using Rts.Simulation.Data;
using Rts.Simulation.Save;
using SimCore;

namespace Rts.Simulation.Combat;

/// <summary>A burning patch of ground that sets whatever stands in it alight.</summary>
[SavedIn(typeof(GroundFireSave))]
public sealed partial class GroundFire
{
    /// <summary>Fire id from the system's fire counter.</summary>
    [Saved(0, Hash = 0)]
    public int Id { get; set; }

    /// <summary>The player who started it; −3 for a hazard's fire.</summary>
    [Saved(1, Hash = 1)]
    public int Owner { get; set; }

    /// <summary>The weapon whose burn it applies.</summary>
    [Saved(2, Hash = 2, Resolve = nameof(Snapshots.Resolver.Weapon))]
    public WeaponDef Weapon { get; set; } = null!;

    /// <summary>Its centre.</summary>
    [Saved(3, Hash = 3)]
    public WorldPos Position { get; set; }

    /// <summary>How far it reaches, subunits.</summary>
    [Saved(4, Hash = 4)]
    public int RadiusSubunits { get; set; }

    /// <summary>Ticks until it goes out.</summary>
    [Saved(5, Hash = 5)]
    public int TicksLeft { get; set; }

    /// <summary>The life it was started or refreshed with; the views fade by it.</summary>
    [Saved(6, Hash = 6)]
    public int TotalTicks { get; set; }
}
