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
/// Reads the mission file straight from its UTF-8 text with a <see cref="Utf8JsonReader"/>, record by record, under
/// the file's JSON rules: member names matched whatever their case, unknown members passed over whole, a null member
/// read as a missing one (the field keeps its default), numbers only as numbers, enumerations as numbers, positions
/// as [x, y] pairs, bytes as base64. Nothing is made or looked up at run time, so the first mission a process
/// continues reads as fast as any later one. It reads what the serializer's model of the file
/// (<see cref="MissionFileContext"/>) reads, which the tests hold it to. A fault of the text raises
/// <see cref="JsonException"/> with a description of it.
/// </summary>
internal static class MissionFileReader
{
    // Room for a member name on the stack: every name of the file is far shorter, and a longer one is read aside.
    private const int NameRoom = 64;

    // Room on the stack for the names of one object's members, to find a name given twice: the largest record's
    // names take less than half of it.
    private const int SeenRoom = 1024;

    // Reads the value of the record's member of that name into the record; false for a name of no member of it.
    private delegate bool MemberReader<in T>(ref Utf8JsonReader reader, T record, scoped ReadOnlySpan<char> name);

    /// <summary>The mission in the text, or null when the text is a bare null.</summary>
    public static MissionSave? Read(ReadOnlySpan<byte> utf8)
    {
        var reader = new Utf8JsonReader(utf8, new JsonReaderOptions { CommentHandling = JsonCommentHandling.Disallow });
        Next(ref reader);
        MissionSave? mission = reader.TokenType == JsonTokenType.Null ? null : Record(ref reader, new MissionSave(), Member);
        // Anything after the mission but white space is refused by the reader itself.
        if (reader.Read())
            throw new JsonException("the text goes on after the mission.");
        return mission;
    }

    private static bool Member(ref Utf8JsonReader reader, MissionSave record, scoped ReadOnlySpan<char> name)
    {
        switch (name.Length)
        {
            case 10 when Is(name, "PlanetName"): record.PlanetName = String(ref reader); break;
            case 4 when Is(name, "Seed"): record.Seed = ULong(ref reader); break;
            case 11 when Is(name, "LocalPlayer"): record.LocalPlayer = Int(ref reader); break;
            case 10 when Is(name, "WaterLevel"): record.WaterLevel = Int(ref reader); break;
            case 10 when Is(name, "Difficulty"): record.Difficulty = (DifficultyLevel)Int(ref reader); break;
            case 11 when Is(name, "PaletteSeed"): record.PaletteSeed = Int(ref reader); break;
            case 12 when Is(name, "MoneyAtStart"): record.MoneyAtStart = Long(ref reader); break;
            case 10 when Is(name, "TechBought"): record.TechBought = Texts(ref reader); break;
            case 11 when Is(name, "SpentOnTech"): record.SpentOnTech = Long(ref reader); break;
            case 3 when Is(name, "Sim"): record.Sim = Record(ref reader, new SimSnapshot(), Member); break;
            default: return false;
        }

        return true;
    }

    private static bool Member(ref Utf8JsonReader reader, AiSave record, scoped ReadOnlySpan<char> name)
    {
        switch (name.Length)
        {
            case 6 when Is(name, "Player"): record.Player = Int(ref reader); break;
            case 10 when Is(name, "Difficulty"): record.Difficulty = (AiDifficulty)Int(ref reader); break;
            case 11 when Is(name, "EnemyStarts"): record.EnemyStarts = Tiles(ref reader); break;
            case 14 when Is(name, "SeenStructures"): record.SeenStructures = Ints(ref reader); break;
            case 12 when Is(name, "EnemyScoutId"): record.EnemyScoutId = Int(ref reader); break;
            case 18 when Is(name, "WaveLaunchStrength"): record.WaveLaunchStrength = Int(ref reader); break;
            case 16 when Is(name, "RegroupUntilTick"): record.RegroupUntilTick = Int(ref reader); break;
            case 9 when Is(name, "WaveBonus"): record.WaveBonus = Int(ref reader); break;
            case 8 when Is(name, "Retreats"): record.Retreats = Int(ref reader); break;
            case 14 when Is(name, "BeatenStrength"): record.BeatenStrength = Int(ref reader); break;
            case 12 when Is(name, "NextWaveTick"): record.NextWaveTick = Int(ref reader); break;
            case 10 when Is(name, "PoolStrike"): record.PoolStrike = Ints(ref reader); break;
            case 12 when Is(name, "PoolTargetId"): record.PoolTargetId = Int(ref reader); break;
            case 4 when Is(name, "Wave"): record.Wave = Ints(ref reader); break;
            case 9 when Is(name, "Attacking"): record.Attacking = Bool(ref reader); break;
            case 9 when Is(name, "HasGather"): record.HasGather = Bool(ref reader); break;
            case 5 when Is(name, "AllIn"): record.AllIn = Bool(ref reader); break;
            case 9 when Is(name, "Repairing"): record.Repairing = Ints(ref reader); break;
            case 11 when Is(name, "Personality"): record.Personality = (AiPersonality)Int(ref reader); break;
            case 14 when Is(name, "WeaponRotation"): record.WeaponRotation = Int(ref reader); break;
            case 9 when Is(name, "FamilyFor"): record.FamilyFor = KeyValues(ref reader); break;
            case 5 when Is(name, "Rally"): record.Rally = Position(ref reader); break;
            case 6 when Is(name, "Status"): record.Status = String(ref reader); break;
            case 8 when Is(name, "ArmyPeak"): record.ArmyPeak = Int(ref reader); break;
            case 12 when Is(name, "ArmyPeakTick"): record.ArmyPeakTick = Int(ref reader); break;
            case 7 when Is(name, "ScoutId"): record.ScoutId = Int(ref reader); break;
            case 12 when Is(name, "RoadsClaimed"): record.RoadsClaimed = Records(ref reader, static () => new RoadClaimSave(), Member); break;
            case 14 when Is(name, "RoadClaimEpoch"): record.RoadClaimEpoch = Int(ref reader); break;
            case 12 when Is(name, "HasDepotSpot"): record.HasDepotSpot = Bool(ref reader); break;
            case 9 when Is(name, "DepotSpot"): record.DepotSpot = Position(ref reader); break;
            case 11 when Is(name, "SearchIndex"): record.SearchIndex = Int(ref reader); break;
            case 6 when Is(name, "Flanks"): record.Flanks = Bool(ref reader); break;
            case 15 when Is(name, "RetreatsDamaged"): record.RetreatsDamaged = Bool(ref reader); break;
            case 7 when Is(name, "Patrols"): record.Patrols = Bool(ref reader); break;
            case 8 when Is(name, "Harasses"): record.Harasses = Bool(ref reader); break;
            case 8 when Is(name, "PatrolId"): record.PatrolId = Int(ref reader); break;
            case 11 when Is(name, "PatrolIndex"): record.PatrolIndex = Int(ref reader); break;
            case 14 when Is(name, "NextPatrolTick"): record.NextPatrolTick = Int(ref reader); break;
            case 6 when Is(name, "Harass"): record.Harass = Ints(ref reader); break;
            case 14 when Is(name, "HarassTargetId"): record.HarassTargetId = Int(ref reader); break;
            case 14 when Is(name, "NextHarassTick"): record.NextHarassTick = Int(ref reader); break;
            case 6 when Is(name, "Adapts"): record.Adapts = Bool(ref reader); break;
            case 13 when Is(name, "SeenEnemyArmy"): record.SeenEnemyArmy = Ints(ref reader); break;
            case 8 when Is(name, "Flankers"): record.Flankers = Ints(ref reader); break;
            case 10 when Is(name, "PulledBack"): record.PulledBack = Ints(ref reader); break;
            case 10 when Is(name, "ExplorerId"): record.ExplorerId = Int(ref reader); break;
            case 10 when Is(name, "MinersSeen"): record.MinersSeen = Records(ref reader, static () => new MinerMarkSave(), Member); break;
            case 11 when Is(name, "MinerLosses"): record.MinerLosses = Records(ref reader, static () => new MinerMarkSave(), Member); break;
            case 11 when Is(name, "MinersStood"): record.MinersStood = Records(ref reader, static () => new MinerMarkSave(), Member); break;
            case 15 when Is(name, "WatchedTargetId"): record.WatchedTargetId = Int(ref reader); break;
            case 19 when Is(name, "WatchedTargetHealth"): record.WatchedTargetHealth = Int(ref reader); break;
            case 16 when Is(name, "WatchedSinceTick"): record.WatchedSinceTick = Int(ref reader); break;
            case 15 when Is(name, "ShruggedTargets"): record.ShruggedTargets = Ints(ref reader); break;
            case 14 when Is(name, "ShrugUntilTick"): record.ShrugUntilTick = Int(ref reader); break;
            default: return false;
        }

        return true;
    }

    private static bool Member(ref Utf8JsonReader reader, CommandSave record, scoped ReadOnlySpan<char> name)
    {
        switch (name.Length)
        {
            case 4 when Is(name, "Type"): record.Type = String(ref reader); break;
            case 4 when Is(name, "Json"): record.Json = String(ref reader); break;
            default: return false;
        }

        return true;
    }

    private static bool Member(ref Utf8JsonReader reader, DesignSave record, scoped ReadOnlySpan<char> name)
    {
        switch (name.Length)
        {
            case 2 when Is(name, "Id"): record.Id = Int(ref reader); break;
            case 6 when Is(name, "Family"): record.Family = Int(ref reader); break;
            case 7 when Is(name, "Version"): record.Version = Int(ref reader); break;
            case 6 when Is(name, "Design"): record.Design = Record(ref reader, new TemplateSave(), Member); break;
            case 8 when Is(name, "BaseName"): record.BaseName = String(ref reader); break;
            case 12 when Is(name, "RangeSetting"): record.RangeSetting = Int(ref reader); break;
            default: return false;
        }

        return true;
    }

    private static bool Member(ref Utf8JsonReader reader, EntitySave record, scoped ReadOnlySpan<char> name)
    {
        switch (name.Length)
        {
            case 2 when Is(name, "Id"): record.Id = Int(ref reader); break;
            case 4 when Is(name, "Kind"): record.Kind = (EntityKind)Int(ref reader); break;
            case 5 when Is(name, "Owner"): record.Owner = Int(ref reader); break;
            case 8 when Is(name, "Position"): record.Position = Position(ref reader); break;
            case 6 when Is(name, "Health"): record.Health = Int(ref reader); break;
            case 9 when Is(name, "MaxHealth"): record.MaxHealth = Int(ref reader); break;
            case 9 when Is(name, "BurnTicks"): record.BurnTicks = Int(ref reader); break;
            case 16 when Is(name, "BurnMilliPerTick"): record.BurnMilliPerTick = Int(ref reader); break;
            case 9 when Is(name, "BurnOwner"): record.BurnOwner = Int(ref reader); break;
            case 14 when Is(name, "BurnCarryMilli"): record.BurnCarryMilli = Int(ref reader); break;
            case 4 when Is(name, "Unit"): record.Unit = Record(ref reader, new UnitSave(), Member); break;
            case 9 when Is(name, "Structure"): record.Structure = Record(ref reader, new StructureSave(), Member); break;
            case 7 when Is(name, "Scenery"): record.Scenery = Record(ref reader, new ScenerySave(), Member); break;
            default: return false;
        }

        return true;
    }

    private static bool Member(ref Utf8JsonReader reader, GroundFireSave record, scoped ReadOnlySpan<char> name)
    {
        switch (name.Length)
        {
            case 2 when Is(name, "Id"): record.Id = Int(ref reader); break;
            case 5 when Is(name, "Owner"): record.Owner = Int(ref reader); break;
            case 6 when Is(name, "Weapon"): record.Weapon = String(ref reader); break;
            case 8 when Is(name, "Position"): record.Position = Position(ref reader); break;
            case 14 when Is(name, "RadiusSubunits"): record.RadiusSubunits = Int(ref reader); break;
            case 9 when Is(name, "TicksLeft"): record.TicksLeft = Int(ref reader); break;
            case 10 when Is(name, "TotalTicks"): record.TotalTicks = Int(ref reader); break;
            default: return false;
        }

        return true;
    }

    private static bool Member(ref Utf8JsonReader reader, HazardSave record, scoped ReadOnlySpan<char> name)
    {
        switch (name.Length)
        {
            case 7 when Is(name, "Hazards"): record.Hazards = PlanetHazards(ref reader); break;
            case 4 when Is(name, "Seed"): record.Seed = ULong(ref reader); break;
            case 5 when Is(name, "Vents"): record.Vents = Positions(ref reader); break;
            default: return false;
        }

        return true;
    }

    private static bool Member(ref Utf8JsonReader reader, HeldItemsSave record, scoped ReadOnlySpan<char> name)
    {
        switch (name.Length)
        {
            case 6 when Is(name, "Player"): record.Player = Int(ref reader); break;
            case 9 when Is(name, "Collected"): record.Collected = Int(ref reader); break;
            case 9 when Is(name, "Instances"): record.Instances = Ints(ref reader); break;
            default: return false;
        }

        return true;
    }

    private static bool Member(ref Utf8JsonReader reader, ItemCrateSave record, scoped ReadOnlySpan<char> name)
    {
        switch (name.Length)
        {
            case 2 when Is(name, "Id"): record.Id = Int(ref reader); break;
            case 8 when Is(name, "Instance"): record.Instance = Int(ref reader); break;
            case 9 when Is(name, "DroppedBy"): record.DroppedBy = Int(ref reader); break;
            case 4 when Is(name, "Item"): record.Item = String(ref reader); break;
            case 8 when Is(name, "Position"): record.Position = Position(ref reader); break;
            default: return false;
        }

        return true;
    }

    private static bool Member(ref Utf8JsonReader reader, ItemSystemSave record, scoped ReadOnlySpan<char> name)
    {
        switch (name.Length)
        {
            case 11 when Is(name, "NextCrateId"): record.NextCrateId = Int(ref reader); break;
            case 12 when Is(name, "NextInstance"): record.NextInstance = Int(ref reader); break;
            case 6 when Is(name, "PoolId"): record.PoolId = Int(ref reader); break;
            case 12 when Is(name, "PoolInstance"): record.PoolInstance = Int(ref reader); break;
            case 8 when Is(name, "PoolItem"): record.PoolItem = String(ref reader); break;
            case 6 when Is(name, "Crates"): record.Crates = Records(ref reader, static () => new ItemCrateSave(), Member); break;
            case 5 when Is(name, "Stock"): record.Stock = Records(ref reader, static () => new StockedItemSave(), Member); break;
            case 4 when Is(name, "Held"): record.Held = Records(ref reader, static () => new HeldItemsSave(), Member); break;
            default: return false;
        }

        return true;
    }

    private static bool Member(ref Utf8JsonReader reader, MapSave record, scoped ReadOnlySpan<char> name)
    {
        switch (name.Length)
        {
            case 5 when Is(name, "Width"): record.Width = Int(ref reader); break;
            case 6 when Is(name, "Height"): record.Height = Int(ref reader); break;
            case 7 when Is(name, "Palette"): record.Palette = Texts(ref reader); break;
            case 5 when Is(name, "Tiles"): record.Tiles = Bytes(ref reader); break;
            case 7 when Is(name, "Heights"): record.Heights = IntArray(ref reader); break;
            case 9 when Is(name, "RoadTypes"): record.RoadTypes = Texts(ref reader); break;
            case 5 when Is(name, "Roads"): record.Roads = Bytes(ref reader); break;
            case 8 when Is(name, "Mirrored"): record.Mirrored = Bool(ref reader); break;
            default: return false;
        }

        return true;
    }

    private static bool Member(ref Utf8JsonReader reader, MatchSave record, scoped ReadOnlySpan<char> name)
    {
        switch (name.Length)
        {
            case 24 when Is(name, "VictoryConditionsEnabled"): record.VictoryConditionsEnabled = Bool(ref reader); break;
            case 6 when Is(name, "IsOver"): record.IsOver = Bool(ref reader); break;
            case 6 when Is(name, "Winner"): record.Winner = Int(ref reader); break;
            case 7 when Is(name, "EndTick"): record.EndTick = Int(ref reader); break;
            case 18 when Is(name, "PlayOnAfterVictory"): record.PlayOnAfterVictory = Bool(ref reader); break;
            case 6 when Is(name, "Victor"): record.Victor = Int(ref reader); break;
            case 15 when Is(name, "WonByObjectives"): record.WonByObjectives = Bool(ref reader); break;
            case 11 when Is(name, "IsChallenge"): record.IsChallenge = Bool(ref reader); break;
            case 9 when Is(name, "Challenge"): record.Challenge = (ChallengeModifier)Int(ref reader); break;
            default: return false;
        }

        return true;
    }

    private static bool Member(ref Utf8JsonReader reader, MinerMarkSave record, scoped ReadOnlySpan<char> name)
    {
        switch (name.Length)
        {
            case 2 when Is(name, "Id"): record.Id = Int(ref reader); break;
            case 2 when Is(name, "At"): record.At = Position(ref reader); break;
            case 4 when Is(name, "Tick"): record.Tick = Int(ref reader); break;
            default: return false;
        }

        return true;
    }

    private static bool Member(ref Utf8JsonReader reader, MovementSave record, scoped ReadOnlySpan<char> name)
    {
        switch (name.Length)
        {
            case 5 when Is(name, "State"): record.State = (MoveState)Int(ref reader); break;
            case 4 when Is(name, "Goal"): record.Goal = Position(ref reader); break;
            case 4 when Is(name, "Path"): record.Path = Positions(ref reader); break;
            case 13 when Is(name, "WaypointIndex"): record.WaypointIndex = Int(ref reader); break;
            case 10 when Is(name, "StuckTicks"): record.StuckTicks = Int(ref reader); break;
            case 7 when Is(name, "Repaths"): record.Repaths = Int(ref reader); break;
            case 12 when Is(name, "BestDistance"): record.BestDistance = Long(ref reader); break;
            case 15 when Is(name, "GoalUnreachable"): record.GoalUnreachable = Bool(ref reader); break;
            case 14 when Is(name, "TicksSincePlan"): record.TicksSincePlan = Int(ref reader); break;
            default: return false;
        }

        return true;
    }

    private static bool Member(ref Utf8JsonReader reader, ObjectiveSave record, scoped ReadOnlySpan<char> name)
    {
        switch (name.Length)
        {
            case 4 when Is(name, "Kind"): record.Kind = (ObjectiveKind)Int(ref reader); break;
            case 6 when Is(name, "Target"): record.Target = Int(ref reader); break;
            case 12 when Is(name, "TargetPlayer"): record.TargetPlayer = Int(ref reader); break;
            case 5 when Is(name, "Bonus"): record.Bonus = Int(ref reader); break;
            case 9 when Is(name, "Completed"): record.Completed = Bool(ref reader); break;
            case 13 when Is(name, "CompletedTick"): record.CompletedTick = Int(ref reader); break;
            case 10 when Is(name, "DoneBefore"): record.DoneBefore = Bool(ref reader); break;
            case 13 when Is(name, "RelicInstance"): record.RelicInstance = Int(ref reader); break;
            case 11 when Is(name, "RelicRadius"): record.RelicRadius = Int(ref reader); break;
            case 9 when Is(name, "RelicArea"): record.RelicArea = Position(ref reader); break;
            default: return false;
        }

        return true;
    }

    private static bool Member(ref Utf8JsonReader reader, ObjectivesSave record, scoped ReadOnlySpan<char> name)
    {
        switch (name.Length)
        {
            case 6 when Is(name, "Player"): record.Player = Int(ref reader); break;
            case 10 when Is(name, "Objectives"): record.Objectives = Records(ref reader, static () => new ObjectiveSave(), Member); break;
            case 10 when Is(name, "SlimeKills"): record.SlimeKills = Ints(ref reader); break;
            default: return false;
        }

        return true;
    }

    private static bool Member(ref Utf8JsonReader reader, OrderSave record, scoped ReadOnlySpan<char> name)
    {
        switch (name.Length)
        {
            case 4 when Is(name, "Type"): record.Type = (OrderType)Int(ref reader); break;
            case 6 when Is(name, "Target"): record.Target = Position(ref reader); break;
            case 8 when Is(name, "TargetId"): record.TargetId = Int(ref reader); break;
            default: return false;
        }

        return true;
    }

    private static bool Member(ref Utf8JsonReader reader, PlayerSave record, scoped ReadOnlySpan<char> name)
    {
        switch (name.Length)
        {
            case 12 when Is(name, "MineralMilli"): record.MineralMilli = Long(ref reader); break;
            case 9 when Is(name, "GoldMilli"): record.GoldMilli = Long(ref reader); break;
            case 5 when Is(name, "Money"): record.Money = Long(ref reader); break;
            case 10 when Is(name, "IsDefeated"): record.IsDefeated = Bool(ref reader); break;
            case 7 when Is(name, "HasLeft"): record.HasLeft = Bool(ref reader); break;
            case 14 when Is(name, "HadCommandPost"): record.HadCommandPost = Bool(ref reader); break;
            case 15 when Is(name, "LostCommandPost"): record.LostCommandPost = Bool(ref reader); break;
            case 9 when Is(name, "UsedDebug"): record.UsedDebug = Bool(ref reader); break;
            case 7 when Is(name, "SeesAll"): record.SeesAll = Bool(ref reader); break;
            case 13 when Is(name, "DefeatPenalty"): record.DefeatPenalty = Long(ref reader); break;
            case 17 when Is(name, "MissionStartMoney"): record.MissionStartMoney = Long(ref reader); break;
            case 8 when Is(name, "Research"): record.Research = Texts(ref reader); break;
            case 22 when Is(name, "MineralIncomePerMinute"): record.MineralIncomePerMinute = Int(ref reader); break;
            case 19 when Is(name, "GoldIncomePerMinute"): record.GoldIncomePerMinute = Int(ref reader); break;
            case 13 when Is(name, "GainedMineral"): record.GainedMineral = Long(ref reader); break;
            case 10 when Is(name, "GainedGold"): record.GainedGold = Long(ref reader); break;
            case 17 when Is(name, "GoldGatheredMilli"): record.GoldGatheredMilli = Long(ref reader); break;
            case 10 when Is(name, "Blueprints"): record.Blueprints = Texts(ref reader); break;
            case 15 when Is(name, "MineralCapacity"): record.MineralCapacity = Int(ref reader); break;
            case 12 when Is(name, "GoldCapacity"): record.GoldCapacity = Int(ref reader); break;
            case 14 when Is(name, "StoragePercent"): record.StoragePercent = Int(ref reader); break;
            case 13 when Is(name, "HqEnergyBonus"): record.HqEnergyBonus = Int(ref reader); break;
            case 22 when Is(name, "HqFortificationPercent"): record.HqFortificationPercent = Int(ref reader); break;
            case 13 when Is(name, "AutoRoadLevel"): record.AutoRoadLevel = Int(ref reader); break;
            case 12 when Is(name, "SightPercent"): record.SightPercent = Int(ref reader); break;
            case 5 when Is(name, "Pumps"): record.Pumps = Int(ref reader); break;
            case 11 when Is(name, "ActivePumps"): record.ActivePumps = Int(ref reader); break;
            case 9 when Is(name, "PumpSlots"): record.PumpSlots = Int(ref reader); break;
            case 12 when Is(name, "EnergySupply"): record.EnergySupply = Int(ref reader); break;
            case 12 when Is(name, "EnergyDemand"): record.EnergyDemand = Int(ref reader); break;
            case 14 when Is(name, "PopulationUsed"): record.PopulationUsed = Int(ref reader); break;
            case 13 when Is(name, "PopulationCap"): record.PopulationCap = Int(ref reader); break;
            case 12 when Is(name, "DesignNextId"): record.DesignNextId = Int(ref reader); break;
            case 14 when Is(name, "DesignRevision"): record.DesignRevision = Int(ref reader); break;
            case 7 when Is(name, "Designs"): record.Designs = Records(ref reader, static () => new DesignSave(), Member); break;
            case 5 when Is(name, "Vault"): record.Vault = Amounts(ref reader); break;
            default: return false;
        }

        return true;
    }

    private static bool Member(ref Utf8JsonReader reader, PoiSave record, scoped ReadOnlySpan<char> name)
    {
        switch (name.Length)
        {
            case 2 when Is(name, "Id"): record.Id = Int(ref reader); break;
            case 4 when Is(name, "Kind"): record.Kind = (PoiKind)Int(ref reader); break;
            case 9 when Is(name, "ClaimedBy"): record.ClaimedBy = Int(ref reader); break;
            case 7 when Is(name, "Claimer"): record.Claimer = Int(ref reader); break;
            case 10 when Is(name, "ClaimTicks"): record.ClaimTicks = Int(ref reader); break;
            case 8 when Is(name, "Position"): record.Position = Position(ref reader); break;
            default: return false;
        }

        return true;
    }

    private static bool Member(ref Utf8JsonReader reader, PoiSystemSave record, scoped ReadOnlySpan<char> name)
    {
        switch (name.Length)
        {
            case 4 when Is(name, "Seed"): record.Seed = ULong(ref reader); break;
            case 6 when Is(name, "Points"): record.Points = Records(ref reader, static () => new PoiSave(), Member); break;
            default: return false;
        }

        return true;
    }

    private static bool Member(ref Utf8JsonReader reader, ProductionItemSave record, scoped ReadOnlySpan<char> name)
    {
        switch (name.Length)
        {
            case 6 when Is(name, "Design"): record.Design = Record(ref reader, new TemplateSave(), Member); break;
            case 4 when Is(name, "Paid"): record.Paid = Bool(ref reader); break;
            case 8 when Is(name, "Progress"): record.Progress = Int(ref reader); break;
            case 11 when Is(name, "RefitUnitId"): record.RefitUnitId = Int(ref reader); break;
            case 6 when Is(name, "Family"): record.Family = Int(ref reader); break;
            case 7 when Is(name, "Version"): record.Version = Int(ref reader); break;
            case 4 when Is(name, "Cost"): record.Cost = Int(ref reader); break;
            case 4 when Is(name, "Work"): record.Work = Int(ref reader); break;
            case 15 when Is(name, "PopulationSlots"): record.PopulationSlots = Int(ref reader); break;
            default: return false;
        }

        return true;
    }

    private static bool Member(ref Utf8JsonReader reader, ProjectileSave record, scoped ReadOnlySpan<char> name)
    {
        switch (name.Length)
        {
            case 2 when Is(name, "Id"): record.Id = Int(ref reader); break;
            case 5 when Is(name, "Owner"): record.Owner = Int(ref reader); break;
            case 8 when Is(name, "SourceId"): record.SourceId = Int(ref reader); break;
            case 10 when Is(name, "SourceKind"): record.SourceKind = (EntityKind)Int(ref reader); break;
            case 6 when Is(name, "Weapon"): record.Weapon = String(ref reader); break;
            case 6 when Is(name, "Origin"): record.Origin = Position(ref reader); break;
            case 8 when Is(name, "Position"): record.Position = Position(ref reader); break;
            case 16 when Is(name, "PreviousPosition"): record.PreviousPosition = Position(ref reader); break;
            case 8 when Is(name, "AimPoint"): record.AimPoint = Position(ref reader); break;
            case 8 when Is(name, "TargetId"): record.TargetId = Int(ref reader); break;
            case 13 when Is(name, "DamagePercent"): record.DamagePercent = Int(ref reader); break;
            case 7 when Is(name, "WillHit"): record.WillHit = Bool(ref reader); break;
            case 23 when Is(name, "PenetrationBonusPercent"): record.PenetrationBonusPercent = Int(ref reader); break;
            case 19 when Is(name, "SplashBonusSubunits"): record.SplashBonusSubunits = Int(ref reader); break;
            default: return false;
        }

        return true;
    }

    private static bool Member(ref Utf8JsonReader reader, RoadClaimSave record, scoped ReadOnlySpan<char> name)
    {
        switch (name.Length)
        {
            case 4 when Is(name, "Tile"): record.Tile = Tile(ref reader); break;
            case 4 when Is(name, "Rank"): record.Rank = Int(ref reader); break;
            default: return false;
        }

        return true;
    }

    private static bool Member(ref Utf8JsonReader reader, ScenerySave record, scoped ReadOnlySpan<char> name)
    {
        switch (name.Length)
        {
            case 3 when Is(name, "Def"): record.Def = String(ref reader); break;
            case 6 when Is(name, "Origin"): record.Origin = Tile(ref reader); break;
            case 6 when Is(name, "Amount"): record.Amount = Int(ref reader); break;
            case 11 when Is(name, "StartAmount"): record.StartAmount = Int(ref reader); break;
            case 14 when Is(name, "QualityPercent"): record.QualityPercent = Int(ref reader); break;
            case 13 when Is(name, "SpawnCreature"): record.SpawnCreature = String(ref reader); break;
            case 11 when Is(name, "LastHitTick"): record.LastHitTick = Int(ref reader); break;
            case 13 when Is(name, "NextSpawnTick"): record.NextSpawnTick = Int(ref reader); break;
            case 14 when Is(name, "YoungUntilTick"): record.YoungUntilTick = Int(ref reader); break;
            case 12 when Is(name, "WormReleased"): record.WormReleased = Bool(ref reader); break;
            default: return false;
        }

        return true;
    }

    private static bool Member(ref Utf8JsonReader reader, SimSnapshot record, scoped ReadOnlySpan<char> name)
    {
        switch (name.Length)
        {
            case 7 when Is(name, "Version"): record.Version = Int(ref reader); break;
            case 4 when Is(name, "Tick"): record.Tick = Int(ref reader); break;
            case 11 when Is(name, "RandomState"): record.RandomState = ULong(ref reader); break;
            case 11 when Is(name, "PlayerCount"): record.PlayerCount = Int(ref reader); break;
            case 12 when Is(name, "NextEntityId"): record.NextEntityId = Int(ref reader); break;
            case 3 when Is(name, "Map"): record.Map = Record(ref reader, new MapSave(), Member); break;
            case 8 when Is(name, "Explored"): record.Explored = ByteArrays(ref reader); break;
            case 7 when Is(name, "Players"): record.Players = Records(ref reader, static () => new PlayerSave(), Member); break;
            case 8 when Is(name, "Entities"): record.Entities = Records(ref reader, static () => new EntitySave(), Member); break;
            case 16 when Is(name, "NextProjectileId"): record.NextProjectileId = Int(ref reader); break;
            case 11 when Is(name, "Projectiles"): record.Projectiles = Records(ref reader, static () => new ProjectileSave(), Member); break;
            case 11 when Is(name, "GroundFires"): record.GroundFires = Records(ref reader, static () => new GroundFireSave(), Member); break;
            case 16 when Is(name, "NextGroundFireId"): record.NextGroundFireId = Int(ref reader); break;
            case 5 when Is(name, "Match"): record.Match = Record(ref reader, new MatchSave(), Member); break;
            case 10 when Is(name, "SlimeWaves"): record.SlimeWaves = Record(ref reader, new SlimeWaveSave(), Member); break;
            case 12 when Is(name, "SlimeShields"): record.SlimeShields = Record(ref reader, new SlimeShieldSave(), Member); break;
            case 7 when Is(name, "Hazards"): record.Hazards = Record(ref reader, new HazardSave(), Member); break;
            case 16 when Is(name, "PointsOfInterest"): record.PointsOfInterest = Record(ref reader, new PoiSystemSave(), Member); break;
            case 5 when Is(name, "Items"): record.Items = Record(ref reader, new ItemSystemSave(), Member); break;
            case 10 when Is(name, "Objectives"): record.Objectives = Record(ref reader, new ObjectivesSave(), Member); break;
            case 2 when Is(name, "Ai"): record.Ai = Records(ref reader, static () => new AiSave(), Member); break;
            case 8 when Is(name, "Commands"): record.Commands = Records(ref reader, static () => new CommandSave(), Member); break;
            default: return false;
        }

        return true;
    }

    private static bool Member(ref Utf8JsonReader reader, SlimeShieldSave record, scoped ReadOnlySpan<char> name)
    {
        switch (name.Length)
        {
            case 5 when Is(name, "Level"): record.Level = Int(ref reader); break;
            case 10 when Is(name, "TotalMilli"): record.TotalMilli = Long(ref reader); break;
            case 12 when Is(name, "ThermalMilli"): record.ThermalMilli = Long(ref reader); break;
            default: return false;
        }

        return true;
    }

    private static bool Member(ref Utf8JsonReader reader, SlimeWaveSave record, scoped ReadOnlySpan<char> name)
    {
        switch (name.Length)
        {
            case 7 when Is(name, "Enabled"): record.Enabled = Bool(ref reader); break;
            case 10 when Is(name, "SitesFound"): record.SitesFound = Bool(ref reader); break;
            case 9 when Is(name, "UsesPools"): record.UsesPools = Bool(ref reader); break;
            case 5 when Is(name, "Sites"): record.Sites = Positions(ref reader); break;
            case 12 when Is(name, "NextWaveTick"): record.NextWaveTick = IntArray(ref reader); break;
            case 9 when Is(name, "WavesSent"): record.WavesSent = IntArray(ref reader); break;
            case 22 when Is(name, "GoldGatheredAtLastWave"): record.GoldGatheredAtLastWave = LongArray(ref reader); break;
            case 14 when Is(name, "NextRegrowTick"): record.NextRegrowTick = Int(ref reader); break;
            case 16 when Is(name, "FirstWaveSeconds"): record.FirstWaveSeconds = Int(ref reader); break;
            case 19 when Is(name, "WaveIntervalSeconds"): record.WaveIntervalSeconds = Int(ref reader); break;
            case 15 when Is(name, "WaveSizePercent"): record.WaveSizePercent = Int(ref reader); break;
            case 13 when Is(name, "SlimesPerSite"): record.SlimesPerSite = Int(ref reader); break;
            case 15 when Is(name, "StrengthPercent"): record.StrengthPercent = Int(ref reader); break;
            case 13 when Is(name, "HealthPercent"): record.HealthPercent = Int(ref reader); break;
            case 16 when Is(name, "PoolSpawnPercent"): record.PoolSpawnPercent = Int(ref reader); break;
            case 12 when Is(name, "ThreatPoints"): record.ThreatPoints = Int(ref reader); break;
            case 9 when Is(name, "Pollution"): record.Pollution = Int(ref reader); break;
            default: return false;
        }

        return true;
    }

    private static bool Member(ref Utf8JsonReader reader, StockedItemSave record, scoped ReadOnlySpan<char> name)
    {
        switch (name.Length)
        {
            case 6 when Is(name, "Player"): record.Player = Int(ref reader); break;
            case 8 when Is(name, "Instance"): record.Instance = Int(ref reader); break;
            case 4 when Is(name, "Item"): record.Item = String(ref reader); break;
            default: return false;
        }

        return true;
    }

    private static bool Member(ref Utf8JsonReader reader, StructureSave record, scoped ReadOnlySpan<char> name)
    {
        switch (name.Length)
        {
            case 3 when Is(name, "Def"): record.Def = String(ref reader); break;
            case 4 when Is(name, "Size"): record.Size = (TowerSize)Int(ref reader); break;
            case 6 when Is(name, "Turret"): record.Turret = String(ref reader); break;
            case 10 when Is(name, "TurretTool"): record.TurretTool = String(ref reader); break;
            case 6 when Is(name, "Origin"): record.Origin = Tile(ref reader); break;
            case 13 when Is(name, "BuildWorkDone"): record.BuildWorkDone = Int(ref reader); break;
            case 12 when Is(name, "ExtractMilli"): record.ExtractMilli = Int(ref reader); break;
            case 7 when Is(name, "Rebuilt"): record.Rebuilt = Bool(ref reader); break;
            case 18 when Is(name, "StoredMineralMilli"): record.StoredMineralMilli = Long(ref reader); break;
            case 15 when Is(name, "StoredGoldMilli"): record.StoredGoldMilli = Long(ref reader); break;
            case 14 when Is(name, "LastHauledTick"): record.LastHauledTick = Int(ref reader); break;
            case 6 when Is(name, "Weapon"): record.Weapon = Record(ref reader, new WeaponSave(), Member); break;
            case 4 when Is(name, "Ammo"): record.Ammo = String(ref reader); break;
            case 14 when Is(name, "AmmoChangeLeft"): record.AmmoChangeLeft = Int(ref reader); break;
            case 16 when Is(name, "TurretChangeLeft"): record.TurretChangeLeft = Int(ref reader); break;
            case 10 when Is(name, "Production"): record.Production = Records(ref reader, static () => new ProductionItemSave(), Member); break;
            case 14 when Is(name, "HasGatherPoint"): record.HasGatherPoint = Bool(ref reader); break;
            case 11 when Is(name, "GatherPoint"): record.GatherPoint = Position(ref reader); break;
            case 10 when Is(name, "WaitingFor"): record.WaitingFor = String(ref reader); break;
            case 13 when Is(name, "ResearchTopic"): record.ResearchTopic = String(ref reader); break;
            case 12 when Is(name, "ResearchPaid"): record.ResearchPaid = Bool(ref reader); break;
            case 16 when Is(name, "ResearchProgress"): record.ResearchProgress = Int(ref reader); break;
            case 19 when Is(name, "ResearchStartedTick"): record.ResearchStartedTick = Int(ref reader); break;
            case 8 when Is(name, "Upgrades"): record.Upgrades = Texts(ref reader); break;
            case 9 when Is(name, "Upgrading"): record.Upgrading = String(ref reader); break;
            case 15 when Is(name, "UpgradeProgress"): record.UpgradeProgress = Int(ref reader); break;
            case 8 when Is(name, "Launches"): record.Launches = Int(ref reader); break;
            case 21 when Is(name, "DeconstructMarkedTick"): record.DeconstructMarkedTick = Int(ref reader); break;
            case 15 when Is(name, "DeconstructWork"): record.DeconstructWork = Int(ref reader); break;
            case 11 when Is(name, "LoadMineral"): record.LoadMineral = Bool(ref reader); break;
            case 8 when Is(name, "LoadGold"): record.LoadGold = Bool(ref reader); break;
            case 13 when Is(name, "MineralLoaded"): record.MineralLoaded = Int(ref reader); break;
            case 10 when Is(name, "GoldLoaded"): record.GoldLoaded = Int(ref reader); break;
            case 5 when Is(name, "Cargo"): record.Cargo = Int(ref reader); break;
            case 11 when Is(name, "CargoLoaded"): record.CargoLoaded = Int(ref reader); break;
            case 12 when Is(name, "PowerPercent"): record.PowerPercent = Int(ref reader); break;
            case 9 when Is(name, "PumpSlots"): record.PumpSlots = Int(ref reader); break;
            case 8 when Is(name, "PumpsFed"): record.PumpsFed = Int(ref reader); break;
            default: return false;
        }

        return true;
    }

    private static bool Member(ref Utf8JsonReader reader, TemplateSave record, scoped ReadOnlySpan<char> name)
    {
        switch (name.Length)
        {
            case 2 when Is(name, "Id"): record.Id = String(ref reader); break;
            case 4 when Is(name, "Hull"): record.Hull = String(ref reader); break;
            case 10 when Is(name, "Drivetrain"): record.Drivetrain = String(ref reader); break;
            case 7 when Is(name, "Weapons"): record.Weapons = Texts(ref reader); break;
            case 4 when Is(name, "Tool"): record.Tool = String(ref reader); break;
            default: return false;
        }

        return true;
    }

    private static bool Member(ref Utf8JsonReader reader, UnitSave record, scoped ReadOnlySpan<char> name)
    {
        switch (name.Length)
        {
            case 8 when Is(name, "Template"): record.Template = Record(ref reader, new TemplateSave(), Member); break;
            case 12 when Is(name, "DesignFamily"): record.DesignFamily = Int(ref reader); break;
            case 13 when Is(name, "DesignVersion"): record.DesignVersion = Int(ref reader); break;
            case 6 when Is(name, "Facing"): record.Facing = Int(ref reader); break;
            case 6 when Is(name, "Orders"): record.Orders = Records(ref reader, static () => new OrderSave(), Member); break;
            case 10 when Is(name, "RepairTrip"): record.RepairTrip = Bool(ref reader); break;
            case 13 when Is(name, "GuardGiveUpId"): record.GuardGiveUpId = Int(ref reader); break;
            case 16 when Is(name, "GuardGiveUpUntil"): record.GuardGiveUpUntil = Int(ref reader); break;
            case 15 when Is(name, "AssistFactoryId"): record.AssistFactoryId = Int(ref reader); break;
            case 10 when Is(name, "AssistTick"): record.AssistTick = Int(ref reader); break;
            case 6 when Is(name, "Burrow"): record.Burrow = (BurrowPhase)Int(ref reader); break;
            case 11 when Is(name, "BurrowTicks"): record.BurrowTicks = Int(ref reader); break;
            case 13 when Is(name, "SurfaceHealth"): record.SurfaceHealth = Int(ref reader); break;
            case 8 when Is(name, "RepairAt"): record.RepairAt = Position(ref reader); break;
            case 12 when Is(name, "ResumeOrders"): record.ResumeOrders = Records(ref reader, static () => new OrderSave(), Member); break;
            case 8 when Is(name, "Movement"): record.Movement = Record(ref reader, new MovementSave(), Member); break;
            case 7 when Is(name, "Weapons"): record.Weapons = Records(ref reader, static () => new WeaponSave(), Member); break;
            case 7 when Is(name, "Carried"): record.Carried = Int(ref reader); break;
            case 11 when Is(name, "CarriedType"): record.CarriedType = (ResourceType)Int(ref reader); break;
            case 10 when Is(name, "MiningType"): record.MiningType = (ResourceType)Int(ref reader); break;
            case 8 when Is(name, "DigMilli"): record.DigMilli = Int(ref reader); break;
            case 11 when Is(name, "DigTargetId"): record.DigTargetId = Int(ref reader); break;
            case 7 when Is(name, "DigTick"): record.DigTick = Int(ref reader); break;
            case 17 when Is(name, "CarriedDelivering"): record.CarriedDelivering = Bool(ref reader); break;
            case 6 when Is(name, "WorkAt"): record.WorkAt = Position(ref reader); break;
            case 8 when Is(name, "WorkTick"): record.WorkTick = Int(ref reader); break;
            case 8 when Is(name, "Creature"): record.Creature = String(ref reader); break;
            case 4 when Is(name, "Home"): record.Home = Position(ref reader); break;
            case 9 when Is(name, "RestTicks"): record.RestTicks = Int(ref reader); break;
            case 4 when Is(name, "Eyes"): record.Eyes = Int(ref reader); break;
            case 7 when Is(name, "Raiding"): record.Raiding = Bool(ref reader); break;
            case 10 when Is(name, "RaidPlayer"): record.RaidPlayer = Int(ref reader); break;
            case 12 when Is(name, "RaidTargetId"): record.RaidTargetId = Int(ref reader); break;
            case 8 when Is(name, "Breeding"): record.Breeding = Bool(ref reader); break;
            case 7 when Is(name, "BreedAt"): record.BreedAt = Position(ref reader); break;
            case 12 when Is(name, "HealTargetId"): record.HealTargetId = Int(ref reader); break;
            case 8 when Is(name, "HealTick"): record.HealTick = Int(ref reader); break;
            case 9 when Is(name, "HealMilli"): record.HealMilli = Int(ref reader); break;
            case 10 when Is(name, "RegenMilli"): record.RegenMilli = Int(ref reader); break;
            case 11 when Is(name, "LastHitTick"): record.LastHitTick = Int(ref reader); break;
            case 8 when Is(name, "RoadWork"): record.RoadWork = Int(ref reader); break;
            case 8 when Is(name, "RoadPaid"): record.RoadPaid = Bool(ref reader); break;
            case 4 when Is(name, "Size"): record.Size = Int(ref reader); break;
            case 6 when Is(name, "Shield"): record.Shield = Int(ref reader); break;
            case 9 when Is(name, "ShieldMax"): record.ShieldMax = Int(ref reader); break;
            case 8 when Is(name, "Strength"): record.Strength = Int(ref reader); break;
            case 11 when Is(name, "SlimeHealth"): record.SlimeHealth = Int(ref reader); break;
            case 9 when Is(name, "StunTicks"): record.StunTicks = Int(ref reader); break;
            case 15 when Is(name, "StunImmuneTicks"): record.StunImmuneTicks = Int(ref reader); break;
            case 9 when Is(name, "SlowTicks"): record.SlowTicks = Int(ref reader); break;
            case 11 when Is(name, "SlowPercent"): record.SlowPercent = Int(ref reader); break;
            case 10 when Is(name, "BlindTicks"): record.BlindTicks = Int(ref reader); break;
            case 4 when Is(name, "Item"): record.Item = String(ref reader); break;
            case 12 when Is(name, "ItemInstance"): record.ItemInstance = Int(ref reader); break;
            case 15 when Is(name, "ItemRepairMilli"): record.ItemRepairMilli = Int(ref reader); break;
            case 8 when Is(name, "HullItem"): record.HullItem = String(ref reader); break;
            case 16 when Is(name, "HullItemInstance"): record.HullItemInstance = Int(ref reader); break;
            case 11 when Is(name, "AutoHauling"): record.AutoHauling = Bool(ref reader); break;
            case 12 when Is(name, "HaulLoadDone"): record.HaulLoadDone = Bool(ref reader); break;
            case 14 when Is(name, "LastHaulMineId"): record.LastHaulMineId = Int(ref reader); break;
            default: return false;
        }

        return true;
    }

    private static bool Member(ref Utf8JsonReader reader, WeaponSave record, scoped ReadOnlySpan<char> name)
    {
        switch (name.Length)
        {
            case 11 when Is(name, "ReloadTicks"): record.ReloadTicks = Int(ref reader); break;
            case 8 when Is(name, "TargetId"): record.TargetId = Int(ref reader); break;
            case 14 when Is(name, "ForcedTargetId"): record.ForcedTargetId = Int(ref reader); break;
            case 4 when Is(name, "Heat"): record.Heat = Int(ref reader); break;
            case 9 when Is(name, "SetupLeft"): record.SetupLeft = Int(ref reader); break;
            case 13 when Is(name, "HalfTickCarry"): record.HalfTickCarry = Bool(ref reader); break;
            default: return false;
        }

        return true;
    }

    private static void Next(ref Utf8JsonReader reader)
    {
        // The reader itself refuses a text that stops inside an object or an array; this is a second guard.
        if (!reader.Read())
            throw new JsonException("the text ends inside an object or an array.");
    }

    private static JsonException Fault(ref Utf8JsonReader reader, string expected) =>
        new("expected " + expected + " at byte " + reader.TokenStartIndex.ToString(System.Globalization.CultureInfo.InvariantCulture) + ".");

    private static void ExpectObject(ref Utf8JsonReader reader)
    {
        if (reader.TokenType != JsonTokenType.StartObject)
            throw Fault(ref reader, "an object");
    }

    private static void ExpectArray(ref Utf8JsonReader reader)
    {
        if (reader.TokenType != JsonTokenType.StartArray)
            throw Fault(ref reader, "a list");
    }

    // Moves to the value of the object's next member that is not null, its name the first characters of the room
    // (none for a name too long for any field); false at the object's end. A null member is passed over, so the
    // field keeps its default, but its name counts: a name the object gave before is refused.
    private static bool NextMember(scoped ref Utf8JsonReader reader, scoped Span<char> room, scoped Span<char> seen, ref MemberNames names)
    {
        while (true)
        {
            Next(ref reader);
            if (reader.TokenType == JsonTokenType.EndObject)
                return false;

            names.Read(ref reader, room, seen);
            Next(ref reader);
            if (reader.TokenType != JsonTokenType.Null)
                return true;
        }
    }

    // Moves to the list's next element; false at the list's end.
    private static bool NextElement(ref Utf8JsonReader reader)
    {
        Next(ref reader);
        return reader.TokenType != JsonTokenType.EndArray;
    }

    // Member names as the file's reader has always matched them: by their characters, whatever their case.
    private static bool Is(ReadOnlySpan<char> name, string field) => name.Equals(field, StringComparison.OrdinalIgnoreCase);

    // Passes over a value no field takes, a whole object or list too. Every text in it must still be whole
    // characters, as everywhere in the file.
    private static void Skip(ref Utf8JsonReader reader)
    {
        CheckText(ref reader);
        if (reader.TokenType is not (JsonTokenType.StartObject or JsonTokenType.StartArray))
            return;
        int depth = reader.CurrentDepth;
        while (true)
        {
            Next(ref reader);
            if (reader.CurrentDepth == depth)
                return;
            CheckText(ref reader);
        }
    }

    // Only an escaped text can hold half of a surrogate pair: the text itself is whole UTF-8.
    private static void CheckText(ref Utf8JsonReader reader)
    {
        if (reader.TokenType is JsonTokenType.String or JsonTokenType.PropertyName && reader.ValueIsEscaped)
            SnapshotJson.Text(ref reader);
    }

    private static int Int(ref Utf8JsonReader reader) =>
        reader.TokenType == JsonTokenType.Number && reader.TryGetInt32(out int value) ? value : throw Fault(ref reader, "a whole number");

    private static long Long(ref Utf8JsonReader reader) =>
        reader.TokenType == JsonTokenType.Number && reader.TryGetInt64(out long value) ? value : throw Fault(ref reader, "a whole number");

    private static ulong ULong(ref Utf8JsonReader reader) =>
        reader.TokenType == JsonTokenType.Number && reader.TryGetUInt64(out ulong value) ? value : throw Fault(ref reader, "a whole number");

    private static bool Bool(ref Utf8JsonReader reader) => reader.TokenType switch
    {
        JsonTokenType.True => true,
        JsonTokenType.False => false,
        _ => throw Fault(ref reader, "true or false"),
    };

    private static string String(ref Utf8JsonReader reader) =>
        reader.TokenType == JsonTokenType.String ? SnapshotJson.Text(ref reader) : throw Fault(ref reader, "a text");

    private static WorldPos Position(ref Utf8JsonReader reader)
    {
        var (x, y) = SnapshotJson.ReadPair(ref reader);
        return new WorldPos(x, y);
    }

    private static TileCoord Tile(ref Utf8JsonReader reader)
    {
        var (x, y) = SnapshotJson.ReadPair(ref reader);
        return new TileCoord(x, y);
    }

    private static byte[] Bytes(ref Utf8JsonReader reader)
    {
        if (reader.TokenType != JsonTokenType.String)
            throw Fault(ref reader, "bytes in base64");
        CheckText(ref reader);
        try
        {
            return reader.GetBytesFromBase64();
        }
        catch (FormatException e)
        {
            throw new JsonException("saved bytes are not base64: " + e.Message, e);
        }
    }

    private static List<int> Ints(ref Utf8JsonReader reader)
    {
        ExpectArray(ref reader);
        var values = new List<int>();
        while (NextElement(ref reader))
            values.Add(Int(ref reader));
        return values;
    }

    private static int[] IntArray(ref Utf8JsonReader reader) => Ints(ref reader).ToArray();

    private static long[] LongArray(ref Utf8JsonReader reader)
    {
        ExpectArray(ref reader);
        var values = new List<long>();
        while (NextElement(ref reader))
            values.Add(Long(ref reader));
        return values.ToArray();
    }

    private static List<PlanetHazard> PlanetHazards(ref Utf8JsonReader reader)
    {
        ExpectArray(ref reader);
        var values = new List<PlanetHazard>();
        while (NextElement(ref reader))
            values.Add((PlanetHazard)Int(ref reader));
        return values;
    }

    // A list of texts, a null entry read as null.
    private static List<string> Texts(ref Utf8JsonReader reader)
    {
        ExpectArray(ref reader);
        var texts = new List<string>();
        while (NextElement(ref reader))
            texts.Add(reader.TokenType == JsonTokenType.Null ? null! : String(ref reader));
        return texts;
    }

    // A list of positions; a null entry is no position and faults like any other.
    private static List<WorldPos> Positions(ref Utf8JsonReader reader)
    {
        ExpectArray(ref reader);
        var positions = new List<WorldPos>();
        while (NextElement(ref reader))
            positions.Add(Position(ref reader));
        return positions;
    }

    private static List<TileCoord> Tiles(ref Utf8JsonReader reader)
    {
        ExpectArray(ref reader);
        var tiles = new List<TileCoord>();
        while (NextElement(ref reader))
            tiles.Add(Tile(ref reader));
        return tiles;
    }

    // A list of byte blocks, a null entry read as null.
    private static List<byte[]> ByteArrays(ref Utf8JsonReader reader)
    {
        ExpectArray(ref reader);
        var arrays = new List<byte[]>();
        while (NextElement(ref reader))
            arrays.Add(reader.TokenType == JsonTokenType.Null ? null! : Bytes(ref reader));
        return arrays;
    }

    // The object under the reader read member by member into the new record; members it has no field for are
    // passed over.
    private static T Record<T>(ref Utf8JsonReader reader, T record, MemberReader<T> member)
    {
        ExpectObject(ref reader);
        Span<char> room = stackalloc char[NameRoom];
        Span<char> seen = stackalloc char[SeenRoom];
        var names = default(MemberNames);
        while (NextMember(ref reader, room, seen, ref names))
        {
            if (!member(ref reader, record, room[..names.Length]))
                Skip(ref reader);
        }

        return record;
    }

    // A list of records, a null entry read as null.
    private static List<T> Records<T>(ref Utf8JsonReader reader, Func<T> create, MemberReader<T> member)
        where T : class
    {
        ExpectArray(ref reader);
        var records = new List<T>();
        while (NextElement(ref reader))
            records.Add(reader.TokenType == JsonTokenType.Null ? null! : Record(ref reader, create(), member));
        return records;
    }

    // Amounts by name, an object of numbers; a null amount is left out like any null member.
    private static Dictionary<string, int> Amounts(ref Utf8JsonReader reader)
    {
        ExpectObject(ref reader);
        var amounts = new Dictionary<string, int>();
        Span<char> seen = stackalloc char[SeenRoom];
        var names = default(MemberNames);
        while (true)
        {
            Next(ref reader);
            if (reader.TokenType == JsonTokenType.EndObject)
                return amounts;
            string key = SnapshotJson.Text(ref reader);
            names.Add(seen, key);
            Next(ref reader);
            if (reader.TokenType != JsonTokenType.Null)
                amounts[key] = Int(ref reader);
        }
    }

    // A list of name and number pairs, each {"Key": name, "Value": number}.
    private static List<KeyValuePair<string, int>> KeyValues(ref Utf8JsonReader reader)
    {
        ExpectArray(ref reader);
        var pairs = new List<KeyValuePair<string, int>>();
        Span<char> room = stackalloc char[NameRoom];
        Span<char> seen = stackalloc char[SeenRoom];
        while (NextElement(ref reader))
        {
            ExpectObject(ref reader);
            string key = null!;
            int value = 0;
            var names = default(MemberNames);
            while (NextMember(ref reader, room, seen, ref names))
            {
                ReadOnlySpan<char> name = room[..names.Length];
                switch (name.Length)
                {
                    case 3 when Is(name, "Key"): key = String(ref reader); break;
                    case 5 when Is(name, "Value"): value = Int(ref reader); break;
                    default: Skip(ref reader); break;
                }
            }

            pairs.Add(new KeyValuePair<string, int>(key, value));
        }

        return pairs;
    }
}
