/*
 * Checks how a match is set up before its first tick: the command post, builder and miner of each
 * player, and the extra units that may follow. Each test makes a small map with chosen start
 * tiles, creates a simulation from that same map and calls MatchSetup.PlaceStartingBases. Start
 * tiles belong to players by index. Units take spots in rings around the start, on the side toward
 * the centre of the map. SpawnExtraUnits walks the same spots afterwards and needs the base to be
 * there, and those tests call CompleteSetup before they read the units.
 */
using Rts.Simulation.Entities;
using Rts.Simulation.Map;
using Rts.Simulation.Save;
using Rts.Simulation.Tests.TestSupport;
using SimCore;
using static Rts.Simulation.Tests.TestSupport.SetupTestWorld;

namespace Rts.Simulation.Tests.Save;

public class MatchSetupTests
{
    /// <summary>
    /// Player 0 starts at the first tile and player 1 at the second, both far enough from the edge
    /// for a post and its units.
    /// </summary>
    private static readonly TileCoord[] TwoCorners = [new(8, 8), new(31, 31)];

    [Fact]
    public void EveryPlayerStartsWithACompleteCommandPostABuilderAndAMinerBeforeTheFirstTick()
    {
        var map = NewMap(40, 40, TwoCorners);
        var sim = Create(map, 2);

        MatchSetup.PlaceStartingBases(sim, map, null);

        Assert.True(sim.Match.VictoryConditionsEnabled);
        Assert.Equal(0, sim.CurrentTick);
        for (int player = 0; player < 2; player++)
        {
            Structure post = Assert.Single(StructuresOf(sim, player));
            Assert.Equal("command_center", post.Def.Id);
            Assert.True(post.IsComplete);
            // The post covers 3 x 3 tiles with the start in the middle, so its origin is one tile
            // lower on both axes: (8, 8) gives (7, 7).
            Assert.Equal(new TileCoord(TwoCorners[player].X - 1, TwoCorners[player].Y - 1), post.Origin);
            Assert.Equal(["tpl_builder", "tpl_miner"], UnitsOf(sim, player).Select(u => u.Template.Id));
            // Sight has to be worked out during the setup, since no tick has run that could have
            // done it.
            Assert.True(sim.Visibility.IsVisible(player, TwoCorners[player]));
        }

        Assert.False(sim.Visibility.IsVisible(0, TwoCorners[1]));
    }

    // The spots open toward the middle of the map; a start on the centre line counts as the far half.
    [Theory]
    [InlineData(8, 8, 10, 8, 10, 9, 45)] // lower-left quarter: two tiles to +X
    [InlineData(31, 31, 29, 31, 29, 30, 225)] // upper-right quarter: two tiles to -X
    [InlineData(9, 31, 11, 31, 11, 30, 135)] // upper-left: +X, and the second spot one row toward the centre
    [InlineData(20, 8, 18, 8, 18, 9, 0)] // on the centre line: mirrored to -X
    [InlineData(20, 20, 18, 20, 18, 19, 0)] // on the centre itself: facing 0
    public void StartingUnitsStandOnTheFirstSpotsTowardTheCentreAndFaceIt(int sx, int sy, int bx, int by, int mx,
        int my, int facing)
    {
        var map = NewMap(40, 40, [new TileCoord(sx, sy)]);
        var sim = Create(map, 1);

        MatchSetup.PlaceStartingBases(sim, map, null);

        var units = UnitsOf(sim, 0);
        Assert.Equal(new TileCoord(bx, by).Center, units[0].Position);
        Assert.Equal(new TileCoord(mx, my).Center, units[1].Position);
        // Facing 0 looks toward +Y and the angle grows toward +X. From (8, 8) the centre (20, 20)
        // lies equally far along both axes, which gives 45; from (9, 31) it lies toward +X and -Y,
        // which gives 135.
        Assert.All(units, u => Assert.Equal(facing, u.Facing));
    }

    [Fact]
    public void AnImpassableFirstSpotPushesTheBuilderToTheSecondAndTheMinerToTheThird()
    {
        // The spots are tried in the order (2, 0), (2, 1), (0, 2) from the start. With the first
        // under water, the builder takes the second and the miner moves on to the third.
        var map = NewMap(40, 40, [new TileCoord(8, 8)], new TileCoord(10, 8));
        var sim = Create(map, 1);

        MatchSetup.PlaceStartingBases(sim, map, null);

        var units = UnitsOf(sim, 0);
        Assert.Equal(new TileCoord(10, 9), TileOf(units[0]));
        Assert.Equal(new TileCoord(8, 10), TileOf(units[1]));
    }

    [Theory]
    [InlineData(3, 2, 2)] // more starts than players
    [InlineData(2, 3, 2)] // more players than starts: the last player gets nothing
    public void BasesArePlacedOnlyWhereAStartAndAPlayerMeet(int starts, int players, int bases)
    {
        TileCoord[] tiles = [new(8, 8), new(31, 31), new(8, 31)];
        var map = NewMap(40, 40, tiles[..starts]);
        var sim = Create(map, players);

        MatchSetup.PlaceStartingBases(sim, map, null);

        for (int player = 0; player < players; player++)
        {
            // Players with an index below both counts get a base; a start without a player, or a
            // player without a start, is passed over without an error.
            Assert.Equal(player < bases ? 1 : 0, StructuresOf(sim, player).Count);
            Assert.Equal(player < bases ? 2 : 0, UnitsOf(sim, player).Count);
        }
    }

    [Fact]
    public void AGonePlayerHasLeftAndGetsNothingWhileTheOthersKeepTheirStarts()
    {
        TileCoord[] starts = [new(8, 8), new(31, 31), new(8, 31)];
        var map = NewMap(40, 40, starts);
        var sim = Create(map, 3);

        // The set holds the indices of the gone players. Their starts stay empty rather than being
        // handed on.
        MatchSetup.PlaceStartingBases(sim, map, new HashSet<int> { 1 });

        Assert.True(sim.Players[1].HasLeft);
        Assert.DoesNotContain(sim.Entities.All, e => e.Owner == 1);
        Assert.False(sim.Players[0].HasLeft);
        Assert.False(sim.Players[2].HasLeft);
        // Player 2 still uses the third start, (8, 31), whose post has its origin at (7, 30).
        Assert.Equal(new TileCoord(7, 30), Assert.Single(StructuresOf(sim, 2)).Origin);
    }

    [Theory]
    [InlineData("edge", "Player 0: can't place the command post at [-1, 4]: command_center at [-1, 4] does not fit on the map.")]
    [InlineData("overlap", "Player 1: can't place the command post at [8, 8]: the area at [8, 8] is occupied.")]
    [InlineData("wet", "Player 0: can't place the command post at [7, 7]: cannot build on water at [8, 8].")]
    [InlineData("island", "Player 0: no room for the starting units near [5, 5].")]
    public void ABaseThatDoesNotFitAbortsTheStartWithTheReason(string layout, string message)
    {
        // Each layout fails at a different check. The edge start puts the origin at x -1. The post
        // at (9, 9) overlaps the one at (8, 8), which covers 7 to 9 on both axes. The wet map has
        // water under the post itself, and on the island the post fits but no unit spot does.
        GeneratedMap map = layout switch
        {
            "edge" => NewMap(40, 40, [new TileCoord(0, 5)]),
            "overlap" => NewMap(40, 40, [new TileCoord(8, 8), new TileCoord(9, 9)]),
            "wet" => NewMap(40, 40, [new TileCoord(8, 8)], new TileCoord(8, 8)),
            _ => Island(),
        };
        var sim = Create(map, map.StartPositions.Count);

        var error = Assert.Throws<InvalidOperationException>(() => MatchSetup.PlaceStartingBases(sim, map, null));

        Assert.Equal(message, error.Message);
    }

    [Fact]
    public void BasesGoOnlyOntoTheMapTheSimulationWasCreatedFrom()
    {
        var sim = Create(NewMap(40, 40, TwoCorners), 2);

        // The second map has the same content but is another object, so the check goes by identity
        // and an equal map is refused too.
        Assert.Throws<ArgumentException>(() => MatchSetup.PlaceStartingBases(sim, NewMap(40, 40, TwoCorners), null));
    }

    [Fact]
    public void ExtraUnitsTryTheSpotsFromTheFirstSoTheFirstTwoJoinTheStartingUnits()
    {
        var map = NewMap(40, 40, TwoCorners);
        var sim = Create(map, 2);
        MatchSetup.PlaceStartingBases(sim, map, null);

        // The search begins at the first spot again and standing units do not block it, so both
        // builders end up on tiles that are already taken.
        int spawned = MatchSetup.SpawnExtraUnits(sim, 1, "tpl_builder", 2);
        sim.CompleteSetup();

        Assert.Equal(2, spawned);
        var units = UnitsOf(sim, 1);
        Assert.Equal(4, units.Count);
        Assert.Equal(TileOf(units[0]), TileOf(units[2]));
        Assert.Equal(TileOf(units[1]), TileOf(units[3]));
        Assert.All(units.Skip(2), u => Assert.Equal("tpl_builder", u.Template.Id));
        // Player 1 starts in the upper right, so the extra units face the centre at 225 like the
        // starting ones.
        Assert.All(units.Skip(2), u => Assert.Equal(225, u.Facing));
    }

    [Fact]
    public void ExtraUnitsWalkRingsTwoToFiveRowByRowAndStopWhenTheSpotsRunOut()
    {
        var map = NewMap(40, 40, [new TileCoord(8, 8)]);
        var sim = Create(map, 1);
        MatchSetup.PlaceStartingBases(sim, map, null);
        int before = UnitsOf(sim, 0).Count;

        int spawned = MatchSetup.SpawnExtraUnits(sim, 0, "tpl_miner", 40);
        sim.CompleteSetup();

        // Rings two to five in one quarter hold 5 + 7 + 9 + 11 = 32 spots, so 8 of the 40 units
        // asked for are left out and the count returned is the number really spawned.
        Assert.Equal(32, spawned);
        // Skips the two starting units and takes the start tile (8, 8) off each position, which
        // leaves offsets that can be compared with the rings.
        var offsets = UnitsOf(sim, 0).Skip(before).Select(u => TileOf(u) + new TileCoord(-8, -8)).ToList();
        TileCoord[] ringsTwoAndThree =
        [
            new(2, 0), new(2, 1), new(0, 2), new(1, 2), new(2, 2),
            new(3, 0), new(3, 1), new(3, 2), new(0, 3), new(1, 3), new(2, 3), new(3, 3),
        ];
        // A ring is finished before the next begins. Within it the rows go by ascending Y and each
        // row by ascending X, so (2, 1) comes before (0, 2).
        Assert.Equal(ringsTwoAndThree, offsets.Take(12));
        Assert.Equal(32, offsets.Distinct().Count());
        Assert.Equal(new TileCoord(5, 5), offsets[^1]);
        Assert.All(offsets, o => Assert.InRange(Math.Max(o.X, o.Y), 2, 5));
    }

    [Fact]
    public void ExtraUnitsSkipOnlySpotsWhereTheyCannotStand()
    {
        // Both spots at offset X 2 beside the post are water, which makes (0, 2) the first usable
        // one; the starting builder already stands there and does not keep the extra unit away.
        var map = NewMap(40, 40, [new TileCoord(8, 8)], new TileCoord(10, 8), new TileCoord(10, 9));
        var sim = Create(map, 1);
        MatchSetup.PlaceStartingBases(sim, map, null);

        Assert.Equal(1, MatchSetup.SpawnExtraUnits(sim, 0, "tpl_builder", 1));
        sim.CompleteSetup();

        Assert.Equal(new TileCoord(8, 10), TileOf(UnitsOf(sim, 0)[^1]));
    }

    /// <summary>
    /// Each row is a request that spawns nothing and returns 0 instead of throwing; the two
    /// starting units remain.
    /// </summary>
    [Theory]
    [InlineData(0, "tpl_builder", false)]
    [InlineData(-3, "tpl_builder", false)]
    [InlineData(2, "tpl_nobody", false)]
    [InlineData(2, "tpl_builder", true)]
    public void NoExtraUnitsForNoCountAnUnknownTemplateOrALostCommandPost(int count, string template, bool lost)
    {
        var map = NewMap(40, 40, [new TileCoord(8, 8)]);
        var sim = Create(map, 1);
        MatchSetup.PlaceStartingBases(sim, map, null);
        // Count and template are valid in this case, so the missing command post alone is what
        // stops the spawning.
        if (lost)
            sim.DestroyEntity(Assert.Single(StructuresOf(sim, 0)));

        Assert.Equal(0, MatchSetup.SpawnExtraUnits(sim, 0, template, count));
        sim.CompleteSetup();

        Assert.Equal(2, UnitsOf(sim, 0).Count);
    }

    // A 3 x 3 patch of grass for the command post in a sea that wheels cannot cross.
    private static GeneratedMap Island()
    {
        var water = new List<TileCoord>();
        for (int y = 0; y < 12; y++)
        {
            for (int x = 0; x < 12; x++)
            {
                // Leaves grass at 4 to 6 on both axes, exactly the tiles of a post started at (5,
                // 5). The nearest unit spots lie two tiles from the start, at 7, and so already in
                // the water.
                if (x < 4 || x > 6 || y < 4 || y > 6)
                    water.Add(new TileCoord(x, y));
            }
        }

        return NewMap(12, 12, [new TileCoord(5, 5)], water.ToArray());
    }
}
