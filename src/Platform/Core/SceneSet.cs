/*
 * Maps scene names to the callbacks that build them and switches between them. RequestLoad only
 * notes a name; ProcessPendingLoad later takes it and passes it to LoadNow, which can also be
 * called directly to switch at once. Names are matched by exact case.
 */
namespace Platform.Core;

/// <summary>The scenes an engine knows by name, the active one, and the load waiting for the end of the frame.</summary>
internal sealed class SceneSet
{
    private readonly Engine engine;
    private readonly Dictionary<string, Action> builders = new(StringComparer.Ordinal);
    private string? pendingLoad;

    public SceneSet(Engine engine)
    {
        this.engine = engine;
    }

    public event Action<string>? Unloaded;

    public string ActiveName { get; private set; } = string.Empty;

    public string? PendingLoad => pendingLoad;

    public void Register(string name, Action build)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentNullException.ThrowIfNull(build);
        if (!builders.TryAdd(name, build))
        {
            throw new ArgumentException("The scene '" + name + "' is already registered.", nameof(name));
        }
    }

    public bool IsRegistered(string name) => builders.ContainsKey(name);

    public void RequestLoad(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        if (!builders.ContainsKey(name))
        {
            throw new ArgumentException("There is no scene named '" + name + "'.", nameof(name));
        }

        // A later request replaces an earlier one: asking for "A" and then "B" before the pending
        // load is processed loads only "B".
        pendingLoad = name;
    }

    public void ProcessPendingLoad()
    {
        if (pendingLoad == null)
        {
            return;
        }

        var name = pendingLoad;
        // Cleared before loading, so a request made by an Unloaded handler or the builder survives
        // for the next call.
        pendingLoad = null;
        LoadNow(name);
    }

    /// <summary>Destroys the scene's objects (kept ones stay), announces the unloaded scene, then builds the new one.</summary>
    public void LoadNow(string name)
    {
        if (!builders.TryGetValue(name, out var build))
        {
            throw new ArgumentException("There is no scene named '" + name + "'.", nameof(name));
        }

        engine.Schedule.RunStartupHooks();
        engine.World.DestroySceneObjects();
        var old = ActiveName;
        // Set before the notice and the build, so code run by either already sees the new name.
        ActiveName = name;
        if (old.Length > 0)
        {
            // One try covers all handlers: a throwing one skips those after it, but the build
            // below still runs.
            try
            {
                Unloaded?.Invoke(old);
            }
            catch (Exception ex)
            {
                engine.ReportFailure("Scene unloaded notice of '" + old + "'", ex);
            }
        }

        try
        {
            build();
        }
        catch (Exception ex)
        {
            engine.ReportFailure("Building the scene '" + name + "'", ex);
        }
    }
}
