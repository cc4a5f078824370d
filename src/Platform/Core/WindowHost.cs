using System.Collections.Concurrent;
using System.Diagnostics;
using System.Runtime.ExceptionServices;
using Platform.Input;
using Platform.Rendering;
using Platform.Storage;
using Platform.UI;
using Raylib_cs;

namespace Platform.Core;

/// <summary>Runs the game in a raylib window: the frame loop at a target rate, real frame times, drawing.</summary>
/// <remarks>
/// raylib brings the whole process down when it opens a window without a display, so <see cref="Run"/> checks for
/// one first. Window code must run on the thread that called <see cref="Run"/>, never inside a test host.
/// </remarks>
public sealed class WindowHost : IHost
{
    private readonly HostOptions options;
    private readonly WindowRenderer renderer = new();
    private readonly UiRenderer uiRenderer = new();
    private readonly ConcurrentQueue<Texture2DArray> uploadsOffered = new();
    private readonly ConcurrentQueue<WarmDraw> warmUpsOffered = new();
    private readonly HashSet<string> warmedUp = new(StringComparer.Ordinal);
    private SemaphoreSlim? offered;
    private float warmUpScale = 1f;
    private int targetFrameRate;
    private bool windowOpen;
    private bool? openedAhead;
    private long openedAheadAt;
    private string? builtAhead;
    private long builtAheadAt;
    private bool quitRequested;
    private bool disposed;

    /// <summary>Creates the host and makes its engine the current one; the window opens in <see cref="Run"/>.</summary>
    public WindowHost(HostOptions options)
    {
        ArgumentNullException.ThrowIfNull(options);
        this.options = options;
        targetFrameRate = options.TargetFrameRate;
        var platform = FolderLayout.ForThisMachine(options.AppName);
        var folders = new AppFolderSet(options.DataFolder ?? platform.Data, options.CacheFolder ?? platform.Cache, options.ConfigFolder ?? platform.Config);
        Engine = new Engine(this, options, folders, new LogBook(keepLines: false, Console.Out));
        Engine.Activate();
        StartWithoutCollections.Begin();
    }

    /// <summary>
    /// Opens the window on this thread while the host is made on another, where <paramref name="startAhead"/> then
    /// runs too (the start's files begun reading, the scenes registered, with the new host's engine current there):
    /// the window takes its time in the graphics driver, and the engine's making and those first reads no longer wait
    /// for it, nor it for them. A <paramref name="sceneAhead"/> is built there as well, its objects created, as the
    /// first frame would have, unless <paramref name="buildAheadIf"/> (run there after the start) says not to: a launch
    /// that is refused builds nothing. The first frame then only updates and draws it. Meanwhile, once the window is open, this thread sends to the GPU what is offered to it ready made
    /// (<see cref="OfferUpload"/>), which the first draw would otherwise send, and warms up the driver's compiles of the
    /// draws offered (<see cref="OfferWarmUps"/>) and of the interface's, which the first draw would otherwise wait for. Returns the host, its engine current on
    /// this thread; <see cref="Run"/> takes the window opened and that scene as built.
    /// </summary>
    public static WindowHost OpenWhileMaking(HostOptions options, Action? startAhead = null, string? sceneAhead = null, Func<bool>? buildAheadIf = null)
    {
        ArgumentNullException.ThrowIfNull(options);
        // A thread of its own rather than the pool's: starting the pool takes longer than the host's making leaves.
        WindowHost? made = null;
        ExceptionDispatchInfo? failure = null;
        var finished = false;
        var wake = new SemaphoreSlim(0); // not disposed: a late offer may still release it
        var maker = new Thread(() =>
        {
            try
            {
                MouseButtonTaps.FindAhead(); // the pool starts here, not on the window's thread
                made = new WindowHost(options) { offered = wake };
                if (HasDisplay())
                {
                    made.Engine.Audio.OpenDeviceAhead(); // silent, after one warning, without a sound card
                }

                startAhead?.Invoke();
                if (sceneAhead != null && (buildAheadIf?.Invoke() ?? true))
                {
                    made.Engine.BuildFirstSceneAhead(sceneAhead);
                    made.builtAhead = sceneAhead;
                    made.builtAheadAt = DateTime.UtcNow.Ticks;
                }
            }
            catch (Exception ex)
            {
                failure = ExceptionDispatchInfo.Capture(ex);
            }
            finally
            {
                Volatile.Write(ref finished, true);
                wake.Release();
            }
        })
        {
            IsBackground = true,
            Name = "Host maker",
        };
        maker.Start();

        // Without a display raylib would bring the process down: Run reports it instead.
        bool? opened = HasDisplay() ? OpenWindow(options) : null;
        var openedAt = DateTime.UtcNow.Ticks;
        // Until the host and its first scene are made, this thread sends to the GPU what is made ready for it
        // meanwhile and warms up the draws offered, then the interface's draws (the same in every scene) while
        // nothing else is offered, until the scene is done.
        while (!Volatile.Read(ref finished))
        {
            if (opened == true && Volatile.Read(ref made) is { } makerHost)
            {
                makerHost.UploadOffered();
                makerHost.WarmUpOffered(() => Volatile.Read(ref finished));
                makerHost.uiRenderer.WarmUp(() => Volatile.Read(ref finished) || !makerHost.warmUpsOffered.IsEmpty || !makerHost.uploadsOffered.IsEmpty);
            }

            wake.Wait();
        }

        maker.Join();
        if (failure != null)
        {
            if (opened == true)
            {
                Raylib.CloseWindow();
            }

            failure.Throw();
        }

        var host = made!;
        host.offered = null;
        host.uploadsOffered.Clear();
        host.warmUpsOffered.Clear();
        host.Engine.Activate();
        host.openedAhead = opened;
        host.openedAheadAt = openedAt;
        return host;
    }

    /// <inheritdoc/>
    public Engine Engine { get; }

    /// <summary>
    /// Offers a texture array stacked ahead (from any thread) to be sent to the GPU while the window's thread waits for
    /// the host and its first scene to be made; ignored once that wait is over (the first draw showing it sends it).
    /// </summary>
    internal void OfferUpload(Texture2DArray array)
    {
        if (Volatile.Read(ref offered) is { } wake)
        {
            uploadsOffered.Enqueue(array);
            wake.Release();
        }
    }

    /// <summary>True while the window's thread waits for the first scene and warms up the draws offered to it.</summary>
    internal bool TakesWarmUps => Volatile.Read(ref offered) != null;

    /// <summary>
    /// Offers kinds of draw of the first scene (from the thread building it) to be warmed up by the window's thread
    /// while it waits; those it has not reached when the scene is built are left to the first frame.
    /// </summary>
    internal void OfferWarmUps(List<WarmDraw> draws, float renderScale)
    {
        if (Volatile.Read(ref offered) is { } wake && draws.Count > 0)
        {
            Volatile.Write(ref warmUpScale, renderScale);
            foreach (var draw in draws)
            {
                warmUpsOffered.Enqueue(draw);
            }

            wake.Release();
        }
    }

    /// <inheritdoc/>
    public bool IsHeadless => false;

    /// <inheritdoc/>
    public int ScreenWidth => windowOpen ? Raylib.GetScreenWidth() : options.Width;

    /// <inheritdoc/>
    public int ScreenHeight => windowOpen ? Raylib.GetScreenHeight() : options.Height;

    /// <inheritdoc/>
    public int TargetFrameRate
    {
        get => targetFrameRate;
        set
        {
            targetFrameRate = value;
            if (windowOpen)
            {
                Raylib.SetTargetFPS(Math.Max(0, value));
            }
        }
    }

    /// <inheritdoc/>
    public bool QuitRequested => quitRequested;

    /// <summary>True when a window can be opened here (on Linux: an X display is named).</summary>
    public static bool HasDisplay()
    {
        if (OperatingSystem.IsWindows() || OperatingSystem.IsMacOS())
        {
            return true;
        }

        return !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"));
    }

    /// <summary>Opens the window, builds the first scene, runs frames until the window closes, then shuts down; returns the exit code.</summary>
    /// <param name="firstScene">The scene built first.</param>
    /// <param name="whenOpen">
    /// Called once the window is open, before the first scene is built: it waits for work started ahead on the thread
    /// pool that the scene needs, and may refuse to go on; a non-zero result closes the window and is the exit code.
    /// </param>
    public int Run(string firstScene, Func<int>? whenOpen = null)
    {
        ArgumentNullException.ThrowIfNull(firstScene);
        ObjectDisposedException.ThrowIf(disposed, this);
        if (!HasDisplay())
        {
            Log.Error("[Platform] No display to open the window on (DISPLAY is not set).");
            return 1;
        }

        // The sound card opens on the thread pool while the window opens: neither needs the other.
        Engine.Audio.OpenDeviceAhead(); // silent, after one warning, without a sound card
        if (openedAhead == null)
        {
            MouseButtonTaps.FindAhead(); // read from the library's file on the thread pool while the window opens
        }

        var opened = openedAhead ?? OpenWindow(options);
        if (!opened)
        {
            Log.Error("[Platform] The window could not be opened.");
            Engine.Audio.CloseDevice();
            return 1;
        }

        windowOpen = true;
        Stamp("window", openedAhead == null ? DateTime.UtcNow.Ticks : openedAheadAt);
        Raylib.SetExitKey(KeyboardKey.Null);
        Engine.Input.Source = new RaylibInputSource();
        Raylib.SetTargetFPS(Math.Max(0, targetFrameRate));
        var exitCode = 0;
        try
        {
            var refused = whenOpen?.Invoke() ?? 0;
            if (refused != 0)
            {
                return refused;
            }

            if (builtAhead == firstScene)
            {
                Stamp("scene", builtAheadAt);
            }
            else
            {
                Engine.Scenes.LoadNow(firstScene);
                Stamp("scene");
            }

            exitCode = Loop();
        }
        finally
        {
            StartWithoutCollections.End();
            Engine.Shutdown();
            uiRenderer.Unload();
            renderer.Dispose();
            Raylib.CloseWindow();
            windowOpen = false;
        }

        return exitCode;
    }

    /// <inheritdoc/>
    public void Quit() => quitRequested = true;

    /// <summary>Shuts the engine down if <see cref="Run"/> did not, and releases it.</summary>
    public void Dispose()
    {
        if (disposed)
        {
            return;
        }

        disposed = true;
        StartWithoutCollections.End();
        Engine.Shutdown();
        Engine.Deactivate();
    }

    private int Loop()
    {
        var clock = Stopwatch.StartNew();
        var last = clock.Elapsed.TotalSeconds;
        var minimized = false;
        var frames = 0;
        var exitCode = 0;
        while (!Raylib.WindowShouldClose() && !quitRequested)
        {
            var now = clock.Elapsed.TotalSeconds;
            var delta = (float)(now - last);
            last = now;

            var isMinimized = Raylib.IsWindowMinimized();
            if (isMinimized != minimized)
            {
                minimized = isMinimized;
                Engine.SendAppPause(minimized);
            }

            Engine.RunFrame(frames == 0 ? 0f : delta);
            Engine.ForgetReportedFailures();
            frames++;
            if (frames == 1)
            {
                Stamp("update");
            }

            // A run that was asked to quit ends after this frame, which is then its last (and the one saved).
            var lastFrame = (options.FrameLimit > 0 && frames >= options.FrameLimit) || quitRequested;
            Raylib.BeginDrawing();
            renderer.Draw(Engine, Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
            uiRenderer.Draw(Engine, Raylib.GetScreenHeight(), renderer.Gpu);
            if (lastFrame && options.ScreenshotPath != null && !SaveScreenshot(options.ScreenshotPath))
            {
                exitCode = 1;
            }

            Raylib.EndDrawing();
            if (frames == 1)
            {
                Stamp("frame");
                StartWithoutCollections.End();
            }

            if (lastFrame)
            {
                break;
            }
        }

        return exitCode;
    }

    /// <summary>The start report's line of one step: "[Start] step ticks", in UTC ticks.</summary>
    public static string StartLine(string step, long utcTicks) =>
        "[Start] " + step + " " + utcTicks.ToString(System.Globalization.CultureInfo.InvariantCulture);

    private void Stamp(string step) => Stamp(step, DateTime.UtcNow.Ticks);

    private void Stamp(string step, long utcTicks)
    {
        if (options.ReportStart)
        {
            Log.Info(StartLine(step, utcTicks));
        }
    }

    // The texture arrays offered so far, sent to the GPU as the first draw would send them.
    private void UploadOffered()
    {
        while (uploadsOffered.TryDequeue(out var array))
        {
            renderer.Gpu.TextureArray(array);
        }
    }

    // The draws offered so far warmed up, each kind once, the texture arrays offered meanwhile sent first; it stops
    // as soon as the first scene is built, which then waits for one warm-up at most.
    private void WarmUpOffered(Func<bool> sceneBuilt)
    {
        while (!sceneBuilt() && warmUpsOffered.TryDequeue(out var draw))
        {
            if (warmedUp.Add(draw.Key))
            {
                renderer.WarmUp(draw, Raylib.GetScreenWidth(), Raylib.GetScreenHeight(), Volatile.Read(ref warmUpScale));
            }

            UploadOffered();
        }
    }

    // Opens the raylib window of the options; true when it is ready.
    private static bool OpenWindow(HostOptions options)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        var flags = options.Resizable ? ConfigFlags.ResizableWindow : 0;
        Raylib.SetConfigFlags(flags);
        Raylib.InitWindow(options.Width, options.Height, options.Title);
        return Raylib.IsWindowReady();
    }

    private static bool SaveScreenshot(string path)
    {
        // TakeScreenshot would drop the folder of the path; reading the screen back keeps it.
        var full = Path.GetFullPath(path);
        var folder = Path.GetDirectoryName(full);
        if (!string.IsNullOrEmpty(folder))
        {
            Directory.CreateDirectory(folder);
        }

        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        var saved = Raylib.ExportImage(image, full);
        Raylib.UnloadImage(image);
        if (saved)
        {
            Log.Info("[Platform] Screenshot saved to '" + full + "'.");
        }
        else
        {
            Log.Error("[Platform] Couldn't save the screenshot to '" + full + "'.");
        }

        return saved;
    }
}
