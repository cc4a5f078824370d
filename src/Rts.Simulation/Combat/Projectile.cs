using Rts.Simulation.Data;
using Rts.Simulation.Entities;
using SimCore;

namespace Rts.Simulation.Combat;

/// <summary>A shot in flight, from the muzzle it left to the point where it lands.</summary>
public sealed class Projectile
{
    /// <summary>Projectile id from the system's counter.</summary>
    public int Id { get; set; }

    /// <summary>The shooter's owner.</summary>
    public int Owner { get; set; }

    /// <summary>The shooter's entity id.</summary>
    public int SourceId { get; set; }

    /// <summary>The shooter's kind.</summary>
    public EntityKind SourceKind { get; set; }

    /// <summary>The weapon fired.</summary>
    public WeaponDef Weapon { get; set; } = null!;

    /// <summary>The muzzle it left.</summary>
    public WorldPos Origin { get; set; }

    /// <summary>Where it is now.</summary>
    public WorldPos Position { get; set; }

    /// <summary>Where it was at the start of this tick; the views interpolate.</summary>
    public WorldPos PreviousPosition { get; set; }

    /// <summary>The entity it will hit; 0 when the shot misses.</summary>
    public int TargetId { get; set; }

    /// <summary>
    /// The entity last found for <see cref="TargetId"/>: a shot looks for its target on every tick of its flight,
    /// and this spares the lookup by id while it still bears the id and stands. Neither saved nor hashed: the lookup
    /// refills it.
    /// </summary>
    internal Entity? RememberedTarget;

    /// <summary>Where it lands: the target's position, a miss point, or a homing shot's target's latest position.</summary>
    public WorldPos AimPoint { get; set; }

    /// <summary>The hit roll succeeded.</summary>
    public bool WillHit { get; set; }

    /// <summary>The shooter's damage factor at firing, percent.</summary>
    public int DamagePercent { get; set; } = 100;

    /// <summary>The shooter's turret-item penetration bonus, percent.</summary>
    public int PenetrationBonusPercent { get; set; }

    /// <summary>The shooter's turret-item splash bonus, subunits.</summary>
    public int SplashBonusSubunits { get; set; }
}
