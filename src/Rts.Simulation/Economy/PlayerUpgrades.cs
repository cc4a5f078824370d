using Rts.Simulation.Data;
using SimCore;

namespace Rts.Simulation.Economy;

/// <summary>One player's research bonuses, and the one rule by which a bonus percent is applied.</summary>
public sealed class PlayerUpgrades
{
    /// <summary>Thermal armour never rises above this percent.</summary>
    public const int MaxThermalArmor = 75;

    private readonly int[] weaponDamageByType = new int[3];

    /// <summary>Armour bonus percent of units.</summary>
    public int UnitArmor;

    /// <summary>Armour bonus percent of structures.</summary>
    public int StructureArmor;

    /// <summary>Thermal armour percent, at most <see cref="MaxThermalArmor"/>.</summary>
    public int ThermalArmor;

    /// <summary>Maximum-health bonus percent of defences and walls.</summary>
    public int DefenseHealth;

    /// <summary>Energy supply bonus percent.</summary>
    public int EnergyOutput;

    /// <summary>Digging speed bonus percent.</summary>
    public int MiningSpeed;

    /// <summary>Cargo capacity bonus percent of miners and transports.</summary>
    public int MinerCapacity;

    /// <summary>Mine extraction bonus percent.</summary>
    public int MineYield;

    /// <summary>Unit speed bonus percent.</summary>
    public int UnitSpeed;

    /// <summary>Extra oil-pump slots per power plant (a count).</summary>
    public int PlantSlots;

    /// <summary>Production rate bonus percent.</summary>
    public int ProductionSpeed;

    /// <summary>Research rate bonus percent.</summary>
    public int ResearchSpeed;

    /// <summary>Construction and repair rate bonus percent.</summary>
    public int ConstructionSpeed;

    /// <summary>The damage bonus percent for a damage type; 0 for a value outside the three types.</summary>
    public int WeaponDamage(DamageType type)
    {
        int index = (int)type;
        return index >= 0 && index < weaponDamageByType.Length ? weaponDamageByType[index] : 0;
    }

    /// <summary>Adds one research upgrade to the bonus it names; thermal armour is capped from above.</summary>
    public void Apply(UpgradeDef upgrade)
    {
        int percent = upgrade.Percent;
        switch (upgrade.Kind)
        {
            case UpgradeKind.WeaponDamage:
                if (upgrade.DamageType is DamageType type)
                {
                    int index = (int)type;
                    if (index >= 0 && index < weaponDamageByType.Length)
                        weaponDamageByType[index] += percent;
                }
                else
                {
                    for (int i = 0; i < weaponDamageByType.Length; i++)
                        weaponDamageByType[i] += percent;
                }

                break;
            case UpgradeKind.UnitArmor: UnitArmor += percent; break;
            case UpgradeKind.StructureArmor: StructureArmor += percent; break;
            case UpgradeKind.EnergyOutput: EnergyOutput += percent; break;
            case UpgradeKind.ProductionSpeed: ProductionSpeed += percent; break;
            case UpgradeKind.ResearchSpeed: ResearchSpeed += percent; break;
            case UpgradeKind.ConstructionSpeed: ConstructionSpeed += percent; break;
            case UpgradeKind.MiningSpeed: MiningSpeed += percent; break;
            case UpgradeKind.MinerCapacity: MinerCapacity += percent; break;
            case UpgradeKind.UnitSpeed: UnitSpeed += percent; break;
            case UpgradeKind.MineYield: MineYield += percent; break;
            case UpgradeKind.PlantSlots: PlantSlots += percent; break;
            case UpgradeKind.DefenseHealth: DefenseHealth += percent; break;
            case UpgradeKind.ThermalArmor:
                ThermalArmor = Math.Min(MaxThermalArmor, ThermalArmor + percent);
                break;
        }
    }

    /// <summary>
    /// Applies a bonus percent to a rate or amount: a value of 0 or below stays as it is; a positive one becomes
    /// value × (100 + bonus) / 100, truncated, but never less than 1.
    /// </summary>
    public static int Boost(int value, int bonusPercent)
    {
        if (value <= 0)
            return value;
        int boosted = unchecked((int)((long)value * (100L + bonusPercent) / 100L));
        return Math.Max(1, boosted);
    }

    /// <summary>Adds the bonuses to the state hash.</summary>
    public void AddToHash(ref StateHasher hasher)
    {
        for (int i = 0; i < weaponDamageByType.Length; i++)
            hasher.Add(weaponDamageByType[i]);
        hasher.Add(UnitArmor);
        hasher.Add(StructureArmor);
        hasher.Add(ThermalArmor);
        hasher.Add(EnergyOutput);
        hasher.Add(MiningSpeed);
        hasher.Add(MinerCapacity);
        hasher.Add(MineYield);
        hasher.Add(PlantSlots);
        hasher.Add(ProductionSpeed);
        hasher.Add(ResearchSpeed);
        hasher.Add(ConstructionSpeed);
    }
}
