/*
 * Checks the shipped data files against ids, kinds and limits that the simulation depends on. The
 * tests read one loaded data set through Data, and Table turns a category name into its list for
 * the tests driven by ids. NewPlayer builds a player with only the start topics, which answers
 * what is available without research. Several tests take the first entry of a kind or group, so
 * the order of the data is part of what they check.
 */
using Rts.Simulation.Combat;
using Rts.Simulation.Data;
using Rts.Simulation.Economy;
using Rts.Simulation.Entities;
using Rts.Simulation.Map;
using Rts.Simulation.Tests.TestSupport;
using Rts.Simulation.World;
using SimCore.Data;

namespace Rts.Simulation.Tests.Data;

/// <summary>
/// The game's own data set against what the rules rely on: the ids the code names, their kinds, the ids that must stay
/// out, and the limits without which a feature silently stops working.
/// </summary>
public class CoreDataContractTests
{
    private static GameData Data => AssetsCoreData.Data;

    // What the rival commanders look for, best first.
    private static readonly string[] HullPreference = ["hull_bastion", "hull_twin", "hull_warden", "hull_light"];
    /// <summary>
    /// These are compared with BaseWeapon ids, so a gun with ammunition counts as its plain gun.
    /// </summary>
    private static readonly string[] CycleAndEarlyWeapons =
    [
        "wpn_cannon", "wpn_rockets", "wpn_rotary", "wpn_mortar", "wpn_flamer", "wpn_siege_cannon", "wpn_rocket_battery",
        "wpn_artillery", "wpn_hmg_127", "wpn_mg_762",
    ];

    [Fact]
    public void TheCoreFolderLoadsWithoutAnyErrorLine()
    {
        DataLoadResult<GameData> result = AssetsCoreData.Result;

        // The error lines serve as the failure message, so a broken file can be found from the
        // test output. Info must be empty too, which means that a load that succeeds with remarks
        // still fails this test.
        Assert.True(result.Success, string.Join("\n", result.Errors));
        Assert.NotNull(result.Data);
        Assert.Empty(result.Info);
    }

    [Fact]
    public void TheCoreFolderHoldsOnlyJsonDataFiles()
    {
        // GetFiles looks only at the top level of the folder, and the ending is compared by exact
        // case, so a name ending in .JSON would fail.
        string[] files = Directory.GetFiles(AssetsCoreData.Folder).Select(Path.GetFileName).ToArray()!;

        Assert.NotEmpty(files);
        Assert.All(files, name => Assert.EndsWith(".json", name, StringComparison.Ordinal));
    }

    /// <summary>
    /// Each pair becomes a test case of its own. The first value must be a category that Table
    /// knows, and an id that the rules start to name belongs here as well.
    /// </summary>
    public static TheoryData<string, string> NamedIds => new()
    {
        { "hulls", "hull_bastion" }, { "hulls", "hull_twin" }, { "hulls", "hull_warden" }, { "hulls", "hull_light" },
        { "plating", "plate_ceramic" }, { "plating", "plate_medium" }, { "plating", "plate_light" },
        { "drivetrains", "drive_hover" }, { "drivetrains", "drive_tracks" }, { "drivetrains", "drive_wheels" },
        { "weapons", "wpn_cannon" }, { "weapons", "wpn_rockets" }, { "weapons", "wpn_rotary" }, { "weapons", "wpn_mortar" },
        { "weapons", "wpn_flamer" }, { "weapons", "wpn_siege_cannon" }, { "weapons", "wpn_rocket_battery" },
        { "weapons", "wpn_artillery" }, { "weapons", "wpn_cannon_105" }, { "weapons", "wpn_cannon_twin" },
        { "weapons", "wpn_rockets_twin" }, { "weapons", "wpn_rotary_30_twin" }, { "weapons", "wpn_rotary_30" },
        { "weapons", "wpn_rotary_twin" }, { "weapons", "wpn_rocket_heavy" }, { "weapons", "wpn_flamer_large" },
        { "weapons", "wpn_flamer_medium" }, { "weapons", "wpn_rotary_127_twin" }, { "weapons", "wpn_hmg_127_twin" },
        { "weapons", "wpn_rotary_762_twin" }, { "weapons", "wpn_auto_762_twin" }, { "weapons", "wpn_rotary_762" },
        { "weapons", "wpn_auto_762" }, { "weapons", "wpn_mg_762_twin" }, { "weapons", "wpn_hmg_127" },
        { "weapons", "wpn_mg_762" },
        { "ammo", "ammo_heat" }, { "ammo", "ammo_ap" }, { "ammo", "ammo_he" }, { "ammo", "ammo_hv" },
        { "ammo", "ammo_tracer" }, { "ammo", "ammo_rocket_guided" }, { "ammo", "ammo_rocket_heat" },
        { "ammo", "ammo_rocket_hv" },
        { "scenery", "oil_resource" }, { "scenery", "rock_mineral" }, { "scenery", "rock_gold" },
        { "scenery", "mineral_vein" }, { "scenery", "gold_vein" }, { "scenery", "ooze_pool" }, { "scenery", "tree" },
        { "structures", "command_center" }, { "structures", "factory" }, { "structures", "power_plant" },
        { "structures", "oil_pump" }, { "structures", "solar_panel" }, { "structures", "depot" },
        { "structures", "research_lab" }, { "structures", "guard_tower" }, { "structures", "wall" },
        { "structures", "mineral_mine" },
        { "terrainTypes", "grass" }, { "terrainTypes", "sand" }, { "terrainTypes", "rock" }, { "terrainTypes", "water" },
        { "terrainTypes", "cliff" }, { "terrainTypes", "grass_tall" }, { "terrainTypes", "grass_low" },
        { "terrainTypes", "dirt" }, { "terrainTypes", "mud" }, { "terrainTypes", "rubble" },
        { "templates", "tpl_builder" }, { "templates", "tpl_miner" }, { "templates", "tpl_transport" },
        { "templates", "tpl_repair" }, { "templates", "tpl_warden_cannon" },
        { "creatures", "gloop" },
        { "items", "item_command_flag" },
        { "research", "res_tower_medium" }, { "research", "res_tower_large" }, { "research", "res_mine_turret" },
    };

    /// <summary>
    /// The list is searched instead of calling Get, so a missing id fails with a message that names
    /// both the id and its category.
    /// </summary>
    [Theory]
    [MemberData(nameof(NamedIds))]
    public void EveryIdTheRulesNameExistsInItsCategory(string category, string id) =>
        Assert.True(Table(category).Any(d => d.Id == id), $"'{id}' is missing from '{category}'.");

    /// <summary>
    /// These checks pass when nothing is found, so they rely on Table throwing for a misspelt
    /// category instead of returning an empty list.
    /// </summary>
    [Theory]
    [InlineData("structures", "rotary_tower")]
    [InlineData("structures", "cannon_tower")]
    [InlineData("structures", "mortar_tower")]
    [InlineData("structures", "rocket_tower")]
    [InlineData("structures", "flame_tower")]
    [InlineData("structures", "artillery_tower")]
    [InlineData("research", "res_tower_rotary")]
    [InlineData("research", "res_tower_cannon")]
    [InlineData("research", "res_tower_mortar")]
    [InlineData("research", "res_tower_rocket")]
    [InlineData("research", "res_tower_flame")]
    [InlineData("research", "res_tower_artillery")]
    public void RetiredTowerIdsStayOutOfTheData(string category, string id) =>
        Assert.DoesNotContain(Table(category), d => d.Id == id);

    /// <summary>
    /// A colon joins a hull with a plate or a weapon with its ammunition, as in
    /// hull_twin:plate_light. A plain id containing one could be mistaken for such a pair. The plus
    /// sign in tool ids and the design: prefix of templates are kept free in the same way.
    /// </summary>
    [Fact]
    public void NoIdUsesTheFormsReservedForCombinedAndRunTimeIds()
    {
        Assert.All(Data.Hulls.All.Cast<Definition>().Concat(Data.Plating.All).Concat(Data.Weapons.All).Concat(Data.Ammo.All),
            d => Assert.DoesNotContain(':', d.Id));
        Assert.All(Data.Tools.All, t => Assert.DoesNotContain('+', t.Id));
        Assert.All(Data.Templates.All, t => Assert.False(t.Id.StartsWith("design:", StringComparison.Ordinal), t.Id));
    }

    [Theory]
    [InlineData("command_center", StructureKind.Headquarters)]
    [InlineData("factory", StructureKind.Factory)]
    [InlineData("research_lab", StructureKind.ResearchLab)]
    [InlineData("power_plant", StructureKind.PowerPlant)]
    [InlineData("oil_pump", StructureKind.OilPump)]
    [InlineData("solar_panel", StructureKind.SolarPanel)]
    [InlineData("depot", StructureKind.Depot)]
    [InlineData("mineral_mine", StructureKind.Mine)]
    [InlineData("guard_tower", StructureKind.Defense)]
    [InlineData("wall", StructureKind.Wall)]
    public void NamedStructuresHaveTheirKind(string id, StructureKind kind) =>
        Assert.Equal(kind, Data.Structures.Get(id).Kind);

    /// <summary>
    /// The player has completed only the start topics, so a structure that moves behind a later
    /// topic fails here.
    /// </summary>
    [Theory]
    [InlineData("factory")]
    [InlineData("research_lab")]
    [InlineData("power_plant")]
    [InlineData("oil_pump")]
    [InlineData("solar_panel")]
    [InlineData("depot")]
    [InlineData("guard_tower")]
    [InlineData("wall")]
    [InlineData("mineral_mine")]
    public void TheFirstBaseNeedsNoResearch(string id) =>
        Assert.True(NewPlayer().IsAvailable(Data.Structures.Get(id)));

    [Fact]
    public void TheCommandCenterIsTheStartOnlyThreeByThreeFirstDropOff()
    {
        StructureDef hq = Data.Structures.Get("command_center");

        Assert.Equal("Command Center", hq.Name);
        Assert.True(hq.StartOnly);
        Assert.Equal((3, 3), (hq.Width, hq.Depth));
        // Room for both resources is what makes the building a drop-off for minerals and gold
        // alike.
        Assert.True(hq.StoreMineral > 0 && hq.StoreGold > 0);
        Assert.True(hq.EnergyOutput > 0);
    }

    [Fact]
    public void TheCommandCenterOffersThreeCommandLevelsAndTheTradeUpgrade()
    {
        List<StructureUpgradeDef> upgrades = Data.Structures.Get("command_center").Upgrades;
        // Command levels are recognised by the prefix of their id, and the trade upgrade by the
        // structure it adds. Exactly one upgrade may add a structure.
        StructureUpgradeDef[] command = upgrades.Where(u => u.Id!.StartsWith("command_", StringComparison.Ordinal)).ToArray();
        StructureUpgradeDef trade = Assert.Single(upgrades, u => u.AddsRef != null);

        Assert.All(upgrades, u => Assert.False(string.IsNullOrWhiteSpace(u.Name), u.Id));
        Assert.True(command.Length >= 3);
        // Only the first three command levels in data order must raise the population. Further
        // levels are allowed and not checked here.
        Assert.All(command.Take(3), u => Assert.True(u.PopulationBonus > 0, u.Id));
        Assert.False(trade.Id!.StartsWith("command_", StringComparison.Ordinal));

        StructureDef pad = trade.AddsRef!;
        Assert.Equal(StructureKind.LaunchPad, pad.Kind);
        Assert.True(pad.UpgradeOnly);
        // Time and cargo must be positive for a trade to happen and carry something, while a
        // reserve of zero is allowed.
        Assert.True(pad.TradeTicks > 0 && pad.TradeCargo > 0 && pad.TradeReserve >= 0);
    }

    [Fact]
    public void LaunchPadsComeOnlyFromTheTradeUpgrade()
    {
        StructureDef[] pads = Data.Structures.All.Where(s => s.Kind == StructureKind.LaunchPad).ToArray();

        Assert.NotEmpty(pads);
        // Both directions matter: a pad can't be built by itself, and every pad in the data must
        // be reachable through an upgrade of the command center.
        Assert.All(pads, p => Assert.True(p.UpgradeOnly, p.Id));
        Assert.All(pads, p => Assert.Contains(Data.Structures.Get("command_center").Upgrades, u => u.AddsRef == p));
    }

    /// <summary>
    /// The flags are compared for equality, so false is a demand too: the mineral mine must have no
    /// room for gold.
    /// </summary>
    [Theory]
    [InlineData("command_center", true, true)]
    [InlineData("depot", true, true)]
    [InlineData("mineral_mine", true, false)]
    public void DropOffsAndMinesHaveStoreRoom(string id, bool mineral, bool gold)
    {
        StructureDef def = Data.Structures.Get(id);

        Assert.Equal(mineral, def.StoreMineral > 0);
        Assert.Equal(gold, def.StoreGold > 0);
    }

    [Fact]
    public void EveryMineStandsOnAVeinAndStoresWhatItDigsWithoutTruncatingToZero()
    {
        StructureDef[] mines = Data.Structures.All.Where(s => s.Kind == StructureKind.Mine).ToArray();

        // Assert.All passes on an empty list, so this line keeps the checks below from succeeding
        // with no mine in the data.
        Assert.NotEmpty(mines);
        Assert.All(mines, m =>
        {
            Assert.Equal((1, 1), (m.Width, m.Depth));
            // The rate is held in whole thousandths a tick. Anything smaller would be cut to 0,
            // and the mine would never dig.
            Assert.True(m.ExtractMilliPerTick >= 1, m.Id);
            SceneryDef vein = m.RequiredSceneryRef!;
            Assert.Equal(SceneryKind.Vein, vein.Kind);
            // The store must match what the vein yields: a mine on a gold vein needs room for
            // gold, any other needs room for minerals.
            Assert.True(vein.Yields == ResourceType.Gold ? m.StoreGold > 0 : m.StoreMineral > 0, m.Id);
        });
        Assert.Equal("mineral_vein", Data.Structures.Get("mineral_mine").RequiresScenery);
    }

    [Fact]
    public void OilPumpsStandOnOilAndGiveEnergy()
    {
        StructureDef pump = Data.Structures.Get("oil_pump");

        Assert.Equal("oil_resource", pump.RequiresScenery);
        Assert.True(pump.EnergyOutput > 0);
        Assert.True(Data.Structures.Get("power_plant").OilSlots > 0);
        Assert.True(Data.Structures.Get("solar_panel").EnergyOutput > 0);
        // The rule covers every structure that needs something beneath it, so a building that
        // requires a tree or a rock would fail.
        Assert.All(Data.Structures.All.Where(s => s.RequiredSceneryRef != null),
            s => Assert.Contains(s.RequiredSceneryRef!.Kind, new[] { SceneryKind.Resource, SceneryKind.Vein }));
    }

    [Fact]
    public void LabsAndFactoriesMakeProgressEveryTick()
    {
        StructureDef[] labs = Data.Structures.All.Where(s => s.Kind == StructureKind.ResearchLab).ToArray();
        StructureDef[] factories = Data.Structures.All.Where(s => s.Kind == StructureKind.Factory).ToArray();

        Assert.NotEmpty(labs);
        Assert.NotEmpty(factories);
        // Labs run at half their rate, so a rate of one thousandth a tick would never progress.
        Assert.All(labs, l => Assert.True(l.ResearchMilliPerTick >= 2, l.Id));
        // Factories only need a rate above zero, unlike the labs with their minimum of two.
        Assert.All(factories, f => Assert.True(f.ProductionMilliPerTick > 0, f.Id));
    }

    [Fact]
    public void TowersAndWallsAreOneTileAndTheGuardTowerIsArmed()
    {
        StructureDef[] defences = Data.Structures.All.Where(s => s.Kind is StructureKind.Defense or StructureKind.Wall).ToArray();
        // The gun is fetched before the null check, so a tower without one fails at the assertion
        // below and not with an exception here.
        WeaponDef gun = Data.Structures.Get("guard_tower").WeaponRef!;

        Assert.All(defences, s => Assert.Equal((1, 1), (s.Width, s.Depth)));
        Assert.NotNull(gun);
        // The tower carries the plain light gun with no ammunition variant chosen.
        Assert.Null(gun.Ammo);
        Assert.False(gun.Wildlife);
        Assert.Equal(TurretSize.Light, gun.Size);
    }

    [Fact]
    public void DepositsAreOneTileWithSomethingToDig()
    {
        // Oil and trees are checked for size here but not for a yield. The table below covers only
        // the rocks and veins that are dug for minerals or gold.
        foreach (string id in new[] { "oil_resource", "rock_mineral", "rock_gold", "mineral_vein", "gold_vein", "tree" })
            Assert.Equal((1, 1), (Data.Scenery.Get(id).Width, Data.Scenery.Get(id).Depth));

        Assert.Equal(SceneryKind.Resource, Data.Scenery.Get("oil_resource").Kind);
        foreach ((string id, SceneryKind kind, ResourceType yields) in new[]
                 {
                     ("rock_mineral", SceneryKind.Rock, ResourceType.Mineral), ("rock_gold", SceneryKind.Rock, ResourceType.Gold),
                     ("mineral_vein", SceneryKind.Vein, ResourceType.Mineral), ("gold_vein", SceneryKind.Vein, ResourceType.Gold),
                 })
        {
            SceneryDef def = Data.Scenery.Get(id);
            Assert.Equal(kind, def.Kind);
            Assert.Equal(yields, def.Yields);
            // An upper amount of zero would leave a deposit with nothing in it.
            Assert.True(def.AmountMax > 0, id);
        }
    }

    [Fact]
    public void TheOozePoolIsTheFirstPoolAndSmallEnoughForGoldFields()
    {
        // The first pool in data order is the one that counts, so a new pool placed before
        // ooze_pool breaks this test even if ooze_pool itself is unchanged.
        SceneryDef pool = Data.Scenery.All.First(s => s.Kind == SceneryKind.Pool);

        Assert.Equal("ooze_pool", pool.Id);
        Assert.True(pool.Width <= 2 && pool.Depth <= 2);
        Assert.True(pool.Health > 0);
    }

    [Fact]
    public void TreesAreFellableObstaclesDrawnAsTrees()
    {
        SceneryDef tree = Data.Scenery.Get("tree");

        Assert.Equal(SceneryKind.Obstacle, tree.Kind);
        // A tree has to burn, block the way and have health to lose, or it could not be an
        // obstacle that is felled.
        Assert.True(tree.Flammable && tree.BlocksMovement && tree.Health > 0);
        Assert.NotEmpty(tree.Models);
        Assert.All(tree.Models, m => Assert.StartsWith("trees", m, StringComparison.Ordinal));
    }

    [Fact]
    public void TerrainsSupportStartsWaterAndCliffs()
    {
        TerrainTypeDef water = Data.TerrainTypes.Get("water");
        TerrainTypeDef cliff = Data.TerrainTypes.Get("cliff");

        Assert.True(Data.TerrainTypes.Get("grass").IsBuildable);
        // A speed of zero percent closes a terrain to that kind of movement. Water stops wheels
        // and tracks but must let hovering units pass.
        Assert.Equal(0, cliff.SpeedPercent.Tracked);
        Assert.Equal((0, 0), (water.SpeedPercent.Wheeled, water.SpeedPercent.Tracked));
        Assert.True(water.SpeedPercent.Hover > 0);
        // Colours are a hash sign and exactly six hex digits, so short forms and colour names
        // fail.
        Assert.All(Data.TerrainTypes.All, t => Assert.Matches("^#[0-9A-Fa-f]{6}$", t.Color));
    }

    [Fact]
    public void RoadsHaveTheThreeRanksAutoRoadsNameAndFitTheMapLayers()
    {
        // Each of the ranks 1 to 3 must belong to exactly one road, and the names are then
        // compared in rank order.
        string[] names = new[] { 1, 2, 3 }.Select(rank => Assert.Single(Data.Roads.All, r => r.Rank == rank).Name).ToArray();

        Assert.Equal(["Worn Asphalt", "Asphalt Road", "Tar Road"], names);
        // The terrain renderer has one layer per terrain of the map's palette and one per road type.
        Assert.True(Data.TerrainTypes.Count + Data.Roads.Count <= 16);
        Assert.True(Data.Roads.Count <= 255);
        // The lowest road must be open from the start, without any research.
        Assert.True(NewPlayer().IsAvailable(Data.Roads.All.Single(r => r.Rank == 1)));
    }

    /// <summary>
    /// Worker templates are matched to the kind of tool they carry, since the kind decides what
    /// work they can do.
    /// </summary>
    [Theory]
    [InlineData("tpl_builder", ToolKind.Construct)]
    [InlineData("tpl_miner", ToolKind.Mine)]
    [InlineData("tpl_transport", ToolKind.Haul)]
    [InlineData("tpl_repair", ToolKind.Repair)]
    public void WorkerTemplatesAreUnarmedToolUnitsOfTheirKind(string id, ToolKind kind)
    {
        UnitTemplateDef template = Data.Templates.Get(id);

        Assert.True(template.IsToolUnit);
        Assert.Equal(kind, template.ToolRef!.Kind);
    }

    /// <summary>
    /// A tool that digs or hauls with no capacity could carry nothing.
    /// </summary>
    [Theory]
    [InlineData(ToolKind.Mine)]
    [InlineData(ToolKind.Haul)]
    public void CarryingToolsHaveACapacity(ToolKind kind) =>
        Assert.All(Data.Tools.All.Where(t => t.Kind == kind), t => Assert.True(t.Capacity > 0, t.Id));

    // A worker on the tile next to a footprint stands half a tile from its edge.
    [Theory]
    [InlineData(ToolKind.Construct)]
    [InlineData(ToolKind.Mine)]
    [InlineData(ToolKind.Repair)]
    public void WorkingToolsReachAFootprintFromTheNextTile(ToolKind kind)
    {
        // Without this line the range check would pass if no tool of the kind existed.
        Assert.Contains(Data.Tools.All, t => t.Kind == kind);
        // A tile is 256 subunits wide, so half a tile is 128. With a shorter range the worker
        // would stand next to the building and not reach it.
        Assert.All(Data.Tools.All.Where(t => t.Kind == kind), t => Assert.True(t.RangeSubunits >= 128, t.Id));
    }

    /// <summary>
    /// One single tool must meet all three conditions: it senses, it adds sight and it is not
    /// wildlife.
    /// </summary>
    [Fact]
    public void ASensorToolExistsForMineTurrets() =>
        Assert.Contains(Data.Tools.All, t => t.Kind == ToolKind.Sense && t.SightBonusTiles > 0 && !t.Wildlife);

    [Fact]
    public void EveryTemplateAssemblesIntoUnitStats() =>
        Assert.All(Data.Templates.All, t =>
        {
            Assert.NotNull(t.Stats);
            // Every weapon and every tool takes one turret, so two weapons and a tool must give
            // three.
            Assert.Equal(t.WeaponRefs.Count + t.ToolRefs.Count, t.Turrets.Count);
        });

    [Fact]
    public void TheStartLibraryIsSmallAndHoldsTheWorkers()
    {
        string[] library = StartLibrary();

        Assert.True(library.Length < 20, string.Join(", ", library));
        // The order counts: the builder comes first and the miner second.
        Assert.Equal("tpl_builder", library[0]);
        Assert.Equal("tpl_miner", library[1]);
        Assert.Contains("tpl_transport", library);
        Assert.DoesNotContain("tpl_warden_cannon", library);
        // The repair unit may either be there from the start or join the library when its research
        // is done.
        Assert.True(library.Contains("tpl_repair") || Data.Templates.Get("tpl_repair").AddedWhenResearched);
    }

    [Fact]
    public void TheAbandonedVehiclesAreCannonTanks()
    {
        // The same template must be absent from the start library, which is checked separately.
        UnitTemplateDef warden = Data.Templates.Get("tpl_warden_cannon");

        Assert.False(warden.Wildlife);
        Assert.Contains(warden.WeaponRefs, w => w.Family == WeaponFamily.Cannon);
    }

    [Fact]
    public void RivalsCanFieldAnArmyWithoutResearch()
    {
        PlayerState player = NewPlayer();
        // The filters narrow the templates to what a rival can use at the start: assembled, not
        // wildlife, open without research, on a preferred hull, not flying, and armed with a
        // listed gun. Base ids are compared, so plates and ammunition don't shut a design out. One
        // match is enough.
        UnitTemplateDef[] army = Data.Templates.All
            .Where(t => t.Stats != null && !t.Wildlife && player.IsDesignAvailable(t))
            .Where(t => HullPreference.Contains(t.HullRef!.BaseHull.Id) && t.DrivetrainRef!.MovementClass != MovementClass.Air)
            .Where(t => t.WeaponRefs.Any(w => CycleAndEarlyWeapons.Contains(w.BaseWeapon.Id)))
            .ToArray();

        Assert.NotEmpty(army);
        // A light gun must also be open from the start, apart from any finished template.
        Assert.Contains(Data.Weapons.All, w => !w.Wildlife && w.Size == TurretSize.Light && player.IsAvailable(w));
    }

    [Fact]
    public void TheRivalsPreferredHullsCanCarryTheirGuns()
    {
        HullDef twin = Data.Hulls.Get("hull_twin");

        Assert.Equal(HullSize.Heavy, Data.Hulls.Get("hull_bastion").Size);
        Assert.Equal(2, twin.Turrets.Count);
        // The comparison relies on the sizes being declared from small to large. Only the second
        // mount has to be medium or bigger.
        Assert.True(twin.Turrets[1].Size >= TurretSize.Medium);
        Assert.All(new[] { "plate_ceramic", "plate_medium", "plate_light" }, id =>
            Assert.True(Data.Plating.Get(id).Armor > 0 && !string.IsNullOrEmpty(Data.Plating.Get(id).Tag)));
    }

    [Theory]
    [InlineData("drive_hover", MovementClass.Hover)]
    [InlineData("drive_tracks", MovementClass.Tracked)]
    [InlineData("drive_wheels", MovementClass.Wheeled)]
    public void NamedDrivetrainsMoveAsTheirNamesSay(string id, MovementClass movement) =>
        Assert.Equal(movement, Data.Drivetrains.Get(id).MovementClass);

    [Theory]
    [InlineData("wpn_cannon", WeaponFamily.Cannon)]
    [InlineData("wpn_cannon_105", WeaponFamily.Cannon)]
    [InlineData("wpn_cannon_twin", WeaponFamily.Cannon)]
    [InlineData("wpn_rockets", WeaponFamily.Rocket)]
    [InlineData("wpn_rockets_twin", WeaponFamily.Rocket)]
    [InlineData("wpn_rocket_battery", WeaponFamily.Rocket)]
    [InlineData("wpn_rocket_heavy", WeaponFamily.Rocket)]
    [InlineData("wpn_rotary", WeaponFamily.Rotary)]
    [InlineData("wpn_rotary_twin", WeaponFamily.Rotary)]
    [InlineData("wpn_rotary_30", WeaponFamily.Rotary)]
    [InlineData("wpn_rotary_30_twin", WeaponFamily.Rotary)]
    [InlineData("wpn_mortar", WeaponFamily.Mortar)]
    [InlineData("wpn_flamer", WeaponFamily.Flamer)]
    [InlineData("wpn_flamer_medium", WeaponFamily.Flamer)]
    [InlineData("wpn_flamer_large", WeaponFamily.Flamer)]
    [InlineData("wpn_artillery", WeaponFamily.Artillery)]
    [InlineData("wpn_hmg_127", WeaponFamily.MachineGun)]
    [InlineData("wpn_mg_762", WeaponFamily.MachineGun)]
    public void NamedWeaponsBelongToTheirFamily(string id, WeaponFamily family)
    {
        WeaponDef weapon = Data.Weapons.Get(id);

        Assert.Equal(family, weapon.Family);
        // A wildlife weapon would be out of reach for players, so the family alone is not enough.
        Assert.False(weapon.Wildlife);
    }

    [Fact]
    public void TheHeavyCannonSoundsHeavy() => Assert.True(Data.Weapons.Get("wpn_cannon_105").CaliberMm >= 100);

    /// <summary>
    /// Indirect is the flag that lets a shot pass over what stands between gun and target.
    /// </summary>
    [Fact]
    public void LobbedGunsFireOverWalls()
    {
        Assert.True(Data.Weapons.Get("wpn_mortar").Indirect);
        Assert.True(Data.Weapons.Get("wpn_artillery").Indirect);
    }

    [Fact]
    public void TheFlamerSetsVentFires()
    {
        // Both fires below use this same weapon, so a difference in heat can only come from who
        // owns the fire.
        WeaponDef flamer = Data.Weapons.Get(HazardSystem.VentFireWeapon);
        var map = MapGenerator.Generate(Data, new MapGenSettings { PlayerCount = 2, Seed = 4242 });
        var sim = GameSimulation.Create(Data, map, 2, 99);
        UnitTemplateDef template = Data.Templates.Get("tpl_scout");
        // Each scout stands on a different start position, which keeps the two fires apart.
        Unit Stand(int start)
        {
            Assert.True(sim.TrySpawnUnit(template, 0, map.StartPositions[start].Center, 0, out Unit? unit, out string? error), error);
            return unit;
        }

        Unit inVent = Stand(0), inFlames = Stand(1);
        sim.CompleteSetup();
        // One fire belongs to the hazard owner and the other to player 1. The tick that follows is
        // what sets the scouts alight.
        sim.Projectiles.StartFire(HazardSystem.HazardOwner, flamer, inVent.Position);
        sim.Projectiles.StartFire(1, flamer, inFlames.Position);
        sim.Tick();

        // The vent's patch is at least the minimum size and length, and it burns hotter than a rival's flamer.
        GroundFire vent = Assert.Single(sim.Projectiles.Fires, f => f.Owner == HazardSystem.HazardOwner);
        // In tiles and seconds this is a radius of three quarters of a tile, 192 of 256 subunits,
        // and ten seconds at ten ticks a second.
        Assert.True(vent.RadiusSubunits >= 192 && vent.TotalTicks >= 100);
        Assert.True(inVent.IsBurning);
        Assert.Equal(HazardSystem.HazardOwner, inVent.BurnOwner);
        Assert.True(inFlames.IsBurning);
        // The vent must burn at least twice as hot: if the rival's flamer gives 40 a tick, the
        // vent needs 80 or more.
        Assert.True(inVent.BurnMilliPerTick >= inFlames.BurnMilliPerTick * 2,
            inVent.BurnMilliPerTick + " against " + inFlames.BurnMilliPerTick);
    }

    [Fact]
    public void RocketAmmunitionFitsRocketsAndGuidedRocketsHome()
    {
        Assert.True(Data.Ammo.Get("ammo_rocket_guided").Guided);
        Assert.All(new[] { "ammo_rocket_guided", "ammo_rocket_heat", "ammo_rocket_hv" },
            id => Assert.Contains(WeaponFamily.Rocket, Data.Ammo.Get(id).Families));
        // Each ammunition must fit at least one gun that players can have, or it could never be
        // loaded by them.
        Assert.All(Data.Ammo.All, a => Assert.Contains(Data.Weapons.All, w => !w.Wildlife && a.Fits(w)));
    }

    [Fact]
    public void TowerGunsAreListedBySizeThenCostThenId()
    {
        // Wildlife guns are removed before the comparison, so their place in the list is free. For
        // the rest, size decides before cost: a light gun costing 300 comes before a medium one
        // costing 100. The id settles ties.
        WeaponDef[] guns = Data.Weapons.All.Where(w => !w.Wildlife).ToArray();
        WeaponDef[] sorted = guns.OrderBy(w => w.Size).ThenBy(w => w.Cost).ThenBy(w => w.Id, StringComparer.Ordinal).ToArray();

        Assert.Equal(sorted.Select(w => w.Id), guns.Select(w => w.Id));
    }

    [Fact]
    public void PartsOfCreaturesAreWildlifeAndPartsOfPlayersAreNot() =>
        Assert.All(Data.Templates.All, t =>
        {
            // The array is typed as Definition so that hulls, drivetrains, weapons and tools can
            // share it. Base hulls and base weapons stand in for their variants, and plates and
            // ammunition are not looked at.
            Definition[] parts = [t.HullRef!.BaseHull, t.DrivetrainRef!, .. t.WeaponRefs.Select(w => w.BaseWeapon), .. t.ToolRefs];
            // Equality checks both ways: a creature with a player's part fails, and so does a
            // player's template with a wildlife part.
            Assert.All(parts, p => Assert.Equal(t.Wildlife, ((RtsDefinition)p).Wildlife));
        });

    [Fact]
    public void CreaturesAreWildlifeAndAggressiveOnesAreArmed() =>
        Assert.All(Data.Creatures.All, c =>
        {
            Assert.True(c.TemplateRef!.Wildlife, c.Id);
            // This reads as a condition: if a creature is aggressive, it must be armed. Peaceful
            // ones may be either.
            Assert.True(!c.Aggressive || c.TemplateRef.IsArmed, c.Id);
        });

    [Fact]
    public void TheSlimeGroupIsLedByAnArmedPoolSlimeWithEyesForBothRanges()
    {
        CreatureDef[] slimes = Data.Creatures.All.Where(c => c.GroupId == "slime").ToArray();
        // The first slime in data order leads the group, so moving another slime ahead of it
        // changes which one is checked.
        CreatureDef first = slimes[0];
        int[] ranges = first.TemplateRef!.WeaponRefs.Select(w => w.RangeSubunits).ToArray();

        Assert.True(first.Aggressive);
        Assert.Equal("ooze_pool", first.Spawn);
        Assert.False(first.Breeder);
        // A reach of 256 subunits is one tile. The leader needs one weapon within that and another
        // beyond it, while every slime needs the short one.
        Assert.Contains(ranges, r => r <= 256);
        Assert.Contains(ranges, r => r > 256);
        Assert.Contains(slimes, c => c.Shields);
        Assert.All(slimes, c => Assert.Contains(c.TemplateRef!.WeaponRefs, w => w.RangeSubunits <= 256));
    }

    [Fact]
    public void TheBreederLeadsItsOwnGroupAndIsNotWhatPoolsBreed()
    {
        CreatureDef breeder = Data.Creatures.All.First(c => c.Breeder);
        // The leader is the first creature with the group id, so the breeder must come before the
        // other members of its group.
        CreatureDef leader = Data.Creatures.All.First(c => c.GroupId == breeder.GroupId);

        Assert.Same(breeder, leader);
        Assert.Equal("worm", breeder.Model);
        // Its group and its spawn place must both differ from those of the slimes, or pools could
        // bring forth breeders.
        Assert.NotEqual("slime", breeder.GroupId);
        Assert.NotEqual("ooze_pool", breeder.Spawn);
    }

    [Fact]
    public void TheRuinsGuardIsArmedAndNeverPlacedAtMapStart()
    {
        CreatureDef gloop = Data.Creatures.Get("gloop");
        CreatureDef leader = Data.Creatures.All.First(c => c.GroupId == gloop.GroupId);

        Assert.True(gloop.Aggressive && gloop.TemplateRef!.IsArmed);
        // Being the first of its group makes the gloop the leader that stands for the whole group.
        Assert.Same(gloop, leader);
        // A chance of zero keeps it from being placed when the map is set up.
        Assert.Equal(0, gloop.SiteChancePercent);
    }

    [Fact]
    public void ItemsIncludeTheStarterFlagRelicsAndFinds()
    {
        ItemDef flag = Data.Items.Get("item_command_flag");

        Assert.False(flag.Wildlife);
        // The flag must be an item for players that gives command, and the data needs at least one
        // item of each rarity checked below.
        Assert.True(flag.IsCommand);
        Assert.Contains(Data.Items.All, i => i.Rarity == ItemRarity.Special);
        Assert.Contains(Data.Items.All, i => i.Rarity == ItemRarity.Common);
        Assert.Contains(Data.Items.All, i => i.Rarity == ItemRarity.Rare);
    }

    /// <summary>
    /// Messages quote these names as fixed text, so renaming a topic in the data alone would leave
    /// the messages wrong.
    /// </summary>
    [Theory]
    [InlineData("res_tower_medium", "Medium Tower Turret")]
    [InlineData("res_tower_large", "Large Tower Turret")]
    public void TowerTurretResearchKeepsTheNameMessagesQuote(string id, string name) =>
        Assert.Equal(name, Data.Research.Get(id).Name);

    /// <summary>
    /// Wildlife topics and those completed at the start don't count, since neither can serve as a
    /// head start.
    /// </summary>
    [Fact]
    public void ThereAreEnoughTopicsForRivalHeadStarts() =>
        Assert.True(Data.Research.All.Count(r => !r.Wildlife && !r.ResearchedAtStart) >= 40);

    /// <summary>
    /// Names with an opening bracket are left to variants, so a plain definition must not look like
    /// one.
    /// </summary>
    [Fact]
    public void DisplayNamesLeaveBracketsToVariants() =>
        Assert.All(Data.AllDefinitions(), d => Assert.DoesNotContain('(', d.Name));

    /// <summary>
    /// An unknown category throws instead of giving an empty list. Checks that an id is absent
    /// would otherwise pass on a misspelt category.
    /// </summary>
    private static IReadOnlyList<Definition> Table(string category) => category switch
    {
        "hulls" => Data.Hulls.All,
        "plating" => Data.Plating.All,
        "drivetrains" => Data.Drivetrains.All,
        "weapons" => Data.Weapons.All,
        "ammo" => Data.Ammo.All,
        "tools" => Data.Tools.All,
        "scenery" => Data.Scenery.All,
        "structures" => Data.Structures.All,
        "terrainTypes" => Data.TerrainTypes.All,
        "roads" => Data.Roads.All,
        "templates" => Data.Templates.All,
        "creatures" => Data.Creatures.All,
        "items" => Data.Items.All,
        "research" => Data.Research.All,
        _ => throw new ArgumentOutOfRangeException(nameof(category), category, null),
    };

    // A player at the start of a match: start topics completed, nothing else researched.
    private static PlayerState NewPlayer() =>
        new(0, Data, EconomyRules.StartingMineral, EconomyRules.StartingGold);

    // The library a new player starts with, as the player state builds it.
    private static string[] StartLibrary() =>
        NewPlayer().Designs.Entries.Select(e => e.Design.Id).ToArray();
}
