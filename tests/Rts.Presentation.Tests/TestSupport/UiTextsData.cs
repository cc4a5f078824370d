using Rts.Simulation;
using Rts.Simulation.Data;
using Rts.Simulation.Map;
using Rts.Simulation.Save;
using SimCore.Data;

namespace Rts.Presentation.Tests.TestSupport;

/// <summary>The packaged game data read straight from the copied assets (no engine needed), and small matches on it.</summary>
public static class UiTextsData
{
    private static readonly Lazy<GameData> LoadedCore = new(() => Load(null));

    /// <summary>The game's own data, loaded once.</summary>
    public static GameData Core => LoadedCore.Value;

    /// <summary>The game's own data with one more layer of definitions on top.</summary>
    public static GameData CoreWith(string json) => Load(json);

    /// <summary>A two-player match on a small grass map, before its first tick.</summary>
    public static GameSimulation Match(GameData? data = null, int players = 2)
    {
        GameData d = data ?? Core;
        var map = new MapGrid(16, 16, [d.TerrainTypes.Get("grass")]);
        return new GameSimulation(d, map, players, 5);
    }

    /// <summary>An objective as the mission holds it.</summary>
    public static MissionObjective Objective(ObjectiveKind kind, int target, int bonus, bool completed = false,
        bool doneBefore = false, int targetPlayer = -1) =>
        new(kind) { Target = target, Bonus = bonus, Completed = completed, DoneBefore = doneBefore, TargetPlayer = targetPlayer };

    /// <summary>Gives player 0 of the match these objectives.</summary>
    public static void SetObjectives(GameSimulation sim, params MissionObjective[] objectives)
    {
        var save = new ObjectivesSave { Player = 0, SlimeKills = new List<int>(new int[sim.PlayerCount]) };
        foreach (MissionObjective o in objectives)
        {
            save.Objectives.Add(new ObjectiveSave
            {
                Kind = o.Kind, Target = o.Target, TargetPlayer = o.TargetPlayer, Bonus = o.Bonus,
                Completed = o.Completed, DoneBefore = o.DoneBefore,
            });
        }

        sim.Objectives.Restore(sim, save);
    }

    private static GameData Load(string? json)
    {
        string folder = Path.Combine(AppContext.BaseDirectory, "assets", "Data", "Core");
        string[] paths = Directory.GetFiles(folder);
        Array.Sort(paths, (a, b) => string.CompareOrdinal(Path.GetFileName(a), Path.GetFileName(b)));
        var layers = new List<DataLayer> { new("core", paths.Select(p => new DataFile(Path.GetFileName(p), File.ReadAllText(p)))) };
        if (json != null)
            layers.Add(new DataLayer("test", new DataFile("test.json", json)));
        DataLoadResult<GameData> result = GameDataLoader.Load(layers);
        Assert.True(result.Success, string.Join("\n", result.Errors));
        return result.Data!;
    }
}
