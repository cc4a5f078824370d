using Rts.Simulation.Entities;
using SimCore;
using SimCore.Grid;

namespace Rts.Simulation.Orders;

/// <summary>Sends the selected units to a point, spread over the tiles around it.</summary>
public sealed class MoveUnitsCommand : UnitGroupCommand
{
    /// <summary>Where to go; clamped to the map.</summary>
    public WorldPos Target;

    /// <summary>Append the move to each unit's orders instead of replacing them.</summary>
    public bool Queue;

    /// <inheritdoc />
    protected override void Apply(GameSimulation sim)
    {
        List<Unit> units = ResolveUnits(sim);
        if (units.Count == 0)
        {
            sim.RejectCommand(this, "no valid units to move.");
            return;
        }

        var target = new WorldPos(IntMath.Clamp(Target.X, 0, sim.Map.WorldWidth - 1), IntMath.Clamp(Target.Y, 0, sim.Map.WorldHeight - 1));
        WorldPos[] goals = Formation.AssignGoals(sim.Pathfinder.Core, units, target);
        for (int i = 0; i < units.Count; i++)
            OrderSystem.Give(sim, units[i], Order.Move(goals[i]), Queue);
    }
}
