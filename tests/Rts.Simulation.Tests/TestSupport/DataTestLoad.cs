using Rts.Simulation.Data;
using SimCore.Data;

namespace Rts.Simulation.Tests.TestSupport;

/// <summary>Loads game data from JSON texts given in a test, as files of one layer "core".</summary>
internal static class DataTestLoad
{
    /// <summary>A minimal valid part of each category, to be joined into a file.</summary>
    public const string Hull = """{ "id": "hull", "name": "Scout", "health": 100, "buildWork": 10, "size": "medium" }""";
    public const string Plating = """{ "id": "plate", "name": "Steel", "armor": 5, "tag": "St" }""";
    public const string Drivetrain = """{ "id": "wheels", "name": "Wheels", "maxSpeedTiles": 1.2, "turnRateDegrees": 90 }""";
    public const string Weapon = """{ "id": "gun", "name": "Cannon", "damage": 10, "rangeTiles": 7, "reloadSeconds": 1, "family": "cannon" }""";
    public const string Ammo = """{ "id": "ap", "families": [ "cannon" ], "tag": "AP", "rangePercent": 150 }""";
    public const string Tool = """{ "id": "builder", "ratePerSecond": 1 }""";

    /// <summary>Loads the texts as "a.json", "b.json", … into the given catalog (a new one when none is given).</summary>
    public static DataLoadResult<GameData> Load(GameData catalog, params string[] files) =>
        DataLoader.Load(catalog, [new DataLayer("core", files.Select((text, i) => new DataFile((char)('a' + i) + ".json", text)))]);

    public static DataLoadResult<GameData> Load(params string[] files) => Load(new GameData(), files);

    /// <summary>Loads and insists that the data is valid.</summary>
    public static GameData LoadValid(params string[] files)
    {
        DataLoadResult<GameData> result = Load(files);
        Assert.True(result.Success, string.Join("\n", result.Errors));
        return result.Data!;
    }

    /// <summary>One file holding one category.</summary>
    public static string File(string key, params string[] entries) => "{ \"" + key + "\": [ " + string.Join(", ", entries) + " ] }";

    /// <summary>Loads one category and returns its error lines.</summary>
    public static List<string> Errors(string key, params string[] entries) => Load(File(key, entries)).Errors;

    /// <summary>Loads whole files and returns their error lines.</summary>
    public static List<string> FileErrors(params string[] files) => Load(files).Errors;
}
