/*
 * Checks what each player sees on the tile map: how sight radii are scaled, when an entity counts
 * as seen, and which tiles show without a unit nearby. Tests place entities and set percents or
 * flags first, then call Settle, which brings the world's visibility up to date, and only then ask
 * about tiles and entities. Whole maps are compared as flat arrays, the expected one made by a
 * single reveal on a fresh fog. Distances are in world units, 256 to a tile, so a sight of 2048
 * reaches 8 tiles.
 */
using Rts.Simulation.Combat;
using Rts.Simulation.Entities;
using Rts.Simulation.Tests.TestSupport;
using SimCore;
using SimCore.Grid;

namespace Rts.Simulation.Tests.Combat;

public class VisibilityMapTests
{
    // The tiles a single reveal of the radius around the point shows on an empty map of the world's size.
    private static bool[] Disc(CombatTestWorld world, WorldPos at, int radius)
    {
        var fog = new FogOfWar(world.Map.Width, world.Map.Height, 1);
        fog.BeginUpdate();
        fog.Reveal(0, at, radius);
        return Tiles(world.Map.Width, t => fog.IsVisible(0, t));
    }

    /// <summary>
    /// Tile (x, y) lands at y * size + x; the one size serves both axes, so the map read must be
    /// square.
    /// </summary>
    private static bool[] Tiles(int size, Func<TileCoord, bool> visible)
    {
        var tiles = new bool[size * size];
        for (int y = 0; y < size; y++)
        {
            for (int x = 0; x < size; x++)
                tiles[y * size + x] = visible(new TileCoord(x, y));
        }

        return tiles;
    }

    [Theory]
    [InlineData(false, 1843)] // 150 % of 60 % is 90 % of 2048
    [InlineData(true, 3072)] // a hull item that sees through hazards: 150 % of full sight
    public void NightAndThePlayersSightScaleEverySource(bool seesThroughHazards, int radius)
    {
        var world = new CombatTestWorld(64);
        Unit scout = world.Unit("tank", 0, 32, 32);
        // Both expected radii are worked out from this base sight, so a change to the tank's data
        // fails here and not as a puzzling mismatch of tiles.
        Assert.Equal(2048, scout.SightRadius);
        if (seesThroughHazards)
            scout.Items.HullItem = CombatTestData.Catalog.Items.Get("sealed");
        world.Sim.Players[0].SightPercent = 150;
        world.Sim.Visibility.SightPercent = 60;
        world.Settle();
        Assert.Equal(Disc(world, scout.Position, radius), Tiles(64, t => world.Sim.Visibility.IsVisible(0, t)));
    }

    [Fact]
    public void AStructureIsSeenByAnyTileOfItsFootprintAUnitOnlyByItsOwn()
    {
        var world = new CombatTestWorld();
        Unit scout = world.Unit("tank", 0, 4, 4);
        // Sight 2048 reaches the tile 12 but not 13 along the row; the headquarters covers 12 … 13 × 3 … 4.
        Structure hq = world.Building("hq", 1, 12, 3);
        Unit near = world.Unit("tank", 1, 12, 6);
        Unit far = world.Unit("tank", 1, 13, 6);
        world.Settle();
        Assert.True(world.Sim.Visibility.IsVisible(0, new TileCoord(12, 4)));
        Assert.False(world.Sim.Visibility.IsVisible(0, new TileCoord(13, 4)));
        Assert.False(world.Sim.Visibility.IsVisible(0, new TileCoord(13, 6)));
        Assert.True(world.Sim.Visibility.CanSee(0, hq));
        Assert.False(world.Sim.Visibility.CanSee(0, far));
        // Tile (12, 6) lies 8 across and 2 along from the scout, near the rim, so only agreement
        // between the unit and its tile is asked, not a fixed answer.
        Assert.Equal(world.Sim.Visibility.IsVisible(0, new TileCoord(12, 6)), world.Sim.Visibility.CanSee(0, near));
        Assert.True(world.Sim.Visibility.CanSee(1, far));
        // An owner that is no player, here -2, is not held back by fog.
        Assert.True(world.Sim.Visibility.CanSee(-2, far));
        Assert.True(world.Sim.Visibility.CanSee(0, scout));
    }

    [Fact]
    public void APlayerThatSeesAllSeesEveryTile()
    {
        var world = new CombatTestWorld();
        world.Sim.Players[1].SeesAll = true;
        world.Settle();
        Assert.All(Tiles(32, t => world.Sim.Visibility.IsVisible(1, t)), Assert.True);
        // Player 0 owns nothing here, so a single lit tile would mean the other player's flag
        // leaked.
        Assert.DoesNotContain(true, Tiles(32, t => world.Sim.Visibility.IsVisible(0, t)));
    }

    [Fact]
    public void UnknownPlayersAndTilesOffTheMapAreNeverVisible()
    {
        var world = new CombatTestWorld();
        // With everything revealed to player 0, only the tile being off the map can make the first
        // answer false.
        world.Sim.Players[0].SeesAll = true;
        world.Settle();
        Assert.False(world.Sim.Visibility.IsVisible(0, new TileCoord(-1, 3)));
        Assert.False(world.Sim.Visibility.IsExplored(5, new TileCoord(3, 3)));
    }

    // The game hands the pass the players' part of the entity list; the whole list reveals alike: units and
    // structures of every player with their own sight percent, the destroyed left out.
    [Fact]
    public void ThePassRevealsAlikeFromTheWholeListAndFromThePlayersPart()
    {
        var world = new CombatTestWorld(48);
        world.Unit("tank", 0, 10, 10);
        world.Unit("tank", 1, 30, 12);
        Unit gone = world.Unit("tank", 1, 40, 40);
        world.Building("hq", 1, 20, 30);
        world.Sim.Players[1].SightPercent = 50;
        world.Settle();
        // No Settle follows, so the pass itself has to skip the destroyed unit.
        world.Sim.Entities.Remove(gone);
        var fromAll = new VisibilityMap(world.Map, 2);
        var fromOwned = new VisibilityMap(world.Map, 2);
        fromAll.Update(world.Sim.Entities, world.Sim.Players);
        fromOwned.Update(world.Sim.Roles.OwnedInPlace(world.Sim), world.Sim.Players);
        for (int p = 0; p < 2; p++)
        {
            bool[] seen = Tiles(48, t => fromAll.IsVisible(p, t));
            // Two dark maps would also be equal, so each player must see something first.
            Assert.Contains(true, seen);
            Assert.Equal(seen, Tiles(48, t => fromOwned.IsVisible(p, t)));
        }

        Assert.False(fromAll.IsVisible(1, new TileCoord(40, 40)));
        // Half of 2048 is 1024, or 4 tiles: from the tank at x = 30 sight ends at 34.
        Assert.True(fromAll.IsVisible(1, new TileCoord(34, 12)));
        Assert.False(fromAll.IsVisible(1, new TileCoord(35, 12)));
    }

    [Fact]
    public void ExtraSightRevealsItsCircleEveryUpdate()
    {
        var world = new CombatTestWorld();
        world.Sim.Visibility.ExtraSight.Add((1, CombatTestWorld.At(20, 20), 512));
        world.Settle();
        Assert.True(world.Sim.Visibility.IsVisible(1, new TileCoord(21, 20)));
        Assert.False(world.Sim.Visibility.IsVisible(0, new TileCoord(21, 20)));
    }
}
