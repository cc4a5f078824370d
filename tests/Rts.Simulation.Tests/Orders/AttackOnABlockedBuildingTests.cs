/*
 * Sends 25 mixed units at one building for 800 ticks, once per kind of clutter, and checks after
 * each tick how long each unit has been idle. Place sets the obstacles before the units spawn; the
 * tick loop then keeps an idle count and a last position per unit, both indexed like the unit
 * list.
 */
using Rts.Simulation.Orders;
using Rts.Simulation.Data;
using Rts.Simulation.Entities;
using Rts.Simulation.Tests.TestSupport;
using SimCore;

namespace Rts.Simulation.Tests.Orders;

/// <summary>
/// A group sent against a large building whose approach is cluttered must never stand about: every attacker that is
/// still alive either shoots or keeps moving, with no long pause in between.
/// </summary>
public class AttackOnABlockedBuildingTests
{
    // Longest stretch (ticks) a live attacker may go without moving or firing.
    private const int LongestPause = 100;

    private const int Ticks = 800;

    public enum Clutter
    {
        /// <summary>
        /// Place has no case for this, so the building stands alone.
        /// </summary>
        Open,
        BlocksAlongTwoSides,
        WallsAtOneCorner,
        WallRingAroundIt,
    }

    [Theory]
    [InlineData(Clutter.Open)]
    [InlineData(Clutter.BlocksAlongTwoSides)]
    [InlineData(Clutter.WallsAtOneCorner)]
    [InlineData(Clutter.WallRingAroundIt)]
    public void EveryAttackerShootsOrKeepsMoving(Clutter clutter)
    {
        var world = new CombatTestWorld(32);
        Structure hq = world.Building("hq", 1, 14, 14);
        Place(world, clutter);
        string[] kinds = ["tank", "shell_tank", "flame_tank", "arty_tank", "twin"];
        var units = new List<Unit>();
        // Five rows of five, at x = 6, 8, 10, 12 and 14. With five kinds, units.Count % 5 starts
        // over in each row, so every column is one kind: tanks at x = 6, twins at x = 14.
        for (int y = 6; y <= 10; y++)
        {
            for (int x = 6; x <= 14; x += 2)
                units.Add(world.Unit(kinds[units.Count % kinds.Length], 0, x, y));
        }

        world.Settle();
        world.Execute(new AttackCommand { PlayerId = 0, UnitIds = units.Select(u => u.Id).ToArray(), TargetId = hq.Id });

        int[] pause = new int[units.Count];
        WorldPos[] last = units.Select(u => u.Position).ToArray();
        var fired = new HashSet<int>();
        for (int t = 0; t < Ticks; t++)
        {
            // Kept standing, so the attack lasts the whole run.
            hq.Health = hq.MaxHealth;
            world.Sim.Tick();
            fired.Clear();
            foreach (SimEvent e in world.Events)
            {
                if (e.Type == SimEventType.ProjectileFired)
                    fired.Add(e.EntityId);
            }

            world.Events.Clear();
            for (int i = 0; i < units.Count; i++)
            {
                Unit u = units[i];
                // A shot, a change of position or being destroyed sets the count back to 0. A
                // hundred idle ticks in a row still pass; the 101st fails.
                pause[i] = u.IsDestroyed || u.Position != last[i] || fired.Contains(u.Id) ? 0 : pause[i] + 1;
                last[i] = u.Position;
                Assert.True(pause[i] <= LongestPause,
                    $"{u.Template.Id} #{u.Id} stood at {u.Position} without firing for {pause[i]} ticks (tick {t}, orders {string.Join(", ", u.Orders)}, {u.Movement.State})");
            }
        }
    }

    private static void Place(CombatTestWorld world, Clutter clutter)
    {
        switch (clutter)
        {
            case Clutter.BlocksAlongTwoSides:
                // This row includes the corner (11, 11), so the column below starts at y = 12 and
                // no tile is built on twice.
                for (int x = 11; x <= 18; x++)
                    world.Building("block", 1, x, 11);
                for (int y = 12; y <= 18; y++)
                    world.Building("block", 1, 11, y);
                break;
            case Clutter.WallsAtOneCorner:
                foreach ((int x, int y) in new[] { (13, 13), (14, 13), (13, 14) })
                    world.Building("wall", 1, x, y, true, TowerSize.Short);
                break;
            case Clutter.WallRingAroundIt:
                for (int x = 13; x <= 16; x++)
                {
                    for (int y = 13; y <= 16; y++)
                    {
                        // Walls go on the rim of the 4 by 4 square, 12 of its 16 tiles, leaving
                        // the inner tiles 14 to 15 free of walls.
                        if (x == 13 || x == 16 || y == 13 || y == 16)
                            world.Building("wall", 1, x, y, true, TowerSize.Short);
                    }
                }

                break;
        }
    }
}
