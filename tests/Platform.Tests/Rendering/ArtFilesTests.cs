/*
 * Covers the loading of art: glTF models into a node tree, and textures by path from either a
 * packaged picture or a painter registered with MadeArt. Each test writes its files into a
 * temporary folder, and the host's AssetsFolder points there where a host is used. The model tests
 * look at the change of handedness and at damaged input, the texture test at which source wins and
 * at reuse of loaded textures.
 */
using System.Numerics;
using Platform.Core;
using Platform.Mathx;
using Platform.Rendering;
using Platform.Storage;
using Platform.Tests.TestSupport;

namespace Platform.Tests.Rendering;

public class ArtFilesTests
{
    // One red triangle at x = 1..2 in a node moved +1 along x, its material named "Paint"; buffer inlined.
    private static string TriangleGltf()
    {
        var bytes = new List<byte>();
        foreach (var f in new[] { 1f, 0f, 0f, 2f, 0f, 0f, 1f, 1f, 0f })
        {
            bytes.AddRange(BitConverter.GetBytes(f));
        }

        foreach (var i in new ushort[] { 0, 1, 2 })
        {
            bytes.AddRange(BitConverter.GetBytes(i));
        }

        // Nine floats take 36 bytes and three 16-bit indices 6; two bytes of padding bring the
        // buffer to the 44 stated as its byteLength.
        bytes.AddRange(new byte[2]);
        var data = Convert.ToBase64String(bytes.ToArray());
        // The base64 text must follow the comma of the data URI directly, inside the same JSON
        // string, so trailing white space is trimmed before joining.
        return """
            {"asset":{"version":"2.0"},"scene":0,"scenes":[{"nodes":[0]}],
             "nodes":[{"name":"Body","mesh":0,"translation":[1,0,0]}],
             "meshes":[{"name":"tri","primitives":[{"attributes":{"POSITION":0},"indices":1,"material":0}]}],
             "materials":[{"name":"Paint","pbrMetallicRoughness":{"baseColorFactor":[1,0,0,1]}}],
             "buffers":[{"byteLength":44,"uri":"data:application/octet-stream;base64,
            """.TrimEnd() + data + """
            "}],
             "bufferViews":[{"buffer":0,"byteOffset":0,"byteLength":36},{"buffer":0,"byteOffset":36,"byteLength":6}],
             "accessors":[{"bufferView":0,"componentType":5126,"count":3,"type":"VEC3","min":[1,0,0],"max":[2,1,0]},
                          {"bufferView":1,"componentType":5123,"count":3,"type":"SCALAR"}]}
            """;
    }

    [Fact]
    public void A_gltf_model_reads_as_nodes_with_named_slots_mirrored_into_the_left_handed_world()
    {
        using var assets = new PlatformTempFolder();
        var file = assets.Write("Models/Test/tri.gltf", TriangleGltf());

        var root = GltfModel.Load(file)!;

        var body = Assert.Single(root.Children);
        Assert.Equal("Body", body.Name);
        // The mirror negates x both in the node's translation and in the vertices; doing just one
        // would put the triangle in the wrong place.
        Assert.Equal(new Vector3(-1f, 0f, 0f), body.Position);
        var mesh = body.Mesh!;
        Assert.Equal([new Vector3(-1f, 0f, 0f), new Vector3(-2f, 0f, 0f), new Vector3(-1f, 1f, 0f)], mesh.Vertices);
        var t = mesh.GetTriangles(0);
        // Negating one axis reverses the winding, so the last two corners are swapped to keep the
        // front side.
        Assert.Equal([0, 2, 1], t);
        // The face still points the way it did before the mirror: towards +z, as +z was its front in the file.
        var v = mesh.Vertices;
        Assert.True(Vector3.Cross(v[t[1]] - v[t[0]], v[t[2]] - v[t[0]]).Z > 0f);
        var slot = Assert.Single(body.Materials)!;
        Assert.Equal("Paint", slot.Name);
        Assert.Equal(new Color(1f, 0f, 0f, 1f), slot.GetColor("_BaseColor"));
    }

    [Fact]
    public void A_damaged_model_file_gives_null_and_one_warning()
    {
        using var assets = new PlatformTempFolder();
        var file = assets.Write("Models/bad.gltf", "{ not a model");
        using var host = new HeadlessHost(new HostOptions { AssetsFolder = assets.Path });

        Assert.Null(GltfModel.Load(file));
        // Broken content must not throw: the caller gets null, and the warning names the file so
        // it can be found.
        Assert.Single(host.Logged, l => l.Level == LogLevel.Warning && l.Message.Contains("bad.gltf", StringComparison.Ordinal));
    }

    [Fact]
    public void A_packaged_picture_wins_over_the_painted_texture_and_a_path_with_neither_is_null()
    {
        using var assets = new PlatformTempFolder();
        var png = System.IO.Path.Combine(assets.Path, "ArtTest/packaged.png");
        Directory.CreateDirectory(System.IO.Path.GetDirectoryName(png)!);
        // The packaged picture is 2 x 2 and blue, the painted one 4 x 4 and red, so size and
        // colour both tell which source was used.
        File.WriteAllBytes(png, TinyPng.Solid(2, 2, 0, 0, 255, 255));
        using var host = new HeadlessHost(new HostOptions { AssetsFolder = assets.Path });
        var red = new RgbaImage(4, 4, Enumerable.Repeat(new byte[] { 255, 0, 0, 255 }, 16).SelectMany(p => p).ToArray());
        MadeArt.RegisterTexture("ArtTest/packaged", () => red);
        MadeArt.RegisterTexture("ArtTest/painted", () => red);

        var packaged = ArtTextures.Load("ArtTest/packaged")!;
        var painted = ArtTextures.Load("ArtTest/painted")!;

        Assert.Equal((2, 2), (packaged.Width, packaged.Height));
        Assert.Equal(1f, packaged.GetPixel(0, 0).B, 1e-3f);
        Assert.Equal((4, 4), (painted.Width, painted.Height));
        Assert.Equal(1f, painted.GetPixel(0, 0).R, 1e-3f);
        // A second load must hand back the same instance instead of a fresh texture.
        Assert.Same(painted, ArtTextures.Load("ArtTest/painted"));
        Assert.Null(ArtTextures.Load("ArtTest/nothing"));
        Assert.True(ArtTextures.Exists("ArtTest/packaged") && ArtTextures.Exists("ArtTest/painted"));
        Assert.False(ArtTextures.Exists("ArtTest/nothing"));
        Assert.Equal(["ArtTest/packaged", "ArtTest/painted"], MadeArt.TexturesIn("ArtTest"));

        // A destroyed texture must not be handed out again, so the next load has to make a new
        // one.
        painted.Destroy();
        Assert.NotSame(painted, ArtTextures.Load("ArtTest/painted"));
    }
}
