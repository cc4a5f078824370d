using Rts.Simulation.Data;
using Rts.Simulation.Economy;
using Rts.Simulation.Entities;
using Rts.Simulation.Map;
using Rts.Simulation.Orders;
using SimCore;
using static Rts.Simulation.Tests.Goldens.GoldenWorld;

namespace Rts.Simulation.Tests.Goldens;

/// <summary>
/// Orders staged where their rules bite: a transport at a digging mine with exactly half a load, a miner whose rock
/// runs out beside another that lies right at the search reach of the drop-off, guards escorting a builder past
/// enemies and a medic mending it on the way, a medic helping a factory's production, an idle medic with wrecks
/// on and beyond the edge of where it looks, a builder driving off a tile flooded under it, builders hit just long
/// enough ago to run home and a tick longer, and a builder on a repair trip heading for its factory on its round.
/// The state after each run is pinned.
/// </summary>
public class OrdersGoldenTests
{
    private const int Size = 32;

    // The state hashes after the runs. Change one only when a rule of these orders, or the hashed state, changes on
    // purpose, and say why.
    [Theory]
    [InlineData("a transport with half a load", 2837619818u)]
    [InlineData("a miner's next rock at the reach", 1703357961u)]
    [InlineData("guards escort a builder past enemies", 2670826483u)]
    [InlineData("a medic helps a factory", 1477027231u)]
    [InlineData("three medics help a factory", 790734463u)]
    [InlineData("an idle medic and wrecks at its edge", 765206905u)]
    [InlineData("a builder drives off water", 1388644849u)]
    [InlineData("builders hit two and three ticks ago", 3983719742u)]
    [InlineData("a builder on a repair trip", 2030831109u)]
    public void AStagedOrderEndsInItsPinnedState(string staging, uint golden)
    {
        GameSimulation sim = staging switch
        {
            "a transport with half a load" => HalfLoad(),
            "a miner's next rock at the reach" => NextRock(),
            "guards escort a builder past enemies" => Escort(),
            "a medic helps a factory" => FactoryHelp(1),
            "three medics help a factory" => FactoryHelp(3),
            "a builder drives off water" => OffWater(),
            "builders hit two and three ticks ago" => HitTicksAgo(),
            "a builder on a repair trip" => OnARepairTrip(),
            _ => IdleMedic(),
        };

        Assert.Equal(golden, sim.ComputeStateHash());
    }

    // The mine has nothing stored yet but digs; the transport holds exactly half of what it can carry.
    private static GameSimulation HalfLoad()
    {
        GameSimulation sim = Grass(Size, mineral: 2000);
        Place(sim, "command_center", 0, 3, 3);
        Place(sim, "solar_panel", 0, 3, 8);
        Place(sim, "solar_panel", 0, 6, 8);
        Assert.True(sim.TryPlaceScenery(sim.Data.Scenery.Get("mineral_vein"), new TileCoord(14, 5), out _, out string? error), error);
        Structure mine = Place(sim, "mineral_mine", 0, 14, 5);
        Unit transport = Spawn(sim, "tpl_transport", 0, 12, 7);
        transport.Cargo.Carried = HaulRules.Capacity(transport) / 2;
        transport.Cargo.CarriedType = ResourceType.Mineral;
        sim.CompleteSetup();
        sim.IssueAt(new HaulCommand { PlayerId = 0, UnitIds = [transport.Id], TargetId = mine.Id }, 1);
        int half = transport.Cargo.Carried;
        GoldenEvents run = GoldenEvents.Run(sim, 200, (_, _, r) =>
            r.SawIf(transport.Cargo.Carried == half && transport.Movement.IsMoving, "a half-loaded transport on its way"));
        run.AssertSaw("a half-loaded transport on its way");
        return sim;
    }

    // The miner's rock holds less than a load; the next rock lies within its short reach but exactly at the search
    // reach from the command post.
    private static GameSimulation NextRock()
    {
        GameSimulation sim = Grass(Size);
        Structure post = Place(sim, "command_center", 0, 2, 2);
        Assert.True(sim.TryPlaceScenery(sim.Data.Scenery.Get("rock_mineral"), new TileCoord(16, 3), out Scenery? first, out string? error, amount: 6), error);
        Assert.True(sim.TryPlaceScenery(sim.Data.Scenery.Get("rock_mineral"), new TileCoord(18, 3), out Scenery? next, out error), error);
        // A loaded miner takes a next rock within 14 tiles of its drop-off; this one is 15 away.
        Assert.Equal(15 * 256, next.Position.DistanceTo(post.Position));
        Unit miner = Spawn(sim, "tpl_miner", 0, 15, 4);
        sim.CompleteSetup();
        sim.IssueAt(new MineCommand { PlayerId = 0, UnitIds = [miner.Id], TargetId = first.Id }, 1);
        GoldenEvents run = GoldenEvents.Run(sim, 300, (s, _, r) => r.SawIf(first.IsDestroyed && !next.IsDestroyed, "the first rock used up"));
        run.AssertSaw("the first rock used up");
        return sim;
    }

    // A damaged builder drives across the map with buggies and a tank guarding it and a medic at its side; enemy
    // buggies wait at several distances from its road.
    private static GameSimulation Escort()
    {
        GameSimulation sim = Grass(Size);
        Unit builder = Spawn(sim, "tpl_builder", 0, 3, 15, 90);
        builder.Health = builder.MaxHealth / 2;
        int[] guards = [Spawn(sim, "tpl_scout", 0, 2, 13).Id, Spawn(sim, "tpl_scout", 0, 2, 17).Id, Spawn(sim, "tpl_warden_cannon", 0, 1, 15).Id];
        Unit medic = Spawn(sim, "tpl_repair", 0, 1, 17);
        foreach ((int x, int y) in new[] { (10, 22), (17, 8), (24, 23), (28, 15) })
            Spawn(sim, "tpl_scout", 1, x, y);
        sim.CompleteSetup();
        sim.IssueAt(new GuardCommand { PlayerId = 0, UnitIds = guards, TargetId = builder.Id }, 1);
        sim.IssueAt(new GuardCommand { PlayerId = 0, UnitIds = [medic.Id], TargetId = builder.Id }, 1);
        sim.IssueAt(new MoveUnitsCommand { PlayerId = 0, UnitIds = [builder.Id], Target = new TileCoord(29, 15).Center }, 10);
        GoldenEvents run = GoldenEvents.Run(sim, 450, (s, _, r) =>
        {
            r.SawIf(s.Entities.All.OfType<Unit>().Any(u => guards.Contains(u.Id) && u.Weapons[0].ForcedTargetId != 0), "a guard fights a threat");
            r.SawIf(builder.Health > builder.MaxHealth / 2, "the medic mends the charge");
        });
        run.AssertSaw("a guard fights a threat", "the medic mends the charge");
        run.AssertRaised(SimEventType.EntityDestroyed);
        return sim;
    }

    // Medics guarding a factory hurry its buggies along; no more than two of them count.
    private static GameSimulation FactoryHelp(int medics)
    {
        GameSimulation sim = Grass(Size, mineral: 3000);
        Place(sim, "command_center", 0, 3, 3);
        Place(sim, "solar_panel", 0, 3, 8);
        Place(sim, "solar_panel", 0, 6, 8);
        Structure factory = Place(sim, "factory", 0, 10, 10);
        Unit[] helpers = [.. Enumerable.Range(0, medics).Select(k => Spawn(sim, "tpl_repair", 0, 9 + 2 * k, 14))];
        sim.CompleteSetup();
        sim.IssueAt(new ProduceCommand { PlayerId = 0, StructureId = factory.Id, TemplateId = "tpl_scout", Count = 4 }, 1);
        sim.IssueAt(new GuardCommand { PlayerId = 0, UnitIds = [.. helpers.Select(m => m.Id)], TargetId = factory.Id }, 1);
        GoldenEvents run = GoldenEvents.Run(sim, 500, (s, _, r) =>
            r.SawIf(helpers.Count(m => m.Repair.AssistFactoryId == factory.Id) == medics, "every medic helps the factory"));
        run.AssertSaw("every medic helps the factory");
        Assert.True(Units(sim).Any(u => u.Template.Id == "tpl_scout"), "no buggy made: " + run);
        return sim;
    }

    // An idle medic, a damaged tank exactly at the reach it looks within and a worse damaged one half a tile beyond.
    private static GameSimulation IdleMedic()
    {
        GameSimulation sim = Grass(Size);
        Unit medic = Spawn(sim, "tpl_repair", 0, 6, 12);
        UnitTemplateDef tank = sim.Data.Templates.Get("tpl_warden_cannon");
        // An idle medic looks eight tiles round it.
        Unit near = Spawn(sim, tank, 0, new WorldPos(medic.Position.X + 8 * 256, medic.Position.Y));
        Unit far = Spawn(sim, tank, 0, new WorldPos(medic.Position.X, medic.Position.Y + 8 * 256 + 128));
        near.Health = near.MaxHealth * 2 / 3;
        far.Health = far.MaxHealth / 3;
        sim.CompleteSetup();
        GoldenEvents run = GoldenEvents.Run(sim, 150, (s, _, r) =>
            r.SawIf(near.Health > near.MaxHealth * 2 / 3 || far.Health > far.MaxHealth / 3, "a wreck mended"));
        run.AssertSaw("a wreck mended");
        return sim;
    }

    // Water floods the tile under a builder, ground it has no speed on; it crawls off at the slow speed of unknown
    // ground until it reaches grass.
    private static GameSimulation OffWater()
    {
        GameSimulation sim = Grass(Size);
        Unit builder = Spawn(sim, "tpl_builder", 0, 10, 10);
        // The builder's speed, 67 subunits a tick, is odd: half of it and a hair more differ by one.
        Assert.Equal(67, builder.SpeedSubunitsPerTick);
        sim.CompleteSetup();
        sim.Map.SetTerrain(new TileCoord(10, 10), sim.Data.TerrainTypes.Get("water"));
        sim.IssueAt(new MoveUnitsCommand { PlayerId = 0, UnitIds = [builder.Id], Target = new TileCoord(16, 10).Center }, 1);
        var flooded = new TileCoord(10, 10);
        GoldenEvents run = GoldenEvents.Run(sim, 60, (s, _, r) =>
            r.SawIf(builder.Movement.IsMoving && s.Map.WorldToTile(builder.Position) == flooded, "a builder moving on water"));
        run.AssertSaw("a builder moving on water");
        Assert.NotEqual(flooded, sim.Map.WorldToTile(builder.Position));
        return sim;
    }

    // Two builders far from home, hit two and three ticks before the tick: an unarmed unit hit within the last two
    // ticks runs home, so only the first sets off.
    private static GameSimulation HitTicksAgo()
    {
        GameSimulation sim = Grass(Size);
        Place(sim, "command_center", 0, 2, 2);
        Unit[] builders = [Spawn(sim, "tpl_builder", 0, 20, 10), Spawn(sim, "tpl_builder", 0, 20, 20)];
        sim.CompleteSetup();
        builders[0].LastHitTick = sim.CurrentTick - 2;
        builders[1].LastHitTick = sim.CurrentTick - 3;
        GoldenEvents.Run(sim, 1);
        Assert.Equal([1, 0], builders.Select(b => b.Orders.Count));
        GoldenEvents.Run(sim, 40);
        return sim;
    }

    // A builder on a repair trip stands idle far from its factory: a unit on such a trip heads for the factory again
    // on its own tick of every 50.
    private static GameSimulation OnARepairTrip()
    {
        GameSimulation sim = Grass(Size);
        Place(sim, "command_center", 0, 2, 2);
        Place(sim, "factory", 0, 3, 18);
        Unit builder = Spawn(sim, "tpl_builder", 0, 20, 8);
        builder.Health = builder.MaxHealth / 3;
        sim.CompleteSetup();
        // Well on in the match, where a round of 50 and one of 49 or 51 fall on different ticks.
        sim.RestoreClock(1000);
        builder.Repair.RepairTrip = true;
        int setOff = -1;
        GoldenEvents.Run(sim, 60, (s, _, _) =>
        {
            if (setOff < 0 && builder.Orders.Count > 0)
                setOff = s.CurrentTick;
        });
        Assert.Equal(builder.Id % 50, (setOff - 1) % 50);
        return sim;
    }
}
