using System.Collections;
using Rts.Simulation.Entities;

namespace Rts.Simulation.Orders;

/// <summary>
/// A queue of orders, the current one first. A unit's own queue tells the unit's entity lists when its first order
/// comes, so the order step need visit only the units that may have orders.
/// </summary>
public sealed class OrderList : IReadOnlyList<Order>
{
    private readonly Unit? unit;
    private Order[] items;
    private int count;

    /// <summary>An empty queue with room for the given number of orders; the unit, when given, is told of its first.</summary>
    internal OrderList(Unit? unit, int room)
    {
        this.unit = unit;
        items = room > 0 ? new Order[room] : [];
    }

    /// <summary>How many orders are queued.</summary>
    public int Count => count;

    /// <summary>The order at the index; 0 is the current one.</summary>
    public Order this[int index]
    {
        get
        {
            if ((uint)index >= (uint)count)
                throw new ArgumentOutOfRangeException(nameof(index));
            return items[index];
        }
        internal set
        {
            if ((uint)index >= (uint)count)
                throw new ArgumentOutOfRangeException(nameof(index));
            items[index] = value;
        }
    }

    /// <summary>Queues the order last.</summary>
    internal void Add(Order order)
    {
        if (count == items.Length)
            Array.Resize(ref items, Math.Max(4, count * 2));
        items[count++] = order;
        if (count == 1 && unit != null)
            unit.RoleLists?.NoteOrdered(unit);
    }

    /// <summary>Queues every order of the other queue, in its order.</summary>
    internal void AddRange(OrderList other)
    {
        for (int i = 0; i < other.count; i++)
            Add(other.items[i]);
    }

    /// <summary>Drops every order.</summary>
    internal void Clear() => count = 0;

    /// <summary>Drops the order at the index; the later ones move up.</summary>
    internal void RemoveAt(int index)
    {
        if ((uint)index >= (uint)count)
            throw new ArgumentOutOfRangeException(nameof(index));
        count--;
        Array.Copy(items, index + 1, items, index, count - index);
    }

    /// <summary>Walks the orders without making an enumerator object.</summary>
    public Enumerator GetEnumerator() => new(this);

    IEnumerator<Order> IEnumerable<Order>.GetEnumerator()
    {
        for (int i = 0; i < count; i++)
            yield return items[i];
    }

    IEnumerator IEnumerable.GetEnumerator() => ((IEnumerable<Order>)this).GetEnumerator();

    /// <summary>Walks a queue's orders in turn.</summary>
    public struct Enumerator
    {
        private readonly OrderList queue;
        private int index;

        internal Enumerator(OrderList queue)
        {
            this.queue = queue;
            index = -1;
        }

        /// <summary>The order at hand.</summary>
        public readonly Order Current => queue.items[index];

        /// <summary>Steps to the next order; false past the last.</summary>
        public bool MoveNext() => ++index < queue.count;
    }
}
