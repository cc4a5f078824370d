using System.Numerics;
using Platform.Core;
using Platform.Mathx;
using Platform.Physics;
using Platform.Rendering;

namespace MobileKit.Terrain;

/// <summary>Draws a tile map as chunked height-field meshes with one shared material and one texture layer per tile, plus water.</summary>
/// <remarks>
/// Fill a <see cref="TileTerrainData"/> and call <see cref="Build"/>; the renderer then owns every texture, material,
/// mesh and object it made and frees them on the next build or when it is destroyed. Single tiles and corners can be
/// edited afterwards and shown in one batch by <see cref="ApplyChanges"/>; fog is set per tile at once.
/// </remarks>
public sealed partial class TileTerrainRenderer : Component
{
    /// <summary>Most layers a terrain can have.</summary>
    public const int MaxLayers = 16;

    /// <summary>Name of the ground shader.</summary>
    public const string ShaderName = "MobileKit/Tile Terrain";

    /// <summary>Name of the water shader.</summary>
    public const string WaterShaderName = "MobileKit/Tile Water";

    /// <summary>Seed of the macro-variation map, so every build shows the same large-scale variation.</summary>
    public const int MacroSeed = 20260928;

    /// <summary>Edge of the macro-variation map in pixels.</summary>
    public const int MacroSize = 128;

    private readonly List<Chunk> chunks = new();
    private readonly HashSet<Chunk> dirtyChunks = new();
    private Material? terrainMaterial;
    private Material? waterMaterial;
    private Material? material;
    private Material? water;
    private Mesh? waterMesh;
    private SceneObject? waterObject;
    private Texture2DArray? layerArray;
    private Texture2D? indexMap;
    private Texture2D? fogMap;
    private Texture2D? macroMap;
    private float[] heights = Array.Empty<float>();
    private byte[] tileLayers = Array.Empty<byte>();
    private byte[] fog = Array.Empty<byte>();
    private TileLayer[] layers = Array.Empty<TileLayer>();
    private int width;
    private int height;
    private float waterLevel = float.NaN;
    private bool waterDirty;
    private bool layersDirty;
    private bool simpleWater;
    private bool simpleTerrain;

    /// <summary>Edge in pixels of every slice of the layer texture array.</summary>
    public int LayerTextureSize { get; set; } = DefaultLayerTextureSize;

    /// <summary>Chunk edge in tiles (at least 4 is used).</summary>
    public int ChunkSize { get; set; } = 32;

    /// <summary>Each chunk gets a collider so ground taps find it.</summary>
    public bool AddColliders { get; set; } = true;

    /// <summary>Strength of the vertex darkening of hollows.</summary>
    public float HollowShading { get; set; } = 1.2f;

    /// <summary>True on phones, which always use the cheap shader variants.</summary>
    public static bool IsMobilePlatform => OperatingSystem.IsAndroid() || OperatingSystem.IsIOS();

    /// <summary>The cheap terrain shader variant is used (always on phones); writing re-applies it at once.</summary>
    public bool SimpleTerrain
    {
        get => simpleTerrain || IsMobilePlatform;
        set
        {
            simpleTerrain = value;
            ApplyTerrainQuality();
        }
    }

    /// <summary>The cheap water shader variant is used (always on phones); writing re-applies it at once.</summary>
    public bool SimpleWater
    {
        get => simpleWater || IsMobilePlatform;
        set
        {
            simpleWater = value;
            ApplyWaterQuality();
        }
    }

    /// <summary>Strength of the tile grid lines, 0..1 (0 and ignored before a build).</summary>
    public float GridStrength
    {
        get => material?.GetFloat("_GridStrength") ?? 0f;
        set => material?.SetFloat("_GridStrength", Math.Clamp(value, 0f, 1f));
    }

    /// <summary>The runtime ground material.</summary>
    public Material? Material => material;

    /// <summary>The runtime water material (made when water is first needed).</summary>
    public Material? WaterMaterial => water;

    /// <summary>Map width in tiles.</summary>
    public int Width => width;

    /// <summary>Map height in tiles.</summary>
    public int Height => height;

    /// <summary>Number of chunks.</summary>
    public int ChunkCount => chunks.Count;

    /// <summary>The water surface's height (not a number until built).</summary>
    public float WaterLevel => waterLevel;

    /// <summary>The chunks' meshes in chunk order.</summary>
    public IReadOnlyList<Mesh> ChunkMeshes => chunks.Select(c => c.Mesh).ToArray();

    /// <summary>The chunks in build order.</summary>
    internal IReadOnlyList<Chunk> Chunks => chunks;

    internal SceneObject? WaterObject => waterObject;

    internal Mesh? WaterMesh => waterMesh;

    internal Texture2D? IndexMap => indexMap;

    internal Texture2D? FogMap => fogMap;

    internal Texture2D? MacroMap => macroMap;

    internal Texture2DArray? LayerArray => layerArray;

    internal IReadOnlyCollection<Chunk> DirtyChunks => dirtyChunks;

    internal bool IsWaterDirty => waterDirty;

    /// <summary>Stores the template materials for ground and water (either may be absent); they count from the next build.</summary>
    public void SetMaterials(Material? ground, Material? waterSurface)
    {
        terrainMaterial = ground;
        waterMaterial = waterSurface;
    }

    /// <summary>Checks the data, discards the previous build and builds textures, material, chunks and water.</summary>
    public void Build(TileTerrainData data)
    {
        Validate(data);
        Release();
        layers = data.Layers!;
        width = data.Width;
        height = data.Height;
        heights = (float[])data.CornerHeights!.Clone();
        waterLevel = data.WaterLevel;
        if (SceneObject.GetComponent<MeshRenderer>() is { } own)
        {
            own.Enabled = false;
        }

        layerArray = BuildLayerArray(layers, LayerTextureSize);
        macroMap = BuildMacroMap(MacroSize, MacroSeed);
        tileLayers = new byte[data.TileLayers!.Length];
        for (var i = 0; i < tileLayers.Length; i++)
        {
            tileLayers[i] = (byte)Math.Min(data.TileLayers[i], layers.Length - 1);
        }

        indexMap = MakeTileMap("Terrain Layer Index", FilterMode.Point);
        Upload(indexMap, tileLayers);
        fog = new byte[width * height];
        fogMap = MakeTileMap("Terrain Fog", FilterMode.Bilinear);
        Upload(fogMap, fog);

        material = CreateMaterial(terrainMaterial, ShaderName, "Tile Terrain (runtime)");
        material.SetTextureArray("_LayerArray", layerArray);
        material.SetTexture("_LayerIndexMap", indexMap);
        material.SetTexture("_FogMap", fogMap);
        material.SetTexture("_MacroMap", macroMap);
        material.SetVector("_MapSize", new Vector4(width, height, 0f, 0f));
        material.SetFloat("_SlopeLayer", data.SlopeLayer >= 0 && data.SlopeLayer < layers.Length ? data.SlopeLayer : -1f);
        var parameters = new Vector4[MaxLayers];
        var rowsR = new Vector4[MaxLayers];
        var rowsG = new Vector4[MaxLayers];
        var rowsB = new Vector4[MaxLayers];
        for (var i = 0; i < layers.Length; i++)
        {
            parameters[i] = new Vector4(1f / MathF.Max(layers[i].TilesPerRepeat, 0.01f), 0f, 0f, 0f);
            layers[i].RecolorMatrix(out rowsR[i], out rowsG[i], out rowsB[i]);
        }

        material.SetVectorArray("_LayerParams", parameters);
        material.SetVectorArray("_LayerRecolorR", rowsR);
        material.SetVectorArray("_LayerRecolorG", rowsG);
        material.SetVectorArray("_LayerRecolorB", rowsB);
        ApplyTerrainQuality();
        BuildChunks();
        BuildWater();
    }

    /// <summary>The macro-variation map: three two-octave value-noise fields (red, green, blue) from one seeded look generator.</summary>
    internal static Texture2D BuildMacroMap(int size, int seed)
    {
        var texture = new Texture2D(size, size, TextureFormat.Rgba32, mipmaps: true)
        {
            Name = "Terrain Macro Variation",
            FilterMode = FilterMode.Bilinear,
            WrapMode = WrapMode.Repeat,
        };
        texture.SetPixels32(MacroPixels(size, seed));
        texture.Apply(updateMipmaps: true, makeNoLongerReadable: true);
        return texture;
    }

    /// <summary>The pixels of the macro-variation map, rows from the bottom.</summary>
    internal static Color32[] MacroPixels(int size, int seed)
    {
        var random = new LookRandom(seed);
        var channels = new float[3][];
        for (var c = 0; c < 3; c++)
        {
            var field = new float[size * size];
            AddOctave(field, size, 6, 0.65f, random);
            AddOctave(field, size, 13, 0.35f, random);
            channels[c] = field;
        }

        var pixels = new Color32[size * size];
        for (var i = 0; i < pixels.Length; i++)
        {
            pixels[i] = new Color32(ToByte(channels[0][i]), ToByte(channels[1][i]), ToByte(channels[2][i]), 255);
        }

        return pixels;

        static byte ToByte(float v) => (byte)Math.Clamp((int)(v * 255f), 0, 255);
    }

    /// <inheritdoc/>
    protected override void OnDestroy() => Release();

    /// <inheritdoc/>
    /// <remarks>Moves the water's surface by the game clock (it stands still while the game is paused), wrapped each hour so it stays precise.</remarks>
    protected override void OnFrame()
    {
        if (water != null && waterObject is { ActiveSelf: true })
            water.SetFloat(TerrainShaders.WaterTimeProperty, (float)(Time.Elapsed % 3600.0));
    }

    /// <summary>The water surface's clock as last handed to its material, seconds.</summary>
    public float WaterTime => water?.GetFloat(TerrainShaders.WaterTimeProperty) ?? 0f;

    private static void AddOctave(float[] field, int size, int n, float weight, LookRandom random)
    {
        var lattice = new float[n * n];
        for (var i = 0; i < lattice.Length; i++)
        {
            lattice[i] = (float)random.NextDouble();
        }

        for (var y = 0; y < size; y++)
        {
            for (var x = 0; x < size; x++)
            {
                var fx = n * x / (float)size;
                var fy = n * y / (float)size;
                var lx = (int)MathF.Floor(fx);
                var ly = (int)MathF.Floor(fy);
                var tx = SmoothStep(fx - lx);
                var ty = SmoothStep(fy - ly);
                var x0 = lx % n;
                var y0 = ly % n;
                var x1 = (lx + 1) % n;
                var y1 = (ly + 1) % n;
                var a = lattice[x0 + (n * y0)] + ((lattice[x1 + (n * y0)] - lattice[x0 + (n * y0)]) * tx);
                var b = lattice[x0 + (n * y1)] + ((lattice[x1 + (n * y1)] - lattice[x0 + (n * y1)]) * tx);
                field[(y * size) + x] += weight * (a + ((b - a) * ty));
            }
        }
    }

    private static float SmoothStep(float t) => Math.Clamp(t * t * (3f - (2f * t)), 0f, 1f);

    private static void Validate(TileTerrainData data)
    {
        ArgumentNullException.ThrowIfNull(data);
        if (data.Width <= 0 || data.Height <= 0)
        {
            throw new ArgumentException("Terrain must be at least 1x1 tiles.", nameof(data));
        }

        if (data.CornerHeights == null || data.CornerHeights.Length != (data.Width + 1) * (data.Height + 1))
        {
            throw new ArgumentException("CornerHeights needs (Width + 1) x (Height + 1) values.", nameof(data));
        }

        if (data.TileLayers == null || data.TileLayers.Length != data.Width * data.Height)
        {
            throw new ArgumentException("TileLayers needs Width x Height values.", nameof(data));
        }

        if (data.Layers == null || data.Layers.Length == 0 || data.Layers.Length > MaxLayers)
        {
            throw new ArgumentException(string.Format(System.Globalization.CultureInfo.InvariantCulture, "Between 1 and {0} layers are supported.", MaxLayers), nameof(data));
        }
    }

    /// <summary>The layer textures resampled to one size and stacked; a layer without a readable texture is white.</summary>
    private static Texture2DArray BuildLayerArray(TileLayer[] layers, int size)
    {
        size = Math.Max(1, size);
        var array = new Texture2DArray(size, size, layers.Length, mipmaps: true)
        {
            Name = "Terrain Layers",
            FilterMode = FilterMode.Trilinear,
            WrapMode = WrapMode.Repeat,
            AnisoLevel = 8,
        };
        // Each layer is scaled into its own slice, so the layers are made side by side.
        Parallel.For(0, layers.Length, i =>
        {
            var pixels = new Color32[size * size];
            LayerSlice(layers[i], size, pixels);
            array.SetPixels32(pixels, i);
        });

        ForgetPreparedSlices(layers);
        array.Apply(updateMipmaps: true, makeNoLongerReadable: true);
        // The stack the window sends is made while the rest of the scene is set up (nothing draws it without a window).
        if (!App.IsHeadless)
        {
            array.StackAhead();
        }

        return array;
    }

    /// <summary>One layer's slice: its texture scaled to size × size, or white without a readable texture.</summary>
    internal static void LayerSlice(TileLayer layer, int size, Color32[] pixels)
    {
        var source = layer.Texture;
        if (source == null || source.IsDestroyed || !source.IsReadable)
        {
            if (source != null)
            {
                Log.Warning("[MobileKit] The texture of terrain layer '" + layer.Name + "' can't be read; the layer is drawn white.");
            }

            Array.Fill(pixels, new Color32(255, 255, 255, 255));
            return;
        }

        if (!TakePreparedSlice(source, size, pixels))
        {
            Resample(source, pixels, size);
        }
    }

    // Bilinear scaling of a texture to size × size, as drawing it into a render target of that size would give: each
    // source row an output row reads is blended across once (rounded to bytes), then pairs of those rows are blended
    // down, with the taps and weights of every column and row worked out once.
    internal static void Resample(Texture2D source, Color32[] into, int size)
    {
        var src = source.GetPixels32();
        var w = source.Width;
        var h = source.Height;
        var x0s = new int[size];
        var x1s = new int[size];
        var txs = new float[size];
        for (var x = 0; x < size; x++)
        {
            var sx = Math.Clamp((((x + 0.5f) * w) / size) - 0.5f, 0f, w - 1);
            x0s[x] = (int)sx;
            x1s[x] = Math.Min(x0s[x] + 1, w - 1);
            txs[x] = sx - x0s[x];
        }

        var across = new Color32[h][];
        for (var y = 0; y < size; y++)
        {
            var sy = Math.Clamp((((y + 0.5f) * h) / size) - 0.5f, 0f, h - 1);
            var y0 = (int)sy;
            var y1 = Math.Min(y0 + 1, h - 1);
            var ty = sy - y0;
            var a = across[y0] ??= BlendAcross(src, y0 * w, x0s, x1s, txs);
            var b = across[y1] ??= BlendAcross(src, y1 * w, x0s, x1s, txs);
            var row = y * size;
            for (var x = 0; x < size; x++)
            {
                into[row + x] = Color.Lerp(a[x], b[x], ty).ToColor32();
            }
        }
    }

    private static Color32[] BlendAcross(Color32[] src, int rowStart, int[] x0s, int[] x1s, float[] txs)
    {
        var row = new Color32[x0s.Length];
        for (var x = 0; x < row.Length; x++)
        {
            row[x] = Color32.Lerp(src[rowStart + x0s[x]], src[rowStart + x1s[x]], txs[x]);
        }

        return row;
    }

    private static Material CreateMaterial(Material? template, string shaderName, string name)
    {
        Material made;
        if (template != null)
        {
            made = new Material(template);
        }
        else
        {
            TerrainShaders.Register();
            var shader = Shader.Find(shaderName) ?? throw new InvalidOperationException("Shader '" + shaderName + "' not found. Assign a material that uses it.");
            made = new Material(shader);
        }

        made.Name = name;
        return made;
    }

    private Texture2D MakeTileMap(string name, FilterMode filter) =>
        new(width, height, Texture2D.SupportsR8 ? TextureFormat.R8 : TextureFormat.Rgba32, mipmaps: false)
        {
            Name = name,
            FilterMode = filter,
            WrapMode = WrapMode.Clamp,
        };

    // One byte per tile; this platform always has the 8-bit format, so the bytes go up as they are.
    private static void Upload(Texture2D texture, byte[] bytes)
    {
        texture.SetPixelData(bytes);
        texture.Apply(updateMipmaps: false);
    }

    private void ApplyTerrainQuality()
    {
        if (material == null)
        {
            return;
        }

        if (SimpleTerrain)
        {
            material.EnableKeyword("_TERRAIN_SIMPLE");
        }
        else
        {
            material.DisableKeyword("_TERRAIN_SIMPLE");
        }
    }

    private void ApplyWaterQuality()
    {
        if (water == null)
        {
            return;
        }

        if (SimpleWater)
        {
            water.EnableKeyword("_WATER_SIMPLE");
        }
        else
        {
            water.DisableKeyword("_WATER_SIMPLE");
        }
    }

    /// <summary>Frees everything the last build made.</summary>
    private void Release()
    {
        foreach (var chunk in chunks)
        {
            chunk.Mesh.Destroy();
            chunk.Object.Destroy();
        }

        chunks.Clear();
        dirtyChunks.Clear();
        waterMesh?.Destroy();
        waterMesh = null;
        waterObject?.Destroy();
        waterObject = null;
        material?.Destroy();
        material = null;
        water?.Destroy();
        water = null;
        layerArray?.Destroy();
        layerArray = null;
        indexMap?.Destroy();
        indexMap = null;
        fogMap?.Destroy();
        fogMap = null;
        macroMap?.Destroy();
        macroMap = null;
    }
}
