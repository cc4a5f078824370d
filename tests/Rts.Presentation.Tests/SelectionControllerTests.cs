/*
 * Drives the selection controller with simulated mouse, keyboard and touch input, then checks
 * which units, enemy or structure are selected and which commands went out. A test builds its own
 * SelectionTestWorld, spawns entities, and calls Flush and then Frame before it sends input, so
 * the controller works on a settled world. Screen points usually come from ScreenOf and
 * ScreenOfTile, which ties a click to a unit or tile instead of to pixel numbers. The last test
 * needs no world and hands rays straight to MapPicker.
 */
using System.Globalization;
using System.Numerics;
using Platform.Input;
using Rts.Presentation.Selection;
using Rts.Presentation.Tests.TestSupport;
using Rts.Simulation.Orders;
using SimCore;

namespace Rts.Presentation.Tests;

public class SelectionControllerTests
{
    [Fact]
    public void Clicking_an_own_unit_selects_it_and_clicking_it_again_alone_deselects_it()
    {
        using var w = new SelectionTestWorld();
        var tank = w.Spawn("tank", 10, 10);
        w.Flush();
        w.Frame();

        w.Click(w.ScreenOf(tank.Position));
        Assert.Equal([tank.Id], w.Controller.Selected);
        Assert.Equal([tank.Id], w.Views.Ringed);

        // The second's wait separates the two clicks. Without it they could count as a quick
        // double, which selects units of the same design instead of toggling this one off.
        w.Host.StepSeconds(1f);
        w.Click(w.ScreenOf(tank.Position));
        Assert.Empty(w.Controller.Selected);
    }

    [Fact]
    public void A_box_drag_selects_own_units_inside_it_only()
    {
        using var w = new SelectionTestWorld();
        var a = w.Spawn("tank", 10, 10);
        var b = w.Spawn("dozer", 12, 11);
        var far = w.Spawn("tank", 20, 20);
        // The rival stands inside the box at (11, 11), so only its owner can keep it out, while
        // the far tank is ruled out by position alone.
        var rival = w.Spawn("tank", 11, 11, owner: 1);
        w.Flush();
        w.Frame();

        w.Drag(w.ScreenOfTile(9, 9), w.ScreenOfTile(13, 12));

        Assert.Equal([a.Id, b.Id], w.Controller.Selected);
        Assert.DoesNotContain(far.Id, w.Controller.Selected);
        Assert.DoesNotContain(rival.Id, w.Controller.Selected);
    }

    [Fact]
    public void A_second_tap_on_the_same_unit_soon_after_selects_its_design_on_screen()
    {
        using var w = new SelectionTestWorld();
        var a = w.Spawn("tank", 10, 10);
        var b = w.Spawn("tank", 14, 14);
        // The dozer stands between the two tanks, so its absence from the result shows that the
        // design decides and not the area.
        w.Spawn("dozer", 12, 12);
        w.Flush();
        w.Frame();

        w.Tap(w.ScreenOf(a.Position));
        // No time is stepped between the taps, so the second one widens the selection to b rather
        // than deselecting a.
        w.Tap(w.ScreenOf(a.Position));

        Assert.Equal([a.Id, b.Id], w.Controller.Selected);
    }

    [Fact]
    public void Equally_near_own_units_go_to_the_higher_id()
    {
        using var w = new SelectionTestWorld();
        var c = new TileCoord(10, 10).Center;
        // The two tanks stand 60 units either side of the clicked point, so their distances tie
        // exactly and only the id can decide.
        var low = w.SpawnAt("tank", new WorldPos(c.X - 60, c.Y));
        var high = w.SpawnAt("tank", new WorldPos(c.X + 60, c.Y));
        w.Flush();
        w.Frame();

        w.Click(w.ScreenOf(c));

        // Checks the premise that a later spawn gets a higher id; otherwise the next assertion
        // would prove nothing about the tie rule.
        Assert.True(high.Id > low.Id);
        Assert.Equal([high.Id], w.Controller.Selected);
    }

    [Fact]
    public void Shift_click_toggles_units_in_the_selection()
    {
        using var w = new SelectionTestWorld();
        var a = w.Spawn("tank", 10, 10);
        var b = w.Spawn("tank", 14, 10);
        w.Flush();
        w.Frame();
        w.Click(w.ScreenOf(a.Position));
        // Shift goes down after the plain click on a and stays down, so both later clicks toggle:
        // the first adds b behind a, the second removes a and leaves b.
        w.Input.SetKey(Key.LeftShift, true);
        w.Host.StepSeconds(1f);
        w.Click(w.ScreenOf(b.Position));
        Assert.Equal([a.Id, b.Id], w.Controller.Selected);
        w.Host.StepSeconds(1f);
        w.Click(w.ScreenOf(a.Position));
        Assert.Equal([b.Id], w.Controller.Selected);
    }

    [Fact]
    public void Ctrl_A_selects_the_whole_army_and_space_stops_it_and_escape_clears()
    {
        using var w = new SelectionTestWorld();
        var a = w.Spawn("tank", 2, 2);
        var b = w.Spawn("dozer", 30, 30);
        w.Spawn("tank", 5, 5, owner: 1);
        w.Flush();
        w.Frame();

        w.Input.SetKey(Key.LeftControl, true);
        // Ctrl+A takes the dozer along with the tank, wherever they stand on the map, unlike the
        // army group of SelectOwn, which leaves dozers out.
        w.Key(Key.A);
        // Ctrl is released before the next key, so Space and Escape arrive as plain key presses.
        w.Input.SetKey(Key.LeftControl, false);
        Assert.Equal([a.Id, b.Id], w.Controller.Selected);

        w.Key(Key.Space);
        var stop = w.Single<StopUnitsCommand>();
        Assert.Equal([a.Id, b.Id], stop.UnitIds!);
        Assert.Equal(0, stop.PlayerId);

        w.Key(Key.Escape);
        Assert.Empty(w.Controller.Selected);
    }

    [Fact]
    public void A_press_that_begins_over_the_interface_neither_selects_nor_orders()
    {
        using var w = new SelectionTestWorld();
        var tank = w.Spawn("tank", 10, 10);
        w.Flush();
        Vector2 at = w.ScreenOf(tank.Position);
        // The interface covers a disc of radius 5 around the tank's screen point. The presses
        // below land at distance 0, so they begin inside it.
        w.Controller.IsOverUi = p => Vector2.Distance(p, at) < 5f;
        w.Frame();

        w.Tap(at);
        w.Click(at);
        w.Click(at, MouseButton.Right);

        Assert.Empty(w.Controller.Selected);
        // Looks at the commands as well as the selection, because a swallowed press must not turn
        // into an order either.
        Assert.Empty(w.TakeCommands());
    }

    [Fact]
    public void Mouse_clicks_are_ignored_while_a_finger_is_down()
    {
        using var w = new SelectionTestWorld();
        var tank = w.Spawn("tank", 10, 10);
        w.Flush();
        w.Frame();
        // Finger 5 rests on empty ground and is never lifted, so it is still down when the mouse
        // clicks the tank.
        w.Input.SetTouch(5, w.ScreenOfTile(25, 25));
        w.Click(w.ScreenOf(tank.Position));
        Assert.Empty(w.Controller.Selected);
    }

    /// <summary>
    /// Finger scripts over two tanks, a at tile (10, 10) and b at (12, 12): "down F X,Y" puts finger F down on a tile
    /// (or moves it there), "@a" is a's tile, "up F" lifts it, "cancel F" has the system take it away, "hold N" waits N
    /// frames; every other step is followed by one frame of 0.05 s. Expected: the selection afterwards.
    /// </summary>
    [Theory]
    [InlineData("down 1 @a; up 1", "a")]
    [InlineData("down 1 @a; up 1; hold 10; down 1 @a; up 1", "")]
    [InlineData("down 1 @a; up 1; down 1 @a; up 1", "a b")]
    [InlineData("down 1 @a; up 1; hold 10; down 1 25,25; up 1", "a")]
    [InlineData("down 1 @a; cancel 1", "")]
    [InlineData("down 1 @a; down 2 20,20; up 1; up 2", "")]
    [InlineData("down 1 @a; hold 10; up 1", "")]
    [InlineData("down 1 9,9; hold 10; down 1 13,13; up 1", "a b")]
    [InlineData("down 1 9,9; hold 10; down 1 13,13; down 2 20,20; up 1; up 2", "")]
    [InlineData("down 1 9,9; hold 2; down 1 13,13; hold 10; up 1", "")]
    public void Touch_gestures_select_by_tap_double_tap_and_held_box(string script, string expected)
    {
        // Time and movement decide the gesture. In "down 1 9,9; hold 10; down 1 13,13; up 1" the
        // finger rests for 1 + 10 frames, 0.55 s, before it moves, so a box opens and takes both
        // tanks. With "hold 2" it moves after 3 frames, 0.15 s, and holding still afterwards no
        // longer opens one. A lone press held for 0.55 s is not a tap either and selects nothing.
        using var w = new SelectionTestWorld();
        var a = w.Spawn("tank", 10, 10);
        var b = w.Spawn("tank", 12, 12);
        w.Flush();
        w.Frame();
        // With the mouse absent, the scripted fingers are the only pointer.
        w.Input.MousePresent = false;

        foreach (string step in script.Split("; "))
        {
            string[] word = step.Split(' ');
            // The second word is a finger number for down, up and cancel, but a frame count for
            // hold.
            int finger = int.Parse(word[1], CultureInfo.InvariantCulture);
            switch (word[0])
            {
                case "down":
                    string[] xy = (word[2] == "@a" ? "10,10" : word[2]).Split(',');
                    w.Input.SetTouch(finger, w.ScreenOfTile(int.Parse(xy[0], CultureInfo.InvariantCulture),
                        int.Parse(xy[1], CultureInfo.InvariantCulture)));
                    // A frame runs after each change so that the controller sees press, move and
                    // lift one at a time; a press and lift within one frame would not play out as
                    // the script describes.
                    w.Frame();
                    break;
                case "up":
                    w.Input.LiftTouch(finger);
                    w.Frame();
                    break;
                case "cancel":
                    w.Input.CancelTouch(finger);
                    w.Frame();
                    break;
                case "hold":
                    w.Frame(finger);
                    break;
            }
        }

        var names = new Dictionary<int, string> { [a.Id] = "a", [b.Id] = "b" };
        // Compares order as well as content: "a b" means a was selected ahead of b, and an empty
        // selection joins to the empty string.
        Assert.Equal(expected, string.Join(" ", w.Controller.Selected.Select(id => names[id])));
    }

    [Fact]
    public void A_dead_unit_leaves_the_selection_and_an_enemy_out_of_sight_is_deselected()
    {
        using var w = new SelectionTestWorld();
        var a = w.Spawn("tank", 10, 10);
        var b = w.Spawn("tank", 11, 10);
        var enemy = w.Spawn("tank", 20, 20, owner: 1);
        w.Flush();
        w.Frame();
        // The id of a is passed twice; the selection keeps its first place and drops the repeat.
        w.Controller.SelectUnits([a.Id, b.Id, a.Id]);
        Assert.Equal([a.Id, b.Id], w.Controller.Selected);

        w.Sim.DestroyEntity(a);
        // The dead unit's id is checked after a frame has run, which gives the controller its
        // chance to prune the selection.
        w.Frame();
        Assert.Equal([b.Id], w.Controller.Selected);

        w.Click(w.ScreenOf(enemy.Position));
        Assert.Equal(enemy.Id, w.Controller.SelectedEnemy);
        w.Sim.Players[0].SeesAll = false;
        // Turning SeesAll off is followed by a visibility update, so that the enemy at (20, 20),
        // far from the remaining tank, is hidden by the time the frame looks at it.
        w.Sim.Visibility.Update(w.Sim.Entities, w.Sim.Players);
        w.Frame();
        // Zero stands for no selected enemy, as it does for SelectedStructure in the tests below.
        Assert.Equal(0, w.Controller.SelectedEnemy);
    }

    [Fact]
    public void Clicking_a_structure_then_empty_ground_selects_and_clears_it_but_a_touch_tap_keeps_it()
    {
        using var w = new SelectionTestWorld();
        var factory = w.Place("factory", 10, 10);
        w.Flush();
        w.Frame();

        // Tile (11, 10) is not the factory's origin but lies within its footprint, so a tap
        // anywhere on the building can pick it.
        w.Tap(w.ScreenOfTile(11, 10));
        Assert.Equal(factory.Id, w.Controller.SelectedStructure);
        w.Tap(w.ScreenOfTile(25, 25));
        Assert.Equal(factory.Id, w.Controller.SelectedStructure);
        w.TakeCommands();

        // The taps came from a finger, so the mouse is made present again before it clicks. The
        // same empty tile that kept the factory selected under a tap now clears it.
        w.Input.MousePresent = true;
        w.Click(w.ScreenOfTile(25, 25));
        Assert.Equal(0, w.Controller.SelectedStructure);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void With_a_factory_selected_a_click_on_the_roof_of_another_building_selects_that_building(bool mouse)
    {
        using var w = new SelectionTestWorld();
        // The game's camera looks down at a slant, so a ray over a roof's far edge meets the ground beyond the building.
        w.Camera.Transform.Rotation = Platform.Mathx.Rotations.Euler(50f, 0f, 0f);
        // Backing off 20 units along the view direction keeps the ground point (16, 0, 16), in the
        // middle of the depot, at the centre of the view.
        w.Camera.Transform.Position = new Vector3(16f, 0f, 16f) - (w.Camera.Transform.Forward * 20f);
        var factory = w.Place("factory", 4, 4);
        var depot = w.Place("depot", 14, 14);
        w.Flush();
        w.Frame();
        w.Click(w.ScreenOfTile(5, 4));
        Assert.Equal(factory.Id, w.Controller.SelectedStructure);
        w.TakeCommands();

        // The point lies 0.05 under the pick height and 0.1 inside the depot's far edge at z = 18,
        // so the slanted ray enters the building there and reaches the ground only behind it.
        Vector3 roof = new(16f, MapPicker.StructurePickHeight - 0.05f, 17.9f);
        Vector3 screen = w.Camera.WorldToScreenPoint(roof);
        var at = new Vector2(screen.X, screen.Y);
        Assert.True(w.Controller.RaycastGround(at, out Vector3 ground));
        // Guards the setup: were the ground hit still within the footprint, picking by ground tile
        // alone would pass and the roof would go untested.
        Assert.True(ground.Z > 18f, "the ray should pass the roof and meet the ground behind it");
        if (mouse)
        {
            w.Click(at);
        }
        else
        {
            w.Tap(at);
        }

        Assert.Equal(depot.Id, w.Controller.SelectedStructure);
        // The selected factory must not take the click as an order of its own, such as a new rally
        // point.
        Assert.Empty(w.TakeCommands());
    }

    [Theory]
    [InlineData(0.5f, 0.5f, -1f, 0f, 0f, 1f, true, 1f)] // straight through the middle
    [InlineData(-5f, 0.5f, 0.5f, 1f, 0f, 0f, true, 5f)] // from the side
    [InlineData(0.5f, 0.5f, 0.5f, 0f, -1f, 0f, true, 0f)] // from inside
    [InlineData(0.5f, 2f, -1f, 0f, 0f, 1f, false, 0f)] // passes over
    [InlineData(0.5f, 0.5f, -1f, 0f, 0f, -1f, false, 0f)] // points away
    public void A_pick_ray_meets_a_building_box_only_ahead_of_it(float ox, float oy, float oz, float dx, float dy, float dz, bool meets, float at)
    {
        // The box spans 0 to 1 on each axis. A ray from z = -1 along +z enters at distance 1, one
        // from x = -5 along +x at 5, and one that starts inside reports 0.
        var ray = new Platform.Mathx.Ray(new Vector3(ox, oy, oz), new Vector3(dx, dy, dz));
        Assert.Equal(meets, MapPicker.RayMeetsBox(ray, Vector3.Zero, Vector3.One, out float distance));
        // The distance is compared only on a hit; for a miss the expected number is just a filler.
        if (meets)
            Assert.Equal(at, distance, 1e-4f);
    }
}
