using Rts.Simulation.Data;
using Rts.Simulation.Entities;
using SimCore;

namespace Rts.Simulation.Wildlife;

/// <summary>
/// Slimes adapt to fire: a decaying tally of the damage players deal to slimes, and how much of it is thermal.
/// It starts at level 0, where shields are off.
/// </summary>
public sealed class SlimeShieldSystem : ISimSystem
{
    private long totalMilli;
    private long thermalMilli;

    /// <summary>Shield level, the mission's difficulty level; 0 switches shields off.</summary>
    public int Level { get; set; }

    /// <summary>
    /// Counts one hit a player deals to a slime: damage × 1000 into the total, and into the thermal part for
    /// thermal damage. Other targets, non-player attackers and damage of 0 or less are ignored.
    /// </summary>
    public void NoteDamage(Entity target, int attacker, DamageType type, int damage)
    {
        if (attacker < 0 || damage <= 0 || target is not Unit unit || !SlimeWaveSystem.IsSlime(unit))
            return;
        long milli = damage * 1000L;
        totalMilli += milli;
        if (type == DamageType.Thermal)
            thermalMilli += milli;
    }

    /// <summary>Leaves the tally as it is while the shields are off.</summary>
    public void Tick(GameSimulation sim)
    {
    }

    /// <summary>Adds the shield state to the state hash; it adds nothing until the shield record is saved.</summary>
    public void AddToHash(ref StateHasher hasher)
    {
    }
}
