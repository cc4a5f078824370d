/*
 * Plays whole battles twice from the same seed, once with the spatial indexes and once scanning
 * the entity list, and demands the same final state hash. UseIndexes sets the switches, Play runs
 * a scripted two-player fight, and Melee runs a crowded four-player one. Setup and orders must be
 * the same in both runs, so the switch is the only difference. The tests also count shots and
 * losses, so that a battle in which little happened cannot pass.
 */
using Rts.Simulation.Combat;
using Rts.Simulation.Data;
using Rts.Simulation.Entities;
using Rts.Simulation.Movement;
using Rts.Simulation.Orders;
using Rts.Simulation.Tests.TestSupport;
using SimCore;

namespace Rts.Simulation.Tests.Combat;

public class SkirmishTests
{
    // Changed only on purpose, when a rule of the fight changes.
    private const uint GoldenHash = 397947290u;

    // Every grid the tick may use instead of scanning the entity list: targets, splashes and fires, stances, pushes.
    private static void UseIndexes(GameSimulation sim, bool on)
    {
        // Single throws when a system is missing or present twice, so a switch cannot silently go
        // unset and leave both runs on the same path.
        sim.Systems.OfType<CombatSystem>().Single().UseTargetIndex = on;
        sim.Projectiles.UseIndex = on;
        sim.Systems.OfType<StanceSystem>().Single().UseIndex = on;
        sim.Systems.OfType<SeparationSystem>().Single().UseIndex = on;
    }

    private static (uint Hash, CombatTestWorld World) Play(bool useTargetIndex)
    {
        // The fixed seed, the order of placement and the orders below all feed the final hash, so
        // changing any of them can change the golden value too.
        var world = new CombatTestWorld(32, 2, seed: 20240611);
        UseIndexes(world.Sim, useTargetIndex);
        // A wall line across the middle with a gap, a tower on each side.
        for (int x = 6; x < 26; x++)
        {
            // Columns 14 to 17 stay open as the gap. Player 0 owns the wall west of it and player
            // 1 the wall east of it, and each column divisible by 3 is tall, so shots meet both
            // heights.
            if (x is < 14 or > 17)
                world.Building("wall", x < 16 ? 0 : 1, x, 15, size: x % 3 == 0 ? TowerSize.Tall : TowerSize.Short);
        }

        world.Building("hq", 0, 3, 2);
        world.Building("hq", 1, 27, 28);
        world.Building("tower", 0, 10, 10);
        world.Building("tower", 1, 21, 21, size: TowerSize.Tall);
        string[] west = ["tank", "shell_tank", "arty_tank", "twin", "flame_tank", "bullet_tank"];
        string[] east = ["bullet_tank", "quad_shell_tank", "tank", "fixed_gun", "big_tank", "shell_tank"];
        var units = new List<Unit>();
        for (int i = 0; i < west.Length; i++)
            units.Add(world.Unit(west[i], 0, 4 + i * 2, 6));
        for (int i = 0; i < east.Length; i++)
            units.Add(world.Unit(east[i], 1, 27 - i * 2, 25, facing: 180));
        world.Settle();

        // The ids are taken once, before the fight, so later orders may name units that have died
        // since.
        int[] westIds = units.Where(u => u.Owner == 0).Select(u => u.Id).ToArray();
        int[] eastIds = units.Where(u => u.Owner == 1).Select(u => u.Id).ToArray();
        var sim = world.Sim;
        sim.IssueAt(new MoveUnitsCommand { PlayerId = 0, UnitIds = westIds, Target = CombatTestWorld.At(15, 12) }, 1);
        sim.IssueAt(new MoveUnitsCommand { PlayerId = 1, UnitIds = eastIds, Target = CombatTestWorld.At(16, 19) }, 1);
        // The first three western units get this move with Queue set, while the eastern move at
        // tick 300 leaves it unset; together with the stop and the retreat, the script covers
        // several kinds of order.
        sim.IssueAt(new MoveUnitsCommand { PlayerId = 0, UnitIds = westIds[..3], Target = CombatTestWorld.At(15, 22), Queue = true }, 150);
        sim.IssueAt(new MoveUnitsCommand { PlayerId = 1, UnitIds = eastIds[3..], Target = CombatTestWorld.At(12, 8) }, 300);
        sim.IssueAt(new StopUnitsCommand { PlayerId = 0, UnitIds = westIds[3..] }, 450);
        sim.IssueAt(new RetreatCommand { PlayerId = 1, UnitIds = eastIds[..2] }, 600);
        for (int tick = 0; tick < 1000; tick++)
        {
            // Every 100 ticks each side sends its survivors at the other's lowest-id unit it can see.
            if (tick % 100 == 50)
            {
                foreach (int player in new[] { 0, 1 })
                {
                    // Only what the player can see qualifies, so sight affects the outcome as
                    // well; when nothing is visible the side gets no attack order this round.
                    var target = sim.Entities.All.FirstOrDefault(e => e.Owner == 1 - player && e is Unit && sim.Visibility.CanSee(player, e));
                    int[] own = player == 0 ? westIds : eastIds;
                    if (target != null)
                        sim.Issue(new AttackCommand { PlayerId = player, UnitIds = own, TargetId = target.Id });
                }
            }

            sim.Tick();
        }

        return (sim.ComputeStateHash(), world);
    }

    // Four crowded armies of every kind of gun, splash on armour and flame among them, in a wood with wild creatures: some
    // sent at the middle, the rest left to their stances. The grids must change nothing in how the fight goes.
    [Theory]
    [InlineData(11UL)]
    [InlineData(12UL)]
    [InlineData(13UL)]
    public void RandomMeleesEndInTheSameStateWithOrWithoutTheIndexes(ulong seed)
    {
        (uint Hash, int Shots, int Fires, int Destroyed) Melee(bool useIndexes)
        {
            var world = new CombatTestWorld(40, 4, seed);
            UseIndexes(world.Sim, useIndexes);
            var sim = world.Sim;
            // Placement draws from its own generator, seeded the same for both runs. The number
            // and order of draws must not depend on useIndexes, or the two armies would differ
            // before the first tick.
            var random = new DeterministicRandom(seed, 3);
            Assert.True(sim.TryGetDesign("light", "wheels", ["blast"], null, out var blaster, out string? error), error);
            Assert.True(sim.TryGetDesign("armored", "wheels", ["shrapnel"], null, out var shrapnel, out error), error);
            string[] kinds = ["tank", "twin", "flame_tank", "arty_tank", "shell_tank", "bullet_tank", "quad_shell_tank", "big_tank", "armored_car"];
            for (int k = 0; k < 40; k++)
                world.Scenery("tree", 8 + random.NextInt(24), 8 + random.NextInt(24));
            var sent = new List<int>[4];
            for (int p = 0; p < 4; p++)
            {
                sent[p] = new List<int>();
                for (int k = 0; k < 30; k++)
                {
                    // Each player gets a square of 12 by 12 tiles in one corner, starting at tile
                    // 6 or 26 on each axis: player 3 has 3 % 2 = 1 and 3 / 2 = 1, so both axes
                    // start at 26.
                    var at = new WorldPos((6 + (p % 2) * 20) * 256 + random.NextInt(12 * 256), (6 + (p / 2) * 20) * 256 + random.NextInt(12 * 256));
                    // Of every five units the fourth is a shrapnel design and the fifth a blaster,
                    // which gives 6 of each among 30; the others are drawn from the list of kinds.
                    Unit unit = k % 5 >= 3
                        ? (sim.TrySpawnUnit(k % 5 == 3 ? shrapnel! : blaster!, p, at, 0, out var spawned, out error) ? spawned : throw new InvalidOperationException(error))
                        : world.UnitAt(kinds[random.NextInt(kinds.Length)], p, at);
                    // Half of each army, 15 units, is sent to the middle.
                    if (k % 2 == 0)
                        sent[p].Add(unit.Id);
                }
            }

            for (int k = 0; k < 6; k++)
                world.Unit(k % 2 == 0 ? "zapper" : "grazer", -2, 14 + random.NextInt(12), 14 + random.NextInt(12));
            world.Settle();
            for (int p = 0; p < 4; p++)
                sim.IssueAt(new MoveUnitsCommand { PlayerId = p, UnitIds = sent[p].ToArray(), Target = CombatTestWorld.At(20, 20) }, 1);
            world.Run(400);
            // Fire ids start at 1, so NextFireId above 1 means that at least one ground fire was
            // lit.
            return (sim.ComputeStateHash(), world.Count(SimEventType.ProjectileFired), sim.Projectiles.NextFireId,
                world.Count(SimEventType.EntityDestroyed));
        }

        var scanned = Melee(useIndexes: false);
        Assert.Equal(scanned, Melee(useIndexes: true));
        // The totals are checked on one run only, since the comparison above has already made them
        // equal; the tuple is printed if the fight was too quiet.
        Assert.True(scanned.Shots > 500 && scanned.Fires > 1 && scanned.Destroyed > 10, scanned.ToString());
    }

    [Fact]
    public void ASeededSkirmishEndsInTheSameStateWithOrWithoutTheTargetIndex()
    {
        var (indexed, world) = Play(useTargetIndex: true);
        var (scanned, _) = Play(useTargetIndex: false);
        // Comparing the runs before the golden value separates the causes: a failure here means
        // the indexes change the fight, while a failure only at the last line means both runs
        // changed together.
        Assert.Equal(scanned, indexed);
        Assert.True(world.Count(SimEventType.ProjectileFired) > 100);
        Assert.True(world.Count(SimEventType.EntityDestroyed) > 0);
        Assert.Equal(GoldenHash, indexed);
    }
}
