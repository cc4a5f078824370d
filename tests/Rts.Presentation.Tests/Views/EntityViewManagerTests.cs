/*
 * Runs EntityViewManager against a small simulated world and checks which views it makes, how it
 * places them and what is left when they go. A test first changes the simulation through
 * ViewsTestWorld, then calls Flush so that the views exist, and calls Sync where visibility or
 * per-frame state matters. Destroy and Send then bring about the change under test, and the
 * recorded effect calls show how the manager reacted. Host.Step runs before most checks of
 * IsDestroyed, whereas ViewCount can be read straight after Destroy. Sizes and heights are in
 * scene units, 256 simulation units to one.
 */
using System.Numerics;
using Platform.Core;
using Platform.Mathx;
using Platform.Rendering;
using Rts.Presentation.Art;
using Rts.Presentation.Tests.TestSupport;
using Rts.Presentation.Views;
using Rts.Simulation;
using Rts.Simulation.Economy;
using Rts.Simulation.Entities;

namespace Rts.Presentation.Tests.Views;

public class EntityViewManagerTests
{
    /// <summary>
    /// Negative owners are not one case: -1 and -3 share a grey, while -2 has a green of its own.
    /// </summary>
    [Theory]
    [InlineData(0, 0.2f, 0.45f, 0.95f)]
    [InlineData(9, 0.9f, 0.25f, 0.2f)]
    [InlineData(7, 0.9f, 0.45f, 0.7f)]
    [InlineData(-1, 0.55f, 0.55f, 0.55f)]
    [InlineData(-3, 0.55f, 0.55f, 0.55f)]
    [InlineData(-2, 0.55f, 0.9f, 0.3f)]
    public void Owners_are_painted_in_their_colour(int owner, float r, float g, float b)
    {
        Assert.Equal(new Color(r, g, b, 1f), EntityViewManager.OwnerColor(owner));
    }

    /// <summary>
    /// The template decides the shade, not the owner: all six rows start from the same team colour.
    /// The builder is in the list to show that it does not count as a worker here.
    /// </summary>
    [Theory]
    [InlineData("tpl_miner", true)]
    [InlineData("tpl_repair", true)]
    [InlineData("tpl_transport", true)]
    [InlineData("tpl_builder", false)]
    [InlineData("tpl_scout", false)]
    public void Workers_are_lightened_and_other_designs_keep_the_team_colour(string template, bool lightened)
    {
        Color team = EntityViewManager.PlayerColors[0];
        Color c = EntityViewManager.UnitColor(ViewsTestWorld.Data.Templates.Get(template), team);
        // Each channel moves 45% of the way to white: 0.2 + 0.8 × 0.45 = 0.56, 0.45 + 0.55 × 0.45
        // = 0.6975 and 0.95 + 0.05 × 0.45 = 0.9725. Alpha stays at 1.
        Color expected = lightened ? new Color(0.56f, 0.6975f, 0.9725f, 1f) : team;
        Assert.Equal(expected.R, c.R, 1e-4f);
        Assert.Equal(expected.G, c.G, 1e-4f);
        Assert.Equal(expected.B, c.B, 1e-4f);
        Assert.Equal(1f, c.A, 1e-4f);
    }

    [Fact]
    public void Spawned_entities_get_named_views_placed_on_the_ground()
    {
        using var world = new ViewsTestWorld();
        Unit tank = world.Spawn("tpl_scout", 1, 5 * 256, 6 * 256, facing: 90);
        Structure hq = world.Place("command_center", 8, 8);
        Scenery rock = world.PlaceScenery("rock_mineral", 2, 12);
        world.Flush();

        Assert.Equal(3, world.Manager.ViewCount);
        EntityViewManager.EntityView unitView = world.View(tank);
        // The name carries the owner as a suffix for units and structures. Scenery has none, so
        // the rock's name below ends at its id.
        Assert.Equal($"{tank.Template.Name} #{tank.Id} (P1)", unitView.Root.SceneObject.Name);
        Assert.True(unitView.Machine);
        // Simulation x and y become scene X and Z divided by 256, so (5 × 256, 6 × 256) lands at
        // (5, 0, 6). Scene Y is left for the height.
        Assert.Equal(new Vector3(5f, 0f, 6f), unitView.Root.Position);
        // A facing of 90 must turn the model's forward axis, +Z, onto +X. A rotated unit vector
        // has an X of 1 only when it points exactly that way, so this one component is enough.
        Assert.Equal(Vector3.UnitX.X, Vector3.Transform(Vector3.UnitZ, unitView.Root.Rotation).X, 1e-4f);
        Assert.Equal(new Vector2(3f, 3f), world.View(hq).Footprint);
        Assert.Equal($"{hq.Def.Name} #{hq.Id} (P0)", world.View(hq).Root.SceneObject.Name);
        Assert.Equal($"{rock.Def.Name} #{rock.Id}", world.View(rock).Root.SceneObject.Name);
    }

    [Fact]
    public void A_unit_over_water_is_raised_to_the_water_level()
    {
        using var world = new ViewsTestWorld();
        // 64 / 256 gives the 0.25 expected for the unit. The depot stays at 0, because the water
        // level lifts units and not structures.
        world.Manager.WaterLevel = 64;
        Unit unit = world.Spawn("tpl_scout", 0);
        Structure depot = world.Place("depot", 9, 9);
        world.Flush();

        Assert.Equal(0.25f, world.View(unit).Root.Position.Y);
        Assert.Equal(0f, world.View(depot).Root.Position.Y);
    }

    [Fact]
    public void A_structure_sits_on_the_lowest_corner_under_its_footprint()
    {
        using var world = new ViewsTestWorld();
        // Raises the ground around the depot to 512 / 256 = 2, so that one low corner stands out
        // from the rest.
        for (int y = 0; y <= 16; y++)
        {
            for (int x = 0; x <= 16; x++)
                world.Map.SetVertexHeight(x, y, 512);
        }

        Structure depot = world.Place("depot", 4, 4);
        // The depot starts at (4, 4), and (6, 6) is the far corner of its footprint, so corners
        // have to be searched up to and including that edge. The expected height is 128 / 256 =
        // 0.5; an average or the first corner would give more.
        world.Map.SetVertexHeight(6, 6, 128);
        world.Flush();

        Assert.Equal(0.5f, world.View(depot).Root.Position.Y);
    }

    [Fact]
    public void A_structure_taken_apart_puffs_once_and_vanishes_without_rubble()
    {
        using var world = new ViewsTestWorld();
        Structure depot = world.Place("depot", 6, 6);
        world.Flush();
        world.Sync();
        SceneObject root = world.View(depot).Root.SceneObject;

        // The deconstruction event has to come before the removal. It marks the end as peaceful,
        // so the destroy that follows adds no flash, scorch or rubble, and the single smoke call
        // is the whole record.
        world.Send(SimEventType.StructureDeconstructed, depot);
        world.Destroy(depot);
        world.Host.Step();

        ViewsRecordingEffects.Call smoke = Assert.Single(world.Effects.Calls);
        Assert.Equal("smoke", smoke.Kind);
        Assert.Equal(2f * 0.9f, smoke.Size, 1e-4f);
        Assert.Equal(1.4f, smoke.Duration);
        Assert.Equal(0.35f, smoke.Shade);
        Assert.True(root.IsDestroyed);
        Assert.Equal(0, world.Manager.ViewCount);
    }

    [Fact]
    public void A_vehicle_destroyed_while_hidden_vanishes_without_any_effect()
    {
        using var world = new ViewsTestWorld(seesAll: false);
        Unit enemy = world.Spawn("tpl_scout", 1, 14 * 256, 14 * 256);
        world.Flush();
        world.Sync();
        // Out of sight the view exists but is inactive. That state at the moment of destruction is
        // what suppresses the effects.
        Assert.False(world.View(enemy).Root.SceneObject.ActiveSelf);

        world.Destroy(enemy);

        Assert.Empty(world.Effects.Calls);
        Assert.Equal(0, world.Manager.ViewCount);
    }

    /// <summary>
    /// With the explosion shown there is one flash beside it; without it a second flash takes its
    /// place. Smoke, scorch and wreck are the same in both cases.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_shown_vehicle_explodes_into_a_wreck(bool explosionsShown)
    {
        using var world = new ViewsTestWorld();
        world.Effects.ExplosionsShown = explosionsShown;
        Unit tank = world.Spawn("tpl_scout", 0);
        world.Flush();
        world.Sync();
        EntityViewManager.EntityView view = world.View(tank);
        // Puts the health bar at a known height, so that the effect heights expected below do not
        // hang on the size of the model.
        view.Bars.HealthBar!.LocalPosition = new Vector3(0f, 0.5f, 0f);
        // Taken before the destroy, because the effect heights are measured from where the unit
        // stood.
        Vector3 p = view.Root.Position;

        world.Destroy(tank);

        var flashes = world.Effects.Of("flash").ToList();
        Assert.Equal(explosionsShown ? 1 : 2, flashes.Count);
        Assert.Equal(p.Y + 0.3f * 0.6f, flashes[0].Position.Y, 1e-4f);
        if (explosionsShown)
        {
            ViewsRecordingEffects.Call blast = Assert.Single(world.Effects.Of("explosion"));
            Assert.Equal(2.08f, blast.Size, 1e-4f);
            // The blast is centred at 0.3 of its size above the root: 2.08 × 0.3 = 0.624.
            Assert.Equal(p.Y + 0.624f, blast.Position.Y, 1e-4f);
        }

        Assert.Equal(4, world.Effects.Of("smoke").Count());
        Assert.Equal(1.6f, Assert.Single(world.Effects.Of("scorch")).Size, 1e-4f);
        Assert.Equal(0.3f, Assert.Single(world.Effects.Of("wreck")).Size, 1e-4f);
        // Seven objects are handed over for removal along with the wreck, the health bar first.
        // The check depends on that order, so adding a part to the list or moving one changes the
        // result.
        Assert.Equal(7, world.Effects.Removed[0].Length);
        Assert.Same(view.Bars.HealthBar.SceneObject, world.Effects.Removed[0][0]);
    }

    [Fact]
    public void A_seen_enemy_structure_collapses_into_rubble_by_its_footprint()
    {
        using var world = new ViewsTestWorld(seesAll: false);
        Structure factory = world.Place("factory", 4, 4, owner: 1);
        world.Flush();
        // Seen once, it stays shown after it goes out of sight.
        world.LookOnce();
        world.Sync();
        // EverSeen is what separates this structure from the hidden vehicle above: it is out of
        // sight too, but still shown, so its end is played with full effects.
        Assert.True(world.View(factory).EverSeen);
        Assert.True(world.View(factory).Root.SceneObject.ActiveSelf);

        world.Destroy(factory);

        ViewsRecordingEffects.Call flash = Assert.Single(world.Effects.Of("flash"));
        Assert.Equal(2.7f, flash.Size, 1e-4f);
        ViewsRecordingEffects.Call scorch = Assert.Single(world.Effects.Of("scorch"));
        Assert.Equal(4.2f, scorch.Size, 1e-4f);
        Assert.Equal(49f, scorch.Duration);
        Assert.Equal(9f, Assert.Single(world.Effects.Of("rubble")).Duration);
    }

    [Fact]
    public void A_wreck_that_is_declined_leaves_no_model_behind()
    {
        using var world = new ViewsTestWorld();
        Unit tank = world.Spawn("tpl_scout", 0);
        world.Flush();
        world.Sync();
        // The root is kept here because the view can no longer be looked up after the destroy.
        // When the wreck is declined, nobody else takes the model over, so the manager has to
        // destroy it.
        SceneObject root = world.View(tank).Root.SceneObject;

        world.Destroy(tank);
        world.Host.Step();

        Assert.True(root.IsDestroyed);
    }

    /// <summary>
    /// The crater changes the ground for good and is left whether or not anyone looked; the flashes
    /// are only played for a pool that is shown.
    /// </summary>
    [Theory]
    [InlineData(true, 7)]
    [InlineData(false, 0)]
    public void A_destroyed_pool_leaves_its_crater_with_flashes_only_when_seen(bool seen, int flashes)
    {
        using var world = new ViewsTestWorld(seesAll: seen);
        Scenery pool = world.PlaceScenery("ooze_pool", 12, 12);
        world.Flush();
        world.Sync();
        Assert.Equal(seen, world.View(pool).Root.SceneObject.ActiveSelf);

        world.Destroy(pool);

        Assert.Equal(flashes, world.Effects.Of("flash").Count());
        // Searched for under the manager and not under the pool's view, since the crater has to
        // outlive that view.
        SceneObject? crater = world.Manager.SceneObject.FindInChildren("Pool Crater");
        Assert.NotNull(crater);
        Assert.NotNull(crater!.FindInChildren("Scorch"));
        Assert.NotNull(crater.FindInChildren("Crust"));
    }

    [Fact]
    public void A_burning_tree_cut_down_smokes_three_times_and_scorches()
    {
        using var world = new ViewsTestWorld();
        Scenery tree = world.PlaceScenery("tree", 3, 3);
        world.Flush();
        world.Sync();

        world.Destroy(tree);

        Assert.Empty(world.Effects.Of("flash"));
        Assert.Equal(3, world.Effects.Of("smoke").Count());
        Assert.Equal(1.1f, Assert.Single(world.Effects.Of("scorch")).Size, 1e-4f);
    }

    [Fact]
    public void A_rebuilt_view_keeps_being_seen_and_selected()
    {
        using var world = new ViewsTestWorld(seesAll: false);
        Structure tower = world.Place("guard_tower", 12, 12, owner: 1);
        Unit tank = world.Spawn("tpl_scout", 0);
        world.Flush();
        world.LookOnce();
        world.Manager.SetSelected([tank.Id]);

        // Both events make the manager build a new view under the same id. EverSeen and the
        // selection belong to the old view and must be carried over, or the tower would vanish
        // from sight and the tank would lose its marker. Each rebuild gives one flash.
        world.Send(SimEventType.TurretChanged, tower);
        world.Send(SimEventType.UnitRefitted, tank);
        world.Sync();

        Assert.True(world.View(tower).EverSeen);
        Assert.True(world.View(tower).Root.SceneObject.ActiveSelf);
        Assert.NotNull(world.View(tank).Bars.SelectionMarker);
        Assert.Equal(2, world.Effects.Of("flash").Count());
    }

    [Fact]
    public void A_launched_rocket_leaves_the_pad_as_a_copy_that_climbs_and_is_gone_after_four_seconds()
    {
        using var world = new ViewsTestWorld();
        world.Settings.Particles = true;
        // The loader has to be set before Flush builds the pad, because the rocket part is read
        // from the finished view without a null check.
        world.Manager.KitLoader = KitArt.Find;
        Structure pad = world.Place("launch_pad", 6, 6);
        world.Flush();
        pad.Rocket.GoldLoaded = 2;
        world.Sync();
        Transform onPad = world.View(pad).Structure!.Rocket!;
        Assert.True(onPad.SceneObject.ActiveSelf);

        // The command acts on the simulation directly, so Forward has to run before the view side
        // shows the launch.
        new LaunchRocketCommand { StructureId = pad.Id }.Execute(world.Sim);
        world.Forward();

        Transform copy = world.Manager.Transform.FindChild("Rocket flight")
            ?? throw new InvalidOperationException("no rocket in flight");
        Assert.False(onPad.SceneObject.ActiveSelf);
        Assert.True(copy.SceneObject.ActiveInHierarchy);
        // The copy must start exactly where the pad's rocket stood, or the swap would show as a
        // jump.
        Assert.True(Vector3.Distance(onPad.Position, copy.Position) < 1e-4f);
        var renderers = new List<MeshRenderer>();
        copy.SceneObject.GetComponentsInChildren(renderers);
        Assert.NotEmpty(renderers);
        float start = copy.Position.Y;
        float last = start;
        for (int frame = 0; frame < 20; frame++)
        {
            world.Sync();
            // Compares each frame with the one before, with 0.02 of slack, so a fall is caught
            // even if the rocket ends up high enough.
            Assert.True(copy.Position.Y >= last - 0.02f, "the rocket sank in frame " + frame);
            last = copy.Position.Y;
        }

        Assert.True(last > start + 3f, "climbed only " + (last - start));
        // Exhaust flashes and a smoke trail follow it up.
        Assert.True(world.Manager.Match.Effects.Particles.FlashSystem?.Count > 0, "no exhaust");
        Assert.True(world.Manager.Match.Effects.Particles.PuffSystem?.Count > 0, "no smoke");
        // Together with the 20 above this makes 42 synced frames, by which time the flight has to
        // be over. The pad's own rocket must stay hidden afterwards.
        for (int frame = 0; frame < 22; frame++)
            world.Sync();
        Assert.True(copy.SceneObject.IsDestroyed);
        Assert.False(onPad.SceneObject.ActiveSelf);
    }

    [Fact]
    public void Events_about_ids_without_a_view_are_ignored()
    {
        using var world = new ViewsTestWorld();
        // No entity has id 99. Even the spawn event makes no view, because there is nothing in the
        // simulation to build one from.
        var ghost = new SimEvent(SimEventType.EntityDestroyed, 0, 99, EntityKind.Unit, 0, null, default, 0);
        world.Manager.HandleEvent(ghost);
        world.Manager.HandleEvent(new SimEvent(SimEventType.UnitRefitted, 0, 99, EntityKind.Unit, 0, null, default, 0));
        world.Manager.HandleEvent(new SimEvent(SimEventType.EntitySpawned, 0, 99, EntityKind.Unit, 0, null, default, 0));

        Assert.Equal(0, world.Manager.ViewCount);
        Assert.Empty(world.Effects.Calls);
    }

    [Fact]
    public void A_second_spawn_of_one_id_replaces_the_view_without_leaving_the_old_model_behind()
    {
        using var world = new ViewsTestWorld();
        Unit tank = world.Spawn("tpl_scout", 0);
        world.Flush();
        SceneObject first = world.View(tank).Root.SceneObject;

        // Repeats the spawn for an id that already has a view. The old root must be destroyed as
        // it is replaced, since nothing would refer to it afterwards.
        world.Send(SimEventType.EntitySpawned, tank);
        world.Host.Step();

        Assert.True(first.IsDestroyed);
        Assert.NotSame(first, world.View(tank).Root.SceneObject);
        Assert.Equal(1, world.Manager.ViewCount);
    }

    [Fact]
    public void Showing_another_simulation_drops_the_views_of_the_old_one()
    {
        using var world = new ViewsTestWorld();
        Unit tank = world.Spawn("tpl_scout", 0);
        world.Flush();
        SceneObject old = world.View(tank).Root.SceneObject;
        // Shares the data and the map with the first simulation but holds no entities, so any view
        // still counted would be left over from the old one.
        var other = new Rts.Simulation.GameSimulation(ViewsTestWorld.Data, world.Map, 2, 5);

        world.Manager.Initialize(other, 1);
        world.Host.Step();

        Assert.Equal(0, world.Manager.ViewCount);
        Assert.True(old.IsDestroyed);
        Assert.Same(other, world.Manager.Simulation);
        Assert.Equal(1, world.Manager.LocalPlayer);
    }

    [Fact]
    public void Destroying_the_manager_releases_the_materials_it_made()
    {
        using var world = new ViewsTestWorld();
        world.PlaceScenery("ooze_pool", 12, 12);
        world.Flush();
        // Fetched while the manager is alive, so that the same objects can be checked after it is
        // gone. Materials are not children in the scene tree, so the manager has to release them
        // itself.
        Material goo = world.Manager.GooMaterial();
        Material slime = world.Manager.SlimeMaterial();

        world.Manager.SceneObject.Destroy();
        world.Host.Step();

        Assert.True(goo.IsDestroyed);
        Assert.True(slime.IsDestroyed);
    }
}
