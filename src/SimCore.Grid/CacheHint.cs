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
    public static unsafe void Fetch(object? target)
    {
        if (!Sse.IsSupported || target == null)
            return;
        // The object's address now; should the collector move it before the fetch, the hint merely goes astray.
        byte* at = (byte*)Unsafe.As<object, nint>(ref target);
        Sse.Prefetch0(at);
        Sse.Prefetch0(at + 64);
    }

    /// <summary>
    /// For a pass over a list: starts fetching the object <see cref="Ahead"/> places past the one at hand, while the
    /// pass still works on those between.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static void FetchAhead<T>(IReadOnlyList<T> items, int index, int count)
        where T : class
    {
        if (index + Ahead < count)
            Fetch(items[index + Ahead]);
    }

    /// <summary>How far ahead of use a pass over a list fetches: far enough for the memory to answer in time.</summary>
    public const int Ahead = 8;
}
