using System.Numerics;
using Platform.Mathx;

namespace Platform.Rendering;

/// <summary>One draw the renderer makes: a sub-mesh with a material, for one renderer or, instanced, for many with a colour each.</summary>
internal sealed class DrawBatch
{
    public Mesh Mesh { get; private set; } = null!;

    public int SubMesh { get; private set; }

    public Material Material { get; private set; } = null!;

    /// <summary>The renderer whose property overrides the draw uses (all of an instanced batch share them); none for particles.</summary>
    public MeshRenderer? First { get; private set; }

    public bool Instanced { get; private set; }

    /// <summary>World matrices (System.Numerics row-vector form), one per instance.</summary>
    public List<Matrix4x4> Transforms { get; } = new();

    /// <summary>The base colour of a single draw.</summary>
    public Color Color { get; set; }

    /// <summary>The base colour of each instance of an instanced draw.</summary>
    public List<Color> Colors { get; } = new();

    /// <summary>Readies a pooled batch for another draw.</summary>
    public DrawBatch Reset(Mesh mesh, int subMesh, Material material, MeshRenderer? first, bool instanced, Color color)
    {
        Mesh = mesh;
        SubMesh = subMesh;
        Material = material;
        First = first;
        Instanced = instanced;
        Color = color;
        Transforms.Clear();
        Colors.Clear();
        return this;
    }
}
