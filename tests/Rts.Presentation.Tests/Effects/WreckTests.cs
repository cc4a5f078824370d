/*
 * Drives wreck, rubble and rocket effects through a headless scene, stepping the host by a fixed
 * frame time and then reading positions, scales, colours and destroyed flags. A test builds its
 * own EffectsTestScene, makes a small model with the Model helper, and hands its root, turrets,
 * height and overlays to Wreck.Make or MakeRubble. Time only passes through Host.Step and
 * StepSeconds, so the frame time given to the scene decides how many steps a check needs. The
 * expected numbers are worked out from the tuning values of the effects, so a change of tuning has
 * to be made here too.
 */
using System.Numerics;
using Platform.Core;
using Platform.Mathx;
using Platform.Rendering;
using Rts.Presentation.EffectViews;
using Rts.Presentation.Tests.TestSupport;

namespace Rts.Presentation.Tests.Effects;

public class WreckTests
{
    [Fact]
    public void The_41st_wreck_makes_the_oldest_sink_at_once_and_it_is_gone_four_seconds_later()
    {
        // At 0.1 s a frame, the 20 steps below are 2.0 s and the 21 after them bring the total to
        // 4.1 s.
        using var scene = new EffectsTestScene(particles: true, frameTime: 0.1f);
        var wrecks = new List<Wreck>();
        for (var i = 0; i < Wreck.MaxWrecks + 1; i++)
        {
            wrecks.Add(Wreck.Make(scene.Effects, Model(new Vector3(i, 0f, 0f)), Array.Empty<Transform?>(), 1f, scene.Material, Array.Empty<SceneObject?>()));
        }

        // The count stays at the cap because the oldest wreck leaves the list as soon as it starts
        // to sink, while its object lives on until it is under the ground.
        Assert.Equal(Wreck.MaxWrecks, Wreck.Lying(scene.Effects));
        Assert.False(wrecks[0].IsListed);
        Assert.True(wrecks[1].IsListed);
        scene.Host.Step(20);
        // A height of 1 sinks 1.1 in four seconds, so after two seconds the wreck is about 0.55
        // down.
        Assert.True(wrecks[0].Transform.Position.Y < -0.5f);
        Assert.Equal(0f, wrecks[1].Transform.Position.Y, 1e-4f);
        scene.Host.Step(21);
        Assert.True(wrecks[0].SceneObject.IsDestroyed);
        Assert.False(wrecks[1].SceneObject.IsDestroyed);
    }

    [Theory]
    [InlineData(0.1f, 0.4f)] // the 0.3 floor plus 0.1
    [InlineData(1.5f, 1.6f)]
    public void A_wreck_sinks_its_height_and_a_little_more_after_lying_its_time(float height, float depth)
    {
        // Half-second frames keep the long lying time cheap to step through.
        using var scene = new EffectsTestScene(particles: true, frameTime: 0.5f);
        var wreck = Wreck.Make(scene.Effects, Model(new Vector3(3f, 1f, 3f)), Array.Empty<Transform?>(), height, scene.Material, Array.Empty<SceneObject?>());

        // The depth is the larger of the height and 0.3, plus 0.1, so that even a flat wreck goes
        // fully under.
        Assert.Equal(depth, wreck.SinkDepth, 1e-5f);
        // This stops half a second before the lying time ends, when the wreck must still be at its
        // starting height of 1.
        scene.Host.StepSeconds(Wreck.StaySeconds - 0.5f);
        Assert.Equal(1f, wreck.Transform.Position.Y, 1e-4f);
        // Now two seconds into the four-second sink, half the depth is gone: a depth of 0.4 leaves
        // Y at 0.8, and 1.6 leaves it at 0.2.
        scene.Host.StepSeconds(2.5f);
        Assert.Equal(1f - (depth / 2f), wreck.Transform.Position.Y, 1e-3f);
        scene.Host.StepSeconds(2.1f);
        Assert.True(wreck.SceneObject.IsDestroyed);
    }

    /// <summary>
    /// The count is 2.5 chunks per unit of footprint area, with halves rounded to the even number,
    /// and then held between 5 and 18.
    /// </summary>
    [Theory]
    [InlineData(1f, 1f, 5)] // 2.5 rounds to 2, raised to the minimum
    [InlineData(2f, 2f, 10)]
    [InlineData(3f, 3f, 18)] // 22.5 capped
    [InlineData(1f, 3f, 8)] // 7.5 rounds to 8
    public void A_collapsed_building_leaves_chunks_by_its_footprint(float width, float depth, int chunks)
    {
        Assert.Equal(chunks, Wreck.ChunkCount(width, depth));
    }

    [Fact]
    public void Rubble_is_a_squashed_charred_heap_with_its_chunks_under_one_parent()
    {
        using var scene = new EffectsTestScene(particles: true);
        var root = Model(new Vector3(5f, 0f, 5f));
        var wreck = Wreck.MakeRubble(scene.Effects, root, new Vector3(5f, 0f, 5f), 2f, 2f, 3f, scene.Material, Array.Empty<SceneObject?>());

        var rubble = wreck.SceneObject;
        Assert.Equal("Building (rubble)", rubble.Name);
        // The heap is a new object that takes the building's root as a child, so moving or
        // destroying the heap carries the building and the chunks with it.
        Assert.Same(rubble.Transform, root.Parent);
        // The model starts at scale 1, so its local scale shows the squash in height and the
        // slight 1.04 spread in width directly.
        Assert.Equal(Wreck.CollapsedHeight, root.LocalScale.Y, 1e-5f);
        Assert.Equal(1.04f, root.LocalScale.X, 1e-5f);
        var chunks = new List<MeshRenderer>();
        rubble.GetComponentsInChildren(chunks);
        // A footprint of 2 by 2 gives 4 times 2.5, which is 10 chunks.
        Assert.Equal(10, chunks.Count(r => r.SceneObject.Name == "Chunk"));
        // The chunk size is 0.16 times the footprint side, here 0.32, which lies inside the clamp.
        var c = Math.Clamp(0.16f * 2f, 0.14f, 0.45f);
        // The chunk size is added to the depth so that chunks on top of the heap go under as well:
        // 0.9 + 0.32 + 0.1 = 1.32.
        Assert.Equal(MathF.Max(0.9f, 0.3f) + c + 0.1f, wreck.SinkDepth, 1e-5f);
        Assert.Equal(Wreck.RubbleStaySeconds, wreck.Lifetime);
    }

    [Fact]
    public void Wrecks_at_one_place_look_the_same_and_overlays_go()
    {
        using var scene = new EffectsTestScene(particles: true);
        var a = Model(new Vector3(7.25f, 0f, 3.5f), out var turretA, out var barA);
        var b = Model(new Vector3(7.25f, 0f, 3.5f), out var turretB, out var barB);
        // The null entries show that both lists may have gaps, which must be skipped.
        Wreck.Make(scene.Effects, a, new Transform?[] { turretA, null }, 1f, scene.Material, new SceneObject?[] { barA, null });
        Wreck.Make(scene.Effects, b, new Transform?[] { turretB }, 1f, scene.Material, new SceneObject?[] { barB });
        scene.Host.Step();

        Assert.Equal(a.Rotation, b.Rotation);
        // Without this check the equal rotations would also pass if neither wreck had been tilted
        // at all.
        Assert.NotEqual(Quaternion.Identity, a.Rotation);
        Assert.Equal(turretA.LocalRotation, turretB.LocalRotation);
        Assert.True(barA.IsDestroyed);
    }

    [Fact]
    public void Charring_darkens_every_renderer_toward_charcoal_and_keeps_its_other_values()
    {
        using var scene = new EffectsTestScene(particles: true);
        var root = Model(Vector3.Zero, out var turret, out _);
        var body = root.SceneObject.GetComponent<MeshRenderer>()!;
        // The block overrides the material's own colour on this renderer, so charring has to start
        // from the block's red and carry the smoothness over.
        var block = new MaterialPropertyBlock();
        block.SetColor("_BaseColor", new Color(1f, 0f, 0f, 0.5f));
        block.SetFloat("_Smoothness", 0.7f);
        body.SetPropertyBlock(block);
        Wreck.Make(scene.Effects, root, Array.Empty<Transform?>(), 1f, scene.Material, Array.Empty<SceneObject?>());

        var read = new MaterialPropertyBlock();
        body.GetPropertyBlock(read);
        var c = read.GetColor("_BaseColor");
        // Each channel moves 82 percent of the way to charcoal (0.09, 0.08, 0.07): red goes from 1
        // to 0.2538 and green from 0 to 0.0656.
        Assert.Equal(1f + ((0.09f - 1f) * 0.82f), c.R, 1e-4f);
        Assert.Equal(0.08f * 0.82f, c.G, 1e-4f);
        // Alpha is not mixed but set to 1, although the block held 0.5.
        Assert.Equal(1f, c.A);
        Assert.Equal(0.7f, read.GetFloat("_Smoothness"), 1e-5f);
        // The result is written under both colour names, so a shader that reads either one shows
        // it.
        Assert.Equal(c, read.GetColor("_Color"));
        var plain = turret.SceneObject.GetComponent<MeshRenderer>()!;
        Assert.Equal(0.5f + ((0.09f - 0.5f) * 0.82f), plain.ColorIn(0).R, 1e-4f); // a material without colour: mid grey
    }

    [Fact]
    public void Each_surface_of_merged_parts_is_charred_from_its_own_colour()
    {
        using var scene = new EffectsTestScene(particles: true);
        var root = Model(Vector3.Zero, out _, out _);
        var body = root.SceneObject.GetComponent<MeshRenderer>()!;
        var grey = new Material(ShaderLibrary.Lit);
        grey.SetColor("_BaseColor", new Color(0.5f, 0.5f, 0.5f));
        var shared = new Material(ShaderLibrary.Lit);
        // Two materials make two surfaces on one renderer, and only the second gets a block, so
        // the two start from different sources.
        body.SharedMaterials = [grey, shared];
        var block = new MaterialPropertyBlock();
        block.SetColor("_BaseColor", new Color(0f, 0f, 1f)); // the owner's colour on the painted surface
        body.SetPropertyBlock(block, 1);

        Wreck.Make(scene.Effects, root, Array.Empty<Transform?>(), 1f, scene.Material, Array.Empty<SceneObject?>());

        // Surface 0 has no block and starts from its material's grey: 0.5 becomes 0.1638.
        Assert.Equal(0.5f + ((0.09f - 0.5f) * 0.82f), body.ColorIn(0).R, 1e-4f);
        // Surface 1 starts from the blue in its block, not from the shared material: blue falls
        // from 1 to 0.2374 and red rises from 0 to 0.0738.
        Assert.Equal(1f + ((0.07f - 1f) * 0.82f), body.ColorIn(1).B, 1e-4f);
        Assert.Equal(0.09f * 0.82f, body.ColorIn(1).R, 1e-4f);
    }

    [Fact]
    public void A_rocket_trembles_then_climbs_26_units_and_is_gone_four_seconds_after_launch()
    {
        using var scene = new EffectsTestScene(particles: true, frameTime: 0.1f);
        var rocket = new SceneObject("Rocket");
        // The position is set before Launch, and every height expected below is measured from it.
        rocket.Transform.Position = new Vector3(4f, 1f, 4f);
        var flight = rocket.AddComponent<RocketFlight>();
        flight.Launch(scene.Material, scene.Effects);

        scene.Host.Step(3);
        Assert.True(Vector3.Distance(rocket.Transform.Position, new Vector3(4f, 1f, 4f)) <= 0.0213f);
        scene.Host.Step(20); // 2.3 s: halfway through the climb
        // The climb runs from 0.6 s to 4.0 s and grows with the square of its progress, so half
        // the time gives a quarter of the height.
        Assert.Equal(1f + (RocketFlight.Climb * 0.25f), rocket.Transform.Position.Y, 1e-3f);
        scene.Host.Step(17); // 4.0 s
        Assert.Equal(1f + RocketFlight.Climb, rocket.Transform.Position.Y, 1e-2f);
        scene.Host.Step(2);
        Assert.True(rocket.IsDestroyed);
    }

    private static Transform Model(Vector3 at) => Model(at, out _, out _);

    // A building or vehicle view: a cube body, a turret child with a plain material, and a health bar overlay.
    private static Transform Model(Vector3 at, out Transform turret, out SceneObject bar)
    {
        var root = Primitives.Create(PrimitiveType.Cube, withCollider: false);
        root.Name = "Building";
        root.Transform.Position = at;
        var t = Primitives.Create(PrimitiveType.Cylinder, root.Transform, withCollider: false);
        // This shader declares no properties, so charring finds no colour to read and has to use
        // its fallback.
        t.GetComponent<MeshRenderer>()!.SharedMaterial = new Material(new Shader("Test/No colour", "", "", Array.Empty<ShaderProperty>()));
        turret = t.Transform;
        bar = new SceneObject("Bar", root.Transform);
        return root.Transform;
    }
}
