using Rts.Simulation.Data;
using Rts.Simulation.Entities;
using Rts.Simulation.Map;
using Rts.Simulation.Orders;
using Rts.Simulation.Tests.TestSupport;
using SimCore;
using static Rts.Simulation.Tests.Goldens.GoldenWorld;

namespace Rts.Simulation.Tests.Goldens;

/// <summary>
/// The walk planner's limits staged where they bite: a scout sent down a winding lane one tile wide, 101 tiles to a
/// column, so long that its plan stops after exactly 30,000 searched tiles, the last of them the tile nearest the
/// goal so far (at the foot of column 588), which it heads for; and seven scouts ordered at once whose plans fill the
/// tick's shared node budget to the last node; and scouts standing in lanes of trees whose way out lies at the last
/// tile the search for it may reach and one beyond; and pairs sent into ponds whose shores lie at the edge of where a
/// group's spots are looked for and one beyond. The state after each run is pinned.
/// </summary>
public class GridLimitsGoldenTests
{
    private const int LaneWidth = 1023;

    private const int LaneHeight = 101;

    // The state hashes after the runs. Change one only when a rule of the planner, or the hashed state, changes on
    // purpose, and say why.
    [Theory]
    [InlineData("a plan cut at the node limit", 330518880u)]
    [InlineData("plans that fill the tick's node budget", 1107447938u)]
    [InlineData("scouts walled in by trees 399 and 400 tiles deep", 1763039118u)]
    [InlineData("pairs sent into ponds 7 and 8 tiles deep", 2909890119u)]
    public void AStagedWalkEndsInItsPinnedState(string staging, uint golden)
    {
        GameSimulation sim = staging switch
        {
            "plans that fill the tick's node budget" => FullBudget(),
            "scouts walled in by trees 399 and 400 tiles deep" => TreeLanes(),
            "pairs sent into ponds 7 and 8 tiles deep" => Ponds(),
            _ => Serpent(89),
        };

        Assert.Equal(golden, sim.ComputeStateHash());
    }

    // Columns of grass 101 tiles high every second tile, joined at alternate ends into one lane a tile wide, the
    // rest water; the goal is the lane's far end. Each searched tile is the next one along the lane, and going down
    // a column towards the goal's row is where the farthest-reached tile moves on, so the lane starts 89 tiles down
    // its first column: 30,000 tiles on, the limit's last is the foot of column 588, one fewer stops a tile above it
    // and one more reaches the step to column 589.
    private static GameSimulation Serpent(int startY)
    {
        GameData data = AssetsCoreData.Data;
        TerrainTypeDef grass = data.TerrainTypes.Get("grass");
        var map = new MapGrid(LaneWidth, LaneHeight, new[] { "water", "grass" }.Select(id => data.TerrainTypes.Get(id)).ToArray());
        map.SetRoadTypes(data.Roads.All);
        for (int x = 0; x < LaneWidth; x += 2)
        {
            for (int y = x == 0 ? startY : 0; y < LaneHeight; y++)
                map.SetTerrain(new TileCoord(x, y), grass);
            if (x + 1 < LaneWidth)
                map.SetTerrain(new TileCoord(x + 1, x % 4 == 0 ? LaneHeight - 1 : 0), grass);
        }

        var sim = new GameSimulation(data, map, 2, 20261228, 500, 0);
        Unit scout = Spawn(sim, "tpl_scout", 0, 0, startY);
        sim.CompleteSetup();
        sim.IssueAt(new MoveUnitsCommand { PlayerId = 0, UnitIds = [scout.Id], Target = new TileCoord(LaneWidth - 1, LaneHeight - 1).Center }, 1);
        GoldenEvents run = GoldenEvents.Run(sim, 4, (_, _, r) =>
        {
            var path = scout.Movement.Waypoints;
            if (path.Count > 0)
                r.Saw("heads for " + TileCoord.FromWorld(path[^1]));
        });
        run.AssertSaw("heads for [588, 100]");
        return sim;
    }

    // Six scouts, each in its own straight lane of grass between rows of water, ordered 999 tiles along it at once:
    // each plan searches the 1,000 tiles from its start to its goal, so together they fill the tick's 6,000-node
    // budget to the last node. A seventh, ordered within its own tile, needs a single node, left over only with a
    // budget one larger; with one smaller the sixth plan is cut short and waits a tick.
    private static GameSimulation FullBudget()
    {
        const int Lanes = 7;
        GameData data = AssetsCoreData.Data;
        TerrainTypeDef grass = data.TerrainTypes.Get("grass");
        var map = new MapGrid(1024, Lanes * 2 - 1, new[] { "water", "grass" }.Select(id => data.TerrainTypes.Get(id)).ToArray());
        map.SetRoadTypes(data.Roads.All);
        for (int lane = 0; lane < Lanes; lane++)
        {
            for (int x = 0; x < 1024; x++)
                map.SetTerrain(new TileCoord(x, lane * 2), grass);
        }

        var sim = new GameSimulation(data, map, 2, 20261228, 500, 0);
        var scouts = new Unit[Lanes];
        for (int lane = 0; lane < Lanes; lane++)
            scouts[lane] = Spawn(sim, "tpl_scout", 0, 0, lane * 2);
        sim.CompleteSetup();
        for (int lane = 0; lane < Lanes; lane++)
        {
            WorldPos goal = lane < Lanes - 1 ? new TileCoord(999, lane * 2).Center : new WorldPos(200, lane * 2 * 256 + 128);
            sim.IssueAt(new MoveUnitsCommand { PlayerId = 0, UnitIds = [scouts[lane].Id], Target = goal }, 1);
        }

        int tick = 0;
        var planned = new bool[Lanes];
        GoldenEvents run = GoldenEvents.Run(sim, 4, (_, _, r) =>
        {
            tick++;
            for (int lane = 0; lane < Lanes; lane++)
            {
                if (!planned[lane] && scouts[lane].Movement.Waypoints.Count > 0)
                {
                    planned[lane] = true;
                    r.Saw("lane " + lane + " planned in tick " + tick);
                }
            }
        });
        run.AssertSaw("lane 5 planned in tick 2", "lane 6 planned in tick 3");
        return sim;
    }

    // Two lanes of grass a tile wide between rows of water, each filled with trees from its first tile on, a scout
    // standing in the first: the way out is the first free tile, 399 tiles along one lane and 400 along the other.
    // Looking for it counts every tile it reaches, the scout's own first, and gives up at 400, so the first scout
    // walks out and the second stays.
    private static GameSimulation TreeLanes()
    {
        GameData data = AssetsCoreData.Data;
        TerrainTypeDef grass = data.TerrainTypes.Get("grass");
        var map = new MapGrid(420, 3, new[] { "water", "grass" }.Select(id => data.TerrainTypes.Get(id)).ToArray());
        map.SetRoadTypes(data.Roads.All);
        var sim = new GameSimulation(data, map, 2, 20261228, 500, 0);
        int[] depths = [399, 400];
        var scouts = new Unit[depths.Length];
        for (int lane = 0; lane < depths.Length; lane++)
        {
            for (int x = 0; x < 420; x++)
                map.SetTerrain(new TileCoord(x, lane * 2), grass);
            scouts[lane] = Spawn(sim, "tpl_scout", 0, 0, lane * 2);
            for (int x = 0; x < depths[lane]; x++)
                Assert.True(sim.TryPlaceScenery(sim.Data.Scenery.Get("tree"), new TileCoord(x, lane * 2), out _, out string? error), error);
        }

        sim.CompleteSetup();
        for (int lane = 0; lane < depths.Length; lane++)
            sim.IssueAt(new MoveUnitsCommand { PlayerId = 0, UnitIds = [scouts[lane].Id], Target = new TileCoord(419, lane * 2).Center }, 1);
        GoldenEvents run = GoldenEvents.Run(sim, 4, (_, _, r) =>
        {
            r.SawIf(scouts[0].Movement.Waypoints.Count == 2, "the first scout walks out by the free tile");
            r.SawIf(scouts[1].Movement.Waypoints.Count > 0, "the second scout walks out");
        });
        run.AssertSaw("the first scout walks out by the free tile");
        Assert.DoesNotContain("the second scout walks out", run.ToString());
        Assert.False(scouts[1].Movement.IsMoving);
        return sim;
    }

    // Two square ponds on grass, 7 and 8 tiles deep round their middles, and a pair of scouts sent to each middle:
    // the pair's spots are looked for within 8 tiles of the middle, so the first pair stands on the shore 8 tiles
    // out and the second finds no spot there.
    private static GameSimulation Ponds()
    {
        GameSimulation sim = Grass(40);
        TerrainTypeDef water = sim.Data.TerrainTypes.Get("water");
        (TileCoord Middle, int Depth)[] ponds = [(new TileCoord(10, 10), 7), (new TileCoord(28, 28), 8)];
        foreach ((TileCoord middle, int depth) in ponds)
        {
            for (int y = middle.Y - depth; y <= middle.Y + depth; y++)
            {
                for (int x = middle.X - depth; x <= middle.X + depth; x++)
                    sim.Map.SetTerrain(new TileCoord(x, y), water);
            }
        }

        Unit[][] pairs = [[Spawn(sim, "tpl_scout", 0, 0, 0), Spawn(sim, "tpl_scout", 0, 1, 0)],
            [Spawn(sim, "tpl_scout", 0, 39, 39), Spawn(sim, "tpl_scout", 0, 38, 39)]];
        sim.CompleteSetup();
        for (int p = 0; p < pairs.Length; p++)
            sim.IssueAt(new MoveUnitsCommand { PlayerId = 0, UnitIds = [pairs[p][0].Id, pairs[p][1].Id], Target = ponds[p].Middle.Center }, 1);
        GoldenEvents run = GoldenEvents.Run(sim, 3, (_, _, r) =>
        {
            for (int p = 0; p < pairs.Length; p++)
            {
                foreach (Unit scout in pairs[p])
                    r.Saw("pair " + p + " goal " + TileCoord.FromWorld(scout.Movement.Goal));
            }
        });
        run.AssertSaw("pair 0 goal [10, 2]", "pair 0 goal [2, 10]", "pair 1 goal [28, 28]");
        return sim;
    }
}
