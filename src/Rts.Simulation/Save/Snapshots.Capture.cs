using System.Text.Json;
using Rts.Simulation.AI;
using Rts.Simulation.Combat;
using Rts.Simulation.Data;
using Rts.Simulation.Economy;
using Rts.Simulation.Entities;
using Rts.Simulation.Map;
using Rts.Simulation.Orders;
using SimCore;
using SimCore.Grid;

namespace Rts.Simulation.Save;

public static partial class Snapshots
{
    /// <summary>
    /// Copies the whole simulation between ticks. Nothing in the simulation changes, and the snapshot shares no
    /// changeable object with it, so it may be written out while the simulation runs on.
    /// </summary>
    public static SimSnapshot Capture(GameSimulation sim)
    {
        ArgumentNullException.ThrowIfNull(sim);
        var snapshot = new SimSnapshot
        {
            Version = SimSnapshot.CurrentVersion,
            Tick = sim.CurrentTick,
            RandomState = sim.Random.State,
            PlayerCount = sim.PlayerCount,
            NextEntityId = sim.Entities.NextId,
            Map = CaptureMap(sim.Map),
            NextProjectileId = sim.Projectiles.NextId,
        };

        MatchState match = sim.Match;
        snapshot.Match = new MatchSave
        {
            VictoryConditionsEnabled = match.VictoryConditionsEnabled,
            IsOver = match.IsOver,
            Winner = match.Winner,
            EndTick = match.EndTick,
            PlayOnAfterVictory = match.PlayOnAfterVictory,
            Victor = match.Victor,
            WonByObjectives = match.WonByObjectives,
            IsChallenge = match.IsChallenge,
            Challenge = match.Challenge,
        };
        snapshot.SlimeWaves = sim.SlimeWaves.CaptureState();
        snapshot.SlimeShields = sim.SlimeShields.CaptureState();
        snapshot.Hazards = sim.Hazards.CaptureState();
        snapshot.PointsOfInterest = sim.PointsOfInterest.CaptureState();
        snapshot.Items = sim.Items.CaptureState();
        snapshot.Objectives = sim.Objectives.Capture();

        FogOfWar fog = sim.Visibility.Fog;
        for (int player = 0; player < sim.PlayerCount; player++)
        {
            snapshot.Explored.Add(PackBits(fog.CopyExplored(player)));
            snapshot.Players.Add(CapturePlayer(sim.Data, sim.Players[player]));
        }

        var all = sim.Entities.All;
        for (int i = 0; i < all.Count; i++)
        {
            if (!all[i].IsDestroyed)
                snapshot.Entities.Add(CaptureEntity(all[i]));
        }

        foreach (Projectile p in sim.Projectiles.Active)
            snapshot.Projectiles.Add(CaptureProjectile(p));
        foreach (GroundFire fire in sim.Projectiles.Fires)
        {
            snapshot.GroundFires.Add(new GroundFireSave
            {
                Id = fire.Id,
                Owner = fire.Owner,
                Weapon = fire.Weapon.Id,
                Position = fire.Position,
                RadiusSubunits = fire.RadiusSubunits,
                TicksLeft = fire.TicksLeft,
                TotalTicks = fire.TotalTicks,
            });
        }

        snapshot.NextGroundFireId = sim.Projectiles.NextFireId;

        foreach (OpponentAi ai in sim.Ai.Players)
            snapshot.Ai.Add(ai.CaptureState());
        var pending = new List<SimCommand<GameSimulation>>(sim.Commands.Count);
        sim.Commands.CopyPending(pending);
        foreach (SimCommand<GameSimulation> command in pending)
        {
            Type type = command.GetType();
            snapshot.Commands.Add(new CommandSave
            {
                Type = type.FullName,
                Json = JsonSerializer.Serialize(command, type, SnapshotJson.Settings),
            });
        }

        return snapshot;
    }

    /// <summary>A template as its id and parts.</summary>
    public static TemplateSave CaptureTemplate(UnitTemplateDef template)
    {
        ArgumentNullException.ThrowIfNull(template);
        var saved = new TemplateSave
        {
            Id = template.Id,
            Hull = template.HullRef?.Id ?? template.Hull,
            Drivetrain = template.DrivetrainRef?.Id ?? template.Drivetrain,
            Tool = UnitTemplateDef.ToolSpec(template.ToolRefs),
        };
        foreach (WeaponDef weapon in template.WeaponRefs)
            saved.Weapons.Add(weapon.Id);
        return saved;
    }

    private static MapSave CaptureMap(MapGrid map)
    {
        var saved = new MapSave { Width = map.Width, Height = map.Height, Mirrored = map.Mirrored };
        var terrainIndex = new Dictionary<TerrainTypeDef, int>(ReferenceEqualityComparer.Instance);
        for (int i = 0; i < map.Palette.Count; i++)
        {
            saved.Palette.Add(map.Palette[i].Id);
            terrainIndex[map.Palette[i]] = i;
        }

        var roadIndex = new Dictionary<RoadDef, int>(ReferenceEqualityComparer.Instance);
        for (int i = 0; i < map.RoadTypes.Count; i++)
        {
            saved.RoadTypes.Add(map.RoadTypes[i].Id);
            roadIndex.TryAdd(map.RoadTypes[i], i + 1);
        }

        var tiles = new byte[map.Width * map.Height];
        var roads = new byte[tiles.Length];
        for (int y = 0; y < map.Height; y++)
        {
            for (int x = 0; x < map.Width; x++)
            {
                var tile = new TileCoord(x, y);
                int index = map.TileIndex(tile);
                tiles[index] = (byte)terrainIndex[map.GetTerrain(tile)];
                RoadDef? road = map.GetRoad(tile);
                roads[index] = road == null ? (byte)0 : (byte)roadIndex[road];
            }
        }

        var heights = new int[(map.Width + 1) * (map.Height + 1)];
        for (int vy = 0; vy <= map.Height; vy++)
        {
            for (int vx = 0; vx <= map.Width; vx++)
                heights[vy * (map.Width + 1) + vx] = map.GetVertexHeight(vx, vy);
        }

        saved.Tiles = tiles;
        saved.Roads = roads;
        saved.Heights = heights;
        return saved;
    }

    private static PlayerSave CapturePlayer(GameData data, PlayerState player)
    {
        var saved = new PlayerSave
        {
            MineralMilli = player.MineralMilli,
            GoldMilli = player.GoldMilli,
            Money = player.Money,
            IsDefeated = player.IsDefeated,
            HasLeft = player.HasLeft,
            HadCommandPost = player.HadCommandPost,
            LostCommandPost = player.LostCommandPost,
            UsedDebug = player.UsedDebug,
            SeesAll = player.SeesAll,
            DefeatPenalty = player.DefeatPenalty,
            MissionStartMoney = player.MissionStartMoney,
            MineralIncomePerMinute = player.MineralIncomePerMinute,
            GoldIncomePerMinute = player.GoldIncomePerMinute,
            GainedMineral = player.GainedMineral,
            GainedGold = player.GainedGold,
            GoldGatheredMilli = player.GoldGatheredMilli,
            MineralCapacity = player.MineralCapacity,
            GoldCapacity = player.GoldCapacity,
            StoragePercent = player.StoragePercent,
            HqEnergyBonus = player.HqEnergyBonus,
            HqFortificationPercent = player.HqFortificationPercent,
            AutoRoadLevel = player.AutoRoadLevel,
            SightPercent = player.SightPercent,
            Pumps = player.Pumps,
            ActivePumps = player.ActivePumps,
            PumpSlots = player.PumpSlots,
            EnergySupply = player.EnergySupply,
            EnergyDemand = player.EnergyDemand,
            PopulationUsed = player.PopulationUsed,
            PopulationCap = player.PopulationCap,
            DesignNextId = player.Designs.NextId,
            DesignRevision = player.Designs.Revision,
            Designs = CaptureDesigns(player.Designs),
            Vault = new Dictionary<string, int>(player.Vault, StringComparer.Ordinal),
        };
        foreach (ResearchDef topic in data.Research.All)
        {
            if (player.HasCompleted(topic))
                saved.Research.Add(topic.Id);
        }

        if (player.NeedsBlueprints)
        {
            saved.Blueprints = new List<string>();
            foreach (ResearchDef topic in player.Blueprints)
                saved.Blueprints.Add(topic.Id);
        }

        return saved;
    }

    private static EntitySave CaptureEntity(Entity entity)
    {
        var saved = new EntitySave
        {
            Id = entity.Id,
            Kind = entity.Kind,
            Owner = entity.Owner,
            Position = entity.Position,
            Health = entity.Health,
            MaxHealth = entity.MaxHealth,
            BurnTicks = entity.BurnTicks,
            BurnMilliPerTick = entity.BurnMilliPerTick,
            BurnOwner = entity.BurnOwner,
            BurnCarryMilli = entity.BurnCarryMilli,
        };
        switch (entity)
        {
            case Unit unit:
                saved.Unit = CaptureUnit(unit);
                break;
            case Structure structure:
                saved.Structure = CaptureStructure(structure);
                break;
            case Scenery scenery:
                saved.Scenery = CaptureScenery(scenery);
                break;
        }

        return saved;
    }

    private static UnitSave CaptureUnit(Unit unit)
    {
        PathFollower.Snapshot path = unit.Movement.Capture();
        var saved = new UnitSave
        {
            Template = CaptureTemplate(unit.Template),
            DesignFamily = unit.DesignFamily,
            DesignVersion = unit.DesignVersion,
            Facing = unit.Facing,
            Orders = CaptureOrders(unit.OrderQueue),
            RepairTrip = unit.RepairTrip,
            GuardGiveUpId = unit.GuardGiveUpId,
            GuardGiveUpUntil = unit.GuardGiveUpUntil,
            AssistFactoryId = unit.AssistFactoryId,
            AssistTick = unit.AssistTick,
            Burrow = unit.Burrow,
            BurrowTicks = unit.BurrowTicks,
            SurfaceHealth = unit.SurfaceHealth,
            RepairAt = unit.RepairAt,
            ResumeOrders = CaptureOrders(unit.ResumeOrders),
            Movement = new MovementSave
            {
                State = path.State,
                Goal = path.Goal,
                Path = new List<WorldPos>(path.Path ?? []),
                WaypointIndex = path.WaypointIndex,
                StuckTicks = path.StuckTicks,
                Repaths = path.Repaths,
                BestDistance = path.BestDistance,
                GoalUnreachable = path.GoalUnreachable,
                TicksSincePlan = path.TicksSincePlan,
            },
            Carried = unit.Carried,
            CarriedType = unit.CarriedType,
            MiningType = unit.MiningType,
            DigMilli = unit.DigMilli,
            DigTargetId = unit.DigTargetId,
            DigTick = unit.DigTick,
            CarriedDelivering = unit.CarriedDelivering,
            WorkAt = unit.WorkAt,
            WorkTick = unit.WorkTick,
            Creature = unit.Creature?.Id,
            Home = unit.Home,
            RestTicks = unit.RestTicks,
            Eyes = unit.Eyes,
            Raiding = unit.Raiding,
            RaidPlayer = unit.RaidPlayer,
            RaidTargetId = unit.RaidTargetId,
            Breeding = unit.Breeding,
            BreedAt = unit.BreedAt,
            HealTargetId = unit.HealTargetId,
            HealTick = unit.HealTick,
            HealMilli = unit.HealMilli,
            RegenMilli = unit.RegenMilli,
            LastHitTick = unit.LastHitTick,
            RoadWork = unit.RoadWork,
            RoadPaid = unit.RoadPaid,
            Size = unit.Size,
            Shield = unit.Shield,
            ShieldMax = unit.ShieldMax,
            Strength = unit.StrengthPercent,
            SlimeHealth = unit.HealthPercent,
            StunTicks = unit.StunTicks,
            StunImmuneTicks = unit.StunImmuneTicks,
            SlowTicks = unit.SlowTicks,
            SlowPercent = unit.SlowPercent,
            BlindTicks = unit.BlindTicks,
            Item = unit.TurretItem?.Id,
            ItemInstance = unit.TurretItemInstance,
            ItemRepairMilli = unit.ItemRepairMilli,
            HullItem = unit.HullItem?.Id,
            HullItemInstance = unit.HullItemInstance,
            AutoHauling = unit.AutoHauling,
            HaulLoadDone = unit.HaulLoadDone,
            LastHaulMineId = unit.LastHaulMineId,
        };
        foreach (WeaponState weapon in unit.Weapons)
            saved.Weapons.Add(CaptureWeapon(weapon));
        return saved;
    }

    private static List<OrderSave> CaptureOrders(IReadOnlyList<Order> orders)
    {
        var saved = new List<OrderSave>(orders.Count);
        foreach (Order order in orders)
            saved.Add(new OrderSave { Type = order.Type, Target = order.Target, TargetId = order.TargetId });
        return saved;
    }

    private static WeaponSave CaptureWeapon(WeaponState weapon) => new()
    {
        ReloadTicks = weapon.ReloadTicks,
        TargetId = weapon.TargetId,
        ForcedTargetId = weapon.ForcedTargetId,
        Heat = weapon.Heat,
        SetupLeft = weapon.SetupLeft,
        HalfTickCarry = weapon.HalfTickCarry,
    };

    private static StructureSave CaptureStructure(Structure structure)
    {
        StructureDef def = structure.Def;
        var saved = new StructureSave
        {
            Def = def.BaseStructure.Id,
            Size = def.Size,
            Turret = def.TurretWeapon?.Id,
            TurretTool = def.TurretTool?.Id,
            Origin = structure.Origin,
            BuildWorkDone = structure.BuildWorkDone,
            ExtractMilli = structure.ExtractMilli,
            Rebuilt = structure.Rebuilt,
            StoredMineralMilli = structure.StoredMineralMilli,
            StoredGoldMilli = structure.StoredGoldMilli,
            LastHauledTick = structure.LastHauledTick,
            Weapon = structure.Weapon == null ? null : CaptureWeapon(structure.Weapon),
            Ammo = structure.Ammo?.Id,
            AmmoChangeLeft = structure.AmmoChangeLeft,
            TurretChangeLeft = structure.TurretChangeLeft,
            Upgrading = structure.Upgrading?.Id,
            UpgradeProgress = structure.UpgradeProgress,
            Launches = structure.Launches,
            DeconstructMarkedTick = structure.DeconstructMarkedTick,
            DeconstructWork = structure.DeconstructWork,
            LoadMineral = structure.LoadMineral,
            LoadGold = structure.LoadGold,
            MineralLoaded = structure.MineralLoaded,
            GoldLoaded = structure.GoldLoaded,
            PowerPercent = structure.PowerPercent,
            PumpSlots = structure.PumpSlots,
            PumpsFed = structure.PumpsFed,
        };
        if (structure.Production is ProductionQueue queue)
        {
            saved.Production = new List<ProductionItemSave>(queue.Items.Count);
            foreach (ProductionItem item in queue.Items)
            {
                saved.Production.Add(new ProductionItemSave
                {
                    Design = CaptureTemplate(item.Design),
                    Paid = item.Paid,
                    Progress = item.Progress,
                    RefitUnitId = item.RefitUnitId,
                    Family = item.Family,
                    Version = item.Version,
                    Cost = item.Cost,
                    Work = item.Work,
                    PopulationSlots = item.PopulationSlots,
                });
            }

            saved.HasGatherPoint = queue.HasGatherPoint;
            saved.GatherPoint = queue.GatherPoint;
            saved.WaitingFor = queue.WaitingFor;
        }

        if (structure.Research is ResearchSlot research)
        {
            saved.ResearchTopic = research.Topic?.Id;
            saved.ResearchPaid = research.Paid;
            saved.ResearchProgress = research.Progress;
            saved.ResearchStartedTick = research.StartedTick;
        }

        foreach (StructureUpgradeDef upgrade in structure.Upgrades)
            saved.Upgrades.Add(upgrade.Id ?? string.Empty);
        return saved;
    }

    private static ScenerySave CaptureScenery(Scenery scenery) => new()
    {
        Def = scenery.Def.Id,
        Origin = scenery.Origin,
        Amount = scenery.Amount,
        StartAmount = scenery.StartAmount,
        QualityPercent = scenery.QualityPercent,
        SpawnCreature = scenery.SpawnCreature?.Id,
        LastHitTick = scenery.LastHitTick,
        NextSpawnTick = scenery.NextSpawnTick,
        YoungUntilTick = scenery.YoungUntilTick,
        WormReleased = scenery.WormReleased,
    };

    private static ProjectileSave CaptureProjectile(Projectile p) => new()
    {
        Id = p.Id,
        Owner = p.Owner,
        SourceId = p.SourceId,
        SourceKind = p.SourceKind,
        Weapon = p.Weapon.Id,
        Origin = p.Origin,
        Position = p.Position,
        PreviousPosition = p.PreviousPosition,
        AimPoint = p.AimPoint,
        TargetId = p.TargetId,
        DamagePercent = p.DamagePercent,
        WillHit = p.WillHit,
        PenetrationBonusPercent = p.PenetrationBonusPercent,
        SplashBonusSubunits = p.SplashBonusSubunits,
    };
}
