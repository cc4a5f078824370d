/*
 * Checks how RenderBatcher.Build turns the engine's mesh renderers into draw batches for one
 * camera: what is merged, what is left out, which mesh is used and in which order the batches
 * come. The usual path is to start a HeadlessHost, place a camera and cubes through the nested
 * Scene helper, call host.Step() and build from host.Engine.Render.MeshRenderers. Scene changes
 * come before the step, and the asserts then read the returned batches. The test of property
 * blocks stops earlier and asks the renderers themselves, without a step or a batch. ColourOrder
 * only serves to compare lists of colours regardless of order.
 */
using System.Numerics;
using Platform.Core;
using Platform.Mathx;
using Platform.Rendering;

namespace Platform.Tests.Rendering;

public class RenderBatcherTests
{
    /// <summary>
    /// An entry of perColour is the number of cubes in one colour, so { 8, 2 } means ten cubes in
    /// two colours. The last two rows pin the threshold: 5 + 3 = 8 cubes merge into one instanced
    /// batch, while 4 + 3 = 7 stay seven single ones.
    /// </summary>
    [Theory]
    [InlineData(new[] { 10 }, 1, 0)] // ten alike: one instanced draw
    [InlineData(new[] { 8, 2 }, 1, 0)] // colours differ per instance: still one draw
    [InlineData(new[] { 5, 3 }, 1, 0)]
    [InlineData(new[] { 4, 3 }, 0, 7)] // too few to pay
    public void Renderers_sharing_mesh_and_material_are_drawn_together_with_their_own_colours_once_there_are_enough(int[] perColour, int instanced, int single)
    {
        using var host = new HeadlessHost();
        var camera = Scene.Camera();
        var material = new Material(ShaderLibrary.Lit);
        var colours = new[] { Color.Red, Color.Blue, Color.Green };
        var expected = new List<Color>();
        for (var c = 0; c < perColour.Length; c++)
        {
            for (var i = 0; i < perColour[c]; i++)
            {
                // Colour c gets its own row at y = c, with its cubes side by side along x, so no
                // two cubes share a place.
                Scene.Cube(material, colours[c], new Vector3(i, c, 20f));
                expected.Add(colours[c]);
            }
        }

        host.Step();
        var batches = new RenderBatcher().Build(camera, host.Engine.Render.MeshRenderers);

        Assert.Equal(instanced, batches.Count(b => b.Instanced));
        Assert.Equal(single, batches.Count(b => !b.Instanced));
        // The sum of the transforms shows that merging neither loses a cube nor draws one twice,
        // whichever way they were split.
        Assert.Equal(perColour.Sum(), batches.Sum(b => b.Transforms.Count));
        foreach (var batch in batches.Where(b => b.Instanced))
        {
            Assert.Equal(batch.Transforms.Count, batch.Colors.Count);
            // Both sides are sorted because the order of instances inside a batch is not part of
            // the rule. Comparing with the colours of all cubes works because the merging cases
            // yield a single instanced batch; in the case of seven cubes the loop has nothing to
            // visit.
            Assert.Equal(expected.Order(ColourOrder.Instance), batch.Colors.Order(ColourOrder.Instance));
        }
    }

    /// <summary>
    /// The far mesh takes over once the distance exceeds farDistance * scale. At 30 with a far
    /// distance of 20, scale 1 gives a limit of 20 and the far mesh, scale 2 gives a limit of 40
    /// and the near one. An infinite scale gives a limit that no distance passes.
    /// </summary>
    [Theory]
    [InlineData(10f, 20f, 1f, "near")] // nearer than its far distance
    [InlineData(30f, 20f, 1f, "far")]
    [InlineData(30f, 20f, 2f, "near")] // the scene keeps full detail twice as far
    [InlineData(300f, 20f, float.PositiveInfinity, "near")] // far meshes off
    [InlineData(30f, 20f, 1f, "none")] // an empty far mesh hides it
    public void Renderers_draw_their_far_mesh_beyond_their_far_distance(float distance, float farDistance, float scale, string drawn)
    {
        using var host = new HeadlessHost();
        var camera = Scene.Camera();
        // The farthest case puts the cube at 300, so the far plane is moved well behind it;
        // otherwise culling could empty the result before the choice of mesh is seen.
        camera.FarClip = 1000f;
        var renderer = Scene.Cube(new Material(ShaderLibrary.Lit), Color.Red, new Vector3(0f, 0f, distance));
        // A cylinder stands in for the far mesh of a cube so that the two can be told apart by
        // reference below.
        var far = drawn == "none" ? Primitives.Empty : Primitives.SharedCoarseMesh(PrimitiveType.Cylinder);
        renderer.FarMesh = far;
        renderer.FarDistance = farDistance;

        host.Step();
        var batches = new RenderBatcher().Build(camera, host.Engine.Render.MeshRenderers, scale);

        // An empty far mesh must yield no batch at all, not a batch that draws nothing, so this
        // case ends before a single batch is demanded.
        if (drawn == "none")
        {
            Assert.Empty(batches);
            return;
        }

        var batch = Assert.Single(batches);
        Assert.Same(drawn == "far" ? far : Primitives.SharedMesh(PrimitiveType.Cube), batch.Mesh);
    }

    [Fact]
    public void Shaders_without_an_instanced_variant_and_mirrored_objects_are_drawn_one_by_one()
    {
        using var host = new HeadlessHost();
        var camera = Scene.Camera();
        var plain = new Shader("Test/No Instancing", "", "", new[] { new ShaderProperty("_BaseColor", ShaderPropertyType.Color, Color.White) });
        var material = new Material(plain);
        var lit = new Material(ShaderLibrary.Lit);
        // Ten cubes of either kind would be enough to merge, as the first theory shows, so staying
        // single can only come from the shader or from the mirroring.
        for (var i = 0; i < 10; i++)
        {
            Scene.Cube(material, Color.Red, new Vector3(i, 0f, 20f));
            // A scale of -1 on one axis gives a negative determinant (-1 * 1 * 1), which turns the
            // winding of the triangles round. Such a cube can't share a draw with unmirrored ones
            // under the same face culling.
            Scene.Cube(lit, Color.Red, new Vector3(i, 2f, 20f)).Transform.LocalScale = new Vector3(-1f, 1f, 1f);
        }

        host.Step();
        var batches = new RenderBatcher().Build(camera, host.Engine.Render.MeshRenderers);

        Assert.Equal(20, batches.Count);
        Assert.DoesNotContain(batches, b => b.Instanced);
    }

    [Fact]
    public void A_renderer_that_overrides_more_than_its_colour_is_drawn_alone()
    {
        using var host = new HeadlessHost();
        var camera = Scene.Camera();
        var material = new Material(ShaderLibrary.Lit);
        // Nine plain cubes still reach the merging threshold of eight without the odd one, so its
        // absence can't break up their batch.
        for (var i = 0; i < 9; i++)
        {
            Scene.Cube(material, Color.Red, new Vector3(i, 0f, 20f));
        }

        var odd = Scene.Cube(material, Color.Red, new Vector3(0f, 2f, 5f));
        var block = new MaterialPropertyBlock();
        block.SetColor("_TeamColor", Color.Blue);
        // This block goes to slot 0 and comes on top of the renderer-wide colour block that
        // Scene.Cube has set. The override of _TeamColor, not of the base colour, is what keeps
        // the cube out of the shared draw.
        odd.SetPropertyBlock(block, 0);
        host.Step();

        var batches = new RenderBatcher().Build(camera, host.Engine.Render.MeshRenderers);

        // Single with a predicate demands exactly one match: one instanced batch of nine. The
        // total of ten then leaves room for the odd cube alone.
        Assert.Single(batches, b => b.Instanced && b.Transforms.Count == 9);
        Assert.Equal(10, batches.Sum(b => b.Transforms.Count));
        Assert.Single(batches, b => !b.Instanced && b.First == odd);
    }

    [Fact]
    public void Only_layers_of_the_culling_mask_and_enabled_renderers_with_live_materials_are_drawn()
    {
        using var host = new HeadlessHost();
        var camera = Scene.Camera();
        // The mask has one bit per layer: 1 << 0 lets only layer 0 through, while the cube moved
        // to layer 3 would need 1 << 3 = 8.
        camera.CullingMask = 1 << 0;
        var material = new Material(ShaderLibrary.Lit);
        // All six cubes stand side by side at z = 5, and the other five each differ from this one
        // in a single respect: layer, disabled renderer, inactive object, destroyed material, no
        // material.
        var shown = Scene.Cube(material, Color.Red, new Vector3(0f, 0f, 5f));
        Scene.Cube(material, Color.Red, new Vector3(1f, 0f, 5f)).SceneObject.Layer = 3;
        Scene.Cube(material, Color.Red, new Vector3(2f, 0f, 5f)).Enabled = false;
        var hidden = Scene.Cube(material, Color.Red, new Vector3(3f, 0f, 5f));
        hidden.SceneObject.SetActive(false);
        var gone = new Material(ShaderLibrary.Lit);
        Scene.Cube(gone, Color.Red, new Vector3(4f, 0f, 5f));
        // The material is destroyed after it was assigned, so the renderer still refers to it and
        // Build has to notice that it is no longer alive.
        gone.Destroy();
        Scene.Cube(null, Color.Red, new Vector3(5f, 0f, 5f));
        host.Step();

        var batches = new RenderBatcher().Build(camera, host.Engine.Render.MeshRenderers);

        Assert.Equal(shown, Assert.Single(batches).First);
    }

    [Theory]
    [InlineData(0f, 0f, 5f, true)]
    [InlineData(0f, 0f, -5f, false)] // behind the camera
    [InlineData(-40f, 0f, 5f, false)] // far off to the left
    [InlineData(0f, 0f, 2000f, false)] // beyond the far plane
    [InlineData(0f, 0f, 0.1f, true)] // around the near plane, partly inside
    [InlineData(-3.5f, 0f, 5f, true)] // straddling the left edge
    public void Only_renderers_inside_the_view_are_drawn(float x, float y, float z, bool drawn)
    {
        // The size is fixed because its aspect ratio, 16:9, decides where the left and right edges
        // of the view lie, and two of the cases depend on those edges.
        using var host = new HeadlessHost(new HostOptions { Width = 1280, Height = 720 });
        var camera = Scene.Camera();
        Scene.Cube(new Material(ShaderLibrary.Lit), Color.Red, new Vector3(x, y, z));
        host.Step();

        var batches = new RenderBatcher().Build(camera, host.Engine.Render.MeshRenderers);

        Assert.Equal(drawn, batches.Count == 1);
    }

    [Fact]
    public void Blended_draws_come_after_opaque_ones_from_far_to_near()
    {
        using var host = new HeadlessHost();
        var camera = Scene.Camera();
        var glass = new Material(ShaderLibrary.Transparent);
        var solid = new Material(ShaderLibrary.Lit);
        // The cubes are created near, far, wall, so creation order can't pass for the expected
        // result. The opaque wall at 20 comes first, then the glass at 9, then the glass at 3,
        // because blending needs what lies behind to be drawn already.
        var near = Scene.Cube(glass, Color.White, new Vector3(0f, 0f, 3f));
        var far = Scene.Cube(glass, Color.White, new Vector3(0f, 0f, 9f));
        var wall = Scene.Cube(solid, Color.White, new Vector3(0f, 0f, 20f));
        host.Step();

        var order = new RenderBatcher().Build(camera, host.Engine.Render.MeshRenderers).Select(b => b.First).ToList();

        Assert.Equal(new[] { wall, far, near }, order);
    }

    [Fact]
    public void Each_sub_mesh_draws_with_its_own_slot_and_the_slot_colour_wins_over_the_renderer_colour()
    {
        using var host = new HeadlessHost();
        var camera = Scene.Camera();
        var mesh = PrimitiveMeshes.Create(PrimitiveType.Cube);
        // The index list is taken before the split, since the first SetTriangles call replaces
        // sub-mesh 0. The 36 indices of a cube's 12 triangles fall into two halves of 18, six
        // triangles each.
        var tris = mesh.Triangles;
        mesh.SetTriangles(tris[..18], 0);
        mesh.SetTriangles(tris[18..], 1);
        var body = new Material(ShaderLibrary.Lit) { Name = "Body" };
        var trim = new Material(ShaderLibrary.Lit) { Name = "Trim" };
        var renderer = Scene.Cube(body, Color.Red, new Vector3(0f, 0f, 5f));
        renderer.Mesh = mesh;
        // One material per sub-mesh, by index: body draws sub-mesh 0 and trim draws sub-mesh 1.
        renderer.SharedMaterials = new[] { body, trim };
        var block = new MaterialPropertyBlock();
        block.SetColor(Material.BaseColorId, Color.Green);
        // Only slot 1 gets its own block, so it turns green while slot 0 falls back to the red
        // that Scene.Cube set for the whole renderer.
        renderer.SetPropertyBlock(block, 1);
        host.Step();

        var batches = new RenderBatcher().Build(camera, host.Engine.Render.MeshRenderers);

        Assert.Equal(2, batches.Count);
        Assert.Equal(Color.Red, batches.Single(b => b.Material == body).Color);
        Assert.Equal(Color.Green, batches.Single(b => b.Material == trim).Color);
        Assert.Equal(Color.Green, renderer.ColorIn(1));
        Assert.Equal(Color.Red, renderer.ColorIn(0));
    }

    [Fact]
    public void A_renderer_keeps_a_copy_of_the_block_so_one_block_can_colour_many()
    {
        using var host = new HeadlessHost();
        var material = new Material(ShaderLibrary.Lit);
        var a = Scene.Cube(material, Color.Red, Vector3.Zero);
        var b = Scene.Cube(material, Color.Blue, Vector3.Zero);

        var readBack = new MaterialPropertyBlock();
        // GetPropertyBlock fills the block handed in instead of returning one.
        a.GetPropertyBlock(readBack);
        Assert.Equal(Color.Red, readBack.GetColor(Material.BaseColorId));
        Assert.Equal(Color.Blue, b.ColorIn(0));
        // Both cubes share this material, yet it stays white: the colours live in the renderers'
        // blocks and never reach the material.
        Assert.Equal(Color.White, material.Color);

        // Passing null removes the renderer's override, so its colour falls back to the white of
        // the material.
        a.SetPropertyBlock(null);
        Assert.Equal(Color.White, a.ColorIn(0));
    }

    private sealed class ColourOrder : IComparer<Color>
    {
        public static readonly ColourOrder Instance = new();

        /// <summary>
        /// Compares red, then green, then blue, as tuples do. Alpha is left out, so colours that
        /// differ only in alpha rank as equal.
        /// </summary>
        public int Compare(Color a, Color b) => (a.R, a.G, a.B).CompareTo((b.R, b.G, b.B));
    }

    private static class Scene
    {
        public static Camera Camera() => new SceneObject("Camera").AddComponent<Camera>();

        /// <summary>
        /// The colour goes into a block on the renderer, not into the material, so cubes can share
        /// a material, differ in colour and still be merged. A null material is passed on as it is,
        /// which the culling test uses.
        /// </summary>
        public static MeshRenderer Cube(Material? material, Color color, Vector3 position)
        {
            var obj = Primitives.Create(PrimitiveType.Cube, withCollider: false);
            obj.Transform.Position = position;
            var renderer = obj.GetComponent<MeshRenderer>()!;
            renderer.SharedMaterial = material;
            var block = new MaterialPropertyBlock();
            block.SetColor(Material.BaseColorId, color);
            renderer.SetPropertyBlock(block);
            return renderer;
        }
    }
}
