using System.Buffers;
using System.Runtime.InteropServices;
using System.Text.Json;
using Rts.Simulation.AI;
using Rts.Simulation.Data;
using Rts.Simulation.Entities;
using Rts.Simulation.Map;
using Rts.Simulation.Orders;
using Rts.Simulation.Wildlife;
using Rts.Simulation.World;
using SimCore;
using SimCore.Grid;

namespace Rts.Simulation.Save;

/// <summary>
/// Writes the mission file straight onto a <see cref="Utf8JsonWriter"/>, record by record, under the file's JSON
/// rules: members in field order, null members left out, enumerations as numbers, positions as [x, y] pairs, bytes
/// as base64. Nothing is looked up at run time, so the saves made on the main thread fit within a frame; the text
/// is the one the serializer's model of the file (<see cref="MissionFileContext"/>) writes, which the tests hold it
/// to, and the one <see cref="MissionFileReader"/> reads.
/// </summary>
internal static class MissionFileWriter
{
    /// <summary>Writes the whole mission into the buffer as compact UTF-8 text.</summary>
    public static void Write(IBufferWriter<byte> output, MissionSave mission)
    {
        using var writer = new Utf8JsonWriter(output, new JsonWriterOptions { SkipValidation = true });
        Write(writer, mission);
    }

    private static void Write(Utf8JsonWriter writer, MissionSave record)
    {
        writer.WriteStartObject();
        if (record.PlanetName != null)
            writer.WriteString(Names.PlanetName, record.PlanetName);
        writer.WriteNumber(Names.Seed, record.Seed);
        writer.WriteNumber(Names.LocalPlayer, record.LocalPlayer);
        writer.WriteNumber(Names.WaterLevel, record.WaterLevel);
        writer.WriteNumber(Names.Difficulty, (int)record.Difficulty);
        writer.WriteNumber(Names.PaletteSeed, record.PaletteSeed);
        writer.WriteNumber(Names.MoneyAtStart, record.MoneyAtStart);
        WriteTexts(writer, Names.TechBought, record.TechBought);
        writer.WriteNumber(Names.SpentOnTech, record.SpentOnTech);
        WriteRecord(writer, Names.Sim, record.Sim, Write);
        writer.WriteEndObject();
    }

    private static void Write(Utf8JsonWriter writer, AiSave record)
    {
        writer.WriteStartObject();
        writer.WriteNumber(Names.Player, record.Player);
        writer.WriteNumber(Names.Difficulty, (int)record.Difficulty);
        WritePairs(writer, Names.EnemyStarts, record.EnemyStarts);
        WriteNumbers(writer, Names.SeenStructures, record.SeenStructures);
        writer.WriteNumber(Names.EnemyScoutId, record.EnemyScoutId);
        writer.WriteNumber(Names.WaveLaunchStrength, record.WaveLaunchStrength);
        writer.WriteNumber(Names.RegroupUntilTick, record.RegroupUntilTick);
        writer.WriteNumber(Names.WaveBonus, record.WaveBonus);
        writer.WriteNumber(Names.Retreats, record.Retreats);
        writer.WriteNumber(Names.BeatenStrength, record.BeatenStrength);
        writer.WriteNumber(Names.NextWaveTick, record.NextWaveTick);
        WriteNumbers(writer, Names.PoolStrike, record.PoolStrike);
        writer.WriteNumber(Names.PoolTargetId, record.PoolTargetId);
        WriteNumbers(writer, Names.Wave, record.Wave);
        writer.WriteBoolean(Names.Attacking, record.Attacking);
        writer.WriteBoolean(Names.HasGather, record.HasGather);
        writer.WriteBoolean(Names.AllIn, record.AllIn);
        WriteNumbers(writer, Names.Repairing, record.Repairing);
        writer.WriteNumber(Names.Personality, (int)record.Personality);
        writer.WriteNumber(Names.WeaponRotation, record.WeaponRotation);
        WriteRecords(writer, Names.FamilyFor, record.FamilyFor, WriteKeyValue);
        writer.WritePropertyName(Names.Rally);
        WritePair(writer, record.Rally.X, record.Rally.Y);
        if (record.Status != null)
            writer.WriteString(Names.Status, record.Status);
        writer.WriteNumber(Names.ArmyPeak, record.ArmyPeak);
        writer.WriteNumber(Names.ArmyPeakTick, record.ArmyPeakTick);
        writer.WriteNumber(Names.ScoutId, record.ScoutId);
        WriteRecords(writer, Names.RoadsClaimed, record.RoadsClaimed, Write);
        writer.WriteNumber(Names.RoadClaimEpoch, record.RoadClaimEpoch);
        writer.WriteBoolean(Names.HasDepotSpot, record.HasDepotSpot);
        writer.WritePropertyName(Names.DepotSpot);
        WritePair(writer, record.DepotSpot.X, record.DepotSpot.Y);
        writer.WriteNumber(Names.SearchIndex, record.SearchIndex);
        writer.WriteBoolean(Names.Flanks, record.Flanks);
        writer.WriteBoolean(Names.RetreatsDamaged, record.RetreatsDamaged);
        writer.WriteBoolean(Names.Patrols, record.Patrols);
        writer.WriteBoolean(Names.Harasses, record.Harasses);
        writer.WriteNumber(Names.PatrolId, record.PatrolId);
        writer.WriteNumber(Names.PatrolIndex, record.PatrolIndex);
        writer.WriteNumber(Names.NextPatrolTick, record.NextPatrolTick);
        WriteNumbers(writer, Names.Harass, record.Harass);
        writer.WriteNumber(Names.HarassTargetId, record.HarassTargetId);
        writer.WriteNumber(Names.NextHarassTick, record.NextHarassTick);
        writer.WriteBoolean(Names.Adapts, record.Adapts);
        WriteNumbers(writer, Names.SeenEnemyArmy, record.SeenEnemyArmy);
        WriteNumbers(writer, Names.Flankers, record.Flankers);
        WriteNumbers(writer, Names.PulledBack, record.PulledBack);
        writer.WriteNumber(Names.ExplorerId, record.ExplorerId);
        WriteRecords(writer, Names.MinersSeen, record.MinersSeen, Write);
        WriteRecords(writer, Names.MinerLosses, record.MinerLosses, Write);
        WriteRecords(writer, Names.MinersStood, record.MinersStood, Write);
        writer.WriteNumber(Names.WatchedTargetId, record.WatchedTargetId);
        writer.WriteNumber(Names.WatchedTargetHealth, record.WatchedTargetHealth);
        writer.WriteNumber(Names.WatchedSinceTick, record.WatchedSinceTick);
        WriteNumbers(writer, Names.ShruggedTargets, record.ShruggedTargets);
        writer.WriteNumber(Names.ShrugUntilTick, record.ShrugUntilTick);
        writer.WriteEndObject();
    }

    private static void Write(Utf8JsonWriter writer, MinerMarkSave record)
    {
        writer.WriteStartObject();
        writer.WriteNumber(Names.Id, record.Id);
        writer.WritePropertyName(Names.At);
        WritePair(writer, record.At.X, record.At.Y);
        writer.WriteNumber(Names.Tick, record.Tick);
        writer.WriteEndObject();
    }

    private static void Write(Utf8JsonWriter writer, CommandSave record)
    {
        writer.WriteStartObject();
        if (record.Type != null)
            writer.WriteString(Names.Type, record.Type);
        if (record.Json != null)
            writer.WriteString(Names.Json, record.Json);
        writer.WriteEndObject();
    }

    private static void Write(Utf8JsonWriter writer, DesignSave record)
    {
        writer.WriteStartObject();
        writer.WriteNumber(Names.Id, record.Id);
        writer.WriteNumber(Names.Family, record.Family);
        writer.WriteNumber(Names.Version, record.Version);
        WriteRecord(writer, Names.Design, record.Design, Write);
        if (record.BaseName != null)
            writer.WriteString(Names.BaseName, record.BaseName);
        writer.WriteNumber(Names.RangeSetting, record.RangeSetting);
        writer.WriteEndObject();
    }

    private static void Write(Utf8JsonWriter writer, EntitySave record)
    {
        writer.WriteStartObject();
        writer.WriteNumber(Names.Id, record.Id);
        writer.WriteNumber(Names.Kind, (int)record.Kind);
        writer.WriteNumber(Names.Owner, record.Owner);
        writer.WritePropertyName(Names.Position);
        WritePair(writer, record.Position.X, record.Position.Y);
        writer.WriteNumber(Names.Health, record.Health);
        writer.WriteNumber(Names.MaxHealth, record.MaxHealth);
        writer.WriteNumber(Names.BurnTicks, record.BurnTicks);
        writer.WriteNumber(Names.BurnMilliPerTick, record.BurnMilliPerTick);
        writer.WriteNumber(Names.BurnOwner, record.BurnOwner);
        writer.WriteNumber(Names.BurnCarryMilli, record.BurnCarryMilli);
        WriteRecord(writer, Names.Unit, record.Unit, Write);
        WriteRecord(writer, Names.Structure, record.Structure, Write);
        WriteRecord(writer, Names.Scenery, record.Scenery, Write);
        writer.WriteEndObject();
    }

    private static void Write(Utf8JsonWriter writer, GroundFireSave record)
    {
        writer.WriteStartObject();
        writer.WriteNumber(Names.Id, record.Id);
        writer.WriteNumber(Names.Owner, record.Owner);
        if (record.Weapon != null)
            writer.WriteString(Names.Weapon, record.Weapon);
        writer.WritePropertyName(Names.Position);
        WritePair(writer, record.Position.X, record.Position.Y);
        writer.WriteNumber(Names.RadiusSubunits, record.RadiusSubunits);
        writer.WriteNumber(Names.TicksLeft, record.TicksLeft);
        writer.WriteNumber(Names.TotalTicks, record.TotalTicks);
        writer.WriteEndObject();
    }

    private static void Write(Utf8JsonWriter writer, HazardSave record)
    {
        writer.WriteStartObject();
        WriteNumbers(writer, Names.Hazards, record.Hazards);
        writer.WriteNumber(Names.Seed, record.Seed);
        WritePairs(writer, Names.Vents, record.Vents);
        writer.WriteEndObject();
    }

    private static void Write(Utf8JsonWriter writer, HeldItemsSave record)
    {
        writer.WriteStartObject();
        writer.WriteNumber(Names.Player, record.Player);
        writer.WriteNumber(Names.Collected, record.Collected);
        WriteNumbers(writer, Names.Instances, record.Instances);
        writer.WriteEndObject();
    }

    private static void Write(Utf8JsonWriter writer, ItemCrateSave record)
    {
        writer.WriteStartObject();
        writer.WriteNumber(Names.Id, record.Id);
        writer.WriteNumber(Names.Instance, record.Instance);
        writer.WriteNumber(Names.DroppedBy, record.DroppedBy);
        if (record.Item != null)
            writer.WriteString(Names.Item, record.Item);
        writer.WritePropertyName(Names.Position);
        WritePair(writer, record.Position.X, record.Position.Y);
        writer.WriteEndObject();
    }

    private static void Write(Utf8JsonWriter writer, ItemSystemSave record)
    {
        writer.WriteStartObject();
        writer.WriteNumber(Names.NextCrateId, record.NextCrateId);
        writer.WriteNumber(Names.NextInstance, record.NextInstance);
        writer.WriteNumber(Names.PoolId, record.PoolId);
        writer.WriteNumber(Names.PoolInstance, record.PoolInstance);
        if (record.PoolItem != null)
            writer.WriteString(Names.PoolItem, record.PoolItem);
        WriteRecords(writer, Names.Crates, record.Crates, Write);
        WriteRecords(writer, Names.Stock, record.Stock, Write);
        WriteRecords(writer, Names.Held, record.Held, Write);
        writer.WriteEndObject();
    }

    private static void Write(Utf8JsonWriter writer, MapSave record)
    {
        writer.WriteStartObject();
        writer.WriteNumber(Names.Width, record.Width);
        writer.WriteNumber(Names.Height, record.Height);
        WriteTexts(writer, Names.Palette, record.Palette);
        if (record.Tiles != null)
            writer.WriteBase64String(Names.Tiles, record.Tiles);
        WriteNumbers(writer, Names.Heights, record.Heights);
        WriteTexts(writer, Names.RoadTypes, record.RoadTypes);
        if (record.Roads != null)
            writer.WriteBase64String(Names.Roads, record.Roads);
        writer.WriteBoolean(Names.Mirrored, record.Mirrored);
        writer.WriteEndObject();
    }

    private static void Write(Utf8JsonWriter writer, MatchSave record)
    {
        writer.WriteStartObject();
        writer.WriteBoolean(Names.VictoryConditionsEnabled, record.VictoryConditionsEnabled);
        writer.WriteBoolean(Names.IsOver, record.IsOver);
        writer.WriteNumber(Names.Winner, record.Winner);
        writer.WriteNumber(Names.EndTick, record.EndTick);
        writer.WriteBoolean(Names.PlayOnAfterVictory, record.PlayOnAfterVictory);
        writer.WriteNumber(Names.Victor, record.Victor);
        writer.WriteBoolean(Names.WonByObjectives, record.WonByObjectives);
        writer.WriteBoolean(Names.IsChallenge, record.IsChallenge);
        writer.WriteNumber(Names.Challenge, (int)record.Challenge);
        writer.WriteEndObject();
    }

    private static void Write(Utf8JsonWriter writer, MovementSave record)
    {
        writer.WriteStartObject();
        writer.WriteNumber(Names.State, (int)record.State);
        writer.WritePropertyName(Names.Goal);
        WritePair(writer, record.Goal.X, record.Goal.Y);
        WritePairs(writer, Names.Path, record.Path);
        writer.WriteNumber(Names.WaypointIndex, record.WaypointIndex);
        writer.WriteNumber(Names.StuckTicks, record.StuckTicks);
        writer.WriteNumber(Names.Repaths, record.Repaths);
        writer.WriteNumber(Names.BestDistance, record.BestDistance);
        writer.WriteBoolean(Names.GoalUnreachable, record.GoalUnreachable);
        writer.WriteNumber(Names.TicksSincePlan, record.TicksSincePlan);
        writer.WriteEndObject();
    }

    private static void Write(Utf8JsonWriter writer, ObjectiveSave record)
    {
        writer.WriteStartObject();
        writer.WriteNumber(Names.Kind, (int)record.Kind);
        writer.WriteNumber(Names.Target, record.Target);
        writer.WriteNumber(Names.TargetPlayer, record.TargetPlayer);
        writer.WriteNumber(Names.Bonus, record.Bonus);
        writer.WriteBoolean(Names.Completed, record.Completed);
        writer.WriteNumber(Names.CompletedTick, record.CompletedTick);
        writer.WriteBoolean(Names.DoneBefore, record.DoneBefore);
        writer.WriteNumber(Names.RelicInstance, record.RelicInstance);
        writer.WriteNumber(Names.RelicRadius, record.RelicRadius);
        writer.WritePropertyName(Names.RelicArea);
        WritePair(writer, record.RelicArea.X, record.RelicArea.Y);
        writer.WriteEndObject();
    }

    private static void Write(Utf8JsonWriter writer, ObjectivesSave record)
    {
        writer.WriteStartObject();
        writer.WriteNumber(Names.Player, record.Player);
        WriteRecords(writer, Names.Objectives, record.Objectives, Write);
        WriteNumbers(writer, Names.SlimeKills, record.SlimeKills);
        writer.WriteEndObject();
    }

    private static void Write(Utf8JsonWriter writer, OrderSave record)
    {
        writer.WriteStartObject();
        writer.WriteNumber(Names.Type, (int)record.Type);
        writer.WritePropertyName(Names.Target);
        WritePair(writer, record.Target.X, record.Target.Y);
        writer.WriteNumber(Names.TargetId, record.TargetId);
        writer.WriteEndObject();
    }

    private static void Write(Utf8JsonWriter writer, PlayerSave record)
    {
        writer.WriteStartObject();
        writer.WriteNumber(Names.MineralMilli, record.MineralMilli);
        writer.WriteNumber(Names.GoldMilli, record.GoldMilli);
        writer.WriteNumber(Names.Money, record.Money);
        writer.WriteBoolean(Names.IsDefeated, record.IsDefeated);
        writer.WriteBoolean(Names.HasLeft, record.HasLeft);
        writer.WriteBoolean(Names.HadCommandPost, record.HadCommandPost);
        writer.WriteBoolean(Names.LostCommandPost, record.LostCommandPost);
        writer.WriteBoolean(Names.UsedDebug, record.UsedDebug);
        writer.WriteBoolean(Names.SeesAll, record.SeesAll);
        writer.WriteNumber(Names.DefeatPenalty, record.DefeatPenalty);
        writer.WriteNumber(Names.MissionStartMoney, record.MissionStartMoney);
        WriteTexts(writer, Names.Research, record.Research);
        writer.WriteNumber(Names.MineralIncomePerMinute, record.MineralIncomePerMinute);
        writer.WriteNumber(Names.GoldIncomePerMinute, record.GoldIncomePerMinute);
        writer.WriteNumber(Names.GainedMineral, record.GainedMineral);
        writer.WriteNumber(Names.GainedGold, record.GainedGold);
        writer.WriteNumber(Names.GoldGatheredMilli, record.GoldGatheredMilli);
        WriteTexts(writer, Names.Blueprints, record.Blueprints);
        writer.WriteNumber(Names.MineralCapacity, record.MineralCapacity);
        writer.WriteNumber(Names.GoldCapacity, record.GoldCapacity);
        writer.WriteNumber(Names.StoragePercent, record.StoragePercent);
        writer.WriteNumber(Names.HqEnergyBonus, record.HqEnergyBonus);
        writer.WriteNumber(Names.HqFortificationPercent, record.HqFortificationPercent);
        writer.WriteNumber(Names.AutoRoadLevel, record.AutoRoadLevel);
        writer.WriteNumber(Names.SightPercent, record.SightPercent);
        writer.WriteNumber(Names.Pumps, record.Pumps);
        writer.WriteNumber(Names.ActivePumps, record.ActivePumps);
        writer.WriteNumber(Names.PumpSlots, record.PumpSlots);
        writer.WriteNumber(Names.EnergySupply, record.EnergySupply);
        writer.WriteNumber(Names.EnergyDemand, record.EnergyDemand);
        writer.WriteNumber(Names.PopulationUsed, record.PopulationUsed);
        writer.WriteNumber(Names.PopulationCap, record.PopulationCap);
        writer.WriteNumber(Names.DesignNextId, record.DesignNextId);
        writer.WriteNumber(Names.DesignRevision, record.DesignRevision);
        WriteRecords(writer, Names.Designs, record.Designs, Write);
        if (record.Vault != null)
        {
            writer.WriteStartObject(Names.Vault);
            foreach (KeyValuePair<string, int> pair in record.Vault)
                writer.WriteNumber(pair.Key, pair.Value);
            writer.WriteEndObject();
        }

        writer.WriteEndObject();
    }

    private static void Write(Utf8JsonWriter writer, PoiSave record)
    {
        writer.WriteStartObject();
        writer.WriteNumber(Names.Id, record.Id);
        writer.WriteNumber(Names.Kind, (int)record.Kind);
        writer.WriteNumber(Names.ClaimedBy, record.ClaimedBy);
        writer.WriteNumber(Names.Claimer, record.Claimer);
        writer.WriteNumber(Names.ClaimTicks, record.ClaimTicks);
        writer.WritePropertyName(Names.Position);
        WritePair(writer, record.Position.X, record.Position.Y);
        writer.WriteEndObject();
    }

    private static void Write(Utf8JsonWriter writer, PoiSystemSave record)
    {
        writer.WriteStartObject();
        writer.WriteNumber(Names.Seed, record.Seed);
        WriteRecords(writer, Names.Points, record.Points, Write);
        writer.WriteEndObject();
    }

    private static void Write(Utf8JsonWriter writer, ProductionItemSave record)
    {
        writer.WriteStartObject();
        WriteRecord(writer, Names.Design, record.Design, Write);
        writer.WriteBoolean(Names.Paid, record.Paid);
        writer.WriteNumber(Names.Progress, record.Progress);
        writer.WriteNumber(Names.RefitUnitId, record.RefitUnitId);
        writer.WriteNumber(Names.Family, record.Family);
        writer.WriteNumber(Names.Version, record.Version);
        writer.WriteNumber(Names.Cost, record.Cost);
        writer.WriteNumber(Names.Work, record.Work);
        writer.WriteNumber(Names.PopulationSlots, record.PopulationSlots);
        writer.WriteEndObject();
    }

    private static void Write(Utf8JsonWriter writer, ProjectileSave record)
    {
        writer.WriteStartObject();
        writer.WriteNumber(Names.Id, record.Id);
        writer.WriteNumber(Names.Owner, record.Owner);
        writer.WriteNumber(Names.SourceId, record.SourceId);
        writer.WriteNumber(Names.SourceKind, (int)record.SourceKind);
        if (record.Weapon != null)
            writer.WriteString(Names.Weapon, record.Weapon);
        writer.WritePropertyName(Names.Origin);
        WritePair(writer, record.Origin.X, record.Origin.Y);
        writer.WritePropertyName(Names.Position);
        WritePair(writer, record.Position.X, record.Position.Y);
        writer.WritePropertyName(Names.PreviousPosition);
        WritePair(writer, record.PreviousPosition.X, record.PreviousPosition.Y);
        writer.WritePropertyName(Names.AimPoint);
        WritePair(writer, record.AimPoint.X, record.AimPoint.Y);
        writer.WriteNumber(Names.TargetId, record.TargetId);
        writer.WriteNumber(Names.DamagePercent, record.DamagePercent);
        writer.WriteBoolean(Names.WillHit, record.WillHit);
        writer.WriteNumber(Names.PenetrationBonusPercent, record.PenetrationBonusPercent);
        writer.WriteNumber(Names.SplashBonusSubunits, record.SplashBonusSubunits);
        writer.WriteEndObject();
    }

    private static void Write(Utf8JsonWriter writer, RoadClaimSave record)
    {
        writer.WriteStartObject();
        writer.WritePropertyName(Names.Tile);
        WritePair(writer, record.Tile.X, record.Tile.Y);
        writer.WriteNumber(Names.Rank, record.Rank);
        writer.WriteEndObject();
    }

    private static void Write(Utf8JsonWriter writer, ScenerySave record)
    {
        writer.WriteStartObject();
        if (record.Def != null)
            writer.WriteString(Names.Def, record.Def);
        writer.WritePropertyName(Names.Origin);
        WritePair(writer, record.Origin.X, record.Origin.Y);
        writer.WriteNumber(Names.Amount, record.Amount);
        writer.WriteNumber(Names.StartAmount, record.StartAmount);
        writer.WriteNumber(Names.QualityPercent, record.QualityPercent);
        if (record.SpawnCreature != null)
            writer.WriteString(Names.SpawnCreature, record.SpawnCreature);
        writer.WriteNumber(Names.LastHitTick, record.LastHitTick);
        writer.WriteNumber(Names.NextSpawnTick, record.NextSpawnTick);
        writer.WriteNumber(Names.YoungUntilTick, record.YoungUntilTick);
        writer.WriteBoolean(Names.WormReleased, record.WormReleased);
        writer.WriteEndObject();
    }

    private static void Write(Utf8JsonWriter writer, SimSnapshot record)
    {
        writer.WriteStartObject();
        writer.WriteNumber(Names.Version, record.Version);
        writer.WriteNumber(Names.Tick, record.Tick);
        writer.WriteNumber(Names.RandomState, record.RandomState);
        writer.WriteNumber(Names.PlayerCount, record.PlayerCount);
        writer.WriteNumber(Names.NextEntityId, record.NextEntityId);
        WriteRecord(writer, Names.Map, record.Map, Write);
        WriteByteArrays(writer, Names.Explored, record.Explored);
        WriteRecords(writer, Names.Players, record.Players, Write);
        WriteRecords(writer, Names.Entities, record.Entities, Write);
        writer.WriteNumber(Names.NextProjectileId, record.NextProjectileId);
        WriteRecords(writer, Names.Projectiles, record.Projectiles, Write);
        WriteRecords(writer, Names.GroundFires, record.GroundFires, Write);
        writer.WriteNumber(Names.NextGroundFireId, record.NextGroundFireId);
        WriteRecord(writer, Names.Match, record.Match, Write);
        WriteRecord(writer, Names.SlimeWaves, record.SlimeWaves, Write);
        WriteRecord(writer, Names.SlimeShields, record.SlimeShields, Write);
        WriteRecord(writer, Names.Hazards, record.Hazards, Write);
        WriteRecord(writer, Names.PointsOfInterest, record.PointsOfInterest, Write);
        WriteRecord(writer, Names.Items, record.Items, Write);
        WriteRecord(writer, Names.Objectives, record.Objectives, Write);
        WriteRecords(writer, Names.Ai, record.Ai, Write);
        WriteRecords(writer, Names.Commands, record.Commands, Write);
        writer.WriteEndObject();
    }

    private static void Write(Utf8JsonWriter writer, SlimeShieldSave record)
    {
        writer.WriteStartObject();
        writer.WriteNumber(Names.Level, record.Level);
        writer.WriteNumber(Names.TotalMilli, record.TotalMilli);
        writer.WriteNumber(Names.ThermalMilli, record.ThermalMilli);
        writer.WriteEndObject();
    }

    private static void Write(Utf8JsonWriter writer, SlimeWaveSave record)
    {
        writer.WriteStartObject();
        writer.WriteBoolean(Names.Enabled, record.Enabled);
        writer.WriteBoolean(Names.SitesFound, record.SitesFound);
        writer.WriteBoolean(Names.UsesPools, record.UsesPools);
        WritePairs(writer, Names.Sites, record.Sites);
        WriteNumbers(writer, Names.NextWaveTick, record.NextWaveTick);
        WriteNumbers(writer, Names.WavesSent, record.WavesSent);
        WriteNumbers(writer, Names.GoldGatheredAtLastWave, record.GoldGatheredAtLastWave);
        writer.WriteNumber(Names.NextRegrowTick, record.NextRegrowTick);
        writer.WriteNumber(Names.FirstWaveSeconds, record.FirstWaveSeconds);
        writer.WriteNumber(Names.WaveIntervalSeconds, record.WaveIntervalSeconds);
        writer.WriteNumber(Names.WaveSizePercent, record.WaveSizePercent);
        writer.WriteNumber(Names.SlimesPerSite, record.SlimesPerSite);
        writer.WriteNumber(Names.StrengthPercent, record.StrengthPercent);
        writer.WriteNumber(Names.HealthPercent, record.HealthPercent);
        writer.WriteNumber(Names.PoolSpawnPercent, record.PoolSpawnPercent);
        writer.WriteNumber(Names.ThreatPoints, record.ThreatPoints);
        writer.WriteNumber(Names.Pollution, record.Pollution);
        writer.WriteEndObject();
    }

    private static void Write(Utf8JsonWriter writer, StockedItemSave record)
    {
        writer.WriteStartObject();
        writer.WriteNumber(Names.Player, record.Player);
        writer.WriteNumber(Names.Instance, record.Instance);
        if (record.Item != null)
            writer.WriteString(Names.Item, record.Item);
        writer.WriteEndObject();
    }

    private static void Write(Utf8JsonWriter writer, StructureSave record)
    {
        writer.WriteStartObject();
        if (record.Def != null)
            writer.WriteString(Names.Def, record.Def);
        writer.WriteNumber(Names.Size, (int)record.Size);
        if (record.Turret != null)
            writer.WriteString(Names.Turret, record.Turret);
        if (record.TurretTool != null)
            writer.WriteString(Names.TurretTool, record.TurretTool);
        writer.WritePropertyName(Names.Origin);
        WritePair(writer, record.Origin.X, record.Origin.Y);
        writer.WriteNumber(Names.BuildWorkDone, record.BuildWorkDone);
        writer.WriteNumber(Names.ExtractMilli, record.ExtractMilli);
        writer.WriteBoolean(Names.Rebuilt, record.Rebuilt);
        writer.WriteNumber(Names.StoredMineralMilli, record.StoredMineralMilli);
        writer.WriteNumber(Names.StoredGoldMilli, record.StoredGoldMilli);
        writer.WriteNumber(Names.LastHauledTick, record.LastHauledTick);
        WriteRecord(writer, Names.Weapon, record.Weapon, Write);
        if (record.Ammo != null)
            writer.WriteString(Names.Ammo, record.Ammo);
        writer.WriteNumber(Names.AmmoChangeLeft, record.AmmoChangeLeft);
        writer.WriteNumber(Names.TurretChangeLeft, record.TurretChangeLeft);
        WriteRecords(writer, Names.Production, record.Production, Write);
        writer.WriteBoolean(Names.HasGatherPoint, record.HasGatherPoint);
        writer.WritePropertyName(Names.GatherPoint);
        WritePair(writer, record.GatherPoint.X, record.GatherPoint.Y);
        if (record.WaitingFor != null)
            writer.WriteString(Names.WaitingFor, record.WaitingFor);
        if (record.ResearchTopic != null)
            writer.WriteString(Names.ResearchTopic, record.ResearchTopic);
        writer.WriteBoolean(Names.ResearchPaid, record.ResearchPaid);
        writer.WriteNumber(Names.ResearchProgress, record.ResearchProgress);
        writer.WriteNumber(Names.ResearchStartedTick, record.ResearchStartedTick);
        WriteTexts(writer, Names.Upgrades, record.Upgrades);
        if (record.Upgrading != null)
            writer.WriteString(Names.Upgrading, record.Upgrading);
        writer.WriteNumber(Names.UpgradeProgress, record.UpgradeProgress);
        writer.WriteNumber(Names.Launches, record.Launches);
        writer.WriteNumber(Names.DeconstructMarkedTick, record.DeconstructMarkedTick);
        writer.WriteNumber(Names.DeconstructWork, record.DeconstructWork);
        writer.WriteBoolean(Names.LoadMineral, record.LoadMineral);
        writer.WriteBoolean(Names.LoadGold, record.LoadGold);
        writer.WriteNumber(Names.MineralLoaded, record.MineralLoaded);
        writer.WriteNumber(Names.GoldLoaded, record.GoldLoaded);
        writer.WriteNumber(Names.Cargo, record.Cargo);
        writer.WriteNumber(Names.CargoLoaded, record.CargoLoaded);
        writer.WriteNumber(Names.PowerPercent, record.PowerPercent);
        writer.WriteNumber(Names.PumpSlots, record.PumpSlots);
        writer.WriteNumber(Names.PumpsFed, record.PumpsFed);
        writer.WriteEndObject();
    }

    private static void Write(Utf8JsonWriter writer, TemplateSave record)
    {
        writer.WriteStartObject();
        if (record.Id != null)
            writer.WriteString(Names.Id, record.Id);
        if (record.Hull != null)
            writer.WriteString(Names.Hull, record.Hull);
        if (record.Drivetrain != null)
            writer.WriteString(Names.Drivetrain, record.Drivetrain);
        WriteTexts(writer, Names.Weapons, record.Weapons);
        if (record.Tool != null)
            writer.WriteString(Names.Tool, record.Tool);
        writer.WriteEndObject();
    }

    private static void Write(Utf8JsonWriter writer, UnitSave record)
    {
        writer.WriteStartObject();
        WriteRecord(writer, Names.Template, record.Template, Write);
        writer.WriteNumber(Names.DesignFamily, record.DesignFamily);
        writer.WriteNumber(Names.DesignVersion, record.DesignVersion);
        writer.WriteNumber(Names.Facing, record.Facing);
        WriteRecords(writer, Names.Orders, record.Orders, Write);
        writer.WriteBoolean(Names.RepairTrip, record.RepairTrip);
        writer.WriteNumber(Names.GuardGiveUpId, record.GuardGiveUpId);
        writer.WriteNumber(Names.GuardGiveUpUntil, record.GuardGiveUpUntil);
        writer.WriteNumber(Names.AssistFactoryId, record.AssistFactoryId);
        writer.WriteNumber(Names.AssistTick, record.AssistTick);
        writer.WriteNumber(Names.Burrow, (int)record.Burrow);
        writer.WriteNumber(Names.BurrowTicks, record.BurrowTicks);
        writer.WriteNumber(Names.SurfaceHealth, record.SurfaceHealth);
        writer.WritePropertyName(Names.RepairAt);
        WritePair(writer, record.RepairAt.X, record.RepairAt.Y);
        WriteRecords(writer, Names.ResumeOrders, record.ResumeOrders, Write);
        WriteRecord(writer, Names.Movement, record.Movement, Write);
        WriteRecords(writer, Names.Weapons, record.Weapons, Write);
        writer.WriteNumber(Names.Carried, record.Carried);
        writer.WriteNumber(Names.CarriedType, (int)record.CarriedType);
        writer.WriteNumber(Names.MiningType, (int)record.MiningType);
        writer.WriteNumber(Names.DigMilli, record.DigMilli);
        writer.WriteNumber(Names.DigTargetId, record.DigTargetId);
        writer.WriteNumber(Names.DigTick, record.DigTick);
        writer.WriteBoolean(Names.CarriedDelivering, record.CarriedDelivering);
        writer.WritePropertyName(Names.WorkAt);
        WritePair(writer, record.WorkAt.X, record.WorkAt.Y);
        writer.WriteNumber(Names.WorkTick, record.WorkTick);
        if (record.Creature != null)
            writer.WriteString(Names.Creature, record.Creature);
        writer.WritePropertyName(Names.Home);
        WritePair(writer, record.Home.X, record.Home.Y);
        writer.WriteNumber(Names.RestTicks, record.RestTicks);
        writer.WriteNumber(Names.Eyes, record.Eyes);
        writer.WriteBoolean(Names.Raiding, record.Raiding);
        writer.WriteNumber(Names.RaidPlayer, record.RaidPlayer);
        writer.WriteNumber(Names.RaidTargetId, record.RaidTargetId);
        writer.WriteBoolean(Names.Breeding, record.Breeding);
        writer.WritePropertyName(Names.BreedAt);
        WritePair(writer, record.BreedAt.X, record.BreedAt.Y);
        writer.WriteNumber(Names.HealTargetId, record.HealTargetId);
        writer.WriteNumber(Names.HealTick, record.HealTick);
        writer.WriteNumber(Names.HealMilli, record.HealMilli);
        writer.WriteNumber(Names.RegenMilli, record.RegenMilli);
        writer.WriteNumber(Names.LastHitTick, record.LastHitTick);
        writer.WriteNumber(Names.RoadWork, record.RoadWork);
        writer.WriteBoolean(Names.RoadPaid, record.RoadPaid);
        writer.WriteNumber(Names.Size, record.Size);
        writer.WriteNumber(Names.Shield, record.Shield);
        writer.WriteNumber(Names.ShieldMax, record.ShieldMax);
        writer.WriteNumber(Names.Strength, record.Strength);
        writer.WriteNumber(Names.SlimeHealth, record.SlimeHealth);
        writer.WriteNumber(Names.StunTicks, record.StunTicks);
        writer.WriteNumber(Names.StunImmuneTicks, record.StunImmuneTicks);
        writer.WriteNumber(Names.SlowTicks, record.SlowTicks);
        writer.WriteNumber(Names.SlowPercent, record.SlowPercent);
        writer.WriteNumber(Names.BlindTicks, record.BlindTicks);
        if (record.Item != null)
            writer.WriteString(Names.Item, record.Item);
        writer.WriteNumber(Names.ItemInstance, record.ItemInstance);
        writer.WriteNumber(Names.ItemRepairMilli, record.ItemRepairMilli);
        if (record.HullItem != null)
            writer.WriteString(Names.HullItem, record.HullItem);
        writer.WriteNumber(Names.HullItemInstance, record.HullItemInstance);
        writer.WriteBoolean(Names.AutoHauling, record.AutoHauling);
        writer.WriteBoolean(Names.HaulLoadDone, record.HaulLoadDone);
        writer.WriteNumber(Names.LastHaulMineId, record.LastHaulMineId);
        writer.WriteEndObject();
    }

    private static void Write(Utf8JsonWriter writer, WeaponSave record)
    {
        writer.WriteStartObject();
        writer.WriteNumber(Names.ReloadTicks, record.ReloadTicks);
        writer.WriteNumber(Names.TargetId, record.TargetId);
        writer.WriteNumber(Names.ForcedTargetId, record.ForcedTargetId);
        writer.WriteNumber(Names.Heat, record.Heat);
        writer.WriteNumber(Names.SetupLeft, record.SetupLeft);
        writer.WriteBoolean(Names.HalfTickCarry, record.HalfTickCarry);
        writer.WriteEndObject();
    }

    private static void WritePair(Utf8JsonWriter writer, int x, int y)
    {
        writer.WriteStartArray();
        writer.WriteNumberValue(x);
        writer.WriteNumberValue(y);
        writer.WriteEndArray();
    }

    // A member holding a record, left out while it is null.
    private static void WriteRecord<T>(Utf8JsonWriter writer, JsonEncodedText name, T? record, Action<Utf8JsonWriter, T> write)
        where T : class
    {
        if (record == null)
            return;
        writer.WritePropertyName(name);
        write(writer, record);
    }

    // A member holding a list of records (a null entry written as null), left out while the list is null.
    private static void WriteRecords<T>(Utf8JsonWriter writer, JsonEncodedText name, List<T>? records, Action<Utf8JsonWriter, T> write)
    {
        if (records == null)
            return;
        writer.WriteStartArray(name);
        foreach (T record in records)
        {
            if (record == null)
                writer.WriteNullValue();
            else
                write(writer, record);
        }

        writer.WriteEndArray();
    }

    private static void WriteNumbers(Utf8JsonWriter writer, JsonEncodedText name, List<int>? values) =>
        WriteNumbers(writer, name, values == null ? null : CollectionsMarshal.AsSpan(values), values != null);

    private static void WriteNumbers(Utf8JsonWriter writer, JsonEncodedText name, int[]? values) =>
        WriteNumbers(writer, name, values, values != null);

    private static void WriteNumbers(Utf8JsonWriter writer, JsonEncodedText name, ReadOnlySpan<int> values, bool present)
    {
        if (!present)
            return;
        writer.WriteStartArray(name);
        foreach (int value in values)
            writer.WriteNumberValue(value);
        writer.WriteEndArray();
    }

    private static void WriteNumbers(Utf8JsonWriter writer, JsonEncodedText name, long[]? values)
    {
        if (values == null)
            return;
        writer.WriteStartArray(name);
        foreach (long value in values)
            writer.WriteNumberValue(value);
        writer.WriteEndArray();
    }

    private static void WriteNumbers(Utf8JsonWriter writer, JsonEncodedText name, List<PlanetHazard>? values)
    {
        if (values == null)
            return;
        writer.WriteStartArray(name);
        foreach (PlanetHazard value in values)
            writer.WriteNumberValue((int)value);
        writer.WriteEndArray();
    }

    private static void WriteTexts(Utf8JsonWriter writer, JsonEncodedText name, List<string>? texts)
    {
        if (texts == null)
            return;
        writer.WriteStartArray(name);
        foreach (string? text in texts)
        {
            if (text == null)
                writer.WriteNullValue();
            else
                writer.WriteStringValue(text);
        }

        writer.WriteEndArray();
    }

    private static void WritePairs(Utf8JsonWriter writer, JsonEncodedText name, List<WorldPos>? positions)
    {
        if (positions == null)
            return;
        writer.WriteStartArray(name);
        foreach (WorldPos position in positions)
            WritePair(writer, position.X, position.Y);
        writer.WriteEndArray();
    }

    private static void WritePairs(Utf8JsonWriter writer, JsonEncodedText name, List<TileCoord>? tiles)
    {
        if (tiles == null)
            return;
        writer.WriteStartArray(name);
        foreach (TileCoord tile in tiles)
            WritePair(writer, tile.X, tile.Y);
        writer.WriteEndArray();
    }

    private static void WriteByteArrays(Utf8JsonWriter writer, JsonEncodedText name, List<byte[]>? arrays)
    {
        if (arrays == null)
            return;
        writer.WriteStartArray(name);
        foreach (byte[]? bytes in arrays)
        {
            if (bytes == null)
                writer.WriteNullValue();
            else
                writer.WriteBase64StringValue(bytes);
        }

        writer.WriteEndArray();
    }

    private static void WriteKeyValue(Utf8JsonWriter writer, KeyValuePair<string, int> pair)
    {
        writer.WriteStartObject();
        if (pair.Key != null)
            writer.WriteString(Names.Key, pair.Key);
        writer.WriteNumber(Names.Value, pair.Value);
        writer.WriteEndObject();
    }

    // Every member name of the file, encoded once.
    private static class Names
    {
        public static readonly JsonEncodedText Key = JsonEncodedText.Encode("Key");
        public static readonly JsonEncodedText Value = JsonEncodedText.Encode("Value");
        public static readonly JsonEncodedText PlanetName = JsonEncodedText.Encode("PlanetName");
        public static readonly JsonEncodedText Seed = JsonEncodedText.Encode("Seed");
        public static readonly JsonEncodedText LocalPlayer = JsonEncodedText.Encode("LocalPlayer");
        public static readonly JsonEncodedText WaterLevel = JsonEncodedText.Encode("WaterLevel");
        public static readonly JsonEncodedText Difficulty = JsonEncodedText.Encode("Difficulty");
        public static readonly JsonEncodedText PaletteSeed = JsonEncodedText.Encode("PaletteSeed");
        public static readonly JsonEncodedText MoneyAtStart = JsonEncodedText.Encode("MoneyAtStart");
        public static readonly JsonEncodedText TechBought = JsonEncodedText.Encode("TechBought");
        public static readonly JsonEncodedText SpentOnTech = JsonEncodedText.Encode("SpentOnTech");
        public static readonly JsonEncodedText Sim = JsonEncodedText.Encode("Sim");
        public static readonly JsonEncodedText Player = JsonEncodedText.Encode("Player");
        public static readonly JsonEncodedText EnemyStarts = JsonEncodedText.Encode("EnemyStarts");
        public static readonly JsonEncodedText SeenStructures = JsonEncodedText.Encode("SeenStructures");
        public static readonly JsonEncodedText EnemyScoutId = JsonEncodedText.Encode("EnemyScoutId");
        public static readonly JsonEncodedText WaveLaunchStrength = JsonEncodedText.Encode("WaveLaunchStrength");
        public static readonly JsonEncodedText RegroupUntilTick = JsonEncodedText.Encode("RegroupUntilTick");
        public static readonly JsonEncodedText WaveBonus = JsonEncodedText.Encode("WaveBonus");
        public static readonly JsonEncodedText Retreats = JsonEncodedText.Encode("Retreats");
        public static readonly JsonEncodedText BeatenStrength = JsonEncodedText.Encode("BeatenStrength");
        public static readonly JsonEncodedText NextWaveTick = JsonEncodedText.Encode("NextWaveTick");
        public static readonly JsonEncodedText PoolStrike = JsonEncodedText.Encode("PoolStrike");
        public static readonly JsonEncodedText PoolTargetId = JsonEncodedText.Encode("PoolTargetId");
        public static readonly JsonEncodedText Wave = JsonEncodedText.Encode("Wave");
        public static readonly JsonEncodedText Attacking = JsonEncodedText.Encode("Attacking");
        public static readonly JsonEncodedText HasGather = JsonEncodedText.Encode("HasGather");
        public static readonly JsonEncodedText AllIn = JsonEncodedText.Encode("AllIn");
        public static readonly JsonEncodedText Repairing = JsonEncodedText.Encode("Repairing");
        public static readonly JsonEncodedText Personality = JsonEncodedText.Encode("Personality");
        public static readonly JsonEncodedText WeaponRotation = JsonEncodedText.Encode("WeaponRotation");
        public static readonly JsonEncodedText FamilyFor = JsonEncodedText.Encode("FamilyFor");
        public static readonly JsonEncodedText Rally = JsonEncodedText.Encode("Rally");
        public static readonly JsonEncodedText Status = JsonEncodedText.Encode("Status");
        public static readonly JsonEncodedText ArmyPeak = JsonEncodedText.Encode("ArmyPeak");
        public static readonly JsonEncodedText ArmyPeakTick = JsonEncodedText.Encode("ArmyPeakTick");
        public static readonly JsonEncodedText ScoutId = JsonEncodedText.Encode("ScoutId");
        public static readonly JsonEncodedText RoadsClaimed = JsonEncodedText.Encode("RoadsClaimed");
        public static readonly JsonEncodedText RoadClaimEpoch = JsonEncodedText.Encode("RoadClaimEpoch");
        public static readonly JsonEncodedText HasDepotSpot = JsonEncodedText.Encode("HasDepotSpot");
        public static readonly JsonEncodedText DepotSpot = JsonEncodedText.Encode("DepotSpot");
        public static readonly JsonEncodedText SearchIndex = JsonEncodedText.Encode("SearchIndex");
        public static readonly JsonEncodedText Flanks = JsonEncodedText.Encode("Flanks");
        public static readonly JsonEncodedText RetreatsDamaged = JsonEncodedText.Encode("RetreatsDamaged");
        public static readonly JsonEncodedText Patrols = JsonEncodedText.Encode("Patrols");
        public static readonly JsonEncodedText Harasses = JsonEncodedText.Encode("Harasses");
        public static readonly JsonEncodedText PatrolId = JsonEncodedText.Encode("PatrolId");
        public static readonly JsonEncodedText PatrolIndex = JsonEncodedText.Encode("PatrolIndex");
        public static readonly JsonEncodedText NextPatrolTick = JsonEncodedText.Encode("NextPatrolTick");
        public static readonly JsonEncodedText Harass = JsonEncodedText.Encode("Harass");
        public static readonly JsonEncodedText HarassTargetId = JsonEncodedText.Encode("HarassTargetId");
        public static readonly JsonEncodedText NextHarassTick = JsonEncodedText.Encode("NextHarassTick");
        public static readonly JsonEncodedText Adapts = JsonEncodedText.Encode("Adapts");
        public static readonly JsonEncodedText SeenEnemyArmy = JsonEncodedText.Encode("SeenEnemyArmy");
        public static readonly JsonEncodedText Flankers = JsonEncodedText.Encode("Flankers");
        public static readonly JsonEncodedText PulledBack = JsonEncodedText.Encode("PulledBack");
        public static readonly JsonEncodedText ExplorerId = JsonEncodedText.Encode("ExplorerId");
        public static readonly JsonEncodedText WatchedTargetId = JsonEncodedText.Encode("WatchedTargetId");
        public static readonly JsonEncodedText WatchedTargetHealth = JsonEncodedText.Encode("WatchedTargetHealth");
        public static readonly JsonEncodedText WatchedSinceTick = JsonEncodedText.Encode("WatchedSinceTick");
        public static readonly JsonEncodedText ShruggedTargets = JsonEncodedText.Encode("ShruggedTargets");
        public static readonly JsonEncodedText ShrugUntilTick = JsonEncodedText.Encode("ShrugUntilTick");
        public static readonly JsonEncodedText MinersSeen = JsonEncodedText.Encode("MinersSeen");
        public static readonly JsonEncodedText MinerLosses = JsonEncodedText.Encode("MinerLosses");
        public static readonly JsonEncodedText MinersStood = JsonEncodedText.Encode("MinersStood");
        public static readonly JsonEncodedText At = JsonEncodedText.Encode("At");
        public static readonly JsonEncodedText Type = JsonEncodedText.Encode("Type");
        public static readonly JsonEncodedText Json = JsonEncodedText.Encode("Json");
        public static readonly JsonEncodedText Id = JsonEncodedText.Encode("Id");
        public static readonly JsonEncodedText Family = JsonEncodedText.Encode("Family");
        public static readonly JsonEncodedText Version = JsonEncodedText.Encode("Version");
        public static readonly JsonEncodedText Design = JsonEncodedText.Encode("Design");
        public static readonly JsonEncodedText BaseName = JsonEncodedText.Encode("BaseName");
        public static readonly JsonEncodedText RangeSetting = JsonEncodedText.Encode("RangeSetting");
        public static readonly JsonEncodedText Kind = JsonEncodedText.Encode("Kind");
        public static readonly JsonEncodedText Owner = JsonEncodedText.Encode("Owner");
        public static readonly JsonEncodedText Position = JsonEncodedText.Encode("Position");
        public static readonly JsonEncodedText Health = JsonEncodedText.Encode("Health");
        public static readonly JsonEncodedText MaxHealth = JsonEncodedText.Encode("MaxHealth");
        public static readonly JsonEncodedText BurnTicks = JsonEncodedText.Encode("BurnTicks");
        public static readonly JsonEncodedText BurnMilliPerTick = JsonEncodedText.Encode("BurnMilliPerTick");
        public static readonly JsonEncodedText BurnOwner = JsonEncodedText.Encode("BurnOwner");
        public static readonly JsonEncodedText BurnCarryMilli = JsonEncodedText.Encode("BurnCarryMilli");
        public static readonly JsonEncodedText Unit = JsonEncodedText.Encode("Unit");
        public static readonly JsonEncodedText Structure = JsonEncodedText.Encode("Structure");
        public static readonly JsonEncodedText Scenery = JsonEncodedText.Encode("Scenery");
        public static readonly JsonEncodedText Weapon = JsonEncodedText.Encode("Weapon");
        public static readonly JsonEncodedText RadiusSubunits = JsonEncodedText.Encode("RadiusSubunits");
        public static readonly JsonEncodedText TicksLeft = JsonEncodedText.Encode("TicksLeft");
        public static readonly JsonEncodedText TotalTicks = JsonEncodedText.Encode("TotalTicks");
        public static readonly JsonEncodedText Hazards = JsonEncodedText.Encode("Hazards");
        public static readonly JsonEncodedText Vents = JsonEncodedText.Encode("Vents");
        public static readonly JsonEncodedText Collected = JsonEncodedText.Encode("Collected");
        public static readonly JsonEncodedText Instances = JsonEncodedText.Encode("Instances");
        public static readonly JsonEncodedText Instance = JsonEncodedText.Encode("Instance");
        public static readonly JsonEncodedText DroppedBy = JsonEncodedText.Encode("DroppedBy");
        public static readonly JsonEncodedText Item = JsonEncodedText.Encode("Item");
        public static readonly JsonEncodedText NextCrateId = JsonEncodedText.Encode("NextCrateId");
        public static readonly JsonEncodedText NextInstance = JsonEncodedText.Encode("NextInstance");
        public static readonly JsonEncodedText PoolId = JsonEncodedText.Encode("PoolId");
        public static readonly JsonEncodedText PoolInstance = JsonEncodedText.Encode("PoolInstance");
        public static readonly JsonEncodedText PoolItem = JsonEncodedText.Encode("PoolItem");
        public static readonly JsonEncodedText Crates = JsonEncodedText.Encode("Crates");
        public static readonly JsonEncodedText Stock = JsonEncodedText.Encode("Stock");
        public static readonly JsonEncodedText Held = JsonEncodedText.Encode("Held");
        public static readonly JsonEncodedText Width = JsonEncodedText.Encode("Width");
        public static readonly JsonEncodedText Height = JsonEncodedText.Encode("Height");
        public static readonly JsonEncodedText Palette = JsonEncodedText.Encode("Palette");
        public static readonly JsonEncodedText Tiles = JsonEncodedText.Encode("Tiles");
        public static readonly JsonEncodedText Heights = JsonEncodedText.Encode("Heights");
        public static readonly JsonEncodedText RoadTypes = JsonEncodedText.Encode("RoadTypes");
        public static readonly JsonEncodedText Roads = JsonEncodedText.Encode("Roads");
        public static readonly JsonEncodedText Mirrored = JsonEncodedText.Encode("Mirrored");
        public static readonly JsonEncodedText VictoryConditionsEnabled = JsonEncodedText.Encode("VictoryConditionsEnabled");
        public static readonly JsonEncodedText IsOver = JsonEncodedText.Encode("IsOver");
        public static readonly JsonEncodedText Winner = JsonEncodedText.Encode("Winner");
        public static readonly JsonEncodedText EndTick = JsonEncodedText.Encode("EndTick");
        public static readonly JsonEncodedText PlayOnAfterVictory = JsonEncodedText.Encode("PlayOnAfterVictory");
        public static readonly JsonEncodedText Victor = JsonEncodedText.Encode("Victor");
        public static readonly JsonEncodedText WonByObjectives = JsonEncodedText.Encode("WonByObjectives");
        public static readonly JsonEncodedText IsChallenge = JsonEncodedText.Encode("IsChallenge");
        public static readonly JsonEncodedText Challenge = JsonEncodedText.Encode("Challenge");
        public static readonly JsonEncodedText State = JsonEncodedText.Encode("State");
        public static readonly JsonEncodedText Goal = JsonEncodedText.Encode("Goal");
        public static readonly JsonEncodedText Path = JsonEncodedText.Encode("Path");
        public static readonly JsonEncodedText WaypointIndex = JsonEncodedText.Encode("WaypointIndex");
        public static readonly JsonEncodedText StuckTicks = JsonEncodedText.Encode("StuckTicks");
        public static readonly JsonEncodedText Repaths = JsonEncodedText.Encode("Repaths");
        public static readonly JsonEncodedText BestDistance = JsonEncodedText.Encode("BestDistance");
        public static readonly JsonEncodedText GoalUnreachable = JsonEncodedText.Encode("GoalUnreachable");
        public static readonly JsonEncodedText TicksSincePlan = JsonEncodedText.Encode("TicksSincePlan");
        public static readonly JsonEncodedText Target = JsonEncodedText.Encode("Target");
        public static readonly JsonEncodedText TargetPlayer = JsonEncodedText.Encode("TargetPlayer");
        public static readonly JsonEncodedText Bonus = JsonEncodedText.Encode("Bonus");
        public static readonly JsonEncodedText Completed = JsonEncodedText.Encode("Completed");
        public static readonly JsonEncodedText CompletedTick = JsonEncodedText.Encode("CompletedTick");
        public static readonly JsonEncodedText DoneBefore = JsonEncodedText.Encode("DoneBefore");
        public static readonly JsonEncodedText RelicInstance = JsonEncodedText.Encode("RelicInstance");
        public static readonly JsonEncodedText RelicRadius = JsonEncodedText.Encode("RelicRadius");
        public static readonly JsonEncodedText RelicArea = JsonEncodedText.Encode("RelicArea");
        public static readonly JsonEncodedText Objectives = JsonEncodedText.Encode("Objectives");
        public static readonly JsonEncodedText SlimeKills = JsonEncodedText.Encode("SlimeKills");
        public static readonly JsonEncodedText TargetId = JsonEncodedText.Encode("TargetId");
        public static readonly JsonEncodedText MineralMilli = JsonEncodedText.Encode("MineralMilli");
        public static readonly JsonEncodedText GoldMilli = JsonEncodedText.Encode("GoldMilli");
        public static readonly JsonEncodedText Money = JsonEncodedText.Encode("Money");
        public static readonly JsonEncodedText IsDefeated = JsonEncodedText.Encode("IsDefeated");
        public static readonly JsonEncodedText HasLeft = JsonEncodedText.Encode("HasLeft");
        public static readonly JsonEncodedText HadCommandPost = JsonEncodedText.Encode("HadCommandPost");
        public static readonly JsonEncodedText LostCommandPost = JsonEncodedText.Encode("LostCommandPost");
        public static readonly JsonEncodedText UsedDebug = JsonEncodedText.Encode("UsedDebug");
        public static readonly JsonEncodedText SeesAll = JsonEncodedText.Encode("SeesAll");
        public static readonly JsonEncodedText DefeatPenalty = JsonEncodedText.Encode("DefeatPenalty");
        public static readonly JsonEncodedText MissionStartMoney = JsonEncodedText.Encode("MissionStartMoney");
        public static readonly JsonEncodedText Research = JsonEncodedText.Encode("Research");
        public static readonly JsonEncodedText MineralIncomePerMinute = JsonEncodedText.Encode("MineralIncomePerMinute");
        public static readonly JsonEncodedText GoldIncomePerMinute = JsonEncodedText.Encode("GoldIncomePerMinute");
        public static readonly JsonEncodedText GainedMineral = JsonEncodedText.Encode("GainedMineral");
        public static readonly JsonEncodedText GainedGold = JsonEncodedText.Encode("GainedGold");
        public static readonly JsonEncodedText GoldGatheredMilli = JsonEncodedText.Encode("GoldGatheredMilli");
        public static readonly JsonEncodedText Blueprints = JsonEncodedText.Encode("Blueprints");
        public static readonly JsonEncodedText MineralCapacity = JsonEncodedText.Encode("MineralCapacity");
        public static readonly JsonEncodedText GoldCapacity = JsonEncodedText.Encode("GoldCapacity");
        public static readonly JsonEncodedText StoragePercent = JsonEncodedText.Encode("StoragePercent");
        public static readonly JsonEncodedText HqEnergyBonus = JsonEncodedText.Encode("HqEnergyBonus");
        public static readonly JsonEncodedText HqFortificationPercent = JsonEncodedText.Encode("HqFortificationPercent");
        public static readonly JsonEncodedText AutoRoadLevel = JsonEncodedText.Encode("AutoRoadLevel");
        public static readonly JsonEncodedText SightPercent = JsonEncodedText.Encode("SightPercent");
        public static readonly JsonEncodedText Pumps = JsonEncodedText.Encode("Pumps");
        public static readonly JsonEncodedText ActivePumps = JsonEncodedText.Encode("ActivePumps");
        public static readonly JsonEncodedText PumpSlots = JsonEncodedText.Encode("PumpSlots");
        public static readonly JsonEncodedText EnergySupply = JsonEncodedText.Encode("EnergySupply");
        public static readonly JsonEncodedText EnergyDemand = JsonEncodedText.Encode("EnergyDemand");
        public static readonly JsonEncodedText PopulationUsed = JsonEncodedText.Encode("PopulationUsed");
        public static readonly JsonEncodedText PopulationCap = JsonEncodedText.Encode("PopulationCap");
        public static readonly JsonEncodedText DesignNextId = JsonEncodedText.Encode("DesignNextId");
        public static readonly JsonEncodedText DesignRevision = JsonEncodedText.Encode("DesignRevision");
        public static readonly JsonEncodedText Designs = JsonEncodedText.Encode("Designs");
        public static readonly JsonEncodedText Vault = JsonEncodedText.Encode("Vault");
        public static readonly JsonEncodedText ClaimedBy = JsonEncodedText.Encode("ClaimedBy");
        public static readonly JsonEncodedText Claimer = JsonEncodedText.Encode("Claimer");
        public static readonly JsonEncodedText ClaimTicks = JsonEncodedText.Encode("ClaimTicks");
        public static readonly JsonEncodedText Points = JsonEncodedText.Encode("Points");
        public static readonly JsonEncodedText Paid = JsonEncodedText.Encode("Paid");
        public static readonly JsonEncodedText Progress = JsonEncodedText.Encode("Progress");
        public static readonly JsonEncodedText RefitUnitId = JsonEncodedText.Encode("RefitUnitId");
        public static readonly JsonEncodedText Cost = JsonEncodedText.Encode("Cost");
        public static readonly JsonEncodedText Work = JsonEncodedText.Encode("Work");
        public static readonly JsonEncodedText PopulationSlots = JsonEncodedText.Encode("PopulationSlots");
        public static readonly JsonEncodedText SourceId = JsonEncodedText.Encode("SourceId");
        public static readonly JsonEncodedText SourceKind = JsonEncodedText.Encode("SourceKind");
        public static readonly JsonEncodedText Origin = JsonEncodedText.Encode("Origin");
        public static readonly JsonEncodedText PreviousPosition = JsonEncodedText.Encode("PreviousPosition");
        public static readonly JsonEncodedText AimPoint = JsonEncodedText.Encode("AimPoint");
        public static readonly JsonEncodedText DamagePercent = JsonEncodedText.Encode("DamagePercent");
        public static readonly JsonEncodedText WillHit = JsonEncodedText.Encode("WillHit");
        public static readonly JsonEncodedText PenetrationBonusPercent = JsonEncodedText.Encode("PenetrationBonusPercent");
        public static readonly JsonEncodedText SplashBonusSubunits = JsonEncodedText.Encode("SplashBonusSubunits");
        public static readonly JsonEncodedText Tile = JsonEncodedText.Encode("Tile");
        public static readonly JsonEncodedText Rank = JsonEncodedText.Encode("Rank");
        public static readonly JsonEncodedText Def = JsonEncodedText.Encode("Def");
        public static readonly JsonEncodedText Amount = JsonEncodedText.Encode("Amount");
        public static readonly JsonEncodedText StartAmount = JsonEncodedText.Encode("StartAmount");
        public static readonly JsonEncodedText QualityPercent = JsonEncodedText.Encode("QualityPercent");
        public static readonly JsonEncodedText SpawnCreature = JsonEncodedText.Encode("SpawnCreature");
        public static readonly JsonEncodedText LastHitTick = JsonEncodedText.Encode("LastHitTick");
        public static readonly JsonEncodedText NextSpawnTick = JsonEncodedText.Encode("NextSpawnTick");
        public static readonly JsonEncodedText YoungUntilTick = JsonEncodedText.Encode("YoungUntilTick");
        public static readonly JsonEncodedText WormReleased = JsonEncodedText.Encode("WormReleased");
        public static readonly JsonEncodedText Tick = JsonEncodedText.Encode("Tick");
        public static readonly JsonEncodedText RandomState = JsonEncodedText.Encode("RandomState");
        public static readonly JsonEncodedText PlayerCount = JsonEncodedText.Encode("PlayerCount");
        public static readonly JsonEncodedText NextEntityId = JsonEncodedText.Encode("NextEntityId");
        public static readonly JsonEncodedText Map = JsonEncodedText.Encode("Map");
        public static readonly JsonEncodedText Explored = JsonEncodedText.Encode("Explored");
        public static readonly JsonEncodedText Players = JsonEncodedText.Encode("Players");
        public static readonly JsonEncodedText Entities = JsonEncodedText.Encode("Entities");
        public static readonly JsonEncodedText NextProjectileId = JsonEncodedText.Encode("NextProjectileId");
        public static readonly JsonEncodedText Projectiles = JsonEncodedText.Encode("Projectiles");
        public static readonly JsonEncodedText GroundFires = JsonEncodedText.Encode("GroundFires");
        public static readonly JsonEncodedText NextGroundFireId = JsonEncodedText.Encode("NextGroundFireId");
        public static readonly JsonEncodedText Match = JsonEncodedText.Encode("Match");
        public static readonly JsonEncodedText SlimeWaves = JsonEncodedText.Encode("SlimeWaves");
        public static readonly JsonEncodedText SlimeShields = JsonEncodedText.Encode("SlimeShields");
        public static readonly JsonEncodedText PointsOfInterest = JsonEncodedText.Encode("PointsOfInterest");
        public static readonly JsonEncodedText Items = JsonEncodedText.Encode("Items");
        public static readonly JsonEncodedText Ai = JsonEncodedText.Encode("Ai");
        public static readonly JsonEncodedText Commands = JsonEncodedText.Encode("Commands");
        public static readonly JsonEncodedText Level = JsonEncodedText.Encode("Level");
        public static readonly JsonEncodedText TotalMilli = JsonEncodedText.Encode("TotalMilli");
        public static readonly JsonEncodedText ThermalMilli = JsonEncodedText.Encode("ThermalMilli");
        public static readonly JsonEncodedText Enabled = JsonEncodedText.Encode("Enabled");
        public static readonly JsonEncodedText SitesFound = JsonEncodedText.Encode("SitesFound");
        public static readonly JsonEncodedText UsesPools = JsonEncodedText.Encode("UsesPools");
        public static readonly JsonEncodedText Sites = JsonEncodedText.Encode("Sites");
        public static readonly JsonEncodedText WavesSent = JsonEncodedText.Encode("WavesSent");
        public static readonly JsonEncodedText GoldGatheredAtLastWave = JsonEncodedText.Encode("GoldGatheredAtLastWave");
        public static readonly JsonEncodedText NextRegrowTick = JsonEncodedText.Encode("NextRegrowTick");
        public static readonly JsonEncodedText FirstWaveSeconds = JsonEncodedText.Encode("FirstWaveSeconds");
        public static readonly JsonEncodedText WaveIntervalSeconds = JsonEncodedText.Encode("WaveIntervalSeconds");
        public static readonly JsonEncodedText WaveSizePercent = JsonEncodedText.Encode("WaveSizePercent");
        public static readonly JsonEncodedText SlimesPerSite = JsonEncodedText.Encode("SlimesPerSite");
        public static readonly JsonEncodedText StrengthPercent = JsonEncodedText.Encode("StrengthPercent");
        public static readonly JsonEncodedText HealthPercent = JsonEncodedText.Encode("HealthPercent");
        public static readonly JsonEncodedText PoolSpawnPercent = JsonEncodedText.Encode("PoolSpawnPercent");
        public static readonly JsonEncodedText ThreatPoints = JsonEncodedText.Encode("ThreatPoints");
        public static readonly JsonEncodedText Pollution = JsonEncodedText.Encode("Pollution");
        public static readonly JsonEncodedText Size = JsonEncodedText.Encode("Size");
        public static readonly JsonEncodedText Turret = JsonEncodedText.Encode("Turret");
        public static readonly JsonEncodedText TurretTool = JsonEncodedText.Encode("TurretTool");
        public static readonly JsonEncodedText BuildWorkDone = JsonEncodedText.Encode("BuildWorkDone");
        public static readonly JsonEncodedText ExtractMilli = JsonEncodedText.Encode("ExtractMilli");
        public static readonly JsonEncodedText Rebuilt = JsonEncodedText.Encode("Rebuilt");
        public static readonly JsonEncodedText StoredMineralMilli = JsonEncodedText.Encode("StoredMineralMilli");
        public static readonly JsonEncodedText StoredGoldMilli = JsonEncodedText.Encode("StoredGoldMilli");
        public static readonly JsonEncodedText LastHauledTick = JsonEncodedText.Encode("LastHauledTick");
        public static readonly JsonEncodedText Ammo = JsonEncodedText.Encode("Ammo");
        public static readonly JsonEncodedText AmmoChangeLeft = JsonEncodedText.Encode("AmmoChangeLeft");
        public static readonly JsonEncodedText TurretChangeLeft = JsonEncodedText.Encode("TurretChangeLeft");
        public static readonly JsonEncodedText Production = JsonEncodedText.Encode("Production");
        public static readonly JsonEncodedText HasGatherPoint = JsonEncodedText.Encode("HasGatherPoint");
        public static readonly JsonEncodedText GatherPoint = JsonEncodedText.Encode("GatherPoint");
        public static readonly JsonEncodedText WaitingFor = JsonEncodedText.Encode("WaitingFor");
        public static readonly JsonEncodedText ResearchTopic = JsonEncodedText.Encode("ResearchTopic");
        public static readonly JsonEncodedText ResearchPaid = JsonEncodedText.Encode("ResearchPaid");
        public static readonly JsonEncodedText ResearchProgress = JsonEncodedText.Encode("ResearchProgress");
        public static readonly JsonEncodedText ResearchStartedTick = JsonEncodedText.Encode("ResearchStartedTick");
        public static readonly JsonEncodedText Upgrades = JsonEncodedText.Encode("Upgrades");
        public static readonly JsonEncodedText Upgrading = JsonEncodedText.Encode("Upgrading");
        public static readonly JsonEncodedText UpgradeProgress = JsonEncodedText.Encode("UpgradeProgress");
        public static readonly JsonEncodedText Launches = JsonEncodedText.Encode("Launches");
        public static readonly JsonEncodedText DeconstructMarkedTick = JsonEncodedText.Encode("DeconstructMarkedTick");
        public static readonly JsonEncodedText DeconstructWork = JsonEncodedText.Encode("DeconstructWork");
        public static readonly JsonEncodedText LoadMineral = JsonEncodedText.Encode("LoadMineral");
        public static readonly JsonEncodedText LoadGold = JsonEncodedText.Encode("LoadGold");
        public static readonly JsonEncodedText MineralLoaded = JsonEncodedText.Encode("MineralLoaded");
        public static readonly JsonEncodedText GoldLoaded = JsonEncodedText.Encode("GoldLoaded");
        public static readonly JsonEncodedText Cargo = JsonEncodedText.Encode("Cargo");
        public static readonly JsonEncodedText CargoLoaded = JsonEncodedText.Encode("CargoLoaded");
        public static readonly JsonEncodedText PowerPercent = JsonEncodedText.Encode("PowerPercent");
        public static readonly JsonEncodedText PumpsFed = JsonEncodedText.Encode("PumpsFed");
        public static readonly JsonEncodedText Hull = JsonEncodedText.Encode("Hull");
        public static readonly JsonEncodedText Drivetrain = JsonEncodedText.Encode("Drivetrain");
        public static readonly JsonEncodedText Weapons = JsonEncodedText.Encode("Weapons");
        public static readonly JsonEncodedText Tool = JsonEncodedText.Encode("Tool");
        public static readonly JsonEncodedText Template = JsonEncodedText.Encode("Template");
        public static readonly JsonEncodedText DesignFamily = JsonEncodedText.Encode("DesignFamily");
        public static readonly JsonEncodedText DesignVersion = JsonEncodedText.Encode("DesignVersion");
        public static readonly JsonEncodedText Facing = JsonEncodedText.Encode("Facing");
        public static readonly JsonEncodedText Orders = JsonEncodedText.Encode("Orders");
        public static readonly JsonEncodedText RepairTrip = JsonEncodedText.Encode("RepairTrip");
        public static readonly JsonEncodedText GuardGiveUpId = JsonEncodedText.Encode("GuardGiveUpId");
        public static readonly JsonEncodedText GuardGiveUpUntil = JsonEncodedText.Encode("GuardGiveUpUntil");
        public static readonly JsonEncodedText AssistFactoryId = JsonEncodedText.Encode("AssistFactoryId");
        public static readonly JsonEncodedText AssistTick = JsonEncodedText.Encode("AssistTick");
        public static readonly JsonEncodedText Burrow = JsonEncodedText.Encode("Burrow");
        public static readonly JsonEncodedText BurrowTicks = JsonEncodedText.Encode("BurrowTicks");
        public static readonly JsonEncodedText SurfaceHealth = JsonEncodedText.Encode("SurfaceHealth");
        public static readonly JsonEncodedText RepairAt = JsonEncodedText.Encode("RepairAt");
        public static readonly JsonEncodedText ResumeOrders = JsonEncodedText.Encode("ResumeOrders");
        public static readonly JsonEncodedText Movement = JsonEncodedText.Encode("Movement");
        public static readonly JsonEncodedText Carried = JsonEncodedText.Encode("Carried");
        public static readonly JsonEncodedText CarriedType = JsonEncodedText.Encode("CarriedType");
        public static readonly JsonEncodedText MiningType = JsonEncodedText.Encode("MiningType");
        public static readonly JsonEncodedText DigMilli = JsonEncodedText.Encode("DigMilli");
        public static readonly JsonEncodedText DigTargetId = JsonEncodedText.Encode("DigTargetId");
        public static readonly JsonEncodedText DigTick = JsonEncodedText.Encode("DigTick");
        public static readonly JsonEncodedText CarriedDelivering = JsonEncodedText.Encode("CarriedDelivering");
        public static readonly JsonEncodedText WorkAt = JsonEncodedText.Encode("WorkAt");
        public static readonly JsonEncodedText WorkTick = JsonEncodedText.Encode("WorkTick");
        public static readonly JsonEncodedText Creature = JsonEncodedText.Encode("Creature");
        public static readonly JsonEncodedText Home = JsonEncodedText.Encode("Home");
        public static readonly JsonEncodedText RestTicks = JsonEncodedText.Encode("RestTicks");
        public static readonly JsonEncodedText Eyes = JsonEncodedText.Encode("Eyes");
        public static readonly JsonEncodedText Raiding = JsonEncodedText.Encode("Raiding");
        public static readonly JsonEncodedText RaidPlayer = JsonEncodedText.Encode("RaidPlayer");
        public static readonly JsonEncodedText RaidTargetId = JsonEncodedText.Encode("RaidTargetId");
        public static readonly JsonEncodedText Breeding = JsonEncodedText.Encode("Breeding");
        public static readonly JsonEncodedText BreedAt = JsonEncodedText.Encode("BreedAt");
        public static readonly JsonEncodedText HealTargetId = JsonEncodedText.Encode("HealTargetId");
        public static readonly JsonEncodedText HealTick = JsonEncodedText.Encode("HealTick");
        public static readonly JsonEncodedText HealMilli = JsonEncodedText.Encode("HealMilli");
        public static readonly JsonEncodedText RegenMilli = JsonEncodedText.Encode("RegenMilli");
        public static readonly JsonEncodedText RoadWork = JsonEncodedText.Encode("RoadWork");
        public static readonly JsonEncodedText RoadPaid = JsonEncodedText.Encode("RoadPaid");
        public static readonly JsonEncodedText Shield = JsonEncodedText.Encode("Shield");
        public static readonly JsonEncodedText ShieldMax = JsonEncodedText.Encode("ShieldMax");
        public static readonly JsonEncodedText Strength = JsonEncodedText.Encode("Strength");
        public static readonly JsonEncodedText SlimeHealth = JsonEncodedText.Encode("SlimeHealth");
        public static readonly JsonEncodedText StunTicks = JsonEncodedText.Encode("StunTicks");
        public static readonly JsonEncodedText StunImmuneTicks = JsonEncodedText.Encode("StunImmuneTicks");
        public static readonly JsonEncodedText SlowTicks = JsonEncodedText.Encode("SlowTicks");
        public static readonly JsonEncodedText SlowPercent = JsonEncodedText.Encode("SlowPercent");
        public static readonly JsonEncodedText BlindTicks = JsonEncodedText.Encode("BlindTicks");
        public static readonly JsonEncodedText ItemInstance = JsonEncodedText.Encode("ItemInstance");
        public static readonly JsonEncodedText ItemRepairMilli = JsonEncodedText.Encode("ItemRepairMilli");
        public static readonly JsonEncodedText HullItem = JsonEncodedText.Encode("HullItem");
        public static readonly JsonEncodedText HullItemInstance = JsonEncodedText.Encode("HullItemInstance");
        public static readonly JsonEncodedText AutoHauling = JsonEncodedText.Encode("AutoHauling");
        public static readonly JsonEncodedText HaulLoadDone = JsonEncodedText.Encode("HaulLoadDone");
        public static readonly JsonEncodedText LastHaulMineId = JsonEncodedText.Encode("LastHaulMineId");
        public static readonly JsonEncodedText ReloadTicks = JsonEncodedText.Encode("ReloadTicks");
        public static readonly JsonEncodedText ForcedTargetId = JsonEncodedText.Encode("ForcedTargetId");
        public static readonly JsonEncodedText Heat = JsonEncodedText.Encode("Heat");
        public static readonly JsonEncodedText SetupLeft = JsonEncodedText.Encode("SetupLeft");
        public static readonly JsonEncodedText HalfTickCarry = JsonEncodedText.Encode("HalfTickCarry");
    }
}
