namespace MobileKit;

/// <summary>The keys the strategy camera reads.</summary>
public enum CameraKey
{
    /// <summary>Pan forward.</summary>
    W,

    /// <summary>Pan left.</summary>
    A,

    /// <summary>Pan back.</summary>
    S,

    /// <summary>Pan right.</summary>
    D,

    /// <summary>Pan forward.</summary>
    Up,

    /// <summary>Pan back.</summary>
    Down,

    /// <summary>Pan left.</summary>
    Left,

    /// <summary>Pan right.</summary>
    Right,

    /// <summary>Turn left (yaw up).</summary>
    Q,

    /// <summary>Turn right (yaw down).</summary>
    E,
}
