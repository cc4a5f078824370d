using Rts.Simulation.Entities;

namespace Rts.Simulation.Economy;

/// <summary>Stops a lab's research: a paid topic is refunded in full and its progress is lost.</summary>
public sealed class CancelResearchCommand : StructureCommand
{
    /// <inheritdoc />
    protected override void Apply(GameSimulation sim)
    {
        Structure? lab = Resolve(sim);
        if (lab?.Research is not { Topic: { } topic } slot)
            return;
        if (slot.Paid)
            sim.Players[PlayerId].RefundMineral(topic.Cost);
        slot.Clear();
    }
}
