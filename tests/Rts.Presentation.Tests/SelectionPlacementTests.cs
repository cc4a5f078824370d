/*
 * Covers placing structures with a ghost, from BeginPlacement through choosing a spot to the build
 * command, by mouse and by touch. The structure in hand stays in Controller.Placing until it is
 * built or cancelled. Silos and the other large buildings go down on one mouse click, whereas a
 * tap only sets the ghost and a second tap or ConfirmPlacement builds it. Towers need that second
 * step with the mouse too, and a drag links two of them with wall. WithBuilder selects the dozer
 * that receives the orders.
 */
using Platform.Input;
using Rts.Presentation.Selection;
using Rts.Presentation.Tests.TestSupport;
using Rts.Simulation.Economy;
using Rts.Simulation.Orders;
using SimCore;

namespace Rts.Presentation.Tests;

public class SelectionPlacementTests
{
    /// <summary>
    /// Hands back the dozer's id for tests that compare it with an order's UnitIds. The caller
    /// disposes the world.
    /// </summary>
    private static SelectionTestWorld WithBuilder(out int builder, int mineral = 1000)
    {
        var w = new SelectionTestWorld(mineral);
        builder = w.Spawn("dozer", 3, 3).Id;
        w.Flush();
        w.Frame();
        w.Controller.SelectUnits([builder]);
        return w;
    }

    [Theory]
    [InlineData("command_center", 10, 10)]
    [InlineData("silo", 9, 9)]
    [InlineData("depot", 9, 9)]
    [InlineData("factory", 9, 10)]
    public void A_click_builds_with_the_footprint_centred_on_the_tile(string id, int x, int y)
    {
        using var w = WithBuilder(out int builder);
        w.Controller.BeginPlacement(SelectionTestWorld.Data.Structures.Get(id));

        w.Click(w.ScreenOfTile(10, 10));

        var build = w.Single<BuildStructureCommand>();
        Assert.Equal(id, build.StructureId);
        // The origin is the footprint's low corner, not the clicked tile. For a click on (10, 10)
        // the silo and depot start one tile lower on both axes, the factory only in X, and the
        // command center on the clicked tile itself.
        Assert.Equal(new TileCoord(x, y), build.Origin);
        Assert.Equal([builder], build.UnitIds!);
        // An idle builder gets an immediate order, and without Shift the placement ends with it.
        Assert.False(build.Queue);
        Assert.Null(w.Controller.Placing);
    }

    [Fact]
    public void Shift_clicks_keep_placing_and_queue_every_build_after_the_first()
    {
        using var w = WithBuilder(out _);
        w.Controller.BeginPlacement(SelectionTestWorld.Data.Structures.Get("silo"));
        // Shift stays down for both clicks, so the silo remains in hand throughout.
        w.Input.SetKey(Key.LeftShift, true);

        w.Click(w.ScreenOfTile(10, 10));
        w.Click(w.ScreenOfTile(20, 10));

        var builds = w.TakeCommands().Cast<BuildStructureCommand>().ToList();
        // The first build replaces what the dozer is doing. The second must queue, or it would
        // push the first one aside.
        Assert.Equal([false, true], builds.Select(b => b.Queue));
        Assert.NotNull(w.Controller.Placing);
    }

    [Fact]
    public void A_click_on_a_blocked_site_keeps_the_building_in_hand_for_the_next_spot()
    {
        using var w = WithBuilder(out _);
        w.Place("silo", 10, 10);
        w.Controller.BeginPlacement(SelectionTestWorld.Data.Structures.Get("silo"));

        w.Click(w.ScreenOfTile(10, 10));

        // The click on the occupied site still sends its order; the difference is that Placing
        // stays set, so the player can pick another spot without starting again.
        Assert.Equal(new TileCoord(9, 9), w.Single<BuildStructureCommand>().Origin);
        Assert.NotNull(w.Controller.Placing);

        w.Click(w.ScreenOfTile(20, 10));

        Assert.Equal(new TileCoord(19, 9), w.Single<BuildStructureCommand>().Origin);
        // The free site ends the placement, with no Shift held.
        Assert.Null(w.Controller.Placing);
    }

    [Fact]
    public void The_first_build_queues_when_the_builders_are_already_building()
    {
        using var w = WithBuilder(out int builder);
        var site = w.Place("factory", 20, 20, complete: false);
        // The dozer is put to work on an unfinished factory, and the tick lets it take up that
        // order. TakeCommands then clears the record so that only the silo's command is left to
        // check.
        w.Sim.Issue(new ConstructCommand { PlayerId = 0, UnitIds = [builder], TargetId = site.Id });
        w.Sim.Tick();
        w.TakeCommands();
        w.Controller.BeginPlacement(SelectionTestWorld.Data.Structures.Get("silo"));

        w.Click(w.ScreenOfTile(10, 10));

        // No Shift is held here: the builder being at work is enough to queue the order instead of
        // breaking off the factory.
        Assert.True(w.Single<BuildStructureCommand>().Queue);
    }

    [Fact]
    public void A_right_click_while_placing_cancels_without_an_order()
    {
        using var w = WithBuilder(out _);
        w.Controller.BeginPlacement(SelectionTestWorld.Data.Structures.Get("silo"));
        w.Click(w.ScreenOfTile(10, 10), MouseButton.Right);
        Assert.Null(w.Controller.Placing);
        // With a unit selected, a right click could have meant a move; while placing it only
        // cancels.
        Assert.Empty(w.TakeCommands());
    }

    [Theory]
    [InlineData(9, 9, true)]
    [InlineData(11, 11, true)]
    [InlineData(10, 11, true)]
    [InlineData(12, 10, false)]
    [InlineData(10, 7, false)]
    public void A_second_tap_on_or_around_the_tower_ghost_builds_it_and_elsewhere_moves_the_spot(int x, int y, bool builds)
    {
        using var w = WithBuilder(out _);
        w.Controller.BeginPlacement(SelectionTestWorld.Data.Structures.Get("tower"));

        w.Tap(w.ScreenOfTile(10, 10));
        Assert.Empty(w.TakeCommands());
        Assert.True(w.Controller.HasPlacementSpot);

        // The second tap counts as a confirmation up to one tile from the ghost, diagonals
        // included, so (9, 9) and (11, 11) build. (12, 10) is two tiles off and moves the ghost
        // there instead.
        w.Tap(w.ScreenOfTile(x, y));

        var commands = w.TakeCommands();
        if (builds)
        {
            // The tower rises at the ghost's tile (10, 10), not at the neighbouring tile that was
            // tapped.
            Assert.Equal(new TileCoord(10, 10), Assert.IsType<BuildStructureCommand>(Assert.Single(commands)).Origin);
            Assert.Null(w.Controller.Placing);
            Assert.Equal(StructurePlacement.GhostFits, w.Views.LastMarker);
        }
        else
        {
            Assert.Empty(commands);
            Assert.Equal(Structure(x, y), w.Controller.Placement.GhostAt);
        }
    }

    /// <summary>
    /// The ghost's position is a world point, so the tile is turned into the centre of a 1 by 1
    /// footprint, the size used for the tower.
    /// </summary>
    private static WorldPos Structure(int x, int y) => Rts.Simulation.Entities.Structure.FootprintCenter(new TileCoord(x, y), 1, 1);

    [Fact]
    public void Dragging_a_new_ghost_by_touch_builds_where_it_is_let_go()
    {
        using var w = WithBuilder(out _);
        w.Controller.BeginPlacement(SelectionTestWorld.Data.Structures.Get("silo"));
        w.Input.MousePresent = false;

        // The press that first sets the ghost also drags it. Releasing such a drag builds at once,
        // whereas a tap without movement would only choose the spot.
        w.Input.SetTouch(1, w.ScreenOfTile(10, 10));
        w.Frame();
        w.Input.SetTouch(1, w.ScreenOfTile(14, 12));
        w.Frame();
        w.Input.SetTouch(1, w.ScreenOfTile(18, 14));
        w.Frame();
        w.Input.LiftTouch(1);
        w.Frame();

        // The finger lets go on (18, 14), and the silo's origin lies one tile lower on both axes.
        Assert.Equal(new TileCoord(17, 13), w.Single<BuildStructureCommand>().Origin);
        Assert.Null(w.Controller.Placing);
    }

    [Fact]
    public void A_tap_without_a_spot_only_chooses_it()
    {
        using var w = WithBuilder(out _);
        w.Controller.BeginPlacement(SelectionTestWorld.Data.Structures.Get("silo"));
        w.Tap(w.ScreenOfTile(10, 10));
        Assert.Empty(w.TakeCommands());
        Assert.True(w.Controller.HasPlacementSpot);

        // Confirming uses the spot stored by the tap, so no further pointer input is needed.
        w.Controller.ConfirmPlacement();
        Assert.Equal(new TileCoord(9, 9), w.Single<BuildStructureCommand>().Origin);
    }

    [Theory]
    [InlineData(1000, true)]
    [InlineData(60, false)]
    public void A_tower_drag_by_touch_orders_two_towers_joined_by_wall_only_when_two_can_be_paid(int mineral, bool ordered)
    {
        using var w = WithBuilder(out _, mineral);
        w.Controller.BeginPlacement(SelectionTestWorld.Data.Structures.Get("tower"));
        w.Input.MousePresent = false;

        w.Input.SetTouch(1, w.ScreenOfTile(10, 10));
        w.Frame();
        w.Input.SetTouch(1, w.ScreenOfTile(13, 10));
        w.Frame();
        w.Input.SetTouch(1, w.ScreenOfTile(16, 10));
        w.Frame();
        if (ordered)
            Assert.Equal(Enumerable.Range(11, 5).Select(x => new TileCoord(x, 10)), w.Controller.Lines.Preview.Select(t => t.Tile));
        w.Input.LiftTouch(1);
        w.Frame();

        var commands = w.TakeCommands();
        if (ordered)
        {
            // One command carries both ends and the wall type, so the pair is ordered as a whole
            // rather than as separate builds.
            var pair = Assert.IsType<BuildWalledTowersCommand>(Assert.Single(commands));
            Assert.Equal(new TileCoord(10, 10), pair.From);
            Assert.Equal(new TileCoord(16, 10), pair.To);
            Assert.Equal("wall", pair.WallId);
            Assert.Null(w.Controller.Placing);
        }
        else
        {
            Assert.Empty(commands);
            // 60 mineral pays for one tower but not two. Nothing is ordered, and the spot stays so
            // that the player can still act on it.
            Assert.True(w.Controller.HasPlacementSpot);
        }
    }

    [Fact]
    public void A_second_finger_during_a_new_tower_link_takes_the_spot_away()
    {
        using var w = WithBuilder(out _);
        w.Controller.BeginPlacement(SelectionTestWorld.Data.Structures.Get("tower"));
        w.Input.MousePresent = false;
        w.Input.SetTouch(1, w.ScreenOfTile(10, 10));
        w.Frame();
        w.Input.SetTouch(1, w.ScreenOfTile(16, 10));
        w.Frame();
        // The second finger comes down after the link has been dragged out but before release, so
        // lifting both must not order the pair.
        w.Input.SetTouch(2, w.ScreenOfTile(20, 20));
        w.Frame();
        w.Input.LiftTouch(1).LiftTouch(2);
        w.Frame();
        Assert.Empty(w.TakeCommands());
        // The spot was created by this same press, so it goes away together with the link.
        Assert.False(w.Controller.HasPlacementSpot);
        Assert.False(w.Controller.Placement.Linking);
    }

    [Theory]
    [InlineData(true, 45, true)]
    [InlineData(false, 45, false)]
    [InlineData(false, 50, true)]
    public void A_tower_onto_an_own_wall_costs_only_the_difference(bool onWall, int mineral, bool fits)
    {
        using var w = WithBuilder(out _, mineral);
        // 45 mineral falls short of a tower's full price and 50 covers it. Over an own wall, which
        // costs 10, the wall's value counts toward the price and 45 is enough.
        if (onWall)
            w.Place("wall", 10, 10);
        w.Flush();
        w.Controller.BeginPlacement(SelectionTestWorld.Data.Structures.Get("tower"));

        w.Tap(w.ScreenOfTile(10, 10));
        Assert.Equal(fits ? StructurePlacement.GhostFits : StructurePlacement.GhostBlocked, w.Controller.Placement.GhostColor);
        w.Controller.ConfirmPlacement();

        // Confirming a ghost that cannot be paid for sends no command.
        Assert.Equal(fits ? 1 : 0, w.TakeCommands().Count);
    }

    [Fact]
    public void A_mouse_press_on_the_ground_and_drag_links_two_towers()
    {
        using var w = WithBuilder(out _);
        w.Controller.BeginPlacement(SelectionTestWorld.Data.Structures.Get("tower"));
        // The press lands on bare ground with no ghost set, so it fixes the first tower, and the
        // release fixes the second.
        w.Drag(w.ScreenOfTile(5, 20), w.ScreenOfTile(5, 26));
        var pair = w.Single<BuildWalledTowersCommand>();
        Assert.Equal(new TileCoord(5, 20), pair.From);
        Assert.Equal(new TileCoord(5, 26), pair.To);
    }

    [Fact]
    public void A_mouse_click_on_the_tower_ghost_builds_it()
    {
        using var w = WithBuilder(out _);
        w.Controller.BeginPlacement(SelectionTestWorld.Data.Structures.Get("tower"));
        // Unlike a silo, a tower is not built by the first mouse click, because that press might
        // be the start of a link. It sets the ghost, and the click on the ghost builds.
        w.Click(w.ScreenOfTile(8, 8));
        Assert.Empty(w.TakeCommands());
        w.Click(w.ScreenOfTile(8, 8));
        Assert.Equal(new TileCoord(8, 8), w.Single<BuildStructureCommand>().Origin);
    }

    [Fact]
    public void Placing_ends_the_guard_pick_and_only_towers_keep_placing()
    {
        using var w = WithBuilder(out _);
        // The pick modes exclude each other: starting a placement has to end the guard pick, or
        // the next click would have two meanings.
        w.Controller.BeginGuardPick();
        w.Controller.BeginPlacement(SelectionTestWorld.Data.Structures.Get("tower"));
        Assert.False(w.Controller.PickingGuard);
        Assert.True(w.Controller.Building);
        // KeepsPlacing is static and looks only at the definition, so the answer does not depend
        // on what is in hand.
        Assert.True(SelectionController.KeepsPlacing(SelectionTestWorld.Data.Structures.Get("tower")));
        Assert.False(SelectionController.KeepsPlacing(SelectionTestWorld.Data.Structures.Get("silo")));
    }
}
