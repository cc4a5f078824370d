/*
 * Exercises the life of particles from emission to drawing. Emit fills slots up to MaxParticles,
 * Simulate or a host step moves and ages the particles and frees the slots of dead ones, and
 * ParticleBatcher turns the living ones into camera-facing transforms grouped for drawing. Size,
 * colour and flipbook frame follow from a particle's age as a share of its lifetime. Tests that
 * need a system or camera open a headless host first, then build their objects through the helpers
 * at the end of the class.
 */
using System.Numerics;
using Platform.Core;
using Platform.Mathx;
using Platform.Particles;
using Platform.Rendering;

namespace Platform.Tests.Particles;

public class ParticleSystemTests
{
    [Theory]
    [InlineData(5, 3, 3)]
    [InlineData(5, 5, 5)]
    [InlineData(5, 9, 5)] // emits beyond the limit add nothing
    public void A_system_never_holds_more_than_its_maximum(int max, int emits, int expected)
    {
        using var host = new HeadlessHost();
        var system = NewSystem(max);
        var taken = 0;
        for (var i = 0; i < emits; i++)
        {
            taken += system.Emit(Puff(Vector3.Zero, lifetime: 1f)) ? 1 : 0;
        }

        Assert.Equal(expected, taken);
        Assert.Equal(expected, system.Count);
    }

    [Fact]
    public void Particles_die_at_the_end_of_their_life_and_free_their_slot()
    {
        using var host = new HeadlessHost(new HostOptions { FrameTime = 0.1f });
        var system = NewSystem(2);
        system.Emit(Puff(new Vector3(1f, 0f, 0f), lifetime: 0.25f));
        system.Emit(Puff(new Vector3(2f, 0f, 0f), lifetime: 0.55f));
        // Three steps of 0.1 s bring both ages to 0.3 s, past the first lifetime of 0.25 but short
        // of 0.55. The survivor is then found at index 0, so an index is not a lasting handle to a
        // particle.
        host.Step(3);

        Assert.Equal(1, system.Count);
        Assert.Equal(2f, system.GetParticle(0).Position.X);
        Assert.True(system.Emit(Puff(Vector3.Zero, lifetime: 1f)));
        // At 0.6 s the second particle is gone too, while the new one, emitted at 0.3 s, is only
        // 0.3 s old; its x of 0 tells it apart.
        host.Step(3);
        Assert.Equal(1, system.Count);
        Assert.Equal(0f, system.GetParticle(0).Position.X);
    }

    [Theory]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    [InlineData(-1f)]
    [InlineData(0f)]
    public void A_particle_with_a_broken_lifetime_still_dies_and_frees_its_slot(float lifetime)
    {
        using var host = new HeadlessHost();
        var system = NewSystem(1);
        Assert.True(system.Emit(Puff(Vector3.Zero, lifetime)));
        // Emit accepts the broken lifetime, yet the particle must be gone after even a tiny step.
        // Ordered comparisons with NaN are false and no finite age reaches infinity, so a bare age
        // >= lifetime test would never end such a particle.
        system.Simulate(0.001f);
        Assert.Equal(0, system.Count);
        Assert.True(system.Emit(Puff(Vector3.Zero, 1f)));
    }

    [Fact]
    public void Particles_move_with_their_velocity_and_a_negative_gravity_factor_lifts_them()
    {
        using var host = new HeadlessHost();
        var system = NewSystem(4);
        system.GravityFactor = -0.15f;
        system.Emit(new ParticleEmit(Vector3.Zero, new Vector3(1f, 0f, 0f), 1f, 10f, Color.White));
        // Two half-second steps add up to one second, so x reaches 1 and the upward speed equals
        // 0.15 of Gravity. The height is only checked for its sign, since its exact value depends
        // on how the steps are integrated.
        system.Simulate(0.5f);
        system.Simulate(0.5f);

        var p = system.GetParticle(0);
        Assert.Equal(1f, p.Position.X, 1e-4f);
        Assert.True(p.Position.Y > 0f);
        Assert.Equal(ParticleSystem.Gravity * 0.15f, p.Velocity.Y, 1e-4f);
    }

    [Fact]
    public void A_stopped_system_takes_no_emits_but_lets_its_particles_finish()
    {
        using var host = new HeadlessHost();
        var system = NewSystem(4);
        system.Emit(Puff(Vector3.Zero, lifetime: 1f));
        system.Stop();

        Assert.False(system.Emit(Puff(Vector3.Zero, lifetime: 1f)));
        // Ageing goes on while stopped: after 0.5 s of its 1 s life the particle is still counted.
        system.Simulate(0.5f);
        Assert.Equal(1, system.Count);
        system.Play();
        Assert.True(system.Emit(Puff(Vector3.Zero, lifetime: 1f)));
    }

    /// <summary>
    /// The size factor runs from 1 to 0.05: at age 1 of 2 it is 1 - 0.5 * 0.95 = 0.525, and at 1.5
    /// it is 1 - 0.75 * 0.95 = 0.2875.
    /// </summary>
    [Theory]
    [InlineData(0f, 2f, 1f)]
    [InlineData(1f, 2f, 0.525f)]
    [InlineData(1.5f, 2f, 0.2875f)]
    [InlineData(2f, 2f, 0f)] // gone at the end of its life
    public void Size_and_colour_follow_their_curves_over_the_life(float age, float lifetime, float sizeFactor)
    {
        using var host = new HeadlessHost();
        var system = NewSystem(1);
        system.SizeOverLifetime = ParticleCurve.Linear(1f, 0.05f);
        system.ColorOverLifetime = ParticleGradient.Fade(new GradientAlphaKey(0f, 1f), new GradientAlphaKey(1f, 0f));
        system.Emit(Puff(Vector3.Zero, lifetime, new Color(1f, 0.5f, 0.25f, 0.8f), size: 2f));
        system.Simulate(age);
        if (age >= lifetime)
        {
            Assert.Equal(0, system.Count);
            return;
        }

        var p = system.GetParticle(0);
        Assert.Equal(2f * sizeFactor, system.SizeOf(p), 1e-4f);
        var c = system.ColorOf(p);
        // Fade leaves green at the emitted 0.5, while the emitted alpha is multiplied by the
        // gradient: at half life 0.8 becomes 0.4.
        Assert.Equal(0.5f, c.G, 1e-4f);
        Assert.Equal(0.8f * (1f - (age / lifetime)), c.A, 1e-4f);
    }

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0.35f, 1f)]
    [InlineData(0.5f, 0.84f)]
    [InlineData(0.7625f, 0.33f)]
    [InlineData(1f, 0f)]
    public void A_gradient_blends_linearly_between_its_alpha_keys(float t, float alpha)
    {
        // Keys may arrive in any order; here position 1 comes first and 0 last. At 0.7625, halfway
        // between the keys at 0.675 and 0.85, alpha is the mean of 0.5 and 0.16, which is 0.33.
        var fade = ParticleGradient.Fade(new GradientAlphaKey(1f, 0f), new GradientAlphaKey(0.35f, 1f), new GradientAlphaKey(0.5f, 0.84f), new GradientAlphaKey(0.675f, 0.5f), new GradientAlphaKey(0.85f, 0.16f), new GradientAlphaKey(0f, 0f));
        Assert.Equal(alpha, fade.Evaluate(t).A, 1e-3f);
    }

    [Fact]
    public void A_curve_with_slopes_leaves_its_first_key_steeply_and_still_meets_its_last_key()
    {
        // A straight line would give 0.25 at 0.25; the start slope of 2.6 has to lift the curve
        // beyond 0.375 there. Past the last key, at 2, the value holds at 1.
        var curve = new ParticleCurve(new CurveKey(0f, 0f, OutSlope: 2.6f), new CurveKey(1f, 1f, InSlope: 0.55f));
        Assert.Equal(0f, curve.Evaluate(0f));
        Assert.Equal(1f, curve.Evaluate(1f), 1e-5f);
        Assert.True(curve.Evaluate(0.25f) > 0.25f * 1.5f); // well ahead of a straight line early on
        Assert.True(curve.Evaluate(0.5f) > 0.5f);
        Assert.Equal(1f, curve.Evaluate(2f));
    }

    [Theory]
    [InlineData(0f, 0)]
    [InlineData(0.5f, 64)]
    [InlineData(0.999f, 127)]
    public void The_flipbook_frame_runs_over_the_whole_sheet_in_one_life(float age, int frame)
    {
        using var host = new HeadlessHost();
        var system = NewSystem(1);
        // A 16 x 8 sheet has 128 frames, and the frame is the whole part of the life share times
        // 128: 0.999 gives 127.87, so frame 127.
        system.SetFlipbook(16, 8);
        system.Emit(Puff(Vector3.Zero, lifetime: 1f));
        system.Simulate(age);
        Assert.Equal(frame, system.FrameOf(system.GetParticle(0)));
    }

    [Fact]
    public void The_first_flipbook_frame_is_the_top_left_tile_of_the_sheet()
    {
        var mesh = FlipbookMeshes.For(4, 2);
        Assert.Equal(8, mesh.SubMeshCount);
        // Each frame is its own submesh. In a 4 x 2 sheet a tile is 0.25 wide and 0.5 high, and v
        // grows upwards, so the top row spans 0.5 to 1 and frame 7 is the bottom right tile.
        var first = mesh.GetTriangles(0).Select(i => mesh.Uv[i]).ToArray();
        Assert.Equal(0f, first.Min(u => u.X), 1e-5f);
        Assert.Equal(0.25f, first.Max(u => u.X), 1e-5f);
        Assert.Equal(0.5f, first.Min(u => u.Y), 1e-5f);
        Assert.Equal(1f, first.Max(u => u.Y), 1e-5f);
        var last = mesh.GetTriangles(7).Select(i => mesh.Uv[i]).ToArray();
        Assert.Equal(0.75f, last.Min(u => u.X), 1e-5f);
        Assert.Equal(0f, last.Min(u => u.Y), 1e-5f);
    }

    [Theory]
    [InlineData(1, 1)]
    [InlineData(4, 4)]
    [InlineData(16, 8)]
    public void Every_flipbook_frame_faces_the_camera_like_the_plain_quad(int columns, int rows)
    {
        // The renderer culls triangles whose face normal points away from the eye; a billboard's eye is on its -z side.
        var mesh = FlipbookMeshes.For(columns, rows);
        for (var f = 0; f < mesh.SubMeshCount; f++)
        {
            var t = mesh.GetTriangles(f);
            Assert.NotEmpty(t);
            for (var i = 0; i < t.Length; i += 3)
            {
                var a = mesh.Vertices[t[i]];
                var face = Vector3.Cross(mesh.Vertices[t[i + 1]] - a, mesh.Vertices[t[i + 2]] - a);
                Assert.True(face.Z < 0f, "Frame " + f + " of a " + columns + " x " + rows + " sheet faces away from the camera.");
            }
        }
    }

    [Fact]
    public void Billboards_face_the_camera_at_their_particle_size()
    {
        using var host = new HeadlessHost();
        var camera = NewCamera(new Vector3(3f, 10f, -10f), new Vector3(0f, 0f, 5f));
        var system = NewSystem(4);
        system.Emit(Puff(new Vector3(0f, 0f, 5f), 1f, Color.Red, size: 2f));
        host.Step();

        var batch = Assert.Single(new ParticleBatcher().Build(camera, host.Engine.Render.ParticleSystems));
        var world = batch.Transforms[0];
        // The quad's front is local -z, so its transformed normal must line up with the direction
        // to the eye; a dot product of 1 means parallel. The length of the transformed x axis
        // gives the drawn width.
        var normal = Vector3.Normalize(Vector3.TransformNormal(-Vector3.UnitZ, world));
        var toEye = Vector3.Normalize(camera.Transform.Position - world.Translation);
        Assert.Equal(1f, Vector3.Dot(normal, toEye), 1e-3f);
        Assert.Equal(2f, Vector3.TransformNormal(Vector3.UnitX, world).Length(), 1e-4f);
        Assert.Equal(Color.Red, batch.Colors[0]);
    }

    [Fact]
    public void Sorted_systems_draw_far_particles_first_and_others_share_one_draw_per_frame()
    {
        using var host = new HeadlessHost();
        var camera = NewCamera(Vector3.Zero, new Vector3(0f, 0f, 1f));
        var sorted = NewSystem(8);
        sorted.SortByDistance = true;
        foreach (var z in new[] { 5f, 20f, 10f })
        {
            sorted.Emit(Puff(new Vector3(0f, 0f, z), lifetime: 1f));
        }

        var plain = NewSystem(8);
        for (var i = 0; i < 5; i++)
        {
            plain.Emit(Puff(new Vector3(i, 0f, 5f), lifetime: 1f));
        }

        host.Step();
        var batches = new ParticleBatcher().Build(camera, host.Engine.Render.ParticleSystems);

        // The batch of three belongs to the sorted system, as the plain one has five particles.
        // The camera sits at the origin looking along +z, so z is the depth and must fall from 20
        // to 5.
        var depths = batches.Where(b => b.Transforms.Count == 3).SelectMany(b => b.Transforms).Select(m => m.Translation.Z).ToArray();
        Assert.Equal(new[] { 20f, 10f, 5f }, depths);
        Assert.Equal(2, batches.Count);
        Assert.All(batches, b => Assert.True(b.Instanced));
    }

    [Fact]
    public void Inactive_systems_and_systems_without_a_material_are_not_drawn()
    {
        using var host = new HeadlessHost();
        var camera = NewCamera(Vector3.Zero, new Vector3(0f, 0f, 1f));
        var hidden = NewSystem(4);
        hidden.Emit(Puff(new Vector3(0f, 0f, 5f), lifetime: 1f));
        var bare = NewSystem(4);
        bare.Material = null;
        bare.Emit(Puff(new Vector3(0f, 0f, 5f), lifetime: 1f));
        host.Step();
        hidden.SceneObject.SetActive(false);

        Assert.Empty(new ParticleBatcher().Build(camera, host.Engine.Render.ParticleSystems));
    }

    [Fact]
    public void A_running_system_emits_ages_and_draws_without_allocating()
    {
        using var host = new HeadlessHost();
        var camera = NewCamera(Vector3.Zero, new Vector3(0f, 0f, 1f));
        var system = NewSystem(600);
        system.SetFlipbook(3, 3);
        system.SizeOverLifetime = ParticleCurve.Linear(0.6f, 1.25f);
        system.ColorOverLifetime = ParticleGradient.Fade(new GradientAlphaKey(0f, 1f), new GradientAlphaKey(1f, 0f));
        var batcher = new ParticleBatcher();
        host.Step();

        void Frame(int f)
        {
            for (var i = 0; i < 40; i++)
            {
                system.Emit(Puff(new Vector3(i * 0.1f, 0f, 5f + (f % 7)), lifetime: 0.5f + (i % 5 * 0.1f)));
            }

            system.Simulate(1f / 60f);
            batcher.Build(camera, host.Engine.Render.ParticleSystems);
        }

        // These 120 frames are a warm-up: two seconds against a longest life of 0.9 s, so buffers
        // have grown before counting starts. At 40 emits a frame the 600 slots fill after 15
        // frames, and later emits may be refused.
        for (var f = 0; f < 120; f++)
        {
            Frame(f);
        }

        // The counter covers this thread alone, so tests running on other threads do not disturb
        // it.
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var f = 0; f < 120; f++)
        {
            Frame(f);
        }

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.True(system.Count > 0);
    }

    private static ParticleSystem NewSystem(int max)
    {
        var system = new SceneObject("Particles").AddComponent<ParticleSystem>();
        system.MaxParticles = max;
        system.Material = new Material(ShaderLibrary.Transparent);
        return system;
    }

    private static Camera NewCamera(Vector3 position, Vector3 lookAt)
    {
        var camera = new SceneObject("Camera").AddComponent<Camera>();
        camera.Transform.Position = position;
        camera.Transform.Rotation = Rotations.LookRotation(lookAt - position);
        return camera;
    }

    /// <summary>
    /// Zero starting velocity lets tests recognise a particle by the position it was emitted at.
    /// </summary>
    private static ParticleEmit Puff(Vector3 at, float lifetime, Color? color = null, float size = 1f) =>
        new(at, Vector3.Zero, size, lifetime, color ?? Color.White);
}
