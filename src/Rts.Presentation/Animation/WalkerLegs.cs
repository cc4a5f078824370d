/*
 * Swings a walker's legs from the distance the object has travelled, so that the feet keep pace
 * with the ground at any speed. Setup finds the legs through Collect and records their rest poses.
 * OnLateFrame then turns horizontal movement into one shared phase and poses the legs from it, and
 * does nothing while no legs have been found.
 */
using System.Numerics;
using Platform.Core;
using Platform.Mathx;

namespace Rts.Presentation.Animation;

/// <summary>Swings a walking vehicle's legs in step with the distance it travels, with a footstep per leg set.</summary>
public sealed class WalkerLegs : Component
{
    public const float SwingDegrees = 22f;
    public const float LiftFraction = 0.14f;

    /// <summary>
    /// The four lists run in parallel: index i is the same leg in each, so Collect fills them
    /// together.
    /// </summary>
    private readonly List<Transform> legs = new();
    private readonly List<Quaternion> restRotations = new();
    private readonly List<Vector3> restPositions = new();
    private readonly List<float> offsets = new();
    private Vector3 swingAxis;
    private Vector3 up;
    private float lift;
    private float stride;
    private float phase;
    private float amount;
    private Vector3 lastPosition;
    private bool hasLast;

    /// <summary>Plays a footstep at a world point; wired to the match's sound director.</summary>
    public Action<Vector3>? Footstep { get; set; }

    internal float Phase => phase;

    internal float Amount => amount;

    internal float Lift => lift;

    internal IReadOnlyList<Transform> Legs => legs;

    /// <summary>Finds the legs ("Leg_A_…" and "Leg_B_…", stepping in opposite phase); false when the model has none.</summary>
    public bool Setup(SceneObject model, float strideLength)
    {
        ArgumentNullException.ThrowIfNull(model);
        // The current pose is recorded as the rest pose, so call this while the legs stand at
        // rest, not in mid-stride.
        legs.Clear();
        restRotations.Clear();
        restPositions.Clear();
        offsets.Clear();
        Collect(model.Transform);
        if (legs.Count == 0)
        {
            return false;
        }

        // The swing axis and up are expressed in the first leg's parent space and then used for
        // all legs.
        var space = legs[0].Parent;
        swingAxis = Normalised(space == null ? Transform.Right : space.InverseTransformDirection(Transform.Right));
        up = Normalised(space == null ? Transform.Up : space.InverseTransformDirection(Transform.Up));
        lift = 0f;
        foreach (var p in restPositions)
        {
            lift = MathF.Max(lift, Vector3.Dot(p, up));
        }

        lift *= LiftFraction;
        stride = MathF.Max(0.05f, strideLength);
        return true;
    }

    protected override void OnLateFrame()
    {
        if (legs.Count == 0)
        {
            return;
        }

        var p = Transform.Position;
        var d = MathF.Sqrt(((p.X - lastPosition.X) * (p.X - lastPosition.X)) + ((p.Z - lastPosition.Z) * (p.Z - lastPosition.Z)));
        float goal = 0f, rate = 3f;
        // The first frame has no earlier position, and a jump of over two strides counts as a
        // teleport, so neither moves the phase.
        if (hasLast && d <= 2f * stride && d > 1e-5f)
        {
            // A step falls at a quarter and three quarters of a stride, where one leg set lands
            // and the other lifts. From phase 0, moving 0.3 strides gives 1.88, the floor goes
            // from -1 to 0, and a footstep plays.
            var before = MathF.Floor((phase - (MathF.PI / 2f)) / MathF.PI);
            phase += d / stride * 2f * MathF.PI;
            if (MathF.Floor((phase - (MathF.PI / 2f)) / MathF.PI) != before)
            {
                Footstep?.Invoke(p);
            }

            goal = 1f;
            rate = 6f;
        }

        lastPosition = p;
        hasLast = true;
        var step = rate * Time.DeltaTime;
        // The swing fades in over a sixth of a second and out over a third, so stopping eases the
        // legs back to rest.
        amount = MathF.Abs(goal - amount) <= step ? goal : amount + (MathF.Sign(goal - amount) * step);
        for (var i = 0; i < legs.Count; i++)
        {
            if (legs[i].SceneObject.IsDestroyed)
            {
                continue;
            }

            var a = phase + offsets[i];
            var swing = Rotations.AngleAxis(MathF.Sin(a) * -SwingDegrees * amount, swingAxis);
            legs[i].LocalRotation = swing * restRotations[i];
            legs[i].LocalPosition = restPositions[i] + (up * MathF.Max(0f, MathF.Cos(a)) * lift * amount);
        }
    }

    private static Vector3 Normalised(Vector3 v) => v.Length() < 1e-5f ? Vector3.Zero : Vector3.Normalize(v);

    private void Collect(Transform t)
    {
        var name = t.SceneObject.Name;
        var a = name.StartsWith("Leg_A_", StringComparison.Ordinal);
        if (a || name.StartsWith("Leg_B_", StringComparison.Ordinal))
        {
            legs.Add(t);
            restRotations.Add(t.LocalRotation);
            restPositions.Add(t.LocalPosition);
            offsets.Add(a ? 0f : MathF.PI);
        }

        for (var i = 0; i < t.ChildCount; i++)
        {
            Collect(t.GetChild(i));
        }
    }
}
