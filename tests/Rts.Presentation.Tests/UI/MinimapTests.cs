/*
 * Checks the minimap through its pixel array, its upload counter and its count of damage pings, in
 * a small simulated world seen by player 0. Entities are placed and flushed first, and visibility
 * is settled where a test needs it, because Initialize already draws and uploads the first
 * picture. Later changes to the world or palette reach the pixels through a simulation tick
 * followed by a frame. The ping tests skip the drawing and hand damage events straight to
 * NoteDamage.
 */
using System.Numerics;
using MobileKit;
using MobileKit.UI;
using Platform.Core;
using Platform.Input;
using Platform.Mathx;
using Rts.Presentation.MapLook;
using Rts.Presentation.Tests.TestSupport;
using Rts.Presentation.UI;
using Rts.Simulation;
using Rts.Simulation.Entities;
using SimCore;

namespace Rts.Presentation.Tests.UI;

public sealed class MinimapTests
{
    /// <summary>
    /// The same colour twice, because pixels hold bytes while the palette takes floats; change both
    /// together.
    /// </summary>
    private static readonly Color32 Grass = new(0x33, 0x66, 0x33, 255);
    private static readonly Color GrassColor = new(0x33 / 255f, 0x66 / 255f, 0x33 / 255f, 1f);

    /// <summary>
    /// The map is 320 units wide for 32 cells, so one cell covers 10 units.
    /// </summary>
    private static Minimap MakeMinimap(SelectionTestWorld w, RtsCameraController? camera = null, MatchViews? match = null)
    {
        var canvas = UiFactory.Canvas("HUD", new Vector2(1280f, 720f));
        var rt = UiFactory.Place(UiFactory.Rect("Minimap", canvas), Vector2.Zero, Vector2.Zero, new Vector2(320f, 320f));
        var map = rt.SceneObject.AddComponent<Minimap>();
        map.Initialize(w.Sim, 0, camera, match ?? new MatchViews());
        return map;
    }

    /// <summary>
    /// Pixels are stored row by row: cell (6, 3) at width 32 is index 6 + 3 * 32 = 102.
    /// </summary>
    private static Color32 At(Minimap m, int x, int y) => m.Pixels[x + y * m.Width];

    /// <summary>Everything is explored, then only what the player's own sight covers stays in view.</summary>
    private static void ExploreAllThenLoseSight(SelectionTestWorld w)
    {
        // Both updates are needed: the first marks the whole map as explored, and the second takes
        // the sight away again but leaves the exploring.
        w.Sim.Players[0].SeesAll = true;
        w.Sim.Visibility.Update(w.Sim.Entities, w.Sim.Players);
        w.Sim.Players[0].SeesAll = false;
        w.Sim.Visibility.Update(w.Sim.Entities, w.Sim.Players);
    }

    [Fact]
    public void Ticks_that_change_nothing_upload_nothing()
    {
        using var w = new SelectionTestWorld();
        w.Spawn("dozer", 5, 5);
        w.Flush();
        var map = MakeMinimap(w);
        // The one upload comes from Initialize, so the count must still be 1 after the idle ticks
        // and frames.
        Assert.Equal(1, map.Uploads);
        Assert.Equal(32, map.Width);

        w.Frame();
        w.Sim.Tick();
        w.Frame();
        w.Sim.Tick();
        w.Frame();

        Assert.Equal(1, map.Uploads);
    }

    [Fact]
    public void The_ground_shows_terrain_in_sight_half_dark_out_of_sight_and_dark_unexplored()
    {
        using var w = new SelectionTestWorld(seesAll: false);
        w.Spawn("dozer", 3, 3);
        w.Flush();
        w.Sim.Players[0].SeesAll = true;
        w.Sim.Visibility.Update(w.Sim.Entities, w.Sim.Players);
        w.Sim.Players[0].SeesAll = false;
        w.Sim.Visibility.Update(w.Sim.Entities, w.Sim.Players);
        var map = MakeMinimap(w);

        // Cell (6, 3) is near enough to the dozer to be in sight but is not its own cell, which
        // would show the owner's colour.
        Assert.Equal(Grass, At(map, 6, 3));
        Assert.Equal(MinimapView.Shade(Grass, 50), At(map, 25, 25));
    }

    [Fact]
    public void The_ground_takes_the_planet_palettes_colours_and_changes_with_the_palette()
    {
        using var w = new SelectionTestWorld();
        w.Spawn("dozer", 3, 3);
        w.Flush();
        var planet = new AlienPalette(4242);
        var match = new MatchViews(planet);
        var map = MakeMinimap(w, match: match);

        Color32 tinted = Minimap.To8(planet.GroundColor("grass", GrassColor));
        // Makes sure the palette really alters grass; otherwise the next check would pass even if
        // the map ignored it.
        Assert.NotEqual(Grass, tinted);
        Assert.Equal(tinted, At(map, 6, 3));

        var other = new AlienPalette(7);
        // The map keeps the MatchViews it was given, so swapping the palette there is enough and
        // no second Initialize is needed.
        match.Palette = other;
        w.Sim.Tick();
        w.Frame();
        Assert.Equal(Minimap.To8(other.GroundColor("grass", GrassColor)), At(map, 6, 3));

        // Without a palette the map falls back to the plain terrain colour.
        match.Palette = null;
        w.Sim.Tick();
        w.Frame();
        Assert.Equal(Grass, At(map, 6, 3));
    }

    [Fact]
    public void Ground_never_explored_is_dark()
    {
        using var w = new SelectionTestWorld(seesAll: false);
        w.Spawn("dozer", 3, 3);
        w.Flush();
        var map = MakeMinimap(w);
        Assert.Equal(Grass, At(map, 4, 3));
        Assert.Equal(Minimap.Unexplored, At(map, 25, 25));
    }

    [Fact]
    public void A_rival_building_stays_drawn_out_of_sight_until_destroyed_but_a_rival_unit_does_not()
    {
        using var w = new SelectionTestWorld(seesAll: false);
        w.Spawn("dozer", 2, 2);
        var depot = w.Place("silo", 20, 20, owner: 1);
        w.Spawn("tank", 26, 26, owner: 1);
        w.Flush();
        ExploreAllThenLoseSight(w);
        var map = MakeMinimap(w);

        // Buildings are drawn in a lightened owner colour, units in the plain one, as the dozer at
        // (2, 2) shows.
        Color32 rival = Minimap.Lighten(Minimap.OwnerColor(1));
        Assert.Equal(rival, At(map, 21, 21));
        Assert.Equal(MinimapView.Shade(Grass, 50), At(map, 26, 26));
        Assert.Equal(Minimap.OwnerColor(0), At(map, 2, 2));

        // Nobody sees the silo fall, yet its cells must go back to explored, out-of-sight ground.
        w.Sim.DestroyEntity(depot);
        w.Sim.Tick();
        w.Frame();
        Assert.Equal(MinimapView.Shade(Grass, 50), At(map, 21, 21));
    }

    [Fact]
    public void Blocking_scenery_on_explored_ground_is_shaded_not_dotted()
    {
        using var w = new SelectionTestWorld();
        w.Scenery("boulder", 8, 8);
        w.Flush();
        var map = MakeMinimap(w);
        Assert.Equal(MinimapView.Shade(Grass, 60), At(map, 8, 8));
    }

    /// <summary>
    /// The owners cover wildlife at -2, the first team, and 9, a high number that must still get a
    /// colour.
    /// </summary>
    [Theory]
    [InlineData(-2, 140, 230, 76)]
    [InlineData(0, 51, 115, 242)]
    [InlineData(9, 230, 64, 51)]
    public void Owner_colours_come_from_the_team_table_and_wildlife_below_zero(int owner, byte r, byte g, byte b)
    {
        Assert.Equal(new Color32(r, g, b, 255), Minimap.OwnerColor(owner));
    }

    /// <summary>
    /// Builds a damage event at the entity's own position, so the entity chosen also decides the
    /// area of the ping.
    /// </summary>
    private static SimEvent Hit(Entity e, int attacker) =>
        new(SimEventType.EntityDamaged, 0, e.Id, e.Kind, attacker, null, e.Position, 5);

    [Fact]
    public void Hits_by_others_ping_once_per_area_until_it_has_been_quiet_for_more_than_300_ticks()
    {
        using var w = new SelectionTestWorld();
        var tank = w.Spawn("tank", 5, 5);
        var other = w.Spawn("tank", 8, 5);
        w.Flush();
        var map = MakeMinimap(w);

        // Player 0 is the map's own player, so damage from its own side does not count as an
        // attack.
        map.NoteDamage(Hit(tank, 0));
        Assert.Equal(0, map.PingCount);
        map.NoteDamage(Hit(tank, -2));
        Assert.Equal(1, map.PingCount);
        // Three cells from the first hit is still the same area, and a different attacker makes no
        // difference.
        map.NoteDamage(Hit(other, 1));
        Assert.Equal(1, map.PingCount);

        // Exactly 300 ticks is still too soon. The suppressed hit is followed by 301 more ticks,
        // so the area is then quiet for long enough and the count rises to 2.
        for (int i = 0; i < 300; i++)
            w.Sim.Tick();
        map.NoteDamage(Hit(tank, 1));
        Assert.Equal(1, map.PingCount);

        for (int i = 0; i < 301; i++)
            w.Sim.Tick();
        map.NoteDamage(Hit(tank, 1));
        Assert.Equal(2, map.PingCount);
    }

    [Fact]
    public void The_first_hit_on_each_own_building_pings_even_inside_a_pinged_area()
    {
        using var w = new SelectionTestWorld();
        var tank = w.Spawn("tank", 5, 5);
        var depot = w.Place("silo", 8, 8);
        w.Flush();
        var map = MakeMinimap(w);

        // The tank's hit makes the first ping, the silo's first hit the second despite the nearby
        // area, and the silo's repeat adds none.
        map.NoteDamage(Hit(tank, 1));
        map.NoteDamage(Hit(depot, 1));
        map.NoteDamage(Hit(depot, 1));

        Assert.Equal(2, map.PingCount);
    }

    [Fact]
    public void Pressing_the_far_corner_sends_the_camera_to_the_map_edge()
    {
        using var w = new SelectionTestWorld();
        w.Flush();
        var camera = new SceneObject("Strategy Camera").AddComponent<RtsCameraController>();
        camera.SetBounds(Vector2.Zero, new Vector2(32f, 32f));
        MakeMinimap(w, camera);
        w.Frame();

        // 319.9 of 320 units is about 31.99 of 32 cells, within the 0.1 tolerance. Press and
        // release each get a frame, so the input is seen in both states.
        w.Input.MoveMouse(new Vector2(319.9f, 319.9f)).SetButton(MouseButton.Left, true);
        w.Frame();
        w.Input.SetButton(MouseButton.Left, false);
        w.Frame();

        Assert.Equal(32f, camera.Focus.X, 1e-1f);
        Assert.Equal(32f, camera.Focus.Z, 1e-1f);
    }
}
