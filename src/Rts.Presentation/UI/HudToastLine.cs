namespace Rts.Presentation.UI;

/// <summary>
/// The toast line: the newest three messages, each starting with a capital, all leaving together 4 s of real time
/// after the last one came.
/// </summary>
public sealed class HudToastLine
{
    /// <summary>Lines kept at most.</summary>
    public const int MaxLines = 3;

    /// <summary>Seconds the box stays after the last line.</summary>
    public const double Seconds = 4;

    private readonly List<string> lines = new();

    /// <summary>The lines shown, oldest first.</summary>
    public IReadOnlyList<string> Lines => lines;

    /// <summary>Real time when the box hides.</summary>
    public double Until { get; private set; }

    /// <summary>Whether the box shows.</summary>
    public bool Shown { get; private set; }

    /// <summary>The box's text: the lines joined with line breaks.</summary>
    public string Text => string.Join("\n", lines);

    /// <summary>Adds a message at real time now; an empty one adds nothing. True when the box changed.</summary>
    public bool Add(string? message, double now)
    {
        if (string.IsNullOrEmpty(message))
            return false;
        lines.Add(RichText.Capitalize(message));
        if (lines.Count > MaxLines)
            lines.RemoveAt(0);
        Shown = true;
        Until = now + Seconds;
        return true;
    }

    /// <summary>Hides and empties the box once its time is past. True when it just hid.</summary>
    public bool Expire(double now)
    {
        if (!Shown || now <= Until)
            return false;
        Shown = false;
        lines.Clear();
        return true;
    }

    /// <summary>The box's height for a label of that preferred height.</summary>
    public static float Height(float labelPreferredHeight) => Math.Max(110f, labelPreferredHeight + 24f);
}
