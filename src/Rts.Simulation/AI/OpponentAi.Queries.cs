using Rts.Simulation.Entities;
using Rts.Simulation.Orders;
using SimCore;

namespace Rts.Simulation.AI;

public sealed partial class OpponentAi
{
    /// <summary>The unit's current order is a refit.</summary>
    public static bool IsRefitting(Unit u)
    {
        ArgumentNullException.ThrowIfNull(u);
        return u.OrderQueue.Count > 0 && u.OrderQueue[0].Type == OrderType.Refit;
    }

    /// <summary>The unit is in the attack wave.</summary>
    internal bool InWave(int id) => Army.InWave(id);

    /// <summary>The unit has had an order in the current think.</summary>
    internal bool OrderedThisThink(int id) => orderedThisThink.Contains(id);

    /// <summary>Starts a think's bookkeeping afresh: no unit has had an order yet.</summary>
    internal void ClearOrderedThisThink() => orderedThisThink.Clear();

    /// <summary>Notes that the unit has had an order in the current think, so later phases leave it be.</summary>
    internal void MarkOrdered(int id) => orderedThisThink.Add(id);

    // Units free for a job and the ones picked from them, reused by every phase that sends units.
    internal readonly List<Unit> FreeScratch = new();
    internal readonly List<Unit> PickScratch = new();

    internal static readonly Comparison<(long Key, Unit Unit)> KeyDescendingThenId =
        static (a, b) => a.Key != b.Key ? b.Key.CompareTo(a.Key) : a.Unit.Id.CompareTo(b.Unit.Id);

    private static readonly Comparison<(long Key, Unit Unit)> KeyThenId =
        static (a, b) => a.Key != b.Key ? a.Key.CompareTo(b.Key) : a.Unit.Id.CompareTo(b.Unit.Id);

    // Units and keys sorted together, reused by every phase that orders units.
    internal readonly List<(long Key, Unit Unit)> SortScratch = new();

    // Faster than the unit kept so far; on equal speed the lower id, so scanning in any order finds the same one.
    internal static bool IsFaster(Unit u, Unit? than) =>
        than == null || u.Stats.SpeedSubunitsPerTick > than.Stats.SpeedSubunitsPerTick ||
        (u.Stats.SpeedSubunitsPerTick == than.Stats.SpeedSubunitsPerTick && u.Id < than.Id);

    // Sorts the units by squared distance to the point, then by id.
    internal void SortByDistance(List<Unit> units, WorldPos to)
    {
        List<(long Key, Unit Unit)> order = SortScratch;
        order.Clear();
        for (int i = 0; i < units.Count; i++)
            order.Add((units[i].Position.DistanceSquaredTo(to), units[i]));
        order.Sort(KeyThenId);
        for (int i = 0; i < units.Count; i++)
            units[i] = order[i].Unit;
    }

    internal void MarkOrdered(List<Unit> units)
    {
        for (int i = 0; i < units.Count; i++)
            orderedThisThink.Add(units[i].Id);
    }
}
