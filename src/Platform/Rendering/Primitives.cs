using Platform.Core;

namespace Platform.Rendering;

/// <summary>The built-in shapes: one shared mesh per shape, and scene objects that draw one with the default material.</summary>
public static class Primitives
{
    private static readonly Lazy<Mesh>[] Shared = Enum.GetValues<PrimitiveType>()
        .Select(t => new Lazy<Mesh>(() => PrimitiveMeshes.Create(t), LazyThreadSafetyMode.ExecutionAndPublication))
        .ToArray();

    private static readonly Lazy<Mesh>[] Coarse = Enum.GetValues<PrimitiveType>()
        .Select(t => new Lazy<Mesh>(() => PrimitiveMeshes.Create(t, coarse: true), LazyThreadSafetyMode.ExecutionAndPublication))
        .ToArray();

    private static readonly Lazy<Mesh> Nothing = new(() => new Mesh("Nothing"), LazyThreadSafetyMode.ExecutionAndPublication);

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

    /// <summary>The shared coarse mesh of a shape (round shapes with fewer sides, for far views); never change or destroy it.</summary>
    public static Mesh SharedCoarseMesh(PrimitiveType type)
    {
        if ((int)type < 0 || (int)type >= Coarse.Length)
        {
            throw new ArgumentOutOfRangeException(nameof(type), type, "Not a built-in shape.");
        }

        return Coarse[(int)type].Value;
    }

    /// <summary>The built-in shape whose shared fine mesh this is, or null.</summary>
    public static PrimitiveType? ShapeOf(Mesh mesh)
    {
        ArgumentNullException.ThrowIfNull(mesh);
        for (var i = 0; i < Shared.Length; i++)
        {
            if (Shared[i].IsValueCreated && ReferenceEquals(Shared[i].Value, mesh))
            {
                return (PrimitiveType)i;
            }
        }

        return null;
    }

    /// <summary>A shared mesh with nothing in it: as a far mesh it hides the object at a distance.</summary>
    public static Mesh Empty => Nothing.Value;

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
