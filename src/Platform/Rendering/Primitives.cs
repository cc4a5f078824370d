using Platform.Core;

namespace Platform.Rendering;

/// <summary>The built-in shapes: one shared mesh per shape, and scene objects that draw one with the default material.</summary>
public static class Primitives
{
    private static readonly Lazy<Mesh>[] Shared = Enum.GetValues<PrimitiveType>()
        .Select(t => new Lazy<Mesh>(() => PrimitiveMeshes.Create(t), LazyThreadSafetyMode.ExecutionAndPublication))
        .ToArray();

    private static readonly Lazy<Material> Default = new(() => new Material(ShaderLibrary.Lit) { Name = "Default" });

    /// <summary>The shared lit white material new primitives start with.</summary>
    public static Material DefaultMaterial => Default.Value;

    /// <summary>The shared mesh of a shape; never change or destroy it.</summary>
    public static Mesh SharedMesh(PrimitiveType type)
    {
        if ((int)type < 0 || (int)type >= Shared.Length)
        {
            throw new ArgumentOutOfRangeException(nameof(type), type, "Not a built-in shape.");
        }

        return Shared[(int)type].Value;
    }

    /// <summary>A new scene object named after the shape that draws it with the default material; it gets a mesh collider too when asked.</summary>
    public static SceneObject Create(PrimitiveType type, Transform? parent = null, bool withCollider = true)
    {
        var obj = new SceneObject(type.ToString(), parent);
        var renderer = obj.AddComponent<MeshRenderer>();
        renderer.Mesh = SharedMesh(type);
        renderer.SharedMaterial = DefaultMaterial;
        if (withCollider)
        {
            obj.AddComponent<Physics.MeshCollider>().Mesh = renderer.Mesh;
        }

        return obj;
    }
}
