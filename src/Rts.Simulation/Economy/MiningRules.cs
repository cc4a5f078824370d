using Rts.Simulation.Data;
using Rts.Simulation.Entities;
using Rts.Simulation.Movement;
using Rts.Simulation.Orders;
using SimCore;
using SimCore.Grid;

namespace Rts.Simulation.Economy;

/// <summary>How mines extract from veins and miners dig rocks and bring the ore home.</summary>
public static class MiningRules
{
    /// <summary>A miner unloads within this distance of a drop-off's footprint (1.5 tiles), subunits.</summary>
    public const int DropRangeSubunits = 384;

    /// <summary>An empty miner looks this far for a new rock; a next rock must lie this close to the drop-off.</summary>
    public const int SearchRadiusTiles = 14;

    /// <summary>A loaded miner looks this far for its next rock.</summary>
    public const int NextRockTiles = 5;

    /// <summary>Lowest quality percent of a vein.</summary>
    public const int MinVeinQuality = 50;

    /// <summary>Highest quality percent of a vein.</summary>
    public const int MaxVeinQuality = 120;

    /// <summary>
    /// One tick of a finished mine: its vein's ore, scaled by upgrades, power and the vein's quality, builds up in
    /// thousandths; whole units go into the mine's own store as far as the vein and the store's room allow, and the
    /// whole units that do not fit are lost.
    /// </summary>
    public static void UpdateMine(GameSimulation sim, Structure mine)
    {
        Scenery? vein = sim.ResourceAt(mine.Origin);
        if (vein == null || vein.Def.Kind != SceneryKind.Vein || vein.Amount <= 0)
            return;
        int rate = PlayerUpgrades.Boost(mine.Def.ExtractMilliPerTick, UpgradesOf(sim, mine.Owner)?.MineYield ?? 0);
        int powered = EconomySystem.WithEnergy(rate, mine);
        mine.Stores.ExtractMilli += powered * vein.QualityPercent / 100;
        if (mine.Stores.ExtractMilli < EconomyRules.ResourceScale)
            return;
        int whole = mine.Stores.ExtractMilli / EconomyRules.ResourceScale;
        mine.Stores.ExtractMilli %= EconomyRules.ResourceScale;
        ResourceType type = vein.Def.Yields;
        int taken = Math.Min(whole, Math.Min(vein.Amount, StorageRules.Room(sim, mine, type)));
        if (taken <= 0)
            return;
        vein.Amount -= taken;
        if (type == ResourceType.Gold)
            mine.Stores.StoredGoldMilli += taken * (long)EconomyRules.ResourceScale;
        else
            mine.Stores.StoredMineralMilli += taken * (long)EconomyRules.ResourceScale;
    }

    /// <summary>A mine whose vein is gone or empty; false for every structure that is not a mine.</summary>
    public static bool IsExhausted(GameSimulation sim, Structure mine)
    {
        if (mine.Def.Kind != StructureKind.Mine)
            return false;
        Scenery? vein = sim.ResourceAt(mine.Origin);
        return vein == null || vein.Def.Kind != SceneryKind.Vein || vein.Amount <= 0;
    }

    /// <summary>A finished, standing command post or depot: where miners and transports unload.</summary>
    public static bool IsDropOff(Structure s) =>
        !s.IsDestroyed && s.IsComplete && s.Def.Kind is StructureKind.Headquarters or StructureKind.Depot;

    /// <summary>Whole units a miner carries: its mining tool's capacity with the owner's cargo bonus; 0 without a tool.</summary>
    public static int Capacity(GameSimulation sim, Unit unit)
    {
        ToolDef? tool = unit.Template.ToolOf(ToolKind.Mine);
        if (tool == null)
            return 0;
        return PlayerUpgrades.Boost(tool.Capacity, UpgradesOf(sim, unit.Owner)?.MinerCapacity ?? 0);
    }

    /// <summary>A standing rock with something left in it.</summary>
    public static bool IsMinable(Entity? s) =>
        s is Scenery { IsDestroyed: false } rock && rock.Amount > 0 && rock.Def.Kind == SceneryKind.Rock;

    /// <summary>
    /// The owner's drop-off nearest to the unit (centre to centre) that has room for the resource; when none has
    /// room, the nearest one all the same; none when the owner has no drop-off. Ties go to the first in entity order.
    /// </summary>
    public static Structure? NearestDropOff(GameSimulation sim, Unit unit, ResourceType type)
    {
        Structure? nearest = null, nearestWithRoom = null;
        long nearestDistance = long.MaxValue, roomDistance = long.MaxValue;
        var candidates = sim.Logistics.DropOffs(sim, unit.Owner);
        for (int i = 0; i < candidates.Count; i++)
        {
            if (candidates[i] is not Structure s || s.Owner != unit.Owner || !IsDropOff(s))
                continue;
            long d = s.Position.DistanceSquaredTo(unit.Position);
            if (d < nearestDistance)
            {
                nearestDistance = d;
                nearest = s;
            }

            if (d < roomDistance && (type == ResourceType.None || StorageRules.Room(sim, s, type) > 0))
            {
                roomDistance = d;
                nearestWithRoom = s;
            }
        }

        return nearestWithRoom ?? nearest;
    }

    /// <summary>
    /// The minable rock of the resource nearest to <paramref name="near"/>, strictly inside the radius, on a tile the
    /// owner has explored and not rejected by <paramref name="avoid"/>; ties go to the first in entity order.
    /// </summary>
    public static Scenery? NearestRock(GameSimulation sim, int owner, ResourceType type, WorldPos near, int radiusTiles,
        Func<Scenery, bool>? avoid = null)
    {
        if (owner < 0 || owner >= sim.PlayerCount || radiusTiles <= 0)
            return null;
        long radius = (long)radiusTiles * 256;
        long limit = radius * radius;
        Scenery? best = null;
        long bestDistance = long.MaxValue;
        var candidates = sim.Logistics.Rocks(sim);
        for (int i = 0; i < candidates.Count; i++)
        {
            if (candidates[i] is not Scenery rock || !IsMinable(rock) || rock.Def.Yields != type)
                continue;
            long d = rock.Position.DistanceSquaredTo(near);
            if (d >= limit || d >= bestDistance)
                continue;
            if (!sim.Visibility.IsExplored(owner, rock.Origin) || (avoid != null && avoid(rock)))
                continue;
            best = rock;
            bestDistance = d;
        }

        return best;
    }

    /// <summary>
    /// A loaded miner's next rock: the nearest of its kind within 5 tiles, provided it lies within 14 tiles of the
    /// drop-off it would bring the ore to.
    /// </summary>
    public static Scenery? NextRockInRange(GameSimulation sim, Unit unit)
    {
        Scenery? rock = NearestRock(sim, unit.Owner, unit.Mining.MiningType, unit.Position, NextRockTiles);
        if (rock == null)
            return null;
        Structure? drop = NearestDropOff(sim, unit, unit.Mining.MiningType);
        if (drop == null)
            return null;
        long reach = (long)SearchRadiusTiles * 256;
        return rock.Position.DistanceSquaredTo(drop.Position) <= reach * reach ? rock : null;
    }

    /// <summary>
    /// One tick of a Mine order: dig the rock while there is room on board, carry full loads home, and move on to the
    /// next rock when this one is used up. True finishes the order.
    /// </summary>
    public static bool Update(GameSimulation sim, Unit unit, Order order)
    {
        ToolDef? tool = unit.Template.ToolOf(ToolKind.Mine);
        if (tool == null)
            return true;
        int capacity = Capacity(sim, unit);

        Scenery? rock = sim.Entities.TryGet(order.TargetId, out var target) && IsMinable(target) ? (Scenery)target : null;
        if (rock != null)
        {
            unit.Mining.MiningType = rock.Def.Yields;
        }
        else
        {
            rock = unit.Cargo.Carried <= 0
                ? NearestRock(sim, unit.Owner, unit.Mining.MiningType, unit.Position, SearchRadiusTiles)
                : NextRockInRange(sim, unit);
            if (rock == null)
            {
                if (unit.Cargo.Carried <= 0)
                    return true;
                // A transport guarding the miner takes the load off its hands where it stands.
                return !HaulRules.HasEscort(sim, unit) && Deliver(sim, unit);
            }

            unit.Orders[0] = Order.Mine(rock.Id);
            unit.Movement.Reset();
        }

        if (unit.Cargo.Carried > 0 && (unit.Cargo.Carried >= capacity || unit.Cargo.CarriedType != rock.Def.Yields))
            return !HaulRules.HasEscort(sim, unit) && Deliver(sim, unit);

        int distance = Construction.DistanceToFootprint(unit.Position, rock.Origin, rock.Def.Width, rock.Def.Depth);
        if (distance > tool.RangeSubunits)
        {
            MoveState state = unit.Movement.State;
            if (state is MoveState.Arrived or MoveState.Failed)
                return true;
            if (state == MoveState.Idle)
                MovementSystem.StartMove(sim, unit, rock.Position);
            return false;
        }

        unit.HaltWalk();
        Dig(sim, unit, rock, capacity);
        return false;
    }

    /// <summary>
    /// One tick of digging: progress builds up in thousandths, and whole units go on board as far as the rock and the
    /// room on board allow (the rest of the whole units is lost). A rock dug out is destroyed at once.
    /// </summary>
    public static void Dig(GameSimulation sim, Unit unit, Scenery rock, int capacity)
    {
        unit.Mining.DigTargetId = rock.Id;
        unit.Mining.DigTick = sim.CurrentTick;
        ToolDef? tool = unit.Template.ToolOf(ToolKind.Mine);
        if (tool == null)
            return;
        unit.Mining.DigMilli += PlayerUpgrades.Boost(tool.MilliPerTick, UpgradesOf(sim, unit.Owner)?.MiningSpeed ?? 0);
        if (unit.Mining.DigMilli < EconomyRules.ResourceScale)
            return;
        int whole = unit.Mining.DigMilli / EconomyRules.ResourceScale;
        unit.Mining.DigMilli %= EconomyRules.ResourceScale;
        int taken = Math.Min(whole, Math.Min(rock.Amount, capacity - unit.Cargo.Carried));
        if (taken <= 0)
            return;
        unit.Cargo.Carried += taken;
        unit.Cargo.CarriedType = rock.Def.Yields;
        rock.Amount -= taken;
        if (rock.Amount <= 0)
            sim.DestroyEntity(rock);
    }

    /// <summary>
    /// Carries the load to the nearest drop-off and unloads what it has room for. True when delivering has to be given
    /// up (no drop-off, or it can't be reached); a unit at a full drop-off waits there.
    /// </summary>
    public static bool Deliver(GameSimulation sim, Unit unit)
    {
        Structure? drop = NearestDropOff(sim, unit, unit.Cargo.CarriedType);
        if (drop == null)
            return true;
        if (Construction.DistanceToFootprint(unit.Position, drop) > DropRangeSubunits)
        {
            MoveState state = unit.Movement.State;
            if (state is MoveState.Arrived or MoveState.Failed)
                return true;
            if (state == MoveState.Idle)
                MovementSystem.StartMove(sim, unit, drop.Position);
            return false;
        }

        unit.HaltWalk();
        int amount = Math.Min(unit.Cargo.Carried, StorageRules.Room(sim, drop, unit.Cargo.CarriedType));
        if (amount <= 0)
            return false;
        Unload(sim, unit, drop, amount);
        return false;
    }

    /// <summary>Stores part of a unit's load in a drop-off and reports the delivery.</summary>
    internal static void Unload(GameSimulation sim, Unit unit, Structure drop, int amount)
    {
        StorageRules.Store(sim, drop, unit.Cargo.CarriedType, amount);
        sim.RaiseEvent(new SimEvent(SimEventType.ResourceDelivered, sim.CurrentTick, unit.Id, EntityKind.Unit, unit.Owner,
            ResourceName(unit.Cargo.CarriedType), drop.Position, amount));
        unit.Cargo.Carried -= amount;
    }

    // The text a delivery event carries for the resource.
    private static string ResourceName(ResourceType type) => type switch
    {
        ResourceType.Gold => "Gold",
        ResourceType.Mineral => "Mineral",
        _ => "None",
    };

    private static PlayerUpgrades? UpgradesOf(GameSimulation sim, int owner) =>
        owner >= 0 && owner < sim.PlayerCount ? sim.Players[owner].Upgrades : null;
}
