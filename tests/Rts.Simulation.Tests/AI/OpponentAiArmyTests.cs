using Rts.Simulation.AI;
using Rts.Simulation.Entities;
using Rts.Simulation.Orders;
using SimCore;
using static Rts.Simulation.Tests.TestSupport.AiArmyTestWorld;
using static Rts.Simulation.Tests.TestSupport.AiTestWorld;

namespace Rts.Simulation.Tests.AI;

public class OpponentAiArmyTests
{
    // A normal rival's wave size is 7, so a wave below 7 / 3 = 2 units comes home unless it went all in; the
    // strength it set out with is remembered as beaten, for the next wave to come again stronger.
    [Theory]
    [InlineData(2, false, true)]
    [InlineData(1, false, false)]
    [InlineData(1, true, true)]
    public void AWaveWornDownToAHandfulComesHomeWithoutCountingARetreat(int left, bool allIn, bool stillOut)
    {
        GameSimulation sim = Field(out OpponentAi ai, AiDifficulty.Normal);
        List<Unit> wave = Tanks(sim, Rival, left, 30, 30);
        OpponentAi.View v = Ready(sim, ai);
        SendOut(ai, wave, allIn);

        ai.Army.CommandArmy(sim, v);

        Assert.Equal(stillOut, ai.Attacking);
        Assert.Equal(stillOut ? left : 0, ai.Army.Wave.Count);
        Assert.Equal(0, ai.Retreats);
        bool sentToRally = Pending<MoveUnitsCommand>(sim).Any(c => c.Target == ai.Army.Rally);
        Assert.Equal(!stillOut, sentToRally);
        Assert.Equal(stillOut ? 0 : wave.Sum(u => u.Health), ai.Army.BeatenStrength);
    }

    // An easy turtle's wave size is 15, so a wave stays out with 5. One that left with five tanks and is down to
    // four or three comes home only once it has lost a third of its strength: one lost tank of five is not that,
    // two are, and so are four tanks worn to half their health.
    [Theory]
    [InlineData(4, 100, true)]
    [InlineData(3, 100, false)]
    [InlineData(4, 50, false)]
    public void AWaveBelowTheFewestItStaysOutWithComesHomeOnceItLostAThird(int left, int healthPercent, bool stillOut)
    {
        GameSimulation sim = Field(out OpponentAi ai, AiDifficulty.Easy, AiPersonality.Turtle);
        List<Unit> wave = Tanks(sim, Rival, 5, 30, 30);
        Ready(sim, ai);
        SendOut(ai, wave);
        foreach (Unit u in wave.Skip(left))
            sim.DestroyEntity(u);
        foreach (Unit u in wave.Take(left))
            HealthPercent(u, healthPercent);
        Settle(sim);

        ai.Army.CommandArmy(sim, Look(sim, ai));

        Assert.Equal((stillOut, stillOut ? left : 0), (ai.Attacking, ai.Army.Wave.Count));
    }

    [Fact]
    public void AWaveThatIsWipedOutEndsEvenWhenItWentAllIn()
    {
        GameSimulation sim = Field(out OpponentAi ai);
        Unit last = Tank(sim, Rival, 30, 30);
        Ready(sim, ai);
        SendOut(ai, [last], allIn: true);
        sim.DestroyEntity(last);
        OpponentAi.View v = Look(sim, ai);

        ai.Army.CommandArmy(sim, v);

        Assert.False(ai.Attacking);
        Assert.False(ai.Army.AllIn);
        Assert.Empty(Pending<MoveUnitsCommand>(sim));
        Assert.Equal(ai.Army.WaveLaunchStrength, ai.Army.BeatenStrength);
    }

    // The defence radius is 12 tiles and an intruder must be strictly inside it.
    [Theory]
    [InlineData(12 * 256, false)]
    [InlineData(12 * 256 - 1, true)]
    public void HomeUnitsAttackAnEnemyUnitStrictlyInsideTwelveTilesOfTheBase(int distance, bool attacked)
    {
        GameSimulation sim = Field(out OpponentAi ai);
        List<Unit> home = Tanks(sim, Rival, 2, 8, 12);
        Unit intruder = Tank(sim, Enemy, 30, 30);
        Ready(sim, ai);
        intruder.Position = East(ai.Look(sim).Base, distance);
        OpponentAi.View v = Look(sim, ai);

        ai.Army.CommandArmy(sim, v);

        AttackCommand[] attacks = Pending<AttackCommand>(sim).ToArray();
        Assert.Equal(attacked, attacks.Any(a => a.TargetId == intruder.Id));
        if (attacked)
            Assert.Equal(IdsOf(home), Listed(Assert.Single(attacks).UnitIds));
    }

    [Fact]
    public void WithHomeUnitsAlreadyOnTheIntruderNothingIsOrderedAndNothingLaunches()
    {
        GameSimulation sim = Field(out OpponentAi ai, AiDifficulty.Hard, AiPersonality.Rusher);
        List<Unit> home = Tanks(sim, Rival, 6, 8, 12);
        Unit intruder = Tank(sim, Enemy, 12, 8);
        OpponentAi.View v = Ready(sim, ai);
        foreach (Unit u in home)
            Order(u, Rts.Simulation.Orders.Order.Attack(intruder.Id));

        ai.Army.CommandArmy(sim, v);

        Assert.Empty(Pending<AttackCommand>(sim));
        Assert.Empty(Pending<MoveUnitsCommand>(sim));
        Assert.False(ai.Attacking);
    }

    // A normal turtle waits for waves of 10 and keeps 40 % home: ten units alone never make a wave. An army that
    // has not grown for 1800 ticks leaves without its reserve, and so does one still growing a unit now and then
    // once the gap has been over for 1800 ticks (it may never grow to a wave); one that is also starved of income
    // goes all in; no fresh wave leaves before the gap is over.
    [Theory]
    [InlineData(100, 0, 0, 0, false)]
    [InlineData(100, 1799, 0, 0, false)]
    [InlineData(100, 1800, 0, 6, false)]
    [InlineData(100, 0, 1799, 0, false)]
    [InlineData(100, 0, 1800, 6, false)]
    [InlineData(0, 1800, 0, 10, true)]
    [InlineData(0, 1800, -1, 0, false)]
    [InlineData(100, 1800, -1, 0, false)]
    public void ATurtleLaunchesOnlyWhenStalledOrStarvedAndNeverBeforeTheGap(int income, int idleTicks, int gapOverFor,
        int sent, bool allIn)
    {
        GameSimulation sim = Field(out OpponentAi ai, AiDifficulty.Normal, AiPersonality.Turtle);
        List<Unit> home = Enumerable.Range(0, 10).Select(i => Tank(sim, Rival, 6 + 2 * i, 20)).ToList();
        OpponentAi.View v = Ready(sim, ai);
        int now = sim.CurrentTick;
        v.Me.MineralIncomePerMinute = income;
        ai.Army.SetArmyPeak(10, now - idleTicks);
        ai.Army.SetTiming(nextWave: now - gapOverFor);

        ai.Army.CommandArmy(sim, v);

        Assert.Equal(sent > 0, ai.Attacking);
        Assert.Equal(allIn, ai.Army.AllIn);
        // The reserve that stays is the units nearest the base.
        Assert.Equal(IdsOf(home.OrderByDescending(u => u.Position.DistanceSquaredTo(v.Base)).Take(sent)),
            Listed(ai.Army.Wave));
        if (sent > 0)
        {
            Assert.Equal(now + ai.WaveGapTicks, ai.Army.NextWaveTick);
            Assert.Equal(home.Where(u => ai.Army.Wave.Contains(u.Id)).Sum(u => u.Health),
                ai.Army.WaveLaunchStrength);
            Assert.Equal((0, now), ai.Army.ArmyPeak);
        }
    }

    // Ten tanks of a turtle that has not grown for long, two of them standing in a pocket its own walls close all
    // round: those two can't leave, so they are neither counted nor sent, and of the eight others five go (three
    // stay home). In the open all ten count and six go.
    [Theory]
    [InlineData(false, 6)]
    [InlineData(true, 5)]
    public void UnitsWalledInAreNeitherCountedNorSentWithAWave(bool walled, int sent)
    {
        GameSimulation sim = Field(out OpponentAi ai, AiDifficulty.Normal, AiPersonality.Turtle);
        List<Unit> open = Enumerable.Range(0, 8).Select(i => Tank(sim, Rival, 6 + 2 * i, 20)).ToList();
        List<Unit> pocket = [Tank(sim, Rival, 30, 30), Tank(sim, Rival, 31, 30)];
        if (walled)
            WallRound(sim, 30, 30, 31, 30);
        OpponentAi.View v = Ready(sim, ai);
        v.Me.MineralIncomePerMinute = 100;
        ai.Army.SetArmyPeak(10, sim.CurrentTick - 1800);
        ai.Army.SetTiming(nextWave: sim.CurrentTick);

        ai.Army.CommandArmy(sim, v);

        Assert.Equal(sent, ai.Army.Wave.Count);
        Assert.Equal(!walled, pocket.Any(u => ai.Army.Wave.Contains(u.Id)));
    }

    // A wave out of two tanks that stand walled in (sent out before the walls closed) can't go anywhere: they leave
    // the wave, which is over, and no longer keeps a fresh one from leaving.
    [Fact]
    public void AWaveOfUnitsWalledInIsOver()
    {
        GameSimulation sim = Field(out OpponentAi ai);
        List<Unit> wave = [Tank(sim, Rival, 30, 30), Tank(sim, Rival, 31, 30)];
        WallRound(sim, 30, 30, 31, 30);
        Ready(sim, ai);
        SendOut(ai, wave);

        ai.Army.CommandArmy(sim, Look(sim, ai));

        Assert.Empty(ai.Army.Wave);
        Assert.False(ai.Attacking);
    }

    // Three units are too few to count as stalled for a turtle waiting on waves of 10, yet an army that has not
    // grown for nine minutes leaves; the two sent (one stays home) are fewer than a wave may shrink to, so they go all
    // in rather than being called home at the next think.
    [Theory]
    [InlineData(1800, 0, false)]
    [InlineData(5399, 0, false)]
    [InlineData(5400, 2, true)]
    public void ASmallArmyThatHasNotGrownForLongLeavesAllIn(int idleTicks, int sent, bool allIn)
    {
        GameSimulation sim = Field(out OpponentAi ai, AiDifficulty.Normal, AiPersonality.Turtle);
        List<Unit> home = Enumerable.Range(0, 3).Select(i => Tank(sim, Rival, 6 + 2 * i, 20)).ToList();
        OpponentAi.View v = Ready(sim, ai);
        v.Me.MineralIncomePerMinute = 100;
        ai.Army.SetArmyPeak(3, sim.CurrentTick - idleTicks);
        ai.HoldFirstAttackUntil(0);

        ai.Army.CommandArmy(sim, v);
        Assert.Equal((sent > 0, allIn), (ai.Attacking, ai.Army.AllIn));
        Assert.Equal(sent, ai.Army.Wave.Count);
        if (sent == 0)
            return;

        // The unit nearest the base stays home, and the next think keeps the small wave out.
        Assert.Equal(home[0].Id, Assert.Single(home, u => !ai.Army.Wave.Contains(u.Id)).Id);
        sim.Tick();
        ai.Army.CommandArmy(sim, Look(sim, ai));
        Assert.Equal((true, sent), (ai.Attacking, ai.Army.Wave.Count));
    }

    [Fact]
    public void AReinforcementJoinsTheWaveOutWithoutResettingItsGapAndMakesItAnOrdinaryWave()
    {
        GameSimulation sim = Field(out OpponentAi ai, AiDifficulty.Hard, AiPersonality.Rusher);
        List<Unit> wave = Tanks(sim, Rival, 3, 30, 30);
        List<Unit> home = Tanks(sim, Rival, 3, 6, 12);
        OpponentAi.View v = Ready(sim, ai);
        SendOut(ai, wave, allIn: true);
        int strength = ai.Army.WaveLaunchStrength;
        ai.Army.SetTiming(nextWave: sim.CurrentTick + 500);

        ai.Army.CommandArmy(sim, v);

        Assert.Equal(IdsOf(wave.Concat(home)), Listed(ai.Army.Wave));
        Assert.False(ai.Army.AllIn);
        Assert.Equal(sim.CurrentTick + 500, ai.Army.NextWaveTick);
        Assert.Equal(strength + home.Sum(u => u.Health), ai.Army.WaveLaunchStrength);
    }

    [Theory]
    [InlineData(1000, 449, 0, true)] // lost more than 55 %
    [InlineData(1000, 450, 0, false)]
    [InlineData(1000, 700, 1050, true)] // lost a quarter and outmatched half as much again
    [InlineData(1000, 700, 1049, false)]
    [InlineData(1000, 750, 5000, false)] // three quarters left: stays, whatever it faces
    [InlineData(0, 100, 5000, false)]
    public void AWaveFallsBackWhenWornDownOrOutmatched(int launched, int left, int enemyHealth, bool retreat)
    {
        GameSimulation sim = Field(out OpponentAi ai);
        Unit tank = Tank(sim, Rival, 30, 30);
        Unit enemy = Tank(sim, Enemy, 40, 30);
        Ready(sim, ai);
        tank.MaxHealth = 1000;
        tank.Health = left;
        enemy.MaxHealth = 10000;
        enemy.Health = Math.Max(1, enemyHealth);
        if (enemyHealth == 0)
            sim.DestroyEntity(enemy);
        OpponentAi.View v = Look(sim, ai);
        ai.Army.SendOut([tank.Id], launched, goneAllIn: false);

        Assert.Equal(retreat, ai.Army.ShouldRetreat(sim, v));
    }

    // A wave of three worn to 60 % on its way: with nothing in reach it measures its losses from what is left, so
    // worn on to 40 % of what it set out with (two thirds of what it had once the way was over) it fights on; with
    // an enemy tank in reach it was still fighting the same fight, and at 40 % it falls back.
    [Theory]
    [InlineData(false, false)]
    [InlineData(true, true)]
    public void AWaveCountsItsLossesFromWhereItLastHadNothingInReach(bool enemyInReach, bool retreat)
    {
        GameSimulation sim = Field(out OpponentAi ai);
        List<Unit> wave = Tanks(sim, Rival, 3, 30, 30);
        if (enemyInReach)
            Tank(sim, Enemy, 36, 30);
        Ready(sim, ai);
        SendOut(ai, wave);
        foreach (Unit u in wave)
            HealthPercent(u, 60);

        ai.Army.CommandArmy(sim, Look(sim, ai));

        Assert.Equal(enemyInReach ? wave.Sum(u => u.MaxHealth) : wave.Sum(u => u.Health), ai.Army.WaveLaunchStrength);
        foreach (Unit u in wave)
            HealthPercent(u, 40);
        Assert.Equal(retreat, ai.Army.ShouldRetreat(sim, Look(sim, ai)));
    }

    // A wave of three among the buildings of an enemy base, two tanks at home: a wave needs three more to be
    // reinforced, but one that meets no armed enemy vehicle there, only towers at most, gets every tank beyond the
    // home guard.
    [Theory]
    [InlineData(null, true)]
    [InlineData("tank", false)]
    [InlineData("tower", true)]
    public void AWaveUnopposedInTheEnemyBaseIsJoinedByTheTanksAtHome(string? defender, bool joined)
    {
        GameSimulation sim = Field(out OpponentAi ai);
        List<Unit> wave = Tanks(sim, Rival, 3, 30, 30);
        List<Unit> home = Tanks(sim, Rival, 2, 8, 8);
        Structure depot = Place(sim, "depot", Enemy, 32, 34);
        if (defender == "tank")
            Tank(sim, Enemy, 36, 30);
        else if (defender == "tower")
            Place(sim, "guard_tower", Enemy, 38, 30);
        OpponentAi.View v = Ready(sim, ai);
        SendOut(ai, wave);
        ai.RememberStructure(depot.Id);

        ai.Army.CommandArmy(sim, Look(sim, ai));

        Assert.Equal(joined, Orders<MoveUnitsCommand>(sim).Any(ids => Listed(ids) == IdsOf(home)));
        Assert.Equal(joined ? 5 : 3, ai.Army.Wave.Count);
    }

    [Fact]
    public void AFallBackSendsTheWaveToTheRallyPointToRegroupAndAsksForABiggerNextWave()
    {
        GameSimulation sim = Field(out OpponentAi ai, AiDifficulty.Hard, AiPersonality.Rusher); // wave size 4
        List<Unit> wave = Tanks(sim, Rival, 3, 30, 30);
        Tanks(sim, Rival, 6, 6, 12);
        OpponentAi.View v = Ready(sim, ai);
        SendOut(ai, wave);
        ai.Army.SendOut([], ai.Army.WaveLaunchStrength * 3, goneAllIn: false);
        ai.Army.SetTiming(bonus: 3);
        int now = sim.CurrentTick;

        ai.Army.CommandArmy(sim, v);

        MoveUnitsCommand back = Assert.Single(Pending<MoveUnitsCommand>(sim));
        Assert.Equal((ai.Army.Rally, IdsOf(wave)), (back.Target, Listed(back.UnitIds)));
        Assert.False(ai.Attacking);
        Assert.Equal((1, now + 600, 4), (ai.Retreats, ai.Army.RegroupUntilTick, ai.Army.WaveBonus));
        Assert.Equal(ai.Army.WaveLaunchStrength, ai.Army.BeatenStrength);

        // While regrouping the six at home do not leave, though they would make a wave of 4 + 4.
        ai.Army.SetArmyPeak(0, ai.Army.ArmyPeak.Tick);
        v = Look(sim, ai);
        ai.Army.SetTiming(nextWave: 0);
        ai.Army.CommandArmy(sim, v);
        Assert.False(ai.Attacking);
        Assert.True(ai.Regrouping(sim));
    }

    // A turtle (wave of 12, 40 % kept home) after a retreat: the wave that comes again takes half the home guard
    // along, so its ten tanks at home would send eight, still far from the 16 the next wave waits for, and the army
    // grew lately so it is not stalled. It comes again once the eight are stronger than the beaten wave set out
    // with, or after nine minutes past the regrouping, and never when no wave fell back. The two tanks nearest the
    // base stay home.
    [Theory]
    [InlineData(-1, 0, true)]
    [InlineData(0, 0, false)]
    [InlineData(0, ArmyModule.LongStalledTicks, true)]
    [InlineData(0, ArmyModule.LongStalledTicks - 1, false)]
    [InlineData(null, ArmyModule.LongStalledTicks, false)]
    public void AWaveThatFellBackComesAgainOnceStrongerOrAfterWaitingLong(int? beatenAbove, int regroupedAgo, bool launches)
    {
        GameSimulation sim = Field(out OpponentAi ai, AiDifficulty.Hard, AiPersonality.Turtle);
        List<Unit> home = Tanks(sim, Rival, 10, 6, 14);
        OpponentAi.View v = Ready(sim, ai);
        int now = sim.CurrentTick;
        long eight = home.Take(8).Sum(u => (long)u.Health);
        ai.Army.SetTiming(nextWave: now, regroupUntil: now - regroupedAgo, bonus: 4, retreatCount: 1,
            beaten: beatenAbove is { } above ? (int)eight + above : 0);
        ai.Army.SetArmyPeak(10, now - 60);

        ai.Army.CommandArmy(sim, v);

        Assert.Equal(launches, ai.Attacking);
        Assert.Equal(launches ? IdsOf(home.Skip(2)) : "", Listed(ai.Army.Wave));
        if (launches)
            Assert.Equal(0, ai.Army.BeatenStrength);
    }

    // A normal turtle waits for waves of 10 with 40 % kept home: its ten tanks at home would send six, and the army
    // grew lately, so by size alone nothing leaves. It presses the attack at once when the six are more than twice
    // what it knows stands by the enemy command post it would go for (the known towers round it, the enemy's tanks in
    // sight), but not with nothing known to go for, and not after a wave fell back (the beaten wave is the measure).
    [Theory]
    [InlineData(true, 0, 0, false, true)]
    [InlineData(true, 1, 0, false, true)]
    [InlineData(true, 3, 0, false, false)]
    [InlineData(true, 0, 4, false, false)]
    [InlineData(true, 0, 0, true, false)]
    [InlineData(false, 0, 0, false, false)]
    public void AClearlyStrongerArmyPressesTheAttackBeforeItIsFullSize(bool known, int towers, int tanks, bool fellBack,
        bool launches)
    {
        GameSimulation sim = Field(out OpponentAi ai, AiDifficulty.Normal, AiPersonality.Turtle);
        List<Unit> home = Tanks(sim, Rival, 10, 6, 14);
        Structure post = Place(sim, "command_center", Enemy, 36, 36);
        var towersAt = new List<Structure>();
        for (int i = 0; i < towers; i++)
            towersAt.Add(Place(sim, "guard_tower", Enemy, 33 + 3 * i, 40));
        Tanks(sim, Enemy, tanks, 34, 32);
        if (!known)
        {
            sim.DestroyEntity(post);
            towersAt.ForEach(sim.DestroyEntity);
        }

        OpponentAi.View v = Ready(sim, ai);
        int now = sim.CurrentTick;
        ai.Army.SetTiming(nextWave: 0, beaten: fellBack ? 100000 : 0);
        ai.Army.SetArmyPeak(10, now - 60);

        ai.Army.CommandArmy(sim, v);

        Assert.Equal(launches, ai.Attacking);
        Assert.Equal(launches ? 6 : 0, ai.Army.Wave.Count);
    }

    // One home tank of 500 health against an intruder inside the defence radius and a second enemy tank exactly
    // twelve tiles from the base, which counts towards the enemy near the base: the wave is recalled only when the two
    // are stronger than the home tank.
    [Theory]
    [InlineData(300, 201, true)]
    [InlineData(300, 200, false)]
    public void AWaveIsRecalledOnlyWhenTheEnemyNearTheBaseIsStrongerThanItsDefence(int intruderHealth, int edgeHealth,
        bool recalled)
    {
        GameSimulation sim = Field(out OpponentAi ai);
        List<Unit> wave = Tanks(sim, Rival, 4, 30, 30);
        Unit guard = Tank(sim, Rival, 8, 8);
        Unit intruder = Tank(sim, Enemy, 12, 12);
        Unit edge = Tank(sim, Enemy, 40, 40);
        Ready(sim, ai);
        OpponentAi.View v = Look(sim, ai);
        edge.Position = new WorldPos(v.Base.X, v.Base.Y + 12 * 256);
        guard.MaxHealth = intruder.MaxHealth = edge.MaxHealth = 1000;
        guard.Health = 500;
        intruder.Health = intruderHealth;
        edge.Health = edgeHealth;
        v = Look(sim, ai);
        SendOut(ai, wave);

        ai.Army.CommandArmy(sim, v);

        Assert.Equal(recalled, !ai.Attacking);
        Assert.Equal(recalled, Pending<MoveUnitsCommand>(sim).Any(m => m.Target == v.Base));
        // Not recalled: the home tank goes for the intruder.
        Assert.Equal(!recalled, Pending<AttackCommand>(sim).Any(a => a.TargetId == intruder.Id && a.UnitIds!.Contains(guard.Id)));
    }

    // While the army regroups after a retreat only a starved army leaves (all in); a stalled one waits it out.
    [Theory]
    [InlineData(0, true)]
    [InlineData(100, false)]
    public void WhileRegroupingOnlyAStarvedArmyLeaves(int income, bool launches)
    {
        GameSimulation sim = Field(out OpponentAi ai);
        List<Unit> home = Tanks(sim, Rival, 10, 6, 14);
        OpponentAi.View v = Ready(sim, ai);
        int now = sim.CurrentTick;
        v.Me.MineralIncomePerMinute = income;
        ai.Army.SetTiming(regroupUntil: now + 1);
        ai.Army.SetArmyPeak(10, now - 1800);

        ai.Army.CommandArmy(sim, v);

        Assert.Equal(launches, ai.Attacking);
        Assert.Equal(launches, ai.Army.AllIn);
        Assert.Equal(launches ? IdsOf(home) : "", Listed(ai.Army.Wave));
    }

    [Fact]
    public void AWaveIsCalledHomeWhenIntrudersOutmatchTheBaseWithoutRegrouping()
    {
        GameSimulation sim = Field(out OpponentAi ai);
        List<Unit> wave = Tanks(sim, Rival, 4, 30, 30);
        List<Unit> intruders = Tanks(sim, Enemy, 2, 9, 12);
        OpponentAi.View v = Ready(sim, ai);
        SendOut(ai, wave);
        foreach (Structure s in v.Structures)
            s.Health = 1; // the command post is no tower: it adds nothing to the base's strength anyway

        ai.Army.CommandArmy(sim, v);

        MoveUnitsCommand home = Assert.Single(Pending<MoveUnitsCommand>(sim));
        Assert.Equal((v.Base, IdsOf(wave)), (home.Target, Listed(home.UnitIds)));
        Assert.Equal((1, 0, 0), (ai.Retreats, ai.Army.RegroupUntilTick, ai.Army.WaveBonus));
        Assert.All(wave, u => Assert.True(ai.OrderedThisThink(u.Id)));
    }

    // A rusher's fresh wave of six: the two fastest (the scouts) go round the side first, the tanks straight on.
    [Theory]
    [InlineData(0, 1)]
    [InlineData(60, -1)]
    [InlineData(120, 1)]
    public void AFreshWaveOfSixFlanksWithItsFastestThirdOnASideThatTurnsEverySixtyTicks(int waitTicks, int side)
    {
        GameSimulation sim = Field(out OpponentAi ai, AiDifficulty.Hard, AiPersonality.Rusher);
        ai.Flanks = true;
        List<Unit> tanks = Tanks(sim, Rival, 4, 8, 14);
        List<Unit> scouts = [Spawn(sim, "tpl_scout", Rival, 14, 14), Spawn(sim, "tpl_scout", Rival, 16, 14)];
        Structure enemyPost = Place(sim, "command_center", Enemy, 40, 40);
        Ready(sim, ai);
        Run(sim, waitTicks + 30 - sim.CurrentTick); // half way through the minute
        OpponentAi.View v = Look(sim, ai);

        ai.Army.CommandArmy(sim, v);

        MoveUnitsCommand[] moves = Pending<MoveUnitsCommand>(sim).ToArray();
        Assert.Equal(3, moves.Length);
        Assert.Equal((IdsOf(tanks), enemyPost.Position, false), (Listed(moves[0].UnitIds), moves[0].Target, moves[0].Queue));
        WorldPos flank = TargetingModule.FlankPoint(sim, OpponentAi.Centroid(tanks.Concat(scouts).ToList()), enemyPost.Position, side);
        Assert.Equal((IdsOf(scouts), flank, false), (Listed(moves[1].UnitIds), moves[1].Target, moves[1].Queue));
        Assert.Equal((IdsOf(scouts), enemyPost.Position, true), (Listed(moves[2].UnitIds), moves[2].Target, moves[2].Queue));
        Assert.Equal(IdsOf(scouts), Listed(ai.Targeting.Flankers));
    }

    [Theory]
    [InlineData(false, 6)]
    [InlineData(true, 5)]
    public void NoFlankWithoutTheVeteranBehaviourOrBelowSixUnits(bool flanks, int units)
    {
        GameSimulation sim = Field(out OpponentAi ai, AiDifficulty.Hard, AiPersonality.Rusher);
        ai.Flanks = flanks;
        List<Unit> home = Tanks(sim, Rival, units, 8, 14);
        Place(sim, "command_center", Enemy, 40, 40);
        OpponentAi.View v = Ready(sim, ai);

        ai.Army.CommandArmy(sim, v);

        MoveUnitsCommand go = Assert.Single(Pending<MoveUnitsCommand>(sim));
        Assert.Equal(IdsOf(home), Listed(go.UnitIds));
        Assert.Empty(ai.Targeting.Flankers);
    }

    // Idle home units farther than three tiles from the rally point are called to it.
    [Theory]
    [InlineData(768, false)]
    [InlineData(769, true)]
    public void IdleHomeUnitsGatherAtTheRallyPoint(int away, bool called)
    {
        GameSimulation sim = Field(out OpponentAi ai);
        Unit tank = Tank(sim, Rival, 30, 30);
        Ready(sim, ai);
        tank.Position = East(ai.Army.Rally, away);
        OpponentAi.View v = Look(sim, ai);
        ai.HoldFirstAttackUntil(10000);

        ai.Army.CommandArmy(sim, v);

        Assert.Equal(called, Pending<MoveUnitsCommand>(sim).Any(m => m.Target == ai.Army.Rally && m.UnitIds!.Contains(tank.Id)));
    }

    [Fact]
    public void AWaveWithNothingInReachSearchesUntilItKnowsABuildingAndThenGoesForIt()
    {
        GameSimulation sim = Field(out OpponentAi ai);
        sim.Players[Rival].SeesAll = false;
        List<Unit> wave = Tanks(sim, Rival, 3, 20, 20);
        Structure depot = Place(sim, "depot", Enemy, 40, 40);
        OpponentAi.View v = Ready(sim, ai);
        SendOut(ai, wave);

        ai.Army.CommandArmy(sim, v);

        MoveUnitsCommand search = Assert.Single(Pending<MoveUnitsCommand>(sim));
        Assert.Equal(IdsOf(wave), Listed(search.UnitIds));
        Assert.False(sim.Visibility.IsExplored(Rival, TileCoord.FromWorld(search.Target)));

        ai.RememberStructure(depot.Id);
        v = Look(sim, ai);
        ai.Army.CommandArmy(sim, v);

        MoveUnitsCommand attack = Pending<MoveUnitsCommand>(sim)[^1];
        Assert.Equal((IdsOf(wave), depot.Position), (Listed(attack.UnitIds), attack.Target));
    }

    // Three tanks in a row with an enemy building the given tiles beyond the last, and the enemy's factory far off:
    // a wall or lab in reach is not worth the wave's time while it knows the factory that keeps the enemy in the
    // match, so it goes for that; a building within two tiles is in the way and is shot; an armed tower is a
    // target in its own right.
    [Theory]
    [InlineData("wall", 4, true, true)]
    [InlineData("research_lab", 5, true, true)]
    [InlineData("wall", 2, true, false)]
    [InlineData("guard_tower", 4, true, false)]
    public void AWaveLeavesPlainBuildingsForTheFactoryThatKeepsTheEnemyInTheMatch(string building, int away,
        bool factoryStands, bool goesForFactory)
    {
        GameSimulation sim = Field(out OpponentAi ai);
        List<Unit> wave = Tanks(sim, Rival, 3, 20, 20);
        Structure near = Place(sim, building, Enemy, 22 + away, 20);
        Structure? factory = factoryStands ? Place(sim, "factory", Enemy, 40, 40) : null;
        Ready(sim, ai);
        SendOut(ai, wave);

        ai.Army.CommandArmy(sim, Look(sim, ai));

        AttackCommand attack = Assert.Single(Pending<AttackCommand>(sim));
        Assert.Equal((IdsOf(wave), goesForFactory ? factory!.Id : near.Id), (Listed(attack.UnitIds), attack.TargetId));
    }

    // The same wave knowing no command post or factory of the enemy's: its command post stands somewhere past the
    // buildings the wave knows, so the wave goes on eight tiles past them (past the middle of all it knows of that
    // enemy's) rather than grind through a wall; a building within two tiles is in the way and is shot all the same.
    [Theory]
    [InlineData(4, false, "past 34")]
    [InlineData(2, false, "shoots")]
    [InlineData(4, true, "past 37")]
    public void AWaveThatKnowsNoCommandPostOrFactoryGoesOnPastTheBuildingsItKnows(int away, bool labBeyond,
        string expected)
    {
        GameSimulation sim = Field(out OpponentAi ai);
        List<Unit> wave = Tanks(sim, Rival, 3, 20, 20);
        Structure wall = Place(sim, "wall", Enemy, 22 + away, 20);
        if (labBeyond)
            Place(sim, "research_lab", Enemy, 32, 19);
        Ready(sim, ai);
        SendOut(ai, wave);

        ai.Army.CommandArmy(sim, Look(sim, ai));

        if (expected == "shoots")
        {
            AttackCommand attack = Assert.Single(Pending<AttackCommand>(sim));
            Assert.Equal((IdsOf(wave), wall.Id), (Listed(attack.UnitIds), attack.TargetId));
            return;
        }

        Assert.Empty(Pending<AttackCommand>(sim));
        MoveUnitsCommand move = Assert.Single(Pending<MoveUnitsCommand>(sim));
        TileCoord to = TileCoord.FromWorld(move.Target);
        Assert.Equal((IdsOf(wave), expected), (Listed(move.UnitIds), "past " + to.X));
        Assert.True(Math.Abs(to.Y - 20) <= 1, to.ToString());
    }

    [Fact]
    public void AWaveInReachOfTheEnemyShootsTheBestTargetAndLeavesFlankersOnTheirWayAlone()
    {
        GameSimulation sim = Field(out OpponentAi ai);
        List<Unit> wave = Tanks(sim, Rival, 3, 20, 20);
        Unit flanker = Tank(sim, Rival, 20, 40);
        Unit enemy = Tank(sim, Enemy, 27, 20);
        Place(sim, "guard_tower", Enemy, 20, 27);
        OpponentAi.View v = Ready(sim, ai);
        SendOut(ai, wave.Append(flanker));
        Order(flanker, Rts.Simulation.Orders.Order.Move(new TileCoord(30, 30).Center));
        ai.Targeting.Seed(flanking: [flanker.Id]);

        ai.Army.CommandArmy(sim, v);

        AttackCommand attack = Assert.Single(Pending<AttackCommand>(sim));
        Assert.Equal((IdsOf(wave), enemy.Id), (Listed(attack.UnitIds), attack.TargetId));
        Assert.Contains(flanker.Id, ai.Targeting.Flankers);
    }

    // A guard tower's gun reaches 5 tiles and a mortar 8: a mortar of a wave (one that went all in, so it stays out
    // alone) within a tile of the tower's reach backs off to 7 tiles and then shells it, one farther off shells it at
    // once, one shelling it from there is left alone, though an enemy tank is nearer; a cannon tank, which doesn't
    // outrange the tower by two tiles, goes for the tank.
    [Theory]
    [InlineData("tpl_mortar_carrier", 2, false, "back off")]
    [InlineData("tpl_mortar_carrier", 6, false, "back off")]
    [InlineData("tpl_mortar_carrier", 7, false, "shell")]
    [InlineData("tpl_mortar_carrier", 7, true, "none")]
    [InlineData("tpl_warden_cannon", 2, false, "tank")]
    public void LongRangeUnitsShellATowerTheyOutrangeFromBeyondItsReach(string template, int tilesFromTower,
        bool shelling, string expected)
    {
        GameSimulation sim = Field(out OpponentAi ai);
        Structure tower = Place(sim, "guard_tower", Enemy, 20, 30);
        Unit unit = Spawn(sim, template, Rival, 20 + tilesFromTower, 30);
        Unit enemy = Tank(sim, Enemy, 20 + tilesFromTower, 31);
        Ready(sim, ai);
        unit.Position = East(tower.Position, tilesFromTower * 256);
        if (shelling)
            Order(unit, Rts.Simulation.Orders.Order.Attack(tower.Id));
        SendOut(ai, [unit], allIn: true);

        ai.Army.CommandArmy(sim, Look(sim, ai));

        List<MoveUnitsCommand> moves = Pending<MoveUnitsCommand>(sim);
        List<AttackCommand> attacks = Pending<AttackCommand>(sim);
        switch (expected)
        {
            case "back off":
                Assert.Equal(East(tower.Position, 7 * 256), Assert.Single(moves).Target);
                AttackCommand queued = Assert.Single(attacks);
                Assert.Equal((tower.Id, true), (queued.TargetId, queued.Queue));
                break;
            case "shell":
                Assert.Empty(moves);
                Assert.Equal((tower.Id, false), (Assert.Single(attacks).TargetId, Assert.Single(attacks).Queue));
                break;
            case "none":
                Assert.Empty(moves);
                Assert.Empty(attacks);
                break;
            default:
                Assert.Equal(enemy.Id, Assert.Single(attacks).TargetId);
                break;
        }
    }

    // A wave worn to 70 % with a 5000-health tower 8 tiles off and an enemy tank of 1 health beside it: a mortar wave
    // standing beyond the tower's reach is not outmatched by what can't hurt it; within its reach, or as cannon tanks
    // that don't outrange it, it is. Without the tank the tower alone never outmatches the wave: towers don't chase
    // a wave that falls back, so it fights on until it is worn below 45 %.
    [Theory]
    [InlineData("tpl_mortar_carrier", 8, true, false)]
    [InlineData("tpl_mortar_carrier", 5, true, true)]
    [InlineData("tpl_warden_cannon", 8, true, true)]
    [InlineData("tpl_warden_cannon", 8, false, false)]
    [InlineData("tpl_mortar_carrier", 5, false, false)]
    public void ATowerTheWaveOutrangesAndStandsOutOfDoesNotOutmatchIt(string template, int tilesFromTower, bool tank,
        bool retreat)
    {
        GameSimulation sim = Field(out OpponentAi ai);
        Structure tower = Place(sim, "guard_tower", Enemy, 20, 30);
        Unit unit = Spawn(sim, template, Rival, 20 + tilesFromTower, 30);
        Unit? guard = tank ? Tank(sim, Enemy, 20, 33) : null;
        Ready(sim, ai);
        unit.Position = East(tower.Position, tilesFromTower * 256);
        tower.MaxHealth = 5000;
        tower.Health = 5000;
        unit.MaxHealth = 1000;
        unit.Health = 700;
        if (guard != null)
            guard.Health = 1;
        ai.Army.SendOut([unit.Id], 1000, goneAllIn: false);

        Assert.Equal(retreat, ai.Army.ShouldRetreat(sim, Look(sim, ai)));
    }

    // A turtle of ten tanks keeps four home and waits for a wave of ten: it would wait for good once no more units
    // fit under the population cap, so at the cap the six leave at once, as an army that stopped growing does.
    [Theory]
    [InlineData(false, 0)]
    [InlineData(true, 6)]
    public void AnArmyAtThePopulationCapLeavesWithoutWaitingToGrow(bool atCap, int sent)
    {
        GameSimulation sim = Field(out OpponentAi ai, AiDifficulty.Normal, AiPersonality.Turtle);
        Enumerable.Range(0, 10).Select(i => Tank(sim, Rival, 6 + 2 * i, 20)).ToList();
        OpponentAi.View v = Ready(sim, ai);
        v.Me.MineralIncomePerMinute = 100;
        v.Me.PopulationCap = v.Me.PopulationUsed + (atCap ? 0 : 10);
        ai.Army.SetArmyPeak(10, sim.CurrentTick);
        ai.HoldFirstAttackUntil(0);

        ai.Army.CommandArmy(sim, v);

        Assert.Equal((sent > 0, sent, false), (ai.Attacking, ai.Army.Wave.Count, ai.Army.AllIn));
    }

    // The rival's walls on every tile round the rectangle of tiles given, closing it in.
    private static void WallRound(GameSimulation sim, int x0, int y0, int x1, int y1)
    {
        for (int y = y0 - 1; y <= y1 + 1; y++)
        {
            for (int x = x0 - 1; x <= x1 + 1; x++)
            {
                if (x < x0 || x > x1 || y < y0 || y > y1)
                    Place(sim, "wall", Rival, x, y);
            }
        }
    }
}
