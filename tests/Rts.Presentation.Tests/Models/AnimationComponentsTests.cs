/*
 * Drives the animation components frame by frame on small hand-built models: walker legs, barrel
 * heat, rotary barrels, crane jibs and worm bodies. Each test opens a PresentationTestHost first,
 * builds SceneObjects, sets the component's inputs and steps the host, since the components
 * advance only in those steps. Frame times are given where a result depends on speed or angle per
 * step.
 */
using System.Numerics;
using Platform.Core;
using Platform.Mathx;
using Platform.Rendering;
using Rts.Presentation.Animation;
using Rts.Presentation.Models;
using Rts.Presentation.Tests.TestSupport;

namespace Rts.Presentation.Tests.Models;

public class AnimationComponentsTests
{
    /// <summary>
    /// The child's name decides whether it counts as a barrel, so the same shape under another name
    /// serves as the head without barrels.
    /// </summary>
    private static SceneObject BarrelHead(string barrelName = "Barrel")
    {
        var head = new SceneObject("head");
        var barrel = Primitives.Create(PrimitiveType.Cylinder, head.Transform, withCollider: false);
        barrel.Name = barrelName;
        return head;
    }

    /// <summary>
    /// Phase follows the distance covered: 20 moves of 0.05 make 1.0, one whole stride, so the
    /// phase reaches two pi with a footstep in each half. The lift scales with the height of the
    /// leg: 0.14 of 0.25.
    /// </summary>
    [Fact]
    public void AWalkerMovingOneStrideSwingsThroughACycleWithTwoFootsteps()
    {
        using var host = new PresentationTestHost();
        var steps = new List<Vector3>();
        var root = new SceneObject("Walker");
        new SceneObject("Leg_A_Left", root.Transform).Transform.LocalPosition = new Vector3(-0.3f, 0.25f, 0f);
        new SceneObject("Leg_B_Right", root.Transform).Transform.LocalPosition = new Vector3(0.3f, 0.25f, 0f);
        var legs = root.AddComponent<WalkerLegs>();
        legs.Footstep = steps.Add;
        Assert.True(legs.Setup(root, 1f));
        Assert.Equal(0.14f * 0.25f, legs.Lift, 1e-5f);
        // A step before any movement, so that the distance is counted from the starting place.
        host.Host.Step();

        for (var i = 1; i <= 20; i++)
        {
            root.Transform.Position = new Vector3(0f, 0f, i * 0.05f);
            host.Host.Step();
        }

        Assert.Equal(2f * MathF.PI, legs.Phase, 1e-3f);
        Assert.Equal(2, steps.Count);
        Assert.Equal(1f, legs.Amount);

        // A move of 1.9 strides passes more than three half cycles in one frame, yet only one
        // footstep is reported, which takes the count from 2 to 3.
        root.Transform.Position += new Vector3(0f, 0f, 1.9f);
        host.Host.Step();
        Assert.Equal(3, steps.Count);
    }

    /// <summary>
    /// With a stride of 0.5 the first move of 0.1 is a normal walk. The next, 4.9 in one frame, is
    /// taken as a jump: the phase must stay exactly the same, and within five more steps the legs
    /// are back in their rest position.
    /// </summary>
    [Fact]
    public void AWalkerThatJumpsKeepsItsPhaseAndEasesItsLegsToRest()
    {
        using var host = new PresentationTestHost();
        var root = new SceneObject("Walker");
        var leg = new SceneObject("Leg_A_Only", root.Transform);
        leg.Transform.LocalPosition = new Vector3(0f, 0.2f, 0f);
        var legs = root.AddComponent<WalkerLegs>();
        legs.Setup(root, 0.5f);
        host.Host.Step();
        root.Transform.Position = new Vector3(0f, 0f, 0.1f);
        host.Host.Step();
        var phase = legs.Phase;

        root.Transform.Position = new Vector3(0f, 0f, 5f);
        host.Host.Step();
        Assert.Equal(phase, legs.Phase);
        host.Host.Step(5);

        Assert.Equal(0f, legs.Amount);
        Assert.Equal(new Vector3(0f, 0.2f, 0f), leg.Transform.LocalPosition);
    }

    /// <summary>
    /// Setup reports through its result that it found no legs, so a caller can tell that the
    /// component has nothing to move.
    /// </summary>
    [Fact]
    public void AModelWithoutLegsIsRefused()
    {
        using var host = new PresentationTestHost();
        var root = new SceneObject("Tank");
        new SceneObject("Wheel", root.Transform);

        Assert.False(root.AddComponent<WalkerLegs>().Setup(root, 1f));
    }

    /// <summary>
    /// The glow exists from the start but is switched off. Firing for 61 steps brings the heat to
    /// its limit of 1; after that the glow outlasts 25 steps of cooling and is gone after 29.
    /// </summary>
    [Fact]
    public void BarrelsGlowAfterAboutTwoSecondsOfFireAndGoOutAsTheyCool()
    {
        using var host = new PresentationTestHost();
        var head = BarrelHead();
        var heat = BarrelHeat.AddTo(head)!;
        var glow = Assert.Single(heat.Glows);
        Assert.False(glow.Enabled);
        Assert.Equal(BarrelHeat.GlowName, glow.Name);

        heat.Firing = true;
        host.Host.Step(61);
        Assert.Equal(1f, heat.Heat);
        Assert.True(glow.Enabled);
        var block = new MaterialPropertyBlock();
        // The strength of the glow is read from the renderer's property block, where it is the
        // alpha of the base colour: 0.9 at full heat.
        glow.GetPropertyBlock(block);
        Assert.Equal(0.9f, block.GetColor(KitModels.BaseColorId).A, 1e-4f);

        heat.Firing = false;
        host.Host.Step(25);
        Assert.True(glow.Enabled);
        host.Host.Step(4);
        Assert.False(glow.Enabled);
    }

    [Fact]
    public void AHeadWithoutBarrelsGetsNoHeat()
    {
        using var host = new PresentationTestHost();
        var head = BarrelHead("Sight");

        Assert.Null(BarrelHeat.AddTo(head));
        host.Host.Step();
        Assert.Null(head.GetComponent<BarrelHeat>());
    }

    /// <summary>
    /// The barrel runs from 0 to 1 along Z and is 0.1 thick. The glow sits at 0.85 with 0.15 as its
    /// lengthwise scale, which adds up to the tip at 1, and its 0.14 across is wider than the
    /// barrel.
    /// </summary>
    [Fact]
    public void ATipGlowSleevesTheFarEndOfTheBarrel()
    {
        using var host = new PresentationTestHost();
        var mesh = new Mesh("barrel") { Vertices = [new Vector3(-0.05f, -0.05f, 0f), new Vector3(0.05f, 0.05f, 1f)] };
        // The vertices alone do not set the bounds, so they are worked out before the mesh is
        // measured.
        mesh.RecalculateBounds();
        var barrel = new SceneObject("Barrel");
        barrel.AddComponent<MeshRenderer>().Mesh = mesh;

        var glow = BarrelHeat.TipGlow(barrel, Primitives.DefaultMaterial);

        Assert.Equal(new Vector3(0f, 0f, 0.85f), glow.Transform.LocalPosition);
        Assert.Equal(new Vector3(0.14f, 0.15f, 0.14f), glow.Transform.LocalScale);
        Assert.False(glow.CastShadows);
    }

    /// <summary>
    /// At 0.01 seconds a frame, 50 steps reach top speed, and the 200 after firing stops leave two
    /// seconds for winding down. The turn is summed up and allowed 10 degrees either side of 648.
    /// </summary>
    [Fact]
    public void ARotaryClusterWindsDownAboutSixHundredFortyEightDegreesFromFullSpeed()
    {
        using var host = new PresentationTestHost(frameTime: 0.01f);
        var cluster = new SceneObject("Rotary Barrels");
        var spin = cluster.AddComponent<RotaryBarrelSpin>();
        spin.Axis = 2;
        spin.Firing = true;
        host.Host.Step(50);
        Assert.Equal(RotaryBarrelSpin.TopSpeed, spin.Speed);

        spin.Firing = false;
        var turned = 0f;
        var last = spin.Angle;
        for (var i = 0; i < 200; i++)
        {
            host.Host.Step();
            // The angle wraps at 360, so each difference is brought back into range: from 350 to
            // 10 gives -340 + 360 = 20. This holds as long as a step turns less than a full
            // circle.
            turned += (spin.Angle - last + 360f) % 360f;
            last = spin.Angle;
        }

        Assert.Equal(0f, spin.Speed);
        Assert.InRange(turned, 638f, 658f);
        // The Z axis must stay where it is when the cluster turns, which proves that Axis 2 means
        // turning about Z.
        var axis = Vector3.Transform(Vector3.UnitZ, cluster.Transform.LocalRotation);
        Assert.Equal(1f, axis.Z, 1e-4f);
    }

    /// <summary>
    /// From 170 to -170 degrees is 20 the short way across the back. The first step gets to 180 and
    /// the second arrives, so the jib turns 10 degrees per step of 0.05 seconds. Aim is called only
    /// once, and without further calls the jib goes back to 170.
    /// </summary>
    [Fact]
    public void AJibTurnsTheShortWayAcrossTheBackAndReturnsToRest()
    {
        using var host = new PresentationTestHost(frameTime: 0.05f);
        var crane = new SceneObject("Crane");
        var jib = new SceneObject("Jib", crane.Transform);
        var aim = jib.AddComponent<ToolAim>();
        aim.Rest(170f);
        host.Host.Step();

        var a = -170f * Rotations.Deg2Rad;
        // Yaw is measured from Z towards X, so sine goes into X and cosine into Z.
        aim.Aim(new Vector3(MathF.Sin(a), 0f, MathF.Cos(a)) * 5f, Vector3.UnitZ);
        host.Host.Step();
        Assert.Equal(180f, aim.Yaw, 1e-3f);
        host.Host.Step();
        // Compared as a difference of angles, because 190 and -170 are the same direction.
        Assert.Equal(0f, KitModels.AngleDelta(aim.Yaw, -170f), 1e-3f);

        host.Host.Step(20);
        Assert.Equal(170f, aim.Yaw, 1e-3f);
    }

    /// <summary>
    /// A target straight overhead has no horizontal direction to turn to. The yaw stays at 30 and
    /// does not swing to the 45 degrees of the second argument either.
    /// </summary>
    [Fact]
    public void AJibAimedStraightUpKeepsItsRestYaw()
    {
        using var host = new PresentationTestHost();
        var jib = new SceneObject("Jib", new SceneObject("Crane").Transform);
        var aim = jib.AddComponent<ToolAim>();
        aim.Rest(30f);
        host.Host.Step();

        aim.Aim(new Vector3(0f, 3f, 0f), new Vector3(0.5f, 0f, 0.5f));
        host.Host.Step(3);

        Assert.Equal(30f, aim.Yaw);
    }

    /// <summary>
    /// Ten moves of 0.1 bring the worm down to its full target depth, where the body is hidden and
    /// only the mound remains visible.
    /// </summary>
    [Fact]
    public void AWormUndergroundShowsOnlyItsMoundAndThrowsDustWhileItMoves()
    {
        using var host = new PresentationTestHost();
        var puffs = 0;
        var worm = new SceneObject("Worm");
        var head = new SceneObject("Head", worm.Transform);
        var segment = new SceneObject("Segment", worm.Transform);
        var mound = new SceneObject("Mound", worm.Transform);
        var body = worm.AddComponent<WormBody>();
        body.Head = head;
        // Heights go with segments by index, so both arrays have one entry here.
        body.Segments = [segment.Transform];
        body.SegmentHeights = [0.1f];
        body.Mound = mound;
        body.DustMaterial = Primitives.DefaultMaterial;
        body.Dust = (_, _, _, _, _) => puffs++;
        body.TargetDepth = 1f;

        for (var i = 1; i <= 10; i++)
        {
            worm.Transform.Position = new Vector3(0f, 0f, i * 0.1f);
            host.Host.Step();
        }

        Assert.Equal(1f, body.Depth);
        Assert.False(head.ActiveSelf);
        Assert.False(segment.ActiveSelf);
        Assert.True(mound.ActiveSelf);
        // Far fewer puffs than the ten frames: dust is spaced out, not thrown in each step.
        Assert.InRange(puffs, 4, 6);
    }
}
