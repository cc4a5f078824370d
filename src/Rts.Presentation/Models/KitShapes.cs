using System.Numerics;
using Platform.Rendering;

namespace Rts.Presentation;

/// <summary>
/// The plain shapes of the vehicle part kit, cut to what shows at the game's zoom: round parts with few sides and
/// only the ends that can be seen, boxes without the bottom nobody looks at from above, and flat plates for details
/// that only show one face. They keep the built-in shapes' frames (a round part is 1 across and 2 tall along y, a box
/// and a plate 1 across), so a part swaps one for the other without moving. Made once and shared; never change one.
/// </summary>
internal static class KitShapes
{
    private static readonly Dictionary<(int Sides, bool Top, bool Bottom), Mesh> Rounds = new();
    private static readonly Lazy<Mesh> Open = new(() => MakeBox(top: true, "Kit open box"), LazyThreadSafetyMode.ExecutionAndPublication);
    private static readonly Lazy<Mesh> Sides = new(() => MakeBox(top: false, "Kit box sides"), LazyThreadSafetyMode.ExecutionAndPublication);
    private static readonly Lazy<Mesh> Plain = new(MakePlate, LazyThreadSafetyMode.ExecutionAndPublication);

    /// <summary>A box without its bottom face (20 vertices): for parts that stand on something or are only seen from above.</summary>
    public static Mesh OpenBox => Open.Value;

    /// <summary>Only the four sides of a box (16 vertices): for a part whose top is inside what it holds up, like a shin in its thigh.</summary>
    public static Mesh BoxSides => Sides.Value;

    /// <summary>A square plate facing +y at y = 0.5, the top face of a unit box (4 vertices): a thin deck, or a badge on a face.</summary>
    public static Mesh Plate => Plain.Value;

    /// <summary>A round part of a number of sides along y from -1 to 1, radius 0.5: smooth sides and the ends asked for as flat polygons.</summary>
    public static Mesh Round(int sides, bool top = true, bool bottom = true)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(sides, 3);
        lock (Rounds)
        {
            if (!Rounds.TryGetValue((sides, top, bottom), out var mesh))
            {
                mesh = MakeRound(sides, top, bottom, withSides: true);
                Rounds[(sides, top, bottom)] = mesh;
            }

            return mesh;
        }
    }

    /// <summary>Only the top end of <see cref="Round"/> (a polygon facing +y at y = 1): a thin disc seen from one side, like a hub.</summary>
    public static Mesh Disc(int sides)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(sides, 3);
        lock (Rounds)
        {
            // Keyed apart from the round parts by a negative side count.
            if (!Rounds.TryGetValue((-sides, true, false), out var mesh))
            {
                mesh = MakeRound(sides, top: true, bottom: false, withSides: false);
                Rounds[(-sides, true, false)] = mesh;
            }

            return mesh;
        }
    }

    private static Mesh MakeRound(int sides, bool top, bool bottom, bool withSides)
    {
        var b = new Shape();
        if (withSides)
        {
            for (var ring = 0; ring <= 1; ring++)
            {
                var y = ring == 0 ? 1f : -1f;
                for (var s = 0; s <= sides; s++)
                {
                    var n = Around(s, sides);
                    b.Add((n * 0.5f) + new Vector3(0f, y, 0f), n, new Vector2(s / (float)sides, ring == 0 ? 1f : 0f));
                }
            }

            for (var s = 0; s < sides; s++)
            {
                int a = s, c = s + sides + 1;
                b.Quad(a, a + 1, c + 1, c, Around(s, sides) + Around(s + 1, sides));
            }
        }

        foreach (var (wanted, y) in new[] { (top, 1f), (bottom, -1f) })
        {
            if (!wanted)
            {
                continue;
            }

            var up = new Vector3(0f, y, 0f);
            var rim = b.Count;
            for (var s = 0; s < sides; s++)
            {
                var d = Around(s, sides);
                b.Add((d * 0.5f) + up, up, new Vector2(0.5f + (d.X * 0.5f), 0.5f + (d.Z * 0.5f)));
            }

            for (var s = 1; s < sides - 1; s++)
            {
                b.Triangle(rim, rim + s, rim + s + 1, up);
            }
        }

        return b.ToMesh(withSides ? "Kit round " + sides : "Kit disc " + sides);
    }

    private static Mesh MakeBox(bool top, string name)
    {
        var b = new Shape();
        var cube = Primitives.SharedMesh(PrimitiveType.Cube);
        var vertices = cube.Vertices;
        var normals = cube.Normals;
        var uv = cube.Uv;
        var triangles = cube.Triangles;
        for (var t = 0; t < triangles.Length; t += 3)
        {
            var up = normals[triangles[t]].Y;
            if (up < -0.5f || (!top && up > 0.5f))
            {
                continue;
            }

            var first = b.Count;
            for (var k = 0; k < 3; k++)
            {
                var i = triangles[t + k];
                b.Add(vertices[i], normals[i], uv[i]);
            }

            b.Triangle(first, first + 1, first + 2, normals[triangles[t]]);
        }

        return b.Welded(name);
    }

    private static Mesh MakePlate()
    {
        var b = new Shape();
        var up = Vector3.UnitY;
        b.Add(new Vector3(-0.5f, 0.5f, -0.5f), up, new Vector2(0f, 0f));
        b.Add(new Vector3(0.5f, 0.5f, -0.5f), up, new Vector2(1f, 0f));
        b.Add(new Vector3(0.5f, 0.5f, 0.5f), up, new Vector2(1f, 1f));
        b.Add(new Vector3(-0.5f, 0.5f, 0.5f), up, new Vector2(0f, 1f));
        b.Quad(0, 1, 2, 3, up);
        return b.ToMesh("Kit plate");
    }

    private static Vector3 Around(int s, int sides)
    {
        var phi = 2f * MathF.PI * s / sides;
        return new Vector3(MathF.Sin(phi), 0f, MathF.Cos(phi));
    }

    private sealed class Shape
    {
        private readonly List<Vector3> positions = new();
        private readonly List<Vector3> normals = new();
        private readonly List<Vector2> uv = new();
        private readonly List<int> triangles = new();

        public int Count => positions.Count;

        public void Add(Vector3 p, Vector3 n, Vector2 t)
        {
            positions.Add(p);
            normals.Add(n);
            uv.Add(t);
        }

        // Wound so that the face looks along outward.
        public void Triangle(int a, int b, int c, Vector3 outward)
        {
            var face = Vector3.Cross(positions[b] - positions[a], positions[c] - positions[a]);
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

        public void Quad(int a, int b, int c, int d, Vector3 outward)
        {
            Triangle(a, b, c, outward);
            Triangle(a, c, d, outward);
        }

        // Corners of one face that stand at the same place with the same normal and uv become one vertex.
        public Mesh Welded(string name)
        {
            var seen = new Dictionary<(Vector3, Vector3, Vector2), int>();
            var p = new List<Vector3>();
            var n = new List<Vector3>();
            var t = new List<Vector2>();
            var map = new int[positions.Count];
            for (var i = 0; i < positions.Count; i++)
            {
                var key = (positions[i], normals[i], uv[i]);
                if (!seen.TryGetValue(key, out var at))
                {
                    at = p.Count;
                    seen[key] = at;
                    p.Add(positions[i]);
                    n.Add(normals[i]);
                    t.Add(uv[i]);
                }

                map[i] = at;
            }

            positions.Clear();
            normals.Clear();
            uv.Clear();
            positions.AddRange(p);
            normals.AddRange(n);
            uv.AddRange(t);
            for (var i = 0; i < triangles.Count; i++)
            {
                triangles[i] = map[triangles[i]];
            }

            return ToMesh(name);
        }

        public Mesh ToMesh(string name)
        {
            var mesh = new Mesh(name) { Vertices = positions.ToArray() };
            mesh.Normals = normals.ToArray();
            mesh.Uv = uv.ToArray();
            mesh.Triangles = triangles.ToArray();
            mesh.RecalculateTangents();
            mesh.RecalculateBounds();
            return mesh;
        }
    }
}
