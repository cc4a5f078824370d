namespace Rts.Simulation.Data;

/// <summary>One upgrade a research topic gives: a percent added to one of the player's values.</summary>
public class UpgradeDef
{
    public UpgradeKind Kind = UpgradeKind.WeaponDamage;

    /// <summary>Added to the player's value, percent; -99 to 500.</summary>
    public int Percent;

    /// <summary>For weapon damage only: the damage type raised; absent raises all three.</summary>
    public DamageType? DamageType;
}
