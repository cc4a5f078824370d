using SimCore.Data;

namespace Rts.Simulation.Data;

/// <summary>Loads the game's data layers into a new <see cref="GameData"/>.</summary>
public static class GameDataLoader
{
    /// <summary>The result carries the catalog only when no error was collected.</summary>
    public static DataLoadResult<GameData> Load(IEnumerable<DataLayer> layers) => DataLoader.Load(new GameData(), layers);
}
