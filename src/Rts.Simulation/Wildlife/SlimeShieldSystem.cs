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

    /// <summary>Copies the level and the damage tally for the mission save.</summary>
    public SlimeShieldSave CaptureState() => new()
    {
        Level = Level,
        TotalMilli = totalMilli,
        ThermalMilli = thermalMilli,
    };

    /// <summary>Takes a saved record back; no record leaves the shields off with no damage counted.</summary>
    public void RestoreState(SlimeShieldSave? save)
    {
        Level = save?.Level ?? 0;
        totalMilli = save?.TotalMilli ?? 0;
        thermalMilli = save?.ThermalMilli ?? 0;
    }

    /// <summary>Adds the shield state to the state hash, in the order of the save record.</summary>
    public void AddToHash(ref StateHasher hasher)
    {
        hasher.Add(Level);
        hasher.Add(totalMilli);
        hasher.Add(thermalMilli);
    }
}
