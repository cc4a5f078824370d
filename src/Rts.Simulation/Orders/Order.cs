using System.Globalization;
using SimCore;

namespace Rts.Simulation.Orders;

/// <summary>One entry of a unit's order queue: what to do, where, and to which entity.</summary>
public readonly struct Order : IEquatable<Order>
{
    /// <summary>The kind of order.</summary>
    public readonly OrderType Type;

    /// <summary>The place to go to (move and road orders); (0, 0) otherwise.</summary>
    public readonly WorldPos Target;

    /// <summary>The entity the order is about; 0 for move orders; the road type's index plus 1 for road orders.</summary>
    public readonly int TargetId;

    /// <summary>Creates an order from its three fields.</summary>
    public Order(OrderType type, WorldPos target, int targetId)
    {
        Type = type;
        Target = target;
        TargetId = targetId;
    }

    /// <summary>Drive to a place.</summary>
    public static Order Move(WorldPos target) => new(OrderType.Move, target, 0);

    /// <summary>Attack an entity.</summary>
    public static Order Attack(int targetId) => new(OrderType.Attack, WorldPos.Zero, targetId);

    /// <summary>Build, or take apart, a structure.</summary>
    public static Order Build(int structureId) => new(OrderType.Build, WorldPos.Zero, structureId);

    /// <summary>Be refitted at a factory.</summary>
    public static Order Refit(int factoryId) => new(OrderType.Refit, WorldPos.Zero, factoryId);

    /// <summary>Dig a rock.</summary>
    public static Order Mine(int rockId) => new(OrderType.Mine, WorldPos.Zero, rockId);

    /// <summary>Lay a road of the given road type index on the tile whose centre is given.</summary>
    public static Order BuildRoad(WorldPos tileCentre, int roadIndex) => new(OrderType.BuildRoad, tileCentre, roadIndex + 1);

    /// <summary>Guard a unit or structure.</summary>
    public static Order Guard(int chargeId) => new(OrderType.Guard, WorldPos.Zero, chargeId);

    /// <summary>Mend a unit.</summary>
    public static Order Repair(int unitId) => new(OrderType.Repair, WorldPos.Zero, unitId);

    /// <summary>Haul from a mine.</summary>
    public static Order Haul(int mineId) => new(OrderType.Haul, WorldPos.Zero, mineId);

    /// <summary>Adds the order's three fields to the state hash.</summary>
    public void AddToHash(ref StateHasher hasher)
    {
        hasher.Add((int)Type);
        hasher.Add(Target.X);
        hasher.Add(Target.Y);
        hasher.Add(TargetId);
    }

    /// <summary>"Move (x, y)" for a move order, else the kind's name, " #" and the target id.</summary>
    public override string ToString() => Type == OrderType.Move
        ? string.Format(CultureInfo.InvariantCulture, "Move {0}", Target)
        : string.Format(CultureInfo.InvariantCulture, "{0} #{1}", Type, TargetId);

    /// <inheritdoc />
    public bool Equals(Order other) => Type == other.Type && Target == other.Target && TargetId == other.TargetId;

    /// <inheritdoc />
    public override bool Equals(object? obj) => obj is Order other && Equals(other);

    /// <inheritdoc />
    public override int GetHashCode() => HashCode.Combine((int)Type, Target, TargetId);

    /// <summary>Compares all three fields.</summary>
    public static bool operator ==(Order a, Order b) => a.Equals(b);

    /// <summary>Compares all three fields.</summary>
    public static bool operator !=(Order a, Order b) => !a.Equals(b);
}
