using System.Numerics;
using Platform.Core;
using Platform.Rendering;

namespace Rts.Presentation.Tests.TestSupport;

/// <summary>
/// A model as a player first reads it: every active mesh below a root, drawn in one colour from the strategy
/// camera's usual angle (orthographic, fitted to a square picture), as a grid of covered pixels.
/// </summary>
public sealed class Silhouette
{
    private Silhouette(bool[] covered, int size)
    {
        Covered = covered;
        Size = size;
    }

    /// <summary>Pixels across and down.</summary>
    public int Size { get; }

    /// <summary>Covered pixels, row by row from the top.</summary>
    public bool[] Covered { get; }

    /// <summary>The silhouette of everything active below root, skipping subtrees whose names are listed.</summary>
    public static Silhouette Of(Transform root, int size = 64, float yawDegrees = 30f, float pitchDegrees = 50f, params string[] skip)
    {
        var yaw = yawDegrees * MathF.PI / 180f;
        var pitch = pitchDegrees * MathF.PI / 180f;
        var right = new Vector3(MathF.Cos(yaw), 0f, -MathF.Sin(yaw));
        var forward = new Vector3(MathF.Sin(yaw) * MathF.Cos(pitch), -MathF.Sin(pitch), MathF.Cos(yaw) * MathF.Cos(pitch));
        var up = Vector3.Cross(forward, right);
        var triangles = new List<(Vector2 A, Vector2 B, Vector2 C)>();
        Collect(root, skip, right, up, triangles);
        var covered = new bool[size * size];
        if (triangles.Count == 0)
            return new Silhouette(covered, size);

        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        foreach (var (a, b, c) in triangles)
        {
            min = Vector2.Min(min, Vector2.Min(a, Vector2.Min(b, c)));
            max = Vector2.Max(max, Vector2.Max(a, Vector2.Max(b, c)));
        }

        var span = MathF.Max(max.X - min.X, max.Y - min.Y) * 1.05f;
        var centre = (min + max) / 2f;
        Vector2 Pixel(Vector2 p) => new(((p.X - centre.X) / span * size) + (size / 2f), (size / 2f) - ((p.Y - centre.Y) / span * size));
        foreach (var (a, b, c) in triangles)
            Fill(covered, size, Pixel(a), Pixel(b), Pixel(c));
        return new Silhouette(covered, size);
    }

    /// <summary>Covered pixels shared over covered pixels of either (1: the same picture).</summary>
    public float Overlap(Silhouette other)
    {
        int both = 0, either = 0;
        for (var i = 0; i < Covered.Length; i++)
        {
            both += Covered[i] && other.Covered[i] ? 1 : 0;
            either += Covered[i] || other.Covered[i] ? 1 : 0;
        }

        return either == 0 ? 1f : both / (float)either;
    }

    /// <summary>The picture as a plain PGM image, black on white, for a person to look at.</summary>
    public byte[] ToPgm()
    {
        var header = System.Text.Encoding.ASCII.GetBytes("P5\n" + Size + " " + Size + "\n255\n");
        var bytes = new byte[header.Length + Covered.Length];
        header.CopyTo(bytes, 0);
        for (var i = 0; i < Covered.Length; i++)
            bytes[header.Length + i] = Covered[i] ? (byte)0 : (byte)255;
        return bytes;
    }

    private static void Collect(Transform t, string[] skip, Vector3 right, Vector3 up, List<(Vector2, Vector2, Vector2)> into)
    {
        if (!t.SceneObject.ActiveSelf || Array.IndexOf(skip, t.SceneObject.Name) >= 0)
            return;
        if (t.SceneObject.GetComponent<MeshRenderer>() is { Enabled: true, Mesh: { } mesh })
        {
            var world = mesh.Vertices.Select(v => t.TransformPoint(v)).Select(w => new Vector2(Vector3.Dot(w, right), Vector3.Dot(w, up))).ToArray();
            for (var s = 0; s < mesh.SubMeshCount; s++)
            {
                var tri = mesh.GetTriangles(s);
                for (var i = 0; i + 2 < tri.Length; i += 3)
                    into.Add((world[tri[i]], world[tri[i + 1]], world[tri[i + 2]]));
            }
        }

        for (var i = 0; i < t.ChildCount; i++)
            Collect(t.GetChild(i), skip, right, up, into);
    }

    // Covers every pixel whose centre lies in the triangle (either winding).
    private static void Fill(bool[] covered, int size, Vector2 a, Vector2 b, Vector2 c)
    {
        var x0 = Math.Max(0, (int)MathF.Floor(MathF.Min(a.X, MathF.Min(b.X, c.X))));
        var x1 = Math.Min(size - 1, (int)MathF.Ceiling(MathF.Max(a.X, MathF.Max(b.X, c.X))));
        var y0 = Math.Max(0, (int)MathF.Floor(MathF.Min(a.Y, MathF.Min(b.Y, c.Y))));
        var y1 = Math.Min(size - 1, (int)MathF.Ceiling(MathF.Max(a.Y, MathF.Max(b.Y, c.Y))));
        static float Edge(Vector2 p, Vector2 q, Vector2 r) => ((q.X - p.X) * (r.Y - p.Y)) - ((q.Y - p.Y) * (r.X - p.X));
        for (var y = y0; y <= y1; y++)
        {
            for (var x = x0; x <= x1; x++)
            {
                var p = new Vector2(x + 0.5f, y + 0.5f);
                var e0 = Edge(a, b, p);
                var e1 = Edge(b, c, p);
                var e2 = Edge(c, a, p);
                if ((e0 >= 0f && e1 >= 0f && e2 >= 0f) || (e0 <= 0f && e1 <= 0f && e2 <= 0f))
                    covered[(y * size) + x] = true;
            }
        }
    }
}
