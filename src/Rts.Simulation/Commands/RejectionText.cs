namespace Rts.Simulation.Commands;

/// <summary>
/// Pieces of the reasons given when a command is refused. Ids in a command come from outside and may be of any length,
/// so a reason quotes them cut short.
/// </summary>
public static class RejectionText
{
    /// <summary>Characters of an id a reason quotes at most; a longer id is cut and ends in "...".</summary>
    public const int MaxQuotedLength = 40;

    /// <summary>Characters a reason has at most; a longer one is cut and ends in "...".</summary>
    public const int MaxReasonLength = 200;

    /// <summary>The id in single quotes, cut to <see cref="MaxQuotedLength"/> characters; '' for none.</summary>
    public static string Quoted(string? id) => "'" + Cut(id ?? string.Empty, MaxQuotedLength) + "'";

    /// <summary>The text cut to the given number of characters and "...", never splitting a surrogate pair.</summary>
    public static string Cut(string text, int max)
    {
        ArgumentNullException.ThrowIfNull(text);
        if (text.Length <= max)
            return text;
        int keep = Math.Max(0, max - 3);
        if (keep > 0 && char.IsHighSurrogate(text[keep - 1]))
            keep--;
        return string.Concat(text.AsSpan(0, keep), "...");
    }
}
