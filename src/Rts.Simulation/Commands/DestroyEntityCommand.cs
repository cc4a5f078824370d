using System.Globalization;

namespace Rts.Simulation.Commands;

/// <summary>Removes one of the issuing player's entities; only saved missions name it.</summary>
public sealed class DestroyEntityCommand : SimCommand
{
    /// <summary>The entity to remove.</summary>
    public int EntityId;

    /// <inheritdoc />
    protected override void Apply(GameSimulation sim)
    {
        if (!sim.Entities.TryGet(EntityId, out var entity))
        {
            sim.RejectCommand(this, string.Format(CultureInfo.InvariantCulture, "entity {0} does not exist.", EntityId));
            return;
        }

        if (entity.Owner != PlayerId)
        {
            sim.RejectCommand(this, string.Format(CultureInfo.InvariantCulture, "player {0} does not own entity {1}.",
                PlayerId, EntityId));
            return;
        }

        sim.DestroyEntity(entity);
    }
}
