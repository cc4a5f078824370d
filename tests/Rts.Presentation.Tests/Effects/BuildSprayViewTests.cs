/*
 * Tests when BuildSprayView shows a cone of spray for a working unit, in which colour and from
 * which point. The tests write a unit's WorkAt and WorkTick by hand instead of letting it build,
 * run a frame through the host or the world's Sync, and read the cone back with SprayOf, which
 * gives null when there is none. NewView wires the view without an entity manager, while the crane
 * test passes one so that the cone can start at the tool tip. The cone mesh is checked on its own,
 * without a world.
 */
using System.Numerics;
using Platform.Core;
using Platform.Rendering;
using Rts.Presentation.Animation;
using Rts.Presentation.Art;
using Rts.Presentation.EffectViews;
using Rts.Presentation.Tests.TestSupport;
using Rts.Simulation.Entities;
using Rts.Simulation.Orders;
using SimCore;

namespace Rts.Presentation.Tests.Effects;

public class BuildSprayViewTests
{
    [Theory]
    [InlineData(2, true)] // the spray lingers two ticks after the last work
    [InlineData(3, false)]
    public void A_builder_sprays_while_it_works_and_a_little_after(int ticksSinceWork, bool sprays)
    {
        using var world = new ViewsTestWorld();
        var builder = world.Spawn("tpl_builder", 0);
        var view = NewView(world);
        // Running a few ticks first leaves room to set the work tick back by up to three.
        Tick(world, 4);
        builder.Work.WorkAt = new WorldPos(7 * 256, 4 * 256);
        builder.Work.WorkTick = world.Sim.CurrentTick - ticksSinceWork;
        world.Host.Step();

        var cone = view.SprayOf(builder.Id);
        Assert.Equal(sprays, cone != null);
        if (cone == null)
            return;
        Assert.True(cone.SceneObject.ActiveSelf);
        Assert.Equal(BuildSprayView.SprayColor.R, cone.ColorIn(0).R, 1e-4f);
        // This view has no manager to ask for a tool tip, so the cone is expected at the unit's
        // ground point raised by NozzleHeight.
        var nozzle = WorldSpace.ToScene(builder.Position, world.Map.HeightAt(builder.Position)) + (Vector3.UnitY * BuildSprayView.NozzleHeight);
        Assert.True(Vector3.Distance(nozzle, cone.Transform.Position) < 0.001f);
    }

    [Fact]
    public void A_repair_unit_always_sprays_green_and_a_builder_taking_a_structure_apart_orange()
    {
        using var world = new ViewsTestWorld();
        var repair = world.Spawn("tpl_repair", 0);
        var builder = world.Spawn("tpl_builder", 0, 6 * 256 + 128, 6 * 256 + 128);
        var target = world.Place("power_plant", 9, 9);
        var view = NewView(world);
        Tick(world, 1);
        // The builder counts as taking the structure apart while the mark carries the current tick
        // and its own order names that structure by id. The order type is still Build, and setting
        // the mark to -1 below is enough to end it.
        target.Building.DeconstructMarkedTick = world.Sim.CurrentTick;
        builder.Orders.Clear();
        builder.Orders.Add(new Order(OrderType.Build, target.Position, target.Id));
        // Both units get the same site and tick, so the colours can differ only through the kind
        // of unit and its orders.
        foreach (var u in new[] { repair, builder })
        {
            u.Work.WorkAt = target.Position;
            u.Work.WorkTick = world.Sim.CurrentTick;
        }

        world.Host.Step();
        Assert.True(view.TakingApart(builder));
        Assert.Equal(BuildSprayView.RepairColor.G, view.SprayOf(repair.Id)!.ColorIn(0).G, 1e-4f);
        Assert.Equal(BuildSprayView.DeconstructColor.R, view.SprayOf(builder.Id)!.ColorIn(0).R, 1e-4f);
        Assert.Equal(BuildSprayView.DeconstructColor.G, view.SprayOf(builder.Id)!.ColorIn(0).G, 1e-4f);

        target.Building.DeconstructMarkedTick = -1;
        Assert.False(view.TakingApart(builder));
    }

    [Theory]
    [InlineData("tpl_builder", 9, 4)]
    [InlineData("tpl_builder", 4, 9)]
    [InlineData("tpl_repair", 1, 1)]
    public void A_crane_turns_its_tip_to_the_site_it_works_on_and_the_cone_leaves_the_tip(string design, int siteX, int siteY)
    {
        using var world = new ViewsTestWorld();
        // Set before Flush and Sync, because the unit's view built there must already contain the
        // ToolAim part that is looked up below.
        world.Manager.KitLoader = KitArt.Find;
        var builder = world.Spawn(design, 0);
        world.Flush();
        world.Sync();
        world.Settings.Particles = true;
        var view = new SceneObject("Bootstrap").AddComponent<BuildSprayView>();
        view.Initialize(world.Sim, 0, world.Manager);
        // A cell is 256 subunits wide and 128 moves to its middle, so cell 9 gives 9 * 256 + 128 =
        // 2432.
        var site = new WorldPos(siteX * 256 + 128, siteY * 256 + 128);
        var jib = world.View(builder).Root.SceneObject.GetComponentInChildren<ToolAim>()!.Transform;
        var before = AngleToSite(world, builder, jib, site);

        // The work is stamped anew in each frame so that it stays current while the crane has 25
        // frames to turn.
        for (var frame = 0; frame < 25; frame++)
        {
            builder.Work.WorkAt = site;
            builder.Work.WorkTick = world.Sim.CurrentTick;
            world.Sync();
        }

        // Without a clear angle at the start, a crane that never moved could pass the next check.
        Assert.True(before > 20f, "the crane already faced the site: " + before);
        Assert.True(AngleToSite(world, builder, jib, site) < 3f, "the crane still looks " + AngleToSite(world, builder, jib, site) + " degrees away");
        Assert.True(world.Manager.TryGetToolTip(builder.Id, out var tip));
        Assert.True(Vector3.Distance(tip, view.SprayOf(builder.Id)!.Transform.Position) < 1e-3f);
    }

    // How far, seen from above, the crane's tip points away from the site, in degrees.
    private static float AngleToSite(ViewsTestWorld world, Unit unit, Transform jib, WorldPos site)
    {
        Assert.True(world.Manager.TryGetToolTip(unit.Id, out var tip));
        var to = WorldSpace.ToScene(site, 0) - jib.Position;
        var along = tip - jib.Position;
        var a = MathF.Atan2(to.X, to.Z) - MathF.Atan2(along.X, along.Z);
        // The remainder wraps the difference into -PI to PI, so the short way round is measured:
        // headings of 170 and -170 degrees differ by 340, which becomes -20 and then 20.
        return MathF.Abs(MathF.IEEERemainder(a, 2f * MathF.PI)) * 180f / MathF.PI;
    }

    [Fact]
    public void The_cone_opens_from_its_tip_to_a_rim_of_radius_one_and_shows_both_faces()
    {
        var cone = BuildSprayView.BuildCone(20);
        // The 84 vertices are 4 * 21, one more than the number of sides in each set of four. The
        // indices come to 20 sides * 4 triangles * 3 = 240, two triangles per side for each face.
        Assert.Equal(84, cone.VertexCount);
        Assert.Equal(20 * 4 * 3, cone.Triangles.Length);
        Assert.Equal(new Vector3(-1f, 0f, -1f), cone.Bounds.Min, new Vector3Comparer());
        Assert.Equal(new Vector3(1f, 1f, 1f), cone.Bounds.Max, new Vector3Comparer());

        // Each side's outer face turns outward; its inner twin faces the other way.
        var v = cone.Vertices;
        var t = cone.Triangles;
        // The cross product of two edges gives the way a triangle faces, so swapping two of its
        // indices would flip the sign.
        Vector3 Normal(int k) => Vector3.Cross(v[t[k + 1]] - v[t[k]], v[t[k + 2]] - v[t[k]]);
        var outerCentre = (v[t[0]] + v[t[1]] + v[t[2]]) / 3f;
        var outward = new Vector3(outerCentre.X, 0f, outerCentre.Z);
        // The outer faces fill the first 20 * 2 * 3 = 120 indices, so the inner faces start here.
        var inner = 20 * 6;
        // The product is negative only when the two normals point to opposite sides of the wall.
        Assert.True(Vector3.Dot(Normal(0), outward) * Vector3.Dot(Normal(inner), outward) < 0f);
    }

    private static BuildSprayView NewView(ViewsTestWorld world)
    {
        world.Settings.Particles = true;
        var view = new SceneObject("Bootstrap").AddComponent<BuildSprayView>();
        view.Initialize(world.Sim, 0, null);
        return view;
    }

    /// <summary>
    /// Advances the simulation alone; the view reacts when the host steps.
    /// </summary>
    private static void Tick(ViewsTestWorld world, int ticks)
    {
        for (var i = 0; i < ticks; i++)
            world.Sim.Tick();
    }

    private sealed class Vector3Comparer : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) < 0.001f;

        /// <summary>
        /// Equality has a tolerance, so two vectors that count as equal may differ in their bits;
        /// one shared hash keeps them from being told apart by hash.
        /// </summary>
        public int GetHashCode(Vector3 v) => 0;
    }
}
