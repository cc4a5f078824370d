using Rts.Simulation.Save;
namespace Rts.Simulation.World;

/// <summary>The points of interest as the mission save keeps them.</summary>
[SaveRecord]
public sealed class PoiSystemSave
{
    /// <summary>The system's seed.</summary>
    public ulong Seed;

    /// <summary>The points, in the system's order.</summary>
    public List<PoiSave> Points = new();
}
