using Rts.Simulation.Data;
using SimCore.Data;

namespace Rts.Simulation.Tests.TestSupport;

/// <summary>
/// The game's own data set, loaded the way the game loads it: every file of the packaged "Data/Core" folder, sorted by
/// file name in ordinal order, as one layer named "core". Loaded once and shared, since definitions never change.
/// </summary>
internal static class AssetsCoreData
{
    private static readonly Lazy<DataLoadResult<GameData>> Loaded = new(Load);

    /// <summary>The folder the test project copies the packaged data to.</summary>
    public static string Folder => Path.Combine(AppContext.BaseDirectory, "assets", "Data", "Core");

    /// <summary>The Loaded of loading the core layer, with every error and information line.</summary>
    public static DataLoadResult<GameData> Result => Loaded.Value;

    /// <summary>The loaded catalog; fails the calling test when the load had errors.</summary>
    public static GameData Data
    {
        get
        {
            Assert.True(Result.Success, string.Join("\n", Result.Errors));
            return Result.Data!;
        }
    }

    /// <summary>The core layer as the game builds it from the folder.</summary>
    public static DataLayer Layer()
    {
        string[] paths = Directory.GetFiles(Folder);
        Array.Sort(paths, (a, b) => string.CompareOrdinal(Path.GetFileName(a), Path.GetFileName(b)));
        return new DataLayer("core", paths.Select(p => new DataFile(Path.GetFileName(p), File.ReadAllText(p))));
    }

    private static DataLoadResult<GameData> Load() => GameDataLoader.Load([Layer()]);
}
