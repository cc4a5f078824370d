using System.Globalization;
using Rts.Simulation.Core;
using Rts.Simulation.Entities;
using Rts.Simulation.Save;
using Rts.Simulation.Wildlife;
using SimCore;

namespace Rts.Simulation.World;

/// <summary>
/// The points of interest of a match: on the two hardest difficulties a map may carry two or three sites that a
/// player claims by keeping vehicles beside them, uncontested, for five seconds, each paying a one-time or lasting
/// reward. A match without points has nothing to claim.
/// </summary>
[SavedIn(typeof(PoiSystemSave))]
public sealed partial class PointsOfInterestSystem : ISimSystem
{
    /// <summary>Seconds of uncontested presence a claim takes.</summary>
    public const int ClaimSeconds = 5;

    /// <summary>Ticks of uncontested presence a claim takes.</summary>
    public const int ClaimTicksNeeded = ClaimSeconds * SimConstants.TicksPerSecond;

    /// <summary>Claim reach in whole tiles; the reach used is two and a half tiles.</summary>
    public const int ClaimTiles = 2;

    /// <summary>How far from a point other fighters contest a claim, tiles.</summary>
    public const int ContestTiles = 6;

    /// <summary>Chance that an Experienced mission has points of interest.</summary>
    public const int ExperiencedChancePercent = 50;

    /// <summary>Chance that a Veteran mission has points of interest.</summary>
    public const int VeteranChancePercent = 90;

    /// <summary>Points of an Experienced mission that has them.</summary>
    public const int ExperiencedCount = 2;

    /// <summary>Points of a Veteran mission that has them.</summary>
    public const int VeteranCount = 3;

    /// <summary>Gold a research cache pays when it has nothing left to teach.</summary>
    public const int CacheGold = 300;

    /// <summary>Money salvaged from a crashed ship.</summary>
    public const int ShipMoney = 400;

    /// <summary>Gold found in alien ruins.</summary>
    public const int RuinsGold = 400;

    /// <summary>Mineral in a supply cache.</summary>
    public const int SupplyMineral = 800;

    /// <summary>How far a claimed survey beacon keeps the land in sight for its owner, tiles.</summary>
    public const int BeaconSightTiles = 16;

    /// <summary>How far a claimed healing spring reaches, tiles.</summary>
    public const int SpringTiles = 4;

    /// <summary>Health a healing spring gives every second, percent of maximum health.</summary>
    public const int SpringPercentPerSecond = 3;

    /// <summary>The structure a derelict turret becomes.</summary>
    public const string TurretStructure = "guard_tower";

    /// <summary>The derelict turret's gun.</summary>
    public const string TurretWeapon = "wpn_cannon";

    /// <summary>The vehicles left behind at abandoned vehicles.</summary>
    public const string VehicleTemplate = "tpl_warden_cannon";

    /// <summary>The creature that guards alien ruins.</summary>
    public const string GuardCreature = "gloop";

    /// <summary>Every kind, in the order the roll draws from.</summary>
    public static readonly IReadOnlyList<PoiKind> AllKinds = Array.AsReadOnly(Enum.GetValues<PoiKind>());

    // Claim reach (two and a half tiles) and contest reach, subunits.
    private const int ClaimReach = ClaimTiles * SimConstants.SubunitsPerTile + SimConstants.SubunitsPerTile / 2;
    private const int ContestReach = ContestTiles * SimConstants.SubunitsPerTile;
    private const int SpringReach = SpringTiles * SimConstants.SubunitsPerTile;

    // The roll and the placement each have their own generator, seeded from the map seed mixed with these.
    private const ulong RollSeed = 0x1F83D9ABFB41BD6BUL;
    private const ulong PlaceSeed = 0x5BE0CD19137E2179UL;

    // Points keep off the map's three outer rows, and more than these Chebyshev distances from every start,
    // every other point and every vent.
    private const int EdgeTiles = 3;
    private const int ClearOfStartTiles = 11;
    private const int ClearOfPointTiles = 9;
    private const int ClearOfVentTiles = 4;
    private const int PlaceAttempts = 400;

    [Saved(1, Name = "Points", Hash = 1)]
    private readonly List<PointOfInterest> points = new();

    [Saved(0, Name = "Seed", Hash = 0)]
    private ulong seed;

    /// <summary>The points, in placing order.</summary>
    public IReadOnlyList<PointOfInterest> Points => points;

    /// <summary>The map seed the points were placed with; it also picks a research cache's topic.</summary>
    public ulong Seed => seed;

    /// <summary>
    /// The kinds of points a mission gets: none below Experienced; on Experienced two distinct kinds half of the
    /// time, on Veteran three in nine missions out of ten. The same seed and level always give the same kinds.
    /// </summary>
    public static List<PoiKind> Roll(ulong mapSeed, DifficultyLevel level)
    {
        var g = new DeterministicRandom(mapSeed ^ RollSeed);
        int chance = level switch
        {
            DifficultyLevel.Veteran => VeteranChancePercent,
            DifficultyLevel.Experienced => ExperiencedChancePercent,
            _ => 0,
        };
        var kinds = new List<PoiKind>();
        if (g.NextInt(100) >= chance)
            return kinds;
        int count = level == DifficultyLevel.Veteran ? VeteranCount : ExperiencedCount;
        var pool = new List<PoiKind>(AllKinds);
        for (int i = 0; i < count; i++)
        {
            int pick = g.NextInt(pool.Count);
            kinds.Add(pool[pick]);
            pool.RemoveAt(pick);
        }

        return kinds;
    }

    /// <summary>
    /// Places the rolled kinds at mission start on buildable tiles away from the map's edge, the starts, each other
    /// and the vents; a kind without such a tile in 400 tries is left out. Alien ruins get their two guards at once.
    /// </summary>
    public void Place(GameSimulation sim, IReadOnlyList<PoiKind> kinds, ulong mapSeed, IReadOnlyList<TileCoord> starts)
    {
        ArgumentNullException.ThrowIfNull(sim);
        ArgumentNullException.ThrowIfNull(kinds);
        ArgumentNullException.ThrowIfNull(starts);
        points.Clear();
        seed = mapSeed;
        sim.Visibility.ExtraSight.Clear();
        var g = new DeterministicRandom(mapSeed ^ PlaceSeed);
        foreach (PoiKind kind in kinds)
        {
            for (int attempt = 0; attempt < PlaceAttempts; attempt++)
            {
                var tile = new TileCoord(g.NextInt(sim.Map.Width), g.NextInt(sim.Map.Height));
                if (!Acceptable(sim, tile, starts))
                    continue;
                var point = new PointOfInterest(points.Count + 1, kind, tile.Center);
                points.Add(point);
                if (kind == PoiKind.AlienRuins)
                    PoiRewards.Guard(sim, point);
                break;
            }
        }
    }

    /// <summary>The point kind's name, as the labels and the log show it.</summary>
    public static string Name(PoiKind kind) => kind switch
    {
        PoiKind.DerelictTurret => "Derelict turret",
        PoiKind.ResearchCache => "Research cache",
        PoiKind.CrashedShip => "Crashed ship",
        PoiKind.AlienRuins => "Alien ruins",
        PoiKind.SupplyCache => "Supply cache",
        PoiKind.SurveyBeacon => "Survey beacon",
        PoiKind.HealingSpring => "Healing spring",
        _ => "Abandoned vehicles",
    };

    /// <summary>What claiming a point of the kind gives, as its label shows before the claim.</summary>
    public static string Reward(PoiKind kind) => kind switch
    {
        PoiKind.DerelictTurret => "becomes your cannon tower",
        PoiKind.ResearchCache => "a free research topic",
        PoiKind.CrashedShip => Format("${0} of salvage", ShipMoney),
        PoiKind.AlienRuins => Format("{0} gold (guarded)", RuinsGold),
        PoiKind.SupplyCache => Format("{0} mineral", SupplyMineral),
        PoiKind.SurveyBeacon => Format("sight {0} tiles round it", BeaconSightTiles),
        PoiKind.HealingSpring => "repairs your vehicles nearby",
        _ => "two cannon tanks",
    };

    /// <summary>
    /// Every tick: each unclaimed point moves its claim on, decays it or hands it over; claimed healing springs
    /// mend their owner's vehicles every second.
    /// </summary>
    public void Tick(GameSimulation sim)
    {
        ArgumentNullException.ThrowIfNull(sim);
        foreach (PointOfInterest point in points)
        {
            if (!point.IsClaimed)
                AdvanceClaim(sim, point);
            else if (point.Kind == PoiKind.HealingSpring && sim.CurrentTick % 10 == 0)
                Heal(sim, point);
        }
    }

    /// <summary>Copies the seed and every point for the mission save.</summary>
    public PoiSystemSave CaptureState()
    {
        var save = new PoiSystemSave();
        CaptureSaved(save);
        return save;
    }

    /// <summary>
    /// Takes a saved record back: the seed and the points in saved order, and the sight of every claimed survey
    /// beacon. No record, or one without points, leaves no points. A record with a missing point is refused whole.
    /// </summary>
    public void RestoreState(GameSimulation sim, PoiSystemSave? save)
    {
        ArgumentNullException.ThrowIfNull(sim);
        RestoreSaved(save ?? new PoiSystemSave(), new Snapshots.Resolver(sim.Data, sim));
    }

    // Every point is read before any is taken, so a record with a missing point changes nothing.
    partial void Restoring(PoiSystemSave saved, Snapshots.Resolver resolver)
    {
        var restored = new List<PointOfInterest>();
        foreach (PoiSave? p in saved.Points ?? [])
        {
            if (p == null)
                throw new ArgumentException("A saved point of interest is missing.");
            var point = new PointOfInterest(p.Id, p.Kind, p.Position);
            point.RestoreSaved(p, resolver);
            restored.Add(point);
        }

        points.Clear();
        points.AddRange(restored);
    }

    partial void Restored(PoiSystemSave saved, Snapshots.Resolver resolver)
    {
        resolver.Sim.Visibility.ExtraSight.Clear();
        foreach (PointOfInterest p in points)
        {
            if (p.Kind == PoiKind.SurveyBeacon && p.IsClaimed)
                PoiRewards.Reveal(resolver.Sim, p);
        }
    }

    private static string Format(string text, int value) => string.Format(CultureInfo.InvariantCulture, text, value);

    private bool Acceptable(GameSimulation sim, TileCoord tile, IReadOnlyList<TileCoord> starts)
    {
        if (!sim.Map.IsBuildable(tile) || tile.X < EdgeTiles || tile.X > sim.Map.Width - 1 - EdgeTiles ||
            tile.Y < EdgeTiles || tile.Y > sim.Map.Height - 1 - EdgeTiles)
        {
            return false;
        }

        foreach (TileCoord start in starts)
        {
            if (tile.ChebyshevDistanceTo(start) <= ClearOfStartTiles)
                return false;
        }

        foreach (PointOfInterest other in points)
        {
            if (tile.ChebyshevDistanceTo(TileCoord.FromWorld(other.Position)) <= ClearOfPointTiles)
                return false;
        }

        foreach (WorldPos vent in sim.Hazards.Vents)
        {
            if (tile.ChebyshevDistanceTo(TileCoord.FromWorld(vent)) <= ClearOfVentTiles)
                return false;
        }

        return true;
    }

    // One player alone beside the point, with no other fighter in the contest reach, moves the claim on by a tick
    // (a new claimer starts over); anything else lets the progress decay, and the claimer goes once it is gone.
    private static void AdvanceClaim(GameSimulation sim, PointOfInterest point)
    {
        int claimant = SoleClaimant(sim, point.Position);
        if (claimant < 0 || IsContested(sim, point.Position, claimant))
        {
            point.ClaimTicks = Math.Max(0, point.ClaimTicks - 1);
            if (point.ClaimTicks == 0)
                point.Claimer = -1;
            return;
        }

        if (point.Claimer != claimant)
        {
            point.Claimer = claimant;
            point.ClaimTicks = 1;
            return;
        }

        point.ClaimTicks++;
        if (point.ClaimTicks >= ClaimTicksNeeded)
            PoiRewards.Claim(sim, point, claimant);
    }

    // The one player with vehicles in claim reach; -1 for nobody or for several players.
    private static int SoleClaimant(GameSimulation sim, WorldPos at)
    {
        int owner = -1;
        IReadOnlyList<Entity> all = sim.Entities.All;
        for (int i = 0; i < all.Count; i++)
        {
            if (all[i] is not Unit { IsDestroyed: false, Wild.Creature: null } unit || unit.Owner < 0 ||
                unit.Position.DistanceTo(at) > ClaimReach)
            {
                continue;
            }

            if (owner >= 0 && owner != unit.Owner)
                return -1;
            owner = unit.Owner;
        }

        return owner;
    }

    private static bool IsContested(GameSimulation sim, WorldPos at, int claimant)
    {
        IReadOnlyList<Entity> all = sim.Entities.All;
        for (int i = 0; i < all.Count; i++)
        {
            if (all[i] is Unit { IsDestroyed: false } unit && unit.Owner != claimant && WildlifeOwner.Fights(unit.Owner) &&
                unit.Position.DistanceTo(at) <= ContestReach)
            {
                return true;
            }
        }

        return false;
    }

    // A claimed spring gives its owner's damaged vehicles in reach 3 % of their maximum health, at least 1.
    private static void Heal(GameSimulation sim, PointOfInterest spring)
    {
        IReadOnlyList<Entity> all = sim.Entities.All;
        for (int i = 0; i < all.Count; i++)
        {
            if (all[i] is not Unit { IsDestroyed: false, Wild.Creature: null } unit || unit.Owner != spring.ClaimedBy ||
                unit.Health >= unit.MaxHealth ||
                unit.Position.DistanceTo(spring.Position) > SpringReach)
            {
                continue;
            }

            unit.Health = Math.Min(unit.MaxHealth, unit.Health + Math.Max(1, unit.MaxHealth * SpringPercentPerSecond / 100));
        }
    }
}
