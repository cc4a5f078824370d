using System.Numerics;
using Platform.Core;
using Platform.Mathx;
using Platform.Rendering;

namespace Rts.Presentation.Models;

/// <summary>
/// Bakes the parts of a built model that never move against each other into one renderer for each piece that moves
/// (the body, every turret, every barrel mount…), with a plainer copy for far views. A crowd of vehicles then draws a
/// few shared meshes per design instead of twenty parts each. Merged meshes are built once per model and shape and
/// shared by every view of it.
/// </summary>
public sealed class PartMerger : IDisposable
{
    /// <summary>Name of the object that draws a piece's merged parts.</summary>
    public const string MergedName = "Merged parts";

    /// <summary>Far detail starts this many model lengths from the camera (there a model is some two dozen pixels long).</summary>
    public const float FarLengths = 26f;

    /// <summary>Parts smaller than this share of the model's length are left out of the far meshes.</summary>
    public const float SmallestFarShare = 0.15f;

    /// <summary>
    /// Far meshes keep one vertex for each cube of this share of the model's length and way of facing: at the far
    /// distance such a cube is some five pixels across (pieces apart use half of it).
    /// </summary>
    public const float FarCellShare = 0.2f;

    private readonly Func<Material, Material?> sharedByColour;
    private readonly Dictionary<string, List<Baked>> cache = new(StringComparer.Ordinal);
    private readonly Dictionary<(Mesh Mesh, int Cell), Mesh> plainLoose = new();
    private readonly List<Piece> pieces = new();
    private readonly List<Region> regions = new();
    private readonly List<MeshRenderer> loose = new();
    private readonly List<Material> groupMaterials = new();
    private readonly List<Component> components = new();

    /// <summary>A merger whose merged renderers draw each surface with sharedByColour's material (null: its own) and its colour.</summary>
    public PartMerger(Func<Material, Material?>? sharedByColour = null)
    {
        this.sharedByColour = sharedByColour ?? (_ => null);
    }

    /// <summary>How many merged meshes are kept.</summary>
    public int CachedMeshes => cache.Values.Sum(list => list.Count);


    /// <summary>
    /// Merges the parts below root. Root, each transform in movers and every object carrying a behaviour besides its
    /// renderer start a piece of their own; hidden objects, and renderers with their own property overrides or blended
    /// materials, stay as they are. key names the model's shape (the same key must build the same parts); length is the
    /// model's length in scene units. Returns how many renderers were merged away.
    /// </summary>
    public int Merge(Transform root, string key, IReadOnlyCollection<Transform> movers, float length)
    {
        ArgumentNullException.ThrowIfNull(root);
        ArgumentNullException.ThrowIfNull(key);
        ArgumentNullException.ThrowIfNull(movers);
        regions.Clear();
        Gather(root, null, movers);
        var merged = 0;
        var farDistance = FarLengths * MathF.Max(length, 0.05f);
        var smallest = SmallestFarShare * length;
        for (var i = 0; i < regions.Count; i++)
        {
            var region = regions[i];
            if (region.Renderers.Count < 2)
            {
                loose.AddRange(region.Renderers);
                continue;
            }

            var baked = Bake(key + "#" + i.ToString(System.Globalization.CultureInfo.InvariantCulture), region, smallest);
            var holder = new SceneObject(MergedName, region.Root);
            var renderer = holder.AddComponent<MeshRenderer>();
            renderer.Mesh = baked.Near;
            renderer.FarMesh = baked.Far;
            renderer.FarDistance = farDistance;
            var slots = new Material?[groupMaterials.Count];
            var block = new MaterialPropertyBlock();
            for (var g = 0; g < groupMaterials.Count; g++)
            {
                var own = groupMaterials[g];
                var shared = sharedByColour(own);
                slots[g] = shared ?? own;
                if (shared != null && own.HasProperty(Material.BaseColorId))
                {
                    block.Clear();
                    block.SetColor(Material.BaseColorId, own.GetColor(Material.BaseColorId));
                    renderer.SetPropertyBlock(block, g);
                }
            }

            renderer.SharedMaterials = slots;
            foreach (var r in region.Renderers)
            {
                r.Destroy();
            }

            merged += region.Renderers.Count;
        }

        // What stays apart gets a plainer shape at a distance too, or none when it is too small to see there.
        // Pieces apart are mostly thin movers (arms, barrels), which a cube of the body's size would wipe out.
        var cell = FarCellShare * length / 2f;
        foreach (var r in loose)
        {
            if (r.FarMesh != null || r.Mesh == null || r.Mesh.VertexCount == 0)
            {
                continue;
            }

            var toRoot = r.Transform.LocalToWorldMatrix * root.WorldToLocalMatrix;
            var size = r.Mesh.Bounds.Transformed(toRoot).Size;
            var extent = MathF.Max(size.X, MathF.Max(size.Y, size.Z));
            if (extent < smallest)
            {
                r.FarMesh = Primitives.Empty;
            }
            else
            {
                // The cube in the mesh's own units: its size in the model over the mesh's own size there.
                var own = r.Mesh.Bounds.Size;
                var ownExtent = MathF.Max(own.X, MathF.Max(own.Y, own.Z));
                var start = Primitives.ShapeOf(r.Mesh) is { } shape ? Primitives.SharedCoarseMesh(shape) : r.Mesh;
                r.FarMesh = PlainLoose(start, cell * ownExtent / MathF.Max(extent, 1e-6f));
            }

            r.FarDistance = farDistance;
        }

        regions.Clear();
        loose.Clear();
        return merged;
    }

    /// <summary>Destroys every merged mesh; views still drawing them must be gone.</summary>
    public void Dispose()
    {
        foreach (var list in cache.Values)
        {
            foreach (var baked in list)
            {
                baked.Near.Destroy();
                baked.Far.Destroy();
            }
        }

        cache.Clear();
        foreach (var plain in plainLoose.Values)
        {
            plain.Destroy();
        }

        plainLoose.Clear();
    }

    // A loose mesh's plain copy, shared by every view that shows that mesh at about that cube size.
    private Mesh PlainLoose(Mesh mesh, float cell)
    {
        var key = (mesh, (int)MathF.Round(MathF.Log2(MathF.Max(cell, 1e-6f)) * 4f));
        if (!plainLoose.TryGetValue(key, out var plain))
        {
            plain = MeshSimplifier.Simplify(mesh, MathF.Pow(2f, key.Item2 / 4f), mesh.Name + " far");
            plainLoose[key] = plain;
        }

        return plain;
    }

    private void Gather(Transform t, Region? region, IReadOnlyCollection<Transform> movers)
    {
        var obj = t.SceneObject;
        if (!obj.ActiveSelf || obj.IsDestroyed)
        {
            return;
        }

        if (region == null || movers.Contains(t) || HasBehaviour(obj))
        {
            region = new Region(t);
            regions.Add(region);
        }

        var renderer = obj.GetComponent<MeshRenderer>();
        if (renderer != null && Mergeable(renderer))
        {
            region.Renderers.Add(renderer);
        }
        else if (renderer != null)
        {
            loose.Add(renderer);
        }

        for (var i = 0; i < t.ChildCount; i++)
        {
            Gather(t.GetChild(i), region, movers);
        }
    }

    private bool HasBehaviour(SceneObject obj)
    {
        components.Clear();
        obj.GetComponents(components);
        foreach (var c in components)
        {
            if (c is not MeshRenderer)
            {
                return true;
            }
        }

        return false;
    }

    private static bool Mergeable(MeshRenderer r)
    {
        if (!r.Enabled || r.Mesh == null || r.Mesh.IsDestroyed || r.Mesh.VertexCount == 0 || r.HasOverrides || r.FarMesh != null)
        {
            return false;
        }

        foreach (var m in r.SharedMaterials)
        {
            if (m == null || m.IsDestroyed || m.RenderQueue >= 2500 || m.Shader.Blend != BlendMode.Opaque)
            {
                return false;
            }
        }

        return true;
    }

    // Lists the region's pieces (mesh, sub-mesh, placement in the region, surface group) and finds or builds its meshes.
    private Baked Bake(string key, Region region, float smallest)
    {
        pieces.Clear();
        groupMaterials.Clear();
        foreach (var r in region.Renderers)
        {
            var mesh = r.Mesh!;
            var materials = r.SharedMaterials;
            var matrix = InRegion(r.Transform, region.Root);
            for (var s = 0; s < mesh.SubMeshCount; s++)
            {
                var material = materials[Math.Min(s, materials.Length - 1)]!;
                var group = groupMaterials.IndexOf(material);
                if (group < 0)
                {
                    group = groupMaterials.Count;
                    groupMaterials.Add(material);
                }

                pieces.Add(new Piece(mesh, s, matrix, group));
            }
        }

        if (!cache.TryGetValue(key, out var list))
        {
            list = new List<Baked>();
            cache[key] = list;
        }

        foreach (var baked in list)
        {
            if (baked.Matches(pieces, groupMaterials.Count))
            {
                return baked;
            }
        }

        // How far the region's scale carries a part: parts are judged by their size in the model's own units.
        var scale = region.Root.LossyScale;
        var regionScale = MathF.Max(MathF.Abs(scale.X), MathF.Max(MathF.Abs(scale.Y), MathF.Abs(scale.Z)));
        var toRegion = 1f / MathF.Max(regionScale, 1e-6f);
        var made = new Baked(pieces.ToArray(), groupMaterials.Count,
            Build(key, far: false, 0f, 0f), Build(key + " far", far: true, smallest * toRegion, smallest / SmallestFarShare * FarCellShare * toRegion));
        list.Add(made);
        return made;
    }

    // The placement of a part in its region from the local placements in between, so that every view of a model
    // gets exactly the same matrices wherever it stands.
    private static Matrix4x4 InRegion(Transform part, Transform region)
    {
        var m = Matrix4x4.Identity;
        for (var t = part; t != null && t != region; t = t.Parent)
        {
            m *= Matrix4x4.CreateScale(t.LocalScale) * Matrix4x4.CreateFromQuaternion(t.LocalRotation) * Matrix4x4.CreateTranslation(t.LocalPosition);
        }

        return m;
    }

    private Mesh Build(string name, bool far, float smallest, float cell)
    {
        var order = new List<CombineInstance>();
        var counts = new int[groupMaterials.Count];
        for (var g = 0; g < groupMaterials.Count; g++)
        {
            foreach (var p in pieces)
            {
                if (p.Group != g)
                {
                    continue;
                }

                var mesh = p.Mesh;
                if (far)
                {
                    var size = p.Mesh.Bounds.Transformed(p.Matrix).Size;
                    if (MathF.Max(size.X, MathF.Max(size.Y, size.Z)) < smallest)
                    {
                        continue;
                    }

                    if (Primitives.ShapeOf(mesh) is { } shape)
                    {
                        mesh = Primitives.SharedCoarseMesh(shape);
                    }
                }

                order.Add(new CombineInstance(mesh, p.Matrix, p.SubMesh));
                counts[g]++;
            }
        }

        var result = new Mesh(name);
        result.CombineMeshes(order, mergeSubMeshes: false);
        // One sub-mesh per surface: the pieces of a group were combined one after the other.
        var lists = new List<int[]>();
        for (var i = 0; i < order.Count; i++)
        {
            lists.Add(result.GetTriangles(i));
        }

        result.SubMeshCount = groupMaterials.Count;
        var at = 0;
        for (var g = 0; g < groupMaterials.Count; g++)
        {
            var joined = new List<int>();
            for (var k = 0; k < counts[g]; k++)
            {
                joined.AddRange(lists[at++]);
            }

            result.SetTriangles(joined.ToArray(), g);
        }

        result.RecalculateBounds();
        if (!far || cell <= 0f || result.VertexCount == 0)
        {
            return result;
        }

        var plain = MeshSimplifier.Simplify(result, cell, name);
        result.Destroy();
        return plain;
    }

    private sealed class Region(Transform root)
    {
        public Transform Root { get; } = root;

        public List<MeshRenderer> Renderers { get; } = new();
    }

    private readonly record struct Piece(Mesh Mesh, int SubMesh, Matrix4x4 Matrix, int Group);

    private sealed record Baked(Piece[] Pieces, int Groups, Mesh Near, Mesh Far)
    {
        private const float Tolerance = 1e-4f;

        public bool Matches(List<Piece> other, int groups)
        {
            if (groups != Groups || other.Count != Pieces.Length)
            {
                return false;
            }

            for (var i = 0; i < Pieces.Length; i++)
            {
                var a = Pieces[i];
                var b = other[i];
                if (a.Mesh != b.Mesh || a.SubMesh != b.SubMesh || a.Group != b.Group || !Close(a.Matrix, b.Matrix))
                {
                    return false;
                }
            }

            return true;
        }

        // Parts fitted by their world boxes differ in the last bits from view to view: that much is the same placement.
        private static bool Close(Matrix4x4 a, Matrix4x4 b)
        {
            for (var r = 0; r < 4; r++)
            {
                for (var c = 0; c < 4; c++)
                {
                    var x = a[r, c];
                    var y = b[r, c];
                    if (MathF.Abs(x - y) > Tolerance * (1f + MathF.Abs(x)))
                    {
                        return false;
                    }
                }
            }

            return true;
        }
    }
}
