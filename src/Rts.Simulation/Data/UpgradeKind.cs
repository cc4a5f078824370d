namespace Rts.Simulation.Data;

/// <summary>Which of a player's values a research upgrade raises.</summary>
public enum UpgradeKind
{
    WeaponDamage = 0,
    UnitArmor = 1,
    StructureArmor = 2,
    EnergyOutput = 3,
    ProductionSpeed = 4,
    ResearchSpeed = 5,
    ConstructionSpeed = 6,
    MiningSpeed = 7,
    MinerCapacity = 8,
    UnitSpeed = 9,
    MineYield = 10,
    PlantSlots = 11,
    DefenseHealth = 12,
    ThermalArmor = 13,
}
