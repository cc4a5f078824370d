/*
 * Checks which structures stop a shot, through LineOfFire.IsClear for a whole shot, Crosses for
 * one line against one structure, and Towers for the list of possible blockers. Each test places
 * entities in a CombatTestWorld and, where it asks about the world as a whole, calls Settle before
 * asking. Tiles are 256 subunits wide, which is how the tile positions relate to the raw
 * coordinates given to Crosses.
 */
using Rts.Simulation.Combat;
using Rts.Simulation.Data;
using Rts.Simulation.Entities;
using Rts.Simulation.Tests.TestSupport;
using SimCore;
using static Rts.Simulation.Tests.TestSupport.CombatTestData;

namespace Rts.Simulation.Tests.Combat;

public class LineOfFireTests
{
    // Shooter at tile 2, target at tile 8 of row 5, a wall on tile 5 in between.
    private static (CombatTestWorld World, Unit Shooter, Unit Target) WallBetween(bool complete = true)
    {
        var world = new CombatTestWorld();
        Unit shooter = world.Unit("tank", 0, 2, 5);
        Unit target = world.Unit("tank", 1, 8, 5);
        // The wall belongs to the shooter's own player, so the tests built on this also show that
        // a side's own walls block its fire.
        world.Building("wall", 0, 5, 5, complete);
        world.Settle();
        return (world, shooter, target);
    }

    [Fact]
    public void IndirectFirePassesAWallThatBlocksACannon()
    {
        var (world, shooter, target) = WallBetween();
        Assert.False(LineOfFire.IsClear(world.Sim, shooter, Weapon("shell"), target));
        Assert.True(LineOfFire.IsClear(world.Sim, shooter, Weapon("arty"), target));
    }

    [Fact]
    public void AWallStillUnderConstructionAlreadyBlocks()
    {
        var (world, shooter, target) = WallBetween(complete: false);
        Assert.False(LineOfFire.IsClear(world.Sim, shooter, Weapon("shell"), target));
    }

    /// <summary>
    /// The shooter is built at the default size, and a blocker of equal height already stops the
    /// shot: only the short one lets it pass.
    /// </summary>
    [Theory]
    [InlineData(TowerSize.Short, true)]
    [InlineData(TowerSize.Medium, false)]
    [InlineData(TowerSize.Tall, false)]
    public void AMediumTowerIsBlockedOnlyByTowersAtLeastAsHigh(TowerSize blocker, bool clear)
    {
        var world = new CombatTestWorld();
        Structure shooter = world.Building("tower", 0, 2, 5);
        world.Building("tower", 0, 5, 5, size: blocker);
        Unit target = world.Unit("tank", 1, 8, 5);
        world.Settle();
        Assert.Equal(clear, LineOfFire.IsClear(world.Sim, shooter, shooter.Def.WeaponRef!, target));
    }

    [Fact]
    public void AUnitIsBlockedEvenByAShortWallAndNeverByShooterOrTarget()
    {
        var world = new CombatTestWorld();
        Unit shooter = world.Unit("tank", 0, 2, 5);
        world.Building("wall", 0, 5, 5, size: TowerSize.Short);
        Structure targetWall = world.Building("wall", 1, 8, 5, size: TowerSize.Tall);
        world.Settle();
        Assert.False(LineOfFire.IsClear(world.Sim, shooter, Weapon("shell"), world.Unit("tank", 1, 9, 5)));
        Structure tower = world.Building("tower", 0, 2, 9, size: TowerSize.Tall);
        world.Settle();
        // Both ends of this shot are tall structures, and a blocker of equal height would stop it,
        // so it is clear only if both are left out. The short wall plays no part: the line passes
        // column 5 at about row 7, not row 5.
        Assert.True(LineOfFire.IsClear(world.Sim, tower, tower.Def.WeaponRef!, targetWall));
    }

    [Fact]
    public void AShotShorterThanTwoStepsIsNeverBlocked()
    {
        var world = new CombatTestWorld();
        Structure wall = world.Building("wall", 0, 5, 5);
        // 100 subunits straight through the middle of the wall's tile.
        Assert.False(LineOfFire.Crosses(new WorldPos(1230, 1400), new WorldPos(1330, 1400), wall));
        // At 200 subunits the same height through the wall counts, so the length of the shot
        // decides here, not its place.
        Assert.True(LineOfFire.Crosses(new WorldPos(1200, 1400), new WorldPos(1400, 1400), wall));
    }

    [Fact]
    public void AShotGrazingTheOuterMarginOfAFootprintPasses()
    {
        var world = new CombatTestWorld();
        // The tested area is the footprint drawn in by 32 on each side: 1280 + 32 = 1312 and 1536
        // - 32 = 1504. A line at y 1300 therefore touches the tile but misses the area, while 1320
        // is inside.
        Structure wall = world.Building("wall", 0, 5, 5); // y 1280 … 1536, tested 1312 … 1504
        Assert.False(LineOfFire.Crosses(new WorldPos(500, 1300), new WorldPos(2500, 1300), wall));
        Assert.True(LineOfFire.Crosses(new WorldPos(500, 1320), new WorldPos(2500, 1320), wall));
    }

    [Fact]
    public void EachSimulationKeepsItsOwnTowerList()
    {
        var (first, _, _) = WallBetween();
        var second = new CombatTestWorld();
        second.Building("tower", 0, 10, 10);
        second.Building("wall", 0, 12, 10);
        second.Settle();

        List<Structure> firstTowers = LineOfFire.Towers(first.Sim);
        Structure firstWall = Assert.Single(firstTowers);
        // Walls count as towers in this list, so the tower and the wall make two; the units of the
        // first world are not in its list.
        Assert.Equal(2, LineOfFire.Towers(second.Sim).Count);
        // Asking for the second match's towers never rewrites the list the first match is using.
        Assert.Same(firstWall, Assert.Single(firstTowers));
    }

    [Fact]
    public void TheTowerListFollowsEntitiesPlacedWithinTheSameTick()
    {
        var world = new CombatTestWorld();
        Unit shooter = world.Unit("tank", 0, 2, 5);
        Unit target = world.Unit("tank", 1, 8, 5);
        world.Settle();
        // Asking once before the wall exists lets the list be built without it. A list kept from
        // this call would leave the second answer true.
        Assert.True(LineOfFire.IsClear(world.Sim, shooter, Weapon("shell"), target));
        world.Building("wall", 0, 5, 5);
        world.Settle();
        Assert.False(LineOfFire.IsClear(world.Sim, shooter, Weapon("shell"), target));
    }
}
