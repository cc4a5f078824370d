using System.Runtime.ExceptionServices;
using Platform.Audio;
using Platform.Input;
using Platform.Rendering;
using Platform.Storage;
using Platform.UI;

namespace Platform.Core;

/// <summary>One running game world: the clock, scenes and objects, log, storage and resources of a host.</summary>
public sealed class Engine
{
    private static readonly AsyncLocal<Engine?> Active = new();

    private readonly List<BackgroundTask> heldTasks = new();
    private readonly List<Exception> frameErrors = new();
    private readonly Lazy<ResourceIndex> resources;
    private readonly Lazy<KeyValueStore> prefs;
    private bool firstFrameBegun;

    internal Engine(IHost host, HostOptions options, AppFolderSet folders, LogBook log)
    {
        Host = host;
        Log = log;
        Folders = folders;
        Args = options.Args.ToArray();
        Clock = new FrameClock();
        World = new ObjectWorld(this);
        Scenes = new SceneSet(this);
        Render = new RenderRegistry();
        Input = new InputSystem(host.IsHeadless ? new ScriptedInput() : null);
        Ui = new UiSystem();
        Schedule = new ScheduleQueue(this);
        Physics = new Physics.PhysicsWorld();
        // A window host lists the packaged files and reads the preferences on the thread pool while its window
        // opens; whatever needs them first waits for them, or reads them itself when the pool has not begun yet.
        var assets = options.AssetsFolder ?? Path.Combine(AppContext.BaseDirectory, "assets");
        var prefsPath = Path.Combine(folders.Config, KeyValueStore.FileName);
        resources = MadeAtStart(() => ResourceIndex.Build(assets, log), onThePool: !host.IsHeadless);
        prefs = MadeAtStart(() => KeyValueStore.Open(prefsPath, log), onThePool: !host.IsHeadless);
        Audio = new AudioMixer(log);
    }

    // A value made once as the engine starts: here and now, or begun on the thread pool; a failure comes out where
    // the value is asked for.
    private static Lazy<T> MadeAtStart<T>(Func<T> make, bool onThePool)
    {
        var value = new Lazy<T>(make, LazyThreadSafetyMode.ExecutionAndPublication);
        if (!onThePool)
        {
            _ = value.Value;
            return value;
        }

        ThreadPool.UnsafeQueueUserWorkItem(
            static lazy =>
            {
                try
                {
                    _ = lazy.Value;
                }
                catch (Exception)
                {
                    // kept in the value: whoever asks for it gets the failure
                }
            },
            value,
            preferLocal: false);
        return value;
    }

    /// <summary>The engine of the running host, or null when none runs on this flow of control.</summary>
    public static Engine? Current => Active.Value;

    /// <summary>The host that drives this engine's frames.</summary>
    public IHost Host { get; }

    internal LogBook Log { get; }
    internal AppFolderSet Folders { get; }
    internal IReadOnlyList<string> Args { get; }
    internal FrameClock Clock { get; }
    internal ObjectWorld World { get; }
    internal SceneSet Scenes { get; }
    internal RenderRegistry Render { get; }
    internal InputSystem Input { get; }
    internal UiSystem Ui { get; }
    internal ScheduleQueue Schedule { get; }
    internal Physics.PhysicsWorld Physics { get; }
    internal ResourceIndex Resources => resources.Value;
    internal KeyValueStore Prefs => prefs.Value;
    internal AudioMixer Audio { get; }

    /// <summary>While true, background tasks wait in a queue until they are released or waited for (tests).</summary>
    internal bool HoldBackgroundTasks { get; set; }

    internal bool IsShutDown { get; private set; }

    internal static Engine Require() =>
        Active.Value ?? throw new InvalidOperationException("No engine is running: create a HeadlessHost or a WindowHost first.");

    internal void Activate() => Active.Value = this;

    internal void Deactivate()
    {
        if (Active.Value == this)
        {
            Active.Value = null;
        }
    }

    /// <summary>
    /// Builds the first scene before the first frame runs (while the window opens) and creates its objects as that
    /// frame would have: the first frame is begun for it, so they see frame 1 and what they put off to the next frame
    /// waits for frame 2; the first <see cref="RunFrame"/> goes on with that frame instead of starting another.
    /// </summary>
    internal void BuildFirstSceneAhead(string sceneName)
    {
        if (Clock.FrameCount == 0)
        {
            Clock.Advance(0f);
            firstFrameBegun = true;
        }

        Scenes.LoadNow(sceneName);
        World.CreatePending();
    }

    /// <summary>Runs the shared steps of one frame; the window host draws afterwards.</summary>
    internal void RunFrame(float realDeltaSeconds)
    {
        if (firstFrameBegun)
        {
            firstFrameBegun = false; // the first frame, begun early: its time stays 0
        }
        else
        {
            Clock.Advance(realDeltaSeconds);
        }

        // Input snapshots and interface event dispatch come before the first destroy pass, so an
        // object destroyed by its own click handler goes away before anything else runs this frame.
        Input.Poll(Host.ScreenWidth, Host.ScreenHeight, Clock.FrameCount);
        Ui.Dispatch();
        World.FlushDestroys();
        World.CreatePending();
        World.RunFrameCallbacks();
        Schedule.RunDue();
        World.RunLateFrameCallbacks();
        World.QueueDueTimedDestroys(Clock.Elapsed);
        World.FlushDestroys();
        Scenes.ProcessPendingLoad();
        Audio.Pump(realDeltaSeconds); // the frame's sound changes handed to the mixer (mixed here only without a device)
    }

    internal void SendAppPause(bool paused) => World.SendAppPause(paused);

    /// <summary>Destroys every object, kept ones included, as when the game closes.</summary>
    internal void Shutdown()
    {
        if (IsShutDown)
        {
            return;
        }

        World.DestroyEverything();
        Audio.CloseDevice();
        RunHeldBackgroundTasks();
        IsShutDown = true;
    }

    internal void StartTask(BackgroundTask task)
    {
        if (HoldBackgroundTasks)
        {
            lock (heldTasks)
            {
                heldTasks.Add(task);
            }

            return;
        }

        Task.Run(task.Execute);
    }

    internal int RunHeldBackgroundTasks()
    {
        BackgroundTask[] toRun;
        lock (heldTasks)
        {
            toRun = heldTasks.ToArray();
            heldTasks.Clear();
        }

        foreach (var task in toRun)
        {
            task.Execute();
        }

        return toRun.Length;
    }

    /// <summary>Logs a failure of game code called by the engine; the frame goes on with the next callback.</summary>
    internal void ReportFailure(string where, Exception error)
    {
        Log.Write(LogLevel.Error, "[Platform] " + where + " failed: " + error);
        lock (frameErrors)
        {
            frameErrors.Add(error);
        }
    }

    /// <summary>Rethrows the failures reported since the last call (the headless host surfaces them to tests).</summary>
    internal void ThrowReportedFailures()
    {
        Exception[] errors;
        lock (frameErrors)
        {
            if (frameErrors.Count == 0)
            {
                return;
            }

            errors = frameErrors.ToArray();
            frameErrors.Clear();
        }

        if (errors.Length == 1)
        {
            ExceptionDispatchInfo.Capture(errors[0]).Throw();
        }

        throw new AggregateException("Several component callbacks failed during the frame.", errors);
    }

    internal void ForgetReportedFailures()
    {
        lock (frameErrors)
        {
            frameErrors.Clear();
        }
    }
}
