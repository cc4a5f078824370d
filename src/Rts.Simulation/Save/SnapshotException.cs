namespace Rts.Simulation.Save;

/// <summary>A saved mission that can't be read or rebuilt; the message, shown to the player, names the reason.</summary>
public sealed class SnapshotException : Exception
{
    /// <summary>The words every message of a failed mission load begins with.</summary>
    public const string Prefix = "Can't load the mission: ";

    /// <summary>Creates the failure from its reason, a short sentence ending in a period.</summary>
    public SnapshotException(string reason)
        : base(Prefix + reason)
    {
        Reason = reason;
    }

    /// <summary>Creates the failure from its reason and the fault that caused it.</summary>
    public SnapshotException(string reason, Exception inner)
        : base(Prefix + reason, inner)
    {
        Reason = reason;
    }

    /// <summary>The reason alone, without the prefix.</summary>
    public string Reason { get; }
}
