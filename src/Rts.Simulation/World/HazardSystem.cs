using Rts.Simulation.Data;
using Rts.Simulation.Entities;
using Rts.Simulation.Map;
using Rts.Simulation.Save;
using SimCore;

namespace Rts.Simulation.World;

/// <summary>
/// The planet's hazards in a running match: the night cycle, sandstorms, volcanic vents, gravity, a magnetic field,
/// acid water and a dense atmosphere. It runs first in every tick, so every later system of the tick sees this tick's
/// sight. Every schedule (day and night, storms, eruptions) is worked out again from the hazards, the planet seed and
/// the tick, so a restored match sees the same weather as one that never stopped.
/// </summary>
[SavedIn(typeof(HazardSave))]
public sealed partial class HazardSystem : ISimSystem
{
    /// <summary>The attacker credited with hazard damage and the owner of the ground fires hazards start.</summary>
    public const int HazardOwner = -3;

    /// <summary>Length of the day part of the cycle, ticks.</summary>
    public const int DayTicks = 2400;

    /// <summary>Length of the night part of the cycle, ticks.</summary>
    public const int NightTicks = 1200;

    /// <summary>Percent of their sight that sight sources keep at night.</summary>
    public const int NightSightPercent = 60;

    /// <summary>Percent of their size that slime waves come with at night.</summary>
    public const int NightWavePercent = 130;

    /// <summary>Every period of this many ticks after the first has one sandstorm.</summary>
    public const int StormPeriodTicks = 3000;

    /// <summary>Shortest sandstorm, ticks.</summary>
    public const int StormMinTicks = 600;

    /// <summary>Longest sandstorm, ticks.</summary>
    public const int StormMaxTicks = 900;

    /// <summary>Percent of their sight that sight sources keep in a sandstorm.</summary>
    public const int StormSightPercent = 50;

    /// <summary>Hit-chance points lost while a sandstorm blows.</summary>
    public const int StormAccuracyPenalty = 20;

    /// <summary>Each vent erupts at most once in every period of this many ticks.</summary>
    public const int EruptionPeriodTicks = 900;

    /// <summary>Chance that a vent erupts in a period.</summary>
    public const int EruptionChancePercent = 60;

    /// <summary>Fires an eruption tries to start.</summary>
    public const int FiresPerEruption = 4;

    /// <summary>How far from its vent an eruption's fire lands on each axis, tiles.</summary>
    public const int EruptionReachTiles = 3;

    /// <summary>How much farther (low gravity) or shorter (high gravity) projectile weapons reach, percent.</summary>
    public const int GravityRangePercent = 20;

    /// <summary>Hit-chance points lost on a planet with a magnetic field.</summary>
    public const int MagneticAccuracyPenalty = 15;

    /// <summary>Period of the swing of solar output under a magnetic field, ticks.</summary>
    public const int SolarSwingTicks = 1200;

    /// <summary>Damage acid water does to a hover vehicle every second, percent of its maximum health.</summary>
    public const int AcidPercentPerSecond = 2;

    /// <summary>Percent of their sight that sight sources keep under a dense atmosphere.</summary>
    public const int DenseSightPercent = 50;

    /// <summary>Sight never drops below this percent, whatever the hazards together.</summary>
    public const int MinSightPercent = 30;

    /// <summary>The weapon whose fire patch the vents' ground fires copy.</summary>
    public const string VentFireWeapon = "wpn_flamer";

    /// <summary>Heat percent of the ground fires that volcanic vents start.</summary>
    public const int VentBurnPercent = 250;

    // Terrain that acid eats hover craft on and that vent fires never land on.
    private const string WaterTerrain = "water";

    // Each storm and each vent's eruptions get their own generator, seeded from these.
    private const ulong StormSeedStep = 0x9E3779B97F4A7C15UL;
    private const ulong VentPlacementSeed = 0x3C6EF372FE94F82BUL;
    private const ulong EruptionSeedStep = 0xA54FF53A5F1D36F1UL;

    // Vents keep this far (Chebyshev, more than) from every start and from each other; a map gets one vent more
    // per this many tiles, and each wanted vent may take this many tries.
    private const int VentClearOfStartTiles = 11;
    private const int VentSpacingTiles = 7;
    private const int TilesPerExtraVent = 2500;
    private const int BaseVents = 3;
    private const int TriesPerVent = 200;

    [Saved(0, Name = "Hazards", Hash = 0)]
    private readonly List<PlanetHazard> hazards = new();

    // The same hazards as bits, one per kind, and the range percent of projectile weapons they give: every gun's
    // range test asks for it, so it is worked out when the hazards are set rather than on every call.
    private ulong present;
    private int projectileRangePercent = 100;
    [Saved(2, Name = "Vents", Hash = 2)]
    private readonly List<WorldPos> vents = new();
    private readonly List<Unit> acidVictims = new();
    private readonly List<int> eruptionAt = new();
    [Saved(1, Name = "Seed", Hash = 1)]
    private ulong seed;

    // The last storm worked out, and the period whose eruption ticks eruptionAt holds (-1: none yet). Both are
    // worked out again from the stored state whenever they don't match, so they are never saved or hashed.
    private int stormPeriod = -1;
    private int stormStart;
    private int stormLength;
    private int eruptionPeriod = -1;

    /// <summary>The planet's hazards, in the order they were given.</summary>
    public IReadOnlyList<PlanetHazard> Hazards => hazards;

    /// <summary>Positions of the volcanic vents, each a tile centre.</summary>
    public IReadOnlyList<WorldPos> Vents => vents;

    /// <summary>
    /// Sets the planet's hazards at mission start (duplicates dropped, order kept), places the vents of a planet with
    /// volcanic vents away from every start and sets the fog's sight for the current tick.
    /// </summary>
    public void Configure(GameSimulation sim, IEnumerable<PlanetHazard> planetHazards, ulong planetSeed,
        IReadOnlyList<TileCoord> starts)
    {
        ArgumentNullException.ThrowIfNull(sim);
        ArgumentNullException.ThrowIfNull(planetHazards);
        ArgumentNullException.ThrowIfNull(starts);
        hazards.Clear();
        foreach (PlanetHazard hazard in planetHazards)
        {
            if (!hazards.Contains(hazard))
                hazards.Add(hazard);
        }

        NoteHazards();

        vents.Clear();
        seed = planetSeed;
        ForgetSchedules();
        if (Has(PlanetHazard.VolcanicVents))
            PlaceVents(sim, starts);
        sim.Visibility.SightPercent = SightPercent(sim.CurrentTick);
    }

    /// <summary>
    /// Applies the hazards at the start of every tick: the fog's sight, acid on hover craft every second and the
    /// vents' eruptions. A planet without hazards does nothing here, so the fog's sight stays at 100 %.
    /// </summary>
    public void Tick(GameSimulation sim)
    {
        if (hazards.Count == 0)
            return;
        int tick = sim.CurrentTick;
        sim.Visibility.SightPercent = SightPercent(tick);
        if (Has(PlanetHazard.AcidWater) && tick % 10 == 0)
            BurnHovercraft(sim);
        if (Has(PlanetHazard.VolcanicVents))
            Erupt(sim, tick);
    }

    // Sets the bits and the projectile range percent from the list; both ways the list is set end here.
    private void NoteHazards()
    {
        present = 0;
        foreach (PlanetHazard hazard in hazards)
        {
            if ((uint)hazard < 64)
                present |= 1UL << (int)hazard;
        }

        // Low gravity wins when a planet somehow has both.
        projectileRangePercent = Has(PlanetHazard.LowGravity) ? 100 + GravityRangePercent
            : Has(PlanetHazard.HighGravity) ? 100 - GravityRangePercent : 100;
    }

    /// <summary>Whether the planet has the hazard.</summary>
    public bool Has(PlanetHazard hazard) =>
        (uint)hazard < 64 ? (present & (1UL << (int)hazard)) != 0 : hazards.Contains(hazard);

    /// <summary>Whether it is night at the tick: the last 1200 ticks of every 3600 on a planet with a night cycle.</summary>
    public bool IsNight(int tick) => Has(PlanetHazard.NightCycle) && Mod(tick, DayTicks + NightTicks) >= DayTicks;

    /// <summary>Ticks until night falls or day breaks; 0 on a planet without a night cycle.</summary>
    public int TicksToNightChange(int tick)
    {
        if (!Has(PlanetHazard.NightCycle))
            return 0;
        int t = Mod(tick, DayTicks + NightTicks);
        return t >= DayTicks ? DayTicks + NightTicks - t : DayTicks - t;
    }

    /// <summary>Whether a sandstorm blows at the tick. The first period of the match never has one.</summary>
    public bool IsSandstorm(int tick)
    {
        if (!Has(PlanetHazard.Sandstorms) || tick < StormPeriodTicks)
            return false;
        (int start, int length) = Storm(tick / StormPeriodTicks);
        int t = tick % StormPeriodTicks;
        return t >= start && t < start + length;
    }

    /// <summary>Ticks until the next sandstorm starts, or until the one blowing ends; 0 on a planet without storms.</summary>
    public int TicksToStormChange(int tick)
    {
        if (!Has(PlanetHazard.Sandstorms))
            return 0;
        int period = Math.Max(1, tick / StormPeriodTicks);
        long begin = (long)period * StormPeriodTicks;
        for (int i = 0; i < 3; i++, period++, begin += StormPeriodTicks)
        {
            (int start, int length) = Storm(period);
            if (tick < begin + start)
                return (int)(begin + start - tick);
            if (tick < begin + start + length)
                return (int)(begin + start + length - tick);
        }

        return 0;
    }

    /// <summary>
    /// The percent of their sight that sight sources keep at the tick: halved by a dense atmosphere, cut to 60 % at
    /// night and halved again in a sandstorm, never below 30 %.
    /// </summary>
    public int SightPercent(int tick)
    {
        int percent = Has(PlanetHazard.DenseAtmosphere) ? DenseSightPercent : 100;
        if (IsNight(tick))
            percent = percent * NightSightPercent / 100;
        if (IsSandstorm(tick))
            percent = percent * StormSightPercent / 100;
        return Math.Max(MinSightPercent, percent);
    }

    /// <summary>A sight radius after the planet's hazards at the current tick.</summary>
    public int Sight(GameSimulation sim, int sightSubunits) =>
        (int)((long)SightPercent(sim.CurrentTick) * sightSubunits / 100);

    /// <summary>
    /// A sight radius after the planet's hazards at the current tick; a unit whose hull item lets it see through
    /// hazards keeps its full sight.
    /// </summary>
    public int Sight(GameSimulation sim, Entity eyes, int sightSubunits)
    {
        if (eyes is Unit { IgnoresHazardSight: true })
            return sightSubunits;
        return Sight(sim, sightSubunits);
    }

    /// <summary>Percentage points taken off every shot's hit chance at this tick: sandstorms and magnetic fields.</summary>
    public int AccuracyPenalty(int tick) =>
        (IsSandstorm(tick) ? StormAccuracyPenalty : 0) + (Has(PlanetHazard.MagneticField) ? MagneticAccuracyPenalty : 0);

    /// <summary>Whether the weapon fires shells, bullets or rockets that gravity bends (flamers and others do not).</summary>
    public static bool IsProjectile(WeaponDef? weapon) => weapon != null && weapon.Family is WeaponFamily.MachineGun
        or WeaponFamily.Rotary or WeaponFamily.Cannon or WeaponFamily.Rocket or WeaponFamily.Mortar
        or WeaponFamily.Artillery;

    /// <summary>
    /// The percent of its nominal range a weapon reaches on this planet: projectile weapons reach farther under low
    /// gravity and less far under high gravity; low gravity wins when a planet somehow has both.
    /// </summary>
    public int RangePercent(WeaponDef? weapon) =>
        projectileRangePercent != 100 && IsProjectile(weapon) ? projectileRangePercent : 100;

    /// <summary>The weapon's maximum range on this planet, measured to the target's edge; 0 for no weapon.</summary>
    public int Range(WeaponDef? weapon) => weapon == null ? 0 : Scaled(weapon.RangeSubunits, RangePercent(weapon));

    /// <summary>The weapon's minimum range on this planet; 0 for a weapon without one.</summary>
    public int MinRange(WeaponDef? weapon) => weapon == null ? 0 : Scaled(weapon.MinRangeSubunits, RangePercent(weapon));

    /// <summary>A reach in subunits at the percent of <see cref="RangePercent"/>, rounded down.</summary>
    public static int Scaled(int subunits, int percent) => (int)((long)subunits * percent / 100);

    /// <summary>The percent of their size that slime waves come with at this tick: bigger at night.</summary>
    public int WaveSizePercent(int tick) => IsNight(tick) ? NightWavePercent : 100;

    /// <summary>
    /// The percent of their nominal output that solar panels give at this tick: under a magnetic field it swings
    /// from 50 up to 150 and back every 1200 ticks.
    /// </summary>
    public int SolarPercent(int tick)
    {
        if (!Has(PlanetHazard.MagneticField))
            return 100;
        int t = Mod(tick, SolarSwingTicks);
        int f = t < SolarSwingTicks / 2 ? t : SolarSwingTicks - t;
        return 50 + f / 6;
    }

    /// <summary>Copies the hazard list, the seed and the vents for the mission save.</summary>
    public HazardSave CaptureState()
    {
        var save = new HazardSave();
        CaptureSaved(save);
        return save;
    }

    /// <summary>
    /// Takes a saved record back as it stands (missing lists count as empty); no record leaves a planet without
    /// hazards. The fog's sight then follows the hazards at the current tick.
    /// </summary>
    public void RestoreState(GameSimulation sim, HazardSave? save)
    {
        ArgumentNullException.ThrowIfNull(sim);
        RestoreSaved(save ?? new HazardSave(), new Snapshots.Resolver(sim.Data, sim));
    }

    partial void Restored(HazardSave saved, Snapshots.Resolver resolver)
    {
        NoteHazards();
        ForgetSchedules();
        resolver.Sim.Visibility.SightPercent = SightPercent(resolver.Sim.CurrentTick);
    }

    private static int Mod(int value, int by)
    {
        int m = value % by;
        return m < 0 ? m + by : m;
    }

    private void ForgetSchedules()
    {
        stormPeriod = -1;
        eruptionPeriod = -1;
    }

    // The storm of a period: where in the period it starts and how long it blows. It always ends inside its period.
    private (int Start, int Length) Storm(int period)
    {
        if (period != stormPeriod)
        {
            var g = new DeterministicRandom(seed ^ unchecked((ulong)(period + 1) * StormSeedStep));
            int a = g.NextInt(StormMaxTicks - StormMinTicks + 1);
            stormStart = g.NextInt(StormPeriodTicks - StormMinTicks - a);
            stormLength = StormMinTicks + a;
            stormPeriod = period;
        }

        return (stormStart, stormLength);
    }

    // Vents go on buildable tiles drawn at random, well away from every start and from each other; a crowded map
    // may end with fewer vents than wanted.
    private void PlaceVents(GameSimulation sim, IReadOnlyList<TileCoord> starts)
    {
        MapGrid map = sim.Map;
        var g = new DeterministicRandom(seed ^ VentPlacementSeed);
        int wanted = map.Width * map.Height / TilesPerExtraVent + BaseVents;
        int tries = wanted * TriesPerVent;
        for (int attempt = 0; vents.Count < wanted && attempt < tries; attempt++)
        {
            int x = g.NextInt(map.Width);
            int y = g.NextInt(map.Height);
            var tile = new TileCoord(x, y);
            if (map.IsBuildable(tile) && FartherThan(tile, starts, VentClearOfStartTiles) && FarFromVents(tile))
                vents.Add(tile.Center);
        }
    }

    private static bool FartherThan(TileCoord tile, IReadOnlyList<TileCoord> places, int tiles)
    {
        for (int i = 0; i < places.Count; i++)
        {
            if (tile.ChebyshevDistanceTo(places[i]) <= tiles)
                return false;
        }

        return true;
    }

    private bool FarFromVents(TileCoord tile)
    {
        for (int i = 0; i < vents.Count; i++)
        {
            if (tile.ChebyshevDistanceTo(TileCoord.FromWorld(vents[i])) <= VentSpacingTiles)
                return false;
        }

        return true;
    }

    // Hover craft on water lose 2 % of their maximum health every second. The victims are collected first, so the
    // damage (which may destroy units) stays out of the entity walk.
    private void BurnHovercraft(GameSimulation sim)
    {
        acidVictims.Clear();
        IReadOnlyList<Entity> all = sim.Entities.All;
        for (int i = 0; i < all.Count; i++)
        {
            if (all[i] is not Unit { IsDestroyed: false, Wild.Creature: null } unit || unit.IgnoresHazardDamage ||
                unit.Stats.MovementClass != MovementClass.Hover)
            {
                continue;
            }

            TileCoord tile = sim.Map.WorldToTile(unit.Position);
            if (sim.Map.InBounds(tile) && sim.Map.GetTerrain(tile).Id == WaterTerrain)
                acidVictims.Add(unit);
        }

        foreach (Unit unit in acidVictims)
            sim.ApplyDamage(unit, Math.Max(1, (int)((long)unit.MaxHealth * AcidPercentPerSecond / 100)), HazardOwner);
        acidVictims.Clear();
    }

    // Each vent erupts in 60 % of the 900-tick periods, at a tick of the period fixed by the seed, the period and the
    // vent's place in the list, setting up to four tiles round it on fire.
    private void Erupt(GameSimulation sim, int tick)
    {
        if (vents.Count == 0 || !sim.Data.Weapons.TryGet(VentFireWeapon, out WeaponDef? flamer))
            return;
        int period = tick / EruptionPeriodTicks;
        if (period != eruptionPeriod)
            PlanEruptions(period);
        int r = tick % EruptionPeriodTicks;
        for (int i = 0; i < vents.Count; i++)
        {
            if (eruptionAt[i] != r)
                continue;
            DeterministicRandom g = EruptionRandom(period, i);
            g.NextInt(100);
            g.NextInt(EruptionPeriodTicks);
            WorldPos vent = vents[i];
            TileCoord centre = TileCoord.FromWorld(vent);
            for (int f = 0; f < FiresPerEruption; f++)
            {
                int dx = g.NextInt(-EruptionReachTiles, EruptionReachTiles + 1);
                int dy = g.NextInt(-EruptionReachTiles, EruptionReachTiles + 1);
                var tile = new TileCoord(centre.X + dx, centre.Y + dy);
                if (sim.Map.InBounds(tile) && sim.Map.GetTerrain(tile).Id != WaterTerrain)
                    sim.Projectiles.StartFire(HazardOwner, flamer, tile.Center);
            }

            sim.RaiseEvent(new SimEvent(SimEventType.VentErupted, tick, 0, EntityKind.Unit, HazardOwner, null, vent, 0));
        }
    }

    // The tick of the period at which each vent erupts, -1 for a vent that rests this period.
    private void PlanEruptions(int period)
    {
        eruptionAt.Clear();
        for (int i = 0; i < vents.Count; i++)
        {
            DeterministicRandom g = EruptionRandom(period, i);
            eruptionAt.Add(g.NextInt(100) < EruptionChancePercent ? g.NextInt(EruptionPeriodTicks) : -1);
        }

        eruptionPeriod = period;
    }

    private DeterministicRandom EruptionRandom(int period, int vent) =>
        new(unchecked((ulong)(period + 1) * EruptionSeedStep) ^ ((ulong)(vent + 1) << 40) ^ seed);
}
