using System.Diagnostics.CodeAnalysis;

namespace Rts.Presentation.EffectViews;

/// <summary>
/// Scene objects kept per source id while the source shows them, and put aside hidden for reuse when it stops; an item
/// whose scene object has been destroyed behind the pool's back is never handed out again.
/// </summary>
/// <typeparam name="T">The kept item (a renderer, or a record holding one).</typeparam>
internal sealed class ViewPool<T>
    where T : class
{
    private readonly Dictionary<int, T> bySource = new();
    private readonly Stack<T> spare = new();
    private readonly List<int> finished = new();
    private readonly Func<T, bool> usable;
    private readonly Action<T> hide;

    /// <summary>Makes an empty pool; <paramref name="usable"/> tells an item still alive, <paramref name="hide"/> hides one put aside.</summary>
    public ViewPool(Func<T, bool> usable, Action<T> hide)
    {
        this.usable = usable;
        this.hide = hide;
    }

    /// <summary>The item of a source, when it has one.</summary>
    public bool TryGet(int sourceId, [MaybeNullWhen(false)] out T item) => bySource.TryGetValue(sourceId, out item);

    /// <summary>Gives the source its usable item, or a usable spare one; false when there is none and one must be made and handed to <see cref="Keep"/>.</summary>
    public bool TryTake(int sourceId, [MaybeNullWhen(false)] out T item)
    {
        if (bySource.TryGetValue(sourceId, out var kept) && usable(kept))
        {
            item = kept;
            return true;
        }

        while (spare.Count > 0)
        {
            var candidate = spare.Pop();
            if (usable(candidate))
            {
                bySource[sourceId] = candidate;
                item = candidate;
                return true;
            }
        }

        item = default;
        return false;
    }

    /// <summary>Keeps a newly made item for the source.</summary>
    public void Keep(int sourceId, T item) => bySource[sourceId] = item;

    /// <summary>Hides and puts aside the items of every source not in <paramref name="live"/>.</summary>
    public void RetireAllBut(HashSet<int> live)
    {
        finished.Clear();
        foreach (var id in bySource.Keys)
        {
            if (!live.Contains(id))
            {
                finished.Add(id);
            }
        }

        foreach (var id in finished)
        {
            var item = bySource[id];
            bySource.Remove(id);
            if (usable(item))
            {
                hide(item);
                spare.Push(item);
            }
        }
    }
}
