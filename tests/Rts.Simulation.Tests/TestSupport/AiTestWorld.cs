using Rts.Simulation.AI;
using Rts.Simulation.Data;
using Rts.Simulation.Entities;
using Rts.Simulation.Map;
using Rts.Simulation.Save;
using Rts.Simulation.Wildlife;
using SimCore;

namespace Rts.Simulation.Tests.TestSupport;

/// <summary>
/// Missions for the rival commanders on the game's own data: a grass map with the scenery a test lists, every
/// player's command post and starting units placed by the match start, and rivals added as the match start adds them.
/// </summary>
internal static class AiTestWorld
{
    /// <summary>Two starts in opposite corners of a 64 x 64 map.</summary>
    public static readonly TileCoord[] TwoCorners = [new(10, 10), new(53, 53)];

    /// <summary>
    /// A grass map with the starts and the scenery (definition id, tile) listed, the bases placed and set up;
    /// rivals are not yet added.
    /// </summary>
    public static GameSimulation NewMatch(int size, TileCoord[] starts, params (string Id, int X, int Y)[] scenery)
    {
        GeneratedMap map = SetupTestWorld.NewMap(size, size, starts);
        foreach ((string id, int x, int y) in scenery)
            map.Scenery.Add(new SceneryPlacement(AssetsCoreData.Data.Scenery.Get(id), new TileCoord(x, y), -1, 100));
        GameSimulation sim = SetupTestWorld.Create(map, starts.Length);
        MatchSetup.PlaceStartingBases(sim, map, null);
        return sim;
    }

    /// <summary>
    /// The scenery of a small economy round a start: five mineral rocks, two gold rocks, two oil seeps and a
    /// mineral vein, mirrored round the map's centre for the start in the far corner.
    /// </summary>
    public static (string Id, int X, int Y)[] EconomyAround(int size, params TileCoord[] starts)
    {
        var list = new List<(string, int, int)>();
        (string Id, int Dx, int Dy)[] layout =
        [
            ("rock_mineral", 6, 0), ("rock_mineral", 7, 2), ("rock_mineral", 6, -2), ("rock_mineral", 8, 0),
            ("rock_mineral", 7, -3), ("rock_gold", 0, 8), ("rock_gold", 2, 9), ("oil_resource", 4, 4),
            ("oil_resource", -4, 4), ("mineral_vein", 5, 7),
        ];
        foreach (TileCoord start in starts)
        {
            int sx = 2 * start.X < size ? 1 : -1;
            int sy = 2 * start.Y < size ? 1 : -1;
            foreach ((string id, int dx, int dy) in layout)
                list.Add((id, start.X + sx * dx, start.Y + sy * dy));
        }

        return list.ToArray();
    }

    /// <summary>
    /// An empty grass map for hand-placed scenes: no bases, no scenery; every player starts with the mineral given
    /// and sees the whole map unless told otherwise. Further terrain kinds named join the map's palette, for the
    /// test to paint tiles with.
    /// </summary>
    public static GameSimulation Blank(int size = 48, int players = 2, int mineral = 500, bool seesAll = true,
        GameData? data = null, params string[] moreTerrain)
    {
        data ??= AssetsCoreData.Data;
        var grid = new MapGrid(size, size, [data.TerrainTypes.Get("grass"), .. moreTerrain.Select(data.TerrainTypes.Get)]);
        var sim = new GameSimulation(data, grid, players, 7, mineral, 0);
        foreach (var player in sim.Players)
            player.SeesAll = seesAll;
        return sim;
    }

    /// <summary>Finishes the set-up and runs one tick, so stores, energy and fog are worked out as in a running match.</summary>
    public static void Settle(GameSimulation sim)
    {
        sim.CompleteSetup();
        sim.Tick();
    }

    /// <summary>Places a structure of the owner's at the origin, finished unless told otherwise.</summary>
    public static Structure Place(GameSimulation sim, string id, int owner, int x, int y, bool complete = true)
    {
        Assert.True(sim.TryPlaceStructure(sim.Data.Structures.Get(id), owner, new TileCoord(x, y), complete,
            out Structure? s, out string? error), error);
        return s!;
    }

    /// <summary>Places a piece of scenery (a rock, a deposit, a pool) at the tile, full unless told otherwise.</summary>
    public static Scenery Scenery(GameSimulation sim, string id, int x, int y, int amount = -1)
    {
        Assert.True(sim.TryPlaceScenery(sim.Data.Scenery.Get(id), new TileCoord(x, y), out Scenery? s, out string? error,
            amount), error);
        return s!;
    }

    /// <summary>Stands a unit of the template on the tile's centre.</summary>
    public static Unit Spawn(GameSimulation sim, string template, int owner, int x, int y)
    {
        Assert.True(sim.TrySpawnUnit(sim.Data.Templates.Get(template), owner, new TileCoord(x, y).Center, 0,
            out Unit? u, out string? error), error);
        return u!;
    }

    /// <summary>A slime of the wildlife on the tile.</summary>
    public static Unit Slime(GameSimulation sim, int x, int y)
    {
        Unit slime = Spawn(sim, "tpl_slime", WildlifeOwner.Id, x, y);
        slime.Wild.Creature = sim.Data.Creatures.Get("slime");
        return slime;
    }

    /// <summary>Adds a rival for the player as the match start does, with a personality.</summary>
    public static OpponentAi AddRival(GameSimulation sim, int player, AiDifficulty difficulty,
        AiPersonality personality = AiPersonality.Balanced)
    {
        sim.AddAi(player, (int)difficulty);
        OpponentAi ai = sim.Ai.Players.Single(a => a.Player == player);
        ai.SetPersonality(personality);
        return ai;
    }

    /// <summary>Runs ticks and collects every event raised.</summary>
    public static List<SimEvent> Run(GameSimulation sim, int ticks)
    {
        var all = new List<SimEvent>();
        var buffer = new List<SimEvent>();
        for (int i = 0; i < ticks; i++)
        {
            sim.Tick();
            buffer.Clear();
            sim.DrainEvents(buffer);
            all.AddRange(buffer);
        }

        return all;
    }

    /// <summary>The commands queued and not yet run, in run order.</summary>
    public static List<T> Pending<T>(GameSimulation sim)
    {
        var pending = new List<SimCore.SimCommand<GameSimulation>>();
        sim.Commands.CopyPending(pending);
        return pending.OfType<T>().ToList();
    }

    /// <summary>A unit of the player's, by template, the first in entity order.</summary>
    public static Unit UnitOf(GameSimulation sim, int player, string template) =>
        SetupTestWorld.UnitsOf(sim, player).First(u => u.Template.Id == template);
}
