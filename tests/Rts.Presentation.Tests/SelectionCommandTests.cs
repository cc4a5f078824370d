/*
 * Drives the selection controller through simulated clicks and taps and checks the commands and
 * the marker colour that come out. Each test fills a SelectionTestWorld, calls Flush and then
 * Frame, selects something, points at the map and reads the commands back. Selection is made by a
 * left click on a structure or directly through SelectUnits; a right click or a tap then gives the
 * order. SmartOrderTests checks the choice of order by calling SmartOrder.Choose directly, while
 * here the same choice is reached through input.
 */
using Platform.Input;
using Rts.Presentation.Selection;
using Rts.Presentation.Tests.TestSupport;
using Rts.Simulation.Economy;
using Rts.Simulation.Entities;
using Rts.Simulation.Orders;
using SimCore;

namespace Rts.Presentation.Tests;

public class SelectionCommandTests
{
    [Fact]
    public void A_selected_factory_takes_a_right_click_anywhere_as_its_gather_point_even_on_an_enemy()
    {
        using var w = new SelectionTestWorld();
        var factory = w.Place("factory", 10, 10);
        var enemy = w.Spawn("tank", 20, 20, owner: 1);
        w.Flush();
        w.Frame();
        // The factory is placed at (10, 10) and covers more than that tile, so a left click on
        // (11, 10) still hits it.
        w.Click(w.ScreenOfTile(11, 10));
        Assert.Equal(factory.Id, w.Controller.SelectedStructure);

        w.Click(w.ScreenOf(enemy.Position), MouseButton.Right);

        var gather = w.Single<SetGatherPointCommand>();
        Assert.Equal(factory.Id, gather.StructureId);
        // The gather point is the exact position clicked, not the enemy as a target: a selected
        // producing structure takes the click before any rule about hostile units applies.
        Assert.Equal(enemy.Position, gather.Target);
        Assert.Equal(SmartOrder.GatherColor, w.Views.LastMarker);
    }

    [Fact]
    public void A_selected_tower_gives_no_order_on_the_ground()
    {
        using var w = new SelectionTestWorld();
        w.Place("tower", 10, 10);
        w.Flush();
        w.Frame();
        w.Click(w.ScreenOfTile(10, 10));
        // A tower produces nothing, so it has no gather point to set; the click must leave neither
        // a command nor a marker on the ground.
        w.Click(w.ScreenOfTile(20, 20), MouseButton.Right);
        Assert.Empty(w.TakeCommands());
        Assert.Empty(w.Views.Markers);
    }

    [Fact]
    public void Builders_and_tanks_tapped_on_an_unfinished_building_give_one_construct_order_for_the_whole_group()
    {
        using var w = new SelectionTestWorld();
        var dozer = w.Spawn("dozer", 5, 5);
        var tank = w.Spawn("tank", 6, 5);
        var site = w.Place("factory", 10, 10, complete: false);
        w.Flush();
        w.Frame();
        // The tank is selected first although the dozer was spawned first, so the expected UnitIds
        // below show that the command keeps selection order. The tank stays in the order even
        // though only the dozer makes it a construct order.
        w.Controller.SelectUnits([tank.Id, dozer.Id]);

        w.Tap(w.ScreenOfTile(11, 10));

        var construct = w.Single<ConstructCommand>();
        Assert.Equal([tank.Id, dozer.Id], construct.UnitIds!);
        Assert.Equal(site.Id, construct.TargetId);
        Assert.False(construct.Queue);
        Assert.Equal(SmartOrder.ConstructColor, w.Views.LastMarker);
    }

    [Fact]
    public void Damaged_tanks_go_for_repair_at_a_factory_and_the_rest_guard_it()
    {
        using var w = new SelectionTestWorld();
        var hurt = w.Spawn("tank", 5, 5);
        var fine = w.Spawn("tank", 6, 5);
        var factory = w.Place("factory", 10, 10);
        w.Flush();
        // Health is lowered after Flush and before Frame, so the damage is in place when the click
        // picks an order.
        hurt.Health = hurt.MaxHealth / 2;
        w.Frame();
        w.Controller.SelectUnits([fine.Id, hurt.Id]);

        w.Click(w.ScreenOfTile(11, 10), MouseButton.Right);

        var commands = w.TakeCommands();
        Assert.Equal(2, commands.Count);
        // Repair comes before guard although the healthy tank was selected first: the split goes
        // by damage, and each command names only its own units.
        var repair = Assert.IsType<RepairAtFactoryCommand>(commands[0]);
        Assert.Equal([hurt.Id], repair.UnitIds!);
        Assert.Equal(factory.Id, repair.FactoryId);
        var guard = Assert.IsType<GuardCommand>(commands[1]);
        Assert.Equal([fine.Id], guard.UnitIds!);
        Assert.Equal(factory.Id, guard.TargetId);
        // One click gives one marker, even when it is split into two commands.
        Assert.Single(w.Views.Markers);
    }

    [Fact]
    public void Healthy_tanks_right_clicked_on_a_factory_all_guard_it()
    {
        using var w = new SelectionTestWorld();
        var a = w.Spawn("tank", 5, 5);
        var b = w.Spawn("tank", 6, 5);
        var factory = w.Place("factory", 10, 10);
        w.Flush();
        w.Frame();
        w.Controller.SelectUnits([a.Id, b.Id]);

        w.Click(w.ScreenOfTile(11, 10), MouseButton.Right);

        // With nobody damaged there is no repair command, and the whole selection shares a single
        // guard order.
        var guard = w.Single<GuardCommand>();
        Assert.Equal([a.Id, b.Id], guard.UnitIds!);
        Assert.Equal(factory.Id, guard.TargetId);
        Assert.Equal(SmartOrder.GuardColor, w.Views.LastMarker);
    }

    /// <summary>
    /// The colours are written out as numbers instead of taken from SmartOrder, so changing the
    /// repair or guard colour there makes this test fail, while tests that compare with the
    /// constants follow along.
    /// </summary>
    [Theory]
    [InlineData(true, 0.55f, 1f, 0.6f)]
    [InlineData(false, 0.45f, 0.8f, 1f)]
    public void Medics_right_clicked_on_an_own_tank_guard_it_with_the_repair_colour_only_when_it_is_hurt(bool hurt,
        float r, float g, float b)
    {
        using var w = new SelectionTestWorld();
        var medic = w.Spawn("medic", 5, 5);
        var tank = w.Spawn("tank", 12, 12);
        w.Flush();
        // Any health below the maximum counts as hurt here, so 10 works only while a tank's full
        // health is above 10.
        if (hurt)
            tank.Health = 10;
        w.Frame();
        w.Controller.SelectUnits([medic.Id]);

        w.Click(w.ScreenOf(tank.Position), MouseButton.Right);

        Assert.Equal(tank.Id, w.Single<GuardCommand>().TargetId);
        Assert.Equal(new Platform.Mathx.Color(r, g, b, 1f), w.Views.LastMarker);
    }

    [Fact]
    public void Haulers_right_clicked_on_an_unselected_miner_guard_it()
    {
        using var w = new SelectionTestWorld();
        var hauler = w.Spawn("hauler", 5, 5);
        var miner = w.Spawn("miner", 12, 12);
        w.Flush();
        w.Frame();
        // Only the hauler is selected; the guard rule for transports needs a miner outside the
        // selection.
        w.Controller.SelectUnits([hauler.Id]);
        w.Click(w.ScreenOf(miner.Position), MouseButton.Right);
        Assert.Equal(miner.Id, w.Single<GuardCommand>().TargetId);
    }

    [Fact]
    public void Tanks_tapped_on_an_enemy_building_covered_by_a_unit_attack_the_building()
    {
        using var w = new SelectionTestWorld();
        var tank = w.Spawn("tank", 5, 5);
        // The factory covers tiles 20 to 22 in x, and the enemy tank stands on tile 23, right
        // beside it.
        var building = w.Place("factory", 20, 20, owner: 1);
        var guard = w.Spawn("tank", 23, 21, owner: 1);
        w.Flush();
        w.Frame();
        w.Controller.SelectUnits([tank.Id]);

        // The tap lands on the building's edge tile, 20 subunits from its edge and well within reach of the unit.
        w.Tap(w.ScreenOf(new WorldPos(guard.Position.X - 148, guard.Position.Y)));

        // Both the building and the unit are in reach of this tap, and the building wins. From the
        // unit's centre, 128 subunits lead to the tile border and 20 more into the building, which
        // makes the 148 above.
        Assert.Equal(building.Id, w.Single<AttackCommand>().TargetId);
        Assert.Equal(SmartOrder.AttackColor, w.Views.LastMarker);
    }

    [Fact]
    public void Miners_tapped_on_a_gold_rock_mine_it_with_the_gold_marker()
    {
        using var w = new SelectionTestWorld();
        var miner = w.Spawn("miner", 5, 5);
        var rock = w.Scenery("gold_rock", 15, 15);
        w.Flush();
        w.Frame();
        w.Controller.SelectUnits([miner.Id]);
        // The gold marker depends on the kind of rock: a plain rock gives the same mine command
        // with the mineral colour.
        w.Tap(w.ScreenOf(rock.Position));
        Assert.Equal(rock.Id, w.Single<MineCommand>().TargetId);
        Assert.Equal(SmartOrder.MineGoldColor, w.Views.LastMarker);
    }

    [Fact]
    public void Builders_tapped_on_a_gold_vein_build_the_mine_on_its_origin()
    {
        using var w = new SelectionTestWorld();
        var dozer = w.Spawn("dozer", 5, 5);
        var vein = w.Scenery("gold_vein", 15, 15);
        w.Flush();
        w.Frame();
        w.Controller.SelectUnits([dozer.Id]);
        w.Tap(w.ScreenOfTile(15, 15));
        var build = w.Single<BuildStructureCommand>();
        // The player picks no structure; the vein under the tap decides that a gold mine is built,
        // and the vein's own origin decides where.
        Assert.Equal("gold_mine", build.StructureId);
        Assert.Equal(vein.Origin, build.Origin);
    }

    [Theory]
    [InlineData(false, 0.3f, 1f, 0.4f)]
    [InlineData(true, 1f, 0.8f, 0.2f)]
    public void A_right_click_on_empty_ground_moves_and_shift_queues_with_the_yellow_marker(bool shift, float r, float g, float b)
    {
        using var w = new SelectionTestWorld();
        var tank = w.Spawn("tank", 5, 5);
        w.Flush();
        w.Frame();
        w.Controller.SelectUnits([tank.Id]);
        // The key must be down before the click, as the click decides whether the order is queued;
        // with false it simply stays up.
        w.Input.SetKey(Key.LeftShift, shift);

        w.Click(w.ScreenOfTile(20, 12), MouseButton.Right);

        var move = w.Single<MoveUnitsCommand>();
        Assert.Equal(shift, move.Queue);
        // Compared by tile, so any point inside (20, 12) passes.
        Assert.Equal(new TileCoord(20, 12), TileCoord.FromWorld(move.Target));
        Assert.Equal(new Platform.Mathx.Color(r, g, b, 1f), w.Views.LastMarker);
    }

    [Fact]
    public void The_guard_pick_waits_for_a_target_then_guards_it_and_ends()
    {
        using var w = new SelectionTestWorld();
        var tank = w.Spawn("tank", 5, 5);
        var dozer = w.Spawn("dozer", 15, 15);
        w.Flush();
        w.Frame();
        w.Controller.SelectUnits([tank.Id]);
        w.Controller.BeginGuardPick();

        // Nothing stands on this tile. Outside the guard pick the same tap would send the tank
        // there, so the empty command list shows that the pick holds back the usual order and
        // stays active.
        w.Tap(w.ScreenOfTile(25, 25));
        Assert.Empty(w.TakeCommands());
        Assert.True(w.Controller.PickingGuard);

        w.Tap(w.ScreenOf(dozer.Position));
        var guard = w.Single<GuardCommand>();
        Assert.Equal(dozer.Id, guard.TargetId);
        Assert.False(guard.Queue);
        Assert.False(w.Controller.PickingGuard);
        // The tap on the dozer was used up as the guard target, so it did not replace the
        // selection.
        Assert.Equal([tank.Id], w.Controller.Selected);
    }

    [Fact]
    public void A_right_click_while_picking_a_guard_target_cancels_the_pick_without_an_order()
    {
        using var w = new SelectionTestWorld();
        var tank = w.Spawn("tank", 5, 5);
        w.Flush();
        w.Frame();
        w.Controller.SelectUnits([tank.Id]);
        w.Controller.BeginGuardPick();
        // Without the pick, this click on open ground would be a move order; here it only ends the
        // pick.
        w.Click(w.ScreenOfTile(20, 20), MouseButton.Right);
        Assert.False(w.Controller.PickingGuard);
        Assert.Empty(w.TakeCommands());
    }
}
