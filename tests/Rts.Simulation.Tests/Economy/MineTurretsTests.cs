/*
 * Checks what a mineral mine can be fitted with, what it carries now, and the price and duration
 * of a fitting. MineOfPlayer0 sets a mine on a vein, and the tests that expect an offer complete
 * res_mine_turret first, because Choices is empty without it.
 */
using Rts.Simulation.Economy;
using Rts.Simulation.Entities;
using Rts.Simulation.Tests.TestSupport;

namespace Rts.Simulation.Tests.Economy;

public class MineTurretsTests
{
    private static (StancesWorld World, Structure Mine) MineOfPlayer0(bool complete = true)
    {
        var world = new StancesWorld();
        world.Scenery("vein", 10, 10);
        return (world, world.Structure("mineral_mine", 0, 10, 10, complete));
    }

    [Fact]
    public void ChoicesListLightGunsByCostThenIdThenSensorsInDataOrder()
    {
        var (world, mine) = MineOfPlayer0();
        world.Complete(0, "res_mine_turret", "res_sonar");

        var ids = MineTurrets.Choices(world.Sim, mine).Select(f => f.Id);

        Assert.Equal("needler autogun mg midgun longgun radar sonar", string.Join(' ', ids));
    }

    [Fact]
    public void AFittedPartIsNoLongerOfferedButTheOthersAre()
    {
        var (world, mine) = MineOfPlayer0();
        world.Complete(0, "res_mine_turret");
        // With a null weapon and a tool the mine gets a variant that carries just the sensor,
        // which Current must then report.
        mine.ChangeTurret(mine.Def.ForMineTurret(null, world.Data.Tools.Get("radar")), mine.MaxHealth);

        var ids = MineTurrets.Choices(world.Sim, mine).Select(f => f.Id).ToList();

        Assert.DoesNotContain("radar", ids);
        Assert.Contains("mg", ids);
        Assert.Equal("radar", MineTurrets.Current(mine)!.Id);
    }

    [Fact]
    public void NothingIsOfferedWithoutResearchOrOnAnUnfinishedMine()
    {
        var (world, mine) = MineOfPlayer0();
        Assert.Empty(MineTurrets.Choices(world.Sim, mine));

        var (siteWorld, site) = MineOfPlayer0(complete: false);
        // The research is done here, so the unfinished state alone has to empty the list.
        siteWorld.Complete(0, "res_mine_turret");
        Assert.Empty(MineTurrets.Choices(siteWorld.Sim, site));
        Assert.Null(MineTurrets.Current(site));
    }

    /// <summary>
    /// In these rows the time is 100 ticks plus the price rounded down to a ten: 94 gives 100 + 90
    /// = 190, 24 gives 100 + 20 = 120, and a free part still takes 100.
    /// </summary>
    [Theory]
    [InlineData("cannon", 94, 190)]
    [InlineData("radar", 0, 100)]
    [InlineData("sonar", 24, 120)]
    public void PriceIsTwiceTheCostAndTimeATenthSecondPerFivePlusTenSeconds(string part, int price, int ticks)
    {
        var data = StancesTestData.Catalog;
        var fitting = data.Weapons.TryGet(part, out var weapon)
            ? new MineTurrets.Fitting(weapon)
            : new MineTurrets.Fitting(data.Tools.Get(part));

        Assert.Equal(price, MineTurrets.Price(fitting));
        Assert.Equal(ticks, MineTurrets.Ticks(fitting));
    }
}
