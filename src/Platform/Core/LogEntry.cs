namespace Platform.Core;

/// <summary>One line of the log with its level.</summary>
public readonly record struct LogEntry(LogLevel Level, string Message)
{
    /// <summary>The line as written to the console: the level, a colon and the message.</summary>
    public override string ToString() => Level + ": " + Message;
}
