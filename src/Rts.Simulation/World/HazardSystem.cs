using Rts.Simulation.Data;
using Rts.Simulation.Entities;
using Rts.Simulation.Map;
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

    private readonly List<PlanetHazard> hazards = new();
    private readonly List<WorldPos> vents = new();
    private ulong seed;

    /// <summary>The planet's hazards, in the order they were given.</summary>
    public IReadOnlyList<PlanetHazard> Hazards => hazards;

    /// <summary>Positions of the volcanic vents, each a tile centre.</summary>
    public IReadOnlyList<WorldPos> Vents => vents;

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

    /// <summary>Copies the hazard list, the seed and the vents for the mission save.</summary>
    public HazardSave CaptureState() => new()
    {
        Hazards = new List<PlanetHazard>(hazards),
        Seed = seed,
        Vents = new List<WorldPos>(vents),
    };

    /// <summary>
    /// Takes a saved record back as it stands (missing lists count as empty); no record leaves a planet without
    /// hazards. The fog's sight then follows the hazards at the current tick.
    /// </summary>
    public void RestoreState(GameSimulation sim, HazardSave? save)
    {
        ArgumentNullException.ThrowIfNull(sim);
        hazards.Clear();
        vents.Clear();
        seed = 0;
        if (save != null)
        {
            hazards.AddRange(save.Hazards ?? []);
            seed = save.Seed;
            vents.AddRange(save.Vents ?? []);
        }

        sim.Visibility.SightPercent = SightPercent(sim.CurrentTick);
    }

    /// <summary>Adds the hazard state to the state hash, in the order of the save record.</summary>
    public void AddToHash(ref StateHasher hasher)
    {
        hasher.Add(hazards.Count);
        foreach (PlanetHazard hazard in hazards)
            hasher.Add((int)hazard);
        hasher.Add(seed);
        hasher.Add(vents.Count);
        foreach (WorldPos vent in vents)
        {
            hasher.Add(vent.X);
            hasher.Add(vent.Y);
        }
    }
}
