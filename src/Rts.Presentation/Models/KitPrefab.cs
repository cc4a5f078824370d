using System.Numerics;
using Platform.Core;
using Platform.Rendering;

namespace Rts.Presentation.Models;

/// <summary>A kit mesh as it arrives from its pack: a small tree of named nodes with their authored placement, meshes and material slots.</summary>
public sealed class KitPrefab
{
    public KitPrefab(string name, Mesh? mesh = null, params Material?[] materials)
    {
        Name = name;
        Mesh = mesh;
        Materials = materials;
    }

    public string Name { get; }

    public Vector3 Position { get; set; }

    public Quaternion Rotation { get; set; } = Quaternion.Identity;

    public Vector3 Scale { get; set; } = Vector3.One;

    public Mesh? Mesh { get; }

    public Material?[] Materials { get; }

    public List<KitPrefab> Children { get; } = new();

    /// <summary>Adds what a node brings beyond meshes (an animated model's clip player) to each object made from it.</summary>
    public Action<SceneObject>? Rig { get; set; }

    /// <summary>Adds a child node and returns it, so trees read top-down.</summary>
    public KitPrefab Add(KitPrefab child)
    {
        Children.Add(child);
        return child;
    }

    /// <summary>Creates the node tree under parent, every node keeping its authored local placement.</summary>
    public SceneObject Instantiate(Transform parent)
    {
        var obj = new SceneObject(Name, parent);
        obj.Transform.LocalPosition = Position;
        obj.Transform.LocalRotation = Rotation;
        obj.Transform.LocalScale = Scale;
        if (Mesh != null)
        {
            var renderer = obj.AddComponent<MeshRenderer>();
            renderer.Mesh = Mesh;
            renderer.SharedMaterials = Materials;
        }

        foreach (var child in Children)
        {
            child.Instantiate(obj.Transform);
        }

        Rig?.Invoke(obj);
        return obj;
    }
}
