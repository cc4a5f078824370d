namespace Platform.Core;

/// <summary>The game's log: three levels, one line per message. Safe to call from the background task.</summary>
public static class Log
{
    /// <summary>Writes an information line.</summary>
    public static void Info(string message) => Write(LogLevel.Info, message);

    /// <summary>Writes a warning line.</summary>
    public static void Warning(string message) => Write(LogLevel.Warning, message);

    /// <summary>Writes an error line.</summary>
    public static void Error(string message) => Write(LogLevel.Error, message);

    /// <summary>Writes an error line followed by the exception with its stack trace.</summary>
    public static void Error(string message, Exception error) => Write(LogLevel.Error, message + " " + error);

    /// <summary>Writes a line at the given level.</summary>
    public static void Write(LogLevel level, string message)
    {
        var engine = Engine.Current;
        if (engine != null)
        {
            engine.Log.Write(level, message);
            return;
        }

        // Nothing is lost when no engine runs (start-up, shutdown, plain tools): the line goes to the error stream.
        Console.Error.WriteLine(new LogEntry(level, LogBook.OneLine(message)).ToString());
    }
}
