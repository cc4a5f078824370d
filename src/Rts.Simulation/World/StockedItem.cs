using Rts.Simulation.Data;
using Rts.Simulation.Save;

namespace Rts.Simulation.World;

/// <summary>An item in a computer rival's reserve, waiting to be put on one of its vehicles.</summary>
[SavedIn(typeof(StockedItemSave), Made = true)]
public sealed partial class StockedItem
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
    [Saved(0, Hash = 0)]
    public int Player { get; }

    /// <summary>The item.</summary>
    [Saved(2, Hash = 2, Resolve = nameof(Snapshots.Resolver.ItemOrNone))]
    public ItemDef Item { get; }

    /// <summary>The item's instance number.</summary>
    [Saved(1, Hash = 1)]
    public int Instance { get; }
}
