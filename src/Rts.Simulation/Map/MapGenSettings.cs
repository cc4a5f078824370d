namespace Rts.Simulation.Map;

/// <summary>The map generator's settings: sizes, heights, terrain bands, deposits and the ids it places.</summary>
public sealed class MapGenSettings
{
    /// <summary>Map width in tiles.</summary>
    public int Width = 48;

    /// <summary>Map height in tiles.</summary>
    public int Height = 48;

    /// <summary>Number of start positions, 1..8.</summary>
    public int PlayerCount = 2;

    /// <summary>Seed of the first attempt; attempt i uses Seed + i.</summary>
    public ulong Seed = 1UL;

    /// <summary>Height range of the noise heightmap.</summary>
    public int MaxHeight = 640;

    /// <summary>Contrast percent of the noise heightmap.</summary>
    public int Contrast = 240;

    /// <summary>Tiles whose average corner height is below it are water.</summary>
    public int WaterLevel = 150;

    /// <summary>Tiles below WaterLevel + SandBand (and not water) are sand.</summary>
    public int SandBand = 40;

    /// <summary>Tiles below it (and not sand) are grass; at or above it rock.</summary>
    public int RockLevel = 470;

    /// <summary>Tiles whose highest and lowest corners differ by more than this are cliff.</summary>
    public int CliffSlope = 150;

    /// <summary>Radius of the flattened area around each start.</summary>
    public int StartAreaRadius = 5;

    /// <summary>Number of hills wanted.</summary>
    public int Hills = 7;

    /// <summary>Nominal hill height (each hill gets 70..100 % of it).</summary>
    public int HillHeight = 170;

    /// <summary>Smallest hill radius in tiles.</summary>
    public int HillMinRadius = 4;

    /// <summary>Largest hill radius in tiles.</summary>
    public int HillMaxRadius = 7;

    /// <summary>Ridges per 7225 tiles (85 × 85) of map area.</summary>
    public int CliffRidges = 3;

    /// <summary>Height added along a ridge.</summary>
    public int RidgeHeight = 300;

    /// <summary>Shortest ridge walk, in steps.</summary>
    public int RidgeMinLength = 10;

    /// <summary>Longest ridge walk, in steps.</summary>
    public int RidgeMaxLength = 20;

    /// <summary>Length of each pass cut through a ridge.</summary>
    public int RidgePassTiles = 3;

    /// <summary>Oil wells placed around each start.</summary>
    public int OilPerPlayer = 4;

    /// <summary>Oil wells scattered over the map.</summary>
    public int ExtraOil = 4;

    /// <summary>Mineral rocks scattered over the map.</summary>
    public int MineralRocks = 30;

    /// <summary>Gold fields (a slime pool with gold rocks around it).</summary>
    public int GoldFields = 4;

    /// <summary>Gold rocks around each gold field.</summary>
    public int GoldRocksPerField = 3;

    /// <summary>Least distance of scattered gold fields and gold veins from every start.</summary>
    public int GoldClearOfStartTiles = 18;

    /// <summary>Least straight-line distance between gold field centres.</summary>
    public int GoldFieldSpacingTiles = 10;

    /// <summary>Mineral rocks placed around each start.</summary>
    public int RocksPerPlayer = 5;

    /// <summary>Mineral veins scattered over the map.</summary>
    public int MineralVeins = 3;

    /// <summary>Least distance of the mineral vein guaranteed near every start.</summary>
    public int StartVeinMinTiles = 15;

    /// <summary>Greatest distance of that vein.</summary>
    public int StartVeinMaxTiles = 20;

    /// <summary>Span beyond GoldClearOfStartTiles for the gold vein near every start.</summary>
    public int StartGoldVeinSpanTiles = 12;

    /// <summary>Gold veins scattered over the map.</summary>
    public int GoldVeins = 2;

    /// <summary>Scale of the amount of every gold deposit.</summary>
    public int GoldAmountPercent = 100;

    /// <summary>Scale of the amount of every mineral rock (veins excluded).</summary>
    public int MineralAmountPercent = 100;

    /// <summary>Extra clearance around starts for scattered oil, rocks and veins.</summary>
    public int ScatterClearTiles = 0;

    /// <summary>Attempts at a map whose starts are connected.</summary>
    public int MaxAttempts = 20;

    /// <summary>Terrain id, required.</summary>
    public string WaterTerrain = "water";

    /// <summary>Terrain id, required.</summary>
    public string SandTerrain = "sand";

    /// <summary>Terrain id, required.</summary>
    public string GrassTerrain = "grass";

    /// <summary>Terrain id, required.</summary>
    public string RockTerrain = "rock";

    /// <summary>Terrain id, required.</summary>
    public string CliffTerrain = "cliff";

    /// <summary>Terrain id, optional.</summary>
    public string TallGrassTerrain = "grass_tall";

    /// <summary>Terrain id, optional.</summary>
    public string LowGrassTerrain = "grass_low";

    /// <summary>Terrain id, optional.</summary>
    public string DirtTerrain = "dirt";

    /// <summary>Terrain id, optional.</summary>
    public string MudTerrain = "mud";

    /// <summary>Terrain id, optional.</summary>
    public string RubbleTerrain = "rubble";

    /// <summary>Share of the eligible grass tiles turned to mud.</summary>
    public int MudPercent = 25;

    /// <summary>Share of the eligible grass tiles turned to dirt.</summary>
    public int DirtPercent = 15;

    /// <summary>Share of the eligible grass tiles turned to tall grass.</summary>
    public int TallGrassPercent = 30;

    /// <summary>Share of the eligible grass tiles turned to low grass.</summary>
    public int LowGrassPercent = 20;

    /// <summary>Share of the eligible rock tiles turned to rubble.</summary>
    public int RubblePercent = 35;

    /// <summary>Mud only below WaterLevel + SandBand + this.</summary>
    public int MudMaxHeight = 60;

    /// <summary>Scenery id, required.</summary>
    public string OilScenery = "oil_resource";

    /// <summary>Scenery id, required.</summary>
    public string MineralRockScenery = "rock_mineral";

    /// <summary>Scenery id, required.</summary>
    public string GoldRockScenery = "rock_gold";

    /// <summary>Scenery id, optional: the centre piece of each gold field.</summary>
    public string OozePoolScenery = "ooze_pool";

    /// <summary>Scenery id, required.</summary>
    public string MineralVeinScenery = "mineral_vein";

    /// <summary>Scenery id, required.</summary>
    public string GoldVeinScenery = "gold_vein";

    /// <summary>Scenery id, optional: the trees of groves.</summary>
    public string TreeScenery = "tree";

    /// <summary>Share of the eligible grass tiles that are grove candidates.</summary>
    public int GrovePercent = 18;

    /// <summary>Percent of the grove candidates that get a tree.</summary>
    public int GroveDensity = 70;
}
