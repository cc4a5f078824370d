namespace Rts.Simulation.Data;

/// <summary>One bonus of an item.</summary>
public class ItemBonus
{
    public ItemBonusKind Kind;

    /// <summary>Percent, points or tiles, by kind.</summary>
    public decimal Amount;

    /// <summary>Reach of a command aura, tiles.</summary>
    public decimal RangeTiles;
}
