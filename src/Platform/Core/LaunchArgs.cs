namespace Platform.Core;

/// <summary>The command-line arguments the game was launched with.</summary>
public static class LaunchArgs
{
    /// <summary>Every argument, in the order given.</summary>
    public static IReadOnlyList<string> All => Engine.Require().Args;
}
