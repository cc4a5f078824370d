using Platform.Core;
using Platform.Rendering;
using Rts.Presentation.MapLook;
using Rts.Simulation;
using Rts.Simulation.Data;
using Rts.Simulation.Map;
using SimCore;

namespace Rts.Presentation.Tests.TestSupport;

/// <summary>
/// A headless host and a two-player simulation on a hand-drawn map of the game's own terrains: one character per tile,
/// g grass, l grass_low, t grass_tall, d dirt, m mud, s sand, r rock, u rubble, c cliff, w water; the first line is row 0.
/// </summary>
public sealed class MapLookWorld : IDisposable
{
    private static readonly Dictionary<char, string> Ids = new()
    {
        ['g'] = "grass", ['l'] = "grass_low", ['t'] = "grass_tall", ['d'] = "dirt", ['m'] = "mud",
        ['s'] = "sand", ['r'] = "rock", ['u'] = "rubble", ['c'] = "cliff", ['w'] = "water",
    };

    public MapLookWorld(string[] rows, params TerrainTypeDef[] palette)
    {
        Test = new PresentationTestHost();
        Data = UiTextsData.Core;
        var used = rows.SelectMany(r => r).Distinct().Select(c => Data.TerrainTypes.Get(Ids[c])).ToList();
        var all = palette.Length > 0 ? palette.ToList() : used;
        Map = new MapGrid(rows[0].Length, rows.Length, all);
        for (int y = 0; y < rows.Length; y++)
        {
            for (int x = 0; x < rows[y].Length; x++)
                Map.SetTerrain(new TileCoord(x, y), Data.TerrainTypes.Get(Ids[rows[y][x]]));
        }

        Sim = new GameSimulation(Data, Map, 2, 1);
    }

    public PresentationTestHost Test { get; }

    /// <summary>The test game's settings, handed to the map views it makes.</summary>
    public GameSettings Settings { get; } = new();

    public HeadlessHost Host => Test.Host;

    public GameData Data { get; }

    public MapGrid Map { get; }

    public GameSimulation Sim { get; }

    /// <summary>The planet palette the map views and plants of this world are built in; null for the plain look.</summary>
    public AlienPalette? Palette { get; set; }

    public TerrainTypeDef Terrain(string id) => Data.TerrainTypes.Get(id);

    /// <summary>A map of one terrain everywhere.</summary>
    public static MapLookWorld Plain(int width, int height, char terrain = 'g') =>
        new(Enumerable.Repeat(new string(terrain, width), height).ToArray());

    /// <summary>Player 0 sees a disc of the radius (tiles) round a tile from the next tick on.</summary>
    public void Watch(int x, int y, int radius) =>
        Sim.Visibility.ExtraSight.Add((0, new WorldPos((x * 256) + 128, (y * 256) + 128), radius * 256));

    /// <summary>A map view built over the map; textures = null keeps the game's own texture look-up.</summary>
    public MapView NewMapView(int? waterLevel = null, Func<string, Texture2D?>? textures = null)
    {
        var view = new SceneObject("Map").AddComponent<MapView>();
        view.Settings = Settings;
        view.LoadTexture = textures ?? view.LoadTexture;
        view.Build(Map, waterLevel, Palette);
        return view;
    }

    public void Dispose()
    {
        Test.Dispose();
    }
}
