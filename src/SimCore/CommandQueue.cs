namespace SimCore;

/// <summary>Holds commands until the tick at which they run.</summary>
public sealed class CommandQueue<T>
    where T : CommandBase
{
    private static readonly IComparer<T> PlayerThenSequence = Comparer<T>.Create(static (a, b) =>
    {
        int byPlayer = a.PlayerId.CompareTo(b.PlayerId);
        return byPlayer != 0 ? byPlayer : a.Sequence.CompareTo(b.Sequence);
    });

    private readonly SortedDictionary<int, List<T>> byTick = new();
    private long nextSequence;
    private int pending;

    /// <summary>The number of commands waiting in the queue.</summary>
    public int Count => pending;

    /// <summary>Stamps the command's sequence number and files it under its tick, after the ones already there.</summary>
    public void Enqueue(T command)
    {
        ArgumentNullException.ThrowIfNull(command);
        command.Sequence = nextSequence;
        nextSequence++;
        if (!byTick.TryGetValue(command.Tick, out var list))
        {
            list = new List<T>();
            byTick.Add(command.Tick, list);
        }

        list.Add(command);
        pending++;
    }

    /// <summary>Removes the tick's commands and appends them to <paramref name="into"/>, by player, then by sequence.</summary>
    public void TakeForTick(int tick, List<T> into)
    {
        ArgumentNullException.ThrowIfNull(into);
        if (!byTick.Remove(tick, out var list))
            return;
        pending -= list.Count;
        list.Sort(PlayerThenSequence);
        into.AddRange(list);
    }

    /// <summary>Appends every queued command without removing any: ticks ascending, each tick in sequence order.</summary>
    public void CopyPending(List<T> into)
    {
        ArgumentNullException.ThrowIfNull(into);
        foreach (var entry in byTick)
            into.AddRange(entry.Value);
    }
}
