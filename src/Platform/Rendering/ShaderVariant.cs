using Raylib_cs;
using RlMaterial = Raylib_cs.Material;
using RlShader = Raylib_cs.Shader;

namespace Platform.Rendering;

/// <summary>One compiled variant of a shader with its raylib material and looked-up uniform locations (window host only).</summary>
internal sealed unsafe class ShaderVariant : IDisposable
{
    /// <summary>Texture units the renderer binds: raylib binds its units 7 to 9 as cube maps, so those are left out.</summary>
    public const int MaxUnits = 7;

    private readonly Dictionary<int, int> locations = new();
    private readonly Dictionary<int, int> depths = new();

    public ShaderVariant(Shader shader, RlShader gpu, bool failed)
    {
        Shader = shader;
        Gpu = gpu;
        Failed = failed;
        Material = Raylib.LoadMaterialDefault();
        Material.Shader = gpu;
        foreach (var p in shader.Properties)
        {
            var loc = Raylib.GetShaderLocation(gpu, p.Name);
            locations[Platform.Rendering.Shader.PropertyToId(p.Name)] = loc;
            if (!failed && p.Type is ShaderPropertyType.Texture or ShaderPropertyType.TextureArray)
            {
                // A sampler named after its property binds to its unit; otherwise raylib's texture0..2 names serve.
                if (loc >= 0 && p.TextureUnit is >= 0 and < MaxUnits)
                {
                    gpu.Locs[(int)ShaderLocationIndex.MapAlbedo + p.TextureUnit] = loc;
                }

                depths[Platform.Rendering.Shader.PropertyToId(p.Name)] = Raylib.GetShaderLocation(gpu, p.Name + "_Depth");
            }
        }

        SunDirection = Raylib.GetShaderLocation(gpu, "sunDirection");
        SunColor = Raylib.GetShaderLocation(gpu, "sunColor");
        AmbientColor = Raylib.GetShaderLocation(gpu, "ambientColor");
    }

    public Shader Shader { get; }

    /// <summary>True when the source did not compile and raylib's default shader stands in.</summary>
    public bool Failed { get; }

    public RlShader Gpu { get; }

    public RlMaterial Material;

    public int SunDirection { get; }

    public int SunColor { get; }

    public int AmbientColor { get; }

    public int Location(int propertyId) => locations.TryGetValue(propertyId, out var loc) ? loc : -1;

    /// <summary>Where a texture array's slice count goes ("name_Depth"), or −1.</summary>
    public int DepthLocation(int propertyId) => depths.TryGetValue(propertyId, out var loc) ? loc : -1;

    public void Dispose()
    {
        // The material's maps may point at textures owned elsewhere: put the default back before raylib frees them.
        for (var i = 0; i < MaxUnits; i++)
        {
            Material.Maps[i].Texture = new Raylib_cs.Texture2D { Id = Rlgl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        }

        Raylib.UnloadMaterial(Material);
    }
}
