using Rts.Simulation.Data;
using Rts.Simulation.Save;
using SimCore;

namespace Rts.Simulation.Tests.TestSupport;

/// <summary>Missions for the campaign tests: the game's data, two players on a grass map with their bases placed.</summary>
internal static class ProfileTestWorld
{
    private static readonly Lazy<GameData> Extended = new(() => SetupTestWorld.CoreWith("""
        { "research": [
          { "id": "res_basics", "name": "Basics", "researchWork": 10, "researchedAtStart": true },
          { "id": "res_penny", "name": "Penny", "researchWork": 10, "cost": 1 },
          { "id": "res_slime_lore", "name": "Slime Lore", "researchWork": 10, "cost": 50, "wildlife": true }
        ] }
        """));

    /// <summary>The game's data with a topic known from the start, one costing 1 and a wildlife topic.</summary>
    public static GameData ExtendedData => Extended.Value;

    /// <summary>A new two-player mission with both starting bases placed, as the match start leaves it.</summary>
    public static GameSimulation NewMission(GameData? data = null)
    {
        var map = SetupTestWorld.NewMap(data ?? AssetsCoreData.Data, 40, 40, [new TileCoord(8, 8), new TileCoord(31, 31)]);
        GameSimulation sim = SetupTestWorld.Create(map, 2, data);
        MatchSetup.PlaceStartingBases(sim, map, null);
        return sim;
    }

    /// <summary>The research topic of the game data with that id.</summary>
    public static ResearchDef Topic(string id, GameData? data = null) => (data ?? AssetsCoreData.Data).Research.Get(id);
}
