using Rts.Simulation.Entities;
using Rts.Simulation.Save;
using Rts.Simulation.Tests.TestSupport;
using Rts.Simulation.Wildlife;
using SimCore;

namespace Rts.Simulation.Tests.Wildlife;

public class WildlifeScenarioTests
{
    private static readonly string[] Rows =
    {
        "................................",
        "..........................~~~...",
        "..........................~~~...",
        "..........................~~~...",
        "................................",
        "................................",
        "................................",
        "................................",
        "................................",
        "................................",
        "................................",
        "................................",
        "................................",
        "................................",
        "................................",
        "................................",
        "....~~..........................",
        "....~~..........................",
        "................................",
        "................................",
        "................................",
        "................................",
        "................................",
        "................................",
    };

    // The state after the whole script; it changes only when wildlife, combat or movement rules change on purpose.
    private const uint GoldenHash = 3933117418u;

    private sealed class Scene
    {
        public required GameSimulation Sim;
        public required Scenery Pool;
        public required Unit Car;
        public required Unit Digger;
        public readonly List<SimEvent> Events = new();

        // The digger's phase after every tick, by tick.
        public readonly Dictionary<int, BurrowPhase> Phases = new();

        public void Run(int ticks)
        {
            var drained = new List<SimEvent>();
            for (int i = 0; i < ticks; i++)
            {
                int tick = Sim.CurrentTick;
                Sim.Tick();
                drained.Clear();
                Sim.DrainEvents(drained);
                Events.AddRange(drained);
                Phases[tick] = Digger.Burrowing.Burrow;
            }
        }

        // The digger's phases in order, each with the tick it began.
        public List<(int Tick, BurrowPhase Phase)> Cycle() =>
            Phases.OrderBy(p => p.Key).Where((p, i) => i == 0 || Phases[p.Key - 1] != p.Value)
                .Select(p => (p.Key, p.Value)).ToList();
    }

    // A hand-drawn map with two ponds: a pool in the middle with a player's tank ten tiles east of it, and in the
    // south-west a rock digger at home three tiles from another player's unarmed car.
    private static Scene Build()
    {
        var sim = WorldTestData.Create(Rows);
        var pool = sim.AddScenery("pool", 12, 12);
        sim.AddUnit("tank", 0, new TileCoord(22, 12).Center);
        var car = sim.AddUnit("car", 1, new TileCoord(11, 21).Center);
        var digger = WildlifeSetup.SpawnOne(sim, WorldTestData.Creature("digger"), new TileCoord(8, 21), 0,
            new TileCoord(8, 21).Center, false)!;
        sim.Flush();
        return new Scene { Sim = sim, Pool = pool, Car = car, Digger = digger };
    }

    // The pool is shot down to a sixth of its health at tick 20.
    private static Scene Play(int ticks)
    {
        var scene = Build();
        scene.Run(20);
        scene.Sim.ApplyDamage(scene.Pool, 250, 0);
        scene.Run(ticks - 20);
        return scene;
    }

    [Fact]
    public void ABadlyHurtPoolBreedsAYoungPoolThatMatures()
    {
        var scene = Play(1000);
        var sim = scene.Sim;

        var worm = sim.Entities.All.OfType<Unit>().Single(u => u.Wild.Creature?.Breeder == true);
        var young = sim.Entities.All.OfType<Scenery>().Single(p => p != scene.Pool);
        var planted = Assert.Single(scene.Events, e => e.Type == SimEventType.EntitySpawned && e.EntityId == young.Id);
        int plantedAt = planted.Tick;

        // Away from the tank in the east, five to seven tiles west of the hurt pool, and the worm stays to guard it.
        Assert.InRange(scene.Pool.Position.X - young.Position.X, 4 * 256, 8 * 256);
        Assert.InRange(Math.Abs(scene.Pool.Position.Y - young.Position.Y), 0, 2 * 256);
        Assert.Equal((false, young.Position), (worm.Wild.Breeding, worm.Wild.Home));

        var matured = Assert.Single(scene.Events, e => e.Type == SimEventType.PoolMatured);
        Assert.Equal((plantedAt + 600, young.Id), (matured.Tick, matured.EntityId));
        Assert.Equal((0, 300, "slime"), (young.YoungUntilTick, young.MaxHealth, young.SpawnCreature?.Id));
        Assert.True(scene.Pool.WormReleased);
    }

    [Fact]
    public void TheDiggerSurfacesToBiteAndDivesToRestUntilItsPreyIsGone()
    {
        var scene = Play(1000);
        var cycle = scene.Cycle();
        var digger = scene.Digger.Wild.Creature!;

        BurrowPhase[] order = [BurrowPhase.Underground, BurrowPhase.Emerging, BurrowPhase.Surface, BurrowPhase.Diving];
        Assert.Equal(cycle.Select((_, i) => order[i % 4]), cycle.Select(c => c.Phase));
        Assert.True(cycle.Count >= 9, "it came up more than once");

        var killed = Assert.Single(scene.Events, e => e.Type == SimEventType.EntityDestroyed && e.EntityId == scene.Car.Id);
        for (int i = 1; i < cycle.Count; i++)
        {
            int lasted = cycle[i].Tick - cycle[i - 1].Tick;
            switch (cycle[i - 1].Phase)
            {
                case BurrowPhase.Emerging or BurrowPhase.Diving:
                    Assert.Equal(digger.DigTicks, lasted);
                    break;
                case BurrowPhase.Underground when i > 1:
                    Assert.True(lasted >= digger.RestTicks, "it rests out its time below ground");
                    break;
                case BurrowPhase.Surface when cycle[i].Tick < killed.Tick:
                    Assert.Equal(digger.SurfaceTicks, lasted); // bored, not hurt: the car bites back with nothing
                    break;
            }
        }

        // Every bite lands while it is up; once the car is gone it dives and stays below.
        var bites = scene.Events.Where(e => e.Type == SimEventType.EntityDamaged && e.EntityId == scene.Car.Id).ToList();
        Assert.NotEmpty(bites);
        Assert.All(bites, e => Assert.Equal(BurrowPhase.Surface, scene.Phases[e.Tick]));
        Assert.Equal(BurrowPhase.Underground, cycle[^1].Phase);
        Assert.InRange(cycle[^1].Tick - killed.Tick, 0, 20);
    }

    [Fact]
    public void TheWildlifePlaysOutTheSameEveryTimeAndThroughASave()
    {
        var first = Play(1500);
        Assert.Equal(GoldenHash, first.Sim.ComputeStateHash());
        Assert.Equal(GoldenHash, Play(1500).Sim.ComputeStateHash());

        // Saved while the worm's young pool is still young and the digger mid-hunt, restored, played on alike.
        var original = Play(400);
        string json = new MissionSave { Sim = Snapshots.Capture(original.Sim) }.ToJson();
        GameSimulation restored = Snapshots.Restore(WorldTestData.Data, MissionSave.FromJson(json).Sim);
        Assert.Equal(original.Sim.ComputeStateHash(), restored.ComputeStateHash());

        var matured = new List<SimEvent>();
        for (int tick = 400; tick < 1500; tick++)
        {
            original.Sim.Tick();
            restored.Tick();
            restored.DrainEvents(matured);
        }

        Assert.Equal(GoldenHash, original.Sim.ComputeStateHash());
        Assert.Equal(GoldenHash, restored.ComputeStateHash());
        Assert.Single(matured, e => e.Type == SimEventType.PoolMatured);
    }
}
