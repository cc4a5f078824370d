using Rts.Simulation.Data;
using Rts.Simulation.World;
using static Rts.Simulation.Tests.TestSupport.EntitiesTestData;

namespace Rts.Simulation.Tests.World;

public class ItemSystemTests
{
    [Fact]
    public void InstanceNumbersStartAtOneAndRise()
    {
        var items = new ItemSystem();
        Assert.Equal((1, 1), (items.NextCrateId, items.NextInstance));
        Assert.Equal(1, items.NewInstance());
        Assert.Equal(2, items.NewInstance());
        Assert.Equal(3, items.NextInstance);
        Assert.Equal(new[] { ItemSlot.Turret, ItemSlot.Hull }, ItemSystem.Slots);
    }

    [Fact]
    public void TakingAnItemEmptiesTheSlotWithItsHealthEffect()
    {
        var items = new ItemSystem();
        var unit = NewUnit("tank");
        unit.TakeItem(Item("armor_plate"), 4);

        Assert.Null(items.Take(unit, ItemSlot.Turret, out int none));
        Assert.Equal(0, none);

        Assert.Same(Item("armor_plate"), items.Take(unit, ItemSlot.Hull, out int instance));
        Assert.Equal(4, instance);
        Assert.False(unit.HasItem);
        Assert.Equal(200, unit.MaxHealth);
    }

    [Fact]
    public void DamageBonusIsTheUnitsOwnTurretItem()
    {
        var items = new ItemSystem();
        var unit = NewUnit("tank");
        Assert.Equal(0, items.DamageBonusPercent(unit));
        unit.TakeItem(Item("war_banner"), 1);
        Assert.Equal(15, items.DamageBonusPercent(unit));
    }
}
