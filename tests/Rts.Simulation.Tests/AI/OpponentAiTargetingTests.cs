using Rts.Simulation.AI;
using Rts.Simulation.Data;
using Rts.Simulation.Entities;
using Rts.Simulation.Orders;
using Rts.Simulation.World;
using SimCore;
using static Rts.Simulation.Tests.TestSupport.AiArmyTestWorld;
using static Rts.Simulation.Tests.TestSupport.AiTestWorld;

namespace Rts.Simulation.Tests.AI;

public class OpponentAiTargetingTests
{
    [Fact]
    public void TheCentreOfNoUnitsIsTheOrigin() => Assert.Equal(WorldPos.Zero, OpponentAi.Centroid([]));

    [Theory]
    [InlineData(5000, 5000, 5255, 5000, 4, 5000, 5000)] // less than a tile apart: stays
    [InlineData(5000, 5000, 6000, 5000, 4, 3976, 5000)] // four tiles further from the point it backs away from
    [InlineData(500, 5000, 1500, 5000, 4, 0, 5000)] // clamped on to the map's edge
    public void BehindLiesTheTilesGivenBeyondAPointAwayFromAnother(int fx, int fy, int ax, int ay, int tiles, int x, int y)
    {
        GameSimulation sim = Blank(32);
        Assert.Equal(new WorldPos(x, y), TargetingModule.Behind(sim, new WorldPos(fx, fy), new WorldPos(ax, ay), tiles));
    }

    [Theory]
    [InlineData(1000, 1000, 1000, 1000, 1, 1000, 1000)] // no way to go: no shift
    [InlineData(1000, 1000, 7000, 1000, 1, 5000, 3560)] // heading +X, side +1 is +Y
    [InlineData(1000, 1000, 7000, 1000, -1, 5000, 512)] // side -1 would leave the map: two tiles from its edge
    [InlineData(4000, 1000, 4000, 7000, 1, 1440, 5000)] // heading +Y, side +1 is -X
    public void AFlankPointLiesTwoThirdsOfTheWayAndTenTilesToTheSide(int fx, int fy, int tx, int ty, int side, int x, int y)
    {
        GameSimulation sim = Blank(32);
        Assert.Equal(new WorldPos(x, y), TargetingModule.FlankPoint(sim, new WorldPos(fx, fy), new WorldPos(tx, ty), side));
    }

    [Theory]
    [InlineData(10, 0, 4, 4)]
    [InlineData(10, 5, 4, 4)]
    [InlineData(48, 0, 4, 4)]
    [InlineData(48, 5, 44, 4)]
    [InlineData(48, 6, 44, 12)] // the second row starts at its far end
    [InlineData(48, 11, 4, 12)]
    [InlineData(48, 12, 4, 20)]
    [InlineData(48, 36, 4, 4)] // six by six points: the sweep starts again
    public void TheSearchSweepWalksRowsOfPointsEightTilesApartTurningAtEveryRow(int size, int index, int x, int y)
    {
        GameSimulation sim = Blank(size);
        Assert.Equal(new TileCoord(x, y).Center, TargetingModule.SearchPoint(sim, index));
    }

    [Fact]
    public void TheSearchGoesToTheUnexploredPointCheapestToReachOnTheWayToTheBelievedEnemyBase()
    {
        GameSimulation sim = Field(out OpponentAi ai, size: 48);
        sim.Players[Rival].SeesAll = false;
        OpponentAi.View v = Ready(sim, ai);
        // Everything explored: the next point of the sweep.
        sim.Visibility.Fog.Reveal(Rival, new WorldPos(24 * 256, 24 * 256), 48 * 256);
        Assert.True(sim.Visibility.IsExplored(Rival, new TileCoord(44, 44)));

        WorldPos swept = ai.Targeting.SearchTarget(sim, v, v.Base);

        Assert.Equal(TargetingModule.SearchPoint(sim, 0), swept);
        Assert.Equal(1, ai.Targeting.SearchIndex);
    }

    // Cost: the distance from the base plus twice the distance to the enemy command post found at tile (20, 44):
    // the sweep point on that tile costs 41 tiles, its neighbours (12, 44) and (20, 36) about 55 and 50. Once that
    // post is gone the place it stood says nothing of where its owner went on: the nearest unseen point is searched.
    [Theory]
    [InlineData(true, 20, 44)]
    [InlineData(false, 20, 4)]
    public void TheSearchPrefersUnexploredGroundTowardsAFoundCommandPostThatStillStands(bool stands, int x, int y)
    {
        GameSimulation sim = Field(out OpponentAi ai, size: 48);
        sim.Players[Rival].SeesAll = false;
        Structure post = Place(sim, "command_center", Enemy, 20, 44);
        Ready(sim, ai);
        ai.AddEnemyBase(post.Origin);
        ai.RememberStructure(post.Id);
        if (!stands)
        {
            sim.DestroyEntity(post);
            Settle(sim);
        }

        OpponentAi.View v = Look(sim, ai);
        WorldPos target = ai.Targeting.SearchTarget(sim, v, v.Base);

        Assert.Equal(new TileCoord(x, y).Center, target);
        Assert.Equal(0, ai.Targeting.SearchIndex);
    }

    // The command post found at tile (36, 36) has fallen and the map is explored: the search sweeps on, but every
    // other three minutes it goes round the fallen base instead, to a point out of sight on rings of 8 and 16 tiles,
    // one point further every 30 s: at 3:00 the seventh, 8 tiles straight down, at 3:30 the next, 5 down and right.
    [Theory]
    [InlineData(0, -1, -1)]
    [InlineData(1800, 36, 28)]
    [InlineData(2100, 41, 31)]
    [InlineData(3600, -1, -1)]
    public void OnceTheCommandPostsFoundHaveFallenTheSearchGoesRoundWhereTheyStoodInTurn(int tick, int x, int y)
    {
        GameSimulation sim = Field(out OpponentAi ai, size: 48);
        sim.Players[Rival].SeesAll = false;
        Ready(sim, ai);
        sim.Visibility.Fog.Reveal(Rival, new WorldPos(24 * 256, 24 * 256), 48 * 256);
        Settle(sim); // seen once, out of sight now
        Assert.True(sim.Visibility.IsExplored(Rival, new TileCoord(36, 28)) && !sim.Visibility.IsVisible(Rival, new TileCoord(36, 28)));
        ai.AddEnemyBase(new TileCoord(36, 36));
        OpponentAi.View v = Look(sim, ai);
        sim.RestoreClock(tick);

        WorldPos target = ai.Targeting.SearchTarget(sim, v, v.Base);

        Assert.Equal(x < 0 ? TargetingModule.SearchPoint(sim, 0) : new TileCoord(x, y).Center, target);
    }

    // With the only command post found gone, the search goes to the nearest unseen sweep point, (20, 4) from the
    // base. It passes over a point on ground no vehicle crosses, a point of open ground ringed by water that the
    // searcher can't drive to, and a point still unseen with the searcher standing five tiles from it (sight does
    // not reach it from where vehicles go): the next nearest is taken instead. At night the searcher's sight is
    // shorter than five tiles, and that point is the nearest to bring into sight. A point under a building the
    // searcher has never seen is searched: it drives up beside it.
    [Theory]
    [InlineData("open", false, false, 20, 4)]
    [InlineData("built", false, false, 20, 4)]
    [InlineData("water", false, false, 4, 20)]
    [InlineData("ringed", false, false, 4, 20)]
    [InlineData("open", true, false, 28, 12)]
    [InlineData("open", true, true, 20, 4)]
    public void TheSearchPassesOverPointsItsVehiclesCannotBringIntoSight(string ground, bool beside, bool night, int x, int y)
    {
        GameSimulation sim = Blank(48, seesAll: false, moreTerrain: "water");
        if (night)
            sim.Visibility.SightPercent = HazardSystem.NightSightPercent;
        Place(sim, "command_center", Rival, 4, 4);
        var ai = new OpponentAi(Rival, AiDifficulty.Hard);
        var point = new TileCoord(20, 4);
        TerrainTypeDef water = sim.Data.TerrainTypes.Get("water");
        if (ground == "water")
            sim.Map.SetTerrain(point, water);
        if (ground == "built")
            Place(sim, "factory", Enemy, point.X - 1, point.Y - 1);
        for (int dy = -2; ground == "ringed" && dy <= 2; dy++)
        {
            for (int dx = -2; dx <= 2; dx++)
            {
                if (Math.Max(Math.Abs(dx), Math.Abs(dy)) == 2 && point.Y + dy >= 0)
                    sim.Map.SetTerrain(new TileCoord(point.X + dx, point.Y + dy), water);
            }
        }

        Unit searcher = beside ? Spawn(sim, "tpl_scout", Rival, point.X, point.Y + 5) : Spawn(sim, "tpl_scout", Rival, 9, 9);
        OpponentAi.View v = Ready(sim, ai);
        ai.AddEnemyBase(new TileCoord(40, 40));
        WorldPos from = beside ? searcher.Position : v.Base;

        WorldPos target = ai.Targeting.SearchTarget(sim, v, from, searcher);

        Assert.Equal(new TileCoord(x, y).Center, target);
    }

    // Two enemies of a match of three: the nearer command post stands behind known towers, the farther one open. A
    // wave goes for the open one, unless the towers it knows of are too few to make up the way further.
    // The far command post lies 20 tiles farther; each known tower by the near one counts as 16 tiles more at full
    // health, and less as earlier waves wore it down.
    [Theory]
    [InlineData(2, 100, false)]
    [InlineData(1, 100, true)]
    [InlineData(0, 100, true)]
    [InlineData(2, 60, true)]
    [InlineData(2, 65, false)]
    public void AWaveGoesForTheCommandPostLeastCoveredByKnownTowers(int towers, int healthPercent, bool nearer)
    {
        GameSimulation sim = Blank(64, players: 3);
        Place(sim, "command_center", Rival, 4, 4);
        var ai = new OpponentAi(Rival, AiDifficulty.Hard);
        Structure near = Place(sim, "command_center", 0, 30, 4);
        Structure far = Place(sim, "command_center", 2, 50, 4);
        var known = new List<Structure> { near, far };
        for (int i = 0; i < towers; i++)
            known.Add(Place(sim, "guard_tower", 0, 30 + 4 * i, 9));
        Ready(sim, ai);
        foreach (Structure s in known)
        {
            ai.RememberStructure(s.Id);
            if (s.Def.Kind == StructureKind.Defense)
                s.Health = s.MaxHealth * healthPercent / 100;
        }

        OpponentAi.View v = Look(sim, ai);

        Assert.Equal(nearer ? near.Position : far.Position, Chosen(ai, v));
    }

    // Stores first, then the factory that keeps the enemy in the match though a tower is nearer, then anything.
    [Fact]
    public void AWaveGoesForStoresThenFactoriesFirstAndAHoverRaiderForWorkersAndMines()
    {
        GameSimulation sim = Field(out OpponentAi ai, personality: AiPersonality.HoverRaider);
        Scenery(sim, "oil_resource", 40, 40);
        Structure pump = Place(sim, "oil_pump", Enemy, 40, 40);
        Structure depot = Place(sim, "depot", Enemy, 30, 40);
        Structure tower = Place(sim, "guard_tower", Enemy, 20, 20);
        Structure factory = Place(sim, "factory", Enemy, 40, 20);
        Unit miner = Spawn(sim, "tpl_miner", Enemy, 44, 44);
        Ready(sim, ai);
        foreach (Structure s in new[] { pump, depot, tower, factory })
            ai.RememberStructure(s.Id);
        OpponentAi.View v = Look(sim, ai);
        var balanced = new OpponentAi(Rival, AiDifficulty.Hard);

        Assert.Equal(miner.Position, Chosen(ai, v));
        sim.DestroyEntity(miner);
        v = Look(sim, ai);
        Assert.Equal(pump.Position, Chosen(ai, v));
        Assert.Equal(depot.Position, Chosen(balanced, balanced.Look(sim)));
        sim.DestroyEntity(depot);
        Assert.Equal(factory.Position, Chosen(balanced, balanced.Look(sim)));
        sim.DestroyEntity(factory);
        Assert.Equal(tower.Position, Chosen(balanced, balanced.Look(sim)));
        sim.DestroyEntity(tower);
        sim.DestroyEntity(pump);
        Assert.False(balanced.Targeting.TryChooseTarget(balanced.Look(sim), v.Base, out WorldPos none));
        Assert.Equal(WorldPos.Zero, none);
    }

    // Three tanks by an enemy depot, and an enemy builder a little further off: the depot is the better target
    // until the builder starts mending it, when shooting the depot would only feed the builder's work.
    [Fact]
    public void AWaveShootsTheBuilderMendingTheBuildingItWouldOtherwiseShoot()
    {
        GameSimulation sim = Field(out OpponentAi ai);
        List<Unit> wave = Tanks(sim, Rival, 3, 30, 30);
        Structure depot = Place(sim, "depot", Enemy, 31, 33);
        Unit builder = Spawn(sim, "tpl_builder", Enemy, 37, 30);
        Ready(sim, ai);
        SendOut(ai, wave);
        ai.RememberStructure(depot.Id);
        depot.Health = depot.MaxHealth / 2;

        ai.Army.CommandArmy(sim, Look(sim, ai));
        Assert.Equal(depot.Id, Assert.Single(Pending<AttackCommand>(sim)).TargetId);

        sim.Tick();
        Order(builder, Rts.Simulation.Orders.Order.Build(depot.Id));
        ai.Army.CommandArmy(sim, Look(sim, ai));
        Assert.Equal(builder.Id, Pending<AttackCommand>(sim)[^1].TargetId);
    }

    // Two tanks shoot an enemy vehicle parked by its factory, which the factory mends faster than the tanks hurt it
    // (here: back to full every tick): once the vehicle has reached no new low for a while they turn on the factory,
    // and try the vehicle again only when the time they leave it alone is over. A factory they wear down they keep
    // shooting.
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void AWaveLeavesATargetThatShrugsOffItsFireForOneItCanBreak(bool mended)
    {
        GameSimulation sim = Field(out OpponentAi ai);
        List<Unit> wave = Tanks(sim, Rival, 2, 30, 30);
        Structure factory = Place(sim, "factory", Enemy, 36, 32);
        factory.MaxHealth = factory.Health = 20000; // stands through the whole test
        Unit? parked = mended ? Spawn(sim, "tpl_transport", Enemy, 33, 30) : null;
        Ready(sim, ai);
        SendOut(ai, wave);
        ai.RememberStructure(factory.Id);
        var targets = new List<(int Tick, int Target)>();

        for (int t = 0; t < TargetingModule.NoProgressTicks + TargetingModule.ShrugTicks + 300; t++)
        {
            if (parked != null)
                parked.Health = parked.MaxHealth;
            if (t % 15 == 0)
            {
                ai.Army.CommandArmy(sim, Look(sim, ai));
                foreach (AttackCommand attack in Pending<AttackCommand>(sim))
                    targets.Add((sim.CurrentTick, attack.TargetId));
            }

            sim.Tick();
        }

        Assert.False(factory.IsDestroyed);
        if (parked == null)
        {
            Assert.Equal([factory.Id], targets.Select(p => p.Target).Distinct());
            Assert.False(ai.Targeting.Shrugged(factory.Id));
            return;
        }

        Assert.Equal(parked.Id, targets[0].Target);
        (int turned, int onFactory) = targets.First(p => p.Target != parked.Id);
        Assert.Equal(factory.Id, onFactory);
        Assert.InRange(turned - targets[0].Tick, TargetingModule.NoProgressTicks, TargetingModule.NoProgressTicks + 30);
        Assert.Contains(targets, p => p.Target == parked.Id &&
                                      p.Tick >= targets[0].Tick + TargetingModule.NoProgressTicks + TargetingModule.ShrugTicks);
    }

    [Fact]
    public void UnitsAreTheBestTargetsThenArmedBuildingsAndStoresThenFactories()
    {
        GameSimulation sim = Blank();
        Unit tank = Tank(sim, Enemy, 10, 10);
        Structure tower = Place(sim, "guard_tower", Enemy, 20, 20);
        Structure site = Place(sim, "guard_tower", Enemy, 24, 20, complete: false);
        Structure depot = Place(sim, "depot", Enemy, 30, 20);
        Structure factory = Place(sim, "factory", Enemy, 30, 30);
        Structure lab = Place(sim, "research_lab", Enemy, 36, 30);
        Scenery pool = Scenery(sim, "ooze_pool", 40, 40);

        Assert.Equal([0, 1, 8, 1, 2, 8, 8, 8],
            new Entity?[] { tank, tower, site, depot, factory, lab, pool, null }.Select(TargetingModule.Handicap));
    }

    // A unit 7 tiles away scores 1792, a tower 6.5 tiles away 1664 + 256 = 1920.
    [Theory]
    [InlineData(7 * 256, 1664, "unit")]
    [InlineData(9 * 256, 1664, "tower")] // the unit still in reach at 9 tiles scores 2304 against 1920
    [InlineData(9 * 256 + 1, 2304, "tower")] // out of reach
    [InlineData(2304 - 512, 2304 - 768, "unit")] // equal scores: the lower id
    public void TheBestTargetHasTheLeastDistancePlusHandicapWithinReach(int unitAway, int towerAway, string best)
    {
        GameSimulation sim = Blank();
        Unit unit = Tank(sim, Enemy, 30, 30);
        Structure tower = Place(sim, "guard_tower", Enemy, 20, 20);
        var from = new WorldPos(1000, 1000);
        unit.Position = East(from, unitAway);
        tower.Position = new WorldPos(from.X, from.Y + towerAway);

        Entity? chosen = TargetingModule.BestTarget([tower, unit], from, TargetingModule.EngageRadiusTiles);

        Assert.Same(best == "unit" ? unit : tower, chosen);
    }

    // Three units on A and two on B: A is the focus; two on each: the lower id.
    [Theory]
    [InlineData(3, 2, "a")]
    [InlineData(2, 2, "b")]
    [InlineData(1, 2, "b")]
    public void FocusFireKeepsTheTargetOfTheLargestGroup(int onA, int onB, string focus)
    {
        GameSimulation sim = Field(out OpponentAi ai);
        List<Unit> wave = Tanks(sim, Rival, onA + onB, 20, 20);
        Unit b = Tank(sim, Enemy, 26, 22);
        Unit a = Tank(sim, Enemy, 26, 18);
        OpponentAi.View v = Ready(sim, ai);
        for (int i = 0; i < wave.Count; i++)
            Order(wave[i], Rts.Simulation.Orders.Order.Attack(i < onA ? a.Id : b.Id));

        Entity chosen = ai.Targeting.FocusTarget(sim, v.VisibleEnemies, wave, OpponentAi.Centroid(wave), a, false);

        Assert.Same(focus == "a" ? a : b, chosen);
    }

    // The focus is dropped only for a target of the same handicap with less than half its health.
    [Theory]
    [InlineData(900, 400, "weak")]
    [InlineData(900, 450, "focus")]
    public void FocusFireSwitchesToAMuchWeakerTargetNearby(int focusHealth, int weakHealth, string expected)
    {
        GameSimulation sim = Field(out OpponentAi ai);
        List<Unit> wave = Tanks(sim, Rival, 2, 20, 20);
        Unit focus = Tank(sim, Enemy, 26, 20);
        Unit weak = Tank(sim, Enemy, 26, 22);
        OpponentAi.View v = Ready(sim, ai);
        focus.MaxHealth = weak.MaxHealth = 1000;
        focus.Health = focusHealth;
        weak.Health = weakHealth;
        foreach (Unit u in wave)
            Order(u, Rts.Simulation.Orders.Order.Attack(focus.Id));

        Entity chosen = ai.Targeting.FocusTarget(sim, v.VisibleEnemies, wave, OpponentAi.Centroid(wave), focus, false);

        Assert.Same(expected == "weak" ? weak : focus, chosen);
    }

    [Fact]
    public void WithoutTheVeteranBehaviourNothingIsPulledBack()
    {
        GameSimulation sim = Field(out OpponentAi ai);
        List<Unit> wave = Tanks(sim, Rival, 3, 20, 20);
        Unit enemy = Tank(sim, Enemy, 26, 20);
        OpponentAi.View v = Ready(sim, ai);
        SendOut(ai, wave);
        HealthPercent(wave[2], 10);
        ai.Targeting.Seed(pulled: [wave[0].Id]);

        Assert.Empty(ai.Targeting.PullBackDamaged(sim, v, wave, enemy));
        Assert.Empty(ai.Targeting.PulledBack);
        Assert.Empty(Pending<MoveUnitsCommand>(sim));
    }

    // The fighters stand at x = 20 and 21, the enemy at 30: the front is 9 tiles from it. A unit at 49 % in the front
    // line is pulled back four tiles behind the fighters; one more than a tile farther back keeps fighting.
    [Theory]
    [InlineData(21, true)]
    [InlineData(20, true)] // exactly one tile behind the front
    [InlineData(19, false)]
    public void OnlyBadlyDamagedUnitsInTheFrontLineArePulledBack(int x, bool pulled)
    {
        GameSimulation sim = Field(out OpponentAi ai);
        ai.RetreatsDamaged = true;
        List<Unit> fighters = Tanks(sim, Rival, 2, 20, 20);
        Unit damaged = Tank(sim, Rival, 22, 24);
        Unit enemy = Tank(sim, Enemy, 40, 20);
        OpponentAi.View v = Ready(sim, ai);
        enemy.Position = new TileCoord(30, 20).Center;
        damaged.Position = new TileCoord(x, 20).Center;
        damaged.Health = damaged.MaxHealth * 49 / 100;
        List<Unit> wave = [.. fighters, damaged];
        SendOut(ai, wave);

        HashSet<int> held = ai.Targeting.PullBackDamaged(sim, v, wave, enemy);

        Assert.Equal(pulled, held.Contains(damaged.Id));
        Assert.Equal(pulled, ai.Targeting.PulledBack.Contains(damaged.Id));
        if (pulled)
        {
            MoveUnitsCommand back = Assert.Single(Pending<MoveUnitsCommand>(sim));
            Assert.Equal(TargetingModule.Behind(sim, OpponentAi.Centroid(fighters), enemy.Position, 4), back.Target);
        }
    }

    // A unit at 49 % in the front line facing an enemy tank, or a factory with a guard tower beside it, is pulled
    // back; facing a factory that nothing in sight defends it fights on, and one pulled back earlier rejoins: nobody
    // mends it out there, and held back it would stand idle for good while the factory falls slower.
    [Theory]
    [InlineData("tank", true)]
    [InlineData("factory and tower", true)]
    [InlineData("factory", false)]
    public void DamagedUnitsArePulledBackOnlyFromTargetsThatFireBack(string facing, bool pulled)
    {
        GameSimulation sim = Field(out OpponentAi ai);
        ai.RetreatsDamaged = true;
        List<Unit> fighters = Tanks(sim, Rival, 2, 20, 20);
        Unit damaged = Tank(sim, Rival, 21, 21);
        Unit earlier = Tank(sim, Rival, 16, 20);
        Entity focus = facing == "tank" ? Tank(sim, Enemy, 26, 20) : Place(sim, "factory", Enemy, 26, 19);
        if (facing == "factory and tower")
            Place(sim, "guard_tower", Enemy, 30, 24);
        OpponentAi.View v = Ready(sim, ai);
        damaged.Health = damaged.MaxHealth * 49 / 100;
        earlier.Health = earlier.MaxHealth * 60 / 100;
        List<Unit> wave = [.. fighters, damaged, earlier];
        SendOut(ai, wave);
        ai.Targeting.Seed(pulled: [earlier.Id]);

        HashSet<int> held = ai.Targeting.PullBackDamaged(sim, v, wave, focus);

        Assert.Equal(pulled, held.Contains(damaged.Id));
        Assert.Equal(pulled, held.Contains(earlier.Id));
        Assert.Equal(pulled, ai.Targeting.PulledBack.Contains(earlier.Id));
    }

    // A pulled-back unit is left where it is while it moves to within three tiles of the rear point, or stands idle
    // within four tiles of it; otherwise it is sent back again.
    [Theory]
    [InlineData(true, 768, false)]
    [InlineData(true, 769, true)]
    [InlineData(false, 1024, false)]
    [InlineData(false, 1025, true)]
    public void APulledBackUnitOnItsWayOrWaitingAtTheRearIsLeftAlone(bool moving, int offRear, bool sentAgain)
    {
        GameSimulation sim = Field(out OpponentAi ai);
        ai.RetreatsDamaged = true;
        List<Unit> fighters = Tanks(sim, Rival, 2, 20, 20);
        Unit back = Tank(sim, Rival, 22, 24);
        Unit enemy = Tank(sim, Enemy, 30, 20);
        OpponentAi.View v = Ready(sim, ai);
        SendOut(ai, [.. fighters, back]);
        ai.Targeting.Seed(pulled: [back.Id]);
        HealthPercent(back, 60);
        WorldPos rear = TargetingModule.Behind(sim, OpponentAi.Centroid(fighters), enemy.Position, 4);
        WorldPos spot = new(rear.X, rear.Y + offRear);
        if (moving)
            Order(back, Rts.Simulation.Orders.Order.Move(spot));
        else
            back.Position = spot;

        HashSet<int> held = ai.Targeting.PullBackDamaged(sim, v, [.. fighters, back], enemy);

        Assert.Contains(back.Id, held);
        Assert.Equal(sentAgain, Pending<MoveUnitsCommand>(sim).Any(m => m.UnitIds!.Contains(back.Id) && m.Target == rear));
    }

    [Theory]
    [InlineData(74, true)]
    [InlineData(75, false)]
    public void APulledBackUnitStaysBackUntilItIsAtThreeQuartersHealth(int percent, bool stillBack)
    {
        GameSimulation sim = Field(out OpponentAi ai);
        ai.RetreatsDamaged = true;
        List<Unit> wave = Tanks(sim, Rival, 3, 20, 20);
        Unit enemy = Tank(sim, Enemy, 30, 20);
        OpponentAi.View v = Ready(sim, ai);
        SendOut(ai, wave);
        ai.Targeting.Seed(pulled: [wave[2].Id]);
        HealthPercent(wave[2], percent);
        Order(wave[2], Rts.Simulation.Orders.Order.Attack(enemy.Id));

        HashSet<int> held = ai.Targeting.PullBackDamaged(sim, v, wave, enemy);

        Assert.Equal(stillBack, held.Contains(wave[2].Id));
        Assert.Equal(stillBack, ai.Targeting.PulledBack.Contains(wave[2].Id));
        // Still back and fighting again: sent back once more.
        Assert.Equal(stillBack, Pending<MoveUnitsCommand>(sim).Any(m => m.UnitIds!.Contains(wave[2].Id)));
    }

    [Fact]
    public void APulledBackUnitGoesToTheRepairUnitFollowingTheWaveWhenThatIsBehindTheFront()
    {
        GameSimulation sim = Field(out OpponentAi ai);
        ai.RetreatsDamaged = true;
        List<Unit> wave = Tanks(sim, Rival, 3, 20, 20);
        Unit repair = Spawn(sim, "tpl_repair", Rival, 12, 20);
        Unit enemy = Tank(sim, Enemy, 30, 20);
        OpponentAi.View v = Ready(sim, ai);
        SendOut(ai, wave);
        Order(repair, Rts.Simulation.Orders.Order.Guard(wave[0].Id));
        HealthPercent(wave[2], 40);

        ai.Targeting.PullBackDamaged(sim, v, wave, enemy);

        MoveUnitsCommand back = Assert.Single(Pending<MoveUnitsCommand>(sim));
        Assert.Equal((Listed([wave[2].Id]), repair.Position), (Listed(back.UnitIds), back.Target));
    }

    [Fact]
    public void LongRangeUnitsHangBackBehindTheMovingMeleeUnits()
    {
        GameSimulation sim = Field(out OpponentAi ai);
        List<Unit> melee = Tanks(sim, Rival, 2, 20, 20);
        Unit mortar = Spawn(sim, "tpl_mortar_carrier", Rival, 21, 22);
        Unit parked = Spawn(sim, "tpl_mortar_carrier", Rival, 21, 24);
        Ready(sim, ai);
        WorldPos goal = new TileCoord(40, 20).Center;
        foreach (Unit u in melee)
            Order(u, Rts.Simulation.Orders.Order.Move(goal));
        WorldPos spot = TargetingModule.Behind(sim, OpponentAi.Centroid(melee), goal, 4);
        parked.Position = East(spot, 512);

        ai.Targeting.HangBack(sim, [.. melee, mortar, parked]);

        MoveUnitsCommand hang = Assert.Single(Pending<MoveUnitsCommand>(sim));
        Assert.Equal((Listed([mortar.Id]), spot), (Listed(hang.UnitIds), hang.Target));
        Assert.True(TargetingModule.IsLongRange(mortar));
        Assert.False(TargetingModule.IsLongRange(melee[0]));
    }

    [Fact]
    public void NoHangingBackWithoutMeleeUnitsOrWithoutAMoveOrder()
    {
        GameSimulation sim = Field(out OpponentAi ai);
        Unit tank = Tank(sim, Rival, 20, 20);
        Unit mortar = Spawn(sim, "tpl_mortar_carrier", Rival, 21, 22);
        Ready(sim, ai);
        Order(mortar, Rts.Simulation.Orders.Order.Move(new TileCoord(40, 20).Center));

        ai.Targeting.HangBack(sim, [mortar]);
        ai.Targeting.HangBack(sim, [tank, mortar]);

        Assert.Empty(Pending<MoveUnitsCommand>(sim));
    }

    private static WorldPos Chosen(OpponentAi ai, OpponentAi.View v)
    {
        Assert.True(ai.Targeting.TryChooseTarget(v, v.Base, out WorldPos target));
        return target;
    }
}
