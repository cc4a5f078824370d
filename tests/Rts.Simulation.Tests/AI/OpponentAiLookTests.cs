/*
 * Checks the View that OpponentAi.Look builds, the rival's picture of its own forces and of the
 * enemies it knows. Each test lays out a blank map with player 1 as the rival, calls
 * CompleteSetup, then looks and compares lists and counts. Where units move or buildings come and
 * go between looks, CompleteSetup runs again first. The View is made afresh by each look, while
 * the OpponentAi itself remembers SeenStructures and EnemyBases from one look to the next, which
 * is why some tests look more than once with the same one.
 */
using Rts.Simulation.AI;
using Rts.Simulation.Entities;
using Rts.Simulation.Tests.TestSupport;
using SimCore;
using static Rts.Simulation.Tests.TestSupport.AiTestWorld;

namespace Rts.Simulation.Tests.AI;

public class OpponentAiLookTests
{
    [Fact]
    public void AnEnemyBuildingSeenOnceStaysKnownWithItsLiveHealthUntilItIsDestroyed()
    {
        GameSimulation sim = Blank(seesAll: false);
        Structure factory = Place(sim, "factory", 0, 20, 20);
        Unit eyes = Spawn(sim, "tpl_scout", 1, 18, 21);
        Place(sim, "command_center", 1, 4, 4);
        sim.CompleteSetup();
        var ai = new OpponentAi(1, AiDifficulty.Normal);

        OpponentAi.View seen = ai.Look(sim);
        Assert.Contains(factory, seen.VisibleEnemies);
        Assert.Equal([factory], seen.KnownEnemyStructures);

        // The only unit near the factory goes back beside its own base, so from here on the
        // factory is known from memory alone.
        eyes.Position = new TileCoord(6, 9).Center;
        sim.CompleteSetup();
        factory.Health -= 100;
        OpponentAi.View hidden = ai.Look(sim);
        Assert.DoesNotContain(factory, hidden.VisibleEnemies);
        Structure known = Assert.Single(hidden.KnownEnemyStructures);
        // The damage was done out of sight and still shows: what is remembered is the building,
        // not the health it had when last seen.
        Assert.Equal(factory.MaxHealth - 100, known.Health);

        sim.DestroyEntity(factory);
        sim.CompleteSetup();
        // Nobody saw the factory fall, yet it drops out of the view and out of the AI's memory.
        Assert.Empty(ai.Look(sim).KnownEnemyStructures);
        Assert.Empty(ai.SeenStructures);
    }

    [Fact]
    public void EnemyUnitsAreSeenOnlyWhileInSightAndWildlifeIsNotPerceivedAtAll()
    {
        GameSimulation sim = Blank(seesAll: false);
        Place(sim, "command_center", 1, 4, 4);
        Unit near = Spawn(sim, "tpl_scout", 0, 8, 5);
        Spawn(sim, "tpl_scout", 0, 40, 40);
        // The slime stands one tile from the scout that is seen, so being wildlife, not lying far
        // off, is what should keep it out of the list.
        Slime(sim, 9, 5);
        sim.CompleteSetup();
        var ai = new OpponentAi(1, AiDifficulty.Easy);

        Assert.Equal([near], ai.Look(sim).VisibleEnemies);
    }

    [Fact]
    public void AnEnemyCommandPostSeenForTheFirstTimeIsNotedAsABaseOnce()
    {
        GameSimulation sim = Blank();
        Place(sim, "command_center", 0, 30, 31);
        Place(sim, "command_center", 1, 4, 4);
        sim.CompleteSetup();
        var ai = new OpponentAi(1, AiDifficulty.Normal);

        ai.Look(sim);
        // The second look meets the same command post again and must not add its tile a second
        // time.
        ai.Look(sim);

        Assert.Equal([new TileCoord(30, 31)], ai.EnemyBases);
    }

    [Fact]
    public void TheBaseIsTheCommandPostElseTheFirstBuildingElseTheFirstBuilder()
    {
        GameSimulation sim = Blank();
        Unit builder = Spawn(sim, "tpl_builder", 1, 30, 30);
        Spawn(sim, "tpl_builder", 1, 32, 30);
        sim.CompleteSetup();
        var ai = new OpponentAi(1, AiDifficulty.Normal);
        // With no building at all, the base is where the builder spawned first stands. The same AI
        // looks again after each placement below, so the base has to be worked out anew and not
        // kept from the first look.
        Assert.Equal(builder.Position, ai.Look(sim).Base);

        Structure depot = Place(sim, "depot", 1, 20, 20);
        Place(sim, "solar_panel", 1, 10, 20);
        sim.CompleteSetup();
        // The depot wins over the solar panel because it was placed first.
        Assert.Equal(depot.Position, ai.Look(sim).Base);

        // Placed last of all, the command post still takes precedence over the older buildings.
        Structure hq = Place(sim, "command_center", 1, 4, 4);
        sim.CompleteSetup();
        Assert.Equal(hq.Position, ai.Look(sim).Base);
        Assert.Same(hq, ai.Look(sim).Hq);
    }

    [Fact]
    public void UnitsAndBuildingsAreSortedByWhatTheyDo()
    {
        GameSimulation sim = Blank();
        Place(sim, "command_center", 1, 4, 4);
        Structure factory = Place(sim, "factory", 1, 10, 4);
        Structure lab = Place(sim, "research_lab", 1, 16, 4);
        Structure site = Place(sim, "research_lab", 1, 20, 4, complete: false);
        Place(sim, "guard_tower", 1, 24, 4);
        Unit builder = Spawn(sim, "tpl_builder", 1, 10, 12);
        Unit miner = Spawn(sim, "tpl_miner", 1, 12, 12);
        Spawn(sim, "tpl_transport", 1, 14, 12);
        Unit scout = Spawn(sim, "tpl_scout", 1, 16, 12);
        Unit repair = Spawn(sim, "tpl_repair", 1, 18, 12);
        sim.CompleteSetup();
        var ai = new OpponentAi(1, AiDifficulty.Hard);

        OpponentAi.View v = ai.Look(sim);

        Assert.Equal([builder], v.Builders);
        Assert.Equal([miner], v.Miners);
        // A scout counts as army; the transport and the repair unit do not. The transport shows up
        // only as a number, the repair unit both in its own list and as a number.
        Assert.Equal([scout], v.Army);
        Assert.Equal([repair], v.RepairUnits);
        Assert.Equal((1, 1), (v.Transports, v.Repairers));
        Assert.Equal([factory], v.Factories);
        Assert.Equal([lab], v.Labs);
        Assert.Equal([site], v.Unfinished);
        // LabCount is 2 because it takes in the unfinished site, while Labs holds only the
        // finished one. Code that plans new buildings and code that uses existing ones therefore
        // need different members.
        Assert.Equal((1, 2, 1), (v.FactoryCount, v.LabCount, v.Towers));
        Assert.Equal(sim.Players[1].Mineral, v.Mineral);
    }

    [Fact]
    public void TowersAreRepairedSoonerAndComeFirstThenTheWorstHurt()
    {
        GameSimulation sim = Blank();
        Place(sim, "command_center", 1, 4, 4);
        Structure tower85 = Place(sim, "guard_tower", 1, 20, 4);
        Structure tower80 = Place(sim, "guard_tower", 1, 24, 4);
        Structure factory85 = Place(sim, "factory", 1, 10, 10);
        Structure factory10 = Place(sim, "factory", 1, 16, 10);
        Structure lab59 = Place(sim, "research_lab", 1, 22, 10);
        sim.CompleteSetup();
        SetHealthPercent(tower85, 85);
        SetHealthPercent(tower80, 80);
        SetHealthPercent(factory85, 85);
        SetHealthPercent(factory10, 10);
        SetHealthPercent(lab59, 59);
        var ai = new OpponentAi(1, AiDifficulty.Hard);

        // At 85 percent a tower is listed and a factory is not, so towers have the higher limit;
        // at 59 percent the lab is below the limit for other buildings. Within each group the
        // lowest health comes first: the tower at 80 precedes the one at 85 though it was placed
        // later, and both precede the factory at 10.
        Assert.Equal([tower80, tower85, factory10, lab59], ai.Look(sim).Damaged);
    }

    [Fact]
    public void TowersGuardingAFarMineDoNotCountAgainstTheTowerQuota()
    {
        GameSimulation sim = Blank(64);
        Place(sim, "command_center", 1, 4, 4);
        Scenery(sim, "mineral_vein", 40, 40);
        Scenery(sim, "mineral_vein", 12, 8);
        Place(sim, "mineral_mine", 1, 40, 40);
        Place(sim, "mineral_mine", 1, 12, 8);
        Place(sim, "guard_tower", 1, 43, 40); // guards the far mine
        Place(sim, "guard_tower", 1, 14, 10); // beside the near mine: an ordinary tower
        Place(sim, "guard_tower", 1, 20, 20);
        sim.CompleteSetup();
        var ai = new OpponentAi(1, AiDifficulty.Hard);

        OpponentAi.View v = ai.Look(sim);

        // Three towers stand but two count, as the one three tiles from the far mine is left out.
        // Both mines count, near or far.
        Assert.Equal((2, 2), (v.Towers, v.Mines));
    }

    /// <summary>
    /// Multiplies before dividing, since in whole numbers 59 / 100 would be 0; the result is
    /// rounded down, so 250 at 59 percent becomes 147.
    /// </summary>
    private static void SetHealthPercent(Structure s, int percent) => s.Health = s.MaxHealth * percent / 100;
}
