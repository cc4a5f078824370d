namespace Rts.Game;

/// <summary>The game's name and window.</summary>
public static class GameInfo
{
    /// <summary>The game's name: window title and folder name.</summary>
    public const string Name = "Slimefront";

    /// <summary>Window width at start, in pixels.</summary>
    public const int WindowWidth = 1280;

    /// <summary>Window height at start, in pixels.</summary>
    public const int WindowHeight = 720;
}
