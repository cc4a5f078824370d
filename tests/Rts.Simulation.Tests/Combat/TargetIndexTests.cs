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

    // Two armies each filling rows of the grid of their own, with a pool and a building of a third side among the
    // first and one straggler of the first deep in the second, as an army on the march stands: from every point,
    // for each side and for any owner, the grid finds everything in reach that a look at every entity finds.
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(TargetIndex.AnyOwner)]
    public void RowsOfOneSideAnswerAsEveryEntityWould(int asking)
    {
        var world = new CombatTestWorld(size: 64, players: 3);
        for (int y = 2; y < 14; y += 2)
        {
            for (int x = 1; x < 63; x += 3)
                world.Unit("tank", 0, x, y);
        }

        for (int y = 40; y < 52; y += 2)
        {
            for (int x = 2; x < 63; x += 3)
                world.Unit("tank", 1, x, y);
        }

        world.Unit("tank", 0, 30, 46);
        world.Building("depot", 2, 20, 6);
        world.Scenery("pool", 50, 9);
        world.Settle();
        var all = world.Sim.Entities.All;
        var index = new TargetIndex();
        index.Build(all, world.Sim.Map.WorldWidth, world.Sim.Map.WorldHeight);
        foreach (int reach in new[] { 0, 700, 2600, 6000 })
        {
            for (int cy = -300; cy < 64 * 256 + 300; cy += 211)
            {
                for (int cx = -300; cx < 64 * 256 + 300; cx += 397)
                {
                    var centre = new WorldPos(cx, cy);
                    int[] found = index.Query(centre, reach, asking).ToArray();
                    // Everything in reach, once, and nothing of the asker's.
                    Assert.Equal(found.Length, found.Distinct().Count());
                    Assert.DoesNotContain(found, i => all[i].Owner == asking);
                    for (int i = 0; i < all.Count; i++)
                    {
                        if (all[i].Owner != asking && DamageRules.EdgeWithin(centre, all[i], reach))
                            Assert.Contains(i, found);
                    }

                }
            }
        }
    }

    // One grid built in turn for worlds of different sizes, some taller than one word of row bits, each with armies
    // in ranks of their own rows as on the march, stragglers, buildings, pools and creatures: from random points,
    // with random reaches, for every side, the wildlife, any owner and an owner no match holds, it answers exactly
    // the entities a test of each one answers, as a grid built afresh for that world from a copy of its list does.
    [Theory]
    [InlineData(41UL)]
    [InlineData(42UL)]
    public void AnswersAsATestOfEveryEntityWould(ulong seed)
    {
        var reused = new TargetIndex();
        foreach (int size in new[] { 160, 24, 136, 70 })
        {
            var random = new DeterministicRandom(seed + (ulong)size, 3);
            var world = new CombatTestWorld(size, players: 3, seed);
            for (int side = 0; side < 3; side++)
            {
                int front = random.NextInt(2, size - 8);
                for (int rank = 0; rank < 1 + random.NextInt(4); rank++)
                {
                    for (int x = random.NextInt(3); x < size; x += 2 + random.NextInt(3))
                        world.Unit(rank % 2 == 0 ? "tank" : "twin", side, x, front + rank);
                }
            }

            for (int k = 0; k < 12; k++)
                world.Unit(k % 3 == 0 ? "big_tank" : "car", k % 3, random.NextInt(size), random.NextInt(size));
            world.Unit("grazer", -2, random.NextInt(size), random.NextInt(size));
            world.Building("hq", 1, random.NextInt(size - 2), random.NextInt(size - 2));
            world.Building("depot", 2, random.NextInt(size - 2), random.NextInt(size - 2));
            world.Scenery("pool", random.NextInt(size), random.NextInt(size));
            world.Settle();
            var all = world.Sim.Entities.All;
            // The fresh grid files a copy of the list, as any other caller's list would be read.
            var fresh = new TargetIndex();
            fresh.Build(all.ToArray(), world.Sim.Map.WorldWidth, world.Sim.Map.WorldHeight);
            reused.Build(all, world.Sim.Map.WorldWidth, world.Sim.Map.WorldHeight);
            int[] owners = [0, 1, 2, -2, TargetIndex.AnyOwner, 70];
            for (int q = 0; q < 1500; q++)
            {
                var centre = new WorldPos(random.NextInt(-400, size * 256 + 400), random.NextInt(-400, size * 256 + 400));
                int reach = q % 10 == 0 ? 0 : random.NextInt(q % 3 == 0 ? 8000 : 3000);
                int asking = owners[q % owners.Length];
                int[] expected = Enumerable.Range(0, all.Count)
                    .Where(i => all[i].Owner != asking && TargetIndex.Answers(all[i], centre, reach)).ToArray();
                int[] found = reused.Query(centre, reach, asking).ToArray();
                Array.Sort(found);
                Assert.Equal(expected, found);
                found = fresh.Query(centre, reach, asking).ToArray();
                Array.Sort(found);
                Assert.Equal(expected, found);
            }
        }
    }

    // The grid remembers, by the asker's list position, where it found nothing. On a random crowd each unit asks
    // at its own place in turn with every reach, widest first and then again narrowest first, in among queries of
    // other points and owners, and again after a rebuild with enemies moved in: every answer, remembered or not,
    // is the one the grid gives without an asker.
    [Theory]
    [InlineData(31UL)]
    [InlineData(32UL)]
    public void AnAskerRememberedToFindNothingFindsWhatAnyoneWould(ulong seed)
    {
        var world = Orders.StanceSystemTests.RandomCrowd(seed, 64, 4, 90, 4);
        world.Settle();
        var sim = world.Sim;
        var all = sim.Entities.All;
        var index = new TargetIndex();
        var random = new DeterministicRandom(seed, 5);
        int[] reaches = [2600, 1536, 700, 0];
        int remembered = 0;
        for (int round = 0; round < 3; round++)
        {
            index.Build(all, sim.Map.WorldWidth, sim.Map.WorldHeight);
            foreach (int[] order in new[] { reaches, reaches.Reverse().ToArray() })
            {
                for (int i = 0; i < all.Count; i++)
                {
                    foreach (int reach in order)
                    {
                        var at = all[i].Position;
                        int[] plain = index.Query(at, reach, all[i].Owner).ToArray();
                        // Something else asked in between, so the last answer is no help.
                        index.Query(new WorldPos(random.NextInt(64 * 256), random.NextInt(64 * 256)), 900, random.NextInt(4));
                        Assert.Equal(plain, index.Query(at, reach, all[i].Owner, i).ToArray());
                        if (plain.Length == 0)
                            remembered++;
                        // The same asker at another point, or for another side, is not answered from memory.
                        var elsewhere = new WorldPos(at.X + 2000, at.Y);
                        Assert.Equal(index.Query(elsewhere, reach, all[i].Owner).ToArray(), index.Query(elsewhere, reach, all[i].Owner, i).ToArray());
                        int other = (all[i].Owner + 1) & 3;
                        Assert.Equal(index.Query(at, reach, other).ToArray(), index.Query(at, reach, other, i).ToArray());
                    }
                }
            }

            // Enemies walk in among those that found nothing; the next build forgets what it remembered.
            var units = all.OfType<Unit>().ToList();
            for (int k = 0; k < 30; k++)
            {
                Unit near = units[random.NextInt(units.Count)];
                Unit mover = units[random.NextInt(units.Count)];
                mover.Position = new WorldPos(near.Position.X + 200, near.Position.Y + 100);
            }
        }

        Assert.True(remembered > 100, remembered.ToString(System.Globalization.CultureInfo.InvariantCulture));
    }
    // Empty searches are remembered from one build of the same list to the next. Two armies march at each other a
    // step a build, with a building of a third side in the way and a fourth army in another band of rows, while each
    // unit asks at its own moving place with every reach. Now and then an enemy leaps next to the rear of an army,
    // a unit grows, or the list changes: the list read afresh with a unit left out or put back, two swapping places,
    // or an enemy put in a unit's place where it stands. Every answer, remembered or not, is the one a grid asked by no one gives.
    [Theory]
    [InlineData(51UL)]
    [InlineData(52UL)]
    public void AnArmyOnTheMarchRememberedToFindNothingFindsWhatAnyoneWould(ulong seed)
    {
        var world = new CombatTestWorld(size: 96, players: 4, seed);
        var random = new DeterministicRandom(seed, 7);
        for (int x = 2; x < 94; x += 3)
        {
            for (int rank = 0; rank < 3; rank++)
            {
                world.Unit(rank == 1 ? "twin" : "tank", 0, x, 6 - rank * 2);
                world.Unit(rank == 1 ? "twin" : "tank", 1, x, 40 + rank * 2);
                world.Unit("car", 3, x, 80 + rank);
            }
        }

        world.Building("depot", 2, 48, 22);
        world.Settle();
        var sim = world.Sim;
        var units = sim.Entities.All.OfType<Unit>().ToArray();
        Unit stranger = world.UnitAt("tank", 1, new WorldPos(30 * 256, 1 * 256));
        var index = new TargetIndex();
        var fresh = new TargetIndex();
        int[] reaches = [0, 700, 1536, 2600, 5000];
        int empty = 0;
        for (int round = 0; round < 40; round++)
        {
            foreach (var unit in units)
            {
                int ahead = unit.Owner switch { 0 => 40, 1 => -40, _ => 0 };
                unit.Position = new WorldPos(unit.Position.X + random.NextInt(-30, 31), unit.Position.Y + ahead + random.NextInt(-20, 21));
            }

            // A unit of one army leaps to the rear of the other, or a unit grows.
            if (round % 8 == 5)
            {
                int side = random.NextInt(2);
                Unit[] army = units.Where(u => u.Owner == side).ToArray();
                Unit rear = army[random.NextInt(army.Length)];
                Unit leaper = units.First(u => u.Owner == 1 - side);
                leaper.Position = new WorldPos(rear.Position.X + 300, rear.Position.Y + (side == 0 ? -700 : 700));
            }

            if (round == 12)
                units[random.NextInt(units.Length)].Refit(CombatTestData.Catalog.Templates.Get("big_tank"), 0, 0);
            var listed = sim.Entities.All.ToList();
            switch (round % 8)
            {
                case 2:
                    listed.RemoveAt(random.NextInt(listed.Count));
                    break;
                case 3:
                    (listed[4], listed[listed.Count - 5]) = (listed[listed.Count - 5], listed[4]);
                    break;
                case 7:
                    // As many entities as before, and one of the first army's rear put in the place of another
                    // side's, where it stood: nothing moved, but an enemy stands among the first army.
                    int taken = listed.FindIndex(e => e is Unit { Owner: 0 } u && u.Template.Id == "tank" && !ReferenceEquals(e, stranger));
                    stranger.Position = listed[taken].Position;
                    listed[taken] = stranger;
                    break;
            }

            index.Build(listed, sim.Map.WorldWidth, sim.Map.WorldHeight);
            fresh.Build(listed, sim.Map.WorldWidth, sim.Map.WorldHeight);
            for (int i = 0; i < listed.Count; i++)
            {
                foreach (int reach in round % 2 == 0 ? reaches : reaches.Reverse())
                {
                    var at = listed[i].Position;
                    int[] plain = fresh.Query(at, reach, listed[i].Owner).ToArray();
                    Array.Sort(plain);
                    int[] asked = index.Query(at, reach, listed[i].Owner, i).ToArray();
                    Array.Sort(asked);
                    Assert.Equal(plain, asked);
                    if (plain.Length == 0)
                        empty++;
                }
            }
        }

        Assert.True(empty > 5000, empty.ToString(System.Globalization.CultureInfo.InvariantCulture));
    }
    // How far an extent may have come since an empty search is its side's largest shift across plus its largest up
    // or down: an enemy coming at the asker slantwise, straight along a row or a column, or growing as it comes,
    // closes the gap by more than either shift alone. The asker asks every reach near the gap on each build, so
    // its memory is as wide as it can be, and every answer is the one a grid asked by no one gives.
    [Theory]
    [InlineData(40, 40, false)]
    [InlineData(-37, 41, false)]
    [InlineData(55, 0, false)]
    [InlineData(0, -55, false)]
    [InlineData(23, -47, true)]
    public void AnEnemyComingSlantwiseOrGrowingIsFoundOnceInReach(int stepX, int stepY, bool grows)
    {
        var world = new CombatTestWorld(size: 40, players: 2);
        Unit asker = world.Unit("tank", 0, 20, 20);
        var start = new WorldPos(asker.Position.X - 36 * stepX + 90, asker.Position.Y - 36 * stepY - 70);
        Unit enemy = world.UnitAt("car", 1, start);
        world.Settle();
        var all = world.Sim.Entities.All;
        int at = all.ToList().IndexOf(asker);
        var index = new TargetIndex();
        var fresh = new TargetIndex();
        int remembered = 0;
        for (int build = 0; build < 40; build++)
        {
            enemy.Position = new WorldPos(start.X + build * stepX, start.Y + build * stepY);
            if (grows && build == 20)
                enemy.Refit(CombatTestData.Catalog.Templates.Get("big_tank"), 0, 0);
            index.Build(all, world.Sim.Map.WorldWidth, world.Sim.Map.WorldHeight);
            fresh.Build(all, world.Sim.Map.WorldWidth, world.Sim.Map.WorldHeight);
            TargetIndex.Extent(enemy, out int left, out int right, out int bottom, out int top);
            long dx = Math.Max(0, Math.Max(left - asker.Position.X, asker.Position.X - right));
            long dy = Math.Max(0, Math.Max(bottom - asker.Position.Y, asker.Position.Y - top));
            int gap = (int)IntMath.Sqrt(dx * dx + dy * dy);
            for (int reach = 0; reach < gap + 300; reach += Math.Abs(reach - gap) < 120 ? 1 : 9)
            {
                int[] plain = fresh.Query(asker.Position, reach, 0).ToArray();
                Assert.Equal(plain, index.Query(asker.Position, reach, 0, at).ToArray());
                if (plain.Length == 0)
                    remembered++;
            }
        }

        Assert.True(remembered > 1000, remembered.ToString(System.Globalization.CultureInfo.InvariantCulture));
    }

    // An enemy placed far beyond any world's edge, in a corner or along one side, that lands next to an asker who
    // found nothing while it was away is found there: a leap that large is no small shift.
    [Theory]
    [InlineData(int.MinValue + 600, int.MinValue + 600)]
    [InlineData(int.MaxValue - 600, int.MaxValue - 600)]
    [InlineData(int.MinValue + 600, 5000)]
    public void AnEnemyLandingFromFarBeyondTheWorldIsFound(int farX, int farY)
    {
        var world = new CombatTestWorld(size: 40, players: 2);
        Unit asker = world.Unit("tank", 0, 20, 20);
        Unit enemy = world.Unit("car", 1, 3, 3);
        world.Settle();
        var all = world.Sim.Entities.All;
        int at = all.ToList().IndexOf(asker);
        var index = new TargetIndex();
        var fresh = new TargetIndex();
        foreach (var place in new[] { new WorldPos(farX, farY), new WorldPos(asker.Position.X + 300, asker.Position.Y + 200) })
        {
            enemy.Position = place;
            index.Build(all, world.Sim.Map.WorldWidth, world.Sim.Map.WorldHeight);
            fresh.Build(all, world.Sim.Map.WorldWidth, world.Sim.Map.WorldHeight);
            foreach (int reach in new[] { 0, 400, 1000, 3000 })
                Assert.Equal(fresh.Query(asker.Position, reach, 0).ToArray(), index.Query(asker.Position, reach, 0, at).ToArray());
        }

        Assert.NotEmpty(index.Query(asker.Position, 1000, 0, at).ToArray());
    }

    // A remembered empty search may answer a wider reach than was asked, up to the nearest row of another side: an
    // asker just below or above an enemy building or unit, its extent reaching out of its own row or starting where
    // its row does, asks nothing first
    // and then every reach up to past the enemy's edge, each answered as a grid asked by no one answers it.
    [Theory]
    [InlineData("depot", 19, false)]
    [InlineData("depot", 19, true)]
    [InlineData("depot", 20, false)]
    [InlineData("depot", 20, true)]
    [InlineData("big_tank", 19, false)]
    [InlineData("big_tank", 19, true)]
    public void AReachWiderThanAskedIsRememberedOnlyShortOfTheNearestEnemy(string enemy, int tileY, bool above)
    {
        var world = new CombatTestWorld(size: 40, players: 2);
        Entity target = enemy == "depot" ? world.Building(enemy, 1, 18, tileY) : world.Unit(enemy, 1, 18, tileY);
        Unit asker = world.Unit("tank", 0, 5, 5);
        world.Settle();
        var all = world.Sim.Entities.All;
        int at = all.ToList().IndexOf(asker);
        var index = new TargetIndex();
        var fresh = new TargetIndex();
        TargetIndex.Extent(target, out int left, out int right, out int bottom, out int top);
        for (int gap = 1; gap < 1400; gap += 97)
        {
            foreach (int x in new[] { left - 600, (left + right) / 2, right + 37 })
            {
                asker.Position = new WorldPos(x, above ? top + gap : bottom - gap);
                index.Build(all, world.Sim.Map.WorldWidth, world.Sim.Map.WorldHeight);
                fresh.Build(all, world.Sim.Map.WorldWidth, world.Sim.Map.WorldHeight);
                index.Query(asker.Position, 0, 0, at);
                // Every reach near the enemy's edge, the rest a few apart.
                for (int reach = 0; reach < gap + 700; reach += Math.Abs(reach - gap) < 8 ? 1 : 3)
                    Assert.Equal(fresh.Query(asker.Position, reach, 0).ToArray(), index.Query(asker.Position, reach, 0, at).ToArray());
            }
        }
    }
}
