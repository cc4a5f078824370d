namespace Platform.Input;

/// <summary>Where the frame's input comes from: the window's devices, or a script in tests and the headless host.</summary>
public interface IInputSource
{
    /// <summary>Fills the raw state of this frame; the frame arrives emptied, with the host's screen size already set.</summary>
    void Read(RawInputFrame frame);
}
