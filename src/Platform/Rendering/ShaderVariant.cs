using Raylib_cs;
using RlMaterial = Raylib_cs.Material;
using RlShader = Raylib_cs.Shader;

namespace Platform.Rendering;

/// <summary>One compiled variant of a shader with its raylib material and looked-up uniform locations (window host only).</summary>
internal sealed unsafe class ShaderVariant : IDisposable
{
    private readonly Dictionary<int, int> locations = new();

    public ShaderVariant(Shader shader, RlShader gpu)
    {
        Shader = shader;
        Gpu = gpu;
        Material = Raylib.LoadMaterialDefault();
        Material.Shader = gpu;
        foreach (var p in shader.Properties)
        {
            locations[Platform.Rendering.Shader.PropertyToId(p.Name)] = Raylib.GetShaderLocation(gpu, p.Name);
        }

        SunDirection = Raylib.GetShaderLocation(gpu, "sunDirection");
        SunColor = Raylib.GetShaderLocation(gpu, "sunColor");
        AmbientColor = Raylib.GetShaderLocation(gpu, "ambientColor");
    }

    public Shader Shader { get; }

    public RlShader Gpu { get; }

    public RlMaterial Material;

    public int SunDirection { get; }

    public int SunColor { get; }

    public int AmbientColor { get; }

    public int Location(int propertyId) => locations.TryGetValue(propertyId, out var loc) ? loc : -1;

    public void Dispose()
    {
        // The material's maps may point at textures owned elsewhere: put the default back before raylib frees them.
        for (var i = 0; i < 4; i++)
        {
            Material.Maps[i].Texture = new Raylib_cs.Texture2D { Id = Rlgl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        }

        Raylib.UnloadMaterial(Material);
    }
}
