/*
 * Adds team-coloured window panes to domed kit parts. Place calls AddWindows once a part has been
 * measured and scaled, so the panes do not affect its fit. AddWindows takes the part's first mesh,
 * has WindowMesh derive a pane mesh from its sloped faces, and hangs the result under the same
 * transform. WindowMesh works purely in the source mesh's own space, and its result, even null, is
 * kept per source mesh for later instances.
 */
using System.Numerics;
using Platform.Core;
using Platform.Mathx;
using Platform.Rendering;

namespace Rts.Presentation.Models;

public sealed partial class KitModels
{
    public const float WindowInset = 0.82f;
    public const float WindowRepeat = 0.6f;
    public const float WindowLift = 0.004f;
    public const string WindowTexture = "Structures/lab_window";
    public const string WindowNormalTexture = "Structures/lab_window_normal";

    /// <summary>
    /// Keyed by source mesh alone, so the up direction of the first instance decides the panes for
    /// later ones. A null value records that the mesh has no suitable faces and spares a rescan.
    /// </summary>
    private readonly Dictionary<Mesh, Mesh?> windowMeshes = new();

    /// <summary>Puts window panes on the sloped faces of a glass dome, in the owner's colour.</summary>
    private void AddWindows(SceneObject instance, SceneObject pivot, Color teamColor)
    {
        var holder = instance.GetComponentInChildren<MeshRenderer>(includeInactive: true);
        var texture = KitTextures.Load(WindowTexture);
        if (holder?.Mesh == null || holder.Mesh.VertexCount == 0 || texture == null)
        {
            return;
        }

        var mesh = holder.Mesh;
        if (!windowMeshes.TryGetValue(mesh, out var windows))
        {
            // The pivot's up is turned into mesh space because WindowMesh compares it with raw
            // vertices and face normals.
            var up = holder.Transform.InverseTransformDirection(pivot.Transform.Up);
            windows = WindowMesh(mesh, Normalised(up));
            windowMeshes[mesh] = windows;
        }

        if (windows == null)
        {
            return;
        }

        var obj = new SceneObject("Windows", holder.Transform);
        var renderer = obj.AddComponent<MeshRenderer>();
        renderer.Mesh = windows;
        renderer.SharedMaterial = Surface(null, teamColor, null, null,
            new Finish(teamColor, 0.9f, 0.1f, 0f, texture, KitTextures.Load(WindowNormalTexture)));
    }

    private static Vector3 Normalised(Vector3 v)
    {
        var length = v.Length();
        return length > 0.00001f ? v / length : Vector3.Zero;
    }

    /// <summary>Shrunken, slightly lifted panes over every other 60-degree sector of a dome's sloped faces that reaches its top; null when none.</summary>
    internal static Mesh? WindowMesh(Mesh source, Vector3 u)
    {
        var cross = Vector3.Cross(u, Vector3.UnitZ);
        // With a unit u, this catches an up axis within about 6 degrees of Z, where the cross
        // product is too short to give a reliable direction.
        if (cross.LengthSquared() < 0.01f)
        {
            cross = Vector3.Cross(u, Vector3.UnitX);
        }

        var side = Normalised(cross);
        var ahead = Vector3.Cross(side, u);
        var v = source.Vertices;
        var high = float.MinValue;
        var low = float.MaxValue;
        foreach (var p in v)
        {
            var h = Vector3.Dot(p, u);
            high = MathF.Max(high, h);
            low = MathF.Min(low, h);
        }

        // Corners within 2% of the dome's height from the highest point count as reaching the top.
        var near = (high - low) * 0.02f;
        var order = new List<int>();
        var sectors = new Dictionary<int, (List<int> Triangles, bool Marked)>();
        var tris = source.Triangles;
        for (var t = 0; t + 2 < tris.Length; t += 3)
        {
            Vector3 a = v[tris[t]], b = v[tris[t + 1]], c = v[tris[t + 2]];
            var n = Vector3.Cross(b - a, c - a);
            if (n.LengthSquared() < 1e-12f)
            {
                continue;
            }

            n = Vector3.Normalize(n);
            var slope = Vector3.Dot(n, u);
            // Keeps faces tilted roughly 14 to 53 degrees from level, which drops the flat cap,
            // steep walls and undersides.
            if (slope < 0.6f || slope > 0.97f)
            {
                continue;
            }

            var angle = MathF.Atan2(Vector3.Dot(side, n), Vector3.Dot(ahead, n)) * Rotations.Rad2Deg;
            // Sectors are centred on multiples of 60 degrees. The added 6 wraps negatives: -120
            // rounds to -2 and becomes 4, while 180 and -180 both become 3.
            var sector = (((int)MathF.Round(angle / 60f, MidpointRounding.ToEven) % 6) + 6) % 6;
            if (!sectors.TryGetValue(sector, out var entry))
            {
                entry = (new List<int>(), false);
                order.Add(sector);
            }

            entry.Triangles.Add(t);
            var top = high - near;
            if (Vector3.Dot(a, u) >= top || Vector3.Dot(b, u) >= top || Vector3.Dot(c, u) >= top)
            {
                entry.Marked = true;
            }

            // The entry is a value tuple, so a changed mark is lost unless it is stored back.
            sectors[sector] = entry;
        }

        var lift = source.Bounds.Size.Length() * WindowLift;
        var vertices = new List<Vector3>();
        var normals = new List<Vector3>();
        var uvs = new List<Vector2>();
        foreach (var sector in order)
        {
            var (list, marked) = sectors[sector];
            // Leaves sectors 0, 2 and 4 at most, centred 120 degrees apart.
            if (sector % 2 == 1 || !marked)
            {
                continue;
            }

            var sum = Vector3.Zero;
            var centre = Vector3.Zero;
            foreach (var t in list)
            {
                Vector3 a = v[tris[t]], b = v[tris[t + 1]], c = v[tris[t + 2]];
                // Unnormalised cross products weight each triangle by its area, so slivers barely
                // tilt the shared pane normal.
                sum += Vector3.Cross(b - a, c - a);
                centre += a + b + c;
            }

            var normal = Normalised(sum);
            centre /= list.Count * 3;
            var right = Normalised(Vector3.Cross(u, normal));
            var upward = Vector3.Cross(normal, right);
            var width = 0f;
            foreach (var t in list)
            {
                for (var k = 0; k < 3; k++)
                {
                    width = MathF.Max(width, 2f * MathF.Abs(Vector3.Dot(right, v[tris[t + k]] - centre)));
                }
            }

            foreach (var t in list)
            {
                for (var k = 0; k < 3; k++)
                {
                    // Shrinking about the sector's centre keeps its triangles joined as one pane;
                    // the lift then holds it clear of the dome surface.
                    var d = (v[tris[t + k]] - centre) * WindowInset;
                    vertices.Add(centre + d + normal * lift);
                    normals.Add(normal);
                    // Both axes divide by the width, so the texture is not stretched. Across, the
                    // pane spans at most 0.6 * 0.82 = 0.492 of the texture, centred on zero.
                    uvs.Add(new Vector2(Vector3.Dot(right, d), Vector3.Dot(upward, d)) * WindowRepeat / MathF.Max(width, 0.0001f));
                }
            }
        }

        if (vertices.Count == 0)
        {
            return null;
        }

        var mesh = new Mesh(source.Name + " windows")
        {
            Vertices = vertices.ToArray(),
        };
        mesh.Normals = normals.ToArray();
        mesh.Uv = uvs.ToArray();
        // Corners were written unshared, three per triangle in source order, so counting up
        // preserves the winding.
        mesh.Triangles = Enumerable.Range(0, vertices.Count).ToArray();
        mesh.RecalculateBounds();
        mesh.RecalculateTangents();
        return mesh;
    }
}
