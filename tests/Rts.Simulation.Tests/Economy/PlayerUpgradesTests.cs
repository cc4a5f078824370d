/*
 * Checks the percentage bonuses that a player collects from upgrades. Apply adds an UpgradeDef's
 * percent to the value of its kind, WeaponDamage reads the sum for one damage type, and the static
 * Boost applies such a percentage to a figure. The Hash helper at the end shows whether two sets
 * of bonuses count as the same state.
 */
using Rts.Simulation.Data;
using Rts.Simulation.Economy;
using SimCore;

namespace Rts.Simulation.Tests.Economy;

public class PlayerUpgradesTests
{
    /// <summary>
    /// Fractions are dropped: 7 at 15 percent is 8.05 and gives 8, 3 at -50 percent is 1.5 and
    /// gives 1. A positive value stays at least 1, so 1 at -99 percent is still 1, while 0 and -5
    /// come back unchanged. Two billion times 100 exceeds an int, so the product needs a wider
    /// type.
    /// </summary>
    [Theory]
    [InlineData(0, 50, 0)]
    [InlineData(-5, 50, -5)]
    [InlineData(1, -99, 1)]
    [InlineData(200, 50, 300)]
    [InlineData(3, -50, 1)]
    [InlineData(10, 0, 10)]
    [InlineData(7, 15, 8)]
    [InlineData(2_000_000_000, 0, 2_000_000_000)]
    public void BoostAppliesTheBonusNeverBelowOneForPositiveValues(int value, int bonus, int expected) =>
        Assert.Equal(expected, PlayerUpgrades.Boost(value, bonus));

    [Fact]
    public void ThermalArmorIsCappedAtSeventyFive()
    {
        var upgrades = new PlayerUpgrades();
        upgrades.Apply(new UpgradeDef { Kind = UpgradeKind.ThermalArmor, Percent = 50 });
        // The sum would be 100, and the cap holds it at 75.
        upgrades.Apply(new UpgradeDef { Kind = UpgradeKind.ThermalArmor, Percent = 50 });
        Assert.Equal(PlayerUpgrades.MaxThermalArmor, upgrades.ThermalArmor);
    }

    [Fact]
    public void WeaponDamageWithoutTypeRaisesAllThreeAndWithTypeOnlyThatOne()
    {
        var upgrades = new PlayerUpgrades();
        upgrades.Apply(new UpgradeDef { Kind = UpgradeKind.WeaponDamage, Percent = 10 });
        // The typed bonus adds to the general one, so thermal reaches 10 + 5 while the other two
        // stay at 10.
        upgrades.Apply(new UpgradeDef { Kind = UpgradeKind.WeaponDamage, Percent = 5, DamageType = DamageType.Thermal });
        Assert.Equal(10, upgrades.WeaponDamage(DamageType.Kinetic));
        Assert.Equal(10, upgrades.WeaponDamage(DamageType.Explosive));
        Assert.Equal(15, upgrades.WeaponDamage(DamageType.Thermal));
    }

    [Theory]
    [InlineData(UpgradeKind.UnitArmor)]
    [InlineData(UpgradeKind.StructureArmor)]
    [InlineData(UpgradeKind.EnergyOutput)]
    [InlineData(UpgradeKind.ProductionSpeed)]
    [InlineData(UpgradeKind.ResearchSpeed)]
    [InlineData(UpgradeKind.ConstructionSpeed)]
    [InlineData(UpgradeKind.MiningSpeed)]
    [InlineData(UpgradeKind.MinerCapacity)]
    [InlineData(UpgradeKind.UnitSpeed)]
    [InlineData(UpgradeKind.MineYield)]
    [InlineData(UpgradeKind.PlantSlots)]
    [InlineData(UpgradeKind.DefenseHealth)]
    public void EachKindRaisesItsOwnValueOnly(UpgradeKind kind)
    {
        var upgrades = new PlayerUpgrades();
        upgrades.Apply(new UpgradeDef { Kind = kind, Percent = 20 });
        // A negative percent lowers the sum, here 20 - 5 = 15, and does not replace it.
        upgrades.Apply(new UpgradeDef { Kind = kind, Percent = -5 });
        var values = new Dictionary<UpgradeKind, int>
        {
            [UpgradeKind.UnitArmor] = upgrades.UnitArmor,
            [UpgradeKind.StructureArmor] = upgrades.StructureArmor,
            [UpgradeKind.EnergyOutput] = upgrades.EnergyOutput,
            [UpgradeKind.ProductionSpeed] = upgrades.ProductionSpeed,
            [UpgradeKind.ResearchSpeed] = upgrades.ResearchSpeed,
            [UpgradeKind.ConstructionSpeed] = upgrades.ConstructionSpeed,
            [UpgradeKind.MiningSpeed] = upgrades.MiningSpeed,
            [UpgradeKind.MinerCapacity] = upgrades.MinerCapacity,
            [UpgradeKind.UnitSpeed] = upgrades.UnitSpeed,
            [UpgradeKind.MineYield] = upgrades.MineYield,
            [UpgradeKind.PlantSlots] = upgrades.PlantSlots,
            [UpgradeKind.DefenseHealth] = upgrades.DefenseHealth,
        };
        // Going through all the values catches a bonus that lands on the wrong kind as well as one
        // that is missing.
        foreach (var (k, v) in values)
            Assert.Equal(k == kind ? 15 : 0, v);
        Assert.Equal(0, upgrades.ThermalArmor);
        Assert.Equal(0, upgrades.WeaponDamage(DamageType.Kinetic));
    }

    [Fact]
    public void HashFollowsTheHashedBonuses()
    {
        var a = new PlayerUpgrades();
        var b = new PlayerUpgrades();
        // Equal hashes come first, so that the difference below can be put down to the single
        // percent added.
        Assert.Equal(Hash(a), Hash(b));
        b.Apply(new UpgradeDef { Kind = UpgradeKind.ConstructionSpeed, Percent = 1 });
        Assert.NotEqual(Hash(a), Hash(b));
    }

    private static uint Hash(PlayerUpgrades upgrades)
    {
        var hasher = new StateHasher();
        upgrades.AddToHash(ref hasher);
        return hasher.Hash;
    }
}
