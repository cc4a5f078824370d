namespace Platform.Input;

/// <summary>An engine's input: its source and the snapshot taken at the start of every frame.</summary>
internal sealed class InputSystem
{
    private readonly RawInputFrame raw = new();

    public InputSystem(IInputSource? source)
    {
        Source = source;
    }

    public IInputSource? Source { get; set; }

    public InputSnapshot Snapshot { get; } = new();

    public bool MultiTouchEnabled { get; set; } = true;

    /// <summary>A finger has touched the screen during this run.</summary>
    public bool TouchSeen { get; private set; }

    /// <summary>Reads the source into this frame's snapshot; without a source the player does nothing.</summary>
    public void Poll(int screenWidth, int screenHeight, int frame)
    {
        raw.Reset(screenWidth, screenHeight);
        Source?.Read(raw);
        if (!MultiTouchEnabled && raw.Touches.Count > 1)
        {
            // With multi-touch off only the first finger counts, as a phone reports it.
            raw.Touches.RemoveRange(1, raw.Touches.Count - 1);
        }

        Snapshot.Take(raw, frame);
        TouchSeen |= Snapshot.TouchCount > 0;
    }
}
