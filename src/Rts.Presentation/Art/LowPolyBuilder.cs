using System.Numerics;
using Platform.Mathx;
using Platform.Rendering;

namespace Rts.Presentation.Art;

/// <summary>
/// Builds the game's own low-poly meshes: flat-shaded faces (each face its own vertices and normal), one sub-mesh per
/// named material slot, shapes placed through a movable frame, and a baked shade in the vertex colours (darker toward
/// the ground, a little lighter on top faces) so forms read without a second light.
/// </summary>
public sealed class LowPolyBuilder
{
    private readonly List<Vector3> positions = new();
    private readonly List<Vector3> normals = new();
    private readonly List<string> slotNames = new();
    private readonly List<List<int>> slotTriangles = new();
    private readonly Stack<Matrix4x4> frames = new();
    private Matrix4x4 frame = Matrix4x4.Identity;
    private int slot;

    public LowPolyBuilder() => Use("metal");

    /// <summary>Vertices made so far.</summary>
    public int VertexCount => positions.Count;

    /// <summary>Makes later faces go to the named material slot.</summary>
    public LowPolyBuilder Use(string material)
    {
        slot = slotNames.IndexOf(material);
        if (slot < 0)
        {
            slotNames.Add(material);
            slotTriangles.Add(new List<int>());
            slot = slotNames.Count - 1;
        }

        return this;
    }

    /// <summary>Runs build with the frame moved, turned (degrees about y, then x, then z as Euler) and scaled; the frame comes back afterwards.</summary>
    public LowPolyBuilder At(Vector3 offset, Action build, float yaw = 0f, float pitch = 0f, float roll = 0f, Vector3? scale = null)
    {
        frames.Push(frame);
        frame = Matrix4x4.CreateScale(scale ?? Vector3.One) * Matrix4x4.CreateFromQuaternion(Rotations.Euler(pitch, yaw, roll))
            * Matrix4x4.CreateTranslation(offset) * frame;
        build();
        frame = frames.Pop();
        return this;
    }

    /// <summary>A flat convex polygon, turned to face away from inside (a point within the solid it bounds).</summary>
    public void Face(Vector3 inside, params Vector3[] ring)
    {
        if (ring.Length < 3)
        {
            return;
        }

        var world = new Vector3[ring.Length];
        for (var i = 0; i < ring.Length; i++)
        {
            world[i] = Vector3.Transform(ring[i], frame);
        }

        var centre = Vector3.Transform(inside, frame);
        var n = Vector3.Zero;
        for (var i = 0; i < world.Length; i++)
        {
            n += Vector3.Cross(world[i], world[(i + 1) % world.Length]);
        }

        if (n.LengthSquared() < 1e-14f)
        {
            return;
        }

        n = Vector3.Normalize(n);
        var flip = Vector3.Dot(n, world[0] - centre) < 0f;
        if (flip)
        {
            n = -n;
            Array.Reverse(world);
        }

        var start = positions.Count;
        foreach (var p in world)
        {
            positions.Add(p);
            normals.Add(n);
        }

        var tris = slotTriangles[slot];
        for (var i = 1; i < world.Length - 1; i++)
        {
            tris.Add(start);
            tris.Add(start + i);
            tris.Add(start + i + 1);
        }
    }

    /// <summary>A box of the given size standing on its bottom centre, its edges chamfered by bevel (a fraction of the smallest side).</summary>
    public void Box(Vector3 bottomCentre, Vector3 size, float bevel = 0.06f)
    {
        var h = size / 2f;
        var c = MathF.Min(MathF.Min(size.X, size.Y), size.Z) * Math.Clamp(bevel, 0f, 0.45f);
        var o = bottomCentre + new Vector3(0f, h.Y, 0f);
        if (c <= 0f)
        {
            c = 0f;
        }

        Vector3 P(int axis, int sx, int sy, int sz) => o + axis switch
        {
            0 => new Vector3(sx * h.X, sy * (h.Y - c), sz * (h.Z - c)),
            1 => new Vector3(sx * (h.X - c), sy * h.Y, sz * (h.Z - c)),
            _ => new Vector3(sx * (h.X - c), sy * (h.Y - c), sz * h.Z),
        };

        foreach (var s in new[] { -1, 1 })
        {
            Face(o, P(0, s, -1, -1), P(0, s, 1, -1), P(0, s, 1, 1), P(0, s, -1, 1));
            Face(o, P(1, -1, s, -1), P(1, 1, s, -1), P(1, 1, s, 1), P(1, -1, s, 1));
            Face(o, P(2, -1, -1, s), P(2, 1, -1, s), P(2, 1, 1, s), P(2, -1, 1, s));
        }

        if (c <= 0f)
        {
            return;
        }

        foreach (var a in new[] { -1, 1 })
        {
            foreach (var b in new[] { -1, 1 })
            {
                Face(o, P(0, a, b, -1), P(1, a, b, -1), P(1, a, b, 1), P(0, a, b, 1));
                Face(o, P(0, a, -1, b), P(2, a, -1, b), P(2, a, 1, b), P(0, a, 1, b));
                Face(o, P(1, -1, a, b), P(2, -1, a, b), P(2, 1, a, b), P(1, 1, a, b));
                foreach (var d in new[] { -1, 1 })
                {
                    Face(o, P(0, a, b, d), P(1, a, b, d), P(2, a, b, d));
                }
            }
        }
    }

    /// <summary>A frustum of sides faces along y from bottomCentre: radius r0 at the bottom, r1 at height; capped where a radius is above 0.</summary>
    public void Frustum(Vector3 bottomCentre, float r0, float r1, float height, int sides = 8, float turn = 0f)
    {
        var inside = bottomCentre + new Vector3(0f, height * 0.5f, 0f);
        var low = Ring(bottomCentre, r0, sides, turn);
        var high = Ring(bottomCentre + new Vector3(0f, height, 0f), r1, sides, turn);
        for (var i = 0; i < sides; i++)
        {
            var j = (i + 1) % sides;
            if (r1 <= 0f)
            {
                Face(inside, low[i], low[j], high[i]);
            }
            else if (r0 <= 0f)
            {
                Face(inside, low[i], high[j], high[i]);
            }
            else
            {
                Face(inside, low[i], low[j], high[j], high[i]);
            }
        }

        if (r0 > 0f)
        {
            Face(inside, low);
        }

        if (r1 > 0f)
        {
            Face(inside, high);
        }
    }

    /// <summary>A cylinder of sides faces standing on its bottom centre.</summary>
    public void Cylinder(Vector3 bottomCentre, float radius, float height, int sides = 10) => Frustum(bottomCentre, radius, radius, height, sides);

    /// <summary>A cylinder lying along x (axis 'x') or z (axis 'z'), centred on centre.</summary>
    public void Tube(Vector3 centre, float radius, float length, char axis, int sides = 8) =>
        At(centre, () => Cylinder(new Vector3(0f, -length / 2f, 0f), radius, length, sides), pitch: axis == 'z' ? 90f : 0f, roll: axis == 'x' ? 90f : 0f);

    /// <summary>A dome of rings bands over a circle of radius at baseCentre, height tall.</summary>
    public void Dome(Vector3 baseCentre, float radius, float height, int sides = 10, int rings = 3)
    {
        var inside = baseCentre + new Vector3(0f, height * 0.3f, 0f);
        Vector3[]? below = null;
        for (var k = 0; k <= rings; k++)
        {
            var a = MathF.PI / 2f * k / rings;
            var ring = Ring(baseCentre + new Vector3(0f, MathF.Sin(a) * height, 0f), MathF.Cos(a) * radius, sides, k * 180f / sides);
            if (below != null)
            {
                for (var i = 0; i < sides; i++)
                {
                    var j = (i + 1) % sides;
                    if (k == rings)
                    {
                        Face(inside, below[i], below[j], ring[0]);
                    }
                    else
                    {
                        Face(inside, below[i], below[j], ring[j]);
                        Face(inside, below[i], ring[j], ring[i]);
                    }
                }
            }

            below = ring;
        }

        Face(inside, Ring(baseCentre, radius, sides, 0f));
    }

    /// <summary>A lumpy ball: an icosphere whose corners are pushed in and out by a seeded jitter, then scaled.</summary>
    public void Lump(Vector3 centre, Vector3 size, int seed, float jitter = 0.18f, int detail = 1)
    {
        var (corners, faces) = IcoSphere.Make(detail);
        var moved = new Vector3[corners.Length];
        for (var i = 0; i < corners.Length; i++)
        {
            var r = 1f + (jitter * ((ArtNoise.Hash(seed, i, 17) * 2f) - 1f));
            moved[i] = centre + (corners[i] * r * size / 2f);
        }

        foreach (var (a, b, c) in faces)
        {
            Face(centre, moved[a], moved[b], moved[c]);
        }
    }

    /// <summary>The mesh with one sub-mesh per slot in the order first used, and the baked ground shade; empty slots stay empty.</summary>
    public (Mesh Mesh, string[] Slots) Finish(string name)
    {
        var count = positions.Count;
        var colors = new Color[count];
        var minY = float.MaxValue;
        var maxY = float.MinValue;
        foreach (var p in positions)
        {
            minY = MathF.Min(minY, p.Y);
            maxY = MathF.Max(maxY, p.Y);
        }

        var span = MathF.Max(maxY - minY, 0.0001f);
        for (var i = 0; i < count; i++)
        {
            var up = Math.Clamp((positions[i].Y - minY) / span, 0f, 1f);
            var shade = 0.62f + (0.38f * MathF.Sqrt(up));
            if (normals[i].Y > 0.7f)
            {
                shade *= 1.08f;
            }
            else if (normals[i].Y < -0.5f)
            {
                shade *= 0.8f;
            }

            colors[i] = new Color(shade, shade, shade, 1f);
        }

        var mesh = new Mesh(name)
        {
            Vertices = positions.ToArray(),
            Normals = normals.ToArray(),
            Colors = colors,
            Uv = Planar(),
        };
        mesh.SubMeshCount = Math.Max(1, slotNames.Count);
        for (var s = 0; s < slotNames.Count; s++)
        {
            mesh.SetTriangles(slotTriangles[s].ToArray(), s);
        }

        mesh.RecalculateBounds();
        return (mesh, slotNames.ToArray());
    }

    private static Vector3[] Ring(Vector3 centre, float radius, int sides, float turnDegrees)
    {
        var ring = new Vector3[sides];
        var turn = turnDegrees * MathF.PI / 180f;
        for (var i = 0; i < sides; i++)
        {
            var a = turn + (2f * MathF.PI * i / sides);
            ring[i] = centre + new Vector3(MathF.Sin(a) * radius, 0f, MathF.Cos(a) * radius);
        }

        return ring;
    }

    // Box-projected texture coordinates, so a surface texture can wrap any face at one texel density.
    private Vector2[] Planar()
    {
        var uv = new Vector2[positions.Count];
        for (var i = 0; i < uv.Length; i++)
        {
            var p = positions[i];
            var n = normals[i];
            uv[i] = MathF.Abs(n.Y) > 0.7f ? new Vector2(p.X, p.Z) : MathF.Abs(n.X) > MathF.Abs(n.Z) ? new Vector2(p.Z, p.Y) : new Vector2(p.X, p.Y);
        }

        return uv;
    }
}
