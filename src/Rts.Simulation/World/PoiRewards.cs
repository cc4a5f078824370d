using System.Globalization;
using Rts.Simulation.Core;
using Rts.Simulation.Data;
using Rts.Simulation.Economy;
using Rts.Simulation.Entities;
using Rts.Simulation.Wildlife;
using SimCore;

namespace Rts.Simulation.World;

/// <summary>
/// What a point of interest gives the player who claims it, and the guards of alien ruins. A reward whose game data
/// is missing falls back to what it says (scrap mineral for a turret with no room or no tower, no tanks, no guards).
/// </summary>
internal static class PoiRewards
{
    /// <summary>Percent of its full health the derelict turret stands at when it joins its claimer.</summary>
    public const int TurretHealthPercent = 60;

    /// <summary>Mineral a derelict turret gives as scrap when it cannot be set up.</summary>
    public const int ScrapMineral = 400;

    // Guards and vehicles stand on the rings round the point, up to this far out, two of each.
    private const int RingTiles = 3;
    private const int GuardCount = 2;
    private const int VehicleCount = 2;
    private const int GuardSize = 5;

    // A research cache's topic is drawn from a generator of its own, seeded from the map seed and the point's id.
    private const int CacheSeedStep = 7919;

    /// <summary>Hands the point to the player, pays its reward and announces the claim.</summary>
    public static void Claim(GameSimulation sim, PointOfInterest point, int player)
    {
        point.ClaimedBy = player;
        point.Claimer = -1;
        point.ClaimTicks = 0;
        PlayerState state = sim.Players[player];
        string text = PointsOfInterestSystem.Reward(point.Kind);
        int value = 0;
        switch (point.Kind)
        {
            case PoiKind.DerelictTurret:
                if (!TrySetUpTurret(sim, point, player))
                {
                    state.RefundMineral(ScrapMineral);
                    text = Format("{0} mineral of scrap (no room to set it up)", ScrapMineral);
                }

                break;
            case PoiKind.ResearchCache:
                if (FreeTopic(sim, point, state) is { } topic)
                {
                    ResearchRules.Complete(sim, player, topic);
                    sim.RaiseEvent(new SimEvent(SimEventType.ResearchCompleted, sim.CurrentTick, 0, EntityKind.Unit,
                        player, topic.Id, WorldPos.Zero, 0));
                    text = topic.Name;
                }
                else
                {
                    state.RefundGold(PointsOfInterestSystem.CacheGold);
                    text = Format("{0} gold (nothing left to learn from it)", PointsOfInterestSystem.CacheGold);
                }

                break;
            case PoiKind.CrashedShip:
                state.Money += PointsOfInterestSystem.ShipMoney;
                value = PointsOfInterestSystem.ShipMoney;
                break;
            case PoiKind.AlienRuins:
                state.RefundGold(PointsOfInterestSystem.RuinsGold);
                value = PointsOfInterestSystem.RuinsGold;
                break;
            case PoiKind.SupplyCache:
                state.RefundMineral(PointsOfInterestSystem.SupplyMineral);
                value = PointsOfInterestSystem.SupplyMineral;
                break;
            case PoiKind.SurveyBeacon:
                Reveal(sim, point);
                break;
            case PoiKind.HealingSpring:
                break;
            default:
                LeaveVehicles(sim, point, player);
                break;
        }

        sim.RaiseEvent(new SimEvent(SimEventType.PoiClaimed, sim.CurrentTick, point.Id, EntityKind.Unit, player,
            PointsOfInterestSystem.Name(point.Kind) + ": " + text, point.Position, value));
    }

    /// <summary>A claimed survey beacon keeps everything within 16 tiles of it in its owner's sight.</summary>
    public static void Reveal(GameSimulation sim, PointOfInterest beacon) =>
        sim.Visibility.ExtraSight.Add((beacon.ClaimedBy, beacon.Position,
            PointsOfInterestSystem.BeaconSightTiles * SimConstants.SubunitsPerTile));

    /// <summary>Two of the largest gloops settle on the spaced rings round alien ruins.</summary>
    public static void Guard(GameSimulation sim, PointOfInterest ruins)
    {
        if (!sim.Data.Creatures.TryGet(PointsOfInterestSystem.GuardCreature, out CreatureDef? gloop))
            return;
        int spawned = 0;
        foreach (TileCoord tile in WildlifeSetup.RingTiles(TileCoord.FromWorld(ruins.Position), RingTiles, spaced: true))
        {
            if (spawned == GuardCount)
                break;
            if (!sim.Map.InBounds(tile) || WildlifeSetup.SpawnOne(sim, gloop, tile, 0, tile.Center, false) is not { } guard)
                continue;
            guard.ApplySize(GuardSize, sim.SlimeWaves.StrengthPercent, sim.SlimeWaves.HealthPercent);
            spawned++;
        }
    }

    private static string Format(string text, int value) => string.Format(CultureInfo.InvariantCulture, text, value);

    // The cannon tower goes on the point's tile or the first free spot on the rings round it, at 60 % health.
    private static bool TrySetUpTurret(GameSimulation sim, PointOfInterest point, int player)
    {
        if (!sim.Data.Structures.TryGet(PointsOfInterestSystem.TurretStructure, out StructureDef? tower))
            return false;
        if (sim.Data.Weapons.TryGet(PointsOfInterestSystem.TurretWeapon, out WeaponDef? cannon))
            tower = tower.ForTurret(cannon, TowerSize.Medium);
        TileCoord centre = TileCoord.FromWorld(point.Position);
        if (TryPlaceTurret(sim, tower, player, centre))
            return true;
        foreach (TileCoord tile in WildlifeSetup.RingTiles(centre, RingTiles, spaced: false))
        {
            if (TryPlaceTurret(sim, tower, player, tile))
                return true;
        }

        return false;
    }

    private static bool TryPlaceTurret(GameSimulation sim, StructureDef tower, int player, TileCoord origin)
    {
        if (!sim.Map.InBounds(origin) || !sim.TryPlaceStructure(tower, player, origin, true, out Structure? placed, out _))
            return false;
        placed.Health = Math.Max(1, placed.MaxHealth * TurretHealthPercent / 100);
        return true;
    }

    // A topic the player could research now, not a wildlife one, drawn from a generator seeded by the map seed and
    // the point's id; none when there is nothing left to learn.
    private static ResearchDef? FreeTopic(GameSimulation sim, PointOfInterest cache, PlayerState player)
    {
        var candidates = new List<ResearchDef>();
        foreach (ResearchDef topic in sim.Data.Research.All)
        {
            if (!topic.Wildlife && player.CanResearch(topic))
                candidates.Add(topic);
        }

        if (candidates.Count == 0)
            return null;
        ulong mix = unchecked((ulong)(long)(cache.Id * CacheSeedStep));
        var g = new DeterministicRandom(sim.PointsOfInterest.Seed ^ mix);
        return candidates[g.NextInt(candidates.Count)];
    }

    // Two cannon tanks wait on the rings round the point for their new owner.
    private static void LeaveVehicles(GameSimulation sim, PointOfInterest point, int player)
    {
        if (!sim.Data.Templates.TryGet(PointsOfInterestSystem.VehicleTemplate, out UnitTemplateDef? template))
            return;
        int spawned = 0;
        foreach (TileCoord tile in WildlifeSetup.RingTiles(TileCoord.FromWorld(point.Position), RingTiles, spaced: false))
        {
            if (spawned == VehicleCount)
                break;
            if (sim.Map.InBounds(tile) && sim.TrySpawnUnit(template, player, tile.Center, 0, out _, out _))
                spawned++;
        }
    }
}
