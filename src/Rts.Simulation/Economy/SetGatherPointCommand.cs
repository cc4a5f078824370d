using Rts.Simulation.Entities;
using SimCore;

namespace Rts.Simulation.Economy;

/// <summary>Sets where a factory's finished units drive to; a site may be given one before it is finished.</summary>
public sealed class SetGatherPointCommand : StructureCommand
{
    /// <summary>The gather point, kept inside the map.</summary>
    public WorldPos Target;

    /// <inheritdoc />
    protected override void Apply(GameSimulation sim)
    {
        Structure? s = Resolve(sim, mustBeComplete: false);
        if (s?.Production is not { } queue)
            return;
        queue.HasGatherPoint = true;
        queue.GatherPoint = new WorldPos(
            IntMath.Clamp(Target.X, 0, sim.Map.WorldWidth - 1),
            IntMath.Clamp(Target.Y, 0, sim.Map.WorldHeight - 1));
    }
}
