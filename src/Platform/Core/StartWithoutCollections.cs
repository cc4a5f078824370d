using System.Runtime;

namespace Platform.Core;

/// <summary>
/// Holds the garbage collector off while the window opens and the first scene is built, up to its first frame: the
/// start makes most of what a match keeps (ground layers, meshes, the match itself), and each large array it makes
/// would otherwise set off a full collection on the way, each pausing every thread for several milliseconds. What
/// the start leaves behind is collected in the frames after the first, as any frame's garbage is.
/// </summary>
internal static class StartWithoutCollections
{
    // Room for everything a match's start allocates (about 110 MB, a third of it in large arrays), with margin; a
    // start that needs more only meets a collection where it goes over, as it would have without this.
    private const long Room = 320L << 20;
    private const long LargeRoom = 128L << 20;

    /// <summary>Stops collections until <see cref="End"/> or until the start has allocated more than the room kept.</summary>
    public static void Begin()
    {
        if (GCSettings.LatencyMode == GCLatencyMode.NoGCRegion)
        {
            return;
        }

        try
        {
            GC.TryStartNoGCRegion(Room, LargeRoom);
        }
        catch (ArgumentOutOfRangeException)
        {
            // More room than this runtime can keep: the start collects as it always did.
        }
    }

    /// <summary>Lets collections run again; nothing when they were never held off or the start went over its room.</summary>
    public static void End()
    {
        if (GCSettings.LatencyMode != GCLatencyMode.NoGCRegion)
        {
            return;
        }

        try
        {
            GC.EndNoGCRegion();
        }
        catch (InvalidOperationException)
        {
            // The start went over its room and collected on the way: the collector runs as usual already.
        }
    }
}
