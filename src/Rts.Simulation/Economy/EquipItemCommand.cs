using Rts.Simulation.Commands;
using Rts.Simulation.Data;
using Rts.Simulation.Entities;

namespace Rts.Simulation.Economy;

/// <summary>Takes an item out of the player's vault and fits it onto one of the player's armed vehicles.</summary>
public sealed class EquipItemCommand : SimCommand
{
    /// <summary>The vehicle.</summary>
    public int UnitId;

    /// <summary>The item definition to take from the vault.</summary>
    public string? ItemId;

    /// <inheritdoc />
    protected override void Apply(GameSimulation sim)
    {
        Unit? unit = ItemRules.UnitOf(sim, UnitId);
        PlayerState player = sim.Players[PlayerId];
        if (string.IsNullOrEmpty(ItemId) || !sim.Data.Items.TryGet(ItemId, out ItemDef? item) || player.VaultCount(ItemId) < 1)
        {
            sim.RejectCommand(this, "that item isn't in your vault.");
            return;
        }

        if (!ItemRules.CanEquip(sim, PlayerId, unit, out string? reason, item))
        {
            sim.RejectCommand(this, "No item: " + reason);
            return;
        }

        player.TakeFromVault(item.Id);
        sim.Items.Give(sim, unit!, item, sim.Items.NewInstance());
        sim.RaiseEvent(new SimEvent(SimEventType.ItemEquipped, sim.CurrentTick, unit!.Id, EntityKind.Unit, PlayerId, item.Id,
            unit.Position, 0));
    }
}
