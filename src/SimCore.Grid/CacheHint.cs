using System.Runtime.CompilerServices;
using System.Runtime.Intrinsics.X86;

namespace SimCore.Grid;

/// <summary>
/// Asks the processor to fetch an object's first bytes ahead of use, for passes that walk objects scattered over
/// more memory than a core keeps at hand. Only a hint: it changes no value and nothing when it misses.
/// </summary>
public static class CacheHint
{
    /// <summary>Starts fetching the first two cache lines of the object, if any; nothing on processors without the hint.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static void Fetch(object? target) => FetchLines(target, false);

    /// <summary>
    /// For a pass over a list: starts fetching the object <see cref="Ahead"/> places past the one at hand, while the
    /// pass still works on those between. Four cache lines of it: the passes over the entity list read a unit's
    /// fields from end to end, and the processor would otherwise fetch only the lines the hint names, one miss after
    /// another.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static void FetchAhead<T>(IReadOnlyList<T> items, int index, int count)
        where T : class
    {
        if (index + Ahead < count)
            FetchLines(items[index + Ahead], true);
    }

    /// <summary>For a pass over a span: as <see cref="FetchAhead{T}(IReadOnlyList{T}, int, int)"/>.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static void FetchAhead<T>(ReadOnlySpan<T> items, int index)
        where T : class
    {
        if (index + Ahead < items.Length)
            FetchLines(items[index + Ahead], true);
    }

    // The first two lines of the object, or the first four.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static unsafe void FetchLines(object? target, bool four)
    {
        if (!Sse.IsSupported || target == null)
            return;
        // The object's address now; should the collector move it before the fetch, the hint merely goes astray.
        byte* at = (byte*)Unsafe.As<object, nint>(ref target);
        Sse.Prefetch0(at);
        Sse.Prefetch0(at + 64);
        if (four)
        {
            Sse.Prefetch0(at + 128);
            Sse.Prefetch0(at + 192);
        }
    }

    /// <summary>How far ahead of use a pass over a list fetches: far enough for the memory to answer in time.</summary>
    public const int Ahead = 8;
}
