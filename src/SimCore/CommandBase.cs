namespace SimCore;

/// <summary>What every command carries: who issued it, the tick it runs at and its place in the queue.</summary>
public abstract class CommandBase
{
    /// <summary>The issuing player; set by whoever builds the command.</summary>
    public int PlayerId;

    /// <summary>The tick at which the command runs; written when the command is issued.</summary>
    public int Tick;

    /// <summary>Global queueing order; written by the command queue when the command is enqueued.</summary>
    public long Sequence;
}
