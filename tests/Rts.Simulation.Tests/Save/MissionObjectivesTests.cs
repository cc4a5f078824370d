/*
 * Tests how a mission's objectives are planned, measured, paid, won and saved. The planning tests
 * call the static Plan with a seed, difficulty, gold, pools, rivals and reward percent, and
 * compare plans as text through Describe. The match tests put chosen objectives into a
 * VictoryTestWorld with Load, change the match by kills, gold or defeats, then tick the simulation
 * and look at progress, money, events and the match result. Completion is only noticed at a
 * periodic check, so the tick on which a test looks matters. The rest cover placing relics, and
 * capture and restore.
 */
using Rts.Simulation.Entities;
using Rts.Simulation.Map;
using Rts.Simulation.Save;
using Rts.Simulation.Tests.TestSupport;
using SimCore;

namespace Rts.Simulation.Tests.Save;

public class MissionObjectivesTests
{
    private static readonly int[] NoRivals = [];

    [Fact]
    public void TheObjectivesSeedIsTheSplitMixOfTheMapSeed()
    {
        // The first output of SplitMix64 from state 0, as every implementation of it gives.
        Assert.Equal(0xE220A8397B1DCDAFUL, MissionObjectives.Mix(0));
    }

    [Theory]
    [InlineData(0UL)]
    [InlineData(12345UL)]
    [InlineData(ulong.MaxValue)]
    public void AMapWithoutGoldPoolsOrRivalsOffersOnlyTheSlimeHuntAndTheRelic(ulong seed)
    {
        // Difficulty 2 with no gold, no pools and no rivals. CollectItems is missing as well,
        // though a plan with one rival and neither gold nor pools can hold it, so it depends on
        // having a rival.
        var plan = MissionObjectives.Plan(seed, 2, 0, 0, NoRivals, 100);

        // Kinds are sorted before comparing, since which of the two comes first is not part of the
        // rule.
        Assert.Equal(new[] { ObjectiveKind.HuntSlimes, ObjectiveKind.RecoverRelic }, plan.Select(o => o.Kind).Order());
        // -1 stands for no target player and for not completed yet.
        Assert.All(plan, o => Assert.Equal((-1, false, -1), (o.TargetPlayer, o.Completed, o.CompletedTick)));
        Assert.Equal(16, plan.Single(o => o.Kind == ObjectiveKind.HuntSlimes).Target);
        Assert.Equal(1, plan.Single(o => o.Kind == ObjectiveKind.RecoverRelic).Target);
    }

    [Fact]
    public void TheSameMapAlwaysGivesTheSameObjectivesAndEveryKindComesUp()
    {
        int[] rivals = [1, 3];
        var seen = new HashSet<ObjectiveKind>();
        for (ulong seed = 0; seed < 60; seed++)
        {
            // Difficulty 9 lies above the top level and is treated as level 4, which is why the
            // bonus below is checked against BonusFor with 4.
            var plan = MissionObjectives.Plan(seed, 9, 1000, 3, rivals, 100);
            var again = MissionObjectives.Plan(seed, 9, 1000, 3, rivals, 100);
            Assert.Equal(plan.Select(Describe), again.Select(Describe));
            // A plan holds two objectives of different kinds.
            Assert.Equal(2, plan.Select(o => o.Kind).Distinct().Count());
            foreach (MissionObjective o in plan)
            {
                seen.Add(o.Kind);
                // Above the hardest level the Veteran tables hold.
                int target = o.Kind switch
                {
                    ObjectiveKind.GatherGold => 400,
                    ObjectiveKind.DestroyPools => 3,
                    ObjectiveKind.EliminateAllRivals => 2,
                    ObjectiveKind.HuntSlimes => 28,
                    ObjectiveKind.CollectItems => 3,
                    _ => 1,
                };
                Assert.Equal(target, o.Target);
                Assert.Equal(MissionObjectives.BonusFor(o.Kind, 4, 100), o.Bonus);
                // Only the objective against a single rival names a player, and it must be one of
                // those handed in.
                if (o.Kind == ObjectiveKind.EliminateRival)
                    Assert.Contains(o.TargetPlayer, rivals);
                else
                    Assert.Equal(-1, o.TargetPlayer);
            }
        }

        // Sixty seeds with two picks each must bring up all seven kinds, so a kind that can no
        // longer be chosen fails here.
        Assert.Equal(7, seen.Count);
    }

    /// <summary>
    /// Forty percent of 1062 is 424.8 and goes down to 400; of 1063 it is 425.2 and goes up to 450.
    /// For 60 it is 24, which would round to 0, but the target does not drop below 50. The
    /// int.MaxValue row gives 858993458.8, rounded to 858993450, and fails if the multiplication
    /// overflows an int.
    /// </summary>
    [Theory]
    [InlineData(1000, 400)]
    [InlineData(60, 50)]
    [InlineData(1062, 400)]
    [InlineData(1063, 450)]
    [InlineData(int.MaxValue, 858993450)]
    public void TheGoldTargetIsFortyPercentToTheNearestFifty(int gold, int target) =>
        Assert.Equal(target, MissionObjectives.GoldTarget(gold));

    /// <summary>
    /// The reward percent scales the bonus, and a percent of 0 pays nothing at all rather than
    /// falling back to the full amount.
    /// </summary>
    [Theory]
    [InlineData(ObjectiveKind.EliminateAllRivals, 4, 100, 2800)]
    [InlineData(ObjectiveKind.GatherGold, 0, 100, 450)]
    [InlineData(ObjectiveKind.HuntSlimes, 2, 150, 900)]
    [InlineData(ObjectiveKind.RecoverRelic, 3, 0, 0)]
    public void BonusesGrowWithDifficultyAndTheSectorsRewardPercent(ObjectiveKind kind, int level, int reward, int bonus) =>
        Assert.Equal(bonus, MissionObjectives.BonusFor(kind, level, reward));

    /// <summary>
    /// The row with 7 shows that a difficulty above the top level asks for as many items as the
    /// hardest one.
    /// </summary>
    [Theory]
    [InlineData(2, 2)]
    [InlineData(3, 3)]
    [InlineData(7, 3)]
    public void CollectingAsksForThreeItemsOnTheTwoHardestLevels(int difficulty, int target)
    {
        // Only some seeds choose the collection objective, so seeds are tried until one does.
        // Without the failure at the end, the test would pass when none did.
        for (ulong seed = 0; seed < 40; seed++)
        {
            var collect = MissionObjectives.Plan(seed, difficulty, 0, 0, [1], 100)
                .FirstOrDefault(o => o.Kind == ObjectiveKind.CollectItems);
            if (collect != null)
            {
                Assert.Equal(target, collect.Target);
                return;
            }
        }

        Assert.Fail("no plan chose the collection objective.");
    }

    [Fact]
    public void ChoosingCountsTheLiveMapAndTheRivalsStillInGame()
    {
        var world = new VictoryTestWorld(players: 4);
        world.Scenery("gold_rock", 10, 10);
        world.Scenery("gold_vein", 12, 10, amount: 80);
        Scenery spent = world.Scenery("gold_rock", 14, 10);
        world.Scenery("pool", 20, 20);
        // The destroyed rock must drop out of the count: the expected 380 gold is the vein's 80
        // and the remaining rock's 300.
        world.Sim.DestroyEntity(spent);
        world.Sim.CompleteSetup();
        // Player 2 has left and player 0 is the one the objectives are for, so only 1 and 3 remain
        // as rivals.
        world.Player(2).HasLeft = true;

        for (ulong seed = 0; seed < 20; seed++)
        {
            // Choosing again on the same world replaces the earlier list, so each round compares
            // just the new plan.
            world.Sim.Objectives.Choose(world.Sim, 0, 3, seed, 120);

            var expected = MissionObjectives.Plan(seed, 3, 380, 1, [1, 3], 120);
            Assert.Equal(expected.Select(Describe), world.Sim.Objectives.All.Select(Describe));
            Assert.Equal(0, world.Sim.Objectives.Player);
        }
    }

    [Fact]
    public void ThePreviewCountsTheGeneratedSceneryOrTheGoldLeft()
    {
        var data = VictoryTestWorld.Data;
        var map = new GeneratedMap { SeedUsed = 99 };
        map.Scenery.Add(new SceneryPlacement(data.Scenery.Get("gold_rock"), new TileCoord(1, 1), 200, 100));
        map.Scenery.Add(new SceneryPlacement(data.Scenery.Get("gold_vein"), new TileCoord(3, 1), -1, 100));
        map.Scenery.Add(new SceneryPlacement(data.Scenery.Get("pool"), new TileCoord(5, 1), 0, 100));
        map.Scenery.Add(new SceneryPlacement(data.Scenery.Get("pool"), new TileCoord(8, 1), 0, 100));

        for (ulong seed = 0; seed < 20; seed++)
        {
            map.SeedUsed = seed;
            // Without a figure for the gold left, the gold comes from the map's scenery, here 700
            // in all, and the seed from SeedUsed.
            Assert.Equal(MissionObjectives.Plan(seed, 1, 700, 2, [1], 100).Select(Describe),
                MissionObjectives.Plan(map, 1, [1], null, 100).Select(Describe));
            // A given amount of gold left replaces the scenery's gold only; the two pools are
            // still counted from the map.
            Assert.Equal(MissionObjectives.Plan(seed, 1, 60, 2, [1], 100).Select(Describe),
                MissionObjectives.Plan(map, 1, [1], 60, 100).Select(Describe));
        }
    }

    [Fact]
    public void ObjectivesDoneBeforeShowAsDoneAndPayNothing()
    {
        var objectives = Objectives(
            new ObjectiveSave { Kind = ObjectiveKind.EliminateRival, TargetPlayer = 2, Target = 1, Bonus = 900 },
            new ObjectiveSave { Kind = ObjectiveKind.HuntSlimes, Target = 8, Bonus = 300 }).All;
        Assert.Equal(new[] { "EliminateRival:2", "HuntSlimes:-1" }, objectives.Select(o => o.Key));

        // Keys match as a whole, kind and target player together, so "EliminateRival:1" leaves the
        // objective against player 2 open. A match marks the objective completed and takes its
        // bonus away.
        MissionObjectives.MarkDoneBefore(objectives, ["HuntSlimes:-1", "EliminateRival:1"]);

        Assert.Equal((false, false, 900), (objectives[0].Completed, objectives[0].DoneBefore, objectives[0].Bonus));
        Assert.Equal((true, true, 0), (objectives[1].Completed, objectives[1].DoneBefore, objectives[1].Bonus));

        // Neither a missing list nor an empty one changes anything.
        MissionObjectives.MarkDoneBefore(objectives, null);
        MissionObjectives.MarkDoneBefore(objectives, []);
        Assert.False(objectives[0].Completed);
    }

    [Fact]
    public void AnObjectiveIsPaidOnceAtTheNextCheckAfterItIsReached()
    {
        var world = new VictoryTestWorld();
        // The relic objective stays open, so reaching the slime target does not finish the whole
        // list and end the match.
        Load(world, new ObjectiveSave { Kind = ObjectiveKind.HuntSlimes, Target = 2, Bonus = 300 },
            new ObjectiveSave { Kind = ObjectiveKind.RecoverRelic, Target = 1, Bonus = 900, RelicInstance = 5 });
        world.Spawn("tank", 0, 4, 4);
        long money = world.Player(0).Money;
        Kill(world, world.Slime(10, 10), 1);
        Kill(world, world.Slime(12, 10), 0);
        // Past the check on tick 10, with one kill credited to each player. Player 1's kill must
        // not count towards player 0's target of 2.
        world.TickTo(11);
        Assert.Equal((1, 1), (world.Sim.Objectives.SlimeKillsOf(0), world.Sim.Objectives.SlimeKillsOf(1)));

        Kill(world, world.Slime(14, 10), 0);
        // Progress is worked out on request and shows 2 at once, while Completed waits for the
        // next check.
        Assert.Equal(2, world.Sim.Objectives.Progress(world.Sim, world.Sim.Objectives.All[0]));
        // Stops before tick 20 is run: ticks 11 to 19 hold no check, so the objective is still
        // open. The single Tick that follows runs tick 20 and completes it.
        world.TickTo(20);
        Assert.False(world.Sim.Objectives.All[0].Completed);

        world.Tick();

        MissionObjective hunt = world.Sim.Objectives.All[0];
        Assert.Equal((true, 20), (hunt.Completed, hunt.CompletedTick));
        Assert.Equal(money + 300, world.Player(0).Money);
        SimEvent done = Assert.Single(world.Drain(SimEventType.ObjectiveCompleted));
        Assert.Equal((20, 0, 0, "HuntSlimes", 300), (done.Tick, done.EntityId, done.PlayerId, done.Message, done.Value));

        // These ticks take in further checks, on 30, 40 and 50, and none of them may pay the bonus
        // again.
        world.Tick(30);
        Assert.Equal(money + 300, world.Player(0).Money);
        Assert.False(world.Sim.Objectives.All[1].Completed);
        Assert.False(world.Sim.Match.IsOver);
    }

    [Fact]
    public void NothingIsMeasuredWhileTheObjectivesPlayerIsOutOfTheGame()
    {
        var world = new VictoryTestWorld();
        Load(world, new ObjectiveSave { Kind = ObjectiveKind.GatherGold, Target = 50, Bonus = 300 });
        // Gathered gold is kept in thousandths, so 50,000 is exactly the target of 50.
        world.Player(0).GoldGatheredMilli = 50_000;
        world.Player(0).HasLeft = true;
        // The target is already reached, but the checks on ticks 0, 10 and 20 skip a player who
        // has left. Once the player is back, the check on tick 30 completes the objective.
        world.Tick(25);
        Assert.False(world.Sim.Objectives.All[0].Completed);

        world.Player(0).HasLeft = false;
        world.TickTo(31);
        Assert.True(world.Sim.Objectives.All[0].Completed);
    }

    [Theory]
    [InlineData(ObjectiveKind.GatherGold, 3)]
    [InlineData(ObjectiveKind.DestroyPools, 1)]
    [InlineData(ObjectiveKind.EliminateRival, 1)]
    [InlineData(ObjectiveKind.EliminateAllRivals, 2)]
    [InlineData(ObjectiveKind.RecoverRelic, 1)]
    [InlineData(ObjectiveKind.CollectItems, 0)]
    public void ProgressIsMeasuredFromTheMatch(ObjectiveKind kind, int progress)
    {
        var world = new VictoryTestWorld(players: 4);
        world.Scenery("pool", 20, 20);
        // Every kind gets a target of 2, so DestroyPools with one pool still standing has progress
        // 1. TargetPlayer is set only for the kind that uses it.
        Load(world, new ObjectiveSave { Kind = kind, Target = 2, TargetPlayer = kind == ObjectiveKind.EliminateRival ? 3 : -1, RelicInstance = 7 });
        // One thousandth short of 4 gold: progress rounds down to 3.
        world.Player(0).GoldGatheredMilli = 3_999;
        world.Player(1).IsDefeated = true;
        world.Player(3).IsDefeated = true;
        world.Player(2).HasLeft = true;
        Unit tank = world.Spawn("tank", 0, 4, 4);
        // Instance 7 is the one the objective names, so carrying it gives RecoverRelic progress 1.
        // The same relic does not count as a collected item, hence 0 for CollectItems.
        world.Sim.Items.Give(world.Sim, tank, world.Item("relic"), 7);

        Assert.Equal(progress, world.Sim.Objectives.Progress(world.Sim, world.Sim.Objectives.All[0]));
    }

    [Fact]
    public void ARivalOutsideTheMatchIsNeverBeaten()
    {
        var world = new VictoryTestWorld();
        Load(world, new ObjectiveSave { Kind = ObjectiveKind.EliminateRival, Target = 1, TargetPlayer = 5 },
            new ObjectiveSave { Kind = ObjectiveKind.RecoverRelic, Target = 1 });
        var all = world.Sim.Objectives.All;

        // A target player who is not in the match gives 0 rather than an error or a win. The
        // second objective has no relic placed, its instance being 0, and gives 0 too.
        Assert.Equal((0, 0), (world.Sim.Objectives.Progress(world.Sim, all[0]), world.Sim.Objectives.Progress(world.Sim, all[1])));
    }

    [Theory]
    [InlineData(false, false, true, -1)]
    [InlineData(true, false, false, 0)]
    [InlineData(true, true, true, -1)]
    public void FinishingEveryObjectiveWinsTheMission(bool playOn, bool playerIsAi, bool over, int victor)
    {
        // A victor is expected only where play goes on after the win: playing on is enabled and
        // the player is not an AI. Otherwise the match ends with player 0 as winner and Victor
        // stays -1.
        bool playsOn = victor >= 0;
        var world = new VictoryTestWorld().Enabled(playOn);
        // Both sides keep a command center, so the win has to come from the objectives and not
        // from a beaten rival.
        world.Place("command_center", 0, 2, 2);
        world.Place("command_center", 1, 28, 28);
        if (playerIsAi)
            world.Sim.AddAi(0, 0);
        // An objective done before counts as finished here, but the win needs the other one, which
        // is completed during this match.
        Load(world, new ObjectiveSave { Kind = ObjectiveKind.HuntSlimes, Target = 5, Completed = true, DoneBefore = true },
            new ObjectiveSave { Kind = ObjectiveKind.GatherGold, Target = 50 });
        world.Player(0).GoldGatheredMilli = 50_000;

        // One tick is enough because tick 0 already holds a check.
        world.Tick();

        var match = world.Sim.Match;
        Assert.Equal((over, over ? 0 : -1, victor), (match.IsOver, match.Winner, match.Victor));
        Assert.Equal(playsOn, match.WonByObjectives);
        var events = world.Drain();
        // When play goes on, the win is announced as RivalsDefeated with the message "objectives";
        // otherwise a GameOver event names the winner.
        if (playsOn)
            Assert.Equal("objectives", Assert.Single(events, e => e.Type == SimEventType.RivalsDefeated).Message);
        else
            Assert.Equal(0, Assert.Single(events, e => e.Type == SimEventType.GameOver).PlayerId);
    }

    [Fact]
    public void ObjectivesAllDoneBeforeCanNeverWinAndAnEmptyListNeither()
    {
        var world = new VictoryTestWorld().Enabled();
        world.Place("command_center", 0, 2, 2);
        world.Place("command_center", 1, 28, 28);
        Load(world, new ObjectiveSave { Kind = ObjectiveKind.HuntSlimes, Target = 5, Completed = true, DoneBefore = true });
        world.Tick(30);
        Assert.False(world.Sim.Match.IsOver);

        // With an empty list "all completed" holds trivially, so it must be ruled out separately.
        Load(world);
        world.Tick(30);
        Assert.False(world.Sim.Match.IsOver);
    }

    [Fact]
    public void RelicsLieFarFromEveryCommandPostInsideTheirHintCircle()
    {
        var world = new VictoryTestWorld(size: 48);
        world.Place("command_center", 0, 2, 2);
        world.Place("command_center", 1, 44, 44);
        Load(world, new ObjectiveSave { Kind = ObjectiveKind.HuntSlimes, Target = 5 },
            new ObjectiveSave { Kind = ObjectiveKind.RecoverRelic, Target = 1 });

        world.Sim.Objectives.PlaceRelics(world.Sim);

        MissionObjective relic = world.Sim.Objectives.All[1];
        var crate = Assert.Single(world.Sim.Items.Crates);
        Assert.Equal(("relic", crate.Instance, -1), (crate.Item.Id, relic.RelicInstance, crate.DroppedBy));
        // The hint circle's centre is off the crate by at most 512 on each axis, so at most about
        // 724 in a straight line. That is less than the radius of 768, so the crate lies inside
        // the circle without being at its centre.
        Assert.True(Math.Abs(crate.Position.X - relic.RelicArea.X) <= 512 && Math.Abs(crate.Position.Y - relic.RelicArea.Y) <= 512);
        Assert.Equal(768, relic.RelicRadius);
        foreach (var post in world.Sim.Entities.All.OfType<Structure>())
            Assert.True(crate.Position.DistanceTo(post.Position) >= 20 * 256);
        // The objective that needs no relic keeps instance 0, the value for no relic placed.
        Assert.Equal(0, world.Sim.Objectives.All[0].RelicInstance);

        // A relic already placed is not placed again.
        world.Sim.Objectives.PlaceRelics(world.Sim);
        Assert.Single(world.Sim.Items.Crates);
    }

    [Fact]
    public void ARelicThatCannotBePlacedLeavesItsObjectiveOpenForGood()
    {
        // On a map of nothing but '~' no place is found. PlaceRelics must then leave the objective
        // as it was instead of throwing or counting it as done.
        var world = new VictoryTestWorld(2, 1000, Enumerable.Repeat(new string('~', 16), 16).ToArray()).Enabled();
        Load(world, new ObjectiveSave { Kind = ObjectiveKind.RecoverRelic, Target = 1 });

        world.Sim.Objectives.PlaceRelics(world.Sim);
        world.Tick(30);

        MissionObjective relic = world.Sim.Objectives.All[0];
        Assert.Equal((0, 0, false), (relic.RelicInstance, relic.RelicRadius, relic.Completed));
        Assert.Empty(world.Sim.Items.Crates);
    }

    [Fact]
    public void CaptureAndRestoreKeepTheObjectivesAndTheKills()
    {
        var world = new VictoryTestWorld();
        // The saved fields get values other than their defaults, so one lost in capture or restore
        // shows up in Describe.
        Load(world, new ObjectiveSave
        {
            Kind = ObjectiveKind.RecoverRelic, Target = 1, Bonus = 5, Completed = true, CompletedTick = 40,
            RelicInstance = 3, RelicArea = new WorldPos(700, 900), RelicRadius = 768,
        }, new ObjectiveSave { Kind = ObjectiveKind.EliminateRival, Target = 1, TargetPlayer = 1, Bonus = 8 });
        Kill(world, world.Slime(10, 10), 1);
        ObjectivesSave save = world.Sim.Objectives.Capture();

        var other = new VictoryTestWorld();
        other.Sim.Objectives.Restore(other.Sim, save);

        Assert.Equal(world.Sim.Objectives.All.Select(Describe), other.Sim.Objectives.All.Select(Describe));
        Assert.Equal(1, other.Sim.Objectives.SlimeKillsOf(1));
        Assert.Equal(Hash(world.Sim.Objectives), Hash(other.Sim.Objectives));
        // One more kill changes no objective, so the differing hash shows that the kill counts are
        // hashed too.
        Kill(world, world.Slime(12, 10), 1);
        Assert.NotEqual(Hash(world.Sim.Objectives), Hash(other.Sim.Objectives));
    }

    [Fact]
    public void RestoringNothingLeavesNoObjectivesAndADamagedListIsRefusedWhole()
    {
        var world = new VictoryTestWorld();
        Load(world, new ObjectiveSave { Kind = ObjectiveKind.HuntSlimes, Target = 5 });
        // The first entry is usable and the second is null. Player must still be 0 after the
        // refusal, so nothing may be taken over before the whole list has been checked.
        var damaged = new ObjectivesSave { Player = 1, Objectives = [new ObjectiveSave(), null!] };

        Assert.Throws<InvalidDataException>(() => world.Sim.Objectives.Restore(world.Sim, damaged));
        Assert.Equal(0, world.Sim.Objectives.Player);

        // Missing lists are read as empty ones, while the player is still taken from the save.
        world.Sim.Objectives.Restore(world.Sim, new ObjectivesSave { Player = 1, Objectives = null!, SlimeKills = null! });
        Assert.Equal((1, 0), (world.Sim.Objectives.Player, world.Sim.Objectives.All.Count));

        world.Sim.Objectives.Restore(world.Sim, null);
        Assert.Equal((-1, 0), (world.Sim.Objectives.Player, world.Sim.Objectives.All.Count));
        // With no player and no objectives, the checks must simply run through without throwing.
        world.Tick(20);
    }

    /// <summary>
    /// Restore needs a simulation, so a throwaway world supplies one for tests that only look at
    /// the list.
    /// </summary>
    private static MissionObjectives Objectives(params ObjectiveSave[] saved)
    {
        var objectives = new MissionObjectives();
        objectives.Restore(new VictoryTestWorld().Sim, new ObjectivesSave { Player = 0, Objectives = saved.ToList() });
        return objectives;
    }

    /// <summary>
    /// Replaces the whole list and makes player 0 the one it is for; completion flags and bonuses
    /// are taken as given.
    /// </summary>
    private static void Load(VictoryTestWorld world, params ObjectiveSave[] saved) =>
        world.Sim.Objectives.Restore(world.Sim, new ObjectivesSave { Player = 0, Objectives = saved.ToList() });

    /// <summary>
    /// The damage is far more than a slime survives, and the kill is credited to the given player.
    /// CompleteSetup runs straight after, so tests can read the kill counts without ticking.
    /// </summary>
    private static void Kill(VictoryTestWorld world, Unit slime, int by)
    {
        world.Sim.ApplyDamage(slime, 10_000, by);
        world.Sim.CompleteSetup();
    }

    private static uint Hash(MissionObjectives objectives)
    {
        // The hasher is passed by reference so that what AddToHash mixes in is still there when
        // Hash is read.
        var hasher = new StateHasher();
        objectives.AddToHash(ref hasher);
        return hasher.Hash;
    }

    /// <summary>
    /// Turns an objective into text so that separately built ones compare by value. Key covers the
    /// kind and target player; a field missing from this text would go unchecked in the tests that
    /// compare with it.
    /// </summary>
    private static string Describe(MissionObjective o) =>
        $"{o.Key} {o.Target} {o.Bonus} {o.Completed} {o.CompletedTick} {o.DoneBefore} {o.RelicInstance} {o.RelicArea.X},{o.RelicArea.Y} {o.RelicRadius}";
}
