using System.Numerics;
using Platform.Core;
using Platform.Mathx;
using Platform.Rendering;

namespace Platform.Tests.Rendering;

public class DrawWarmUpTests
{
    [Theory]
    [InlineData(64, 64, true)]
    [InlineData(512, 6656, true)] // a stack of ground layers: only its width a power of two
    [InlineData(85, 85, false)]
    [InlineData(1, 1, false)]
    [InlineData(256, 100, false)]
    public void A_stand_in_texture_has_the_look_of_the_texture_it_stands_in_for(int width, int height, bool mipmaps)
    {
        var texture = new Texture2D(width, height, mipmaps ? TextureFormat.Rgba32 : TextureFormat.R8, mipmaps)
        {
            FilterMode = mipmaps ? FilterMode.Trilinear : FilterMode.Point,
            WrapMode = WrapMode.Clamp,
            AnisoLevel = mipmaps ? 8 : 1,
        };
        var look = TextureLook.Of(texture);

        var standIn = look.MakeStandIn();

        Assert.Equal(look, TextureLook.Of(standIn));
        // At most 16 texels, whatever the source size: even 512×6656 has to shrink to that and
        // still compare equal as a look.
        Assert.True(standIn.Width * standIn.Height <= 16);
    }

    [Fact]
    public void A_texture_array_looks_like_its_slices_stacked_in_one_texture()
    {
        var array = new Texture2DArray(64, 64, 13) { FilterMode = FilterMode.Trilinear, WrapMode = WrapMode.Clamp, AnisoLevel = 8 };
        array.Apply();

        // Wrap mode is part of a look, as the clamped material in the next test shows, so Stacked
        // has to carry it over from the array for the two to be equal.
        Assert.Equal(TextureLook.Of(array.Stacked()), TextureLook.Of(array));
    }

    [Fact]
    public void Renderers_drawn_alike_give_one_draw_to_warm_and_each_difference_the_driver_compiles_gives_another()
    {
        using var host = new HeadlessHost();
        var plain = new Material(ShaderLibrary.Lit);
        var alsoPlain = new Material(ShaderLibrary.Lit) { Color = Color.Red }; // colours are no part of a compile
        var glowing = new Material(ShaderLibrary.Lit);
        glowing.EnableKeyword("_EMISSION");
        var textured = new Material(ShaderLibrary.Lit) { MainTexture = new Texture2D(64, 64) };
        var otherTexture = new Material(ShaderLibrary.Lit) { MainTexture = new Texture2D(32, 32) }; // the same look
        var clampedTexture = new Material(ShaderLibrary.Lit) { MainTexture = new Texture2D(64, 64) { WrapMode = WrapMode.Clamp } };
        var blended = new Material(ShaderLibrary.Lit) { RenderQueue = RenderBatcher.TransparentQueue };
        var renderers = new[] { plain, alsoPlain, glowing, textured, otherTexture, clampedTexture, blended }.Select(Cube).ToList();
        var coloured = Cube(plain);
        coloured.Mesh = ColouredCube();
        renderers.Add(coloured);
        var texturedByBlock = Cube(plain);
        var block = new MaterialPropertyBlock();
        // Set through a property block while the material itself has no texture, so the draw is
        // told apart only if Collect reads the block as well.
        block.SetTexture(Material.BaseMapId, new Texture2D(3, 3));
        texturedByBlock.SetPropertyBlock(block);
        renderers.Add(texturedByBlock);
        host.Step();

        var draws = DrawWarmUp.Collect(DrawWarmUp.AllMeshes(renderers));

        // Nine renderers give seven draws: the red material joins the plain one, and the 32×32
        // texture joins the 64×64 one.
        Assert.Equal(7, draws.Count); // plain, glowing, textured, clamped, blended, coloured vertices, a texture of another look
        Assert.Equal(draws.Count, draws.Select(d => d.Key).Distinct().Count());
        Assert.Equal(["", "_EMISSION"], draws.Select(d => d.KeywordKey).Distinct().Order());
        Assert.Single(draws, d => d.Blended);
        Assert.Single(draws, d => d.Colors);
        Assert.All(draws, d => Assert.False(d.Instanced));
    }

    /// <summary>
    /// The two rows sit on either side of the threshold. The cubes share mesh and material, so at
    /// both counts they collapse into a single draw, and only its Instanced flag changes.
    /// </summary>
    [Theory]
    [InlineData(RenderBatcher.MinInstances - 1, false)]
    [InlineData(RenderBatcher.MinInstances, true)]
    public void Renderers_drawn_in_one_instanced_draw_warm_the_instanced_draw(int count, bool instanced)
    {
        using var host = new HeadlessHost();
        var material = new Material(ShaderLibrary.Lit);
        var renderers = Enumerable.Range(0, count).Select(_ => Cube(material)).ToList();
        host.Step();

        var draw = Assert.Single(DrawWarmUp.Collect(DrawWarmUp.AllMeshes(renderers)));

        Assert.Equal(instanced, draw.Instanced);
    }

    [Fact]
    public void Seen_by_a_camera_only_what_it_draws_is_warmed_and_far_meshes_only_beyond_their_distance()
    {
        using var host = new HeadlessHost();
        var camera = new SceneObject("Camera").AddComponent<Camera>();
        var inView = Cube(new Material(ShaderLibrary.Lit));
        // An unrotated camera looks along +Z, so this cube is in view and the one at Z = -20 is
        // behind it.
        inView.Transform.Position = new Vector3(0f, 0f, 20f);
        var glowing = new Material(ShaderLibrary.Lit);
        glowing.EnableKeyword("_EMISSION");
        var behind = Cube(glowing);
        behind.Transform.Position = new Vector3(0f, 0f, -20f);
        // The far mesh has vertex colours and the near one has none, so the Colors flag of the
        // draw tells which of them was taken. At 20 units, well below 100, it must be the near
        // one.
        inView.FarMesh = ColouredCube();
        inView.FarDistance = 100f; // nearer than that: the near mesh only
        host.Step();

        var draw = Assert.Single(DrawWarmUp.Collect(new RenderBatcher().Seen(camera, [inView, behind], 1f)));
        // AllMeshes is given no camera, so neither view nor distance can rule anything out, and
        // both meshes of a renderer count.
        var all = DrawWarmUp.Collect(DrawWarmUp.AllMeshes([inView, behind]));

        Assert.Equal("", draw.KeywordKey);
        Assert.False(draw.Colors);
        Assert.Equal(3, all.Count); // near, far and the glowing one behind
    }

    /// <summary>
    /// Cubes made here share one primitive mesh, so the draws of two of them differ only by the
    /// material passed in and by what the caller changes afterwards. The collider is left out
    /// because only drawing is tested.
    /// </summary>
    private static MeshRenderer Cube(Material material)
    {
        var renderer = Primitives.Create(PrimitiveType.Cube, withCollider: false).GetComponent<MeshRenderer>()!;
        renderer.SharedMaterial = material;
        return renderer;
    }

    /// <summary>
    /// Builds a mesh of its own, since colours set on the shared cube would reach the other cubes
    /// too. Vertices come first in the initializer because a mesh checks its other arrays against
    /// the vertex count.
    /// </summary>
    private static Mesh ColouredCube()
    {
        var cube = Primitives.SharedMesh(PrimitiveType.Cube);
        var mesh = new Mesh("Coloured cube") { Vertices = cube.Vertices, Normals = cube.Normals, Uv = cube.Uv, Triangles = cube.Triangles };
        mesh.Colors = Enumerable.Repeat(Color.White, mesh.VertexCount).ToArray();
        return mesh;
    }
}
