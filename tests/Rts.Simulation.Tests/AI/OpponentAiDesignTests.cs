/*
 * Checks how the rival AI chooses, saves and renews its unit designs through ai.Designs and the
 * DesignModule scoring functions. A pick takes a weapon from the personality's cycle by rotation,
 * then a hull and drivetrain from the finished research. NextDesign works through the command
 * queue: a missing or better design is queued as a SaveDesignCommand, and the simulation must run
 * before the new entry can be returned. Most tests start from Base, which gives player 1 its
 * buildings and research, and call the AI directly with a fresh Look.
 */
using Rts.Simulation.AI;
using Rts.Simulation.Data;
using Rts.Simulation.Economy;
using Rts.Simulation.Entities;
using Rts.Simulation.Tests.TestSupport;
using static Rts.Simulation.Tests.TestSupport.AiTestWorld;

namespace Rts.Simulation.Tests.AI;

public class OpponentAiDesignTests
{
    /// <summary>
    /// Shared starting research, spread into longer lists where a test needs tracks, hulls or
    /// plating as well. It makes both wpn_cannon and wpn_rotary available to the balanced cycle.
    /// </summary>
    private static readonly string[] CannonAndRotary = ["res_medium_hulls", "res_light_cannon", "res_cannon", "res_machine_guns", "res_rotary"];

    // With cannon and rotary the balanced cycle is cannon, cannon, rotary (repeats kept).
    [Theory]
    [InlineData(0, "wpn_cannon")]
    [InlineData(1, "wpn_cannon")]
    [InlineData(2, "wpn_rotary")]
    [InlineData(3, "wpn_cannon")]
    public void TheRotationTurnsThroughTheAvailableCycleWeaponsRepeatsKept(int rotation, string weapon)
    {
        // Rotation 3 wraps round the three available entries, 3 mod 3 = 0, and lands on the first
        // cannon again.
        GameSimulation sim = Base(out OpponentAi ai, AiPersonality.Balanced, CannonAndRotary);
        ai.Designs.SetWeaponRotation(rotation);

        UnitTemplateDef? design = ai.Designs.PickDesign(sim, ai.Look(sim), out string? picked);

        Assert.Equal(weapon, picked);
        // Only the start of the id is compared, so a longer weapon id built on the picked one
        // passes too.
        Assert.StartsWith(weapon, design!.Weapons[0]);
    }

    [Theory]
    [InlineData(AiPersonality.Rusher, new[] { "res_medium_hulls", "res_mortar" }, "wpn_mortar")] // the common cycle
    [InlineData(AiPersonality.Rusher, new[] { "res_machine_guns", "res_heavy_mg" }, "wpn_hmg_127")]
    [InlineData(AiPersonality.Balanced, new string[0], "wpn_mg_762")]
    [InlineData(AiPersonality.Artillery, new[] { "res_medium_hulls", "res_light_cannon", "res_cannon", "res_mortar" }, "wpn_mortar")]
    // The raider's rotary gun fits no hull it has: an early gun that fits one instead of no army.
    [InlineData(AiPersonality.HoverRaider, new[] { "res_machine_guns", "res_rotary" }, "wpn_mg_762")]
    public void APersonalCycleWithNothingAvailableFallsBackToTheCommonOneThenToTheEarlyGuns(AiPersonality personality,
        string[] research, string weapon)
    {
        GameSimulation sim = Base(out OpponentAi ai, personality, research);

        // A design must come out in each case, even with no research at all, where the pick is
        // wpn_mg_762.
        Assert.NotNull(ai.Designs.PickDesign(sim, ai.Look(sim), out string? picked));

        Assert.Equal(weapon, picked);
    }

    [Theory]
    [InlineData(299, "hull_twin")]
    [InlineData(300, "hull_bastion")]
    public void HeavyHullsWaitForAGoodIncome(int income, string hull)
    {
        // The heavy hulls are researched in both cases, so income alone decides: 300 a minute is
        // enough, 299 still gives the twin hull.
        GameSimulation sim = Base(out OpponentAi ai, AiPersonality.Balanced,
            [.. CannonAndRotary, "res_tracks", "res_twin_hull", "res_heavy_hulls"]);
        // Set by hand right before the pick, with no tick in between that could change it.
        sim.Players[1].MineralIncomePerMinute = income;

        UnitTemplateDef design = ai.Designs.PickDesign(sim, ai.Look(sim), out _)!;

        Assert.Equal(hull, design.HullRef!.BaseHull.Id);
        Assert.Equal("drive_tracks", design.Drivetrain);
    }

    [Fact]
    public void AHullWithAMediumSecondMountCarriesTheGunTwicePlatedAndLoaded()
    {
        GameSimulation sim = Base(out OpponentAi ai, AiPersonality.Balanced,
            [.. CannonAndRotary, "res_tracks", "res_twin_hull", "res_light_plating"]);

        UnitTemplateDef design = ai.Designs.PickDesign(sim, ai.Look(sim), out _)!;

        Assert.Equal("hull_twin:plate_light", design.HullRef!.Id);
        // Both mounts carry the same gun, so the id stands in the list twice; the plating shows in
        // the hull id, after the colon.
        Assert.Equal(["wpn_cannon", "wpn_cannon"], design.Weapons);
    }

    [Fact]
    public void AHoverRaiderRidesHoverCraftWhenItHasThem()
    {
        // Tracks are researched too, so the hover drive has to win against another drivetrain and
        // is not picked for lack of choice.
        GameSimulation sim = Base(out OpponentAi ai, AiPersonality.HoverRaider, ["res_rover", "res_hover", "res_tracks"]);

        Assert.Equal("drive_hover", ai.Designs.PickDesign(sim, ai.Look(sim), out _)!.Drivetrain);
    }

    [Fact]
    public void ADesignOutranksByHullThenWeaponsNeverOneOfEqualScore()
    {
        GameSimulation sim = Blank();
        // Builds a tracked design and passes the error text to the assertion, so a refused
        // combination fails with its reason.
        UnitTemplateDef Design(string hull, params string[] weapons)
        {
            Assert.True(sim.TryGetDesign(hull, "drive_tracks", weapons, null, out UnitTemplateDef? d, out string? error), error);
            return d!;
        }

        UnitTemplateDef light = Design("hull_light", "wpn_mg_762");
        UnitTemplateDef medium = Design("hull_warden", "wpn_mg_762");
        UnitTemplateDef plated = Design("hull_warden:plate_light", "wpn_mg_762");
        UnitTemplateDef twin = Design("hull_twin", "wpn_cannon", "wpn_cannon");

        Assert.True(DesignModule.Outranks(medium, light));
        // Same hull, gun and drive: the plating alone decides.
        Assert.True(DesignModule.Outranks(plated, medium));
        Assert.True(DesignModule.Outranks(twin, plated));
        // An equal score must not outrank, or a design would count as better than itself.
        Assert.False(DesignModule.Outranks(medium, medium));
        // Hull size, weapons, their cost and the armour, in that order of weight.
        Assert.Equal(100000 + 2 * 10000 + 2 * 60 + twin.HullRef!.Armor * 10, DesignModule.DesignScore(twin));
    }

    [Fact]
    public void TheFamilyOfACycleWeaponGetsANewVersionWhenABetterDesignComesAlong()
    {
        // Follows one family through two versions. Rotation 0 points at the cannon, so FamilyFor
        // is checked under wpn_cannon.
        GameSimulation sim = Base(out OpponentAi ai, AiPersonality.Balanced, CannonAndRotary);
        ai.Designs.SetWeaponRotation(0);

        Assert.Null(ai.Designs.NextDesign(sim, ai.Look(sim))); // saved first
        // Lets the queued save command be carried out; only then does the library hold an entry to
        // return.
        Run(sim, 2);
        DesignEntry first = ai.Designs.NextDesign(sim, ai.Look(sim))!;
        Assert.Equal(first.Family, ai.Designs.FamilyFor["wpn_cannon"]);
        // A design already in the library is used as it stands, without another save.
        Assert.Empty(Pending<SaveDesignCommand>(sim));

        sim.Players[1].FinishResearch(sim.Data.Research.Get("res_light_plating"));
        // The plating makes a better design possible, but the old entry is still returned so that
        // production does not stop while the save is pending.
        Assert.Same(first, ai.Designs.NextDesign(sim, ai.Look(sim))); // the new version is produced once saved
        SaveDesignCommand version = Assert.Single(Pending<SaveDesignCommand>(sim));
        // VersionOf ties the new design to the entry it improves, which is why it joins the same
        // family as version 2 below.
        Assert.Equal(first.Id, version.VersionOf);
        Run(sim, 2);

        DesignEntry second = ai.Designs.NextDesign(sim, ai.Look(sim))!;
        Assert.Equal(first.Family, second.Family);
        Assert.Equal(2, second.Version);
        Assert.Equal("hull_warden:plate_light", second.Design.HullRef!.Id);
    }

    [Fact]
    public void AFamilyGoneFromTheLibraryIsReplacedByThePickedDesignsFamily()
    {
        GameSimulation sim = Base(out OpponentAi ai, AiPersonality.Balanced, []);
        DesignEntry scout = sim.Players[1].Designs.Entries.First(e => e.Design.IsArmed);
        // No family has the number 99, so the remembered link leads nowhere and has to be
        // replaced.
        ai.Designs.SetFamily("wpn_mg_762", 99);

        DesignEntry? entry = ai.Designs.NextDesign(sim, ai.Look(sim));
        // Either outcome is accepted: a matching design found in the library at once, or null
        // while one is saved, which needs two ticks before asking again.
        if (entry == null)
        {
            Run(sim, 2);
            entry = ai.Designs.NextDesign(sim, ai.Look(sim));
        }

        Assert.NotNull(entry);
        Assert.NotEqual(99, ai.Designs.FamilyFor["wpn_mg_762"]);
        Assert.Equal(entry!.Family, ai.Designs.FamilyFor["wpn_mg_762"]);
        // Mending the link must leave the family already in the library alone.
        Assert.NotNull(sim.Players[1].Designs.Latest(scout.Family));
    }

    // The scout's gun reaches 5 tiles; the weapon tried is the same gun scaled.
    [Theory]
    [InlineData("tpl_builder", 100, 100)] // a target without guns
    [InlineData("tpl_scout", 10, 40)] // a tenth of its reach, raised to the floor
    [InlineData("tpl_scout", 120, 120)]
    [InlineData("tpl_scout", 200, 150)] // twice its reach, capped
    public void TheRangeFactorComparesReachWithTheTargetsLongestGun(string target, int reachPercent, int factor)
    {
        GameSimulation sim = Blank();
        // Scaled takes a fraction, so 120 over 100 gives a gun with 1.2 times the reach. The
        // result is a percentage held between 40 and 150; 120 lies inside and comes through
        // unchanged.
        WeaponDef weapon = sim.Data.Weapons.Get("wpn_mg_762").Scaled(reachPercent, 100);

        Assert.Equal(factor, DesignModule.RangePercent(weapon, Spawn(sim, target, 0, 10, 10)));
    }

    [Theory]
    [InlineData(3, false)]
    [InlineData(4, true)]
    public void AdaptationNeedsFourEnemyForcesAndKeepsTheTwoBestDistinctWeapons(int seen, bool adapts)
    {
        // With three known forces the cycle comes back untouched, repeats included, and nothing is
        // favoured. With four it shrinks to two weapons.
        GameSimulation sim = Base(out OpponentAi ai, AiPersonality.Balanced,
            [.. CannonAndRotary, "res_rockets", "res_flamers"]);
        ai.Adapts = true;
        for (int i = 0; i < seen; i++)
            ai.Designs.AddSeenEnemy(Spawn(sim, "tpl_scout", 0, 30 + i, 30).Id);
        Settle(sim);
        // Six entries but four distinct weapons; the repeats must not take both places in the
        // result.
        List<string> cycle = ["wpn_cannon", "wpn_rockets", "wpn_cannon", "wpn_rotary", "wpn_rockets", "wpn_flamer"];

        List<string> result = ai.Designs.Adapt(sim, ai.Look(sim), cycle);

        if (!adapts)
        {
            Assert.Equal(cycle, result);
            Assert.Empty(ai.Designs.Favoured);
            return;
        }

        List<Entity> forces = ai.EnemyForces(sim, ai.Look(sim));
        // The expected pair is worked out from the same WeaponValue scores, so the test holds the
        // choice and not the values: highest first, and on a tie the weapon that comes earlier in
        // the cycle.
        List<string> best = cycle.Distinct()
            .Select((id, n) => (id, n, value: DesignModule.WeaponValue(DesignModule.BestVersion(sim.Data, sim.Players[1], id)!, forces)))
            .OrderByDescending(w => w.value).ThenBy(w => w.n).Take(2).Select(w => w.id).ToList();
        Assert.Equal(best, result);
        Assert.Equal(best, ai.Designs.Favoured);
    }

    [Fact]
    public void AnAdaptingRivalRemembersTheEnemysArmedUnitsUntilTheyDie()
    {
        GameSimulation sim = Base(out OpponentAi ai, AiPersonality.Balanced, []);
        ai.Adapts = true;
        Unit scout = Spawn(sim, "tpl_scout", 0, 30, 30);
        Spawn(sim, "tpl_builder", 0, 31, 30); // unarmed: not an army unit
        Settle(sim);

        ai.Designs.Observe(sim, ai.Look(sim));
        Assert.Equal([scout.Id], ai.Designs.SeenEnemyArmy);

        sim.DestroyEntity(scout);
        // The destroyed scout is forgotten at the next Observe, after a tick and with a fresh
        // Look.
        Run(sim, 1);
        ai.Designs.Observe(sim, ai.Look(sim));
        Assert.Empty(ai.Designs.SeenEnemyArmy);
    }

    /// <summary>
    /// Gives player 1 finished research, a command center, a factory and 2000 mineral. The AI is
    /// only constructed, so it acts when a test calls it, and its personality is set outright
    /// because the weapon cycle depends on it.
    /// </summary>
    private static GameSimulation Base(out OpponentAi ai, AiPersonality personality, string[] research)
    {
        GameSimulation sim = Blank(mineral: 2000);
        foreach (string topic in research)
            sim.Players[1].FinishResearch(sim.Data.Research.Get(topic));
        Place(sim, "command_center", 1, 4, 4);
        Place(sim, "factory", 1, 4, 20);
        Settle(sim);
        ai = new OpponentAi(1, AiDifficulty.Normal);
        ai.SetPersonality(personality);
        return sim;
    }
}
