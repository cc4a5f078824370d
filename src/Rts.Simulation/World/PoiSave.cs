using Rts.Simulation.Save;
using SimCore;

namespace Rts.Simulation.World;

/// <summary>One point of interest as the mission save keeps it.</summary>
[SaveRecord]
public sealed class PoiSave
{
    /// <summary>Point id.</summary>
    public int Id;

    /// <summary>Kind of point.</summary>
    public PoiKind Kind;

    /// <summary>Player who claimed it, −1 when unclaimed.</summary>
    public int ClaimedBy = -1;

    /// <summary>Player currently claiming it, −1 when none.</summary>
    public int Claimer = -1;

    /// <summary>Ticks of uncontested claiming so far.</summary>
    public int ClaimTicks;

    /// <summary>Position.</summary>
    public WorldPos Position;
}
