using Rts.Simulation.Entities;

namespace Rts.Presentation.Views;

/// <summary>
/// The entities whose views wait for a later frame, in the order they spawned and by id. They are kept as entities:
/// one that has died is no longer in the registry when its end comes to be shown.
/// </summary>
public sealed class LaterViews
{
    private readonly List<Entity> order = new();
    private readonly Dictionary<int, Entity> byId = new();
    private bool holding;
    private int heldOnFrame = -1;

    /// <summary>Number of entities waiting.</summary>
    public int Count => byId.Count;

    /// <summary>Whether views of entities spawned now may wait.</summary>
    public bool Holding => holding;

    /// <summary>From a frame on, views may wait (or, without a camera to judge by, may not); none is due on that frame.</summary>
    public void StartHolding(bool may, int frame)
    {
        holding = may;
        heldOnFrame = frame;
    }

    /// <summary>Every view is built at once again.</summary>
    public void StopHolding() => holding = false;

    /// <summary>Puts an entity at the back of the wait, unless it waits already.</summary>
    public void Hold(Entity entity)
    {
        if (byId.TryAdd(entity.Id, entity))
            order.Add(entity);
    }

    /// <summary>Takes the entity waiting under an id out of the wait; false when none waits.</summary>
    public bool TryTake(int id, out Entity entity) => byId.Remove(id, out entity!);

    /// <summary>Forgets whatever waits under an id.</summary>
    public void Drop(int id) => byId.Remove(id);

    /// <summary>Forgets every entity waiting.</summary>
    public void Clear()
    {
        byId.Clear();
        order.Clear();
    }

    /// <summary>
    /// Takes the entities whose views are due on a frame after the one they were held back on into a list, in spawn
    /// order: the first <paramref name="budget"/> still waiting, and any other that <paramref name="needsViewNow"/>
    /// says is needed now.
    /// </summary>
    public void TakeDue(int frame, int budget, Predicate<Entity> needsViewNow, List<Entity> due)
    {
        due.Clear();
        if (byId.Count == 0)
        {
            order.Clear();
            return;
        }

        if (frame == heldOnFrame)
            return;

        for (int i = 0; i < order.Count; i++)
        {
            Entity entity = order[i];
            if (!IsWaiting(entity) || (budget <= 0 && !needsViewNow(entity)))
                continue;
            budget--;
            byId.Remove(entity.Id);
            due.Add(entity);
        }

        int kept = 0;
        for (int i = 0; i < order.Count; i++)
        {
            if (IsWaiting(order[i]))
                order[kept++] = order[i];
        }

        order.RemoveRange(kept, order.Count - kept);
    }

    // Whether this entity (not one spawned since under its id) still waits for its view.
    private bool IsWaiting(Entity entity) => byId.TryGetValue(entity.Id, out Entity? waiting) && waiting == entity;
}
