using Rts.Simulation.Data;
using Rts.Simulation.Economy;
using Rts.Simulation.Entities;
using Rts.Simulation.Map;
using Rts.Simulation.Tests.TestSupport;
using SimCore;

namespace Rts.Simulation.Tests.Economy;

/// <summary>
/// A whole base built headless on the game's own data, only through player commands: a builder raises a solar
/// panel and a factory next to the command post, and the factory makes a vehicle that rolls out.
/// </summary>
public class BaseBuildingEndToEndTests
{
    private const int TickLimit = 3000;

    [Fact]
    public void A_player_with_a_command_post_and_a_builder_builds_a_base_and_makes_a_vehicle()
    {
        GameData data = AssetsCoreData.Data;
        var map = new MapGrid(40, 40, [data.TerrainTypes.Get("grass")]);
        var sim = new GameSimulation(data, map, 2, 99, startingMineral: 2000);
        Assert.True(sim.TryPlaceStructure(data.Structures.Get("command_center"), 0, new TileCoord(4, 4), true,
            out Structure? post, out string? error), error);
        Assert.True(sim.TrySpawnUnit(data.Templates.Get("tpl_builder"), 0, new TileCoord(6, 9).Center, 0,
            out Unit? builder, out error), error);
        sim.CompleteSetup();
        var events = new List<SimEvent>();
        sim.DrainEvents(events);
        events.Clear();

        // The solar panel first; the factory's Build order waits behind it in the builder's queue.
        sim.Issue(new BuildStructureCommand
        {
            PlayerId = 0, UnitIds = [builder.Id], StructureId = "solar_panel", Origin = new TileCoord(10, 4),
        });
        sim.Issue(new BuildStructureCommand
        {
            PlayerId = 0, UnitIds = [builder.Id], StructureId = "factory", Origin = new TileCoord(10, 10), Queue = true,
        });
        long paid = (2000 - 100 - 250) * 1000L;

        // Both sites are paid and announced at the end of the commands' tick, at a health of 1.
        sim.Tick();
        sim.DrainEvents(events);
        Structure solar = StructureAt(sim, 10, 4)!;
        Structure factory = StructureAt(sim, 10, 10)!;
        Assert.Equal(("solar_panel", 1, "factory", 1), (solar.Def.Id, solar.Health, factory.Def.Id, factory.Health));
        Assert.Equal([solar.Id, factory.Id],
            events.Where(e => e.Type == SimEventType.EntitySpawned).Select(e => e.EntityId));
        Assert.Equal(paid, sim.Players[0].MineralMilli);

        RunUntil(sim, events, () => factory.IsComplete);
        Assert.Equal(paid, sim.Players[0].MineralMilli);
        Assert.DoesNotContain(events, e => e.Type == SimEventType.CommandRejected);
        var completed = events.Where(e => e.Type == SimEventType.StructureCompleted).ToList();
        Assert.Equal(["solar_panel", "factory"], completed.Select(e => e.Message));
        Assert.Equal([solar.Id, factory.Id], completed.Select(e => e.EntityId));
        Assert.Equal((solar.MaxHealth, factory.MaxHealth), (solar.Health, factory.Health));

        // Command post and panel power the factory in full.
        sim.Tick();
        Assert.Equal(50, sim.Players[0].EnergySupply);
        Assert.Equal(100, factory.Power.PowerPercent);

        events.Clear();
        sim.Issue(new ProduceCommand { PlayerId = 0, StructureId = factory.Id, TemplateId = "tpl_scout" });
        RunUntil(sim, events, () => events.Any(e => e.Type == SimEventType.EntitySpawned && e.Kind == EntityKind.Unit));

        Assert.DoesNotContain(events, e => e.Type == SimEventType.CommandRejected);
        SimEvent spawned = Assert.Single(events, e => e.Type == SimEventType.EntitySpawned);
        Assert.True(sim.Entities.TryGet(spawned.EntityId, out Entity? e));
        Unit vehicle = Assert.IsType<Unit>(e);
        Assert.Equal(("tpl_scout", 0), (vehicle.Template.Id, vehicle.Owner));
        Assert.Contains(vehicle, sim.Entities.All);
        Assert.Empty(factory.Production!.Items);
        Assert.Equal(paid - vehicle.Stats.Cost * 1000L, sim.Players[0].MineralMilli);

        // It stands just outside the factory, on the row beneath it.
        Assert.Equal(9, sim.Map.WorldToTile(vehicle.Position).Y);
    }

    private static void RunUntil(GameSimulation sim, List<SimEvent> events, Func<bool> done)
    {
        for (int i = 0; i < TickLimit && !done(); i++)
        {
            sim.Tick();
            sim.DrainEvents(events);
        }

        Assert.True(done(), "not done after " + TickLimit + " ticks");
    }

    private static Structure? StructureAt(GameSimulation sim, int x, int y) =>
        sim.Entities.TryGet(sim.Occupancy.BlockerAt(new TileCoord(x, y)), out Entity? e) ? e as Structure : null;
}
