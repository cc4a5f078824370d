using Platform.Core;
using Platform.Storage;
using Rts.Simulation.Data;
using SimCore.Data;

namespace Rts.Presentation;

/// <summary>
/// The game's definitions, loaded once from the running game's packaged data files and shared read-only; the game
/// owns one and hands it to the launcher, the menu and the match.
/// </summary>
public sealed class CoreData
{
    /// <summary>The packaged folder of the data files.</summary>
    public const string CoreDataPath = "Data/Core";

    /// <summary>Name of the one data layer.</summary>
    public const string LayerName = "core";

    private DataLoadResult<GameData>? result;
    private Task<DataLoadResult<GameData>>? loading;

    /// <summary>The game data, or null when the one load reported errors.</summary>
    public GameData? Get()
    {
        DataLoadResult<GameData> result = Load();
        return result.Success ? result.Data : null;
    }

    /// <summary>
    /// Starts the one load on the thread pool, so that it runs while the window opens; the first <see cref="Load"/>
    /// then waits for it. Nothing once the data is loaded or loading. Call it on the thread that uses the data.
    /// </summary>
    public void LoadAhead()
    {
        if (result == null && loading == null)
            loading = Task.Run(Read);
    }

    /// <summary>
    /// The data once the load started by <see cref="LoadAhead"/> ends, for other work started ahead on the thread
    /// pool (null data when the load failed); null when no load is running ahead. It takes nothing from the thread
    /// that uses the data: that one still gets the data, and its log lines, from <see cref="Load"/>.
    /// </summary>
    public Task<GameData?>? AheadData() =>
        loading?.ContinueWith(static t => t.Result.Success ? t.Result.Data : null, TaskScheduler.Default);

    /// <summary>The result of the one load, loading on the first call; a failed load is kept like a good one.</summary>
    public DataLoadResult<GameData> Load()
    {
        if (result != null)
            return result;
        Task<DataLoadResult<GameData>>? ahead = loading;
        loading = null;
        DataLoadResult<GameData> loaded = ahead != null ? ahead.GetAwaiter().GetResult() : Read();
        result = loaded;
        foreach (string line in loaded.Info)
            Log.Info("[Data] " + line);
        foreach (string line in loaded.Errors)
            Log.Error("[Data] " + line);
        return loaded;
    }

    private static DataLoadResult<GameData> Read() =>
        GameDataLoader.Load([Layer(Resources.LoadAllText(CoreDataPath))]);

    /// <summary>The data files as one layer, in ordinal order of their names (capitals before small letters).</summary>
    internal static DataLayer Layer(IEnumerable<TextResource> resources) =>
        new(LayerName, resources
            .OrderBy(r => r.Name, StringComparer.Ordinal)
            .ThenBy(r => r.Path, StringComparer.Ordinal)
            .Select(r => new DataFile(r.Name, r.Text)));

    /// <summary>Forgets the loaded data, so the next call loads again (tests only).</summary>
    internal void Forget()
    {
        result = null;
        loading = null;
    }
}
