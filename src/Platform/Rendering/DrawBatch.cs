using System.Numerics;
using Platform.Mathx;

namespace Platform.Rendering;

/// <summary>One draw the renderer makes: a sub-mesh with a material, for one renderer or, instanced, for many that share a colour.</summary>
internal sealed class DrawBatch
{
    public DrawBatch(Mesh mesh, int subMesh, Material material, MeshRenderer first, bool instanced)
    {
        Mesh = mesh;
        SubMesh = subMesh;
        Material = material;
        First = first;
        Instanced = instanced;
    }

    public Mesh Mesh { get; }

    public int SubMesh { get; }

    public Material Material { get; }

    /// <summary>The renderer whose property overrides the draw uses (all of an instanced batch share them).</summary>
    public MeshRenderer First { get; }

    public bool Instanced { get; }

    /// <summary>World matrices (System.Numerics row-vector form), one per instance.</summary>
    public List<Matrix4x4> Transforms { get; } = new();

    /// <summary>The base colour every instance shows.</summary>
    public Color Color { get; set; }
}
