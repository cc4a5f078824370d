/*
 * Turns a component's callbacks into strings, so a test can compare their exact order across
 * objects that were handed the same list. A test can also hang an action on the frame and
 * late-frame callbacks. That action runs after its callback has been recorded.
 */
using Platform.Core;

namespace Platform.Tests.TestSupport;

/// <summary>A component that writes "Object.Callback" into a shared list for every callback it gets.</summary>
public sealed class PlatformRecorder : Component
{
    public List<string> Calls { get; set; } = new();

    public Action<PlatformRecorder>? OnFrameDo { get; set; }

    public Action<PlatformRecorder>? OnLateFrameDo { get; set; }

    protected override void OnCreate() => Calls.Add(Name + ".Create");

    protected override void OnEnable() => Calls.Add(Name + ".Enable");

    protected override void OnDisable() => Calls.Add(Name + ".Disable");

    protected override void OnFrame()
    {
        Calls.Add(Name + ".Frame");
        OnFrameDo?.Invoke(this);
    }

    protected override void OnLateFrame()
    {
        Calls.Add(Name + ".Late");
        OnLateFrameDo?.Invoke(this);
    }

    protected override void OnAppPause(bool paused) => Calls.Add(Name + (paused ? ".Pause" : ".Resume"));

    protected override void OnDestroy() => Calls.Add(Name + ".Destroy");

    /// <summary>Adds a recorder to a new root object of that name.</summary>
    public static PlatformRecorder On(string objectName, List<string> calls, Transform? parent = null)
    {
        var recorder = new SceneObject(objectName, parent).AddComponent<PlatformRecorder>();
        // The shared list replaces the recorder's own only after AddComponent has returned, so
        // anything recorded during that call stays in the initial list.
        recorder.Calls = calls;
        return recorder;
    }
}
