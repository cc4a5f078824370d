using Rts.Simulation.Data;
using Rts.Simulation.Entities;
using Rts.Simulation.Save;
using SimCore;

namespace Rts.Simulation.Combat;

/// <summary>A shot in flight, from the muzzle it left to the point where it lands.</summary>
[SavedIn(typeof(ProjectileSave))]
public sealed partial class Projectile
{
    /// <summary>Projectile id from the system's counter.</summary>
    [Saved(0, Hash = 0)]
    public int Id { get; set; }

    /// <summary>The shooter's owner.</summary>
    [Saved(1, Hash = 1)]
    public int Owner { get; set; }

    /// <summary>The shooter's entity id.</summary>
    [Saved(2, Hash = 2)]
    public int SourceId { get; set; }

    /// <summary>The shooter's kind.</summary>
    [Saved(3, Hash = 3, Known = "entity kind")]
    public EntityKind SourceKind { get; set; }

    /// <summary>The weapon fired.</summary>
    [Saved(4, Hash = 4, Resolve = nameof(Snapshots.Resolver.Weapon))]
    public WeaponDef Weapon { get; set; } = null!;

    /// <summary>The muzzle it left.</summary>
    [Saved(5, Hash = 5)]
    public WorldPos Origin { get; set; }

    /// <summary>Where it is now.</summary>
    [Saved(6, Hash = 6)]
    public WorldPos Position { get; set; }

    /// <summary>Where it was at the start of this tick; the views interpolate.</summary>
    [Saved(7)]
    public WorldPos PreviousPosition { get; set; }

    /// <summary>The entity it will hit; 0 when the shot misses.</summary>
    [Saved(9, Hash = 7)]
    public int TargetId { get; set; }

    /// <summary>
    /// The entity last found for <see cref="TargetId"/>: a shot looks for its target on every tick of its flight,
    /// and this spares the lookup by id while it still bears the id and stands. Neither saved nor hashed: the lookup
    /// refills it.
    /// </summary>
    internal Entity? RememberedTarget;

    /// <summary>Where it lands: the target's position, a miss point, or a homing shot's target's latest position.</summary>
    [Saved(8, Hash = 8)]
    public WorldPos AimPoint { get; set; }

    /// <summary>The hit roll succeeded.</summary>
    [Saved(11, Hash = 9)]
    public bool WillHit { get; set; }

    /// <summary>The shooter's damage factor at firing, percent.</summary>
    [Saved(10, Hash = 10)]
    public int DamagePercent { get; set; } = 100;

    /// <summary>The shooter's turret-item penetration bonus, percent.</summary>
    [Saved(12, Hash = 11)]
    public int PenetrationBonusPercent { get; set; }

    /// <summary>The shooter's turret-item splash bonus, subunits.</summary>
    [Saved(13, Hash = 12)]
    public int SplashBonusSubunits { get; set; }
}
