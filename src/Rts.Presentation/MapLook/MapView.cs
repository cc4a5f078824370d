using MobileKit.Terrain;
using Platform.Core;
using Platform.Mathx;
using Platform.Rendering;
using Platform.Storage;
using Rts.Presentation.Art;
using Rts.Simulation.Data;
using Rts.Simulation.Map;
using SimCore;

namespace Rts.Presentation.MapLook;

/// <summary>
/// Shows the match's map on the tile terrain renderer: corner heights, a layer per terrain and road type in the
/// planet's colours, the slope layer and the water; late in every frame it re-sends what changed in the map.
/// </summary>
public sealed class MapView : Component, IMapView
{
    private MapGrid? map;
    private AlienPalette? palette;
    private int builtVersion;
    private int builtRoadVersion;
    private int builtHeightVersion;
    private float[]? shownHeights;
    private float gridStrength;
    private GameSettings? listened;

    /// <summary>Template of the ground material (scene setting; absent uses the renderer's own).</summary>
    public Material? TerrainMaterial { get; set; }

    /// <summary>The game's settings, whose grid lines the map shows (scene setting).</summary>
    public GameSettings Settings { get; set; } = new();

    /// <summary>Template of the water material (scene setting; absent uses the renderer's own).</summary>
    public Material? WaterMaterial { get; set; }

    /// <summary>Terrain id whose layer is drawn on steep slopes.</summary>
    public string SlopeTerrain { get; set; } = "cliff";

    /// <summary>Terrain id whose layer is water.</summary>
    public string WaterTerrain { get; set; } = "water";

    /// <summary>The renderer on the view's own object, set by <see cref="Build"/>.</summary>
    public TileTerrainRenderer? Terrain { get; private set; }

    /// <summary>Builds the terrain for a map; a null water level means no water.</summary>
    public void Build(MapGrid mapGrid, int? waterLevel = null) => Build(mapGrid, waterLevel, null);

    /// <summary>Builds the terrain for a map in a planet's palette (null: the plain look); a null water level means no water.</summary>
    public void Build(MapGrid mapGrid, int? waterLevel, AlienPalette? planetPalette)
    {
        ArgumentNullException.ThrowIfNull(mapGrid);
        map = mapGrid;
        palette = planetPalette;
        Terrain = SceneObject.GetComponent<TileTerrainRenderer>() ?? SceneObject.AddComponent<TileTerrainRenderer>();
        Terrain.SetMaterials(TerrainMaterial, WaterMaterial);
        Terrain.Build(ToTerrainData(waterLevel));
        palette?.ApplyWater(Terrain.WaterMaterial);
        gridStrength = Terrain.GridStrength;
        if (listened != null)
            listened.Changed -= ApplyGridSetting;
        listened = Settings;
        listened.Changed += ApplyGridSetting;
        ApplyGridSetting();
        builtVersion = map.Version;
        builtRoadVersion = map.RoadVersion;
        builtHeightVersion = map.HeightVersion;
    }

    /// <summary>
    /// The ground texture paths a map of these terrains and roads loads under a planet palette (null: none), as
    /// <see cref="ToTerrainData"/> picks them; for painting them ahead.
    /// </summary>
    public static IEnumerable<string> TexturePaths(IEnumerable<TerrainTypeDef> terrains, IEnumerable<RoadDef> roads, AlienPalette? palette)
    {
        foreach (TerrainTypeDef terrain in terrains)
        {
            string own = terrain.Texture ?? string.Empty;
            if (own.Length > 0)
                yield return palette != null ? palette.TextureFor(terrain.Id, own) : own;
        }

        foreach (RoadDef road in roads)
        {
            if (!string.IsNullOrEmpty(road.Texture))
                yield return road.Texture;
        }
    }

    /// <summary>The renderer's input for the map: corner heights, layers, tile bytes, slope layer and water level.</summary>
    public TileTerrainData ToTerrainData(int? waterLevel)
    {
        MapGrid m = map ?? throw new InvalidOperationException("There is no map to show.");
        var corners = new float[(m.Width + 1) * (m.Height + 1)];
        for (int vy = 0; vy <= m.Height; vy++)
        {
            for (int vx = 0; vx <= m.Width; vx++)
                corners[(vy * (m.Width + 1)) + vx] = WorldSpace.HeightToScene(m.GetVertexHeight(vx, vy));
        }

        shownHeights = (float[])corners.Clone();
        int terrainCount = m.Palette.Count;
        var layers = new TileLayer[terrainCount + m.RoadTypes.Count];
        int slopeLayer = -1;
        for (int i = 0; i < terrainCount; i++)
        {
            TerrainTypeDef terrain = m.Palette[i];
            string id = terrain.Id;
            string own = terrain.Texture ?? string.Empty;
            string path = palette != null && own.Length > 0 ? palette.TextureFor(id, own) : own;
            Texture2D? texture = path.Length > 0 ? LoadTexture(path) ?? (path != own ? LoadTexture(own) : null) : null;
            if (own.Length > 0 && texture == null)
                Log.Warning("[Map] Terrain '" + id + "': texture 'Resources/" + own + "' not found; using its colour.");

            var layer = new TileLayer
            {
                Name = id,
                Texture = texture,
                Tint = texture != null ? Color.White : ParseColor(terrain.Color),
                TilesPerRepeat = (float)terrain.TextureTiles,
                IsWater = id == WaterTerrain,
            };
            if (palette != null)
            {
                if (texture != null)
                    palette.Apply(layer, id);
                else
                    layer.Tint = palette.GroundColor(id, layer.Tint);
            }

            if (id == SlopeTerrain)
                slopeLayer = i;
            layers[i] = layer;
        }

        for (int j = 0; j < m.RoadTypes.Count; j++)
        {
            RoadDef road = m.RoadTypes[j];
            Texture2D? texture = string.IsNullOrEmpty(road.Texture) ? null : LoadTexture(road.Texture);
            layers[terrainCount + j] = new TileLayer
            {
                Name = road.Id,
                Texture = texture,
                Tint = texture != null ? Color.White : ParseColor(road.Color),
                TilesPerRepeat = (float)road.TextureTiles,
            };
        }

        var tiles = new byte[m.Width * m.Height];
        for (int y = 0; y < m.Height; y++)
        {
            for (int x = 0; x < m.Width; x++)
                tiles[(y * m.Width) + x] = (byte)IndexOf(new TileCoord(x, y));
        }

        return new TileTerrainData
        {
            Width = m.Width,
            Height = m.Height,
            CornerHeights = corners,
            TileLayers = tiles,
            Layers = layers,
            SlopeLayer = slopeLayer,
            WaterLevel = waterLevel.HasValue ? WorldSpace.HeightToScene(waterLevel.Value) : float.NaN,
        };
    }

    /// <summary>The layer of a tile: its road's layer when it has a known road, else its terrain's (0 for an unknown one).</summary>
    public int IndexOf(TileCoord t)
    {
        MapGrid m = map ?? throw new InvalidOperationException("There is no map to show.");
        RoadDef? road = m.GetRoad(t);
        if (road != null)
        {
            for (int j = 0; j < m.RoadTypes.Count; j++)
            {
                if (ReferenceEquals(m.RoadTypes[j], road))
                    return m.Palette.Count + j;
            }
        }

        TerrainTypeDef terrain = m.GetTerrain(t);
        for (int i = 0; i < m.Palette.Count; i++)
        {
            if (ReferenceEquals(m.Palette[i], terrain))
                return i;
        }

        return 0;
    }

    /// <summary>An HTML colour text as a colour; text that is no colour shows magenta, so bad game data stands out.</summary>
    public static Color ParseColor(string? html) => HtmlColor.TryParse(html, out Color c) ? c : new Color(1f, 0f, 1f);

    /// <summary>Shows the grid lines at the ground material's own strength when the setting is on, else hides them.</summary>
    public void ApplyGridSetting()
    {
        if (Terrain != null)
            Terrain.GridStrength = Settings.GridLines ? gridStrength : 0f;
    }

    /// <inheritdoc/>
    protected override void OnLateFrame()
    {
        if (map == null || Terrain == null || shownHeights == null)
            return;
        if (map.Version == builtVersion && map.RoadVersion == builtRoadVersion && map.HeightVersion == builtHeightVersion)
            return;
        builtVersion = map.Version;
        builtRoadVersion = map.RoadVersion;
        if (map.HeightVersion != builtHeightVersion)
        {
            builtHeightVersion = map.HeightVersion;
            for (int vy = 0; vy <= map.Height; vy++)
            {
                for (int vx = 0; vx <= map.Width; vx++)
                {
                    float h = WorldSpace.HeightToScene(map.GetVertexHeight(vx, vy));
                    int i = (vy * (map.Width + 1)) + vx;
                    if (h != shownHeights[i])
                    {
                        shownHeights[i] = h;
                        Terrain.SetCornerHeight(vx, vy, h);
                    }
                }
            }
        }

        for (int y = 0; y < map.Height; y++)
        {
            for (int x = 0; x < map.Width; x++)
                Terrain.SetTileLayer(x, y, IndexOf(new TileCoord(x, y)));
        }

        Terrain.ApplyChanges();
    }

    /// <inheritdoc/>
    protected override void OnDestroy()
    {
        if (listened != null)
            listened.Changed -= ApplyGridSetting;
        listened = null;
    }

    /// <summary>Where the terrain layers get their textures: a packaged image, else the game's painted one (replace to test missing art).</summary>
    public Func<string, Texture2D?> LoadTexture { get; set; } = GameArt.Texture;
}
