using Rts.Simulation.Data;
using Rts.Simulation.Economy;
using Rts.Simulation.Entities;
using Rts.Simulation.Map;
using Rts.Simulation.Orders;
using Rts.Simulation.Tests.TestSupport;
using SimCore;

namespace Rts.Simulation.Tests.Goldens;

/// <summary>
/// A base on the game's own data that pays its auto-road surcharge: builders put up buildings and mines, the
/// auto-roads are laid round each one, a tower is mended, and idle builders take a power plant apart for its refund
/// once it has been marked long enough; miners dig mineral and gold rocks, mines draw on veins of the lowest, a
/// middling and the highest quality, transports haul their ore home, the factory turns out scouts and mends a
/// damaged one, the lab researches. The state is pinned.
/// </summary>
public class BaseEconomyGoldenTests
{
    // The state hash after the run. Change it only when a rule of the economy, or the hashed state, changes on
    // purpose, and say why.
    private const uint GoldenHash = 1228323529u;

    private const int Size = 36;
    private const int Ticks = 1500;

    [Fact]
    public void ABaseWithAutoRoadsEndsInItsPinnedState()
    {
        var (sim, run) = Play();

        run.AssertRaised(SimEventType.ResourceDelivered, SimEventType.StructureCompleted, SimEventType.RoadLaid,
            SimEventType.StructureDeconstructed, SimEventType.ResearchCompleted);
        Assert.Equal(0, run.Count(SimEventType.CommandRejected));
        Assert.Equal(GoldenHash, sim.ComputeStateHash());
    }

    private static (GameSimulation Sim, GoldenEvents Run) Play()
    {
        GameData data = AssetsCoreData.Data;
        var map = new MapGrid(Size, Size, new[] { "grass", "dirt", "mud", "sand" }.Select(id => data.TerrainTypes.Get(id)).ToArray());
        map.SetRoadTypes(data.Roads.All);
        for (int y = 0; y < Size; y++)
        {
            for (int x = 0; x < Size; x++)
            {
                if (x >= 10 && (x + y) % 7 < 3)
                    map.SetTerrain(new TileCoord(x, y), data.TerrainTypes.Get((x / 4 + y / 5) % 2 == 0 ? "mud" : "sand"));
            }
        }

        var sim = new GameSimulation(data, map, 2, 20261228, startingMineral: 3000, startingGold: 0);
        sim.Players[0].AutoRoadLevel = 1;
        Place(sim, "command_center", 4, 4);
        Place(sim, "solar_panel", 4, 9);
        Place(sim, "solar_panel", 7, 9);
        Structure plant = Place(sim, "power_plant", 12, 20);
        Structure factory = Place(sim, "factory", 4, 24);
        Structure lab = Place(sim, "research_lab", 9, 24);
        Structure tower = Place(sim, "guard_tower", 14, 16);
        tower.Health = tower.MaxHealth / 3;

        foreach ((int x, int y) in new[] { (11, 3), (12, 5), (11, 8), (13, 10) })
            Deposit(sim, "rock_mineral", x, y);
        foreach ((int x, int y) in new[] { (3, 15), (5, 16) })
            Deposit(sim, "rock_gold", x, y);
        // Veins of the lowest, a middling and the highest quality, and one of gold.
        Deposit(sim, "mineral_vein", 19, 3, MiningRules.MinVeinQuality);
        Deposit(sim, "mineral_vein", 19, 7, 85);
        Deposit(sim, "mineral_vein", 19, 11, MiningRules.MaxVeinQuality);
        Deposit(sim, "gold_vein", 23, 7, 70);
        Structure low = Place(sim, "mineral_mine", 19, 3);
        Structure middling = Place(sim, "mineral_mine", 19, 7);
        Place(sim, "gold_mine", 23, 7);

        int[] builders = Spawn(sim, "tpl_builder", (8, 6), (8, 7), (9, 13));
        // Idle builders beside the power plant, one for each tick of the auto-builder's round, take it apart by
        // themselves once it has been marked long enough.
        Spawn(sim, "tpl_builder", (11, 23), (12, 23), (13, 23), (14, 23), (15, 23));
        int[] miners = Spawn(sim, "tpl_miner", (9, 4), (9, 5), (6, 13));
        int[] haulers = Spawn(sim, "tpl_transport", (10, 7), (10, 8));
        Assert.True(sim.TrySpawnUnit(data.Templates.Get("tpl_scout"), 0, new TileCoord(8, 21).Center, 0, out Unit? hurt, out string? error), error);
        hurt.Health = hurt.MaxHealth / 4;
        sim.CompleteSetup();

        int Rock(string id, int x, int y) => sim.Entities.All.OfType<Scenery>().Single(s => s.Def.Id == id && s.Origin == new TileCoord(x, y)).Id;
        sim.IssueAt(new MineCommand { PlayerId = 0, UnitIds = miners[..2], TargetId = Rock("rock_mineral", 11, 3) }, 1);
        sim.IssueAt(new MineCommand { PlayerId = 0, UnitIds = miners[2..], TargetId = Rock("rock_gold", 3, 15) }, 1);
        sim.IssueAt(new HaulCommand { PlayerId = 0, UnitIds = haulers[..1], TargetId = low.Id }, 1);
        sim.IssueAt(new HaulCommand { PlayerId = 0, UnitIds = haulers[1..], TargetId = middling.Id }, 1);
        sim.IssueAt(new RepairAtFactoryCommand { PlayerId = 0, UnitIds = [hurt.Id], FactoryId = factory.Id }, 1);
        sim.IssueAt(new ProduceCommand { PlayerId = 0, StructureId = factory.Id, TemplateId = "tpl_scout", Count = 2 }, 2);
        sim.IssueAt(new ResearchCommand { PlayerId = 0, StructureId = lab.Id, ResearchId = FirstTopic(sim) }, 2);
        Build(sim, builders[..2], "solar_panel", 10, 13, false, 2);
        Build(sim, builders[..2], "mineral_mine", 19, 11, true, 2);
        Build(sim, builders[..2], "depot", 16, 6, true, 2);
        sim.IssueAt(new ConstructCommand { PlayerId = 0, UnitIds = builders[2..], TargetId = tower.Id }, 2);
        sim.IssueAt(new SetDeconstructCommand { PlayerId = 0, StructureId = plant.Id, On = true }, 300);

        GoldenEvents run = GoldenEvents.Run(sim, Ticks);
        return (sim, run);
    }

    private static string FirstTopic(GameSimulation sim) =>
        sim.Data.Research.All.First(t => sim.Players[0].CanResearch(t)).Id;

    private static void Build(GameSimulation sim, int[] builders, string id, int x, int y, bool queue, int tick) =>
        sim.IssueAt(new BuildStructureCommand { PlayerId = 0, UnitIds = builders, StructureId = id, Origin = new TileCoord(x, y), Queue = queue }, tick);

    private static Structure Place(GameSimulation sim, string id, int x, int y)
    {
        Assert.True(sim.TryPlaceStructure(sim.Data.Structures.Get(id), 0, new TileCoord(x, y), true, out Structure? s, out string? error), error);
        return s;
    }

    private static void Deposit(GameSimulation sim, string id, int x, int y, int quality = 100) =>
        Assert.True(sim.TryPlaceScenery(sim.Data.Scenery.Get(id), new TileCoord(x, y), out _, out string? error, qualityPercent: quality), error);

    private static int[] Spawn(GameSimulation sim, string template, params (int X, int Y)[] tiles) =>
        tiles.Select(t => sim.TrySpawnUnit(sim.Data.Templates.Get(template), 0, new TileCoord(t.X, t.Y).Center, 0, out Unit? u, out string? error)
            ? u.Id : throw new InvalidOperationException(error)).ToArray();
}
