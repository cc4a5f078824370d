using Rts.Simulation.Combat;
using Rts.Simulation.Entities;
using Rts.Simulation.Tests.TestSupport;
using SimCore;

namespace Rts.Simulation.Tests.Combat;

public class TargetIndexTests
{
    // Buildings straddling grid cells, pools, and units on every edge and corner of the world, where extents stick
    // out of it: whatever a gun of the given reach could hit from any point must be among the grid's candidates,
    // once each, and nothing of the asking side; a grid of the units alone finds just the units, and asking for
    // any owner finds every side.
    [Theory]
    [InlineData(0, 0, false)]
    [InlineData(300, 0, false)]
    [InlineData(1536, 0, false)]
    [InlineData(2600, 0, false)]
    [InlineData(700, TargetIndex.AnyOwner, false)]
    [InlineData(1536, 1, false)]
    [InlineData(2600, 2, false)]
    [InlineData(2600, 0, true)]
    [InlineData(300, TargetIndex.AnyOwner, true)]
    public void EveryEntityInReachIsACandidateOnce(int reach, int asking, bool unitsOnly)
    {
        var world = new CombatTestWorld(size: 48, players: 3);
        world.Building("hq", 1, 7, 7);
        world.Building("depot", 1, 1, 2);
        world.Building("depot", 2, 44, 45);
        world.Building("hq", 2, 15, 23);
        world.Scenery("pool", 31, 7);
        world.Scenery("pool", 0, 40);
        foreach (var (x, y) in new[] { (0, 0), (47, 0), (0, 47), (47, 47), (24, 0), (0, 24), (47, 24), (24, 47), (8, 16), (16, 8), (32, 32) })
        {
            world.Unit("tank", (x + y) % 3, x, y);
        }

        world.Settle();
        var all = world.Sim.Entities.All;
        var index = new TargetIndex();
        index.Build(all, world.Sim.Map.WorldWidth, world.Sim.Map.WorldHeight, unitsOnly);
        for (int cy = -200; cy < 48 * 256 + 200; cy += 173)
        {
            for (int cx = -200; cx < 48 * 256 + 200; cx += 173)
            {
                var centre = new WorldPos(cx, cy);
                int[] found = index.Query(centre, reach, asking).ToArray();
                Assert.Equal(found.Length, found.Distinct().Count());
                Assert.DoesNotContain(found, i => all[i].Owner == asking || (unitsOnly && all[i] is not Unit));
                for (int i = 0; i < all.Count; i++)
                {
                    if (all[i].Owner != asking && (!unitsOnly || all[i] is Unit) && DamageRules.EdgeWithin(centre, all[i], reach))
                        Assert.Contains(i, found);
                }
            }
        }
    }
}
