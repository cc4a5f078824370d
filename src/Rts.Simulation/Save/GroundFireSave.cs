using SimCore;

namespace Rts.Simulation.Save;

/// <summary>One burning patch of ground.</summary>
[SaveRecord]
public sealed class GroundFireSave
{
    /// <summary>Fire id.</summary>
    public int Id;

    /// <summary>Owning player.</summary>
    public int Owner;

    /// <summary>Id of the weapon that lit it.</summary>
    public string? Weapon;

    /// <summary>Centre.</summary>
    public WorldPos Position;

    /// <summary>Radius in subunits.</summary>
    public int RadiusSubunits;

    /// <summary>Ticks left.</summary>
    public int TicksLeft;

    /// <summary>Total lifetime in ticks.</summary>
    public int TotalTicks;
}
