using Rts.Simulation.Data;

namespace Rts.Simulation.World;

/// <summary>An item in a computer rival's reserve, waiting to be put on one of its vehicles.</summary>
public sealed class StockedItem
{
    /// <summary>Creates a reserve entry.</summary>
    public StockedItem(int player, ItemDef item, int instance)
    {
        ArgumentNullException.ThrowIfNull(item);
        Player = player;
        Item = item;
        Instance = instance;
    }

    /// <summary>The rival holding it.</summary>
    public int Player { get; }

    /// <summary>The item.</summary>
    public ItemDef Item { get; }

    /// <summary>The item's instance number.</summary>
    public int Instance { get; }
}
