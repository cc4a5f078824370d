/*
 * Checks the Transform maths and its parent rules: local and world conversion, reparenting,
 * turning directions and the ban on cycles. Most poses come from RotatedScaledPair, whose parent
 * is moved, turned and scaled, so a step left out of a conversion changes the result. AssertNear
 * and AssertSameRotation compare with a tolerance because the conversions round.
 */
using System.Numerics;
using Platform.Core;

namespace Platform.Tests.Core;

public class TransformTests
{
    /// <summary>
    /// Used as a distance for points and as a gap from a dot product of 1 for rotations, so the two
    /// checks are not equally strict.
    /// </summary>
    private const float Tolerance = 1e-4f;

    [Theory]
    [InlineData(0f, 0f, 0f)]
    [InlineData(1f, 2f, 3f)]
    [InlineData(-4.5f, 0.25f, 10f)]
    public void Points_go_from_local_to_world_and_back_under_rotated_scaled_parents(float x, float y, float z)
    {
        using var host = new HeadlessHost();
        var (_, child) = RotatedScaledPair();
        var local = new Vector3(x, y, z);

        var world = child.Transform.TransformPoint(local);

        // A round trip alone would pass if both directions shared the same mistake, so the world
        // point is also compared with the one the matrix gives.
        AssertNear(local, child.Transform.InverseTransformPoint(world));
        AssertNear(world, Vector3.Transform(local, child.Transform.LocalToWorldMatrix));
    }

    [Fact]
    public void World_position_and_rotation_written_under_a_parent_read_back_the_same()
    {
        using var host = new HeadlessHost();
        var (_, child) = RotatedScaledPair();
        var rotation = Quaternion.CreateFromYawPitchRoll(0.7f, -0.2f, 0.1f);

        // Both writes are in world space; the transform has to work out local values that undo the
        // parent's position, rotation and scale of 2.
        child.Transform.Position = new Vector3(5f, -1f, 2f);
        child.Transform.Rotation = rotation;

        AssertNear(new Vector3(5f, -1f, 2f), child.Transform.Position);
        AssertSameRotation(rotation, child.Transform.Rotation);
    }

    [Fact]
    public void Reparenting_keeps_the_world_pose_when_asked_and_the_local_values_otherwise()
    {
        using var host = new HeadlessHost();
        var (parent, _) = RotatedScaledPair();
        var keeper = new SceneObject("Keeper");
        keeper.Transform.Position = new Vector3(1f, 2f, 3f);
        keeper.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.5f);
        var plain = new SceneObject("Plain");
        plain.Transform.Position = new Vector3(1f, 2f, 3f);

        // Keeping the world pose changes the local values, including the scale: under a parent of
        // scale 2, a world scale of 1 needs a local scale of 0.5.
        keeper.Transform.SetParent(parent.Transform, keepWorldPose: true);
        plain.Transform.SetParent(parent.Transform, keepWorldPose: false);

        AssertNear(new Vector3(1f, 2f, 3f), keeper.Transform.Position);
        AssertSameRotation(Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.5f), keeper.Transform.Rotation);
        AssertNear(Vector3.One, keeper.Transform.LossyScale);
        AssertNear(new Vector3(1f, 2f, 3f), plain.Transform.LocalPosition);
        // The same numbers now count as local ones, so the world position is wherever the parent
        // takes them.
        AssertNear(parent.Transform.TransformPoint(new Vector3(1f, 2f, 3f)), plain.Transform.Position);

        keeper.Transform.SetParent(null, keepWorldPose: true);
        // Without a parent, local and world positions are the same, so the local value must return
        // to the starting point.
        AssertNear(new Vector3(1f, 2f, 3f), keeper.Transform.LocalPosition);
    }

    [Fact]
    public void Moving_a_parent_moves_children_whose_world_pose_was_already_read()
    {
        using var host = new HeadlessHost();
        var parent = new SceneObject("Parent");
        var child = new SceneObject("Child", parent.Transform);
        child.Transform.LocalPosition = new Vector3(0f, 0f, 1f);
        // This read has to come before the parent moves: a world pose remembered from here and not
        // renewed would fail the last check.
        AssertNear(new Vector3(0f, 0f, 1f), child.Transform.Position);

        parent.Transform.Position = new Vector3(10f, 0f, 0f);
        parent.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2f);

        // A quarter turn about y takes the local offset (0, 0, 1) to (1, 0, 0), and the parent's x
        // of 10 makes it 11.
        AssertNear(new Vector3(11f, 0f, 0f), child.Transform.Position);
    }

    /// <summary>
    /// Each row is yaw, pitch and the expected forward. With no turn, forward is +z; a yaw of 90
    /// gives +x and a pitch of 90 gives -y.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 0f, 0f, 1f)]
    [InlineData(90f, 0f, 1f, 0f, 0f)]
    [InlineData(180f, 0f, 0f, 0f, -1f)]
    [InlineData(0f, 90f, 0f, -1f, 0f)]
    public void Turning_about_y_takes_forward_towards_plus_x_and_positive_pitch_looks_down(float yawDegrees, float pitchDegrees, float x, float y, float z)
    {
        using var host = new HeadlessHost();
        var obj = new SceneObject("Camera");
        var toRadians = MathF.PI / 180f;

        obj.Transform.Rotation = Quaternion.CreateFromYawPitchRoll(yawDegrees * toRadians, pitchDegrees * toRadians, 0f);

        AssertNear(new Vector3(x, y, z), obj.Transform.Forward);
    }

    [Fact]
    public void An_object_cannot_be_placed_under_its_own_child()
    {
        using var host = new HeadlessHost();
        var parent = new SceneObject("Parent");
        var child = new SceneObject("Child", parent.Transform);

        Assert.Throws<ArgumentException>(() => parent.Transform.SetParent(child.Transform));
        // An object counts as its own descendant here, so it cannot be its own parent either.
        Assert.Throws<ArgumentException>(() => parent.Transform.SetParent(parent.Transform));
    }

    /// <summary>
    /// Builds a child under a turned parent. The parent's scale is the same on all axes, so it does
    /// not shear the turned child; the uneven scale sits on the child, where it affects the child's
    /// own local points.
    /// </summary>
    private static (SceneObject Parent, SceneObject Child) RotatedScaledPair()
    {
        var parent = new SceneObject("Parent");
        parent.Transform.Position = new Vector3(3f, 1f, -2f);
        parent.Transform.Rotation = Quaternion.CreateFromYawPitchRoll(0.9f, 0.3f, -0.4f);
        parent.Transform.LocalScale = new Vector3(2f, 2f, 2f);
        var child = new SceneObject("Child", parent.Transform);
        child.Transform.LocalPosition = new Vector3(1f, 0f, 2f);
        child.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, 0.6f);
        child.Transform.LocalScale = new Vector3(0.5f, 1f, 3f);
        return (parent, child);
    }

    /// <summary>
    /// A NaN in either vector fails too, because a comparison with NaN is false.
    /// </summary>
    private static void AssertNear(Vector3 expected, Vector3 actual)
    {
        Assert.True(Vector3.Distance(expected, actual) < Tolerance, $"expected {expected}, got {actual}");
    }

    /// <summary>
    /// A quaternion and its negative stand for the same rotation, hence the absolute value. For
    /// unit quaternions the dot is the cosine of half the angle between them, so a gap of 1e-4
    /// allows about 0.028 radians, or 1.6 degrees.
    /// </summary>
    private static void AssertSameRotation(Quaternion expected, Quaternion actual)
    {
        Assert.True(MathF.Abs(Quaternion.Dot(expected, actual)) > 1f - Tolerance, $"expected {expected}, got {actual}");
    }
}
