namespace Platform.Input;

/// <summary>Where a finger is in its life on the screen.</summary>
public enum TouchPhase
{
    /// <summary>The finger touched the screen this frame.</summary>
    Began = 0,

    /// <summary>The finger moved since the last frame.</summary>
    Moved = 1,

    /// <summary>The finger is down and did not move.</summary>
    Stationary = 2,

    /// <summary>The finger left the screen this frame.</summary>
    Ended = 3,

    /// <summary>The system took the touch away (a call, a gesture of its own).</summary>
    Canceled = 4,
}
