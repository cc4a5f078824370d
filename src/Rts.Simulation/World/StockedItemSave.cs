using Rts.Simulation.Save;
namespace Rts.Simulation.World;

/// <summary>One item of a rival's reserve as the mission save keeps it.</summary>
[SaveRecord]
public sealed class StockedItemSave
{
    /// <summary>The rival holding it.</summary>
    public int Player;

    /// <summary>Item instance number.</summary>
    public int Instance;

    /// <summary>Item id.</summary>
    public string? Item;
}
