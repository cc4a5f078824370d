using SimCore;

namespace Rts.Simulation;

/// <summary>One of the game simulation's per-tick systems.</summary>
public interface ISimSystem : ISimSystem<GameSimulation>
{
}
