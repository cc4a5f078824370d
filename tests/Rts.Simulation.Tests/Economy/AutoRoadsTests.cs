/*
 * Checks which road a player's automatic roads use and where it is laid around a building. RoadFor
 * picks the road from the player's level and research, and LayAround puts it on the ring of tiles
 * around a building and reports the number of tiles laid. Construction triggers the same work when
 * a building is completed. Tests drain the world's events beforehand so that only those of the
 * tested call remain.
 */
using Rts.Simulation.Economy;
using Rts.Simulation.Entities;
using Rts.Simulation.Tests.TestSupport;
using SimCore;

namespace Rts.Simulation.Tests.Economy;

public class AutoRoadsTests
{
    /// <summary>
    /// The level is an upper limit, not a fixed choice: level 3 falls back to asphalt until tar is
    /// researched, and level 9 still gives tar. Level 0 gives no road.
    /// </summary>
    [Theory]
    [InlineData(0, false, null)]
    [InlineData(1, false, "dirt")]
    [InlineData(2, false, "asphalt")]
    [InlineData(3, false, "asphalt")]
    [InlineData(3, true, "tar")]
    [InlineData(9, true, "tar")]
    public void AutoRoadsLayTheBestRoadWithinTheLevelThatThePlayerMayUse(int level, bool tarResearched, string? road)
    {
        var w = new LogisticsTestWorld();
        w.Player().AutoRoadLevel = level;
        if (tarResearched)
            w.Player().CompleteResearch(LogisticsTestWorld.Data.Research.Get("res_tar"));

        Assert.Equal(road, AutoRoads.RoadFor(w.Sim, w.Player())?.Id);
        Assert.Null(AutoRoads.RoadFor(w.Sim, null));
    }

    /// <summary>
    /// Of the eight tiles around the hut, the oil, the boulder and the wall block three. The tar
    /// road is better than asphalt and stays, while the dirt road is replaced. That leaves four
    /// tiles to lay.
    /// </summary>
    [Fact]
    public void TheRingAroundABuildingGetsTheRoadWhereverItMayGoWithOneEvent()
    {
        var w = new LogisticsTestWorld();
        w.Player().AutoRoadLevel = 2;
        var hut = w.Place("hut", 10, 10);
        w.Scenery("oil", 9, 9);
        w.Scenery("boulder", 11, 10);
        w.Place("wall", 10, 11);
        w.Sim.Map.SetRoad(new TileCoord(9, 10), w.Road("tar"));
        w.Sim.Map.SetRoad(new TileCoord(9, 11), w.Road("dirt"));
        w.Flush();
        w.Drain();

        Assert.Equal(4, AutoRoads.LayAround(w.Sim, hut));

        Assert.Equal("tar", w.Sim.Map.GetRoad(new TileCoord(9, 10))?.Id);
        Assert.Equal("asphalt", w.Sim.Map.GetRoad(new TileCoord(9, 11))?.Id);
        foreach (var t in new[] { new TileCoord(10, 9), new TileCoord(11, 9), new TileCoord(11, 11) })
            Assert.Equal("asphalt", w.Sim.Map.GetRoad(t)?.Id);
        foreach (var t in new[] { new TileCoord(9, 9), new TileCoord(11, 10), new TileCoord(10, 11), new TileCoord(10, 10) })
            Assert.NotEqual("asphalt", w.Sim.Map.GetRoad(t)?.Id);
        // One event stands for the whole ring. It carries the building's id and position and the
        // road's id as its message.
        var e = Assert.Single(w.Drain());
        Assert.Equal((SimEventType.RoadLaid, hut.Id, EntityKind.Structure, "asphalt", hut.Position),
            (e.Type, e.EntityId, e.Kind, e.Message, e.Position));
    }

    /// <summary>
    /// The wall's owner has automatic roads, so it is refused for being a wall, while the hut is
    /// refused because its owner's level is 0.
    /// </summary>
    [Fact]
    public void WallsAndBuildingsWithoutAutoRoadsGetNone()
    {
        var w = new LogisticsTestWorld();
        w.Player(1).AutoRoadLevel = 0;
        w.Player().AutoRoadLevel = 1;
        var wall = w.Place("wall", 10, 10);
        var theirs = w.Place("hut", 20, 20, owner: 1);
        w.Flush();
        w.Drain();

        Assert.Equal(0, AutoRoads.LayAround(w.Sim, wall));
        Assert.Equal(0, AutoRoads.LayAround(w.Sim, theirs));
        Assert.Empty(w.Drain());
        Assert.Null(w.Sim.Map.GetRoad(new TileCoord(9, 10)));
    }

    [Fact]
    public void ABuildingCompletedByItsBuilderGetsItsRoadsAtOnce()
    {
        var w = new LogisticsTestWorld();
        w.Player().AutoRoadLevel = 1;
        var site = w.Place("hut", 10, 10, complete: false);
        w.Flush();
        w.Drain();

        // The full build work in one go completes the site. The roads must come from this call, as
        // the test never calls LayAround.
        Construction.AddBuildWork(w.Sim, site, site.Def.BuildWork);

        Assert.Equal("dirt", w.Sim.Map.GetRoad(new TileCoord(11, 11))?.Id);
        // The completion has to be reported before the road.
        Assert.Equal([SimEventType.StructureCompleted, SimEventType.RoadLaid], w.Drain().Select(e => e.Type));
    }
}
