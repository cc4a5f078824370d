using Rts.Simulation.AI;
using Rts.Simulation.Economy;
using Rts.Simulation.Entities;
using Rts.Simulation.Orders;
using Rts.Simulation.Tests.TestSupport;
using Rts.Simulation.Wildlife;
using SimCore;
using static Rts.Simulation.Tests.TestSupport.AiArmyTestWorld;
using static Rts.Simulation.Tests.TestSupport.AiTestWorld;

namespace Rts.Simulation.Tests.AI;

public class OpponentAiScoutingTests
{
    [Theory]
    [InlineData(399, "slime", 2047, true)]
    [InlineData(400, "slime", 100, false)] // enough gold: nobody goes, however close the slime
    [InlineData(0, "slime", 2048, false)] // a creature must be closer than eight tiles
    [InlineData(0, "pool", 2048, false)] // a pool by the rock is the gold strike's
    [InlineData(0, "pool", 2049, false)]
    public void ArmyUnitsClearWildlifeOffTheNearestGoldRockWhileGoldIsShort(int gold, string kind, int away, bool cleared)
    {
        GameSimulation sim = Field(out OpponentAi ai);
        Scenery rock = Scenery(sim, "rock_gold", 14, 14);
        List<Unit> army = Tanks(sim, Rival, 3, 8, 12);
        Entity threat = kind == "slime" ? Slime(sim, 30, 30) : Scenery(sim, "ooze_pool", 30, 30);
        sim.Players[Rival].GoldMilli = gold * 1000L;
        Ready(sim, ai);
        threat.Position = East(rock.Position, away);
        OpponentAi.View v = Look(sim, ai);

        ai.Scouting.SecureGold(sim, v);

        AttackCommand? attack = Pending<AttackCommand>(sim).SingleOrDefault();
        Assert.Equal(cleared, attack != null);
        if (attack != null)
            Assert.Equal((IdsOf(army), threat.Id), (Listed(attack.UnitIds), attack.TargetId));
    }

    [Fact]
    public void OfTwoPoolsByTheRockTheOneWithTheHigherIdGuardsIt()
    {
        GameSimulation sim = Field(out OpponentAi ai);
        Scenery rock = Scenery(sim, "rock_gold", 14, 14);
        Tanks(sim, Rival, 3, 8, 12);
        Scenery(sim, "ooze_pool", 17, 14);
        Scenery second = Scenery(sim, "ooze_pool", 14, 18);
        Ready(sim, ai);

        Assert.Equal(second, ai.PatrolsAndRaids.PoolGuarding(sim, rock));
    }

    // At most four units clear a rock: those already on the threat count, and so do those on another of the rock's
    // guards (a creature that comes nearest sends no second group), but not those fighting far from the rock.
    [Theory]
    [InlineData("threat", 0, 4)]
    [InlineData("threat", 2, 2)]
    [InlineData("threat", 4, 0)]
    [InlineData("other guard", 2, 2)]
    [InlineData("other guard", 4, 0)]
    [InlineData("far creature", 2, 4)]
    public void AtMostFourUnitsClearAGoldRock(string on, int already, int sent)
    {
        GameSimulation sim = Field(out OpponentAi ai);
        Scenery(sim, "rock_gold", 14, 14);
        List<Unit> army = Tanks(sim, Rival, 8, 6, 20);
        Unit slime = Slime(sim, 16, 16);
        Unit busy = on switch
        {
            "other guard" => Slime(sim, 14, 19),
            "far creature" => Slime(sim, 40, 40),
            _ => slime,
        };
        OpponentAi.View v = Ready(sim, ai);
        foreach (Unit u in army.Take(already))
            Order(u, Rts.Simulation.Orders.Order.Attack(busy.Id));

        ai.Scouting.SecureGold(sim, v);

        AttackCommand? attack = Pending<AttackCommand>(sim).SingleOrDefault();
        Assert.Equal(sent, attack?.UnitIds!.Length ?? 0);
        if (attack != null)
        {
            // The nearest to the slime go.
            string nearest = IdsOf(army.Skip(already).OrderBy(u => u.Position.DistanceSquaredTo(slime.Position))
                .ThenBy(u => u.Id).Take(sent));
            Assert.Equal(nearest, Listed(attack.UnitIds));
        }
    }

    // Units sent at the rock's guards one or two at a time only feed them: against wildlife in sight they go only
    // when they outweigh it, those already on the threat counting; a pool they leave to the gold strike however many
    // they are.
    [Theory]
    [InlineData("pool", 2, 0, 0, false)]
    [InlineData("pool", 3, 0, 0, false)]
    [InlineData("pool", 1, 2, 0, false)]
    [InlineData("slimes", 1, 0, 2, false)]
    [InlineData("slimes", 2, 0, 2, true)]
    [InlineData("slimes", 1, 1, 2, true)]
    public void ClearersSetOutOnlyStrongEnoughForTheRocksGuards(string kind, int free, int already, int slimes, bool sent)
    {
        GameSimulation sim = Field(out OpponentAi ai);
        Scenery(sim, "rock_gold", 14, 14);
        List<Unit> army = Tanks(sim, Rival, free + already, 8, 12);
        Entity threat = kind == "pool" ? Scenery(sim, "ooze_pool", 17, 14) : Slime(sim, 16, 16);
        for (int i = 1; i < slimes; i++)
            Slime(sim, 16, 17 + i);
        OpponentAi.View v = Ready(sim, ai);
        // Each slime in sight weighs as much as one tank.
        foreach (Unit u in SetupTestWorld.UnitsOf(sim, WildlifeOwner.Id))
            u.Health = army[0].Health;
        foreach (Unit u in army.Take(already))
            Order(u, Rts.Simulation.Orders.Order.Attack(threat.Id));

        ai.Scouting.SecureGold(sim, v);

        Assert.Equal(sent, Pending<AttackCommand>(sim).Count == 1);
    }

    [Fact]
    public void WhileAWaveIsOutTheGuardShareNearestTheBaseStaysHome()
    {
        GameSimulation sim = Field(out OpponentAi ai);
        Scenery(sim, "rock_gold", 14, 30);
        List<Unit> wave = Tanks(sim, Rival, 4, 40, 40);
        List<Unit> home = Enumerable.Range(0, 6).Select(i => Tank(sim, Rival, 6 + 3 * i, 10)).ToList();
        Unit slime = Slime(sim, 16, 30);
        OpponentAi.View v = Ready(sim, ai);
        SendOut(ai, wave);

        ai.Scouting.SecureGold(sim, v);

        // An army of ten keeps 25 % = 2 home: the two nearest the base; four of the other four go.
        AttackCommand attack = Assert.Single(Pending<AttackCommand>(sim));
        Assert.Equal(IdsOf(home.Skip(2)), Listed(attack.UnitIds));
        Assert.Equal(slime.Id, attack.TargetId);
    }

    [Fact]
    public void ACreatureBurrowedBesideTheRockBringsFourIdleUnitsOntoIt()
    {
        GameSimulation sim = Field(out OpponentAi ai);
        Scenery rock = Scenery(sim, "rock_gold", 14, 14);
        List<Unit> army = Tanks(sim, Rival, 6, 6, 20);
        Unit burrower = Slime(sim, 30, 30);
        OpponentAi.View v = Ready(sim, ai);
        burrower.Burrowing.Burrow = BurrowPhase.Underground;
        burrower.Position = East(rock.Position, 1536);
        Order(army[5], Rts.Simulation.Orders.Order.Move(ai.Army.Rally));

        ai.Scouting.SecureGold(sim, v);

        MoveUnitsCommand guard = Assert.Single(Pending<MoveUnitsCommand>(sim));
        Assert.Equal(rock.Position, guard.Target);
        Assert.Equal(IdsOf(army.Take(5).OrderBy(u => u.Position.DistanceSquaredTo(rock.Position)).ThenBy(u => u.Id).Take(4)),
            Listed(guard.UnitIds));
        Assert.Empty(Pending<AttackCommand>(sim));
    }

    // The base stands on tile (5, 5): the rings try 16 tiles along +X first, then 11 along +X and +Y, then 16 along +Y.
    [Theory]
    [InlineData(0, 21, 5)]
    [InlineData(1, 16, 16)]
    [InlineData(2, 5, 21)]
    public void WithoutGoldInReachTheFastestUnitScoutsTheFirstUnexploredRingPoint(int explored, int x, int y)
    {
        GameSimulation sim = Field(out OpponentAi ai);
        sim.Players[Rival].SeesAll = false;
        Tanks(sim, Rival, 2, 6, 8);
        Unit scout = Spawn(sim, "tpl_scout", Rival, 8, 8);
        OpponentAi.View v = Ready(sim, ai);
        Assert.Equal(new TileCoord(5, 5), TileCoord.FromWorld(v.Base));
        (int X, int Y)[] first = [(21, 5), (16, 16)];
        foreach ((int ex, int ey) in first.Take(explored))
            sim.Visibility.Fog.Reveal(Rival, new TileCoord(ex, ey).Center, 128);

        ai.Scouting.SecureGold(sim, v);

        MoveUnitsCommand go = Assert.Single(Pending<MoveUnitsCommand>(sim));
        Assert.Equal((Listed([scout.Id]), new TileCoord(x, y).Center), (Listed(go.UnitIds), go.Target));
        Assert.Equal(scout.Id, ai.Scouting.ScoutId);
    }

    [Fact]
    public void AScoutStillOnItsWayIsNotReplaced()
    {
        GameSimulation sim = Field(out OpponentAi ai);
        sim.Players[Rival].SeesAll = false;
        Tanks(sim, Rival, 2, 6, 8);
        Unit scout = Spawn(sim, "tpl_scout", Rival, 8, 8);
        OpponentAi.View v = Ready(sim, ai);
        ai.Scouting.SetScouts(gold: scout.Id);
        Order(scout, Rts.Simulation.Orders.Order.Move(new TileCoord(21, 5).Center));

        ai.Scouting.SecureGold(sim, v);

        Assert.Empty(Pending<MoveUnitsCommand>(sim));
    }

    [Fact]
    public void TheEnemyIsSearchedForByTheFastestFreeUnitOtherThanTheGoldScoutUntilABuildingIsKnown()
    {
        GameSimulation sim = Field(out OpponentAi ai);
        sim.Players[Rival].SeesAll = false;
        Unit tank = Tank(sim, Rival, 6, 8);
        Unit goldScout = Spawn(sim, "tpl_scout", Rival, 8, 8);
        Unit scout = Spawn(sim, "tpl_scout", Rival, 10, 8);
        Structure post = Place(sim, "command_center", Enemy, 40, 40);
        OpponentAi.View v = Ready(sim, ai);
        ai.Scouting.SetScouts(gold: goldScout.Id);

        ai.Scouting.FindEnemy(sim, v);

        MoveUnitsCommand go = Assert.Single(Pending<MoveUnitsCommand>(sim));
        Assert.Equal((Listed([scout.Id]), ai.Targeting.SearchTarget(sim, v, scout.Position, scout)), (Listed(go.UnitIds), go.Target));
        Assert.Equal(scout.Id, ai.Scouting.EnemyScoutId);
        Assert.True(ai.OrderedThisThink(scout.Id));

        // Once a single enemy building is known nobody else is sent, though the last one sent has stopped.
        ai.RememberStructure(post.Id);
        v = Look(sim, ai);
        ai.Scouting.FindEnemy(sim, v);
        Assert.Single(Pending<MoveUnitsCommand>(sim));
        Assert.False(ai.OrderedThisThink(tank.Id));
    }

    // An enemy known only by a tower or a solar panel: its command post and factories are still
    // to be found, so the search goes on; a known factory or command post ends it.
    [Theory]
    [InlineData("guard_tower", true)]
    [InlineData("solar_panel", true)]
    [InlineData("factory", false)]
    [InlineData("command_center", false)]
    public void TheSearchGoesOnUntilAnEnemyCommandPostOrFactoryIsKnown(string known, bool searches)
    {
        GameSimulation sim = Field(out OpponentAi ai);
        sim.Players[Rival].SeesAll = false;
        Spawn(sim, "tpl_scout", Rival, 10, 8);
        Structure seen = Place(sim, known, Enemy, 30, 30);
        Place(sim, "command_center", Enemy, 40, 40);
        Ready(sim, ai);
        ai.RememberStructure(seen.Id);
        OpponentAi.View v = Look(sim, ai);
        Assert.Contains(seen, v.KnownEnemyStructures);

        ai.Scouting.FindEnemy(sim, v);

        Assert.Equal(searches, Pending<MoveUnitsCommand>(sim).Count == 1);
    }

    // A turtle's fewest units a wave stays out with are three (a wave of ten). Once the last enemy's tower is known,
    // a searcher that was killed is followed by a party of three, the fastest free units. An army of fewer waits for
    // the army unit a factory is building, and goes with what it has when none is being built or when part of it is
    // busy (here a gold scout). A searcher still alive that has stopped is followed by one unit, and so is one killed
    // while nothing of the enemy that shoots is known, or while a second enemy is about.
    [Theory]
    [InlineData("none", 4, false, false, "guard_tower", 2, "scout")]
    [InlineData("alive", 4, true, false, "guard_tower", 2, "scout")]
    [InlineData("dead", 4, true, false, "guard_tower", 2, "scout,tank0,tank1")]
    [InlineData("dead", 4, true, false, "guard_tower", 3, "scout")]
    [InlineData("dead", 4, true, false, "solar_panel", 2, "scout")]
    [InlineData("dead", 4, true, false, "", 2, "scout")]
    [InlineData("dead", 2, true, false, "guard_tower", 2, "")]
    [InlineData("dead", 2, false, false, "guard_tower", 2, "scout,tank0")]
    [InlineData("dead", 2, true, true, "guard_tower", 2, "scout,tank0")]
    public void OnceTheLastEnemysTowerIsKnownASearcherLostIsFollowedByAParty(string last, int free, bool building,
        bool goldScout, string known, int players, string sent)
    {
        GameSimulation sim = Field(out OpponentAi ai, AiDifficulty.Normal, AiPersonality.Turtle, players: players);
        sim.Players[Rival].SeesAll = false;
        Structure factory = Place(sim, "factory", Rival, 12, 4);
        if (building)
            factory.Production!.Items.Add(new ProductionItem(sim.Data.Templates.Get("tpl_scout")) { Paid = true });
        Structure? seen = known.Length > 0 ? Place(sim, known, Enemy, 40, 40) : null;
        Unit scout = Spawn(sim, "tpl_scout", Rival, 10, 8);
        List<Unit> tanks = Tanks(sim, Rival, free - 1, 6, 8);
        Unit searcher = Spawn(sim, "tpl_scout", Rival, 30, 30);
        Unit gold = Spawn(sim, "tpl_scout", Rival, 6, 12);
        Ready(sim, ai);
        Assert.Equal(3, ai.Army.SmallestWave);
        ai.Scouting.SetScouts(gold: gold.Id, enemy: last == "none" ? 0 : searcher.Id);
        if (seen != null)
            ai.RememberStructure(seen.Id);
        if (!goldScout)
            sim.DestroyEntity(gold);
        if (last == "dead")
            sim.DestroyEntity(searcher);
        Settle(sim);
        OpponentAi.View v = Look(sim, ai);
        Assert.Equal(seen != null, seen != null && v.KnownEnemyStructures.Contains(seen));

        ai.Scouting.FindEnemy(sim, v);

        var names = new Dictionary<int, string> { [scout.Id] = "scout" };
        for (int i = 0; i < tanks.Count; i++)
            names[tanks[i].Id] = "tank" + i;
        MoveUnitsCommand? go = Pending<MoveUnitsCommand>(sim).SingleOrDefault();
        Assert.Equal(sent, go == null ? "" : string.Join(",", go.UnitIds!.Select(id => names[id])));
        if (go != null)
            Assert.Equal((scout.Id, ai.Targeting.SearchTarget(sim, v, scout.Position, scout)), (ai.Scouting.EnemyScoutId, go.Target));
    }
}
