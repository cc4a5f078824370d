using Rts.Simulation.Save;
using SimCore;

namespace Rts.Simulation.AI;

/// <summary>One road tile a rival has claimed for a road it plans, as the mission save keeps it.</summary>
[SaveRecord]
public sealed class RoadClaimSave
{
    /// <summary>The claimed tile.</summary>
    public TileCoord Tile;

    /// <summary>The rank of the road planned there.</summary>
    public int Rank;
}
