using Rts.Simulation.Commands;
using Rts.Simulation.Data;
using Rts.Simulation.Entities;
using Rts.Simulation.World;

namespace Rts.Simulation.Economy;

/// <summary>Takes the item out of one slot of a vehicle, or out of both, back into the player's vault.</summary>
public sealed class UnequipItemCommand : SimCommand
{
    /// <summary>The vehicle.</summary>
    public int UnitId;

    /// <summary>The slot to empty; none empties both.</summary>
    public ItemSlot? Slot;

    /// <inheritdoc />
    protected override void Apply(GameSimulation sim)
    {
        Unit? unit = ItemRules.UnitOf(sim, UnitId);
        if (!ItemRules.CanHandBack(sim, PlayerId, unit, out string? reason, Slot))
        {
            sim.RejectCommand(this, "Can't hand it back: " + reason);
            return;
        }

        PlayerState player = sim.Players[PlayerId];
        foreach (ItemSlot slot in ItemSystem.Slots)
        {
            if (Slot is ItemSlot only && only != slot)
                continue;
            if (sim.Items.Take(unit!, slot, out _) is not { } item)
                continue;
            player.AddToVault(item.Id, 1);
            sim.RaiseEvent(new SimEvent(SimEventType.ItemStowed, sim.CurrentTick, unit!.Id, EntityKind.Unit, PlayerId,
                item.Id, unit.Position, 0));
        }
    }
}
