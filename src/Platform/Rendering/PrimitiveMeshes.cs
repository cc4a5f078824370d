/*
 * Generates vertices and triangles for the built-in shapes and for cut-down cylinders and boxes.
 * Each public method fills a fresh Builder through the private shape methods and ends with ToMesh.
 * A shape method notes the builder's Count before adding vertices and offsets its triangle indices
 * from it, so several pieces can share one builder. Callers pass an outward direction with each
 * triangle, and Builder.Triangle settles the winding from it, so corner order in the shape code
 * does not decide which side faces out.
 */
using System.Numerics;

namespace Platform.Rendering;

/// <summary>Builds the meshes of the built-in shapes, centred on the origin, wound outwards, with normals, uv and tangents.</summary>
public static class PrimitiveMeshes
{
    private const int FineSegments = 24;
    /// <summary>
    /// Both ring counts are even, so rings / 2 falls exactly on the equator, where RoundBody parts
    /// the halves of a capsule.
    /// </summary>
    private const int FineRings = 16;
    private const int CoarseSegments = 8;
    private const int CoarseRings = 4;

    /// <summary>A new mesh of the shape.</summary>
    public static Mesh Create(PrimitiveType type) => Create(type, coarse: false);

    /// <summary>A new mesh of the shape; coarse: round shapes with 8 sides and 4 rings (still as wide and tall) instead of 24 and 16, for far views.</summary>
    public static Mesh Create(PrimitiveType type, bool coarse)
    {
        var b = new Builder();
        var segments = coarse ? CoarseSegments : FineSegments;
        var rings = coarse ? CoarseRings : FineRings;
        switch (type)
        {
            case PrimitiveType.Sphere:
                RoundBody(b, 0f, segments, rings);
                break;
            case PrimitiveType.Capsule:
                RoundBody(b, 0.5f, segments, rings);
                break;
            case PrimitiveType.Cylinder:
                Cylinder(b, segments);
                break;
            case PrimitiveType.Cube:
                Cube(b);
                break;
            case PrimitiveType.Plane:
                // Ten cells across 10 units give 121 vertices and 200 triangles, each cell one
                // unit wide.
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

    /// <summary>
    /// A cylinder in the built-in one's frame (radius 0.5, y from -1 to 1) with sides faces: smooth sides unless
    /// left out, and only the ends asked for, as flat polygons. For parts that show few of their faces.
    /// </summary>
    public static Mesh Round(int sides, bool top, bool bottom, bool withSides = true)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(sides, 3);
        var b = new Builder();
        if (withSides)
        {
            RoundSides(b, sides);
        }

        foreach (var (wanted, y) in new[] { (top, 1f), (bottom, -1f) })
        {
            if (!wanted)
            {
                continue;
            }

            var up = new Vector3(0f, y, 0f);
            // The ends get rim vertices of their own with a vertical normal, so the edge to the
            // smooth sides stays hard.
            var rim = b.Count;
            for (var s = 0; s < sides; s++)
            {
                var d = Around(s, sides);
                b.Add((d * 0.5f) + up, up, new Vector2(0.5f + (d.X * 0.5f), 0.5f + (d.Z * 0.5f)));
            }

            // Fans out from the first rim vertex, with no centre vertex: 6 sides make 4 triangles.
            for (var s = 1; s < sides - 1; s++)
            {
                b.Triangle(rim, rim + s, rim + s + 1, up);
            }
        }

        return b.ToMesh((withSides ? "Round " : "Disc ") + sides.ToString(System.Globalization.CultureInfo.InvariantCulture));
    }

    /// <summary>The built-in unit cube with only the faces asked for: its four sides, its top and its bottom.</summary>
    public static Mesh Box(bool sides, bool top, bool bottom)
    {
        var b = new Builder();
        foreach (var (normal, corners) in UnitCube.Faces)
        {
            // The normal's height picks the flag: up asks for top, down for bottom, and anything
            // near level for sides.
            if (!(normal.Y > 0.5f ? top : normal.Y < -0.5f ? bottom : sides))
            {
                continue;
            }

            CubeFace(b, normal, corners);
        }

        return b.ToMesh("Box");
    }

    // A sphere of radius 0.5 whose upper and lower halves are pushed apart by ±halfGap along y.
    private static void RoundBody(Builder b, float halfGap, int segments, int rings)
    {
        const float r = 0.5f;
        // A capsule needs one more row for its straight wall: 16 rings become 17 rows between 18
        // rings of vertices.
        var rows = rings + (halfGap > 0f ? 1 : 0);
        var start = b.Count;
        for (var ring = 0; ring <= rows; ring++)
        {
            // With a gap the equator ring is doubled: one for each half.
            var k = halfGap > 0f && ring > rings / 2 ? ring - 1 : ring;
            // For a capsule of 16 rings, rings 8 and 9 both get k = 8 and so the same angle, but
            // are shifted to y = 0.5 and y = -0.5; the row between them is the wall.
            var theta = MathF.PI * k / rings;
            var shift = halfGap > 0f ? (ring <= rings / 2 ? halfGap : -halfGap) : 0f;
            // Runs one step past the last segment, so the seam has two vertices at the same place
            // with u = 0 and u = 1. Without the second, the last column would run the texture
            // backwards.
            for (var s = 0; s <= segments; s++)
            {
                var phi = 2f * MathF.PI * s / segments;
                var n = new Vector3(MathF.Sin(theta) * MathF.Sin(phi), MathF.Cos(theta), MathF.Sin(theta) * MathF.Cos(phi));
                var p = (n * r) + new Vector3(0f, shift, 0f);
                // Measures down from the top, 0 there and 1 at the bottom; the 1 - v below turns
                // it back, so the stored uv is 1 at the top. A capsule's top at p.Y = 1 gives 1 -
                // 2 / 2 = 0, stored as 1.
                var v = 1f - ((p.Y + r + halfGap) / ((2f * r) + (2f * halfGap)));
                b.Add(p, n, new Vector2(s / (float)segments, 1f - v));
            }
        }

        b.Grid(start, rows, segments, Vector3.Zero, outwardFromAxis: halfGap > 0f);
    }

    /// <summary>
    /// Unlike Round, each end here is a fan around a centre vertex.
    /// </summary>
    private static void Cylinder(Builder b, int segments)
    {
        const float r = 0.5f;
        RoundSides(b, segments);
        foreach (var y in new[] { 1f, -1f })
        {
            var up = new Vector3(0f, y, 0f);
            var centre = b.Add(up, up, new Vector2(0.5f, 0.5f));
            var rim = b.Count;
            // The rim's first vertex is repeated at the end, so rim + s + 1 is valid for the last
            // segment too.
            for (var s = 0; s <= segments; s++)
            {
                var phi = 2f * MathF.PI * s / segments;
                var d = new Vector3(MathF.Sin(phi), 0f, MathF.Cos(phi));
                b.Add((d * r) + up, up, new Vector2(0.5f + (d.X * 0.5f), 0.5f + (d.Z * 0.5f)));
            }

            for (var s = 0; s < segments; s++)
            {
                b.Triangle(centre, rim + s, rim + s + 1, up);
            }
        }
    }

    private static void Cube(Builder b)
    {
        foreach (var (normal, corners) in UnitCube.Faces)
        {
            CubeFace(b, normal, corners);
        }
    }

    // The smooth side of a cylinder of radius 0.5 from y = -1 to 1, with a seam of doubled vertices for the uv.
    private static void RoundSides(Builder b, int sides)
    {
        var start = b.Count;
        for (var ring = 0; ring <= 1; ring++)
        {
            var y = ring == 0 ? 1f : -1f;
            for (var s = 0; s <= sides; s++)
            {
                var n = Around(s, sides);
                // The normal is level and points away from the axis, which makes the side shade as
                // a curve; both rings share the same directions.
                b.Add((n * 0.5f) + new Vector3(0f, y, 0f), n, new Vector2(s / (float)sides, ring == 0 ? 1f : 0f));
            }
        }

        b.Grid(start, 1, sides, Vector3.Zero, outwardFromAxis: true);
    }

    /// <summary>
    /// Expects the four corners in order around the face, since it splits them along the diagonal
    /// from corner 0 to corner 2. Each face adds its own vertices, so neighbours share no normals
    /// or uv.
    /// </summary>
    private static void CubeFace(Builder b, Vector3 normal, Vector3[] corners)
    {
        var i = b.Count;
        b.Add(corners[0], normal, new Vector2(0f, 0f));
        b.Add(corners[1], normal, new Vector2(1f, 0f));
        b.Add(corners[2], normal, new Vector2(1f, 1f));
        b.Add(corners[3], normal, new Vector2(0f, 1f));
        b.Triangle(i, i + 1, i + 2, normal);
        b.Triangle(i, i + 2, i + 3, normal);
    }

    /// <summary>
    /// The unit direction of step s around the y axis, starting at +Z and turning towards +X; a
    /// quarter turn gives (1, 0, 0). Step sides comes back to the start, within rounding.
    /// </summary>
    private static Vector3 Around(int s, int sides)
    {
        var phi = 2f * MathF.PI * s / sides;
        return new Vector3(MathF.Sin(phi), 0f, MathF.Cos(phi));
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
                // Rows are cells + 1 vertices wide. With 10 cells and start 0, the cell at x = 2,
                // z = 1 has i = 13, and its other corners are 14, 24 and 25.
                var i = start + (z * (cells + 1)) + x;
                b.Triangle(i, i + 1, i + cells + 2, Vector3.UnitY);
                b.Triangle(i, i + cells + 2, i + cells + 1, Vector3.UnitY);
            }
        }
    }

    /// <summary>
    /// Faces -Z. The triangles name vertices 0 to 3 outright, so the builder must be empty when
    /// this is called.
    /// </summary>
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

    /// <summary>
    /// Collects a mesh in parallel lists: Add appends to all three vertex lists at once, so one
    /// index serves for position, normal and uv.
    /// </summary>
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
            // The cross product is twice the triangle's area long, so the test drops areas under
            // about 5e-8. This is what removes the collapsed half of each quad at the poles of a
            // round body; the vertices themselves stay.
            var face = Vector3.Cross(positions[b] - positions[a], positions[c] - positions[a]);
            if (face.LengthSquared() < 1e-14f)
            {
                return;
            }

            triangles.Add(a);
            // The quad's first triangle (0, 1, 2) has a face normal along +Z while outward is -Z,
            // so it is stored as 0, 2, 1.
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
                    // i and i + 1 lie on row r, and j and j + 1 straight below them on the next
                    // row.
                    var i = start + (r * (columns + 1)) + c;
                    var j = i + columns + 1;
                    var mid = (positions[i] + positions[i + 1] + positions[j] + positions[j + 1]) * 0.25f;
                    // A cylinder side or capsule wall has its middle within half a unit of y = 0,
                    // so outward is level, away from the axis. Capsule caps lie beyond that and
                    // are measured from the centre of their own half sphere, at y = 0.5 or -0.5. A
                    // sphere passes false and measures from the given centre.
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
            // Comes last, when positions, normals, uv and triangles are all in place for working
            // out tangents.
            mesh.RecalculateTangents();
            return mesh;
        }
    }
}
