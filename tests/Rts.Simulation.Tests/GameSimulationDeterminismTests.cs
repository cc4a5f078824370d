using Rts.Simulation.Movement;
using Rts.Simulation.Tests.TestSupport;
using SimCore;

namespace Rts.Simulation.Tests;

public class GameSimulationDeterminismTests
{
    // The state hash of the scripted match below after 1,000 ticks. Change it only when the simulation's rules
    // or its hashed state change on purpose.
    private const uint GoldenHash = 1743166791u;

    [Fact]
    public void TheSameSeedAndScriptGiveTheSameState()
    {
        uint first = RunScript();
        uint second = RunScript();
        Assert.Equal(first, second);
        Assert.Equal(GoldenHash, first);
    }

    [Fact]
    public void ADifferentSeedGivesADifferentState() => Assert.NotEqual(RunScript(1), RunScript(2));

    private static uint RunScript(ulong seed = 20240607)
    {
        var map = SimTestMaps.Draw(
            "........................",
            "........................",
            "....ss..........~~......",
            "....ss..........~~......",
            "........................",
            ".........#..............",
            ".........#..............",
            ".........#.......ss.....",
            ".........#.......ss.....",
            "........................",
            "........................",
            "........................");
        for (int vx = 10; vx <= 14; vx++)
            for (int vy = 0; vy <= 12; vy++)
                map.SetVertexHeight(vx, vy, (vx - 10) * 12);
        var sim = SimTestWorld.Create(map, players: 2, seed: seed);
        sim.PlaceScenery("mineral", 12, 4);
        sim.PlaceScenery("boulder", 6, 8);
        sim.PlaceScenery("vein", 20, 9);
        sim.Place("depot", 1, 9, owner: 0);
        sim.Place("depot", 21, 1, owner: 1);
        sim.CompleteSetup();

        sim.Issue(new SpawnSquad { PlayerId = 0, At = new WorldPos(3 * 256, 6 * 256) });
        sim.Issue(new SpawnSquad { PlayerId = 1, At = new WorldPos(20 * 256, 5 * 256) });
        for (int tick = 5; tick < 1000; tick += 45)
        {
            sim.IssueAt(new Wander { PlayerId = 0 }, tick);
            sim.IssueAt(new Wander { PlayerId = 1 }, tick + 20);
        }

        for (int i = 0; i < 1000; i++)
            sim.Tick();
        return sim.ComputeStateHash();
    }

    private sealed class SpawnSquad : Rts.Simulation.Commands.SimCommand
    {
        public WorldPos At;

        protected override void Apply(GameSimulation sim)
        {
            string[] templates = ["tpl_car", "tpl_tank", "tpl_flyer", "tpl_builder", "tpl_car", "tpl_tank"];
            for (int i = 0; i < templates.Length; i++)
                sim.TrySpawnUnit(SimTestWorld.Template(templates[i]), PlayerId, new WorldPos(At.X + i * 90, At.Y + (i % 2) * 70), i * 60, out _, out _);
        }
    }

    // Sends every unit of the player to a random spot drawn from the shared generator.
    private sealed class Wander : Rts.Simulation.Commands.SimCommand
    {
        protected override void Apply(GameSimulation sim)
        {
            foreach (var e in sim.Entities.All)
            {
                if (e is Rts.Simulation.Entities.Unit u && u.Owner == PlayerId)
                {
                    var goal = new WorldPos(sim.Random.NextInt(sim.Map.WorldWidth), sim.Random.NextInt(sim.Map.WorldHeight));
                    MovementSystem.StartMove(sim, u, goal);
                }
            }
        }
    }
}
