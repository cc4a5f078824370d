namespace Platform.Audio;

/// <summary>
/// The commands on their way from the game's frame to the mixing side, held under a lock for a moment only: the game
/// adds one at a time, and the mixing side takes all those added so far at once by swapping two arrays, so neither
/// copies nor allocates once the arrays have grown to the busiest moment's size.
/// </summary>
internal sealed class MixCommandQueue
{
    private readonly object gate = new();
    private MixCommand[] adding = new MixCommand[256];
    private MixCommand[] taken = new MixCommand[256];
    private int added;

    public void Add(in MixCommand command)
    {
        lock (gate)
        {
            if (added == adding.Length)
            {
                Array.Resize(ref adding, adding.Length * 2);
            }

            adding[added++] = command;
        }
    }

    /// <summary>The commands added since the last take, in their order; they stay valid until the next take (mixing side only).</summary>
    public ReadOnlySpan<MixCommand> TakeAll()
    {
        int count;
        lock (gate)
        {
            (adding, taken) = (taken, adding);
            count = added;
            added = 0;
        }

        return taken.AsSpan(0, count);
    }
}
