using Rts.Simulation;
using Rts.Simulation.Entities;
using Rts.Simulation.Orders;

namespace Rts.Presentation.Views;

/// <summary>Which entities the local player's units guard and which of its units are guarding, noted once a frame.</summary>
public sealed class GuardWatch
{
    private readonly HashSet<int> guarded = new();
    private readonly HashSet<int> guarding = new();

    /// <summary>Notes the guard orders at the head of the player's units' queues.</summary>
    public void Find(GameSimulation sim, int player)
    {
        guarded.Clear();
        guarding.Clear();
        IReadOnlyList<Entity> all = sim.Entities.All;
        for (int i = 0; i < all.Count; i++)
        {
            if (all[i] is not Unit { IsDestroyed: false } unit || unit.Owner != player)
                continue;
            IReadOnlyList<Order> orders = unit.OrderQueue;
            if (orders.Count == 0 || orders[0].Type != OrderType.Guard)
                continue;
            guarded.Add(orders[0].TargetId);
            guarding.Add(unit.Id);
        }
    }

    /// <summary>Whether one of the player's units guards the entity.</summary>
    public bool IsGuarded(int id) => guarded.Contains(id);

    /// <summary>Whether the unit is guarding another.</summary>
    public bool IsGuarding(int id) => guarding.Contains(id);
}
