using Platform.Storage;

namespace Platform.Core;

/// <summary>Runs frames without a window, a clock or native code: each step advances a given frame time. Made for tests and tools.</summary>
/// <remarks>
/// Unless the options name them, the data, cache and config folders live in a private temporary folder that
/// is deleted when the host is disposed. A failure inside a component callback is logged and, by default,
/// rethrown at the end of the step so that a test sees it.
/// </remarks>
public sealed class HeadlessHost : IHost
{
    private readonly string? sandbox;
    private bool quitRequested;
    private bool disposed;

    /// <summary>Creates the host and makes its engine the current one.</summary>
    public HeadlessHost(HostOptions? options = null)
    {
        options ??= new HostOptions();
        FrameTime = options.FrameTime;
        ScreenWidth = options.Width;
        ScreenHeight = options.Height;
        TargetFrameRate = options.TargetFrameRate;

        if (options.DataFolder == null || options.CacheFolder == null || options.ConfigFolder == null)
        {
            sandbox = Path.Combine(Path.GetTempPath(), "platform-headless-" + Guid.NewGuid().ToString("N"));
        }

        var folders = new AppFolderSet(
            options.DataFolder ?? Path.Combine(sandbox!, "data"),
            options.CacheFolder ?? Path.Combine(sandbox!, "cache"),
            options.ConfigFolder ?? Path.Combine(sandbox!, "config"));
        var log = new LogBook(keepLines: true, options.EchoLog ? Console.Out : null);
        Engine = new Engine(this, options, folders, log);
        Engine.Activate();
    }

    /// <inheritdoc/>
    public Engine Engine { get; }

    /// <inheritdoc/>
    public bool IsHeadless => true;

    /// <summary>Screen width the game sees, in pixels.</summary>
    public int ScreenWidth { get; set; }

    /// <summary>Screen height the game sees, in pixels.</summary>
    public int ScreenHeight { get; set; }

    /// <inheritdoc/>
    public int TargetFrameRate { get; set; }

    /// <inheritdoc/>
    public bool QuitRequested => quitRequested;

    /// <summary>Frame time of a plain <see cref="Step(int)"/>, in real seconds.</summary>
    public float FrameTime { get; set; }

    /// <summary>Rethrow callback failures at the end of a step (default); when false they are only logged.</summary>
    public bool RethrowFailures { get; set; } = true;

    /// <summary>While true, background tasks wait until <see cref="RunHeldBackgroundTasks"/> or their own Wait runs them.</summary>
    public bool HoldBackgroundTasks
    {
        get => Engine.HoldBackgroundTasks;
        set => Engine.HoldBackgroundTasks = value;
    }

    /// <summary>Every log line written since the host started (or since <see cref="ClearLog"/>).</summary>
    public IReadOnlyList<LogEntry> Logged => Engine.Log.Snapshot();

    /// <summary>Builds the named scene at once, before the first frame, as a host does at start-up.</summary>
    public void Start(string sceneName)
    {
        Engine.Scenes.LoadNow(sceneName);
        AfterStep();
    }

    /// <summary>Runs frames of <see cref="FrameTime"/> each.</summary>
    public void Step(int frames = 1)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(frames);
        for (var i = 0; i < frames; i++)
        {
            StepSeconds(FrameTime);
        }
    }

    /// <summary>Runs one frame that took the given real time.</summary>
    public void StepSeconds(float realFrameSeconds)
    {
        ObjectDisposedException.ThrowIf(disposed, this);
        Engine.RunFrame(realFrameSeconds);
        AfterStep();
    }

    /// <summary>Sends the application pause (true) or resume (false) notice to every active component.</summary>
    public void SendAppPause(bool paused)
    {
        Engine.SendAppPause(paused);
        AfterStep();
    }

    /// <summary>Runs the held background tasks on this thread; returns how many ran.</summary>
    public int RunHeldBackgroundTasks() => Engine.RunHeldBackgroundTasks();

    /// <summary>Forgets the log lines written so far.</summary>
    public void ClearLog() => Engine.Log.Clear();

    /// <inheritdoc/>
    public void Quit() => quitRequested = true;

    /// <summary>Destroys every object (OnDisable, OnDestroy), runs held tasks, and removes the private folders.</summary>
    public void Dispose()
    {
        if (disposed)
        {
            return;
        }

        disposed = true;
        Engine.Shutdown();
        Engine.ForgetReportedFailures();
        Engine.Deactivate();
        if (sandbox != null)
        {
            try
            {
                Directory.Delete(sandbox, recursive: true);
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                // A leftover temporary folder is harmless.
            }
        }
    }

    private void AfterStep()
    {
        if (RethrowFailures)
        {
            Engine.ThrowReportedFailures();
        }
        else
        {
            Engine.ForgetReportedFailures();
        }
    }
}
