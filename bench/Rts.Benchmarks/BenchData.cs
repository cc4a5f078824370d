using Rts.Simulation.Data;
using SimCore.Data;

namespace Rts.Benchmarks;

/// <summary>The game's own data, loaded the way the game loads it, for the benchmarks that play on it.</summary>
public static class BenchData
{
    /// <summary>Every file of assets/Data/Core as one layer "core", in ordinal name order; throws if it fails.</summary>
    public static GameData LoadCore()
    {
        string folder = Path.Combine(AppContext.BaseDirectory, "assets", "Data", "Core");
        var files = Directory.GetFiles(folder, "*.json")
            .OrderBy(f => Path.GetFileName(f), StringComparer.Ordinal)
            .Select(f => new DataFile(Path.GetFileName(f), File.ReadAllText(f)));
        var result = GameDataLoader.Load([new DataLayer("core", files)]);
        if (!result.Success)
            throw new InvalidOperationException("game data failed to load:\n" + string.Join('\n', result.Errors));
        return result.Data!;
    }
}
