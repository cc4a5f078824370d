using Platform.Core;

namespace Platform.Input;

/// <summary>The running engine's input: this frame's snapshot and the source it is read from.</summary>
public static class PlayerInput
{
    /// <summary>This frame's snapshot (taken before the interface and the components run).</summary>
    public static InputSnapshot Current => Engine.Require().Input.Snapshot;

    /// <summary>The source read every frame: the window's devices, or a <see cref="ScriptedInput"/> on the headless host.</summary>
    public static IInputSource? Source
    {
        get => Engine.Require().Input.Source;
        set => Engine.Require().Input.Source = value;
    }

    /// <summary>Whether several fingers are tracked at once (on by default); off, only the first finger is reported.</summary>
    public static bool MultiTouchEnabled
    {
        get => Engine.Require().Input.MultiTouchEnabled;
        set => Engine.Require().Input.MultiTouchEnabled = value;
    }

    /// <summary>True once a finger has touched the screen during this run of the engine.</summary>
    public static bool TouchSeen => Engine.Require().Input.TouchSeen;

    /// <summary>The headless host's script (null when the source is something else).</summary>
    public static ScriptedInput? Script => Source as ScriptedInput;
}
