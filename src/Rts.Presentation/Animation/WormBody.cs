/*
 * Lays a chain of segments along the path its transform has taken and lowers head and segments
 * together as the worm digs in. OnLateFrame first eases the depth toward TargetDepth, then records
 * the position through Remember, and only then places the segments with PointBack, which reads
 * that trail. Past half depth a mound shows and throws dust while the worm moves, and Burst marks
 * the moment a dive or a rise begins.
 */
using System.Numerics;
using Platform.Core;
using Platform.Mathx;
using Platform.Rendering;

namespace Rts.Presentation.Animation;

/// <summary>Makes a burrowing worm's segments follow its head along its path, sinks it into the ground and throws dirt.</summary>
public sealed class WormBody : Component
{
    public const float SinkDepth = 0.5f;
    public const float DigRate = 1.5f;

    public static readonly Color DirtColor = new(0.36f, 0.27f, 0.17f, 0.9f);

    public SceneObject? Head;
    public Transform[] Segments = Array.Empty<Transform>();
    public float[] SegmentHeights = Array.Empty<float>();
    public float Spacing = 0.14f;
    public SceneObject? Mound;
    public Material? DustMaterial;

    /// <summary>0 on the surface … 1 fully underground; set every frame by the views.</summary>
    public float TargetDepth;

    private readonly List<Vector3> trail = new();
    /// <summary>
    /// Negative means not yet set: the first frame takes TargetDepth at once, so a worm that starts
    /// underground does not sink into view.
    /// </summary>
    private float depth = -1f;
    private Vector3 lastPosition;
    private double nextDust;
    private float lastTarget = -1f;

    /// <summary>Throws one dust puff (position, colour, size, seconds, material); wired to the match's effects.</summary>
    public Action<Vector3, Color, float, float, Material>? Dust { get; set; }

    internal float Depth => depth;

    protected override void OnLateFrame()
    {
        var dt = Time.DeltaTime;
        var now = Time.Elapsed;
        if (depth < 0f)
        {
            depth = TargetDepth;
        }

        // Compares targets, not depth, so dirt flies as soon as the target leaves either end. The
        // negative starting value of lastTarget keeps the first frame quiet.
        if (lastTarget >= 0f && ((lastTarget >= 0.999f && TargetDepth < 0.999f) || (lastTarget <= 0.001f && TargetDepth > 0.001f)))
        {
            Burst();
        }

        lastTarget = TargetDepth;
        var step = DigRate * dt;
        // At 1.5 per second a full dive takes about 0.67 seconds.
        depth = MathF.Abs(TargetDepth - depth) <= step ? TargetDepth : depth + (MathF.Sign(TargetDepth - depth) * step);
        var head = Transform.Position;
        var moved = Vector3.Distance(head, lastPosition);
        var moving = moved > 0.0005f;
        lastPosition = head;
        Remember(head);
        var visible = depth < 0.98f;
        if (Head != null && !Head.IsDestroyed)
        {
            Head.Transform.LocalPosition = new Vector3(0f, -depth * SinkDepth, 0f);
            Head.SetActive(visible);
        }

        for (var i = 0; i < Segments.Length; i++)
        {
            var segment = Segments[i];
            if (segment == null || segment.SceneObject.IsDestroyed)
            {
                continue;
            }

            segment.SceneObject.SetActive(visible);
            if (!visible)
            {
                continue;
            }

            // Segment 0 trails the head by one spacing, segment 1 by two, measured along the path
            // and not in a straight line.
            var (p, dir) = PointBack(head, Spacing * (i + 1));
            var side = Vector3.Cross(Vector3.UnitY, dir);
            side = side.Length() < 1e-5f ? Vector3.Zero : Vector3.Normalize(side);
            // The sideways wave grows over the first three segments (a third, two thirds, full)
            // and lags 0.9 radians per segment, so it runs from head to tail. It stops when the
            // worm does.
            var w = moving ? MathF.Min(1f, (i + 1) / 3f) * MathF.Sin(((float)now * 9f) - (0.9f * i)) * Spacing * 0.35f : 0f;
            var height = i < SegmentHeights.Length ? SegmentHeights[i] : 0f;
            segment.Position = p + (side * w) + (Vector3.UnitY * (height - (depth * SinkDepth)));
            // Without a horizontal direction the segment keeps its last rotation.
            if (dir.LengthSquared() > 1e-6f)
            {
                segment.Rotation = Rotations.LookRotation(dir, Vector3.UnitY);
            }
        }

        if (Mound == null || Mound.IsDestroyed)
        {
            return;
        }

        Mound.SetActive(depth > 0.5f);
        if (depth <= 0.5f)
        {
            return;
        }

        var k = moving ? 1f + (0.12f * MathF.Sin((float)now * 14f)) : 1f;
        Mound.Transform.LocalScale = new Vector3(0.42f * k, 0.09f, 0.5f * k);
        if (moving && now >= nextDust && DustMaterial != null)
        {
            nextDust = now + 0.16;
            Dust?.Invoke(head + new Vector3(RandomSource.Range(-0.08f, 0.08f), 0.04f, RandomSource.Range(-0.08f, 0.08f)),
                DirtColor, RandomSource.Range(0.18f, 0.26f), 0.9f, DustMaterial);
        }
    }

    /// <summary>Keeps the head's path, newest first, long enough for every segment.</summary>
    private void Remember(Vector3 head)
    {
        // Points are at least a quarter spacing apart, so four per segment cover the whole body
        // and twelve are spare. Five segments keep 32 points, at least 1.08 long at the default
        // spacing, where 0.70 is needed.
        if (trail.Count == 0 || Vector3.Distance(head, trail[0]) >= Spacing * 0.25f)
        {
            trail.Insert(0, head);
        }

        var keep = (4 * Segments.Length) + 12;
        if (trail.Count > keep)
        {
            trail.RemoveRange(keep, trail.Count - keep);
        }
    }

    /// <summary>The point a distance back along the path, and the direction toward the head there.</summary>
    internal (Vector3 Point, Vector3 Dir) PointBack(Vector3 head, float distance)
    {
        var from = head;
        var left = distance;
        foreach (var t in trail)
        {
            // Walks back leg by leg. For a distance of 0.14 and points 0.1 apart, the first leg
            // leaves 0.04, so the result lies 0.4 of the way along the second.
            var seg = Vector3.Distance(from, t);
            if (left <= seg && seg > 1e-5f)
            {
                var point = from + ((t - from) * Math.Clamp(left / seg, 0f, 1f));
                var dir = from - t;
                return (point, dir with { Y = 0f });
            }

            left -= seg;
            from = t;
        }

        // The trail is still too short, as just after the start, so the rest of the distance runs
        // straight out behind the worm.
        var f = Transform.Forward with { Y = 0f };
        f = f.Length() < 1e-5f ? Vector3.Zero : Vector3.Normalize(f);
        return (from - (f * left), f);
    }

    private void Burst()
    {
        if (DustMaterial == null || Dust == null)
        {
            return;
        }

        var at = Transform.Position;
        for (var i = 0; i < 7; i++)
        {
            // Seven puffs stand about 51 degrees apart; the jitter of up to 17 degrees roughens
            // the ring without letting neighbours swap places.
            var angle = (i * 2f * MathF.PI / 7f) + RandomSource.Range(-0.3f, 0.3f);
            var r = RandomSource.Range(0.12f, 0.24f);
            Dust(at + new Vector3(MathF.Cos(angle) * r, 0.05f, MathF.Sin(angle) * r), DirtColor,
                RandomSource.Range(0.22f, 0.34f), RandomSource.Range(0.8f, 1.2f), DustMaterial);
        }
    }
}
