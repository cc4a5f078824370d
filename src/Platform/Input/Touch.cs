using System.Numerics;

namespace Platform.Input;

/// <summary>One finger in this frame: its id (kept while it stays down), screen position (pixels, origin bottom-left), movement and phase.</summary>
public readonly record struct Touch(int FingerId, Vector2 Position, Vector2 DeltaPosition, TouchPhase Phase)
{
    /// <summary>True for a finger that is still on the screen (not ended nor cancelled).</summary>
    public bool IsDown => Phase != TouchPhase.Ended && Phase != TouchPhase.Canceled;
}
