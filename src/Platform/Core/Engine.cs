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
        Resources = ResourceIndex.Build(options.AssetsFolder ?? Path.Combine(AppContext.BaseDirectory, "assets"), log);
        Prefs = KeyValueStore.Open(Path.Combine(folders.Config, KeyValueStore.FileName), log);
        Audio = new AudioMixer(log);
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
    internal ResourceIndex Resources { get; }
    internal KeyValueStore Prefs { get; }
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

    /// <summary>Runs the shared steps of one frame; the window host draws afterwards.</summary>
    internal void RunFrame(float realDeltaSeconds)
    {
        Clock.Advance(realDeltaSeconds);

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
        Audio.Pump(realDeltaSeconds); // the frame's sound, mixed on the main thread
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
