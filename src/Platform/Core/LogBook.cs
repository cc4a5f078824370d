namespace Platform.Core;

/// <summary>The engine's log: keeps lines for tests and/or echoes them to a console writer; safe from any thread.</summary>
internal sealed class LogBook
{
    private readonly object gate = new();
    private readonly List<LogEntry>? kept;
    private readonly TextWriter? echo;

    public LogBook(bool keepLines, TextWriter? echo)
    {
        kept = keepLines ? new List<LogEntry>() : null;
        this.echo = echo;
    }

    public void Write(LogLevel level, string message)
    {
        var entry = new LogEntry(level, OneLine(message));
        lock (gate)
        {
            kept?.Add(entry);
            echo?.WriteLine(entry.ToString());
        }
    }

    public LogEntry[] Snapshot()
    {
        lock (gate)
        {
            return kept?.ToArray() ?? Array.Empty<LogEntry>();
        }
    }

    public void Clear()
    {
        lock (gate)
        {
            kept?.Clear();
        }
    }

    /// <summary>Folds line breaks (stack traces, multi-line texts) so that every message stays one log line.</summary>
    public static string OneLine(string? message)
    {
        if (string.IsNullOrEmpty(message))
        {
            return string.Empty;
        }

        if (message.AsSpan().IndexOfAny('\r', '\n') < 0)
        {
            return message;
        }

        var parts = message.Split(LineBreaks, StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        return string.Join(" | ", parts);
    }

    private static readonly string[] LineBreaks = { "\r\n", "\n", "\r" };
}
