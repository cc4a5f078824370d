namespace Rts.Game;

/// <summary>How the scripted play of one run ended.</summary>
public sealed class AutoPlayOutcome
{
    /// <summary>True once every step reached its state.</summary>
    public bool Passed { get; set; }

    /// <summary>True once the script has ended, passed or not.</summary>
    public bool Finished { get; set; }
}
