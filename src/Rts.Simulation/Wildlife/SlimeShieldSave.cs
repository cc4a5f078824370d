using Rts.Simulation.Save;
namespace Rts.Simulation.Wildlife;

/// <summary>The slime shields as the mission save keeps them.</summary>
[SaveRecord]
public sealed class SlimeShieldSave
{
    /// <summary>Shield level; 0 = no shields.</summary>
    public int Level;

    /// <summary>Damage dealt by players to slime units, thousandths.</summary>
    public long TotalMilli;

    /// <summary>The thermal-damage part of it, thousandths.</summary>
    public long ThermalMilli;
}
