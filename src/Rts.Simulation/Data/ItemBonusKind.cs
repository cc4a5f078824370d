namespace Rts.Simulation.Data;

/// <summary>What one bonus of an item raises; Damage to Splash and CommandAura are turret bonuses, the rest hull bonuses.</summary>
public enum ItemBonusKind
{
    Damage = 0,
    FireRate = 1,
    Range = 2,
    Accuracy = 3,
    Penetration = 4,
    Splash = 5,
    Armor = 6,
    MaxHealth = 7,
    SelfRepair = 8,
    Speed = 9,
    Turning = 10,
    Sight = 11,
    TerrainProof = 12,
    CommandAura = 13,
}
