/*
 * Checks which guns a player may mount on a tower. Each test marks research as complete for one
 * player and then asks TowerTurrets, whose answers depend on the data catalog and that player's
 * research. Choices gives the sorted list, while Allowed and SizeAllowed answer for a single
 * weapon or size.
 */
using Rts.Simulation.Data;
using Rts.Simulation.Economy;
using Rts.Simulation.Tests.TestSupport;

namespace Rts.Simulation.Tests.Economy;

public class TowerTurretsTests
{
    /// <summary>
    /// With medium towers alone, cannon joins after the light guns. Adding res_rocket puts rocket
    /// before cannon, because both are medium and rocket is cheaper, so a new gun isn't simply
    /// appended.
    /// </summary>
    [Theory]
    [InlineData(new string[0], "needler autogun mg midgun longgun")]
    [InlineData(new[] { "res_tower_medium" }, "needler autogun mg midgun longgun cannon")]
    [InlineData(new[] { "res_tower_medium", "res_rocket" }, "needler autogun mg midgun longgun rocket cannon")]
    [InlineData(new[] { "res_tower_medium", "res_tower_large" }, "needler autogun mg midgun longgun cannon howitzer")]
    [InlineData(new[] { "res_tower_medium", "res_tower_large", "res_siege" }, "needler autogun mg midgun longgun cannon howitzer siege")]
    public void ChoicesAreSortedBySizeThenCostThenIdAndFollowResearch(string[] research, string expected)
    {
        var world = new StancesWorld();
        world.Complete(0, research);

        var ids = TowerTurrets.Choices(world.Data, world.Player(0)).Select(w => w.Id);

        Assert.Equal(expected, string.Join(' ', ids));
    }

    /// <summary>
    /// A heavy gun needs two things: its own research and the large tower research. Here siege has
    /// only the first.
    /// </summary>
    [Fact]
    public void HeavyGunsStayHiddenWithoutLargeTowerResearchEvenWhenResearched()
    {
        var world = new StancesWorld();
        world.Complete(0, "res_siege", "res_tower_medium");

        Assert.DoesNotContain(TowerTurrets.Choices(world.Data, world.Player(0)), w => w.Size == TurretSize.Heavy);
        Assert.False(TowerTurrets.Allowed(world.Data, world.Player(0), StancesTestData.Weapon("siege")));
        Assert.False(TowerTurrets.Allowed(world.Data, world.Player(0), StancesTestData.Weapon("claw")));
    }

    [Fact]
    public void SizesNeedTheirResearchAndAreNeverAllowedWhenTheDataLacksIt()
    {
        var world = new StancesWorld();
        Assert.True(TowerTurrets.SizeAllowed(world.Data, world.Player(0), TurretSize.Light));
        Assert.False(TowerTurrets.SizeAllowed(world.Data, world.Player(0), TurretSize.Medium));

        world.Complete(0, "res_tower_medium");
        Assert.True(TowerTurrets.SizeAllowed(world.Data, world.Player(0), TurretSize.Medium));
        // Research counts for the player who did it, so player 1 still lacks medium turrets.
        Assert.False(TowerTurrets.SizeAllowed(world.Data, world.Player(1), TurretSize.Medium));

        // This catalog has no research for the bigger sizes. The answer must then be no, not free
        // access for want of a requirement.
        var bare = new PlayerState(0, EntitiesTestData.Catalog, 0, 0);
        Assert.False(TowerTurrets.SizeAllowed(EntitiesTestData.Catalog, bare, TurretSize.Medium));
        Assert.False(TowerTurrets.SizeAllowed(EntitiesTestData.Catalog, bare, TurretSize.Heavy));
    }
}
