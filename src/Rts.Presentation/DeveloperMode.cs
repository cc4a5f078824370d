namespace Rts.Presentation;

/// <summary>The developer build switch: off in the shipped game, so developer items never appear.</summary>
public static class DeveloperMode
{
    /// <summary>Always false in the shipped game.</summary>
    public const bool Enabled = false;
}
