/*
 * Pins the conventions of the rotation helpers: angles in degrees, forward along +z, up along +y,
 * and roll applied before pitch before yaw. Many tests compare what a rotation does to a vector,
 * or the angle between two rotations, because a quaternion and its negation describe the same
 * turn. AssertNear supplies the tolerance for the vector comparisons.
 */
using System.Numerics;
using Platform.Mathx;

namespace Platform.Tests.Mathx;

public class RotationsTests
{
    [Theory]
    [InlineData(0f, 90f, 0f, 1f, 0f, 0f)] // compass 90 faces +x
    [InlineData(0f, 180f, 0f, 0f, 0f, -1f)]
    [InlineData(90f, 0f, 0f, 0f, -1f, 0f)] // positive pitch looks down
    [InlineData(-90f, 0f, 0f, 0f, 1f, 0f)]
    [InlineData(0f, 0f, 90f, 0f, 0f, 1f)] // roll leaves the forward axis alone
    public void Euler_angles_turn_forward_the_way_the_world_frame_says(float x, float y, float z, float fx, float fy, float fz)
    {
        var f = Vector3.Transform(Vector3.UnitZ, Rotations.Euler(x, y, z));
        AssertNear(new Vector3(fx, fy, fz), f);
    }

    [Fact]
    public void Euler_applies_roll_then_pitch_then_yaw()
    {
        var combined = Rotations.Euler(30f, 50f, 70f);
        // In a quaternion product the right-hand factor acts first, so this reads from right to
        // left: roll 70 about z, pitch 30 about x, then yaw 50 about y.
        var stepwise = Rotations.AngleAxis(50f, Vector3.UnitY) * Rotations.AngleAxis(30f, Vector3.UnitX) * Rotations.AngleAxis(70f, Vector3.UnitZ);
        var v = new Vector3(0.3f, -0.4f, 0.8f);
        AssertNear(Vector3.Transform(v, stepwise), Vector3.Transform(v, combined));
    }

    [Theory]
    [InlineData(30f, 50f, 70f)]
    [InlineData(10f, 300f, 0f)]
    [InlineData(350f, 45f, 200f)]
    [InlineData(0f, 0f, 0f)]
    public void ToEuler_gives_angles_that_rebuild_the_rotation(float x, float y, float z)
    {
        var q = Rotations.Euler(x, y, z);
        var angles = Rotations.ToEuler(q);
        // Different angle triples can describe one rotation, so the rebuilt rotation is compared
        // instead of the angles; 0 degrees between them means they match.
        Assert.Equal(0f, Rotations.Angle(q, Rotations.Euler(angles)), 1e-2f);
        Assert.InRange(angles.Y, 0f, 360f);
    }

    [Fact]
    public void ToEuler_reads_the_yaw_of_a_camera_looking_down()
    {
        var angles = Rotations.ToEuler(Rotations.Euler(55f, 135f, 0f));
        Assert.Equal(55f, angles.X, 1e-2f);
        Assert.Equal(135f, angles.Y, 1e-2f);
    }

    [Theory]
    [InlineData(1f, 0f, 0f)]
    [InlineData(0f, 0f, -1f)]
    [InlineData(0.3f, -0.8f, 0.2f)]
    [InlineData(0f, 1f, 0f)] // parallel to up: still a rotation
    public void LookRotation_points_forward_along_the_direction_and_keeps_up_upright(float x, float y, float z)
    {
        var dir = Vector3.Normalize(new Vector3(x, y, z));
        var q = Rotations.LookRotation(dir, Vector3.UnitY);
        AssertNear(dir, Vector3.Transform(Vector3.UnitZ, q));
        Assert.Equal(1f, q.Length(), 1e-4f);
        // For a direction close to vertical, up cannot fix the roll, so the level right axis and
        // the upright up axis are checked only away from it.
        if (MathF.Abs(dir.Y) < 0.99f)
        {
            var right = Vector3.Transform(Vector3.UnitX, q);
            Assert.Equal(0f, right.Y, 1e-4f);
            Assert.True(Vector3.Transform(Vector3.UnitY, q).Y > 0f);
        }
    }

    [Fact]
    public void LookRotation_of_nothing_is_the_identity()
    {
        Assert.Equal(Quaternion.Identity, Rotations.LookRotation(Vector3.Zero));
    }

    /// <summary>
    /// The opposite pair has no unique turning axis, and the pair with a length of 2 shows that
    /// only direction counts, which is why both sides are normalised before comparing.
    /// </summary>
    [Theory]
    [InlineData(1f, 0f, 0f, 0f, 1f, 0f)]
    [InlineData(0f, 0f, 1f, 0f, 0f, -1f)] // opposite
    [InlineData(0f, 0f, 1f, 0f, 0f, 2f)] // same
    [InlineData(1f, 2f, 3f, -3f, 1f, 0.5f)]
    public void FromTo_turns_one_direction_onto_the_other(float ax, float ay, float az, float bx, float by, float bz)
    {
        var a = new Vector3(ax, ay, az);
        var b = new Vector3(bx, by, bz);
        AssertNear(Vector3.Normalize(b), Vector3.Normalize(Vector3.Transform(a, Rotations.FromTo(a, b))));
    }

    /// <summary>
    /// t is clamped to 0 to 1: 1.5 stops at the full 90 degrees and -0.5 stays at the start.
    /// </summary>
    [Theory]
    [InlineData(-0.5f, 0f)]
    [InlineData(0.5f, 45f)]
    [InlineData(1.5f, 90f)]
    public void Slerp_clamps_and_follows_the_arc(float t, float degrees)
    {
        var q = Rotations.Slerp(Quaternion.Identity, Rotations.Euler(0f, 90f, 0f), t);
        Assert.Equal(degrees, Rotations.Angle(Quaternion.Identity, q), 1e-2f);
    }

    [Fact]
    public void Slerp_takes_the_shorter_way_round()
    {
        // From 350 to 10 degrees the short arc is 20 degrees, with its middle at 0, facing +z. The
        // long way round would have its middle at 180, facing -z.
        var q = Rotations.Slerp(Rotations.Euler(0f, 350f, 0f), Rotations.Euler(0f, 10f, 0f), 0.5f);
        AssertNear(Vector3.UnitZ, Vector3.Transform(Vector3.UnitZ, q));
    }

    [Theory]
    [InlineData(30f, 30f)] // a small step moves by the step
    [InlineData(200f, 90f)] // a big step lands on the target
    [InlineData(0f, 0f)]
    public void RotateTowards_moves_at_most_the_step(float step, float moved)
    {
        var from = Quaternion.Identity;
        var to = Rotations.Euler(0f, 90f, 0f);
        var q = Rotations.RotateTowards(from, to, step);
        Assert.Equal(moved, Rotations.Angle(from, q), 1e-2f);
    }

    [Fact]
    public void RotateTowards_takes_the_target_when_already_there()
    {
        var to = Rotations.Euler(0f, 90f, 0f);
        var almost = Quaternion.Negate(to); // the same rotation written the other way
        // Exact equality asks for the target's own components, not merely the same rotation: with
        // no angle left to cover, the result must be the target and not its negated twin.
        Assert.Equal(to, Rotations.RotateTowards(almost, to, 5f));
    }

    [Theory]
    [InlineData(-30f, 330f)]
    [InlineData(720f, 0f)]
    [InlineData(359.5f, 359.5f)]
    public void Wrap360_brings_angles_into_a_turn(float degrees, float wrapped)
    {
        Assert.Equal(wrapped, Rotations.Wrap360(degrees), 1e-3f);
    }

    private static void AssertNear(Vector3 expected, Vector3 actual)
    {
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, "expected " + expected + " but got " + actual);
    }
}
