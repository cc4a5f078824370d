/*
 * Plays one scripted two-player match for 1,000 ticks and checks that the same seed and script
 * lead to the same state hash. RunScript builds the map, places scenery and depots, queues
 * SpawnSquad and Wander commands, ticks the simulation and returns the hash together with those
 * command objects. The commands record their own results while the simulation applies them, so a
 * test can read afterwards what the script really did.
 */
using Rts.Simulation.Movement;
using Rts.Simulation.Tests.TestSupport;
using SimCore;

namespace Rts.Simulation.Tests;

public class GameSimulationDeterminismTests
{
    // The state hash of the scripted match below after 1,000 ticks. Change it only when the simulation's rules
    // or its hashed state change on purpose.
    private const uint GoldenHash = 1743166791u;

    /// <summary>
    /// Comparing two runs catches results that vary within one process. The stored hash catches a
    /// change that shifts both runs alike, which the first comparison would let through.
    /// </summary>
    [Fact]
    public void TheSameSeedAndScriptGiveTheSameState()
    {
        ScriptRun first = RunScript();
        ScriptRun second = RunScript();
        Assert.Equal(first.Hash, second.Hash);
        Assert.Equal(GoldenHash, first.Hash);
    }

    /// <summary>
    /// Hashes would also match if the spawns had failed or no unit had moved, so this test proves
    /// that the script exercises the simulation.
    /// </summary>
    [Fact]
    public void TheScriptPlacesBothSquadsAndKeepsThemMoving()
    {
        ScriptRun run = RunScript();

        foreach (SpawnSquad squad in run.Squads)
        {
            Assert.Empty(squad.Failures);
            Assert.Equal(SpawnSquad.Templates.Length, squad.Spawned.Count);
            Assert.All(squad.Spawned, u => Assert.Equal(squad.PlayerId, u.Owner));
        }

        // Player 0 wanders at ticks 5, 50, ... 995 and player 1 twenty ticks later, its last one after the run.
        Assert.Equal(23, run.Wanders.Where(w => w.PlayerId == 0).Sum(w => w.Runs));
        Assert.Equal(22, run.Wanders.Where(w => w.PlayerId == 1).Sum(w => w.Runs));
        // Player 1's last command stays at zero runs, so it has to be filtered out before asking
        // for sent units.
        Assert.All(run.Wanders.Where(w => w.Runs > 0), w => Assert.True(w.Sent > 0));

        // Every unit still standing has left the spot it was placed on.
        foreach (SpawnSquad squad in run.Squads)
        {
            for (int i = 0; i < squad.Spawned.Count; i++)
            {
                var unit = squad.Spawned[i];
                if (!unit.IsDestroyed)
                    Assert.NotEqual(squad.PlacedAt[i], unit.Position);
            }
        }

        // Without a survivor the position check above would pass without comparing anything.
        Assert.Contains(run.Squads.SelectMany(s => s.Spawned), u => !u.IsDestroyed);
    }

    [Fact]
    public void ADifferentSeedGivesADifferentState() => Assert.NotEqual(RunScript(1).Hash, RunScript(2).Hash);

    private sealed record ScriptRun(uint Hash, List<SpawnSquad> Squads, List<Wander> Wanders);

    /// <summary>
    /// The default seed belongs to GoldenHash; changing it, the map or any step below changes the
    /// hash.
    /// </summary>
    private static ScriptRun RunScript(ulong seed = 20240607)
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
        // Builds a slope along x: vertex columns 10 to 14 get heights 0, 12, 24, 36 and 48. Twelve
        // tile rows have thirteen vertex rows, hence vy up to 12.
        for (int vx = 10; vx <= 14; vx++)
        {
            for (int vy = 0; vy <= 12; vy++)
                map.SetVertexHeight(vx, vy, (vx - 10) * 12);
        }

        var sim = SimTestWorld.Create(map, players: 2, seed: seed);
        sim.PlaceScenery("mineral", 12, 4);
        sim.PlaceScenery("boulder", 6, 8);
        sim.PlaceScenery("vein", 20, 9);
        sim.Place("depot", 1, 9, owner: 0);
        sim.Place("depot", 21, 1, owner: 1);
        sim.CompleteSetup();

        var squads = new List<SpawnSquad>
        {
            new() { PlayerId = 0, At = new WorldPos(3 * 256, 6 * 256) },
            new() { PlayerId = 1, At = new WorldPos(20 * 256, 5 * 256) },
        };
        // Queued before the first tick, so the squads stand on the map well before the first
        // Wander at tick 5.
        foreach (SpawnSquad squad in squads)
            sim.Issue(squad);
        var wanders = new List<Wander>();
        for (int tick = 5; tick < 1000; tick += 45)
        {
            var mine = new Wander { PlayerId = 0 };
            var theirs = new Wander { PlayerId = 1 };
            wanders.Add(mine);
            wanders.Add(theirs);
            sim.IssueAt(mine, tick);
            sim.IssueAt(theirs, tick + 20);
        }

        for (int i = 0; i < 1000; i++)
            sim.Tick();
        return new ScriptRun(sim.ComputeStateHash(), squads, wanders);
    }

    // Places six units of mixed kinds in a loose row and keeps what it placed and what it couldn't.
    private sealed class SpawnSquad : Rts.Simulation.Commands.SimCommand
    {
        public static readonly string[] Templates = ["tpl_car", "tpl_tank", "tpl_flyer", "tpl_builder", "tpl_car", "tpl_tank"];

        public WorldPos At;
        public readonly List<Rts.Simulation.Entities.Unit> Spawned = new();
        /// <summary>
        /// Runs parallel to Spawned: both grow together on success and neither on failure, so one
        /// index fits both.
        /// </summary>
        public readonly List<WorldPos> PlacedAt = new();
        public readonly List<string> Failures = new();

        protected override void Apply(GameSimulation sim)
        {
            for (int i = 0; i < Templates.Length; i++)
            {
                // Units stand 90 apart in x, and odd ones sit 70 further down. For i = 3 that
                // gives an offset of (270, 70) and a facing of 180.
                var at = new WorldPos(At.X + i * 90, At.Y + (i % 2) * 70);
                if (sim.TrySpawnUnit(SimTestWorld.Template(Templates[i]), PlayerId, at, i * 60, out var unit, out string? error))
                {
                    Spawned.Add(unit);
                    PlacedAt.Add(unit.Position);
                }
                else
                {
                    Failures.Add(Templates[i] + ": " + error);
                }
            }
        }
    }

    // Sends every unit of the player to a random spot drawn from the shared generator, counting its runs and units sent.
    private sealed class Wander : Rts.Simulation.Commands.SimCommand
    {
        public int Runs;
        public int Sent;

        protected override void Apply(GameSimulation sim)
        {
            // Counted before the loop, so a run is recorded even if the player has no units left.
            Runs++;
            foreach (var e in sim.Entities.All)
            {
                if (e is Rts.Simulation.Entities.Unit u && u.Owner == PlayerId)
                {
                    // Draws two numbers per unit, x before y, in the order of Entities.All.
                    // Another order or number of draws would shift the later ones for both players
                    // and change the hash.
                    var goal = new WorldPos(sim.Random.NextInt(sim.Map.WorldWidth), sim.Random.NextInt(sim.Map.WorldHeight));
                    MovementSystem.StartMove(sim, u, goal);
                    Sent++;
                }
            }
        }
    }
}
