using System.Numerics;
using Platform.Rendering;

namespace Platform.Particles;

/// <summary>Billboard quads for flipbook sheets: one 1 × 1 quad per frame, each frame its own sub-mesh.</summary>
/// <remarks>A particle picks its frame by sub-mesh, so particles on one frame share one instanced draw and no shader needs a frame input.</remarks>
internal static class FlipbookMeshes
{
    private static readonly Dictionary<(int Columns, int Rows), Mesh> Cache = new();

    /// <summary>The shared mesh of a sheet; a 1 × 1 sheet is the plain quad.</summary>
    public static Mesh For(int columns, int rows)
    {
        if (columns * rows <= 1)
        {
            return Primitives.SharedMesh(PrimitiveType.Quad);
        }

        lock (Cache)
        {
            if (!Cache.TryGetValue((columns, rows), out var mesh))
            {
                mesh = Build(columns, rows);
                Cache[(columns, rows)] = mesh;
            }

            return mesh;
        }
    }

    private static Mesh Build(int columns, int rows)
    {
        var frames = columns * rows;
        var vertices = new Vector3[frames * 4];
        var normals = new Vector3[frames * 4];
        var uv = new Vector2[frames * 4];
        var mesh = new Mesh("Flipbook " + columns + "x" + rows);
        var corners = new[] { new Vector2(-0.5f, -0.5f), new Vector2(0.5f, -0.5f), new Vector2(0.5f, 0.5f), new Vector2(-0.5f, 0.5f) };
        for (var f = 0; f < frames; f++)
        {
            // Frames run left to right along the top row first; texture v grows upward.
            var u0 = (f % columns) / (float)columns;
            var v0 = 1f - (((f / columns) + 1) / (float)rows);
            for (var c = 0; c < 4; c++)
            {
                var i = (f * 4) + c;
                vertices[i] = new Vector3(corners[c].X, corners[c].Y, 0f);
                normals[i] = -Vector3.UnitZ;
                uv[i] = new Vector2(u0 + ((corners[c].X + 0.5f) / columns), v0 + ((corners[c].Y + 0.5f) / rows));
            }
        }

        mesh.Vertices = vertices;
        mesh.Normals = normals;
        mesh.Uv = uv;
        mesh.SubMeshCount = frames;
        for (var f = 0; f < frames; f++)
        {
            // Wound like the plain quad: the face normal is -z, towards the camera the billboard turns to face.
            var b = f * 4;
            mesh.SetTriangles(new[] { b, b + 2, b + 1, b, b + 3, b + 2 }, f);
        }

        mesh.RecalculateBounds();
        return mesh;
    }
}
