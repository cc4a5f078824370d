namespace Rts.Simulation.Save;

/// <summary>One weapon's run-time state; its weapon and mount follow from the owner's definition.</summary>
[SaveRecord]
public sealed class WeaponSave
{
    /// <summary>Ticks until the weapon can fire.</summary>
    public int ReloadTicks;

    /// <summary>Current target.</summary>
    public int TargetId;

    /// <summary>Target forced by an order.</summary>
    public int ForcedTargetId;

    /// <summary>Heat of a heating weapon.</summary>
    public int Heat;

    /// <summary>Set-up ticks left.</summary>
    public int SetupLeft;

    /// <summary>The weapon's half-tick rounding carry.</summary>
    public bool HalfTickCarry;
}
