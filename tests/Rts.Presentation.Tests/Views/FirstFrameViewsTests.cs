/*
 * Checks how view building is spread when a match opens: entities on screen get their views in the
 * first frame and the rest wait in a queue. Between BeginFirstFrameViews and EndFirstFrameViews
 * the manager holds back what the camera can't show. The first Sync after that still belongs to
 * the first frame, and later ones each build up to LaterViewsPerFrame waiting views. Coming on
 * screen, being asked for or being selected builds a view early, and dying takes its entity off
 * the queue.
 */
using System.Numerics;
using Platform.Mathx;
using Platform.Rendering;
using Rts.Presentation.Tests.TestSupport;
using Rts.Presentation.Views;
using Rts.Simulation.Entities;

namespace Rts.Presentation.Tests.Views;

public class FirstFrameViewsTests
{
    // The camera looks at the corner near (6, 6) of a 64 by 64 map; the far corner is well off its screen.
    private const int Near = 6 * 256 + 128;
    /// <summary>
    /// Tile 58.5 on both axes, the middle of tile 58, just as Near is tile 6.5, the point at which
    /// World aims the camera.
    /// </summary>
    private const int Far = 58 * 256 + 128;

    private static ViewsTestWorld World(bool seesAll = true)
    {
        var world = new ViewsTestWorld(64, 64, seesAll: seesAll);
        LookAt(world.AddCamera(Vector3.Zero), 6.5f);
        return world;
    }

    // Steeply down at a point of the diagonal, so the screen ends a few tiles beyond it.
    private static void LookAt(Camera camera, float tile)
    {
        camera.Transform.Rotation = Rotations.Euler(80f, 0f, 0f);
        camera.Transform.Position = new Vector3(tile, 0f, tile) - camera.Transform.Forward * 10f;
    }

    // Whether the manager holds a built view of the entity (asking it for the view would build it).
    private static bool Built(ViewsTestWorld world, Entity entity) =>
        world.Manager.Transform.FindChild($"{((Scenery)entity).Def.Name} #{entity.Id}") != null;

    // The first frame's entities: spawned and forwarded while the views hold back what the camera can't show.
    private static void FirstFrame(ViewsTestWorld world)
    {
        // The order matters: Flush hands over the spawned entities, so it must run between the two
        // calls. Entities flushed after the end call get their views at once.
        world.Manager.BeginFirstFrameViews();
        world.Flush();
        world.Manager.EndFirstFrameViews();
    }

    [Fact]
    public void The_first_frame_builds_the_views_on_screen_and_the_later_frames_every_other_in_their_share()
    {
        using var world = World();
        Unit near = world.Spawn("tpl_scout", 0, Near, Near);
        var far = new List<Scenery>();
        // Five more than one frame's share, so the queue needs two building frames: the first
        // takes LaterViewsPerFrame and the second takes the last five.
        for (int i = 0; i < EntityViewManager.LaterViewsPerFrame + 5; i++)
            far.Add(world.PlaceScenery("rock_mineral", 40 + i % 20, 44 + 2 * (i / 20)));
        FirstFrame(world);

        Assert.Equal(1, world.Manager.ViewCount);
        Assert.Equal(far.Count, world.Manager.LaterViewCount);

        world.Sync(); // still the first frame: it builds nothing more
        Assert.Equal(1, world.Manager.ViewCount);

        world.Sync();
        Assert.Equal(1 + EntityViewManager.LaterViewsPerFrame, world.Manager.ViewCount);
        world.Sync();
        Assert.Equal(0, world.Manager.LaterViewCount);
        Assert.Equal(1 + far.Count, world.Manager.ViewCount);
        Assert.All(far, rock => Assert.Equal($"{rock.Def.Name} #{rock.Id}", world.View(rock).Root.SceneObject.Name));
        Assert.True(world.View(near).Root.SceneObject.ActiveSelf);
    }

    [Fact]
    public void A_waiting_view_the_camera_comes_to_show_is_built_on_that_frame_ahead_of_its_turn()
    {
        using var world = World();
        var waiting = new List<Scenery>();
        // With the last rock, twice the share plus two are waiting. The second sync builds one
        // share; the third builds the last rock because it is now on screen, and a full share
        // besides. One view is left, so building on demand doesn't use up the frame's share.
        for (int i = 0; i < 2 * EntityViewManager.LaterViewsPerFrame + 1; i++)
            waiting.Add(world.PlaceScenery("rock_mineral", 30 + i % 20, 30 + 2 * (i / 20)));
        Scenery last = world.PlaceScenery("rock_mineral", 58, 58);
        FirstFrame(world);
        world.Sync();
        world.Sync();
        Assert.False(Built(world, last));

        LookAt(Camera.Main!, 58.5f);
        world.Sync();

        Assert.True(Built(world, last));
        Assert.False(Built(world, waiting[^1]));
        Assert.Equal(1, world.Manager.LaterViewCount);
    }

    [Fact]
    public void An_entity_that_joins_after_the_first_frame_gets_its_view_at_once_wherever_it_is()
    {
        using var world = World();
        FirstFrame(world);

        Unit late = world.Spawn("tpl_scout", 0, Far, Far);
        world.Flush();

        Assert.Equal(0, world.Manager.LaterViewCount);
        Assert.Equal(1, world.Manager.ViewCount);
        Assert.NotNull(world.Manager.ViewOf(late.Id));
    }

    [Fact]
    public void A_vehicle_that_dies_before_its_view_was_built_ends_as_one_that_had_it()
    {
        using var world = World();
        Unit held = world.Spawn("tpl_scout", 0, Far, Far);
        FirstFrame(world);
        // Spawned after the first frame, so this one has a view although it is off screen. The
        // sync that follows still belongs to the first frame and leaves the other unit waiting,
        // which gives one death with a view and one without.
        Unit built = world.Spawn("tpl_scout", 0, Far, Far - 1024);
        world.Flush();
        world.Sync();
        Assert.Equal(1, world.Manager.LaterViewCount);

        world.Destroy(built);
        List<string> builtEnd = world.Effects.Calls.Select(c => c.Kind).ToList();
        world.Effects.Calls.Clear();
        world.Destroy(held);

        Assert.Equal(0, world.Manager.LaterViewCount);
        Assert.Equal(0, world.Manager.ViewCount);
        Assert.Contains("wreck", builtEnd);
        // The kinds must match in order as well as in number, so a unit without a view still
        // leaves its wreck.
        Assert.Equal(builtEnd, world.Effects.Calls.Select(c => c.Kind));
    }

    [Fact]
    public void A_hidden_enemy_that_dies_before_its_view_was_built_vanishes_without_any_effect()
    {
        // The player has no unit here and doesn't see everything, so the enemy is hidden when it
        // dies. Any effect would give away its position.
        using var world = World(seesAll: false);
        Unit enemy = world.Spawn("tpl_scout", 1, Far, Far);
        FirstFrame(world);

        world.Destroy(enemy);

        Assert.Empty(world.Effects.Calls);
        Assert.Equal(0, world.Manager.ViewCount);
        Assert.Equal(0, world.Manager.LaterViewCount);
    }

    [Fact]
    public void A_waiting_view_asked_for_or_selected_is_built_at_once_with_its_selection_ring()
    {
        using var world = World();
        Unit asked = world.Spawn("tpl_scout", 0, Far, Far);
        Unit picked = world.Spawn("tpl_scout", 0, Far - 512, Far);
        FirstFrame(world);

        // Both calls must build the view as a side effect. The queue is checked before View is
        // used, because asking for a view would build it and hide a failure.
        Assert.True(world.Manager.TryGetTop(asked.Id, out _));
        world.Manager.SetSelected([picked.Id]);

        Assert.Equal(0, world.Manager.LaterViewCount);
        Assert.True(world.View(picked).Bars.SelectionMarker!.ActiveSelf);
    }

    [Fact]
    public void Without_a_camera_every_view_is_built_on_the_first_frame()
    {
        // The world is created directly, since the World helper would add a camera. With no screen
        // to judge by, nothing may be held back, not even a unit in the far corner.
        using var world = new ViewsTestWorld(64, 64);
        world.Spawn("tpl_scout", 0, Far, Far);
        FirstFrame(world);

        Assert.Equal(1, world.Manager.ViewCount);
        Assert.Equal(0, world.Manager.LaterViewCount);
    }
}
