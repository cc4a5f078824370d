/*
 * Checks the rules for choosing where a building may go. IsGoodSite judges a single origin,
 * TryFind searches around a tile for an origin that IsGoodSite accepts, and ForDeposit picks the
 * structure to offer on a deposit. Each test sets up scenery, structures or terrain in a fresh
 * LogisticsTestWorld, flushes it and asks the finder directly, without issuing a command.
 */
using Rts.Simulation.Economy;
using Rts.Simulation.Tests.TestSupport;
using SimCore;

namespace Rts.Simulation.Tests.Economy;

public class BuildSiteFinderTests
{
    // A 2×2 depot at (10, 10); the oil seep sits at the given tile.
    [Theory]
    [InlineData(12, 10, false)]
    [InlineData(9, 9, false)]
    [InlineData(13, 10, true)]
    public void OrdinaryBuildingsKeepATileAwayFromDeposits(int x, int y, bool good)
    {
        // The depot covers x and y from 10 to 11. A seep at (12, 10) touches its side and one at
        // (9, 9) its corner, while (13, 10) leaves column 12 free between them.
        var w = new LogisticsTestWorld();
        w.Scenery("oil", x, y);
        w.Flush();

        Assert.Equal(good, BuildSiteFinder.IsGoodSite(w.Sim, LogisticsTestWorld.Data.Structures.Get("depot"),
            new TileCoord(10, 10), null, true));
    }

    [Fact]
    public void AStructureThatStandsOnADepositIsJudgedByPlacementAlone()
    {
        var w = new LogisticsTestWorld();
        w.Scenery("gold_vein", 10, 10);
        w.Flush();

        // The vein lies right under the site, where an ordinary building would be refused, but the
        // gold mine belongs there.
        Assert.True(BuildSiteFinder.IsGoodSite(w.Sim, LogisticsTestWorld.Data.Structures.Get("gold_mine"),
            new TileCoord(10, 10), null, false));
    }

    /// <summary>
    /// Grown by one tile, the footprint runs from 9 to 12 on both axes. Both corners, (9, 9) and
    /// (12, 12), are therefore refused, and x = 13 is the first column outside.
    /// </summary>
    [Theory]
    [InlineData(9, 9, false)]
    [InlineData(12, 12, false)]
    [InlineData(13, 12, true)]
    public void TheKeepClearTileStaysOutsideTheGrownFootprint(int x, int y, bool good)
    {
        var w = new LogisticsTestWorld();
        w.Flush();

        Assert.Equal(good, BuildSiteFinder.IsGoodSite(w.Sim, LogisticsTestWorld.Data.Structures.Get("depot"),
            new TileCoord(10, 10), new TileCoord(x, y), true));
    }

    [Theory]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void ABlockedRingRefusesTheSiteOnlyWhenTheBorderMustBeClear(bool clearBorder, bool good)
    {
        // The water at (12, 11) is next to the depot and not under it, so only the last argument
        // decides the result.
        var w = new LogisticsTestWorld();
        w.Sim.Map.SetTerrain(new TileCoord(12, 11), LogisticsTestWorld.Data.TerrainTypes.Get("water"));
        w.Flush();

        Assert.Equal(good, BuildSiteFinder.IsGoodSite(w.Sim, LogisticsTestWorld.Data.Structures.Get("depot"),
            new TileCoord(10, 10), null, clearBorder));
    }

    [Fact]
    public void TheSearchFindsTheNearestGoodSiteOrReportsTheOrigin()
    {
        var w = new LogisticsTestWorld(width: 16, height: 16);
        w.Place("hut", 7, 7);
        w.Flush();
        var depot = LogisticsTestWorld.Data.Structures.Get("depot");

        // The hut occupies the wanted tile, so the search has to move away from it, but by no more
        // than three tiles.
        Assert.True(BuildSiteFinder.TryFind(w.Sim, depot, new TileCoord(7, 7), 10, out var origin));
        Assert.True(BuildSiteFinder.IsGoodSite(w.Sim, depot, origin, null, true));
        Assert.True(origin.ChebyshevDistanceTo(new TileCoord(7, 7)) <= 3);

        var water = LogisticsTestWorld.Data.TerrainTypes.Get("water");
        for (int y = 0; y < 16; y++)
        {
            for (int x = 0; x < 16; x++)
                w.Sim.Map.SetTerrain(new TileCoord(x, y), water);
        }

        // With water everywhere no site is left. The origin then comes back as (0, 0), not as the
        // wanted tile, so a caller must look at the result before using it.
        Assert.False(BuildSiteFinder.TryFind(w.Sim, depot, new TileCoord(7, 7), 10, out origin));
        Assert.Equal(new TileCoord(0, 0), origin);
    }

    [Fact]
    public void ADepositNamesTheFirstStructureThePlayerMayBuildOnIt()
    {
        var w = new LogisticsTestWorld();
        var gold = w.Scenery("gold_vein", 5, 5);
        var oil = w.Scenery("oil", 9, 5);
        w.Scenery("mineral_vein", 13, 5);
        w.Place("mineral_mine", 13, 5);
        w.Flush();

        // The gold mine is still locked, the deep mine is not.
        Assert.Equal("deep_mine", BuildSiteFinder.ForDeposit(w.Sim, 0, new TileCoord(5, 5), out var deposit)?.Id);
        Assert.Same(gold, deposit);
        // Nothing for the oil is researched yet: its only structure is offered, and building it will be refused.
        Assert.Equal("oil_pump", BuildSiteFinder.ForDeposit(w.Sim, 0, new TileCoord(9, 5), out deposit)?.Id);
        Assert.Same(oil, deposit);
        // A vein that something stands on offers nothing, nor does bare ground.
        Assert.Null(BuildSiteFinder.ForDeposit(w.Sim, 0, new TileCoord(13, 5), out _));
        // The variable still holds the oil seep from the call above, so the check below shows that
        // a miss sets it to null.
        Assert.Null(BuildSiteFinder.ForDeposit(w.Sim, 0, new TileCoord(20, 20), out deposit));
        Assert.Null(deposit);
    }
}
