using Rts.Simulation.Data;
using Rts.Simulation.Entities;
using Rts.Simulation.Save;
using SimCore;

namespace Rts.Simulation.Wildlife;

/// <summary>
/// Slimes adapt to fire: a decaying tally of the damage players deal to slimes, and how much of it is thermal.
/// While the tally is high and mostly thermal, every slime that can carry a shield grows one; once the players
/// stop leaning on fire the shields fade. It starts at level 0, where shields are off.
/// </summary>
[SavedIn(typeof(SlimeShieldSave))]
public sealed partial class SlimeShieldSystem : ISimSystem
{
    /// <summary>Damage dealt to slimes, in health points, from which they can be provoked.</summary>
    public const int TriggerDamage = 150;

    /// <summary>Share of thermal damage, in percent of the total, that provokes the slimes.</summary>
    public const int TriggerThermalPercent = 40;

    /// <summary>Percent of both tallies lost every second.</summary>
    public const int FadePercent = 3;

    /// <summary>Percent of the full shield gained every second while provoked.</summary>
    public const int RegenPercent = 10;

    /// <summary>Percent of the full shield lost every second while not provoked.</summary>
    public const int DropPercent = 5;

    // Ticks between two shield steps.
    private const int StepTicks = 10;

    // Full shield in percent of the slime's max health, by size 1..5.
    private static readonly int[] SizePercent = { 20, 30, 40, 55, 70 };

    // Scale of the full shield by shield level 0..4.
    private static readonly int[] LevelPercent = { 0, 100, 125, 150, 175 };

    [Saved(1, Name = "TotalMilli", Hash = 1)]
    private long totalMilli;

    [Saved(2, Name = "ThermalMilli", Hash = 2)]
    private long thermalMilli;

    /// <summary>Shield level, the mission's difficulty level; 0 switches shields off.</summary>
    [Saved(0, Hash = 0)]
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

    /// <summary>
    /// The full shield of one creature: none at level 0 or for a kind that carries no shield; otherwise a share
    /// of its max health that grows with its size and the level.
    /// </summary>
    public int MaxShield(Unit slime)
    {
        ArgumentNullException.ThrowIfNull(slime);
        if (Level <= 0 || slime.Wild.Creature is not { Shields: true })
            return 0;
        int size = slime.Slime.Size <= 0 ? SlimeSizes.Medium : Math.Min(SlimeSizes.Count, slime.Slime.Size);
        int level = Math.Min(LevelPercent.Length - 1, Level);
        return (int)((long)slime.MaxHealth * SizePercent[size - 1] * LevelPercent[level] / 10000);
    }

    /// <summary>
    /// Every second: the tally decays, then every shield-carrying creature grows its shield while the slimes are
    /// provoked, or lets it fade while they are not.
    /// </summary>
    public void Tick(GameSimulation sim)
    {
        ArgumentNullException.ThrowIfNull(sim);
        if (sim.CurrentTick % StepTicks != 0)
            return;
        totalMilli -= totalMilli * FadePercent / 100;
        thermalMilli -= thermalMilli * FadePercent / 100;
        bool provoked = Level >= 1 && totalMilli >= TriggerDamage * 1000L &&
            thermalMilli * 100 >= totalMilli * TriggerThermalPercent;

        var all = sim.Roles.Creatures(sim);
        for (int i = 0; i < all.Count; i++)
        {
            if (all[i] is not Unit { IsDestroyed: false, Wild.Creature.Shields: true } unit)
                continue;
            int full = MaxShield(unit);
            if (provoked && full > 0)
            {
                unit.Slime.ShieldMax = full;
                unit.Slime.Shield = Math.Min(full, unit.Slime.Shield + Math.Max(1, full * RegenPercent / 100));
            }
            else if (unit.Slime.Shield > 0)
            {
                unit.Slime.Shield = Math.Max(0, unit.Slime.Shield - Math.Max(1, unit.Slime.ShieldMax * DropPercent / 100));
            }
        }
    }

    /// <summary>Copies the level and the damage tally for the mission save.</summary>
    public SlimeShieldSave CaptureState()
    {
        var save = new SlimeShieldSave();
        CaptureSaved(save);
        return save;
    }

    /// <summary>Takes a saved record back; no record leaves the shields off with no damage counted.</summary>
    public void RestoreState(GameSimulation sim, SlimeShieldSave? save) =>
        RestoreSaved(save ?? new SlimeShieldSave(), new Snapshots.Resolver(sim.Data, sim));
}
