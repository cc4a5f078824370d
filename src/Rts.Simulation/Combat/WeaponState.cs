using Rts.Simulation.Data;
using Rts.Simulation.Entities;
using Rts.Simulation.Save;
using SimCore;

namespace Rts.Simulation.Combat;

/// <summary>
/// The run-time state of one weapon of a unit or structure: reload, targets, a flame thrower's heat and a
/// mortar's set-up.
/// </summary>
[SavedIn(typeof(WeaponSave), Lookups = false)]
public sealed partial class WeaponState
{
    /// <summary>Highest heat of a flame thrower.</summary>
    public const int HeatMax = 1000;

    /// <summary>Heat a flame thrower gains per tick in use.</summary>
    public const int HeatUpPerTick = 40;

    /// <summary>Heat a flame thrower loses per tick out of use.</summary>
    public const int CoolPerTick = 22;

    /// <summary>Below this heat a flame thrower is cold and reloads twice as fast.</summary>
    public const int ColdBelow = 333;

    /// <summary>Ticks a mortar or artillery piece needs standing still before it may fire.</summary>
    public const int SetupTicks = 10;

    /// <summary>Creates a fresh weapon state: ready, set up and cold.</summary>
    public WeaponState(WeaponDef def, TurretSlot? slot)
    {
        Def = def ?? throw new ArgumentNullException(nameof(def));
        Slot = slot;
    }

    /// <summary>The weapon, possibly loaded with an ammunition.</summary>
    public WeaponDef Def { get; }

    /// <summary>The unit's turret slot it sits on; none for a structure's weapon.</summary>
    public TurretSlot? Slot { get; }

    /// <summary>Ticks until it may fire again; 0 means ready.</summary>
    [Saved(0, Hash = 0)]
    public int ReloadTicks;

    /// <summary>Entity id of the target chosen this tick, 0 for none.</summary>
    [Saved(1, Hash = 1)]
    public int TargetId;

    /// <summary>Target given by an order, 0 for none.</summary>
    [Saved(2, Hash = 2)]
    public int ForcedTargetId;

    // The entities last found for the two target ids: the combat step's shortcut past looking them up on every
    // tick, taken only while they still bear those ids and stand. Neither saved nor hashed.
    internal Entity? RememberedTarget;
    internal Entity? RememberedForcedTarget;

    // The last target found in range, in sight and past every tower, with the world as it stood then: see ClearShot.
    // Neither saved nor hashed.
    internal int ClearShotTarget;
    internal long ClearShotReach;
    internal int ClearShotMinReach;
    internal int ClearShotSight;
    internal int ClearShotList;
    internal int ClearShotCount;
    internal long ClearShotMoves = -1;

    /// <summary>Heat of a flame thrower, 0..<see cref="HeatMax"/>.</summary>
    [Saved(3, Hash = 3)]
    public int Heat;

    /// <summary>Alternates the rounding of a cold flame thrower's halved reload.</summary>
    [Saved(5, Hash = 5)]
    public bool HalfTickCarry;

    /// <summary>Ticks until a mortar or artillery piece is set up after moving.</summary>
    [Saved(4, Hash = 4)]
    public int SetupLeft;

    /// <summary>Lower end of the arc, degrees relative to the unit's facing.</summary>
    public int MinAngle => Slot?.MinAngle ?? -180;

    /// <summary>Upper end of the arc, degrees relative to the unit's facing.</summary>
    public int MaxAngle => Slot?.MaxAngle ?? 180;

    /// <summary>The weapon can aim all round.</summary>
    public bool TurnsFully => Slot == null || (Slot.MinAngle < -179 && Slot.MaxAngle >= 180);

    /// <summary>A mortar or artillery piece, which must stand still to fire.</summary>
    public bool NeedsSetup => Def.Family is WeaponFamily.Mortar or WeaponFamily.Artillery;

    /// <summary>Ready to fire as far as set-up goes.</summary>
    public bool IsSetUp => !NeedsSetup || SetupLeft == 0;

    /// <summary>A flame thrower, which heats up in use.</summary>
    public bool HeatsUp => Def.Family == WeaponFamily.Flamer;

    /// <summary>A flame thrower that is still cold.</summary>
    public bool IsCold => HeatsUp && Heat < ColdBelow;

    /// <summary>Moving takes a mortar or artillery piece down; standing still sets it up again over time.</summary>
    public void UpdateSetup(bool moving)
    {
        if (!NeedsSetup)
            return;
        SetupLeft = moving ? SetupTicks : Math.Max(0, SetupLeft - 1);
    }

    /// <summary>A flame thrower heats up while in use and cools down otherwise.</summary>
    public void UpdateHeat(bool inUse)
    {
        if (!HeatsUp)
            return;
        Heat = inUse ? Math.Min(HeatMax, Heat + HeatUpPerTick) : Math.Max(0, Heat - CoolPerTick);
    }

    /// <summary>
    /// The reload after a firing: the weapon's own, but half of it (rounding up and down in turn) for a cold
    /// flame thrower.
    /// </summary>
    public int NextReload()
    {
        if (!IsCold)
            return Def.ReloadTicks;
        bool carry = HalfTickCarry;
        HalfTickCarry = !HalfTickCarry;
        return Math.Max(1, (Def.ReloadTicks + (carry ? 0 : 1)) / 2);
    }
}
