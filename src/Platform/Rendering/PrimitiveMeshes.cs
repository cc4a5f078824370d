using System.Numerics;

namespace Platform.Rendering;

/// <summary>Builds the meshes of the built-in shapes, centred on the origin, wound outwards, with normals, uv and tangents.</summary>
public static class PrimitiveMeshes
{
    // Round shapes are kept low-poly: they read as round at the strategy camera's distance, and vehicles and
    // creatures are made of many of them, hundreds at once in a battle.
    private const int Segments = 12;
    private const int Rings = 8;

    /// <summary>A new mesh of the shape.</summary>
    public static Mesh Create(PrimitiveType type)
    {
        var b = new Builder();
        switch (type)
        {
            case PrimitiveType.Sphere:
                Sphere(b);
                break;
            case PrimitiveType.Capsule:
                Capsule(b);
                break;
            case PrimitiveType.Cylinder:
                Cylinder(b);
                break;
            case PrimitiveType.Cube:
                Cube(b);
                break;
            case PrimitiveType.Plane:
                Grid(b, 10f, 10);
                break;
            case PrimitiveType.Quad:
                Quad(b);
                break;
            default:
                throw new ArgumentOutOfRangeException(nameof(type), type, "Not a built-in shape.");
        }

        return b.ToMesh(type.ToString());
    }

    private static void Sphere(Builder b) => RoundBody(b, 0f);

    private static void Capsule(Builder b) => RoundBody(b, 0.5f);

    // A sphere of radius 0.5 whose upper and lower halves are pushed apart by ±halfGap along y.
    private static void RoundBody(Builder b, float halfGap)
    {
        const float r = 0.5f;
        var rows = Rings + (halfGap > 0f ? 1 : 0);
        var start = b.Count;
        for (var ring = 0; ring <= rows; ring++)
        {
            // With a gap the equator ring is doubled: one for each half.
            var k = halfGap > 0f && ring > Rings / 2 ? ring - 1 : ring;
            var theta = MathF.PI * k / Rings;
            var shift = halfGap > 0f ? (ring <= Rings / 2 ? halfGap : -halfGap) : 0f;
            for (var s = 0; s <= Segments; s++)
            {
                var phi = 2f * MathF.PI * s / Segments;
                var n = new Vector3(MathF.Sin(theta) * MathF.Sin(phi), MathF.Cos(theta), MathF.Sin(theta) * MathF.Cos(phi));
                var p = (n * r) + new Vector3(0f, shift, 0f);
                var v = 1f - ((p.Y + r + halfGap) / ((2f * r) + (2f * halfGap)));
                b.Add(p, n, new Vector2(s / (float)Segments, 1f - v));
            }
        }

        b.Grid(start, rows, Segments, Vector3.Zero, outwardFromAxis: halfGap > 0f);
    }

    private static void Cylinder(Builder b)
    {
        const float r = 0.5f;
        var start = b.Count;
        for (var ring = 0; ring <= 1; ring++)
        {
            var y = ring == 0 ? 1f : -1f;
            for (var s = 0; s <= Segments; s++)
            {
                var phi = 2f * MathF.PI * s / Segments;
                var n = new Vector3(MathF.Sin(phi), 0f, MathF.Cos(phi));
                b.Add((n * r) + new Vector3(0f, y, 0f), n, new Vector2(s / (float)Segments, ring == 0 ? 1f : 0f));
            }
        }

        b.Grid(start, 1, Segments, Vector3.Zero, outwardFromAxis: true);
        foreach (var y in new[] { 1f, -1f })
        {
            var up = new Vector3(0f, y, 0f);
            var centre = b.Add(up, up, new Vector2(0.5f, 0.5f));
            var rim = b.Count;
            for (var s = 0; s <= Segments; s++)
            {
                var phi = 2f * MathF.PI * s / Segments;
                var d = new Vector3(MathF.Sin(phi), 0f, MathF.Cos(phi));
                b.Add((d * r) + up, up, new Vector2(0.5f + (d.X * 0.5f), 0.5f + (d.Z * 0.5f)));
            }

            for (var s = 0; s < Segments; s++)
            {
                b.Triangle(centre, rim + s, rim + s + 1, up);
            }
        }
    }

    private static void Cube(Builder b)
    {
        foreach (var (normal, corners) in UnitCube.Faces)
        {
            var i = b.Count;
            b.Add(corners[0], normal, new Vector2(0f, 0f));
            b.Add(corners[1], normal, new Vector2(1f, 0f));
            b.Add(corners[2], normal, new Vector2(1f, 1f));
            b.Add(corners[3], normal, new Vector2(0f, 1f));
            b.Triangle(i, i + 1, i + 2, normal);
            b.Triangle(i, i + 2, i + 3, normal);
        }
    }

    private static void Grid(Builder b, float size, int cells)
    {
        var start = b.Count;
        for (var z = 0; z <= cells; z++)
        {
            for (var x = 0; x <= cells; x++)
            {
                var u = x / (float)cells;
                var v = z / (float)cells;
                b.Add(new Vector3((u - 0.5f) * size, 0f, (v - 0.5f) * size), Vector3.UnitY, new Vector2(u, v));
            }
        }

        for (var z = 0; z < cells; z++)
        {
            for (var x = 0; x < cells; x++)
            {
                var i = start + (z * (cells + 1)) + x;
                b.Triangle(i, i + 1, i + cells + 2, Vector3.UnitY);
                b.Triangle(i, i + cells + 2, i + cells + 1, Vector3.UnitY);
            }
        }
    }

    private static void Quad(Builder b)
    {
        var n = -Vector3.UnitZ;
        b.Add(new Vector3(-0.5f, -0.5f, 0f), n, new Vector2(0f, 0f));
        b.Add(new Vector3(0.5f, -0.5f, 0f), n, new Vector2(1f, 0f));
        b.Add(new Vector3(0.5f, 0.5f, 0f), n, new Vector2(1f, 1f));
        b.Add(new Vector3(-0.5f, 0.5f, 0f), n, new Vector2(0f, 1f));
        b.Triangle(0, 1, 2, n);
        b.Triangle(0, 2, 3, n);
    }

    private sealed class Builder
    {
        private readonly List<Vector3> positions = new();
        private readonly List<Vector3> normals = new();
        private readonly List<Vector2> uv = new();
        private readonly List<int> triangles = new();

        public int Count => positions.Count;

        public int Add(Vector3 p, Vector3 n, Vector2 t)
        {
            positions.Add(p);
            normals.Add(n);
            uv.Add(t);
            return positions.Count - 1;
        }

        /// <summary>Adds a triangle, wound so that its face normal agrees with <paramref name="outward"/>; slivers are dropped.</summary>
        public void Triangle(int a, int b, int c, Vector3 outward)
        {
            var face = Vector3.Cross(positions[b] - positions[a], positions[c] - positions[a]);
            if (face.LengthSquared() < 1e-14f)
            {
                return;
            }

            triangles.Add(a);
            if (Vector3.Dot(face, outward) >= 0f)
            {
                triangles.Add(b);
                triangles.Add(c);
            }
            else
            {
                triangles.Add(c);
                triangles.Add(b);
            }
        }

        /// <summary>Joins rows of (columns + 1) vertices into quads facing away from the centre (or from the y axis).</summary>
        public void Grid(int start, int rows, int columns, Vector3 centre, bool outwardFromAxis)
        {
            for (var r = 0; r < rows; r++)
            {
                for (var c = 0; c < columns; c++)
                {
                    var i = start + (r * (columns + 1)) + c;
                    var j = i + columns + 1;
                    var mid = (positions[i] + positions[i + 1] + positions[j] + positions[j + 1]) * 0.25f;
                    var outward = outwardFromAxis && MathF.Abs(normals[i].Y) < 0.999f && MathF.Abs(mid.Y) <= 0.5001f
                        ? new Vector3(mid.X, 0f, mid.Z)
                        : mid - (outwardFromAxis ? new Vector3(0f, MathF.Sign(mid.Y) * 0.5f, 0f) : centre);
                    Triangle(i, j, j + 1, outward);
                    Triangle(i, j + 1, i + 1, outward);
                }
            }
        }

        public Mesh ToMesh(string name)
        {
            var mesh = new Mesh(name) { Vertices = positions.ToArray() };
            mesh.Normals = normals.ToArray();
            mesh.Uv = uv.ToArray();
            mesh.Triangles = triangles.ToArray();
            mesh.RecalculateTangents();
            return mesh;
        }
    }
}
