using System.Diagnostics.CodeAnalysis;
using System.Globalization;
using System.Runtime.InteropServices;

namespace SimCore;

/// <summary>
/// Entities by id. Additions and removals wait for the flush at the end of the tick, so every system of a tick sees
/// the same entity list and each arrival and departure is announced exactly once.
/// </summary>
public sealed class EntityRegistry<T>
    where T : SimEntity
{
    private static readonly Comparison<T> ById = static (a, b) => a.Id.CompareTo(b.Id);

    private int nextId = 1;
    private readonly List<T> entities = new();
    // The ids of the flushed entities in list order, kept beside them so that a pass choosing by id alone reads
    // four bytes an entity rather than each entity itself.
    private int[] ids = [];
    private readonly Dictionary<int, T> byId = new();
    private readonly List<T> pendingAdd = new();
    private readonly List<T> pendingRemove = new();
    private HashSet<T>? neverShown;
    private bool restoredOutOfOrder;
    private bool flushing;
    private readonly MoveCounter moves = new();

    /// <summary>The flushed entities in ascending id; destroyed ones stay until the next flush.</summary>
    public IReadOnlyList<T> All => entities;

    /// <summary>
    /// <see cref="All"/> in place, for a pass that reads every entity without a call through the list's interface
    /// for each; valid until the next flush.
    /// </summary>
    public ReadOnlySpan<T> AllInPlace => CollectionsMarshal.AsSpan(entities);

    /// <summary>The ids of <see cref="All"/>, in the same order; valid until the next flush.</summary>
    public ReadOnlySpan<int> Ids => ids.AsSpan(0, entities.Count);

    /// <summary>The number of flushed entities.</summary>
    public int Count => entities.Count;

    /// <summary>
    /// Counts every move or change of size of a registered entity: while it and the list stay the same, everything
    /// in the list stands where it stood, so a grid of it built then still holds.
    /// </summary>
    public long MoveCount => moves.Count;

    /// <summary>
    /// How many entities were destroyed since the last flush: while none were, every entity of <see cref="All"/> is
    /// live.
    /// </summary>
    public int PendingRemovalCount => pendingRemove.Count;

    /// <summary>The id that the next <see cref="Add{U}"/> gives.</summary>
    public int NextId => nextId;

    /// <summary>Finds a live entity by id, also one whose addition is still pending.</summary>
    public bool TryGet(int id, [MaybeNullWhen(false)] out T entity)
    {
        if (byId.TryGetValue(id, out var found) && !found.IsDestroyed)
        {
            entity = found;
            return true;
        }

        entity = null;
        return false;
    }

    /// <summary>Registers the entity under the next free id; it joins <see cref="All"/> at the next flush.</summary>
    public U Add<U>(U entity)
        where U : T
    {
        ArgumentNullException.ThrowIfNull(entity);
        if (entity.Id != 0)
            throw new InvalidOperationException("Entity has already been added.");
        ThrowIfFlushing();
        // A match can't come near the end of the id range from any save the game reads; should one ever get
        // there, it stops here rather than hand out a negative id that no later save could load.
        if (nextId == int.MaxValue)
            throw new InvalidOperationException("No entity ids are left.");
        entity.Id = nextId;
        entity.CountMovesIn(moves);
        nextId++;
        byId.Add(entity.Id, entity);
        pendingAdd.Add(entity);
        return entity;
    }

    /// <summary>Registers an entity of a saved mission under its saved id.</summary>
    public U Restore<U>(U entity, int id)
        where U : T
    {
        ArgumentNullException.ThrowIfNull(entity);
        if (entity.Id != 0)
            throw new InvalidOperationException("Entity has already been added.");
        // The largest id leaves no next id to hand out, so it is never free.
        if (id <= 0 || id == int.MaxValue || byId.ContainsKey(id))
            throw new ArgumentException(string.Format(CultureInfo.InvariantCulture, "Id {0} is not free.", id), nameof(id));
        ThrowIfFlushing();
        entity.Id = id;
        entity.CountMovesIn(moves);
        byId.Add(id, entity);
        pendingAdd.Add(entity);
        restoredOutOfOrder = true;
        if (id >= nextId)
            nextId = id + 1;
        return entity;
    }

    /// <summary>Sets the next id after a restore; it must lie above every registered id.</summary>
    public void RestoreNextId(int next)
    {
        // Id 0 marks an unregistered entity, so the registry never hands out 0 or less.
        ArgumentOutOfRangeException.ThrowIfLessThan(next, 1);
        int highest = 0;
        foreach (int id in byId.Keys)
        {
            if (id > highest)
                highest = id;
        }

        if (highest >= next)
            throw new ArgumentException(string.Format(CultureInfo.InvariantCulture, "Id {0} is already in use.", highest), nameof(next));
        nextId = next;
    }

    /// <summary>Destroys the entity: <see cref="TryGet"/> stops finding it at once, <see cref="All"/> drops it at the next flush.</summary>
    public void Remove(T entity)
    {
        ArgumentNullException.ThrowIfNull(entity);
        if (entity.IsDestroyed)
            return;
        // Destroying an entity of no registry (or another one) would announce a departure nobody ever saw arrive.
        if (!byId.TryGetValue(entity.Id, out var registered) || !ReferenceEquals(registered, entity))
            throw new InvalidOperationException("Entity is not in this registry.");
        ThrowIfFlushing();
        entity.IsDestroyed = true;
        pendingRemove.Add(entity);
    }

    /// <summary>
    /// Applies the pending additions and removals: <paramref name="onAdded"/> for each new entity that is still alive,
    /// then <paramref name="onRemoved"/> for each destroyed one, with false when it was never announced.
    /// The callbacks must not add or remove entities. True when <see cref="All"/> changed: an entity joined or left
    /// it, or it was put back in id order.
    /// </summary>
    public bool Flush(Action<T>? onAdded, Action<T, bool>? onRemoved)
    {
        int before = entities.Count;
        bool sorted = false;
        flushing = true;
        try
        {
            neverShown?.Clear();
            for (int i = 0; i < pendingAdd.Count; i++)
            {
                T entity = pendingAdd[i];
                if (entity.IsDestroyed)
                {
                    (neverShown ??= new HashSet<T>(ReferenceEqualityComparer.Instance)).Add(entity);
                    continue;
                }

                entities.Add(entity);
                if (ids.Length < entities.Count)
                    Array.Resize(ref ids, Math.Max(16, ids.Length * 2));
                ids[entities.Count - 1] = entity.Id;
                onAdded?.Invoke(entity);
            }

            pendingAdd.Clear();
            if (restoredOutOfOrder)
            {
                restoredOutOfOrder = false;
                entities.Sort(ById);
                for (int i = 0; i < entities.Count; i++)
                    ids[i] = entities[i].Id;
                sorted = true;
            }

            if (pendingRemove.Count == 0)
                return sorted || entities.Count != before;
            for (int i = 0; i < pendingRemove.Count; i++)
            {
                T entity = pendingRemove[i];
                byId.Remove(entity.Id);
                bool wasVisible = neverShown == null || !neverShown.Contains(entity);
                onRemoved?.Invoke(entity, wasVisible);
            }

            pendingRemove.Clear();
            DropDestroyed();
            return true;
        }
        finally
        {
            flushing = false;
        }
    }

    // Takes the destroyed entities out of the list and their ids out beside them, keeping the order of the rest.
    private void DropDestroyed()
    {
        int kept = 0;
        for (int i = 0; i < entities.Count; i++)
        {
            T entity = entities[i];
            if (entity.IsDestroyed)
                continue;
            entities[kept] = entity;
            ids[kept] = ids[i];
            kept++;
        }

        entities.RemoveRange(kept, entities.Count - kept);
    }

    private void ThrowIfFlushing()
    {
        if (flushing)
            throw new InvalidOperationException("Entities can't be added or removed while the registry is flushing.");
    }
}
