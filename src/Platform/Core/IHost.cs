namespace Platform.Core;

/// <summary>What the game sees of the host that runs its frames: the window host or the headless one.</summary>
public interface IHost : IDisposable
{
    /// <summary>The engine whose frames this host runs.</summary>
    Engine Engine { get; }

    /// <summary>True for the headless host, which never opens a window nor touches native code.</summary>
    bool IsHeadless { get; }

    /// <summary>Width of the screen (the window's drawing area) in pixels.</summary>
    int ScreenWidth { get; }

    /// <summary>Height of the screen (the window's drawing area) in pixels.</summary>
    int ScreenHeight { get; }

    /// <summary>Frames per second the host aims for; 0 or less means as fast as possible.</summary>
    int TargetFrameRate { get; set; }

    /// <summary>True once the game asked to close.</summary>
    bool QuitRequested { get; }

    /// <summary>Asks the host to close after the current frame.</summary>
    void Quit();
}
