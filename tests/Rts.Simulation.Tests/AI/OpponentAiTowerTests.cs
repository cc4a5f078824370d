/*
 * Checks how a rival places, limits and pays for its guard towers. CornerBase and FarMineBase
 * build a small world for player 1 and a rival that is not attached to the sim, so it acts only
 * when a test calls its tower module. A test first takes a view with ai.Look, once the world is
 * complete, and hands it to the module. Orders then show up as pending commands in the sim, while
 * the view keeps the running mineral and tower counts, so both can be checked without another
 * tick.
 */
using Rts.Simulation.AI;
using Rts.Simulation.Data;
using Rts.Simulation.Economy;
using Rts.Simulation.Entities;
using Rts.Simulation.Tests.TestSupport;
using SimCore;
using static Rts.Simulation.Tests.TestSupport.AiTestWorld;

namespace Rts.Simulation.Tests.AI;

public class OpponentAiTowerTests
{
    // The base stands in the lower left corner, so the mirrored enemy guess lies up and right at 45 degrees.
    [Theory]
    [InlineData(0, 45)]
    [InlineData(1, 90)]
    [InlineData(2, 0)]
    [InlineData(3, 135)]
    [InlineData(7, 225)]
    [InlineData(8, 45)]
    [InlineData(-1, 225)]
    public void RingTowersFaceTheEnemyAndThenTurnToEitherSide(int index, int bearing)
    {
        // Eight slots lie 45 degrees apart and are filled outwards from the enemy's bearing, first
        // to one side and then to the other: 45, 90, 0, 135 and so on, up to index 7 directly
        // behind at 45 + 180 = 225. Indexes wrap both ways, so 8 equals 0 and -1 equals 7.
        GameSimulation sim = CornerBase(out OpponentAi ai);
        OpponentAi.View v = ai.Look(sim);

        WorldPos spot = ai.Towers.TowerSpot(sim, v, index, TowerSize.Tall);

        int actual = IntMath.BearingDegrees(spot.X - v.Base.X, spot.Y - v.Base.Y);
        // Spots are whole world units, so the bearing may be a degree off; AngleDelta compares the
        // two as angles, which keeps the check right across 0 and 360.
        Assert.InRange(IntMath.AngleDelta(bearing, actual), -1, 1);
    }

    [Fact]
    public void ShortTowersStandThreeTilesBeyondMediumOnesAndFiveBeyondTallOnes()
    {
        GameSimulation sim = CornerBase(out OpponentAi ai);
        OpponentAi.View v = ai.Look(sim);

        // Index 0 keeps the direction the same for the three sizes, so only the distance differs.
        // A tile is 256 units, and the two units of slack allow for rounding.
        int Out(TowerSize size) => ai.Towers.TowerSpot(sim, v, 0, size).DistanceTo(v.Base);

        Assert.InRange(Out(TowerSize.Short) - Out(TowerSize.Medium), 3 * 256 - 2, 3 * 256 + 2);
        Assert.InRange(Out(TowerSize.Short) - Out(TowerSize.Tall), 5 * 256 - 2, 5 * 256 + 2);
        // With the command post alone the ring is at its smallest, 5 tiles for tall towers, which
        // puts medium ones at 7 and short ones at 10.
        Assert.InRange(Out(TowerSize.Tall), 5 * 256 - 2, 5 * 256 + 2);
    }

    [Theory]
    [InlineData(null, 5)] // the command post alone: the smallest ring
    [InlineData(10, 8)] // a depot whose far edge lies 6.5 tiles out
    [InlineData(16, 14)] // 12.5 tiles out: 14.5, capped
    [InlineData(22, 5)] // beyond 14 tiles: left out
    public void TheRingClearsTheFurthestBuildingWithinFourteenTiles(int? depotX, int tiles)
    {
        // The base centre is at 5.5 tiles. A depot at 10 ends at 12, which is 6.5 tiles out; two
        // more tiles of clearance make 8.5, cut to 8. The guard tower stands in every row, so the
        // null row, still at 5, shows that it is ignored.
        GameSimulation sim = Blank();
        Place(sim, "command_center", 1, 4, 4);
        Place(sim, "guard_tower", 1, 14, 5); // towers never widen the ring
        if (depotX is int x)
            Place(sim, "depot", 1, x, 4);
        Settle(sim);
        var ai = new OpponentAi(1, AiDifficulty.Normal);

        Assert.Equal(tiles, TowerModule.BaseRingTiles(ai.Look(sim)));
    }

    [Fact]
    public void ARusherBuildsNeitherRingTowersNorMineGuards()
    {
        // This is the same base on which a hover raider does get its mine guard, so the refusals
        // here come from the personality and not from a lack of mineral, builder or mine.
        GameSimulation sim = FarMineBase(out OpponentAi ai, out Unit builder, AiPersonality.Rusher);
        OpponentAi.View v = ai.Look(sim);
        StructureDef tower = sim.Data.Structures.Get("guard_tower");

        Assert.False(ai.Towers.TryBuildTower(sim, v, builder, tower));
        Assert.False(ai.Towers.TryGuardFarMine(sim, v, builder, tower));
        Assert.Empty(Pending<BuildStructureCommand>(sim));
    }

    [Fact]
    public void AFarMineGetsOneGuardATickAndTheGuardLeavesTheQuotaAlone()
    {
        GameSimulation sim = FarMineBase(out OpponentAi ai, out Unit builder, AiPersonality.HoverRaider);
        OpponentAi.View v = ai.Look(sim);
        StructureDef tower = sim.Data.Structures.Get("guard_tower");

        Assert.True(ai.Towers.TryGuardFarMine(sim, v, builder, tower));
        // No tick passes between the two calls, so the second one is refused by the order just
        // recorded in GuardOrderedTick.
        Assert.False(ai.Towers.TryGuardFarMine(sim, v, builder, tower));

        BuildStructureCommand guard = Assert.Single(Pending<BuildStructureCommand>(sim));
        Assert.Equal("guard_tower", guard.StructureId);
        Assert.True(guard.Origin.ChebyshevDistanceTo(new TileCoord(40, 40)) <= 4, guard.Origin.ToString());
        // The guard is not added to the view's tower count, so it takes no place from the ring
        // towers.
        Assert.Equal(0, v.Towers);
        Assert.Equal(sim.CurrentTick, ai.Towers.GuardOrderedTick);
    }

    [Theory]
    [InlineData(AiPersonality.Balanced, true)]
    [InlineData(AiPersonality.HoverRaider, false)]
    [InlineData(AiPersonality.Turtle, false)]
    public void OnlyRivalsWithRoomForTwoMoreTowersBuildThemInWalledPairs(AiPersonality personality, bool pair)
    {
        // 2,000 mineral is given so that the price of a pair does not decide the outcome; what
        // differs between the rows is the personality.
        GameSimulation sim = CornerBase(out OpponentAi ai, mineral: 2000, personality: personality);
        Unit builder = UnitOf(sim, 1, "tpl_builder");
        OpponentAi.View v = ai.Look(sim);

        Assert.True(ai.Towers.TryBuildTower(sim, v, builder, sim.Data.Structures.Get("guard_tower")));

        Assert.Equal(pair, Pending<BuildWalledTowersCommand>(sim).Count == 1);
        Assert.Equal(pair ? 0 : 1, Pending<BuildStructureCommand>(sim).Count);
        // The view counts towers as soon as they are ordered, two for a pair, so later choices
        // made with the same view already see them.
        Assert.Equal(pair ? 2 : 1, v.Towers);
    }

    [Fact]
    public void ATurtlePutsItsTowerOnTheNearestFreeWallPieceAndPaysOnlyTheDifference()
    {
        GameSimulation sim = CornerBase(out OpponentAi ai, mineral: 2000, personality: AiPersonality.Turtle);
        Place(sim, "guard_tower", 1, 14, 12);
        // This wall is by far the closer one to the target at (12, 12), so a search that
        // overlooked the neighbouring tower would pick it.
        Place(sim, "wall", 1, 12, 11); // a tower 2 tiles away: taken
        Structure free = Place(sim, "wall", 1, 4, 14);
        Settle(sim);
        OpponentAi.View v = ai.Look(sim);
        StructureDef tower = sim.Data.Structures.Get("guard_tower").ForSize(TowerSize.Medium);
        int before = v.Mineral;

        Assert.True(ai.Towers.TryBuildOnWall(sim, v, UnitOf(sim, 1, "tpl_builder"), tower, new TileCoord(12, 12).Center));

        Assert.Equal(free.Origin, Assert.Single(Pending<BuildStructureCommand>(sim)).Origin);
        // The wall piece is given up for the tower, so its cost is taken off the price charged to
        // the view.
        Assert.Equal(before - (tower.Cost - free.Def.Cost), v.Mineral);
    }

    [Fact]
    public void AnArtilleryRivalFitsIndirectFireWhenItHasAny()
    {
        GameSimulation sim = CornerBase(out OpponentAi ai, personality: AiPersonality.Artillery);
        PlayerState me = sim.Players[1];
        foreach (string topic in new[] { "res_tower_medium", "res_medium_hulls", "res_mortar", "res_light_cannon", "res_cannon" })
            me.CompleteResearch(sim.Data.Research.Get(topic));
        OpponentAi.View v = ai.Look(sim);
        // Confirms that a direct-fire weapon is on offer too; otherwise picking an indirect one
        // would prove nothing.
        Assert.Contains(TowerTurrets.Choices(sim.Data, me), w => !w.Indirect);

        // Twenty picks are made because a single one could be indirect by chance if the choice
        // varies between calls.
        for (int i = 0; i < 20; i++)
            Assert.True(ai.Towers.PickTowerTurret(sim, v)!.Indirect);
    }

    // A balanced rival keeps two towers; savings it can't spend on its army buy more, one per 300 beyond 1,000.
    [Theory]
    [InlineData(999, 26, 2)] // not yet savings
    [InlineData(1000, 26, 3)]
    [InlineData(1599, 26, 4)]
    [InlineData(1600, 26, 5)]
    [InlineData(9000, 26, 8)] // six more at most
    [InlineData(5000, 25, 2)] // the army still has room to grow
    public void SavingsTheArmyCannotUseRaiseTheTowerQuota(int mineral, int population, int quota)
    {
        // The first extra tower comes at 1,000 itself and another with each full 300 above it:
        // 1,599 gives 2 + 1 + 1 = 4, and 1,600 gives 2 + 1 + 2 = 5. At 9,000 the sum would be far
        // higher, but the extras stop at six, so the quota is 8.
        GameSimulation sim = CornerBase(out OpponentAi ai, mineral: mineral);
        // Against a cap of 30, a population of 26 counts as a full army and 25 does not, which is
        // why 5,000 mineral buys nothing extra in the last row.
        sim.Players[1].PopulationCap = 30;
        sim.Players[1].PopulationUsed = population;

        Assert.Equal(quota, ai.Towers.TowerQuota(ai.Look(sim)));
    }

    // A command post in the lower left corner of a 48 x 48 map with an idle builder, power to spare and 500 mineral.
    private static GameSimulation CornerBase(out OpponentAi ai, int mineral = 500,
        AiPersonality personality = AiPersonality.Balanced)
    {
        GameSimulation sim = Blank(mineral: mineral);
        Place(sim, "command_center", 1, 4, 4);
        Spawn(sim, "tpl_builder", 1, 9, 9);
        Settle(sim);
        // The rival is created after the world has settled and is never handed to the sim, so
        // nothing is ordered before the test asks for it.
        ai = new OpponentAi(1, AiDifficulty.Normal);
        ai.SetPersonality(personality);
        return sim;
    }

    // A base with a finished mineral mine 36 tiles out and plenty of mineral.
    private static GameSimulation FarMineBase(out OpponentAi ai, out Unit builder, AiPersonality personality)
    {
        GameSimulation sim = Blank(64, mineral: 2000);
        Place(sim, "command_center", 1, 4, 4);
        Scenery(sim, "mineral_vein", 40, 40);
        // The mine takes the same tile as the vein, which is therefore placed first.
        Place(sim, "mineral_mine", 1, 40, 40);
        builder = Spawn(sim, "tpl_builder", 1, 9, 9);
        Settle(sim);
        ai = new OpponentAi(1, AiDifficulty.Normal);
        ai.SetPersonality(personality);
        return sim;
    }
}
