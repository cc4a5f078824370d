using Rts.Simulation.Combat;
using Rts.Simulation.Entities;
using Rts.Simulation.Orders;
using Rts.Simulation.Tests.Orders;
using Rts.Simulation.Tests.TestSupport;
using SimCore;

namespace Rts.Simulation.Tests.Combat;

public class StandingGridTests
{
    public enum SinceTheBattleStep
    {
        Nothing,
        AUnitMoved,
        AUnitJoined,
        AUnitLeft,
        AUnitDiedUnflushed,
        AUnitWasRefitted,
        TheFogChanged,
    }

    // The combat step's grid serves the next tick's stances and combat step while it still holds. After a combat
    // step on a crowd that has fought a while, and then each thing that could make that grid wrong, every unit
    // finds through the grid the same nearest enemy as by the scan and every gun the same target; the grid is
    // taken only when nothing joined, left, moved or changed size since it was built.
    [Theory]
    [InlineData(SinceTheBattleStep.Nothing, true)]
    [InlineData(SinceTheBattleStep.AUnitMoved, false)]
    [InlineData(SinceTheBattleStep.AUnitJoined, false)]
    [InlineData(SinceTheBattleStep.AUnitLeft, false)]
    [InlineData(SinceTheBattleStep.AUnitDiedUnflushed, true)]
    [InlineData(SinceTheBattleStep.AUnitWasRefitted, false)]
    [InlineData(SinceTheBattleStep.TheFogChanged, true)]
    public void TheGridServesTheNextTickOnlyWhileItHolds(SinceTheBattleStep change, bool holds)
    {
        foreach (ulong seed in new[] { 21UL, 22UL })
        {
            var world = StanceSystemTests.RandomCrowd(seed, 48, 4, 110, 6);
            world.Settle();
            var sim = world.Sim;
            world.Run(12);
            world.Combat.Tick(sim);
            var units = sim.Entities.All.OfType<Unit>().Where(u => !u.IsDestroyed).ToList();
            var random = new DeterministicRandom(seed, 4);
            Unit some = units[random.NextInt(units.Count)];
            switch (change)
            {
                case SinceTheBattleStep.AUnitMoved:
                    // Onto an enemy's doorstep, where it becomes someone's nearest.
                    Unit enemy = units.First(u => u.Owner != some.Owner && u.Owner >= 0);
                    some.Position = new WorldPos(enemy.Position.X + 300, enemy.Position.Y);
                    break;
                case SinceTheBattleStep.AUnitJoined:
                    world.UnitAt("tank", (some.Owner + 1) & 3, new WorldPos(some.Position.X + 300, some.Position.Y));
                    world.Settle();
                    break;
                case SinceTheBattleStep.AUnitLeft:
                    sim.Entities.Remove(some);
                    world.Settle();
                    break;
                case SinceTheBattleStep.AUnitDiedUnflushed:
                    sim.Entities.Remove(some);
                    break;
                case SinceTheBattleStep.AUnitWasRefitted:
                    some.Refit(CombatTestData.Catalog.Templates.Get(some.Stats.CollisionRadius > 100 ? "car" : "big_tank"), 0, 0);
                    break;
                case SinceTheBattleStep.TheFogChanged:
                    // The whole map revealed to one player: enemies it could not see become its nearest.
                    sim.Visibility.ExtraSight.Add((0, new WorldPos(24 * 256, 24 * 256), 40 * 256));
                    sim.Visibility.Update(sim.Entities, sim.Players);
                    break;
            }

            var grid = world.Combat.StandingGrid(sim);
            Assert.Equal(holds, grid != null);
            if (grid == null)
                continue;
            int found = 0;
            int aimed = 0;
            var listed = sim.Entities.All.ToList();
            foreach (var unit in sim.Entities.All.OfType<Unit>().Where(u => !u.IsDestroyed && u.Owner >= 0))
            {
                foreach (int limit in new[] { 700, 2600 })
                {
                    var scanned = StanceSystem.NearestEnemy(sim, unit, false, limit, null, out int scannedDistance);
                    Assert.Same(scanned, StanceSystem.NearestEnemy(sim, unit, false, limit, grid, out int indexedDistance));
                    Assert.Equal(scannedDistance, indexedDistance);
                    Assert.Same(scanned, StanceSystem.NearestEnemy(sim, unit, false, limit, grid, out indexedDistance, listed.IndexOf(unit)));
                    Assert.Equal(scannedDistance, indexedDistance);
                    if (scanned != null)
                        found++;
                }

                foreach (var weapon in unit.Weapons)
                {
                    var chosen = CombatSystem.ChooseTarget(sim, unit, weapon, null);
                    // Also as the shooter the step remembered finding nothing for at its place in the list.
                    Assert.Same(chosen, CombatSystem.ChooseTarget(sim, unit, weapon, grid));
                    Assert.Same(chosen, CombatSystem.ChooseTarget(sim, unit, weapon, grid, listed.IndexOf(unit)));
                    if (chosen != null)
                        aimed++;
                }
            }

            Assert.True(found > 50 && aimed > 20, $"{found} found, {aimed} aimed");
        }
    }
}
