using Rts.Simulation.Data;
using Rts.Simulation.Entities;

namespace Rts.Simulation.Economy;

/// <summary>How much transports carry from mines to storage.</summary>
public static class HaulRules
{
    /// <summary>An escort stays within this many tiles (edge distance) of its miner and takes loads there.</summary>
    public const int HandOverTiles = 2;

    /// <summary>A transport below this percent of its capacity waits at a digging mine that has nothing stored yet.</summary>
    public const int MinLoadPercent = 50;

    /// <summary>Cargo boxes by the size of the transport's base hull: light 4, medium 6, heavy 8.</summary>
    public static int Boxes(HullDef hull)
    {
        ArgumentNullException.ThrowIfNull(hull);
        HullSize size = (hull.BaseHull ?? hull).Size;
        return size switch
        {
            HullSize.Light => 4,
            HullSize.Heavy => 8,
            _ => 6,
        };
    }

    /// <summary>
    /// The load a transport carries: its haul tool's capacity scaled by the boxes of its hull (4 boxes carry the
    /// tool's capacity), raised by the owner's cargo upgrade; 0 without a haul tool.
    /// </summary>
    public static int Capacity(Unit transport)
    {
        ToolDef? tool = transport.Template.ToolOf(ToolKind.Haul);
        HullDef? hull = transport.Template.HullRef;
        if (tool == null || hull == null)
            return 0;
        return PlayerUpgrades.Boost(Boxes(hull) * tool.Capacity / 4, transport.OwnerUpgrades?.MinerCapacity ?? 0);
    }
}
