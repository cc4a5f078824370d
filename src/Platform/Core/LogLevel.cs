namespace Platform.Core;

/// <summary>The three levels of the log.</summary>
public enum LogLevel
{
    /// <summary>Information.</summary>
    Info = 0,

    /// <summary>Something went wrong and the game carries on with a fallback.</summary>
    Warning = 1,

    /// <summary>A failure.</summary>
    Error = 2,
}
