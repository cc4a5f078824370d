/*
 * Builds a unit sphere of triangles by splitting an icosahedron, and keeps each detail level for
 * reuse. The lock covers both the look-up and the building, so threads asking at once share one
 * result. Callers receive the stored arrays themselves and must not write to them.
 */
using System.Numerics;

namespace Rts.Presentation.Art;

/// <summary>Unit icospheres for rocks, crowns and blobs: twelve corners, each detail level splitting every face in four.</summary>
internal static class IcoSphere
{
    private static readonly Dictionary<int, (Vector3[] Corners, (int, int, int)[] Faces)> Made = new();

    public static (Vector3[] Corners, (int A, int B, int C)[] Faces) Make(int detail)
    {
        lock (Made)
        {
            if (Made.TryGetValue(detail, out var known))
            {
                return known;
            }

            // The golden ratio, which makes all twenty faces of the twelve corners below
            // equilateral.
            var t = (1f + MathF.Sqrt(5f)) / 2f;
            var corners = new List<Vector3>
            {
                new(-1, t, 0), new(1, t, 0), new(-1, -t, 0), new(1, -t, 0),
                new(0, -1, t), new(0, 1, t), new(0, -1, -t), new(0, 1, -t),
                new(t, 0, -1), new(t, 0, 1), new(-t, 0, -1), new(-t, 0, 1),
            };
            for (var i = 0; i < corners.Count; i++)
            {
                corners[i] = Vector3.Normalize(corners[i]);
            }

            var faces = new List<(int, int, int)>
            {
                (0, 11, 5), (0, 5, 1), (0, 1, 7), (0, 7, 10), (0, 10, 11), (1, 5, 9), (5, 11, 4), (11, 10, 2), (10, 7, 6), (7, 1, 8),
                (3, 9, 4), (3, 4, 2), (3, 2, 6), (3, 6, 8), (3, 8, 9), (4, 9, 5), (2, 4, 11), (6, 2, 10), (8, 6, 7), (9, 8, 1),
            };
            // Each pass multiplies the faces by four: 20, 80, 320, with 12, 42 and 162 corners. A
            // detail of zero or less skips the loop.
            for (var level = 0; level < detail; level++)
            {
                var middles = new Dictionary<(int, int), int>();
                int Middle(int a, int b)
                {
                    // Neighbouring faces walk their common edge in opposite directions, so
                    // ordering the pair finds the same middle for both. Two separate corners would
                    // get different jitter in LowPolyBuilder.Lump, which hashes the corner index,
                    // and the surface would tear.
                    var key = a < b ? (a, b) : (b, a);
                    if (!middles.TryGetValue(key, out var m))
                    {
                        // Normalizing pushes the middle out to radius 1. Appending leaves the
                        // existing indices valid.
                        corners.Add(Vector3.Normalize((corners[a] + corners[b]) / 2f));
                        m = corners.Count - 1;
                        middles[key] = m;
                    }

                    return m;
                }

                var next = new List<(int, int, int)>();
                foreach (var (a, b, c) in faces)
                {
                    var ab = Middle(a, b);
                    var bc = Middle(b, c);
                    var ca = Middle(c, a);
                    // Three corner triangles and a central one, all wound like their parent.
                    next.Add((a, ab, ca));
                    next.Add((b, bc, ab));
                    next.Add((c, ca, bc));
                    next.Add((ab, bc, ca));
                }

                faces = next;
            }

            var made = (corners.ToArray(), faces.ToArray());
            Made[detail] = made;
            return made;
        }
    }
}
