namespace Platform.Audio;

/// <summary>
/// The commands on their way from the game's frame to the mixing side, held under a lock for a moment only: the game
/// adds one at a time, and the mixing side takes all those added so far at once by swapping two arrays, so neither
/// copies nor allocates once the arrays have grown to the busiest moment's size. The mixing side never waits for the
/// lock: while the game holds it, the commands wait for the next take instead.
/// </summary>
internal sealed class MixCommandQueue
{
    private readonly Lock gate = new();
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

    /// <summary>
    /// The commands added since the last take, in their order, or none while the game is adding one; they stay valid
    /// until the next take (mixing side only).
    /// </summary>
    public ReadOnlySpan<MixCommand> TakeAll()
    {
        if (!gate.TryEnter())
        {
            return default;
        }

        int count;
        try
        {
            (adding, taken) = (taken, adding);
            count = added;
            added = 0;
        }
        finally
        {
            gate.Exit();
        }

        return taken.AsSpan(0, count);
    }
}
