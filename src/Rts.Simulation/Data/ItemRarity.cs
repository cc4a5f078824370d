namespace Rts.Simulation.Data;

/// <summary>How rare an item is.</summary>
public enum ItemRarity
{
    Common = 0,
    Rare = 1,
    Special = 2,
}
