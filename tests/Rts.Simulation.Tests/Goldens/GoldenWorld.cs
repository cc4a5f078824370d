/*
 * Sets up staged runs from the shared game data: Grass makes the simulation, and the other helpers
 * add to it or look things up in it. Each helper that can be refused asserts success with the
 * simulation's own reason, so a bad staging fails during setup and not later as a puzzling hash
 * mismatch. The staged runs call CompleteSetup after placing things and before the first tick.
 */
using Rts.Simulation.Data;
using Rts.Simulation.Entities;
using Rts.Simulation.Map;
using Rts.Simulation.Tests.TestSupport;
using SimCore;

namespace Rts.Simulation.Tests.Goldens;

/// <summary>The small worlds the staged golden runs are set up in, on the game's own data.</summary>
internal static class GoldenWorld
{
    /// <summary>A map of grass with the game's roads known, and a simulation on it.</summary>
    public static GameSimulation Grass(int size, int players = 2, ulong seed = 20261228, int mineral = 500, int gold = 0)
    {
        GameData data = AssetsCoreData.Data;
        // The order matters: a new map is covered with the first terrain listed, so grass must
        // stay first.
        var map = new MapGrid(size, size, new[] { "grass", "water", "mud", "rock" }.Select(id => data.TerrainTypes.Get(id)).ToArray());
        map.SetRoadTypes(data.Roads.All);
        return new GameSimulation(data, map, players, seed, mineral, gold);
    }

    /// <summary>
    /// Takes a tile and stands the unit at its centre; with 256 subunits to a tile, tile 14, 10
    /// gives 3712, 2688.
    /// </summary>
    public static Unit Spawn(GameSimulation sim, string template, int owner, int x, int y, int facing = 0) =>
        Spawn(sim, sim.Data.Templates.Get(template), owner, new TileCoord(x, y).Center, facing);

    /// <summary>
    /// Takes an exact position in subunits, for stagings that turn on a single subunit.
    /// </summary>
    public static Unit Spawn(GameSimulation sim, UnitTemplateDef template, int owner, WorldPos at, int facing = 0)
    {
        Assert.True(sim.TrySpawnUnit(template, owner, at, facing, out Unit? unit, out string? error), error);
        return unit;
    }

    public static UnitTemplateDef Design(GameSimulation sim, string hull, string drivetrain, params string[] weapons)
    {
        Assert.True(sim.TryGetDesign(hull, drivetrain, weapons, null, out UnitTemplateDef? design, out string? error), error);
        return design;
    }

    public static Structure Place(GameSimulation sim, string id, int owner, int x, int y, bool complete = true)
    {
        Assert.True(sim.TryPlaceStructure(sim.Data.Structures.Get(id), owner, new TileCoord(x, y), complete, out Structure? s,
            out string? error), error);
        return s;
    }

    /// <summary>Every live unit, in entity order.</summary>
    public static IEnumerable<Unit> Units(GameSimulation sim) =>
        sim.Entities.All.OfType<Unit>().Where(u => !u.IsDestroyed);
}
