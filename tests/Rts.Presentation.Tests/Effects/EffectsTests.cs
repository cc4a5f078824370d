/*
 * Tests the shared Effects toolkit: flashes, smoke, dust, ground markers, scorches, bolts and the
 * on-screen check. An EffectsTestScene supplies the host, a material and the particle setting,
 * which decides whether a flash is a pooled sphere or a particle on a shared system. Pooled
 * effects follow one cycle: Rent, an animation driven by host steps, then a return to the pool of
 * their shape. Scorches instead live in a fixed ring of slots, where a new one takes over the
 * oldest. Several tests therefore hold on to an object and check that the same one comes back.
 */
using System.Numerics;
using Platform.Core;
using Platform.Mathx;
using Platform.Rendering;
using Rts.Presentation.EffectViews;
using Rts.Presentation.Tests.TestSupport;

namespace Rts.Presentation.Tests.Effects;

/// <summary>
/// The tests include a measurement of allocated bytes; xunit does not run test classes of the same
/// collection in parallel with each other.
/// </summary>
[Collection(MeasuredAlone.Name)]
public class EffectsTests
{
    [Fact]
    public void With_particles_off_a_flash_is_a_pooled_sphere_that_shrinks_and_fades_then_returns_and_no_particle_system_is_made()
    {
        using var scene = new EffectsTestScene(particles: false);
        var color = new Color(1f, 0.5f, 0.2f, 1f);
        var fx = scene.Effects.Rent(PrimitiveType.Sphere, Vector3.Zero, color, scene.Material, false);
        fx.Shrink(2f, 0.1f, 0.5f, false, true, color);
        Assert.Equal(new Vector3(2f), fx.Transform.LocalScale);
        scene.Host.Step();

        scene.Effects.Flash(new Vector3(1f, 2f, 3f), color, 2f, 1f, scene.Material);
        scene.Effects.Smoke(Vector3.Zero, 1f, 1f, scene.Material);
        Assert.Null(scene.Effects.Particles.PuffSystem);
        Assert.Null(scene.Effects.Particles.FlashSystem);

        scene.Host.StepSeconds(0.25f);
        // The scale runs in a straight line from 2 to 0.1 over 0.5 seconds. One plain step of 1/60
        // and one of 0.25 have passed, so it stands at 2 - 1.9 * 0.5333 = 0.987.
        Assert.Equal(2f + ((0.1f - 2f) * (1f / 60f + 0.25f) / 0.5f), fx.Transform.LocalScale.X, 1e-3f);
        Assert.True(fx.Renderer.ColorIn(0).A < 0.5f);
        // The total is now about 0.567 seconds, past the end, so the sphere is hidden but kept for
        // reuse.
        scene.Host.StepSeconds(0.3f);
        Assert.False(fx.SceneObject.ActiveSelf);
        Assert.False(fx.SceneObject.IsDestroyed);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(float.NaN)] // a broken duration must not keep the effect out of its pool for good
    [InlineData(float.PositiveInfinity)]
    public void With_particles_off_a_flash_of_no_duration_goes_back_to_the_pool_on_the_next_frame(float seconds)
    {
        using var scene = new EffectsTestScene(particles: false);
        var fx = scene.Effects.Rent(PrimitiveType.Sphere, Vector3.Zero, Color.White, scene.Material, false);
        fx.Shrink(1f, 0.05f, seconds, false, false, Color.White);

        // Zero, NaN and infinity end up at the same tiny duration, which a single frame of 1/60
        // second outlasts.
        Assert.Equal(0.0001f, fx.Duration);
        scene.Host.Step();
        Assert.False(fx.SceneObject.ActiveSelf);
        var again = scene.Effects.Rent(PrimitiveType.Sphere, Vector3.One, Color.White, scene.Material, false);
        Assert.Same(fx, again);
        // A reused effect must take its new position, not keep the one from its last use.
        Assert.Equal(Vector3.One, again.Transform.Position);
    }

    [Fact]
    public void With_particles_on_flashes_and_puffs_are_single_particles_on_two_shared_systems()
    {
        using var scene = new EffectsTestScene(particles: true);
        scene.Effects.Flash(new Vector3(1f, 0f, 0f), Color.Red, 0.5f, 0f, scene.Material);
        scene.Effects.Smoke(new Vector3(2f, 0f, 0f), 1.2f, 3f, scene.Material, 0.88f);
        scene.Effects.Dust(new Vector3(3f, 0f, 0f), Color.Green, 1f, 2f, scene.Material);

        var flashes = scene.Effects.Particles.FlashSystem!;
        var puffs = scene.Effects.Particles.PuffSystem!;
        Assert.Equal(1, flashes.Count);
        // The flash was asked to last 0 seconds; a particle gets at least 0.02.
        Assert.Equal(0.02f, flashes.GetParticle(0).Lifetime, 1e-5f);
        // Smoke and dust share one system in the order they were made, so index 0 is the smoke and
        // index 1 the dust.
        Assert.Equal(2, puffs.Count);
        Assert.Equal(Rts.Presentation.EffectViews.Effects.SmokeColor(0.88f), puffs.GetParticle(0).StartColor);
        Assert.Equal(Color.Green, puffs.GetParticle(1).StartColor);
        Assert.Equal(ParticlePuffs.Rise, puffs.GetParticle(0).Velocity.Y);
        Assert.Equal(ParticlePuffs.MaxPuffs, puffs.MaxParticles);
        Assert.Equal(ParticlePuffs.MaxFlashes, flashes.MaxParticles);
    }

    /// <summary>
    /// The base grey is 0.5, 0.5, 0.49. A positive shade covers that share of the way to 1, so blue
    /// at 0.88 is 0.49 + 0.51 * 0.88 = 0.9388. A negative one scales toward 0, so red at -0.55 is
    /// 0.5 * 0.45 = 0.225.
    /// </summary>
    [Theory]
    [InlineData(0f, 0.5f, 0.5f, 0.49f)]
    [InlineData(0.88f, 0.94f, 0.94f, 0.9388f)]
    [InlineData(-0.55f, 0.225f, 0.225f, 0.2205f)]
    [InlineData(3f, 1f, 1f, 1f)] // shades beyond 1 stop at white
    [InlineData(-2f, 0f, 0f, 0f)]
    public void Smoke_is_grey_moved_toward_white_or_black_by_its_shade_and_keeps_its_alpha(float shade, float r, float g, float b)
    {
        var c = Rts.Presentation.EffectViews.Effects.SmokeColor(shade);
        Assert.Equal(r, c.R, 0.0001f);
        Assert.Equal(g, c.G, 0.0001f);
        Assert.Equal(b, c.B, 0.0001f);
        Assert.Equal(0.9f, c.A, 1e-5f);
    }

    [Fact]
    public void A_shape_pool_keeps_at_most_256_idle_effects_and_destroys_the_next_one_returned()
    {
        using var scene = new EffectsTestScene(particles: false);
        var rented = new List<Fx>();
        // All are rented before any is returned; otherwise the same effect would be handed out
        // again and the pool would never fill.
        for (var i = 0; i < Rts.Presentation.EffectViews.Effects.MaxPooled + 1; i++)
        {
            rented.Add(scene.Effects.Rent(PrimitiveType.Cube, Vector3.Zero, Color.White, scene.Material, false));
        }

        foreach (var fx in rented)
        {
            scene.Effects.Return(fx);
        }

        scene.Host.Step();
        Assert.Equal(Rts.Presentation.EffectViews.Effects.MaxPooled, scene.Effects.PooledCount(PrimitiveType.Cube));
        // Effects go back in the order they were rented, so the last one meets a full pool and is
        // the one destroyed.
        Assert.True(rented[^1].SceneObject.IsDestroyed);
        Assert.False(rented[0].SceneObject.IsDestroyed);
    }

    [Fact]
    public void After_the_scene_unloads_renting_makes_a_fresh_effect_instead_of_a_destroyed_one()
    {
        using var scene = new EffectsTestScene(particles: false);
        Scenes.Register("First", () => { });
        Scenes.Register("Second", () => { });
        scene.Host.Start("First");
        var old = scene.Effects.Rent(PrimitiveType.Capsule, Vector3.Zero, Color.White, scene.Material, false);
        // The effect lies idle in the pool when its scene goes away, so the pool holds a dead
        // object that Rent must not hand out.
        scene.Effects.Return(old);
        Scenes.Load("Second");
        scene.Host.Step();

        Assert.True(old.SceneObject.IsDestroyed);
        Assert.Equal(0, scene.Effects.PooledCount(PrimitiveType.Capsule));
        var fresh = scene.Effects.Rent(PrimitiveType.Capsule, Vector3.Zero, Color.White, scene.Material, false);
        Assert.False(fresh.SceneObject.IsDestroyed);
        Assert.NotSame(old, fresh);
    }

    [Fact]
    public void A_ground_marker_is_a_flat_disc_that_shrinks_from_09_to_01_keeping_its_full_colour()
    {
        using var scene = new EffectsTestScene(particles: true);
        var before = scene.Effects.PooledCount(PrimitiveType.Cylinder);
        var fx = scene.Effects.Rent(PrimitiveType.Cylinder, Vector3.Zero, Color.Blue, scene.Material, true);
        // Renting and returning first puts a known cylinder in the pool, so the marker below picks
        // it up and the test can watch it.
        scene.Effects.Return(fx);
        scene.Effects.GroundMarker(new Vector3(4f, 1f, 4f), Color.Blue, scene.Material);

        Assert.Equal(new Vector3(0.9f, 0.02f, 0.9f), fx.Transform.LocalScale);
        // The marker is placed 0.03 above the given height of 1.
        Assert.Equal(1.03f, fx.Transform.Position.Y, 1e-5f);
        Assert.True(fx.Renderer.CastShadows);
        scene.Host.StepSeconds(0.3f);
        Assert.Equal(Color.Blue, fx.Renderer.ColorIn(0));
        // After 0.61 seconds in all the marker has ended and is back in the pool. The pool started
        // without this cylinder, hence one more than before.
        scene.Host.StepSeconds(0.31f);
        Assert.False(fx.SceneObject.ActiveSelf);
        Assert.Equal(before + 1, scene.Effects.PooledCount(PrimitiveType.Cylinder));
    }

    [Fact]
    public void A_scorch_on_a_slope_follows_the_ground_and_faces_up_and_lies_flat_again_without_ground()
    {
        using var scene = new EffectsTestScene(particles: true);
        // A plane rising along x with a wave along z, so a merely tilted flat quad could not
        // follow it.
        static float Ground(float x, float z) => (0.6f * x) + (0.25f * MathF.Sin(z * 2f));
        scene.Effects.GroundHeight = Ground;
        try
        {
            var at = new Vector3(4f, Ground(4f, 3f), 3f);
            scene.Effects.Scorch(at, 2f);
            var decal = LatestScorchAt(scene.Effects, at);
            var renderer = decal.SceneObject.GetComponent<MeshRenderer>()!;
            var mesh = renderer.Mesh!;
            var t = decal.Transform;
            // Vertices are stored relative to the decal, so they are moved into the scene before
            // being compared with the ground.
            var world = mesh.Vertices.Select(t.TransformPoint).ToArray();
            Assert.All(world, w => Assert.Equal(Ground(w.X, w.Z) + 0.02f, w.Y, 1e-3f));
            Assert.True(world.Max(w => w.X) - world.Min(w => w.X) > 1.5f, "The mark shrank.");
            var tri = mesh.Triangles;
            for (var i = 0; i < tri.Length; i += 3)
            {
                // The winding order decides the normal; a negative Y would mean that the triangle
                // is seen only from below.
                var normal = Vector3.Cross(world[tri[i + 1]] - world[tri[i]], world[tri[i + 2]] - world[tri[i]]);
                Assert.True(normal.Y > 0f, "A scorch triangle faces into the ground.");
            }

            scene.Effects.GroundHeight = null;
            scene.Effects.Scorch(new Vector3(50f, 0f, 50f), 1f);
            // The height passed here is already raised by 0.02 and the helper adds 0.02 again, but
            // that difference stays within its tolerance of 0.03.
            var flat = LatestScorchAt(scene.Effects, new Vector3(50f, 0.02f, 50f));
            Assert.Same(Primitives.SharedMesh(PrimitiveType.Quad), flat.SceneObject.GetComponent<MeshRenderer>()!.Mesh);
        }
        finally
        {
            // Runs even when an assertion fails, so the slope does not stay set after the test.
            scene.Effects.GroundHeight = null;
        }
    }

    /// <summary>
    /// Returns the first slot whose live decal lies within 0.03 of the ground point raised by 0.02.
    /// It goes by position and not by age, so a place should hold one mark only. Finding none
    /// throws, which fails the test with the place in the message.
    /// </summary>
    private static Linger LatestScorchAt(Rts.Presentation.EffectViews.Effects effects, Vector3 ground)
    {
        for (var s = 0; s < Rts.Presentation.EffectViews.Effects.MaxScorches; s++)
        {
            var decal = effects.ScorchAt(s);
            if (decal != null && !decal.IsDestroyed && Vector3.Distance(decal.Transform.Position, ground + new Vector3(0f, 0.02f, 0f)) < 0.03f)
                return decal;
        }

        throw new InvalidOperationException("No scorch at " + ground + ".");
    }

    [Fact]
    public void The_61st_scorch_takes_over_the_first_decal_at_once_and_a_decal_hides_when_faded()
    {
        using var scene = new EffectsTestScene(particles: true);
        var first = -1;
        // Fills each slot of the ring once, with x telling the decals apart, so that the next
        // scorch has to take over an old one.
        for (var i = 0; i < Rts.Presentation.EffectViews.Effects.MaxScorches; i++)
        {
            scene.Effects.Scorch(new Vector3(i, 0f, 0f), 1f);
        }

        // The ring may not start at slot 0 when earlier scorches were made in this process: find the decal at x = 0.
        for (var s = 0; s < Rts.Presentation.EffectViews.Effects.MaxScorches; s++)
        {
            if (scene.Effects.ScorchAt(s)!.Transform.Position.X == 0f)
                first = s;
        }

        var decal = scene.Effects.ScorchAt(first)!;
        Assert.Equal(1f, decal.Shown);
        // Placed far away and with a life of 1 second, so the takeover shows in the position and
        // the fade can be followed.
        scene.Effects.Scorch(new Vector3(99f, 0f, 0f), 2f, 1f);

        Assert.Same(decal, scene.Effects.ScorchAt(first));
        Assert.Equal(99f, decal.Transform.Position.X);
        Assert.Equal(0.02f, decal.Transform.Position.Y, 1e-5f);
        // The quad faces along its local -Z, so that axis must point straight up after the
        // rotation.
        Assert.Equal(1f, Vector3.Transform(-Vector3.UnitZ, decal.Transform.Rotation).Y, 1e-4f); // lies flat, facing up
        scene.Host.StepSeconds(0.5f);
        // Halfway through its life an even fade would leave 0.5, so staying below 0.4 asks for one
        // that drops faster at first.
        Assert.True(decal.Shown < 0.4f && decal.Shown > 0f);
        scene.Host.StepSeconds(0.6f);
        Assert.False(decal.SceneObject.ActiveSelf);
    }

    [Theory]
    [InlineData(0f, 0f, 0f, 0f, 0f, 0f)] // ends coincide: no jitter at all
    [InlineData(0f, 0f, 0f, 0f, 5f, 0f)] // vertical: no side axis, only the vertical push along its own line
    [InlineData(0f, 0f, 0f, 10f, 0f, 0f)]
    public void A_bolt_keeps_its_ends_and_jitters_its_inner_points_within_its_reach(float fx, float fy, float fz, float tx, float ty, float tz)
    {
        var from = new Vector3(fx, fy, fz);
        var to = new Vector3(tx, ty, tz);
        var points = new Vector3[Rts.Presentation.EffectViews.Effects.Kinks + 1];
        // The reach is 12 percent of the length but at most 0.35: lengths 5 and 10 would give 0.6
        // and 1.2, so both stop at 0.35, and length 0 gives 0.
        var j = MathF.Min(0.12f * Vector3.Distance(from, to), 0.35f);
        // The jitter is random, so many rounds are drawn to make a point out of reach likely to
        // show.
        for (var round = 0; round < 50; round++)
        {
            Rts.Presentation.EffectViews.Effects.JaggedLine(from, to, points);
            Assert.Equal(from, points[0]);
            Assert.Equal(to, points[^1]);
            for (var i = 1; i < points.Length - 1; i++)
            {
                // The inner points belong to fifths of the straight line, so the second one is
                // measured from 2/5 of the way.
                var straight = from + ((to - from) * (i / 5f));
                var push = points[i] - straight;
                Assert.True(push.Length() <= (j * 1.17f) + 0.00001f);
                // Holds for the rows whose ends share x and z. With no sideways direction to push
                // along, these parts must be exactly zero and not NaN from normalising a zero
                // vector.
                if (tx == 0f && tz == 0f)
                {
                    Assert.Equal(0f, push.X);
                    Assert.Equal(0f, push.Z);
                }
            }
        }
    }

    [Fact]
    public void A_bolt_shows_then_blinks_and_fades_then_goes_back_to_its_pool()
    {
        using var scene = new EffectsTestScene(particles: true);
        scene.Effects.Bolt(Vector3.Zero, new Vector3(4f, 0f, 0f), new Color(1f, 0.95f, 0.45f, 1f), scene.Material, 1f);
        var bolt = TestObjects.Single<Flicker>();

        Assert.Equal(Rts.Presentation.EffectViews.Effects.Kinks, bolt.Segments.Count);
        Assert.All(bolt.Renderers, r => Assert.True(r.Enabled));
        // Each segment is 0.03 longer than the gap it spans, which is taken off here. A jagged
        // path between two points cannot be shorter than the straight 4.
        var total = bolt.Segments.Sum(s => s.LocalScale.Z - 0.03f);
        Assert.True(total >= 4f - 0.0001f);
        // Read while the bolt is out, so its return must raise the number by one.
        var pooled = scene.Effects.PooledBolts;
        scene.Host.StepSeconds(0.3f);
        // After 0.3 of its 1 second the alpha has fallen evenly to 0.7; the next step brings the
        // time to 1.02 and ends it.
        Assert.Equal(0.7f, bolt.Renderers[0].ColorIn(0).A, 1e-2f);
        scene.Host.StepSeconds(0.72f);
        Assert.False(bolt.SceneObject.ActiveSelf);
        Assert.Equal(pooled + 1, scene.Effects.PooledBolts);
    }

    [Fact]
    public void Without_a_camera_everything_is_on_screen_and_behind_the_camera_nothing_is()
    {
        using var scene = new EffectsTestScene(particles: true);
        scene.Host.Step();
        Assert.True(scene.Effects.IsOnScreen(new Vector3(0f, 0f, -100f)));

        EffectsTestScene.Camera(Vector3.Zero, new Vector3(0f, 0f, 1f));
        scene.Host.Step();
        Assert.True(scene.Effects.IsOnScreen(new Vector3(0f, 0f, 10f)));
        // Even a margin of 100 must not bring in a point that lies behind the camera.
        Assert.False(scene.Effects.IsOnScreen(new Vector3(0f, 0f, -10f), 100f));
        Assert.False(scene.Effects.IsOnScreen(new Vector3(100f, 0f, 10f)));
    }

    [Fact]
    public void Pooled_flashes_and_particle_puffs_allocate_nothing_once_warmed_up()
    {
        using var off = new EffectsTestScene(particles: false);
        var material = off.Material;
        void Burst()
        {
            for (var i = 0; i < 30; i++)
            {
                off.Effects.Flash(new Vector3(i, 0f, 0f), Color.White, 0.5f, 0f, material);
            }
        }

        // The first burst makes the spheres and the steps send them back; the second runs the
        // reuse path once. Only the third is measured, so what it takes from the pool already
        // exists.
        Burst();
        off.Host.Step(2);
        Burst();
        off.Host.Step(2);
        var before = GC.GetAllocatedBytesForCurrentThread();
        Burst();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);

        off.Settings.Particles = true;
        // One call of each builds the two particle systems outside the measured part.
        off.Effects.Smoke(Vector3.Zero, 1f, 1f, material);
        off.Effects.Flash(Vector3.Zero, Color.White, 1f, 1f, material);
        // The counter is read again, so the cost of building those systems is left out of the
        // difference.
        before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 100; i++)
        {
            off.Effects.Smoke(Vector3.Zero, 1f, 1f, material);
            off.Effects.Flash(Vector3.Zero, Color.White, 1f, 1f, material);
        }

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
