/*
 * Checks the marker lists that SelectionMarkers derives from the current selection: reach circles,
 * destination rings, target rings and a factory's rally path. Tests give units their orders
 * through the simulation and tick it, so the orders are in force before the units are selected. A
 * frame then fills the lists, and the tests compare their counts, positions and colours without
 * drawing anything.
 */
using Rts.Presentation.Selection;
using Rts.Presentation.Tests.TestSupport;
using Rts.Simulation.Economy;
using Rts.Simulation.Orders;
using SimCore;

namespace Rts.Presentation.Tests;

public class SelectionMarkerTests
{
    [Theory]
    [InlineData(256, 16)]
    [InlineData(128, 12)]
    [InlineData(3072, 188)]
    public void A_reach_circle_has_one_dash_per_spacing_and_at_least_twelve(int radius, int dashes)
    {
        // A radius of 256 has a circumference of about 1608, so 16 dashes lie roughly 100 apart;
        // 3072 gives about 19302 and 188 dashes. At that spacing a radius of 128 would get only 8,
        // so the minimum of 12 applies.
        Assert.Equal(dashes, SelectionMarkers.DashCount(radius));
    }

    [Fact]
    public void Only_the_first_six_qualifying_units_show_reach_circles()
    {
        using var w = new SelectionTestWorld();
        // The tank comes first in the selection but gets no circle, so it must not use up one of
        // the six places. Ten mortar tanks follow, four more than are shown.
        var ids = new List<int> { w.Spawn("tank", 2, 2).Id };
        for (int i = 0; i < 10; i++)
            ids.Add(w.Spawn("mortar_tank", 4 + 2 * i, 6).Id);
        w.Flush();
        w.Controller.SelectUnits(ids);
        w.Frame();

        // A mortar tank has two circles, at its longest reach of 12 * 256 and its shortest of 3 *
        // 256.
        int perUnit = SelectionMarkers.DashCount(12 * 256) + SelectionMarkers.DashCount(3 * 256);
        Assert.Equal(6 * perUnit, w.Controller.Markers.RangeDashes.Count);
        var first = w.Sim.Entities.All.OfType<Rts.Simulation.Entities.Unit>().First(u => u.Id == ids[1]);
        // Fixes the order of the list: the outer circle comes first and starts straight along +Y
        // from the unit, and the inner circle's dashes close that unit's run.
        Assert.Equal(new WorldPos(first.Position.X, first.Position.Y + 12 * 256), w.Controller.Markers.RangeDashes[0].Point);
        Assert.Equal(SelectionMarkers.MaxRangeColor, w.Controller.Markers.RangeDashes[0].Color);
        Assert.Equal(SelectionMarkers.MinRangeColor, w.Controller.Markers.RangeDashes[perUnit - 1].Color);
    }

    [Theory]
    [InlineData(80, 1)]
    [InlineData(100, 2)]
    public void Move_goals_close_together_share_one_destination_ring(int apart, int rings)
    {
        using var w = new SelectionTestWorld();
        var a = w.Spawn("tank", 2, 2);
        var b = w.Spawn("tank", 2, 6);
        w.Flush();
        var goal = new TileCoord(20, 20).Center;
        w.Sim.Issue(new MoveUnitsCommand { PlayerId = 0, UnitIds = [a.Id], Target = goal });
        // The goals differ only in X, by 80 or 100 units, so the merging distance lies between the
        // two.
        w.Sim.Issue(new MoveUnitsCommand { PlayerId = 0, UnitIds = [b.Id], Target = new WorldPos(goal.X + apart, goal.Y) });
        w.Sim.Tick();
        w.Controller.SelectUnits([a.Id, b.Id]);
        w.Frame();

        Assert.Equal(rings, w.Controller.Markers.Destinations.Count);
        w.Controller.ClearSelection();
        w.Frame();
        Assert.Empty(w.Controller.Markers.Destinations);
    }

    [Fact]
    public void An_attacked_enemy_gets_a_target_ring_sized_to_it()
    {
        using var w = new SelectionTestWorld();
        var tank = w.Spawn("tank", 2, 2);
        var enemy = w.Place("factory", 20, 20, owner: 1);
        w.Flush();
        w.Sim.Issue(new AttackCommand { PlayerId = 0, UnitIds = [tank.Id], TargetId = enemy.Id });
        w.Sim.Tick();
        w.Controller.SelectUnits([tank.Id]);
        w.Frame();

        Assert.Equal([enemy], w.Controller.Markers.Targets);
        // The scales run parallel to Targets, one entry for the one attacked building.
        Assert.Equal([3.5f], w.Controller.Markers.TargetScales);
    }

    [Theory]
    [InlineData(12, 11, true, 0)]
    [InlineData(14, 11, true, 2)]
    [InlineData(20, 11, true, 10)]
    [InlineData(20, 11, false, -1)]
    public void A_selected_factory_shows_its_rally_ring_and_the_dotted_path_to_it(int x, int y, bool complete, int dots)
    {
        using var w = new SelectionTestWorld();
        var factory = w.Place("factory", 10, 10, complete: complete);
        w.Flush();
        // The gather point is set on the factory directly, so no command has to travel through the
        // simulation first.
        factory.Production!.HasGatherPoint = true;
        factory.Production.GatherPoint = new TileCoord(x, y).Center;
        w.Frame();
        w.Click(w.ScreenOfTile(11, 10));
        Assert.Equal(factory.Id, w.Controller.SelectedStructure);

        // -1 means that no ring is expected at all: an unfinished factory hides its rally point
        // although one is set. Zero dots is a different case, where the ring shows but lies too
        // near for a path. Farther out, moving from column 14 to 20 raises the count from 2 to 10.
        if (dots < 0)
        {
            Assert.Null(w.Controller.Markers.RallyPoint);
            Assert.Empty(w.Controller.Markers.RallyDots);
            return;
        }

        Assert.Equal(factory.Production.GatherPoint, w.Controller.Markers.RallyPoint);
        Assert.Equal(dots, w.Controller.Markers.RallyDots.Count);
    }
}
