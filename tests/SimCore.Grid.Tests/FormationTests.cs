/*
 * Tests how a group move gives each mover a goal of its own around one target. Movers choose in
 * order of distance to the target and then of id, each taking the first tile of Formation.Offsets
 * that is free, walkable and in its own region. If there is none it takes a free walkable tile
 * anywhere in the table, and failing that the target. Goals come back in the order of the movers
 * passed in, not in the order of choosing. Drawn maps pin single rules, and the random test
 * compares with FloodedGoals, which restates the whole rule.
 */
using SimCore.Grid.Tests.TestSupport;
using static SimCore.Grid.Tests.TestSupport.GridTestMap;

namespace SimCore.Grid.Tests;

public class FormationTests
{
    private static GridPathfinder Pathfinder(params string[] rows) => new(Parse(rows));

    private static GridPathfinder OpenGround(int size) =>
        new(Parse(Enumerable.Range(0, size).Select(_ => new string('.', size)).ToArray()));

    [Fact]
    public void TheOffsetTableRunsNearestFirst()
    {
        var offsets = Formation.Offsets;
        // 289 is 17 * 17: every offset from -8 to 8 on both axes, once each.
        Assert.Equal(289, offsets.Count);
        Assert.Equal(289, offsets.Distinct().Count());
        // Offsets run by squared distance, then by y, then by x. (0, -1) therefore leads the four
        // side neighbours, which is why the second mover lands above the target in many tests
        // here.
        var first = new[] { (0, 0), (0, -1), (-1, 0), (1, 0), (0, 1), (-1, -1), (1, -1), (-1, 1), (1, 1), (0, -2), (-2, 0), (2, 0), (0, 2) };
        Assert.Equal(first.Select(o => new TileCoord(o.Item1, o.Item2)), offsets.Take(first.Length));
        var last = new[] { (-8, -8), (8, -8), (-8, 8), (8, 8) };
        Assert.Equal(last.Select(o => new TileCoord(o.Item1, o.Item2)), offsets.Skip(285));
    }

    [Fact]
    public void TheNearerMoverGetsTheTargetAndTheNextGetsTheNextFreeTile()
    {
        var pf = OpenGround(20);
        // Deliberately not the centre of its tile: the mover that wins the target tile gets this
        // exact point, while the others get tile centres.
        var target = new WorldPos(10 * 256 + 40, 10 * 256 + 200);
        var movers = GridTestMover.Registered(GridTestMover.At(100, 100), GridTestMover.At(3000, 3000));
        var goals = Formation.AssignGoals(pf, movers, target);
        Assert.Equal(Centre(10, 9), goals[0]);
        Assert.Equal(target, goals[1]);
    }

    [Fact]
    public void AtEqualDistanceTheLowerIdChoosesFirst()
    {
        var pf = OpenGround(20);
        var target = Centre(10, 10);
        var first = GridTestMover.At(Centre(10, 5).X, Centre(10, 5).Y);
        var second = GridTestMover.At(Centre(10, 15).X, Centre(10, 15).Y);
        // Registered in the opposite order to the list passed to AssignGoals, so the result shows
        // that the id breaks the tie and not the place in the list.
        GridTestMover.Registered(second, first);
        var goals = Formation.AssignGoals(pf, new[] { first, second }, target);
        Assert.Equal(Centre(10, 9), goals[0]);
        Assert.Equal(target, goals[1]);
    }

    [Fact]
    public void OneMoverGoesExactlyToTheTarget_EvenIntoAWall()
    {
        var pf = Pathfinder("..X..");
        var movers = GridTestMover.Registered(GridTestMover.At(10, 10));
        // A lone mover gets the target unchanged, without any search for a walkable tile.
        Assert.Equal(new[] { Centre(2, 0) }, Formation.AssignGoals(pf, movers, Centre(2, 0)));
        Assert.Empty(Formation.AssignGoals(pf, new List<GridTestMover>(), Centre(2, 0)));
    }

    [Fact]
    public void GoalsSkipBlockedTilesAndTilesTheMoverCannotReach()
    {
        // The bottom row is cut off from the target's; the tile above the target is blocked.
        var pf = Pathfinder(
            "......",
            "..#...",
            "......",
            "XXXXXX",
            "......");
        var near = GridTestMover.At(Centre(2, 2).X, Centre(2, 2).Y);
        var walledOff = GridTestMover.At(Centre(0, 4).X, Centre(0, 4).Y);
        var beside = GridTestMover.At(Centre(5, 2).X, Centre(5, 2).Y);
        var movers = GridTestMover.Registered(near, walledOff, beside);
        // The squared distances in tiles are 0, 8 and 9, so near chooses first, then walledOff,
        // then beside. For beside the target is taken and (2, 1) is blocked, so the next offset,
        // (-1, 0), gives (1, 2).
        var goals = Formation.AssignGoals(pf, movers, Centre(2, 2));

        Assert.Equal(Centre(2, 2), goals[0]);
        Assert.Equal(Centre(1, 2), goals[2]);
        // Nearer tiles of the table lie in the other region; the first one of its own region is two rows down.
        Assert.Equal(Centre(2, 4), goals[1]);
    }

    [Fact]
    public void MoversOfARegionWithNoRoomNearTheTargetStillGetATile()
    {
        // The boxed mover's one-tile region lies more than 8 tiles from the target: it takes the first free
        // walkable tile in table order, reachable or not.
        var pf = Pathfinder(".X............", "XX............", "..............");
        var boxed = GridTestMover.At(Centre(0, 0).X, Centre(0, 0).Y);
        var other = GridTestMover.At(Centre(13, 2).X, Centre(13, 2).Y);
        var movers = GridTestMover.Registered(other, boxed);
        // The other mover is nearer and takes the target tile. The boxed one finds nothing in its
        // own region and falls back to the first free offset, (0, -1).
        var goals = Formation.AssignGoals(pf, movers, Centre(12, 1));
        Assert.Equal(Centre(12, 1), goals[0]);
        Assert.Equal(Centre(12, 0), goals[1]);
    }

    [Fact]
    public void WhenTheTableIsUsedUpTheRestGoToTheTargetItself()
    {
        // The table around (12, 12) spans tiles 4 to 20, so all of it lies on the open map and no
        // offset is lost at an edge.
        var pf = OpenGround(24);
        var target = Centre(12, 12);
        // Two movers more than the table has tiles. Both leftovers are sent to the target, which
        // with its first taker makes three.
        var movers = GridTestMover.Registered(Enumerable.Range(0, 291).Select(i => GridTestMover.At(50 + i, 50)).ToArray());
        var goals = Formation.AssignGoals(pf, movers, target);
        Assert.Equal(289, goals.Distinct().Count());
        Assert.Equal(3, goals.Count(g => g == target));
        Assert.All(goals, g => Assert.True(TileCoord.FromWorld(g).ChebyshevDistanceTo(new TileCoord(12, 12)) <= 8));
    }

    [Fact]
    public void FlyingMoversIgnoreReachability()
    {
        var map = Parse(".X...", "XX...", ".....");
        map.FlyingLayer = 1;
        var pf = new GridPathfinder(map);
        var flyer = new GridTestMover { Position = Centre(0, 0), MovementLayer = 1 };
        var walker = GridTestMover.At(Centre(4, 2).X, Centre(4, 2).Y);
        var movers = GridTestMover.Registered(walker, flyer);
        // The flyer's own tile lies within the table around (3, 1). A walker boxed in there would
        // have to stay on it, while the flyer takes the first free offset and gets (3, 0).
        var goals = Formation.AssignGoals(pf, movers, Centre(3, 1));
        Assert.Equal(Centre(3, 0), goals[1]);
    }

    [Theory]
    [InlineData(1UL)]
    [InlineData(2UL)]
    [InlineData(3UL)]
    public void GoalsAreThoseOfAFloodFromEachMover_OnRandomMaps(ulong seed)
    {
        // Walls, blockers and movers standing on blockers or off the map, on two layers (one flying), with the map
        // changed between group moves: the goals are those of a plain flood from each mover's start.
        var random = new DeterministicRandom(seed);
        for (int m = 0; m < 20; m++)
        {
            int w = random.NextInt(6, 30);
            int h = random.NextInt(6, 30);
            var map = new GridTestMap(w, h, 3) { FlyingLayer = 2 };
            // Layer 1 gets speed 0 where 7x + y divides by 5, such as (0, 0) and (1, 3), so its
            // regions differ from those of layer 0 on the same map.
            map.LayerSpeed = (t, layer, s) => layer == 1 && (t.X * 7 + t.Y) % 5 == 0 ? 0 : s;
            var pf = new GridPathfinder(map);
            for (int round = 0; round < 4; round++)
            {
                // The same pathfinder is kept while the map changes, so anything it remembers
                // about regions has to follow these edits.
                for (int k = 0; k < w * h / 8; k++)
                    map.Set(new TileCoord(random.NextInt(w), random.NextInt(h)), "..##X"[random.NextInt(5)]);
                var movers = GridTestMover.Registered(Enumerable.Range(0, random.NextInt(2, 30)).Select(_ =>
                    new GridTestMover
                    {
                        Position = new WorldPos(random.NextInt(-200, w * 256 + 200), random.NextInt(-200, h * 256 + 200)),
                        MovementLayer = random.NextInt(3),
                    }).ToArray());
                var target = new WorldPos(random.NextInt(w * 256), random.NextInt(h * 256));
                Assert.Equal(FloodedGoals(pf, movers, target), Formation.AssignGoals(pf, movers, target));
            }
        }
    }

    // The goals as a flood from each mover's start finds them, movers of a layer sharing the flood their start lies in.
    private static WorldPos[] FloodedGoals(GridPathfinder pf, List<GridTestMover> movers, WorldPos target)
    {
        var goals = new WorldPos[movers.Count];
        if (movers.Count == 1)
            return [target];
        var targetTile = TileCoord.FromWorld(target);
        var taken = new HashSet<TileCoord>();
        var floods = new List<(int Layer, bool[] Flood)>();
        // The last key, the place in the list, settles the order even if ids were equal.
        var order = Enumerable.Range(0, movers.Count)
            .OrderBy(i => movers[i].Position.DistanceSquaredTo(target)).ThenBy(i => movers[i].Id).ThenBy(i => i);
        foreach (int index in order)
        {
            var mover = movers[index];
            int layer = mover.MovementLayer;
            var start = TileCoord.FromWorld(mover.Position);
            // Null means that no region limits the mover, which holds for layers that ignore the
            // grid and for starts off the map.
            bool[]? reached = null;
            if (!pf.Grid.IgnoresGrid(layer) && pf.InBounds(start))
            {
                // With no match FirstOrDefault returns a default tuple whose Flood is null, and
                // that leads to a new flood below.
                reached = floods.FirstOrDefault(f => f.Layer == layer && f.Flood[start.Y * pf.Width + start.X]).Flood;
                if (reached == null)
                {
                    reached = GridFlood.Reachable(pf.Width, pf.Height, start, t => pf.IsWalkable(t, layer));
                    floods.Add((layer, reached));
                }
            }

            // The second search drops the region limit. It is skipped when there was no limit,
            // since the same search would fail again.
            goals[index] = Take(pf, reached, layer, targetTile, taken) ?? (reached != null ? Take(pf, null, layer, targetTile, taken) : null)
                ?? target;
            // The table yields tile centres, so the winner of the target tile is given the exact
            // point here.
            if (goals[index] == targetTile.Center)
                goals[index] = target;
        }

        return goals;
    }

    private static WorldPos? Take(GridPathfinder pf, bool[]? reached, int layer, TileCoord targetTile, HashSet<TileCoord> taken)
    {
        foreach (var offset in Formation.Offsets)
        {
            var t = targetTile + offset;
            // Walkability is asked before the flood is indexed. The index has no bounds check of
            // its own, and an x of -1 would read the end of the row above.
            if (taken.Contains(t) || !pf.IsWalkable(t, layer) || (reached != null && !reached[t.Y * pf.Width + t.X]))
                continue;
            // A tile is claimed only once it is handed out, so a failed search leaves the set
            // unchanged for the retry.
            taken.Add(t);
            return t.Center;
        }

        return null;
    }
}
