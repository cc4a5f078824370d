using System.Globalization;
using SimCore;

namespace Rts.Simulation.Orders;

/// <summary>A unit found standing on an order by <see cref="StandingOrderWatch"/>: which, on what, where and for how long.</summary>
public sealed class StandingOrder(int unitId, string template, int owner, Order order, WorldPos position, int sinceTick)
{
    /// <summary>The unit's id.</summary>
    public int UnitId { get; } = unitId;

    /// <summary>The unit's design or template id.</summary>
    public string Template { get; } = template;

    /// <summary>The unit's owner.</summary>
    public int Owner { get; } = owner;

    /// <summary>The order it stood on.</summary>
    public Order Order { get; } = order;

    /// <summary>Where it stood.</summary>
    public WorldPos Position { get; } = position;

    /// <summary>The tick it came to stand.</summary>
    public int SinceTick { get; } = sinceTick;

    /// <summary>The last tick it was seen standing so.</summary>
    public int LastTick { get; internal set; } = sinceTick;

    /// <summary>Ticks it has stood.</summary>
    public int Ticks => LastTick - SinceTick;

    /// <inheritdoc />
    public override string ToString() => string.Format(CultureInfo.InvariantCulture,
        "#{0} {1} of player {2} on {3} (target {4}) at {5} from tick {6} to {7}", UnitId, Template, Owner, Order.Type,
        Order.TargetId, Position, SinceTick, LastTick);
}
