using System.Numerics;

namespace Platform.Rendering;

/// <summary>One node of a model read from a file: its name, local placement, optional mesh with its material slots, and children.</summary>
public sealed class ModelNode
{
    public ModelNode(string name) => Name = name;

    public string Name { get; }

    public Vector3 Position { get; set; }

    public Quaternion Rotation { get; set; } = Quaternion.Identity;

    public Vector3 Scale { get; set; } = Vector3.One;

    /// <summary>The node's mesh (one sub-mesh per material slot), or null for a plain group.</summary>
    public Mesh? Mesh { get; set; }

    /// <summary>One material per sub-mesh of the mesh, named after the file's material.</summary>
    public Material?[] Materials { get; set; } = [];

    public List<ModelNode> Children { get; } = new();
}
