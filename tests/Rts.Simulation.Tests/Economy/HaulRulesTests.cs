using Rts.Simulation.Economy;
using static Rts.Simulation.Tests.TestSupport.EntitiesTestData;

namespace Rts.Simulation.Tests.Economy;

public class HaulRulesTests
{
    [Theory]
    [InlineData("light", 4)]
    [InlineData("medium", 6)]
    [InlineData("heavy", 8)]
    [InlineData("heavy:steel", 8)]
    public void BoxesFollowTheBaseHullsSize(string hull, int boxes)
    {
        Assert.True(Catalog.TryGetHull(hull, out var def));
        Assert.Equal(boxes, HaulRules.Boxes(def));
    }

    [Theory]
    [InlineData("truck", 0, 20)]
    [InlineData("lorry", 0, 40)]
    [InlineData("lorry", 50, 60)]
    [InlineData("miner", 50, 0)]
    public void TransportsCarryTheirBoxesWorthRaisedByTheCargoUpgrade(string template, int bonus, int capacity)
    {
        var unit = NewUnit(template);
        unit.OwnerUpgrades = new PlayerUpgrades { MinerCapacity = bonus };
        Assert.Equal(capacity, HaulRules.Capacity(unit));
    }
}
