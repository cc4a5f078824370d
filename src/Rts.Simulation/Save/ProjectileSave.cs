using Rts.Simulation.Entities;
using SimCore;

namespace Rts.Simulation.Save;

/// <summary>One shot in flight.</summary>
[SaveRecord]
public sealed class ProjectileSave
{
    /// <summary>Projectile id.</summary>
    public int Id;

    /// <summary>Owning player.</summary>
    public int Owner;

    /// <summary>Entity that fired it.</summary>
    public int SourceId;

    /// <summary>Kind of that entity.</summary>
    public EntityKind SourceKind;

    /// <summary>Id of the weapon; a loaded weapon has its derived id.</summary>
    public string? Weapon;

    /// <summary>Where it was fired.</summary>
    public WorldPos Origin;

    /// <summary>Where it is.</summary>
    public WorldPos Position;

    /// <summary>Where it was one tick earlier.</summary>
    public WorldPos PreviousPosition;

    /// <summary>Where it is aimed.</summary>
    public WorldPos AimPoint;

    /// <summary>Target entity.</summary>
    public int TargetId;

    /// <summary>Damage percentage.</summary>
    public int DamagePercent;

    /// <summary>The shot was decided to hit.</summary>
    public bool WillHit;

    /// <summary>Penetration bonus, percent.</summary>
    public int PenetrationBonusPercent;

    /// <summary>Splash radius bonus, subunits.</summary>
    public int SplashBonusSubunits;
}
