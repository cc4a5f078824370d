namespace Platform.Core;

/// <summary>How a host is set up: names, window, frame rate, launch arguments and the folders it uses.</summary>
public sealed class HostOptions
{
    /// <summary>Name of the game's folders (config, data, cache).</summary>
    public string AppName { get; init; } = "Game";

    /// <summary>Window title.</summary>
    public string Title { get; init; } = "Game";

    /// <summary>Initial window width in pixels; also the headless screen width.</summary>
    public int Width { get; init; } = 1280;

    /// <summary>Initial window height in pixels; also the headless screen height.</summary>
    public int Height { get; init; } = 720;

    /// <summary>Whether the player may resize the window.</summary>
    public bool Resizable { get; init; } = true;

    /// <summary>Frames per second the window host aims for.</summary>
    public int TargetFrameRate { get; init; } = 60;

    /// <summary>Command-line arguments the game was started with.</summary>
    public IReadOnlyList<string> Args { get; init; } = Array.Empty<string>();

    /// <summary>Folder of packaged resources; null means "assets" beside the executable.</summary>
    public string? AssetsFolder { get; init; }

    /// <summary>Persistent data folder; null means the platform's own (headless: a private temporary folder).</summary>
    public string? DataFolder { get; init; }

    /// <summary>Cache folder; null means the platform's own (headless: a private temporary folder).</summary>
    public string? CacheFolder { get; init; }

    /// <summary>Folder of the key-value store; null means the platform's own (headless: a private temporary folder).</summary>
    public string? ConfigFolder { get; init; }

    /// <summary>Window host: close after this many frames (0: run until the window closes).</summary>
    public int FrameLimit { get; init; }

    /// <summary>Window host: save the last frame of a limited run as a PNG at this path.</summary>
    public string? ScreenshotPath { get; init; }

    /// <summary>
    /// Window host: log when each step of the start is done (window open, first scene built, first frame updated,
    /// first frame presented) as "[Start] step ticks", ticks being <see cref="DateTime.UtcNow"/>'s, so that whoever
    /// launched the process can time its start against its own clock.
    /// </summary>
    public bool ReportStart { get; init; }

    /// <summary>Headless host: the frame time of a plain step, in seconds.</summary>
    public float FrameTime { get; init; } = 1f / 60f;

    /// <summary>Headless host: also write log lines to the console.</summary>
    public bool EchoLog { get; init; }
}
