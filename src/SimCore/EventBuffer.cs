namespace SimCore;

/// <summary>Collects the events the simulation reports until the match runner drains them.</summary>
public sealed class EventBuffer<T>
{
    private readonly List<T> events = new();

    /// <summary>Buffers one event.</summary>
    public void Raise(T e) => events.Add(e);

    /// <summary>Appends every buffered event in raise order, then empties the buffer.</summary>
    public void DrainTo(List<T> into)
    {
        ArgumentNullException.ThrowIfNull(into);
        into.AddRange(events);
        events.Clear();
    }
}
