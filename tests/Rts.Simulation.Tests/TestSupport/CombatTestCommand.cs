using Rts.Simulation.Commands;
using Rts.Simulation.Data;
using Rts.Simulation.Orders;

namespace Rts.Simulation.Tests.TestSupport;

/// <summary>A command with enumeration fields that records whether it ran, for the shared input checks.</summary>
internal sealed class CombatTestCommand : SimCommand
{
    public OrderType Kind;

    public TowerSize? Size;

    public bool Ran;

    protected override void Apply(GameSimulation sim) => Ran = true;
}
