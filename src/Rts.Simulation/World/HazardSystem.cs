using Rts.Simulation.Data;
using Rts.Simulation.Entities;
using SimCore;

namespace Rts.Simulation.World;

/// <summary>
/// The planet's hazards in a running match. Until planets carry hazards it runs a planet without any: full
/// range, full sight, full solar output and no accuracy penalty.
/// </summary>
public sealed class HazardSystem : ISimSystem
{
    /// <summary>The attacker credited with hazard damage and the owner of the ground fires hazards start.</summary>
    public const int HazardOwner = -3;

    /// <summary>Hit-chance points lost while a sandstorm blows.</summary>
    public const int StormAccuracyPenalty = 20;

    /// <summary>Hit-chance points lost on a planet with a magnetic field.</summary>
    public const int MagneticAccuracyPenalty = 15;

    /// <summary>Heat percent of the ground fires that volcanic vents start.</summary>
    public const int VentBurnPercent = 250;

    /// <summary>
    /// Applies the hazards at the start of every tick. A planet without hazards does nothing here, so the fog's
    /// sight stays at 100 %.
    /// </summary>
    public void Tick(GameSimulation sim)
    {
    }

    /// <summary>The percent of their sight that every sight source keeps at this tick.</summary>
    public int SightPercent(int tick) => 100;

    /// <summary>
    /// A sight radius after the planet's hazards at the current tick; a unit whose hull item lets it see through
    /// hazards keeps its full sight.
    /// </summary>
    public int Sight(GameSimulation sim, Entity eyes, int sightSubunits)
    {
        if (eyes is Unit { IgnoresHazardSight: true })
            return sightSubunits;
        return (int)((long)SightPercent(sim.CurrentTick) * sightSubunits / 100);
    }

    /// <summary>Percentage points taken off every shot's hit chance at this tick.</summary>
    public int AccuracyPenalty(int tick) => 0;

    /// <summary>The percent of its nominal range a weapon reaches on this planet.</summary>
    public int RangePercent(WeaponDef? weapon) => 100;

    /// <summary>The weapon's maximum range on this planet, measured to the target's edge; 0 for no weapon.</summary>
    public int Range(WeaponDef? weapon) =>
        weapon == null ? 0 : (int)((long)weapon.RangeSubunits * RangePercent(weapon) / 100);

    /// <summary>The weapon's minimum range on this planet; 0 for a weapon without one.</summary>
    public int MinRange(WeaponDef? weapon) =>
        weapon == null ? 0 : (int)((long)weapon.MinRangeSubunits * RangePercent(weapon) / 100);

    /// <summary>The percent of their size that slime waves come with at this tick.</summary>
    public int WaveSizePercent(int tick) => 100;

    /// <summary>The percent of their nominal output that solar panels give at this tick.</summary>
    public int SolarPercent(int tick) => 100;

    /// <summary>Adds the hazard state to the state hash; a planet without hazards adds nothing.</summary>
    public void AddToHash(ref StateHasher hasher)
    {
    }
}
