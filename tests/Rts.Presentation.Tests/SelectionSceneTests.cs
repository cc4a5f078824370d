/*
 * Checks what the selection scene draws: wall previews, range dashes, placement and link ghosts,
 * and order rings. A test builds its own SelectionTestWorld, spawns units, and flushes them into
 * the simulation before selecting them by id. It then drives the controller by calls or simulated
 * mouse input, and a Frame must pass before the scene objects show the change. Hidden objects stay
 * in their pools, so the tests look at ActiveSelf and not only at how many objects a pool holds.
 */
using System.Numerics;
using Platform.Rendering;
using Rts.Presentation.Models;
using Rts.Presentation.Selection;
using Rts.Presentation.Tests.TestSupport;
using Rts.Presentation.Views;
using SimCore;

namespace Rts.Presentation.Tests;

public class SelectionSceneTests
{
    /// <summary>
    /// Hiding only deactivates a renderer, so the pool's own Count would not fall when a preview
    /// ends.
    /// </summary>
    private static int Shown(IEnumerable<MeshRenderer> pool) => pool.Count(r => r.SceneObject.ActiveSelf);

    [Fact]
    public void Preview_tiles_lie_on_their_tiles_and_hide_again_when_the_line_ends()
    {
        using var w = new SelectionTestWorld();
        w.Controller.MarkerMaterial = Primitives.DefaultMaterial;
        var dozer = w.Spawn("dozer", 2, 2);
        w.Flush();
        w.Frame();
        w.Controller.SelectUnits([dozer.Id]);
        w.Controller.BeginWallLine(SelectionTestWorld.Data.Structures.Get("wall"));
        // The tap fixes the start of the line at (5, 5), and moving the pointer to (8, 5)
        // stretches it. Tiles 5, 6, 7 and 8 give the four previews expected below.
        w.Tap(w.ScreenOfTile(5, 5));
        w.Input.MousePresent = true;
        w.Input.MoveMouse(w.ScreenOfTile(8, 5));
        w.Frame();

        Assert.Equal(4, Shown(w.Controller.Scene.PreviewObjects));
        Vector3 first = w.Controller.Scene.PreviewObjects[0].Transform.Position;
        // A tile's centre lies half a unit past its index, so tile 5 gives 5.5 on both ground
        // axes.
        Assert.Equal(5.5f, first.X, 1e-3f);
        Assert.Equal(5.5f, first.Z, 1e-3f);
        Assert.Equal(0.06f, first.Y, 1e-3f);
        // Without a collider a preview can't be hit by a physics ray meant for the ground beneath
        // it.
        Assert.All(w.Controller.Scene.PreviewObjects, r => Assert.Null(r.SceneObject.GetComponent<Platform.Physics.MeshCollider>()));

        w.Controller.CancelPlacement();
        w.Frame();
        Assert.Equal(0, Shown(w.Controller.Scene.PreviewObjects));
        // The four renderers are still in the pool after the line is cancelled, only inactive.
        Assert.Equal(4, w.Controller.Scene.PreviewObjects.Count);
    }

    [Fact]
    public void Reach_dashes_follow_the_selection_and_the_ghost_box_stands_under_a_placement()
    {
        using var w = new SelectionTestWorld();
        w.Controller.MarkerMaterial = Primitives.DefaultMaterial;
        var mortar = w.Spawn("mortar_tank", 10, 10);
        w.Flush();
        w.Controller.SelectUnits([mortar.Id]);
        w.Frame();
        // The expected number comes from the marker's own dash list, so a change to the tank's
        // range in the data doesn't break the test.
        Assert.Equal(w.Controller.Markers.RangeDashes.Count, Shown(w.Controller.Scene.DashObjects));

        // The selection goes and a placement starts before the same frame, so that one frame must
        // both hide the dashes and show the box.
        w.Controller.ClearSelection();
        w.Controller.BeginPlacement(SelectionTestWorld.Data.Structures.Get("silo"));
        w.Input.MoveMouse(w.ScreenOfTile(20, 20) + new Vector2(1f, 1f));
        w.Frame();
        Assert.Equal(0, Shown(w.Controller.Scene.DashObjects));
        var box = Assert.IsType<MeshRenderer>(w.Controller.Scene.Ghosts.GhostBox);
        Assert.True(box.SceneObject.ActiveSelf);
        Assert.Equal(new Vector3(20.5f, 0.2f, 20.5f), box.Transform.Position);

        // The ghost is see-through and tinted, never added over the ground: added light turns its green and yellow
        // pale on bright ground, where "fits" and "blocked" can no longer be told apart.
        Assert.Equal(BlendMode.Transparent, box.SharedMaterial!.Shader.Blend);
        // The tint is set through the renderer's property block, so the alpha has to be read there
        // and not from the shared material.
        var block = new MaterialPropertyBlock();
        box.GetPropertyBlock(block);
        Assert.Equal(PlacementGhosts.GhostAlpha, block.GetColor(Material.BaseColorId).A, 1e-4f);

        // The box must never catch the ground ray: a click still builds where it points.
        w.Click(w.ScreenOfTile(20, 20));
        // The order names the footprint's low corner, not the tile under the pointer. A side of
        // three tiles from 19 has its centre at 19 + 1.5 = 20.5, which is where the box stood.
        Assert.Equal(new TileCoord(19, 19), w.Single<Rts.Simulation.Economy.BuildStructureCommand>().Origin);
    }

    [Fact]
    public void A_tower_with_a_model_shows_it_as_the_ghost_and_a_link_shows_the_far_tower_in_the_links_colour()
    {
        Rts.Simulation.Data.StructureDef tower = SelectionTestWorld.Data.Structures.Get("tower");
        // The structure data is static and outlives this test, so the model name is kept here and
        // put back in the finally block.
        string? ownModel = tower.Model;
        tower.Model = "tower";
        try
        {
            using var w = new SelectionTestWorld(mineral: 1000);
            w.Controller.MarkerMaterial = Primitives.DefaultMaterial;
            var views = new Platform.Core.SceneObject("Entity Views").AddComponent<EntityViewManager>();
            // Any model name loads as a plain cube, so the test needs no model file yet still gets
            // a mesh to look at.
            views.KitLoader = name => new KitPrefab(name, Primitives.SharedMesh(PrimitiveType.Cube));
            views.Initialize(w.Sim, 0);
            w.Controller.EntityViews = views;
            var dozer = w.Spawn("dozer", 2, 2);
            w.Flush();
            w.Controller.SelectUnits([dozer.Id]);
            w.Controller.BeginPlacement(tower);
            w.Input.MousePresent = true;
            w.Input.MoveMouse(w.ScreenOfTile(10, 10) + new Vector2(1f, 1f));
            w.Frame();

            Platform.Core.Transform model = Assert.IsType<Platform.Core.Transform>(w.Controller.Scene.Ghosts.GhostModel);
            Assert.Equal(new Vector3(10.5f, 0f, 10.5f), model.Position);
            var parts = new List<MeshRenderer>();
            model.SceneObject.GetComponentsInChildren(parts);
            Assert.NotEmpty(parts);
            Assert.All(parts, r => Assert.Equal(BlendMode.Transparent, r.SharedMaterial!.Shader.Blend));
            MeshRenderer box = w.Controller.Scene.Ghosts.GhostBox!;
            // Next to a model the box lies almost flat at 0.03, where a box without one stood at
            // 0.2 in the placement test above.
            Assert.Equal(0.03f, box.Transform.Position.Y, 1e-3f);
            Assert.Null(w.Controller.Scene.Ghosts.LinkGhost);

            // Press on the spot and drag out: the far tower follows the pointer.
            w.Input.SetButton(Platform.Input.MouseButton.Left, true);
            // This frame lets the press register on tile (10, 10) before the pointer moves.
            // Without it the press and the move would arrive together, with no drag between them.
            w.Frame();
            w.Input.MoveMouse(w.ScreenOfTile(10, 16) + new Vector2(1f, 1f));
            w.Frame();
            Assert.True(w.Controller.Placement.Linking);
            Platform.Core.Transform far = Assert.IsType<Platform.Core.Transform>(w.Controller.Scene.Ghosts.LinkGhost);
            Assert.Equal(new Vector3(10.5f, 0f, 16.5f), far.Position);
            // The model's tint is in its material, unlike the box's, which is in a property block.
            // The fitting colour means that the link from (10, 10) to (10, 16) is accepted.
            Assert.Equal(StructurePlacement.GhostFits.WithAlpha(PlacementGhosts.GhostAlpha),
                far.SceneObject.GetComponentInChildren<MeshRenderer>()!.SharedMaterial!.GetColor(Material.BaseColorId));

            w.Input.SetButton(Platform.Input.MouseButton.Left, false);
            w.Frame();
            w.Frame();
            Assert.Null(w.Controller.Scene.Ghosts.LinkGhost);
            Assert.Null(w.Controller.Scene.Ghosts.GhostModel);
        }
        finally
        {
            // This runs even when an assertion throws, so tests that share the data don't inherit
            // the changed tower.
            tower.Model = ownModel;
        }
    }

    [Fact]
    public void Rings_lie_under_destinations_and_targets_and_hide_with_an_empty_selection()
    {
        using var w = new SelectionTestWorld();
        var a = w.Spawn("tank", 2, 2);
        var b = w.Spawn("tank", 2, 6);
        var enemy = w.Place("silo", 20, 20, owner: 1);
        w.Flush();
        // One unit moves and the other attacks, so exactly one ring of each kind should show.
        w.Sim.Issue(new Rts.Simulation.Orders.MoveUnitsCommand { PlayerId = 0, UnitIds = [a.Id], Target = new TileCoord(10, 10).Center });
        w.Sim.Issue(new Rts.Simulation.Orders.AttackCommand { PlayerId = 0, UnitIds = [b.Id], TargetId = enemy.Id });
        // Issued commands take effect in a tick, so without this one the units would have no
        // orders for the frame to mark.
        w.Sim.Tick();
        w.Controller.SelectUnits([a.Id, b.Id]);
        w.Frame();

        var shownRings = w.Controller.Scene.Rings.DestinationRings.Where(r => r.ActiveSelf).ToList();
        Assert.Single(shownRings);
        Assert.Equal(new Vector3(10.5f, 0.04f, 10.5f), shownRings[0].Transform.Position);
        var target = Assert.Single(w.Controller.Scene.Rings.TargetRings, r => r.ActiveSelf);
        Assert.Equal(3.5f / 0.72f, target.Transform.LocalScale.X, 1e-3f);

        // The rings may stay in their lists, so the checks below ask only that none is active.
        w.Controller.ClearSelection();
        w.Frame();
        Assert.DoesNotContain(w.Controller.Scene.Rings.DestinationRings, r => r.ActiveSelf);
        Assert.DoesNotContain(w.Controller.Scene.Rings.TargetRings, r => r.ActiveSelf);
    }
}
