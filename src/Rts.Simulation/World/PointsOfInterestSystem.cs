using SimCore;

namespace Rts.Simulation.World;

/// <summary>The points of interest of a match that players claim for rewards. A match without points has none to claim.</summary>
public sealed class PointsOfInterestSystem : ISimSystem
{
    /// <summary>A match without points has nothing to claim.</summary>
    public void Tick(GameSimulation sim)
    {
    }

    /// <summary>Adds the points' state to the state hash; with no points it adds nothing.</summary>
    public void AddToHash(ref StateHasher hasher)
    {
    }
}
