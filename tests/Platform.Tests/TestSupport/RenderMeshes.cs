using System.Numerics;
using Platform.Rendering;

namespace Platform.Tests.TestSupport;

/// <summary>Small meshes for the rendering and ray tests.</summary>
internal static class RenderMeshes
{
    /// <summary>A grid of cells × cells squares of side 1 in the xz plane facing up, heights from a function of the corner.</summary>
    public static Mesh Grid(int cells, Func<int, int, float>? height = null)
    {
        var vertices = new Vector3[(cells + 1) * (cells + 1)];
        for (var z = 0; z <= cells; z++)
        {
            for (var x = 0; x <= cells; x++)
            {
                vertices[(z * (cells + 1)) + x] = new Vector3(x, height?.Invoke(x, z) ?? 0f, z);
            }
        }

        var tris = new List<int>();
        for (var z = 0; z < cells; z++)
        {
            for (var x = 0; x < cells; x++)
            {
                var i = (z * (cells + 1)) + x;
                var up = i + cells + 1;
                tris.AddRange(new[] { i, up, up + 1, i, up + 1, i + 1 });
            }
        }

        var mesh = new Mesh("Grid") { Vertices = vertices };
        mesh.Triangles = tris.ToArray();
        return mesh;
    }
}
