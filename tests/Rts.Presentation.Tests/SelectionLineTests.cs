/*
 * Tests the line tool, which turns taps or a drag into a road or a row of walls. WithBuilder
 * supplies a world with one selected dozer to carry out the orders; a test then enters a mode with
 * BeginRoad or BeginWallLine, moves the pointer, and reads the commands, the hint text and the
 * preview. The mode outlives a finished line, whose end becomes the start of the next. Commands
 * are taken between steps so that later checks see only new ones.
 */
using Platform.Input;
using Rts.Presentation.Selection;
using Rts.Presentation.Tests.TestSupport;
using Rts.Simulation.Data;
using Rts.Simulation.Economy;
using Rts.Simulation.Orders;
using SimCore;

namespace Rts.Presentation.Tests;

public class SelectionLineTests
{
    private static RoadDef Road => SelectionTestWorld.Data.Roads.Get("road");

    private static StructureDef Wall => SelectionTestWorld.Data.Structures.Get("wall");

    /// <summary>
    /// The caller owns the returned world and disposes it. The dozer is flushed in and one frame is
    /// run before it is selected, and the mineral amount limits how many walls a line can order.
    /// </summary>
    private static SelectionTestWorld WithBuilder(int mineral = 1000)
    {
        var w = new SelectionTestWorld(mineral);
        int builder = w.Spawn("dozer", 2, 2).Id;
        w.Flush();
        w.Frame();
        w.Controller.SelectUnits([builder]);
        return w;
    }

    [Fact]
    public void Two_taps_lay_one_road_along_the_rounded_line_and_the_next_tap_continues_from_its_end()
    {
        using var w = WithBuilder();
        w.Controller.BeginRoad(Road);
        // With a mouse the hint speaks of clicks; once a finger touches the screen, of taps.
        Assert.Equal("Road: click where the road starts, or press and drag along it", w.Controller.RoadHint);

        w.Tap(w.ScreenOfTile(5, 5));
        // The first tap only fixes the start, shown by a marker; no order goes out until the end
        // is known.
        Assert.Empty(w.TakeCommands());
        Assert.Equal("Road: tap where the road ends (or drag to it)", w.Controller.RoadHint);
        Assert.Equal(LineTool.LineStartColor, w.Views.LastMarker);

        w.Tap(w.ScreenOfTile(9, 7));
        var road = w.Single<BuildRoadCommand>();
        // The expected tiles come from the simulation's own line rule, so this checks that the
        // tool follows that rule and not what shape the line has.
        TileCoord[] expected = RoadRules.Line(new TileCoord(5, 5), new TileCoord(9, 7));
        Assert.Equal(expected, road.Tiles!);
        Assert.Equal("road", road.RoadId);
        Assert.True(road.Queue);
        Assert.Equal(
            "Road: " + expected.Length + " tiles ordered · tap or drag on to continue, Cancel when done",
            w.Controller.RoadHint);

        w.Tap(w.ScreenOfTile(9, 12));
        // The third tap gives only an end point. Tile 0 of the new road is (9, 7), the end of the
        // previous one, so the two roads join without a gap.
        Assert.Equal(new TileCoord(9, 7), w.Single<BuildRoadCommand>().Tiles![0]);
    }

    [Fact]
    public void A_press_dragged_from_no_start_lays_the_segment_at_the_release()
    {
        using var w = WithBuilder();
        w.Controller.BeginRoad(Road);
        w.Input.MousePresent = false;
        w.Input.SetTouch(1, w.ScreenOfTile(5, 5));
        w.Frame();
        // The finger moves in two steps with a frame after each, so the controller sees a drag in
        // progress and not a jump between press and release.
        w.Input.SetTouch(1, w.ScreenOfTile(5, 7));
        w.Frame();
        w.Input.SetTouch(1, w.ScreenOfTile(5, 9));
        w.Frame();
        // Rows 5 to 9 inclusive make 5 tiles, previewed while the finger is still down; the order
        // itself waits for the lift.
        Assert.Equal(5, w.Controller.Lines.Preview.Count);
        w.Input.LiftTouch(1);
        w.Frame();

        Assert.Equal(RoadRules.Line(new TileCoord(5, 5), new TileCoord(5, 9)), w.Single<BuildRoadCommand>().Tiles!);
    }

    [Fact]
    public void A_second_finger_during_a_drag_ends_the_press_without_laying()
    {
        using var w = WithBuilder();
        w.Controller.BeginRoad(Road);
        w.Input.MousePresent = false;
        w.Input.SetTouch(1, w.ScreenOfTile(5, 5));
        w.Frame();
        w.Input.SetTouch(1, w.ScreenOfTile(5, 9));
        w.Frame();
        w.Input.SetTouch(2, w.ScreenOfTile(20, 20));
        w.Frame();
        // Both fingers lift before the same frame, and still the drag must not be laid: the second
        // finger has already ended it.
        w.Input.LiftTouch(1).LiftTouch(2);
        w.Frame();
        Assert.Empty(w.TakeCommands());
    }

    [Fact]
    public void A_mouse_drag_lays_a_road_and_a_right_click_ends_the_mode()
    {
        using var w = WithBuilder();
        w.Controller.BeginRoad(Road);
        w.Drag(w.ScreenOfTile(3, 10), w.ScreenOfTile(8, 10));
        // Columns 3 to 8 inclusive, both ends counted, make 6 tiles.
        Assert.Equal(6, w.Single<BuildRoadCommand>().Tiles!.Length);
        w.Click(w.ScreenOfTile(8, 12), MouseButton.Right);
        Assert.Null(w.Controller.Road);
        Assert.Null(w.Controller.RoadHint);
        // The dozer is still selected, so this also shows that the right click was used up by
        // leaving the mode and did not become a move order.
        Assert.Empty(w.TakeCommands());
    }

    [Theory]
    [InlineData(1000, 10, false)]
    [InlineData(40, 4, false)]
    [InlineData(1000, 9, true)]
    public void A_wall_line_orders_one_wall_per_fitting_tile_while_the_mineral_lasts(int mineral, int expected, bool blocked)
    {
        // The line covers columns 5 to 14, 10 tiles at 10 mineral apiece. With 1000 all 10 are
        // ordered, with 40 only 4, and a boulder on the line leaves 9 because its tile is skipped
        // while the line carries on beyond it.
        using var w = WithBuilder(mineral);
        if (blocked)
            w.Scenery("boulder", 10, 15);
        w.Flush();
        w.Controller.BeginWallLine(Wall);
        Assert.Equal("Wall (10 each): click where the wall starts, or press and drag along it", w.Controller.RoadHint);

        w.Tap(w.ScreenOfTile(5, 15));
        w.Tap(w.ScreenOfTile(14, 15));

        var walls = w.TakeCommands().Cast<BuildStructureCommand>().ToList();
        Assert.Equal(expected, walls.Count);
        Assert.All(walls, b => Assert.True(b.Queue));
        // The blocked flag sits inside the predicate, so without a boulder nothing matches and a
        // wall on (10, 15) is allowed.
        Assert.DoesNotContain(walls, b => b.Origin == new TileCoord(10, 15) && blocked);
        Assert.Equal(expected, w.Controller.Lines.LineOrdered);
        // The next line starts from the tapped end even when the mineral ran out earlier, as in
        // the case with 4 walls.
        Assert.Equal(new TileCoord(14, 15), w.Controller.Lines.LineStart);
        Assert.Equal("Wall: " + expected + " segments ordered · tap or drag on to continue, Cancel when done",
            w.Controller.RoadHint);
    }

    [Fact]
    public void The_preview_of_queued_road_work_stops_at_four_hundred_tiles()
    {
        using var w = WithBuilder();
        var tiles = new List<TileCoord>();
        // 30 by 30 gives 900 different tiles, so the preview has to be cut off at its limit.
        for (int y = 0; y < 30; y++)
        {
            for (int x = 0; x < 30; x++)
            tiles.Add(new TileCoord(x, y));
        }

        // The order is issued to the simulation directly, because one drawn line could not hold
        // this many tiles. The tick lets the dozer take it up, and the frame then rebuilds the
        // preview from the selected unit's queued work.
        w.Sim.Issue(new BuildRoadCommand { PlayerId = 0, UnitIds = w.Controller.Selected.ToArray(), RoadId = "road", Tiles = tiles.ToArray() });
        w.Sim.Tick();
        w.TakeCommands();
        w.Frame();
        Assert.Equal(LineTool.MaxPreviewTiles, w.Controller.Lines.Preview.Count);
        Assert.All(w.Controller.Lines.Preview, t => Assert.Equal(LineTool.PreviewQueued, t.Color));
    }
}
