/*
 * Tests the group shortcuts of SelectOwn and the CentreUnit helper behind them. A first call
 * selects the group's units; a repeat with exactly that group selected moves the camera to its
 * most central unit instead. SelectOwn returns false and leaves the selection alone when the group
 * is empty.
 */
using MobileKit;
using Platform.Core;
using Rts.Presentation.Tests.TestSupport;
using Rts.Simulation.Economy;
using SimCore;

namespace Rts.Presentation.Tests;

public class SelectionQuickSelectTests
{
    [Fact]
    public void Army_twice_selects_the_armed_units_then_centres_on_the_one_nearest_their_middle()
    {
        using var w = new SelectionTestWorld();
        var camera = new SceneObject("Strategy Camera").AddComponent<StrategyCamera>();
        camera.SetBounds(new System.Numerics.Vector2(0, 0), new System.Numerics.Vector2(32, 32));
        var west = w.Spawn("tank", 2, 10);
        var middle = w.Spawn("mortar_tank", 14, 10);
        var east = w.Spawn("tank", 28, 10);
        // The dozer is the unit closest to the army's middle, but it is unarmed and so must be
        // neither selected nor centred on.
        w.Spawn("dozer", 15, 10);
        w.Flush();
        w.Frame();

        Assert.True(w.Controller.SelectOwn(SelectionController.ArmyGroup));
        Assert.Equal([west.Id, middle.Id, east.Id], w.Controller.Selected);

        Assert.True(w.Controller.SelectOwn(SelectionController.ArmyGroup));
        Assert.Equal([west.Id, middle.Id, east.Id], w.Controller.Selected);
        // The three armed units have centres at x = 2.5, 14.5 and 28.5, with a mean of about 15.2.
        // The mortar tank at 14.5 is nearest, and the camera goes to that unit and not to the
        // mean.
        Assert.Equal(14.5f, camera.Focus.X, 1e-3f);
        Assert.Equal(10.5f, camera.Focus.Z, 1e-3f);
    }

    [Fact]
    public void A_selection_of_the_same_size_but_other_units_selects_the_group_instead_of_centring()
    {
        using var w = new SelectionTestWorld();
        var tank = w.Spawn("tank", 2, 10);
        var dozer = w.Spawn("dozer", 5, 10);
        w.Flush();
        w.Frame();
        // One dozer is selected and the army is one tank, so comparing counts alone would wrongly
        // take this for a repeat.
        w.Controller.SelectUnits([dozer.Id]);
        w.Controller.SelectOwn(SelectionController.ArmyGroup);
        Assert.Equal([tank.Id], w.Controller.Selected);
    }

    [Fact]
    public void Idle_leaves_out_builders_with_orders_and_an_empty_group_changes_nothing()
    {
        using var w = new SelectionTestWorld();
        var busy = w.Spawn("dozer", 2, 10);
        var idle = w.Spawn("dozer", 5, 10);
        w.Flush();
        w.Sim.Issue(new Rts.Simulation.Orders.MoveUnitsCommand { PlayerId = 0, UnitIds = [busy.Id], Target = new TileCoord(20, 20).Center });
        // The tick makes the move order take effect; until then the busy dozer could still pass
        // for idle.
        w.Sim.Tick();
        w.Frame();

        w.Controller.SelectOwn(SelectionController.IdleBuildersGroup);
        Assert.Equal([idle.Id], w.Controller.Selected);

        Assert.False(w.Controller.SelectOwn(SelectionController.MinersGroup));
        Assert.Equal([idle.Id], w.Controller.Selected);
    }

    [Fact]
    public void The_centre_unit_is_the_earliest_of_equally_near_ones()
    {
        using var w = new SelectionTestWorld();
        var a = w.Spawn("tank", 10, 10);
        var b = w.Spawn("tank", 12, 10);
        w.Flush();
        // Both tanks are one tile from their midpoint, so the order of the ids decides and
        // swapping them swaps the answer. Clicks settle ties differently, by the higher id.
        Assert.Same(a, w.Controller.CentreUnit([a.Id, b.Id]));
        Assert.Same(b, w.Controller.CentreUnit([b.Id, a.Id]));
        // An id that matches no unit is passed over, and with nobody left the result is null.
        Assert.Null(w.Controller.CentreUnit([999]));
    }
}
