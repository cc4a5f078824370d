using SimCore;

namespace Rts.Simulation.Commands;

/// <summary>The base of every game command: checks, then pays, then acts, or rejects with a reason.</summary>
public abstract class SimCommand : SimCommand<GameSimulation>
{
}
