/*
 * Checks the rules for putting units, structures and scenery on the map, and the exact message
 * given when one is refused. The tests draw a small map or take the default one, add blockers,
 * then call the simulation's TrySpawn, TryPlace or CanPlace methods. CanPlaceStructure covers
 * bounds, terrain, roads and occupied tiles, while CanPlaceWithGap also demands passable space
 * towards neighbours. Where several rules are broken at once, the expected message also fixes
 * which one is reported first.
 */
using Rts.Simulation.Tests.TestSupport;
using SimCore;
using static Rts.Simulation.Tests.TestSupport.SimTestWorld;

namespace Rts.Simulation.Tests;

public class GameSimulationPlacementTests
{
    /// <summary>
    /// A tile is 256 units wide, so x = 2 * 256 + 5 lies in column 2, the water. Owner -2 is
    /// accepted without being a player, while -1 is refused. The tank may enter swamp, and the
    /// flyer ignores both water and the boulder.
    /// </summary>
    [Theory]
    [InlineData(0, 640, 300, "tpl_car", true, null)]
    [InlineData(-2, 640, 300, "tpl_car", true, null)]
    [InlineData(-1, 640, 300, "tpl_car", false, "invalid player -1.")]
    [InlineData(2, 640, 300, "tpl_car", false, "invalid player 2.")]
    [InlineData(0, 4096, 100, "tpl_car", false, "position (4096, 100) is outside the map.")]
    [InlineData(0, -1, 100, "tpl_car", false, "position (-1, 100) is outside the map.")]
    [InlineData(0, 2 * 256 + 5, 5, "tpl_car", false, "tpl_car cannot stand on water at [2, 0].")]
    [InlineData(0, 3 * 256 + 5, 5, "tpl_car", false, "tpl_car cannot stand on swamp at [3, 0].")]
    [InlineData(0, 3 * 256 + 5, 5, "tpl_tank", true, null)]
    [InlineData(0, 2 * 256 + 5, 5, "tpl_flyer", true, null)]
    [InlineData(0, 5 * 256 + 5, 5, "tpl_car", false, "tile [5, 0] is blocked.")]
    [InlineData(0, 5 * 256 + 5, 5, "tpl_flyer", true, null)]
    public void SpawnChecksOwnerMapTerrainAndBlockers(int owner, int x, int y, string template, bool ok, string? message)
    {
        var sim = SimTestWorld.Create(SimTestMaps.Draw("..~s....", "........"));
        sim.PlaceScenery("boulder", 5, 0);
        Assert.Equal(ok, sim.TrySpawnUnit(Template(template), owner, new WorldPos(x, y), 400, out var unit, out var error));
        Assert.Equal(message, error);
        if (ok)
        {
            // The facing of 400 passed above wraps round to 40.
            Assert.Equal(40, unit!.Facing);
            // A unit shares its owner's Upgrades; one with a negative owner has none.
            Assert.Equal(owner >= 0 ? sim.Players[owner].Upgrades : null, unit.OwnerUpgrades);
        }
        else
        {
            Assert.Null(unit);
        }
    }

    [Fact]
    public void ASpawnedUnitOfASavedDesignCarriesItsFamilyAndVersion()
    {
        var sim = SimTestWorld.Create();
        Assert.True(sim.TryGetDesign("hull", "tracks", ["bite"], null, out var design, out _));
        Assert.True(sim.TrySpawnUnit(design, 0, new WorldPos(640, 640), 0, out var before, out _));
        // Family 0 means that the owner has not saved this design.
        Assert.Equal(0, before.DesignFamily);

        var entry = sim.Players[0].Designs.AddFamily(design, "Biter");
        sim.Players[0].Designs.AddVersion(entry, design);
        Assert.True(sim.TrySpawnUnit(design, 0, new WorldPos(640, 640), 0, out var unit, out _));
        var found = sim.Players[0].Designs.Find(design)!;
        Assert.Equal((found.Family, found.Version), (unit.DesignFamily, unit.DesignVersion));
        // Designs are looked up per player, so player 1 gets family 0 for the very same design. It
        // also shows that units may spawn on top of each other.
        Assert.True(sim.TrySpawnUnit(design, 1, new WorldPos(640, 640), 0, out var other, out _));
        Assert.Equal(0, other.DesignFamily);
    }

    /// <summary>
    /// A depot covers 2 by 2 tiles from its top left corner, so at [5, 0] it reaches the road at
    /// [6, 1]. Terrain messages name the offending tile, but the occupied message names the
    /// requested corner: [9, 1], although the boulder is at [10, 2]. A mine on the rock is told the
    /// area is occupied, not that it lacks a vein.
    /// </summary>
    [Theory]
    [InlineData("depot", 15, 3, "depot at [15, 3] does not fit on the map.")]
    [InlineData("depot", -1, 3, "depot at [-1, 3] does not fit on the map.")]
    [InlineData("depot", 0, 0, "cannot build on swamp at [1, 0].")]
    [InlineData("depot", 1, 2, "cannot build on swamp at [2, 3].")]
    [InlineData("depot", 5, 0, "cannot build on the road at [6, 1].")]
    [InlineData("depot", 9, 1, "the area at [9, 1] is occupied.")]
    [InlineData("depot", 11, 5, null)]
    [InlineData("mine", 12, 12, null)]
    [InlineData("mine", 13, 12, "mine must be built on vein.")]
    [InlineData("mine", 12, 9, "the area at [12, 9] is occupied.")]
    public void StructurePlacementChecksTheMapTerrainRoadsAndDeposits(string id, int x, int y, string? message)
    {
        var sim = SimTestWorld.Create(SimTestMaps.Draw(
            ".s..............",
            "................",
            "................",
            "..s.............",
            "................",
            "................",
            "................",
            "................",
            "................",
            "................",
            "................",
            "................",
            "................",
            "................",
            "................",
            "................"));
        var road = SimTestData.Data.Roads.Get("road");
        // This tile is swamp as well as road, which shows that swamp is reported before the road.
        sim.Map.SetRoad(T(2, 3), road);
        sim.Map.SetRoad(T(6, 1), road);
        sim.PlaceScenery("boulder", 10, 2);
        sim.PlaceScenery("vein", 12, 12);
        sim.PlaceScenery("rock", 12, 9);
        Assert.Equal(message == null, sim.CanPlaceStructure(Structure(id), T(x, y), out var error));
        Assert.Equal(message, error);
    }

    /// <summary>
    /// The factory covers [5, 2] to [7, 3]. Towers may stand side by side and a wall may touch the
    /// factory, but a tower may not. Corners count as touching: a depot at [5, 6] ends at [6, 7]
    /// and still meets the tower at [7, 5] diagonally. A depot at [9, 2] may touch the wall, since
    /// column 8 stays free towards the factory. These messages use display names, not ids.
    /// </summary>
    [Theory]
    [InlineData("tower", 6, 5, null)]
    [InlineData("tower", 6, 6, null)]
    [InlineData("wall", 4, 3, null)]
    [InlineData("tower", 4, 3, "leave a free tile between Guard Tower and Vehicle Factory.")]
    [InlineData("depot", 5, 6, "leave a free tile between Depot and Guard Tower.")]
    [InlineData("depot", 8, 6, "leave a free tile between Depot and Guard Tower.")]
    [InlineData("depot", 9, 2, null)]
    [InlineData("depot", 1, 10, "leave a free tile between Depot and the Oil Seep.")]
    [InlineData("depot", 1, 11, "Depot can't be built over Oil Seep.")]
    [InlineData("depot", 11, 10, "leave a free tile between Depot and the Mineral Rock.")]
    [InlineData("mine", 13, 13, null)]
    public void SpacingKeepsAFreeTileTowardsBuildingsAndDeposits(string id, int x, int y, string? message)
    {
        var sim = SimTestWorld.Create();
        sim.Place("factory", 5, 2);
        sim.Place("tower", 7, 5);
        sim.Place("wall", 11, 2);
        sim.PlaceScenery("oil", 2, 12);
        sim.PlaceScenery("rock", 13, 11);
        sim.PlaceScenery("vein", 13, 13);
        Assert.Equal(message == null, sim.CanPlaceWithGap(Structure(id), T(x, y), out var error));
        Assert.Equal(message, error);
    }

    /// <summary>
    /// The depot covers [2, 2] to [3, 3], so the ring of tiles around it includes [4, 4]. The
    /// boulder there also touches the factory's corner at [5, 5], which shuts the diagonal passage
    /// between the two buildings.
    /// </summary>
    [Fact]
    public void ABlockedRingTileTouchingANeighboursCornerClosesTheGap()
    {
        var sim = SimTestWorld.Create();
        sim.Place("factory", 5, 5);
        sim.PlaceScenery("boulder", 4, 4);
        Assert.False(sim.CanPlaceWithGap(Structure("depot"), T(2, 2), out var error));
        Assert.Equal("the gap between Depot and Vehicle Factory is blocked; units couldn't pass.", error);

        // One tile further off, the blocked tile touches nothing and the gap stays open.
        Assert.True(sim.CanPlaceWithGap(Structure("depot"), T(1, 1), out _));
    }

    /// <summary>
    /// Water at [3, 1] lies in the depot's ring and touches the tower at [4, 2] by a corner. That
    /// one tile is enough for a refusal, although [3, 2] and [3, 3] between the buildings are open.
    /// </summary>
    [Fact]
    public void WaterInTheRingNextToABuildingClosesTheGapToo()
    {
        var sim = SimTestWorld.Create(SimTestMaps.Draw("........", "...~....", "........", "........"));
        sim.Place("tower", 4, 2);
        Assert.False(sim.CanPlaceWithGap(Structure("depot"), T(1, 2), out var error));
        Assert.Equal("the gap between Depot and Guard Tower is blocked; units couldn't pass.", error);
    }

    [Fact]
    public void AWallStandsAnywhereAndNeverCountsAsANeighbour()
    {
        var sim = SimTestWorld.Create();
        sim.Place("factory", 5, 5);
        sim.Place("wall", 4, 5);
        // This spot touches both the factory's left side and the standing wall, and is accepted
        // all the same.
        Assert.True(sim.CanPlaceWithGap(Structure("wall"), T(4, 6), out _));
        Assert.True(sim.CanPlaceWithGap(Structure("depot"), T(1, 8), out _));
    }

    [Fact]
    public void ATowerMayReplaceItsOwnersWall()
    {
        var sim = SimTestWorld.Create();
        var wall = sim.Place("wall", 6, 6);
        var tower = Structure("tower");
        // WallUnder finds a wall only if the structure may replace one, the wall belongs to the
        // asking player and it stands on that tile. Each null below breaks one of these
        // conditions.
        Assert.Same(wall, sim.WallUnder(tower, 0, T(6, 6)));
        Assert.Null(sim.WallUnder(tower, 1, T(6, 6)));
        Assert.Null(sim.WallUnder(Structure("depot"), 0, T(6, 6)));
        Assert.Null(sim.WallUnder(tower, 0, T(7, 6)));

        Assert.True(sim.CanPlaceOnWall(tower, wall, out _));
        // Asking leaves the wall in place; it still blocks its tile.
        Assert.Equal(wall.Id, sim.Occupancy.BlockerAt(T(6, 6)));
    }

    [Fact]
    public void PlacingAStructureFillsItsFootprint()
    {
        var sim = SimTestWorld.Create();
        var site = sim.Place("factory", 10, 4, complete: false);
        // An unfinished site starts with 1 health, while a complete factory starts with all 1200.
        Assert.Equal((1, 1200), (site.Health, site.MaxHealth));
        // Position is the centre of the footprint: half of 3 by 2 tiles is 384 by 256 units.
        Assert.Equal(new WorldPos(10 * 256 + 384, 4 * 256 + 256), site.Position);
        for (int y = 4; y < 6; y++)
        {
            for (int x = 10; x < 13; x++)
                Assert.Equal(site.Id, sim.Occupancy.BlockerAt(T(x, y)));
        }

        Assert.Equal(1200, sim.Place("factory", 2, 10).Health);
    }

    /// <summary>
    /// Owner -2 may have units but no structures. A refusal must also leave the tile free, as the
    /// last check shows.
    /// </summary>
    [Theory]
    [InlineData(-1)]
    [InlineData(-2)]
    [InlineData(2)]
    public void OnlyPlayersOwnStructures(int owner)
    {
        var sim = SimTestWorld.Create();
        Assert.False(sim.TryPlaceStructure(Structure("tower"), owner, T(3, 3), true, out var s, out var error));
        Assert.Null(s);
        Assert.Equal($"invalid player {owner}.", error);
        Assert.Equal(0, sim.Occupancy.BlockerAt(T(3, 3)));
    }

    /// <summary>
    /// A mineral field covers 2 by 2 tiles, so from [2, 2] it runs into the boulder at [3, 3]. Oil
    /// doesn't block its tile, so a separate rule keeps a vein off it; a bush is no deposit and may
    /// share the tile.
    /// </summary>
    [Theory]
    [InlineData("mineral", 15, 0, "mineral at [15, 0] does not fit on the map.")]
    [InlineData("rock", 3, 3, "the area at [3, 3] is occupied.")]
    [InlineData("mineral", 2, 2, "the area at [2, 2] is occupied.")]
    [InlineData("vein", 8, 8, "there is already a resource at [8, 8].")]
    [InlineData("bush", 8, 8, null)]
    public void SceneryNeedsFreeGroundAndOneDepositPerTile(string id, int x, int y, string? message)
    {
        var sim = SimTestWorld.Create();
        sim.PlaceScenery("boulder", 3, 3);
        sim.PlaceScenery("oil", 8, 8);
        Assert.Equal(message == null, sim.TryPlaceScenery(Scenery(id), T(x, y), out _, out var error));
        Assert.Equal(message, error);
    }

    [Fact]
    public void SceneryTakesTheMaximumAmountUnlessGivenOne()
    {
        var sim = SimTestWorld.Create();
        var field = sim.PlaceScenery("mineral", 2, 2);
        Assert.Equal(500, field.Amount);
        // An amount of 0 is taken as given, not as a request for the maximum.
        Assert.Equal(0, sim.PlaceScenery("mineral", 6, 2, amount: 0).Amount);
        Assert.Equal(field.Id, sim.Occupancy.BlockerAt(T(3, 3)));
        var oil = sim.PlaceScenery("oil", 9, 9);
        // Oil is found through ResourceAt although it blocks nothing, so the resource index and
        // the occupancy grid have to be checked separately.
        Assert.Equal(0, sim.Occupancy.BlockerAt(T(9, 9)));
        Assert.Same(oil, sim.ResourceAt(T(9, 9)));
    }
}
