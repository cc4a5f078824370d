using System.Collections.Frozen;
using System.Globalization;
using System.Numerics;
using MobileKit.Terrain;
using Platform.Core;
using Platform.Mathx;
using Platform.Rendering;
using Rts.Simulation;
using Rts.Simulation.Map;
using SimCore;

namespace Rts.Presentation.MapLook;

/// <summary>
/// Covers the planet with small decorative plants that depend only on the palette seed and the map, merged per chunk
/// of 16 × 16 tiles and per material, hidden on built-on and road tiles, and darkened where the local player has not
/// explored yet.
/// </summary>
public sealed partial class PlantScatter : Component
{
    /// <summary>Chunk edge in tiles.</summary>
    public const int ChunkTiles = 16;

    /// <summary>Real-time seconds between checks of blockers, roads and fog.</summary>
    public const float CheckSeconds = 0.3f;

    /// <summary>Most cattails on one tile.</summary>
    public const int CattailsMost = 2;

    /// <summary>Share of a cattail's height below the water surface.</summary>
    public const float CattailSunk = 0.35f;

    /// <summary>How far merged normals are bent toward straight up, so plants shade almost like flat ground.</summary>
    public const float UpNormals = 0.75f;

    /// <summary>The value of the water level that means the map has no water.</summary>
    public const int NoWater = int.MinValue;

    /// <summary>Size range of cattails.</summary>
    public static readonly (float Min, float Max) CattailSize = (0.2f, 0.32f);

    /// <summary>The plant kinds of each group: the matching group of the palette's plant groups.</summary>
    public static readonly IReadOnlyDictionary<Group, IReadOnlyList<string>> GroupKinds = new Dictionary<Group, IReadOnlyList<string>>
    {
        [Group.GrassClumps] = AlienPalette.PlantGroups[0],
        [Group.BigLeafy] = AlienPalette.PlantGroups[1],
        [Group.Flowers] = AlienPalette.PlantGroups[2],
        [Group.Water] = AlienPalette.PlantGroups[3],
    };

    /// <summary>Size range of each group's plants.</summary>
    public static readonly IReadOnlyDictionary<Group, (float Min, float Max)> Sizes = new Dictionary<Group, (float, float)>
    {
        [Group.GrassClumps] = (0.2f, 0.4f),
        [Group.BigLeafy] = (0.38f, 0.6f),
        [Group.Flowers] = (0.1f, 0.18f),
        [Group.Water] = (0.35f, 0.55f),
    }.ToFrozenDictionary();

    /// <summary>Which group grows on a terrain, its chance in percent per tile and the most plants on one tile.</summary>
    public static readonly IReadOnlyDictionary<string, (Group Group, int Chance, int Most)> Rules = new Dictionary<string, (Group, int, int)>(StringComparer.Ordinal)
    {
        ["grass"] = (Group.GrassClumps, 5, 2),
        ["grass_low"] = (Group.GrassClumps, 3, 2),
        ["grass_tall"] = (Group.GrassClumps, 8, 3),
        ["sand"] = (Group.BigLeafy, 10, 1),
        ["rock"] = (Group.BigLeafy, 10, 1),
        ["dirt"] = (Group.Flowers, 6, 2),
        ["mud"] = (Group.Flowers, 6, 2),
        ["water"] = (Group.Water, 14, 1),
    }.ToFrozenDictionary(StringComparer.Ordinal);

    private readonly Dictionary<(int Index, Material Material), Chunk> chunks = new();
    private readonly List<Chunk> chunkOrder = new();
    private readonly List<Material> materials = new();
    private readonly Dictionary<Material, Material> darkMaterials = new();
    private readonly List<Mesh> parts = new();
    private readonly List<CombineInstance> combine = new();
    private GameSimulation? sim;
    private int localPlayer;
    private Texture2D? ownAtlas;
    private Texture2D? white;
    private int lastOccupancy = -1;
    private int lastRoads = -1;
    private int lastFog = -1;
    private double nextCheck;
    private float darkness = 0.85f;
    private GameSettings? listened;

    /// <summary>The game's settings, whose plant switch the scatter follows (scene setting).</summary>
    public GameSettings Settings { get; set; } = new();

    /// <summary>The plant groups.</summary>
    public enum Group
    {
        /// <summary>Grass clumps on grass.</summary>
        GrassClumps = 0,

        /// <summary>Big leafy plants on sand and rock.</summary>
        BigLeafy = 1,

        /// <summary>Flowers on dirt and mud.</summary>
        Flowers = 2,

        /// <summary>Water plants along the shores.</summary>
        Water = 3,
    }

    /// <summary>The chunks in the order they were made.</summary>
    internal IReadOnlyList<Chunk> Chunks => chunkOrder;

    /// <summary>How dark unexplored plants are drawn, 0 to 1.</summary>
    internal float Darkness => darkness;

    /// <summary>The row-major tile hash the plants are drawn from (unsigned 32-bit, wrapping).</summary>
    public static uint Hash(int x, int y, int seed)
    {
        unchecked
        {
            uint a = ((uint)x * 0x8DA6B343u) ^ ((uint)y * 0xD8163841u) ^ ((uint)seed * 0xCB1AB31Fu);
            a ^= a >> 13;
            a *= 0x5BD1E995u;
            return a ^ (a >> 15);
        }
    }

    /// <summary>The low 16 bits of a hash as a value from 0 to 1.</summary>
    public static float Unit(uint bits) => (bits & 0xFFFF) / 65535f;

    /// <summary>
    /// Places every plant of the planet and builds the chunk objects. Without a palette, a terrain or a template
    /// material the planet stays without plants. <paramref name="waterLevel"/> is a simulation height, or
    /// <see cref="NoWater"/>.
    /// </summary>
    public void Initialize(GameSimulation simulation, int localPlayerId, TileTerrainRenderer? terrain, Material? template,
        int waterLevel, float unexploredDarkness = 0.85f) =>
        Initialize(simulation, localPlayerId, terrain, template, waterLevel, null, unexploredDarkness);

    /// <summary>Places every plant of the planet in its palette and builds the chunk objects; no palette, no plants.</summary>
    public void Initialize(GameSimulation simulation, int localPlayerId, TileTerrainRenderer? terrain, Material? template,
        int waterLevel, AlienPalette? palette, float unexploredDarkness = 0.85f)
    {
        ArgumentNullException.ThrowIfNull(simulation);
        darkness = Math.Clamp(unexploredDarkness, 0f, 1f);
        sim = simulation;
        localPlayer = localPlayerId;
        if (palette == null || template == null || terrain == null || chunkOrder.Count > 0)
            return;

        Dictionary<string, List<(Mesh Mesh, Matrix4x4 Base)>> models = LoadModels();
        if (models.Count == 0)
            return;
        ownAtlas = PlantShapes.Atlas(palette);
        Material shared = NewMaterial(template, "Plants", ownAtlas, Color.White);

        var kinds = new Dictionary<Group, List<string>>();
        foreach ((Group group, IReadOnlyList<string> all) in GroupKinds)
        {
            var withModels = all.Where(models.ContainsKey).ToList();
            var chosen = withModels.Where(palette.PlantKinds.Contains).ToList();
            kinds[group] = chosen.Count > 0 ? chosen : withModels;
        }

        Place(simulation.Map, terrain, template, shared, palette, models, kinds, waterLevel);
        BuildChunkObjects();
        if (listened != null)
            listened.Changed -= ApplySetting;
        listened = Settings;
        listened.Changed += ApplySetting;
        ApplySetting();
        Refresh(true);
    }

    /// <summary>Re-checks which plants are shown and which are dark, and merges again the chunks that changed (all with <paramref name="force"/>).</summary>
    public void Refresh(bool force)
    {
        if (sim == null)
            return;
        MapGrid map = sim.Map;
        int occupancy = sim.Occupancy.Version;
        int roads = map.RoadVersion;
        int fogVersion = sim.Visibility.Fog.Version(localPlayer);
        if (!force && occupancy == lastOccupancy && roads == lastRoads && fogVersion == lastFog)
            return;
        lastOccupancy = occupancy;
        lastRoads = roads;
        lastFog = fogVersion;

        foreach (Chunk chunk in chunkOrder)
        {
            bool marked = force;
            for (int i = 0; i < chunk.Placements.Count; i++)
            {
                Placement p = chunk.Placements[i];
                var tile = new TileCoord(p.Tile % map.Width, p.Tile / map.Width);
                bool shown = p.OnWater || (sim.Occupancy.BlockerAt(tile) == 0 && map.GetRoad(tile) == null);
                bool dark = !sim.Visibility.IsExplored(localPlayer, tile);
                if (shown != chunk.Shown[i] || dark != chunk.Dark[i])
                {
                    chunk.Shown[i] = shown;
                    chunk.Dark[i] = dark;
                    marked = true;
                }
            }

            if (marked)
                Rebuild(chunk);
        }
    }

    /// <summary>Shows or hides every chunk object per the plants setting.</summary>
    public void ApplySetting()
    {
        bool on = Settings.Plants;
        foreach (Chunk chunk in chunkOrder)
            chunk.Object.SetActive(on);
    }

    /// <summary>The height of a part: the span in y of its mesh bounds moved by the base matrix.</summary>
    internal static float Height(Mesh mesh, Matrix4x4 baseMatrix)
    {
        Bounds b = mesh.Bounds;
        float low = float.MaxValue, high = float.MinValue;
        for (int i = 0; i < 8; i++)
        {
            var corner = new Vector3(
                (i & 1) == 0 ? b.Min.X : b.Max.X,
                (i & 2) == 0 ? b.Min.Y : b.Max.Y,
                (i & 4) == 0 ? b.Min.Z : b.Max.Z);
            float y = Vector3.Transform(corner, baseMatrix).Y;
            low = MathF.Min(low, y);
            high = MathF.Max(high, y);
        }

        return high - low;
    }

    /// <summary>A water tile is on a shore when one of its eight neighbours inside the map is not water.</summary>
    internal static bool Shore(MapGrid map, TileCoord tile)
    {
        for (int dy = -1; dy <= 1; dy++)
        {
            for (int dx = -1; dx <= 1; dx++)
            {
                var n = new TileCoord(tile.X + dx, tile.Y + dy);
                if ((dx != 0 || dy != 0) && map.InBounds(n) && map.GetTerrain(n).Id != "water")
                    return true;
            }
        }

        return false;
    }

    /// <summary>Bends every normal toward straight up, so the merged plants shade almost like the ground they stand on.</summary>
    internal static void SoftenLighting(Mesh mesh)
    {
        Vector3[] normals = mesh.Normals;
        for (int i = 0; i < normals.Length; i++)
        {
            Vector3 n = normals[i] + ((Vector3.UnitY - normals[i]) * UpNormals);
            float length = n.Length();
            normals[i] = length > 1e-5f ? n / length : Vector3.Zero;
        }

        mesh.Normals = normals;
    }

    /// <inheritdoc/>
    protected override void OnLateFrame()
    {
        if (sim == null || chunkOrder.Count == 0 || Time.RealElapsed < nextCheck)
            return;
        nextCheck = Time.RealElapsed + CheckSeconds;
        Refresh(false);
    }

    /// <inheritdoc/>
    protected override void OnDestroy()
    {
        if (listened != null)
            listened.Changed -= ApplySetting;
        listened = null;
        foreach (Chunk chunk in chunkOrder)
        {
            chunk.Mesh?.Destroy();
            chunk.DarkMesh?.Destroy();
        }

        foreach (Material m in materials)
            m.Destroy();
        foreach (Mesh part in parts)
            part.Destroy();
        ownAtlas?.Destroy();
        white?.Destroy();
    }

    // The planet's plant parts by kind. No plant art ships, so every kind gets its plain mesh made in code.
    private Dictionary<string, List<(Mesh Mesh, Matrix4x4 Base)>> LoadModels()
    {
        var models = new Dictionary<string, List<(Mesh, Matrix4x4)>>(StringComparer.Ordinal);
        foreach (IReadOnlyList<string> group in AlienPalette.PlantGroups)
        {
            foreach (string kind in group)
            {
                Mesh mesh = PlantShapes.For(kind);
                parts.Add(mesh);
                models[kind] = new List<(Mesh, Matrix4x4)> { (mesh, Matrix4x4.Identity) };
            }
        }

        return models;
    }

    private Material NewMaterial(Material template, string name, Texture2D texture, Color colour)
    {
        var m = new Material(template) { Name = name };
        m.SetTexture("_BaseMap", texture);
        m.SetColor("_BaseColor", colour);
        m.SetFloat("_Smoothness", 0.1f);
        m.SetFloat("_Metallic", 0f);
        m.SetFloat("_Cull", 0f);
        materials.Add(m);
        return m;
    }

    // The dark copy of a lit material for plants on ground never explored: its colour times one minus the darkness.
    private Material DarkOf(Material lit)
    {
        if (darkMaterials.TryGetValue(lit, out Material? dark))
            return dark;
        dark = new Material(lit) { Name = lit.Name + " (unexplored)" };
        Color c = lit.GetColor("_BaseColor");
        float f = 1f - darkness;
        dark.SetColor("_BaseColor", new Color(c.R * f, c.G * f, c.B * f, 1f));
        darkMaterials[lit] = dark;
        materials.Add(dark);
        return dark;
    }

    private Texture2D White()
    {
        if (white != null)
            return white;
        white = new Texture2D(1, 1) { Name = "Plants white" };
        white.SetPixels32(new[] { new Color32(255, 255, 255, 255) });
        white.Apply(updateMipmaps: false);
        return white;
    }

    private void Place(MapGrid map, TileTerrainRenderer terrain, Material template, Material shared, AlienPalette palette,
        Dictionary<string, List<(Mesh Mesh, Matrix4x4 Base)>> models, Dictionary<Group, List<string>> kinds, int waterLevel)
    {
        int seed = palette.Seed;
        bool hasWater = waterLevel != NoWater;
        float waterY = hasWater ? WorldSpace.HeightToScene(waterLevel) + 0.01f : 0f;
        int chunksPerRow = (map.Width + ChunkTiles - 1) / ChunkTiles;
        var clumpMaterials = new Dictionary<string, Material>(StringComparer.Ordinal);
        Matrix4x4 toScene = terrain.Transform.LocalToWorldMatrix;
        for (int y = 0; y < map.Height; y++)
        {
            for (int x = 0; x < map.Width; x++)
            {
                var tile = new TileCoord(x, y);
                string id = map.GetTerrain(tile).Id;
                if (!Rules.TryGetValue(id, out (Group Group, int Chance, int Most) rule))
                    continue;
                List<string> groupKinds = kinds[rule.Group];
                if (groupKinds.Count == 0)
                    continue;
                bool water = rule.Group == Group.Water;
                if (water && (!hasWater || !Shore(map, tile)))
                    continue;
                float density = water ? 1f : palette.PlantDensity;
                if (!(density * (rule.Chance * 10f) > Hash(x, y, seed) % 1000))
                    continue;

                Material material = shared;
                if (rule.Group == Group.GrassClumps && !clumpMaterials.TryGetValue(id, out material!))
                {
                    material = NewMaterial(template, "Grass clumps " + id, White(), palette.GroundColour(id));
                    clumpMaterials[id] = material;
                }

                var key = (((y / ChunkTiles) * chunksPerRow) + (x / ChunkTiles), material);
                if (!chunks.TryGetValue(key, out Chunk? chunk))
                {
                    chunk = new Chunk(key.Item1, material);
                    chunks[key] = chunk;
                    chunkOrder.Add(chunk);
                }

                bool cattails = water && groupKinds[0] == "plant14";
                int most = cattails ? CattailsMost : rule.Most;
                uint count = (Hash(x, y, unchecked(seed + 1)) % (uint)most) + 1;
                (float min, float max) = cattails ? CattailSize : Sizes[rule.Group];
                for (int i = 0; i < count; i++)
                {
                    uint k = Hash(x, y, unchecked(seed + 17 + (31 * i)));
                    string kind = groupKinds[(int)(k % (uint)groupKinds.Count)];
                    List<(Mesh Mesh, Matrix4x4 Base)> options = models[kind];
                    (Mesh part, Matrix4x4 baseMatrix) = options[(int)((k >> 8) % (uint)options.Count)];
                    float size = min + ((max - min) * Unit(k >> 4));
                    float jx = (Unit(k >> 12) - 0.5f) * (1f - size);
                    float jz = (((k >> 20) / 4095f) - 0.5f) * (1f - size);
                    float px = x + 0.5f + jx;
                    float pz = y + 0.5f + jz;
                    float height = !water ? terrain.GroundHeightAt(px, pz)
                        : !cattails ? waterY
                        : MathF.Max(terrain.GroundHeightAt(px, pz), waterY - (CattailSunk * size * Height(part, baseMatrix)));
                    Vector3 position = Vector3.Transform(new Vector3(px, height, pz), toScene);
                    Matrix4x4 placement = Matrix4x4.CreateScale(size)
                                          * Matrix4x4.CreateRotationY(Unit(k >> 2) * 360f * (MathF.PI / 180f))
                                          * Matrix4x4.CreateTranslation(position);
                    chunk.Placements.Add(new Placement((y * map.Width) + x, part, baseMatrix * placement, water));
                }
            }
        }
    }

    private void BuildChunkObjects()
    {
        int chunksPerRow = (sim!.Map.Width + ChunkTiles - 1) / ChunkTiles;
        foreach (Chunk chunk in chunkOrder)
        {
            chunk.Shown = new bool[chunk.Placements.Count];
            chunk.Dark = new bool[chunk.Placements.Count];
            var lit = new SceneObject(string.Format(CultureInfo.InvariantCulture, "Plants {0},{1} ({2})",
                chunk.Index % chunksPerRow, chunk.Index / chunksPerRow, chunk.Material.Name), Transform);
            chunk.Object = lit;
            chunk.Filter = lit.AddComponent<MeshRenderer>();
            chunk.Filter.SharedMaterial = chunk.Material;
            chunk.Filter.CastShadows = false;
            var dark = new SceneObject("Unexplored", lit.Transform);
            chunk.DarkFilter = dark.AddComponent<MeshRenderer>();
            chunk.DarkFilter.SharedMaterial = DarkOf(chunk.Material);
            chunk.DarkFilter.CastShadows = false;
        }
    }

    private void Rebuild(Chunk chunk)
    {
        chunk.Mesh = Combine(chunk, chunk.Mesh, chunk.Filter!, false);
        chunk.DarkMesh = Combine(chunk, chunk.DarkMesh, chunk.DarkFilter!, true);
    }

    private Mesh Combine(Chunk chunk, Mesh? mesh, MeshRenderer filter, bool dark)
    {
        combine.Clear();
        for (int i = 0; i < chunk.Placements.Count; i++)
        {
            if (chunk.Shown[i] && chunk.Dark[i] == dark)
                combine.Add(new CombineInstance(chunk.Placements[i].Mesh, chunk.Placements[i].Matrix));
        }

        if (mesh == null)
        {
            mesh = new Mesh(dark ? "Plants (unexplored)" : "Plants");
            filter.Mesh = mesh;
        }

        mesh.Clear();
        if (combine.Count > 0)
        {
            mesh.CombineMeshes(combine);
            SoftenLighting(mesh);
        }

        return mesh;
    }
}
