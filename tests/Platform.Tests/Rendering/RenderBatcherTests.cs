using System.Numerics;
using Platform.Core;
using Platform.Mathx;
using Platform.Rendering;

namespace Platform.Tests.Rendering;

public class RenderBatcherTests
{
    [Theory]
    [InlineData(new[] { 10 }, 1, 0)] // ten alike: one instanced draw
    [InlineData(new[] { 8, 2 }, 1, 2)] // eight red instanced, two blue alone
    [InlineData(new[] { 5, 5 }, 0, 10)] // too few of each colour to pay
    [InlineData(new[] { 7 }, 0, 7)]
    public void Renderers_sharing_mesh_material_and_colour_are_drawn_together_once_there_are_enough(int[] perColour, int instanced, int single)
    {
        using var host = new HeadlessHost();
        var camera = Scene.Camera();
        var material = new Material(ShaderLibrary.Lit);
        var colours = new[] { Color.Red, Color.Blue, Color.Green };
        for (var c = 0; c < perColour.Length; c++)
        {
            for (var i = 0; i < perColour[c]; i++)
            {
                Scene.Cube(material, colours[c], new Vector3(i, 0f, 5f));
            }
        }

        host.Step();
        var batches = new RenderBatcher().Build(camera, host.Engine.Render.MeshRenderers);

        Assert.Equal(instanced, batches.Count(b => b.Instanced));
        Assert.Equal(single, batches.Count(b => !b.Instanced));
        Assert.Equal(perColour.Sum(), batches.Sum(b => b.Transforms.Count));
        Assert.All(batches.Where(b => b.Instanced), b => Assert.Equal(Color.Red, b.Color));
    }

    [Fact]
    public void A_renderer_that_overrides_more_than_its_colour_is_drawn_alone()
    {
        using var host = new HeadlessHost();
        var camera = Scene.Camera();
        var material = new Material(ShaderLibrary.Lit);
        for (var i = 0; i < 9; i++)
        {
            Scene.Cube(material, Color.Red, new Vector3(i, 0f, 5f));
        }

        var odd = Scene.Cube(material, Color.Red, new Vector3(0f, 2f, 5f));
        var block = new MaterialPropertyBlock();
        block.SetColor("_TeamColor", Color.Blue);
        odd.SetPropertyBlock(block, 0);
        host.Step();

        var batches = new RenderBatcher().Build(camera, host.Engine.Render.MeshRenderers);

        Assert.Single(batches, b => b.Instanced && b.Transforms.Count == 9);
        Assert.Single(batches, b => !b.Instanced && b.First == odd);
    }

    [Fact]
    public void Only_layers_of_the_culling_mask_and_enabled_renderers_with_live_materials_are_drawn()
    {
        using var host = new HeadlessHost();
        var camera = Scene.Camera();
        camera.CullingMask = 1 << 0;
        var material = new Material(ShaderLibrary.Lit);
        var shown = Scene.Cube(material, Color.Red, new Vector3(0f, 0f, 5f));
        Scene.Cube(material, Color.Red, new Vector3(1f, 0f, 5f)).SceneObject.Layer = 3;
        Scene.Cube(material, Color.Red, new Vector3(2f, 0f, 5f)).Enabled = false;
        var hidden = Scene.Cube(material, Color.Red, new Vector3(3f, 0f, 5f));
        hidden.SceneObject.SetActive(false);
        var gone = new Material(ShaderLibrary.Lit);
        Scene.Cube(gone, Color.Red, new Vector3(4f, 0f, 5f));
        gone.Destroy();
        Scene.Cube(null, Color.Red, new Vector3(5f, 0f, 5f));
        host.Step();

        var batches = new RenderBatcher().Build(camera, host.Engine.Render.MeshRenderers);

        Assert.Equal(shown, Assert.Single(batches).First);
    }

    [Fact]
    public void Blended_draws_come_after_opaque_ones_from_far_to_near()
    {
        using var host = new HeadlessHost();
        var camera = Scene.Camera();
        var glass = new Material(ShaderLibrary.Transparent);
        var solid = new Material(ShaderLibrary.Lit);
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
        var tris = mesh.Triangles;
        mesh.SetTriangles(tris[..18], 0);
        mesh.SetTriangles(tris[18..], 1);
        var body = new Material(ShaderLibrary.Lit) { Name = "Body" };
        var trim = new Material(ShaderLibrary.Lit) { Name = "Trim" };
        var renderer = Scene.Cube(body, Color.Red, new Vector3(0f, 0f, 5f));
        renderer.Mesh = mesh;
        renderer.SharedMaterials = new[] { body, trim };
        var block = new MaterialPropertyBlock();
        block.SetColor(Material.BaseColorId, Color.Green);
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
        a.GetPropertyBlock(readBack);
        Assert.Equal(Color.Red, readBack.GetColor(Material.BaseColorId));
        Assert.Equal(Color.Blue, b.ColorIn(0));
        Assert.Equal(Color.White, material.Color);

        a.SetPropertyBlock(null);
        Assert.Equal(Color.White, a.ColorIn(0));
    }

    private static class Scene
    {
        public static Camera Camera() => new SceneObject("Camera").AddComponent<Camera>();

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
