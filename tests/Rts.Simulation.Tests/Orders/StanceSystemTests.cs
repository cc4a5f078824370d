using Rts.Simulation.Combat;
using Rts.Simulation.Economy;
using Rts.Simulation.Entities;
using Rts.Simulation.Orders;
using Rts.Simulation.Tests.TestSupport;
using SimCore;

namespace Rts.Simulation.Tests.Orders;

public class StanceSystemTests
{
    // A unit of player 0 at (20, 10) and an enemy of player 1 straight along +Y at the given edge distance.
    private static (StancesWorld World, Unit Unit, Unit Enemy) Face(string template, string enemyTemplate, int edge,
        DesignRole? role = null)
    {
        var world = new StancesWorld();
        if (role is DesignRole r)
            world.Design(0, template, r);
        var unit = world.Unit(template, 0, 20, 10);
        var enemy = world.Unit(enemyTemplate, 1, 20, 30);
        enemy.Position = new WorldPos(unit.Position.X, unit.Position.Y + edge + enemy.Stats.CollisionRadius);
        world.Flush();
        return (world, unit, enemy);
    }

    [Fact]
    public void ALongRangeUnitStepsBackFromAnArmedEnemyInsideHalfItsRange()
    {
        var (world, unit, _) = Face("long_tank", "scout", 1000, DesignRole.LongRange);
        Assert.Equal(DesignRole.LongRange, StanceSystem.Of(world.Sim, unit));

        StanceSystem.KeepAway(world.Sim, unit);

        // Keep 2560 / 2 = 1280: 1280 - 1000 + 512 = 792 further away.
        Assert.Equal([Order.Move(new WorldPos(unit.Position.X, unit.Position.Y - 792))], unit.OrderQueue);
    }

    [Fact]
    public void ALongRangeUnitIgnoresUnarmedEnemiesAndThoseBeyondItsKeepDistance()
    {
        var (world, unit, _) = Face("long_tank", "miner", 500, DesignRole.LongRange);
        StanceSystem.KeepAway(world.Sim, unit);
        Assert.Empty(unit.OrderQueue);

        (world, unit, _) = Face("long_tank", "scout", 1280, DesignRole.LongRange);
        StanceSystem.KeepAway(world.Sim, unit);
        Assert.Empty(unit.OrderQueue);
    }

    [Theory]
    [InlineData(1536, false)]
    [InlineData(1800, true)]
    [InlineData(2048, true)]
    [InlineData(2100, false)]
    public void AMediumRangeUnitClosesInOnEnemiesJustBeyondItsRange(int edge, bool attacks)
    {
        var (world, unit, enemy) = Face("mid_tank", "miner", edge, DesignRole.MediumRange);

        StanceSystem.CloseIn(world.Sim, unit);

        Assert.Equal(attacks ? [Order.Attack(enemy.Id)] : [], unit.OrderQueue);
    }

    [Theory]
    [InlineData(2000, true)]
    [InlineData(3072 - 1, true)]
    [InlineData(3072 + 100, false)]
    public void AShortRangeUnitChasesSeenEnemiesWithinItsOwnSight(int edge, bool attacks)
    {
        var (world, unit, enemy) = Face("scout", "miner", edge);
        // Another unit of the side stands by the enemy, so it is seen even beyond the scout's own sight.
        world.UnitAt("dozer", 0, new WorldPos(enemy.Position.X + 256, enemy.Position.Y));
        world.Flush();
        Assert.True(world.Sim.Visibility.CanSee(0, enemy));

        StanceSystem.Chase(world.Sim, unit);

        Assert.Equal(attacks ? [Order.Attack(enemy.Id)] : [], unit.OrderQueue);
    }

    [Fact]
    public void UnitsHelpAgainstWildlifeAttackingTheirSideWithinSight()
    {
        var world = new StancesWorld();
        var unit = world.Unit("long_tank", 0, 20, 10);
        var friend = world.Unit("miner", 0, 24, 10);
        var biter = world.Unit("biter_t", WildlifeOwnerId, 26, 10);
        var other = world.Unit("biter_t", WildlifeOwnerId, 20, 13);
        world.Flush();

        Assert.False(StanceSystem.Support(world.Sim, unit));

        OrderSystem.Give(biter, Order.Attack(friend.Id), false);
        OrderSystem.Give(other, Order.Attack(unit.Id), false);
        Assert.True(StanceSystem.Support(world.Sim, unit));
        Assert.Equal([Order.Attack(biter.Id)], unit.OrderQueue);
    }

    [Fact]
    public void TheSystemActsOnIdleArmedUnitsOnTheirStaggeredTickByTheirStance()
    {
        var (world, unit, enemy) = Face("scout", "miner", 1500);
        var busy = world.Unit("scout", 0, 30, 10);
        OrderSystem.Give(busy, Order.Move(new WorldPos(30 * 256, 40 * 256)), false);
        world.Flush();
        world.TickUntilStagger(unit);
        int before = world.Sim.CurrentTick;

        new StanceSystem().Tick(world.Sim);

        Assert.Equal([Order.Attack(enemy.Id)], unit.OrderQueue);
        Assert.Equal(OrderType.Move, Assert.Single(busy.OrderQueue).Type);
        Assert.Equal(before, world.Sim.CurrentTick);
    }

    [Fact]
    public void TheStanceIsTheDesignsRangeSettingElseTheWeaponsRole()
    {
        var world = new StancesWorld();
        world.Design(0, "mid_tank", DesignRole.LongRange);
        var designed = world.Unit("mid_tank", 0, 8, 5);
        var plain = world.Unit("mid_tank", 0, 5, 5);
        plain.DesignFamily = 0;

        Assert.Equal(DesignRole.ShortRange, StanceSystem.Of(world.Sim, plain));
        Assert.Equal(DesignRole.LongRange, StanceSystem.Of(world.Sim, designed));
    }

    private const int WildlifeOwnerId = Rts.Simulation.Wildlife.WildlifeOwner.Id;

    // An enemy straight ahead and one on a 3-4-5 diagonal stand at the same distance; the grid, which weighs the
    // diagonal one first, still gives the tie to the one listed first, as the scan does.
    [Fact]
    public void TheGridBreaksATieBetweenStraightAndDiagonalEnemiesByTheList()
    {
        var world = new CombatTestWorld(40, 2, 5);
        var unit = world.Unit("tank", 0, 10, 10);
        var ahead = world.Unit("tank", 1, 15, 10);
        world.Unit("tank", 1, 13, 14);
        world.Settle();
        var sim = world.Sim;
        var grid = new TargetIndex();
        grid.Build(sim.Entities.All, sim.Map.WorldWidth, sim.Map.WorldHeight, unitsOnly: true);
        Assert.Same(ahead, StanceSystem.NearestEnemy(sim, unit, false, 2000, null, out int scanned));
        Assert.Same(ahead, StanceSystem.NearestEnemy(sim, unit, false, 2000, grid, out int indexed));
        Assert.Equal(scanned, indexed);
    }

    // Three armies and wild creatures scattered at random, some in the others' sight: for every unit and every
    // reach a stance looks within, the grid of the units finds the same nearest enemy at the same distance as
    // testing every entity, ties going to the first in the list.
    [Theory]
    [InlineData(5UL)]
    [InlineData(6UL)]
    public void TheGridFindsTheNearestEnemyTheScanFinds(ulong seed)
    {
        var world = RandomCrowd(seed, 40, 3, 90, 10);
        world.Scenery("pool", 20, 20);
        world.Settle();
        var sim = world.Sim;
        var grid = new TargetIndex();
        grid.Build(sim.Entities.All, sim.Map.WorldWidth, sim.Map.WorldHeight, unitsOnly: true);
        var listed = sim.Entities.All.ToList();
        int found = 0;
        foreach (var unit in sim.Entities.All.OfType<Unit>())
        {
            foreach (int limit in new[] { 0, 200, 700, 1800, 2600 })
            {
                foreach (bool armedOnly in new[] { false, true })
                {
                    var scanned = StanceSystem.NearestEnemy(sim, unit, armedOnly, limit, null, out int scannedDistance);
                    var indexed = StanceSystem.NearestEnemy(sim, unit, armedOnly, limit, grid, out int indexedDistance);
                    Assert.Same(scanned, indexed);
                    Assert.Equal(scannedDistance, indexedDistance);
                    // Asked as itself, the unit may be answered from what the grid found for it before.
                    indexed = StanceSystem.NearestEnemy(sim, unit, armedOnly, limit, grid, out indexedDistance, listed.IndexOf(unit));
                    Assert.Same(scanned, indexed);
                    Assert.Equal(scannedDistance, indexedDistance);
                    if (scanned != null)
                        found++;
                }
            }
        }

        Assert.True(found > 100, found.ToString(System.Globalization.CultureInfo.InvariantCulture));
    }

    // A unit whose gun is on an enemy in range is spared the search: in a crowd that has fought a while, wherever
    // that shortcut holds the search finds nothing to close in on, through the grid or by the scan.
    [Theory]
    [InlineData(7UL)]
    [InlineData(8UL)]
    public void AUnitHoldingAnEnemyInRangeHasNothingToCloseInOn(ulong seed)
    {
        var world = RandomCrowd(seed, 56, 4, 120, 6);
        world.Settle();
        var sim = world.Sim;
        var grid = new TargetIndex();
        int held = 0;
        int closing = 0;
        for (int round = 0; round < 4; round++)
        {
            world.Run(6);
            grid.Build(sim.Entities.All, sim.Map.WorldWidth, sim.Map.WorldHeight, unitsOnly: true);
            foreach (var unit in sim.Entities.All.OfType<Unit>().Where(u => !u.IsDestroyed && u.IsArmed && u.Owner >= 0))
            {
                var scanned = StanceSystem.CloseInTarget(sim, unit, null);
                Assert.Same(scanned, StanceSystem.CloseInTarget(sim, unit, grid));
                if (StanceSystem.HoldsInRange(sim, unit))
                {
                    Assert.Null(scanned);
                    held++;
                }
                else if (scanned != null)
                {
                    closing++;
                }
            }
        }

        Assert.True(held > 50 && closing > 0, $"{held} held, {closing} closing in");
    }

    // Armed units of the players in turn and a few creatures, each on a random tile of a square map: whole tiles, so
    // that equal distances and ties between enemies occur.
    internal static CombatTestWorld RandomCrowd(ulong seed, int size, int players, int units, int creatures)
    {
        var world = new CombatTestWorld(size, players, seed);
        var random = new DeterministicRandom(seed, 9);
        string[] kinds = ["tank", "twin", "car", "big_tank", "arty_tank"];
        for (int k = 0; k < units; k++)
            world.Unit(kinds[random.NextInt(kinds.Length)], k % players, random.NextInt(size), random.NextInt(size));
        for (int k = 0; k < creatures; k++)
            world.Unit(k % 2 == 0 ? "zapper" : "grazer", -2, random.NextInt(size), random.NextInt(size));
        return world;
    }
}
