namespace Platform.Rendering;

/// <summary>An unordered list whose members know their place, so adding and removing cost the same however long it is.</summary>
/// <remarks>Views switch pooled objects on and off all the time; a plain list would search itself on every removal.</remarks>
internal sealed class RegistryList<T> : IReadOnlyList<T>
    where T : class, IRegistryMember
{
    private readonly List<T> items = new();

    public int Count => items.Count;

    public T this[int index] => items[index];

    public void Add(T item)
    {
        if (item.RegistryIndex >= 0)
        {
            return;
        }

        item.RegistryIndex = items.Count;
        items.Add(item);
    }

    public void Remove(T item)
    {
        var i = item.RegistryIndex;
        if (i < 0 || i >= items.Count || !ReferenceEquals(items[i], item))
        {
            return;
        }

        var last = items[^1];
        items[i] = last;
        last.RegistryIndex = i;
        items.RemoveAt(items.Count - 1);
        item.RegistryIndex = -1;
    }

    public List<T>.Enumerator GetEnumerator() => items.GetEnumerator();

    IEnumerator<T> IEnumerable<T>.GetEnumerator() => items.GetEnumerator();

    System.Collections.IEnumerator System.Collections.IEnumerable.GetEnumerator() => items.GetEnumerator();
}
