using Rts.Simulation.Combat;
using Rts.Simulation.Data;
using Rts.Simulation.Entities;
using Rts.Simulation.Movement;
using Rts.Simulation.Orders;
using SimCore.Grid;

namespace Rts.Simulation.Economy;

/// <summary>How transports carry from mines to storage, escort miners and unload next to a drop-off.</summary>
public static class HaulRules
{
    /// <summary>An escort stays within this many tiles (edge distance) of its miner and takes loads there.</summary>
    public const int HandOverTiles = 2;

    /// <summary>A transport below this percent of its capacity waits at a digging mine that has nothing stored yet.</summary>
    public const int MinLoadPercent = 50;

    private const int HandOverSubunits = HandOverTiles * 256;

    // A walk that ended with its goal this close to the mine got as near as the ground allows.
    private const int MineGoalSubunits = 512;

    /// <summary>Whole units held in a mine, mineral and gold together.</summary>
    public static int Stored(Structure mine) =>
        (int)((mine.Stores.StoredMineralMilli + mine.Stores.StoredGoldMilli) / EconomyRules.ResourceScale);

    /// <summary>
    /// What a mine holds: gold when it holds gold, else mineral when it holds mineral; an empty mine gives what its
    /// store is made for (mineral unless it only stores gold).
    /// </summary>
    public static ResourceType StoredType(Structure mine)
    {
        if (mine.Stores.StoredGoldMilli > 0)
            return ResourceType.Gold;
        if (mine.Stores.StoredMineralMilli > 0)
            return ResourceType.Mineral;
        return mine.Def.StoreGold <= 0 ? ResourceType.Mineral : ResourceType.Gold;
    }

    /// <summary>A finished, standing mine of the owner.</summary>
    public static bool IsMine(Entity? e, int owner) =>
        e is Structure { IsDestroyed: false } s && s.Def.Kind == StructureKind.Mine && s.Owner == owner && s.IsComplete;

    /// <summary>Cargo boxes by the size of the transport's base hull: light 4, medium 6, heavy 8.</summary>
    public static int Boxes(HullDef hull)
    {
        ArgumentNullException.ThrowIfNull(hull);
        HullSize size = (hull.BaseHull ?? hull).Size;
        return size switch
        {
            HullSize.Light => 4,
            HullSize.Heavy => 8,
            _ => 6,
        };
    }

    /// <summary>
    /// The load a transport carries: its haul tool's capacity scaled by the boxes of its hull (4 boxes carry the
    /// tool's capacity), raised by the owner's cargo upgrade; 0 without a haul tool.
    /// </summary>
    public static int Capacity(Unit transport)
    {
        ToolDef? tool = transport.Template.ToolOf(ToolKind.Haul);
        HullDef? hull = transport.Template.HullRef;
        if (tool == null || hull == null)
            return 0;
        return PlayerUpgrades.Boost(Boxes(hull) * tool.Capacity / 4, transport.OwnerUpgrades?.MinerCapacity ?? 0);
    }

    /// <summary>The cargo boxes the views draw on a transport: none when empty, then one more per share of the load.</summary>
    public static int BoxesShown(Unit transport)
    {
        HullDef? hull = transport.Template.HullRef;
        if (transport.Cargo.Carried <= 0 || hull == null)
            return 0;
        int boxes = Boxes(hull);
        return Math.Min(boxes, (int)((long)boxes * transport.Cargo.Carried / Math.Max(1, Capacity(transport))) + 1);
    }

    /// <summary>
    /// Unloads a unit standing next to one of its owner's drop-offs with room: the nearest by footprint distance within
    /// 1.5 tiles gets as much as it has room for. A transport that emptied its load this way ends its automatic round.
    /// Returns the units unloaded.
    /// </summary>
    public static int UnloadIfAtStorage(GameSimulation sim, Unit transport)
    {
        if (transport.Cargo.Carried <= 0)
            return 0;
        Structure? best = null;
        int bestDistance = int.MaxValue, bestRoom = 0;
        var candidates = sim.Logistics.DropOffs(sim, transport.Owner);
        for (int i = 0; i < candidates.Count; i++)
        {
            if (candidates[i] is not Structure s || s.Owner != transport.Owner || !MiningRules.IsDropOff(s))
                continue;
            int d = Construction.DistanceToFootprint(transport.Position, s);
            if (d > MiningRules.DropRangeSubunits || d >= bestDistance)
                continue;
            int room = StorageRules.Room(sim, s, transport.Cargo.CarriedType);
            if (room <= 0)
                continue;
            best = s;
            bestDistance = d;
            bestRoom = room;
        }

        if (best == null)
            return 0;
        int amount = Math.Min(transport.Cargo.Carried, bestRoom);
        if (amount <= 0)
            return 0;
        MiningRules.Unload(sim, transport, best, amount);
        if (transport.Cargo.Carried <= 0 && transport.CanHaul)
        {
            transport.Cargo.CarriedDelivering = false;
            transport.Hauling.HaulLoadDone = transport.Hauling.AutoHauling;
        }

        return amount;
    }

    /// <summary>Whether a transport of the miner's owner is guarding it (its first order guards this miner).</summary>
    public static bool HasEscort(GameSimulation sim, Unit miner)
    {
        var candidates = sim.Logistics.Units(sim, miner.Owner);
        for (int i = 0; i < candidates.Count; i++)
        {
            if (candidates[i] is Unit { IsDestroyed: false } u && u.Owner == miner.Owner && u.CanHaul
                && u.Orders.Count > 0 && u.Orders[0].Type == OrderType.Guard && u.Orders[0].TargetId == miner.Id)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>
    /// One tick of a transport escorting a miner: stay close and take over the miner's loads, and drive off to unload
    /// when the next load would not fit. Never finishes the guard order (always false).
    /// </summary>
    public static bool UpdateEscort(GameSimulation sim, Unit transport, Unit miner)
    {
        int room = Capacity(transport) - transport.Cargo.Carried;
        int minerLoad = MiningRules.Capacity(sim, miner);
        bool minerIdle = miner.Orders.Count == 0 && miner.Cargo.Carried <= 0;
        bool otherKind = miner.Cargo.Carried > 0 && miner.Cargo.CarriedType != transport.Cargo.CarriedType;
        if (transport.Cargo.Carried > 0 && (minerIdle || room < minerLoad || otherKind || transport.Cargo.CarriedDelivering))
        {
            transport.Cargo.CarriedDelivering = true;
            MiningRules.Deliver(sim, transport);
            if (transport.Cargo.Carried <= 0)
                transport.Cargo.CarriedDelivering = false;
            return false;
        }

        transport.Cargo.CarriedDelivering = false;
        if (DamageRules.EdgeDistance(transport.Position, miner) > HandOverSubunits)
        {
            long near = (long)HandOverSubunits * HandOverSubunits;
            PathFollower walk = transport.Movement;
            if (!(walk.IsMoving && walk.Goal.DistanceSquaredTo(miner.Position) <= near))
                MovementSystem.StartMove(sim, transport, miner.Position);
            return false;
        }

        if (room > 0 && miner.Cargo.Carried > 0 && (transport.Cargo.Carried <= 0 || transport.Cargo.CarriedType == miner.Cargo.CarriedType))
        {
            int moved = Math.Min(room, miner.Cargo.Carried);
            miner.Cargo.Carried -= moved;
            transport.Cargo.Carried += moved;
            transport.Cargo.CarriedType = miner.Cargo.CarriedType;
        }

        transport.HaltWalk();
        return false;
    }

    /// <summary>A finished mine on a vein with ore left that gets some power: more ore is coming.</summary>
    public static bool IsDigging(GameSimulation sim, Structure mine)
    {
        if (mine.IsDestroyed || !mine.IsComplete || mine.Power.PowerPercent <= 0)
            return false;
        var vein = sim.ResourceAt(mine.Origin);
        return vein != null && vein.Def.Kind == SceneryKind.Vein && vein.Amount > 0;
    }

    /// <summary>A mine with nothing stored and nothing more coming.</summary>
    public static bool IsSpent(GameSimulation sim, Structure mine) => Stored(mine) <= 0 && !IsDigging(sim, mine);

    /// <summary>
    /// One tick of a Haul order: load at the mine, carry the load to storage, repeat until the mine is spent. An
    /// automatic round ends once its load is delivered. True finishes the order.
    /// </summary>
    public static bool Update(GameSimulation sim, Unit unit, Order order)
    {
        ToolDef? tool = unit.Template.ToolOf(ToolKind.Haul);
        if (tool == null)
            return true;
        Structure? mine = sim.Entities.TryGet(order.TargetId, out var target) && IsMine(target, unit.Owner)
            ? (Structure)target
            : null;

        if (unit.Hauling.AutoHauling && unit.Hauling.HaulLoadDone && unit.Cargo.Carried <= 0)
        {
            unit.Hauling.HaulLoadDone = false;
            return true;
        }

        if (mine != null && unit.Cargo.Carried <= 0)
        {
            if (IsSpent(sim, mine))
                return true;
            if (unit.Hauling.AutoHauling && Stored(mine) <= 0 && HaulSystem.OtherMineWaiting(sim, unit, mine))
                return true;
        }

        if (unit.Cargo.Carried <= 0)
            return GoLoading(sim, unit, mine, tool);

        if (mine != null && unit.Cargo.Carried < Capacity(unit))
        {
            int held = Stored(mine);
            if (held > 0 && StoredType(mine) != unit.Cargo.CarriedType)
                return DeliverLoad(sim, unit);
            bool belowHalf = (long)unit.Cargo.Carried * 100 < (long)Capacity(unit) * MinLoadPercent;
            if (held > 0 || (belowHalf && IsDigging(sim, mine)))
                return GoLoading(sim, unit, mine, tool);
        }

        return DeliverLoad(sim, unit);
    }

    /// <summary>
    /// One tick of loading at a mine: progress builds up in thousandths at the tool's rate, and whole units come on
    /// board as far as the mine holds them and there is room (the rest of the whole units is lost).
    /// </summary>
    public static void Load(GameSimulation sim, Unit unit, Structure mine, ToolDef tool)
    {
        ResourceType type = StoredType(mine);
        int held = Stored(mine);
        if (held <= 0)
            return;
        unit.Mining.DigTargetId = mine.Id;
        unit.Mining.DigTick = sim.CurrentTick;
        unit.Mining.DigMilli += tool.MilliPerTick;
        if (unit.Mining.DigMilli < EconomyRules.ResourceScale)
            return;
        int whole = unit.Mining.DigMilli / EconomyRules.ResourceScale;
        unit.Mining.DigMilli %= EconomyRules.ResourceScale;
        // Never more of the kind than the mine holds of it, so its store can't go below zero.
        long ofType = type == ResourceType.Gold ? mine.Stores.StoredGoldMilli : mine.Stores.StoredMineralMilli;
        int taken = Math.Min(Math.Min(whole, held), Math.Min(Capacity(unit) - unit.Cargo.Carried,
            (int)(ofType / EconomyRules.ResourceScale)));
        if (taken <= 0)
            return;
        mine.Stores.LastHauledTick = sim.CurrentTick;
        unit.Hauling.LastHaulMineId = mine.Id;
        long milli = taken * (long)EconomyRules.ResourceScale;
        if (type == ResourceType.Gold)
            mine.Stores.StoredGoldMilli -= milli;
        else
            mine.Stores.StoredMineralMilli -= milli;
        unit.Cargo.Carried += taken;
        unit.Cargo.CarriedType = type;
    }

    // Delivering ends an automatic round as soon as the load is gone; otherwise it reports as Deliver does.
    private static bool DeliverLoad(GameSimulation sim, Unit unit)
    {
        bool giveUp = MiningRules.Deliver(sim, unit);
        if (!(unit.Hauling.AutoHauling && unit.Cargo.Carried <= 0))
            return giveUp;
        unit.Cargo.CarriedDelivering = false;
        unit.Hauling.HaulLoadDone = false;
        return true;
    }

    // Drive to the mine and load there; finished when there is no mine or the way there ended short of it.
    private static bool GoLoading(GameSimulation sim, Unit unit, Structure? mine, ToolDef tool)
    {
        if (mine == null)
            return true;
        if (Construction.DistanceToFootprint(unit.Position, mine) <= tool.RangeSubunits)
        {
            unit.HaltWalk();
            Load(sim, unit, mine, tool);
            return false;
        }

        PathFollower walk = unit.Movement;
        switch (walk.State)
        {
            case MoveState.Arrived:
            case MoveState.Failed:
                if (walk.Goal.DistanceSquaredTo(mine.Position) <= (long)MineGoalSubunits * MineGoalSubunits)
                    return true;
                MovementSystem.StartMove(sim, unit, mine.Position);
                break;
            case MoveState.Idle:
                MovementSystem.StartMove(sim, unit, mine.Position);
                break;
        }

        return false;
    }
}
