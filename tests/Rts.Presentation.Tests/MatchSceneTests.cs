/*
 * Runs the whole match scene and checks that its parts are joined up: runner, selection, camera,
 * HUD, map, sound and settings. MatchSceneTestRun starts the scene and gives the tests frames,
 * clicks and screen points, while other parts are looked up with SceneObject.FindComponent. Some
 * tests compare references, since two equal but separate objects would not follow each other's
 * changes. The rest act as a player or a rival would, let frames pass where needed, and read what
 * came out.
 */
using Platform.Core;
using Platform.Input;
using Rts.Presentation.Tests.TestSupport;
using Rts.Presentation.UI;
using Rts.Simulation.Data;
using Rts.Simulation.Entities;
using Rts.Simulation.Orders;
using SimCore;

namespace Rts.Presentation.Tests;

public class MatchSceneTests
{
    [Fact]
    public void The_scene_wires_the_selection_and_hud_to_the_runner_views_and_camera()
    {
        using var run = new MatchSceneTestRun();
        var hud = SceneObject.FindComponent<GameHud>()!;
        var rig = SceneObject.FindComponent<RtsCameraController>()!;
        Assert.Same(run.Runner, run.Selection.Runner);
        Assert.Same(run.Runner.EntityViews, run.Selection.EntityViews);
        Assert.Same(rig, run.Selection.StrategyCamera);
        Assert.Same(rig.TargetCamera, run.Selection.TargetCamera);
        Assert.NotNull(run.Selection.IsOverUi);
        // MarkerMaterial is held to be set here because the next check expects the selection to
        // draw markers on the ground.
        Assert.NotNull(run.Selection.MarkerMaterial);
        Assert.IsType<GroundMarkerViews>(run.Selection.MarkerViews);
        Assert.Same(run.Selection, hud.Selection);
        Assert.True(hud.Enabled);
        Assert.NotNull(hud.Minimap);
        Assert.NotNull(run.Runner.Sounds);
    }

    [Fact]
    public void A_click_on_an_own_unit_then_a_right_click_on_open_ground_orders_it_there()
    {
        using var run = new MatchSceneTestRun();
        run.Frames(10);
        Unit unit = OwnUnitInView(run);
        run.Click(run.ScreenOf(unit.Position), MouseButton.Left);
        Assert.Equal([unit.Id], run.Selection.Selected);

        // The goal is chosen after the unit is selected and has to be clickable, so it is looked
        // for with the camera as it stands now.
        WorldPos goal = OpenGroundNear(run, unit);
        run.Click(run.ScreenOf(goal), MouseButton.Right);
        // The order takes frames to pass from the click to the list of given commands.
        run.Frames(100 - 14);

        // The rivals give their own commands meanwhile; the player gave exactly this one.
        MoveUnitsCommand move = Assert.IsType<MoveUnitsCommand>(Assert.Single(run.Given, c => c.PlayerId == run.Runner.LocalPlayer));
        Assert.Equal([unit.Id], move.UnitIds!);
        // The clicked point goes to the screen and back, so the target may be off by less than 128
        // world units. Squared distances avoid a root, and long keeps the product from
        // overflowing.
        Assert.True(move.Target.DistanceSquaredTo(goal) < 128L * 128L, move.Target + " is not at " + goal);
        Assert.Empty(run.Test.Lines(LogLevel.Error));
    }

    [Fact]
    public void The_menu_pauses_the_match_and_its_sound_and_leaving_the_scene_lets_the_sound_go_on()
    {
        using var run = new MatchSceneTestRun();
        var hud = SceneObject.FindComponent<GameHud>()!;
        hud.ToggleMenu();
        Assert.True(run.Runner.Paused);
        Assert.True(Platform.Audio.Audio.Paused);
        hud.ToggleMenu();
        Assert.False(run.Runner.Paused);
        Assert.False(Platform.Audio.Audio.Paused);

        // Opens the menu a third time and destroys the HUD while it is open. The sound pause is
        // global, so unless leaving releases it, it would last beyond this scene.
        hud.ToggleMenu();
        hud.SceneObject.Destroy();
        run.Frames(1);
        Assert.False(Platform.Audio.Audio.Paused);
    }

    [Fact]
    public void The_game_s_settings_interface_and_data_are_handed_to_every_part_of_the_match_that_follows_them()
    {
        using var run = new MatchSceneTestRun();
        var hud = SceneObject.FindComponent<GameHud>()!;
        var map = SceneObject.FindComponent<Rts.Presentation.MapLook.MapView>()!;
        Assert.Same(run.Settings, run.Runner.Settings);
        Assert.Same(run.Settings, hud.Settings);
        Assert.Same(run.Settings, map.Settings);
        Assert.Same(run.Ui, run.Runner.Ui);
        // The simulation must use the very data object the launcher holds, not a second load of
        // it.
        Assert.Same(run.Launcher.Data.Get(), run.Sim.Data);
        Assert.Same(run.Ui, hud.Ui);
        Assert.Same(run.Ui.Sounds, SceneObject.FindComponent<MobileKit.UI.UiButtonSound>()!.Sounds);

        run.Settings.GridLines = false;
        Assert.Equal(0f, map.Terrain!.GridStrength);
        run.Settings.GridLines = true;
        Assert.True(map.Terrain.GridStrength > 0f);
        // Plants may be missing from a match, so they are checked only when present.
        if (run.Runner.Plants is { } plants)
        {
            Assert.Same(run.Settings, plants.Settings);
            run.Settings.Plants = false;
            Assert.All(plants.Chunks, c => Assert.False(c.Object.ActiveSelf));
        }
    }

    [Fact]
    public void Stored_volumes_reach_the_sound_director_and_the_interface_sounds_when_they_change()
    {
        using var run = new MatchSceneTestRun();
        // Settings hold percentages and the sound parts a factor from 0 to 1, so 25 arrives as
        // 0.25. No frame runs in between: the change has to be passed on at once.
        run.Settings.SoundEffectsVolumePercent = 25;
        run.Settings.UiSoundVolumePercent = 50;
        Assert.Equal(0.25f, run.Runner.MatchViews!.Sounds!.Volume);
        Assert.Equal(0.5f, run.Ui.Sounds.Volume);
        Assert.Same(run.Runner.Sounds, run.Runner.MatchViews.Sounds);
    }

    [Fact]
    public void Attacks_on_the_base_reach_the_minimap_and_losing_the_command_post_brings_the_camera_to_it()
    {
        using var run = new MatchSceneTestRun();
        var hud = SceneObject.FindComponent<GameHud>()!;
        var rig = SceneObject.FindComponent<RtsCameraController>()!;
        Structure post = run.Sim.Entities.All.OfType<Structure>()
            .First(s => s.Owner == run.Runner.LocalPlayer && s.Def.Kind == StructureKind.Headquarters);
        // Swaps the two player numbers, 0 for 1 and 1 for 0.
        int rival = 1 - run.Runner.LocalPlayer;

        // Five points only hurt the post, which must give exactly one ping.
        run.Sim.ApplyDamage(post, 5, rival);
        run.Frames(1);
        Assert.Equal(1, hud.Minimap!.PingCount);

        // Moves the camera to the middle of the map first, so that finding it at the post
        // afterwards proves it was brought there.
        rig.JumpTo(WorldSpace.ToScene(new WorldPos(run.Sim.Map.WorldWidth / 2, run.Sim.Map.WorldHeight / 2), 0));
        // Damage equal to the health that is left destroys the post.
        run.Sim.ApplyDamage(post, post.Health, rival);
        run.Frames(3);
        var at = WorldSpace.ToScene(post.Position, 0);
        // Only X and Z are compared, as the height of the focus has no part in this.
        Assert.True(MathF.Abs(rig.Focus.X - at.X) < 0.01f && MathF.Abs(rig.Focus.Z - at.Z) < 0.01f, rig.Focus + " is not at " + at);
        Assert.Contains("Your command center has been destroyed!", hud.Toasts.Text);
    }

    // An own unit whose screen point lies inside the screen and not under the interface.
    private static Unit OwnUnitInView(MatchSceneTestRun run) =>
        run.Selection.OwnUnits().First(u =>
        {
            var p = run.ScreenOf(u.Position);
            return p.X > 0 && p.Y > 0 && p.X < run.Host.ScreenWidth && p.Y < run.Host.ScreenHeight &&
                   !run.Selection.IsOverUi!(p);
        });

    // A passable tile a few tiles from the unit with nothing on it, on screen and clear of the interface.
    private static WorldPos OpenGroundNear(MatchSceneTestRun run, Unit unit)
    {
        TileCoord start = TileCoord.FromWorld(unit.Position);
        // Searches outward in eight directions, so the nearest ring with a usable tile wins.
        // Starting at 3 keeps the goal clear of the unit itself.
        for (int r = 3; r < 8; r++)
        {
            foreach (var (dx, dy) in new[] { (r, 0), (-r, 0), (0, r), (0, -r), (r, r), (-r, -r), (r, -r), (-r, r) })
            {
                var tile = new TileCoord(start.X + dx, start.Y + dy);
                // Bounds are tested first, so IsPassable is asked only about tiles on the map.
                // Passable means for this unit's way of moving.
                if (!run.Sim.Map.InBounds(tile) || !run.Sim.Map.IsPassable(tile, unit.Stats.MovementClass))
                    continue;
                // Anything standing within 512 world units rules the tile out, since a right click
                // there could land on it and give another order. Destroyed entities do not count.
                if (run.Sim.Entities.All.Any(e => !e.IsDestroyed && e.Position.DistanceSquaredTo(tile.Center) < 512L * 512L))
                    continue;
                var p = run.ScreenOf(tile.Center);
                if (p.X > 0 && p.Y > 0 && p.X < run.Host.ScreenWidth && p.Y < run.Host.ScreenHeight && !run.Selection.IsOverUi!(p))
                    return tile.Center;
            }
        }

        // Reached when all 40 candidates fail, five rings of eight; failing here names the cause
        // better than a click on a bad spot would.
        throw new InvalidOperationException("no open ground near the unit");
    }
}
