/*
 * Turns a glTF file into a ModelNode tree in the game's left-handed space. Load parses the file
 * and hands each top-level node of the chosen scene to Read, which converts the node's pose, has
 * ReadMesh build its mesh, then calls itself for the children. ReadMesh joins a node's triangle
 * primitives into one Mesh, with a sub-mesh and a material slot for each primitive kept. The
 * dictionary created in Load travels down through these calls, so nodes using the same file
 * material get the same Material object, while another Load makes new ones.
 */
using System.Numerics;
using Platform.Core;
using Platform.Mathx;
using SharpGLTF.Schema2;

namespace Platform.Rendering;

/// <summary>
/// Reads a glTF 2.0 model (.gltf or .glb) into a node tree of meshes and named material slots. glTF is right-handed
/// and the game's world is left-handed, so the model is mirrored across x (positions, normals, rotations and winding
/// together), which keeps its front facing +z and nothing inside out.
/// </summary>
public static class GltfModel
{
    /// <summary>The model in a file, or null (with one warning) when it is missing or can't be read.</summary>
    public static ModelNode? Load(string file)
    {
        ArgumentNullException.ThrowIfNull(file);
        ModelRoot model;
        try
        {
            // Only the exception kinds listed below become a warning and null. Others reach the
            // caller, as does anything thrown while converting the nodes, which happens after the
            // try.
            model = ModelRoot.Load(file);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or InvalidDataException or FormatException
            or ArgumentException or InvalidOperationException or NotSupportedException or SharpGLTF.Validation.SchemaException
            or SharpGLTF.Validation.DataException or SharpGLTF.Validation.LinkException or SharpGLTF.Validation.ModelException)
        {
            Log.Warning("[Platform] Couldn't read the model '" + file + "': " + ex.Message);
            return null;
        }

        var root = new ModelNode(Path.GetFileNameWithoutExtension(file));
        // A file that names no default scene uses its first one; a file with no scenes gives a
        // root without children, not null.
        var scene = model.DefaultScene ?? model.LogicalScenes.FirstOrDefault();
        if (scene == null)
        {
            return root;
        }

        var materials = new Dictionary<SharpGLTF.Schema2.Material, Material>();
        foreach (var node in scene.VisualChildren)
        {
            root.Children.Add(Read(node, materials));
        }

        return root;
    }

    private static ModelNode Read(Node node, Dictionary<SharpGLTF.Schema2.Material, Material> materials)
    {
        var result = new ModelNode(string.IsNullOrEmpty(node.Name) ? "Node" : node.Name);
        var local = node.LocalMatrix;
        var mirror = Matrix4x4.CreateScale(-1f, 1f, 1f);
        // The mirror is its own inverse, so putting it on both sides cancels between parent and
        // child and leaves the whole tree mirrored just once. A translation of (2, 3, 4) becomes
        // (−2, 3, 4). If the matrix can't be decomposed, the node keeps the pose ModelNode starts
        // with.
        if (Matrix4x4.Decompose(mirror * local * mirror, out var scale, out var rotation, out var translation))
        {
            result.Position = translation;
            result.Rotation = rotation;
            result.Scale = scale;
        }

        if (node.Mesh != null)
        {
            (result.Mesh, result.Materials) = ReadMesh(node.Mesh, materials);
        }

        foreach (var child in node.VisualChildren)
        {
            result.Children.Add(Read(child, materials));
        }

        return result;
    }

    private static (Mesh? Mesh, Material?[] Slots) ReadMesh(SharpGLTF.Schema2.Mesh source, Dictionary<SharpGLTF.Schema2.Material, Material> materials)
    {
        var positions = new List<Vector3>();
        var normals = new List<Vector3>();
        var colors = new List<Color>();
        var uvs = new List<Vector2>();
        var subMeshes = new List<int[]>();
        var slots = new List<Material?>();
        foreach (var primitive in source.Primitives)
        {
            // A skipped primitive adds neither sub-mesh nor slot, so the two stay in step but may
            // not match the file's numbering: with triangles, lines, triangles, the third
            // primitive becomes slot 1.
            var position = primitive.GetVertexAccessor("POSITION");
            if (position == null || primitive.DrawPrimitiveType != SharpGLTF.Schema2.PrimitiveType.TRIANGLES)
            {
                continue;
            }

            // Indices count from 0 within each primitive, so they are shifted by the vertices
            // already gathered: after a primitive of 24 vertices, index 0 becomes 24.
            var start = positions.Count;
            var p = position.AsVector3Array();
            var n = primitive.GetVertexAccessor("NORMAL")?.AsVector3Array();
            var c = primitive.GetVertexAccessor("COLOR_0")?.AsColorArray();
            var t = primitive.GetVertexAccessor("TEXCOORD_0")?.AsVector2Array();
            for (var i = 0; i < p.Count; i++)
            {
                positions.Add(new Vector3(-p[i].X, p[i].Y, p[i].Z));
                // Missing attributes get a default for each vertex, which keeps the four lists the
                // same length.
                normals.Add(n != null && i < n.Count ? new Vector3(-n[i].X, n[i].Y, n[i].Z) : Vector3.UnitY);
                colors.Add(c != null && i < c.Count ? new Color(c[i].X, c[i].Y, c[i].Z, c[i].W) : Color.White);
                // The v coordinate is flipped, so 0.25 becomes 0.75.
                uvs.Add(t != null && i < t.Count ? new Vector2(t[i].X, 1f - t[i].Y) : Vector2.Zero);
            }

            var triangles = new List<int>();
            foreach (var (a, b, d) in primitive.GetTriangleIndices())
            {
                // Mirroring turns the winding over: swap two corners to keep the faces outward.
                triangles.Add(start + a);
                triangles.Add(start + d);
                triangles.Add(start + b);
            }

            subMeshes.Add(triangles.ToArray());
            slots.Add(primitive.Material == null ? null : SlotMaterial(primitive.Material, materials));
        }

        if (positions.Count == 0)
        {
            // The node itself stays in the tree, since its children still depend on its pose.
            return (null, []);
        }

        var mesh = new Mesh(string.IsNullOrEmpty(source.Name) ? "glTF mesh" : source.Name)
        {
            Vertices = positions.ToArray(),
            Normals = normals.ToArray(),
            Colors = colors.ToArray(),
            Uv = uvs.ToArray(),
        };
        mesh.SubMeshCount = subMeshes.Count;
        for (var i = 0; i < subMeshes.Count; i++)
        {
            mesh.SetTriangles(subMeshes[i], i);
        }

        mesh.RecalculateBounds();
        return (mesh, slots.ToArray());
    }

    // One material per file material, named after it so the game's slot rules (paint, metal, leaves) apply.
    private static Material SlotMaterial(SharpGLTF.Schema2.Material source, Dictionary<SharpGLTF.Schema2.Material, Material> materials)
    {
        if (!materials.TryGetValue(source, out var material))
        {
            material = new Material(ShaderLibrary.Lit) { Name = source.Name ?? string.Empty };
            var channel = source.FindChannel("BaseColor");
            foreach (var parameter in channel?.Parameters ?? [])
            {
                // Only a four-component value is taken as the colour; without a BaseColor channel
                // the loop doesn't run and the shader's own colour stands.
                if (parameter.Value is Vector4 f)
                {
                    material.SetColor("_BaseColor", new Color(f.X, f.Y, f.Z, f.W));
                }
            }

            materials[source] = material;
        }

        return material;
    }
}
