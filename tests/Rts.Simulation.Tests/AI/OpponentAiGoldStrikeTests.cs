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

// A gold field as the map makes one: a slime pool with a gold rock two tiles from it, some 26 tiles from the rival's
// command post, out of the reach at which a pool threatens the base but within the gold reach.
public class OpponentAiGoldStrikeTests
{
    // Each tank weighs 200; the pool calls up six guards of 80 health, so a strike needs 720 to set out, four tanks;
    // the army must still hold a wave of three once the strike is out. Slimes in sight round the pool weigh what
    // they are, when that is more.
    [Theory]
    [InlineData(6, 0, 0)] // four would go, but too few would stay for a wave
    [InlineData(7, 0, 4)]
    [InlineData(12, 0, 4)] // as few as outweigh the guards
    [InlineData(12, 3, 9)] // three slimes of 400 in sight: 1,800 needed
    [InlineData(8, 3, 0)] // six spare after the guard share cannot outweigh them
    public void AGoldStrikeSetsOutOnlyOutweighingThePoolsGuardsByHalfAgain(int tanks, int slimes, int struck)
    {
        GameSimulation sim = GoldField(out OpponentAi ai, out Scenery pool, out List<Unit> army, tanks);
        for (int i = 0; i < slimes; i++)
            Slime(sim, 31 + i, 15).Health = 400;
        OpponentAi.View v = Ready(sim, ai);

        ai.PatrolsAndRaids.ClearThreatPools(sim, v);

        Assert.Equal(struck, ai.PatrolsAndRaids.PoolStrike.Count);
        Assert.Equal(struck > 0 ? pool.Id : 0, ai.PatrolsAndRaids.PoolTargetId);
        if (struck > 0)
        {
            // The tanks nearest the pool go.
            string nearest = IdsOf(army.OrderBy(u => u.Position.DistanceSquaredTo(pool.Position)).ThenBy(u => u.Id).Take(struck));
            Assert.Equal(nearest, Listed(ai.PatrolsAndRaids.PoolStrike));
        }
    }

    [Theory]
    [InlineData(0, 0, 0, false, true)]
    [InlineData(400, 0, 0, false, false)] // gold enough
    [InlineData(399, 0, 0, false, true)]
    [InlineData(0, 0, 0, true, false)] // a wave is out
    [InlineData(0, 5000, 0, false, false)] // the last strike that fell back still rests
    [InlineData(0, 1, 0, false, true)]
    [InlineData(0, 0, 9, false, false)] // the pool lies nine tiles from the rock: it guards another
    public void AGoldStrikeGoesOnlyWhileGoldIsShortNoWaveIsOutAndTheLastHasRested(int gold, int restUntil, int poolOff,
        bool waveOut, bool struck)
    {
        GameSimulation sim = GoldField(out OpponentAi ai, out Scenery pool, out _, 12);
        List<Unit> wave = Tanks(sim, Rival, 2, 40, 40);
        sim.Players[Rival].GoldMilli = gold * 1000L;
        ai.PatrolsAndRaids.SetNextGoldStrike(restUntil);
        OpponentAi.View v = Ready(sim, ai);
        if (poolOff > 0)
            pool.Position = East(Rock(sim).Position, poolOff * 256 + 1);
        if (waveOut)
            SendOut(ai, wave);

        ai.PatrolsAndRaids.ClearThreatPools(sim, v);

        Assert.Equal(struck, ai.PatrolsAndRaids.PoolStrike.Count > 0);
    }

    // The strike fights the pool's guards in sight first, the nearest to the pool, then the pool itself; a pool
    // seen once and out of sight now is gone to all the same.
    [Theory]
    [InlineData("slimes")]
    [InlineData("pool")]
    [InlineData("pool out of sight")]
    public void TheGoldStrikeFightsTheGuardsInSightThenThePool(string seen)
    {
        bool hidden = seen == "pool out of sight";
        GameSimulation sim = GoldField(out OpponentAi ai, out Scenery pool, out _, 12, seesAll: !hidden);
        Unit? nearest = null;
        if (seen == "slimes")
        {
            Slime(sim, 34, 12);
            nearest = Slime(sim, 31, 14);
        }

        Settle(sim);
        if (hidden)
            Explore(sim, 20, 36, 6, 20);
        Assert.Equal(!hidden, sim.Visibility.CanSee(Rival, pool));
        OpponentAi.View v = Look(sim, ai);

        ai.PatrolsAndRaids.ClearThreatPools(sim, v);

        string strike = Listed(ai.PatrolsAndRaids.PoolStrike);
        Assert.NotEqual("", strike);
        if (hidden)
        {
            MoveUnitsCommand move = Assert.Single(Pending<MoveUnitsCommand>(sim));
            Assert.Equal((strike, pool.Position), (Listed(move.UnitIds), move.Target));
        }
        else
        {
            AttackCommand attack = Assert.Single(Pending<AttackCommand>(sim));
            Assert.Equal((strike, nearest?.Id ?? pool.Id), (Listed(attack.UnitIds), attack.TargetId));
        }
    }

    // Strike units of 200 each against slimes in sight round the pool: weaker than them, the strike comes home,
    // breaks up and the next waits five minutes; a match for them, it fights on.
    [Theory]
    [InlineData(3, 2, 350, true)]
    [InlineData(3, 2, 300, false)]
    [InlineData(3, 0, 0, false)]
    public void AGoldStrikeWeakerThanWhatItMeetsComesHomeAndRests(int strikers, int slimes, int slimeHealth, bool home)
    {
        GameSimulation sim = GoldField(out OpponentAi ai, out Scenery pool, out List<Unit> army, strikers);
        for (int i = 0; i < slimes; i++)
            Slime(sim, 31 + i, 15).Health = slimeHealth;
        OpponentAi.View v = Ready(sim, ai);
        ai.PatrolsAndRaids.SetPoolStrike(army.Select(u => u.Id), pool.Id);

        ai.PatrolsAndRaids.ClearThreatPools(sim, v);

        MoveUnitsCommand? move = Pending<MoveUnitsCommand>(sim).SingleOrDefault();
        Assert.Equal(home, move != null);
        if (move != null)
        {
            Assert.Equal((IdsOf(army), ai.Army.Rally), (Listed(move.UnitIds), move.Target));
            Assert.Empty(ai.PatrolsAndRaids.PoolStrike);
            Assert.Equal(0, ai.PatrolsAndRaids.PoolTargetId);
            Assert.Equal(sim.CurrentTick + PatrolRaidModule.GoldStrikeRestTicks, ai.PatrolsAndRaids.NextGoldStrikeTick);
        }
        else
        {
            Assert.Equal(IdsOf(army), Listed(ai.PatrolsAndRaids.PoolStrike));
            Assert.Equal(0, ai.PatrolsAndRaids.NextGoldStrikeTick);
        }
    }

    // Clearing a gold rock's pool is the strike's work: the four clearers go for creatures by the rock only.
    [Theory]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void TheGoldClearersLeaveAPoolByTheRockToTheStrike(bool pool, bool cleared)
    {
        GameSimulation sim = Field(out OpponentAi ai);
        Scenery rock = Scenery(sim, "rock_gold", 28, 12);
        Tanks(sim, Rival, 4, 8, 12);
        if (pool)
            Scenery(sim, "ooze_pool", 30, 12);
        Unit slime = Slime(sim, 27, 14);
        slime.Health = 1;
        OpponentAi.View v = Ready(sim, ai);

        ai.Scouting.SecureGold(sim, v);

        Assert.Equal(cleared, Pending<AttackCommand>(sim).Count == 1);
        Assert.Equal(pool, ai.PatrolsAndRaids.PoolGuarding(sim, rock) != null);
    }

    // The gold rock 40 tiles out along the top edge: beyond the reach of a small map's gold miners, within that of a
    // map of 100 tiles, where gold fields lie that far out.
    [Theory]
    [InlineData(64, 34, false)]
    [InlineData(100, 50, true)]
    public void GoldMinersReachFartherOnALargerMap(int size, int reach, bool reached)
    {
        GameSimulation sim = Blank(size);
        Place(sim, "command_center", Rival, 4, 4);
        var ai = new OpponentAi(Rival, AiDifficulty.Hard);
        Scenery mineral = Scenery(sim, "rock_mineral", 14, 6);
        Scenery gold = Scenery(sim, "rock_gold", 45, 5);
        Spawn(sim, "tpl_miner", Rival, 9, 9);
        Unit second = Spawn(sim, "tpl_miner", Rival, 10, 9);
        Settle(sim);
        OpponentAi.View v = Look(sim, ai);

        ai.Miners.UseMiners(sim, v);

        Assert.Equal(reach, OpponentAi.GoldReach(sim));
        MineCommand sent = Pending<MineCommand>(sim).Single(c => c.UnitIds![0] == second.Id);
        Assert.Equal(reached ? gold.Id : mineral.Id, sent.TargetId);
    }

    // The rival's command post at (4, 4), a gold rock at (28, 12) and a pool at (30, 12) that calls up slimes, and a
    // Balanced Hard rival whose wave is three, with the tanks of 200 health in a row at (8, 12).
    private static GameSimulation GoldField(out OpponentAi ai, out Scenery pool, out List<Unit> army, int tanks,
        bool seesAll = true)
    {
        GameSimulation sim = Blank(48, seesAll: seesAll);
        Place(sim, "command_center", Rival, 4, 4);
        ai = new OpponentAi(Rival, AiDifficulty.Hard);
        ai.SetPersonality(AiPersonality.Balanced);
        ai.SetWaveSize(3);
        Scenery(sim, "rock_gold", 28, 12);
        pool = Scenery(sim, "ooze_pool", 30, 12);
        pool.SpawnCreature = sim.Data.Creatures.Get("slime");
        army = Tanks(sim, Rival, tanks, 8, 12);
        foreach (Unit u in army)
            u.Health = 200;
        return sim;
    }

    private static Scenery Rock(GameSimulation sim) =>
        sim.Entities.All.OfType<Scenery>().Single(s => s.Def.Id == "rock_gold");

    // Marks the rectangle of tiles explored by the rival, as a scout passing by would have.
    private static void Explore(GameSimulation sim, int x0, int x1, int y0, int y1)
    {
        bool[] explored = sim.Visibility.Fog.CopyExplored(Rival);
        for (int y = y0; y < y1; y++)
        {
            for (int x = x0; x < x1; x++)
                explored[y * sim.Map.Width + x] = true;
        }

        sim.Visibility.Fog.RestoreExplored(Rival, explored);
    }
}
