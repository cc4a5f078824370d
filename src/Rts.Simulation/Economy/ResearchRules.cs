using Rts.Simulation.Data;
using Rts.Simulation.Entities;
using SimCore;

namespace Rts.Simulation.Economy;

/// <summary>
/// The research step of the economy tick: a lab pays for its chosen topic, works on it at its rate and completes it
/// on its owner; and the completion itself, which every way of finishing a topic shares.
/// </summary>
public static class ResearchRules
{
    /// <summary>
    /// One tick of a finished lab's research. A topic that its owner completed by other means is refunded and
    /// dropped; an unpaid one waits for mineral without a reason shown.
    /// </summary>
    public static void Update(GameSimulation sim, Structure lab)
    {
        ArgumentNullException.ThrowIfNull(sim);
        ArgumentNullException.ThrowIfNull(lab);
        ResearchSlot? slot = lab.Research;
        if (slot?.Topic is not { } topic || lab.Owner < 0 || lab.Owner >= sim.PlayerCount)
            return;
        PlayerState owner = sim.Players[lab.Owner];
        if (owner.HasCompleted(topic))
        {
            if (slot.Paid)
                owner.RefundMineral(topic.Cost);
            slot.Clear();
            return;
        }

        if (!slot.Paid)
        {
            if (!owner.SpendMineral(topic.Cost))
                return;
            slot.Paid = true;
            slot.StartedTick = sim.CurrentTick;
        }

        int rate = PlayerUpgrades.Boost(lab.Def.ResearchMilliPerTick, owner.Upgrades.ResearchSpeed);
        rate = EconomySystem.WithEnergy(rate, lab);
        rate = rate * EconomyRules.PercentFull / EconomyRules.ResearchTimePercent;
        slot.Progress += EconomyRules.DueOnTick(rate, sim.CurrentTick);
        if (slot.Progress < topic.ResearchWork)
            return;

        Complete(sim, lab.Owner, topic);
        int elapsed = slot.StartedTick < 0 ? 0 : sim.CurrentTick - slot.StartedTick;
        slot.Clear();
        sim.RaiseEvent(new SimEvent(SimEventType.ResearchCompleted, sim.CurrentTick, lab.Id, EntityKind.Structure, lab.Owner,
            topic.Id, WorldPos.Zero, elapsed));
    }

    /// <summary>
    /// Completes a topic for a player with its unlocks, bonuses and new designs; a topic that strengthens defences
    /// lifts the maximum health of the player's command posts, towers and walls at once. Labs, points of interest
    /// and memory banks all finish research through here, so standing defences never lag behind the bonus.
    /// </summary>
    public static void Complete(GameSimulation sim, int player, ResearchDef topic)
    {
        ArgumentNullException.ThrowIfNull(sim);
        ArgumentNullException.ThrowIfNull(topic);
        if (player < 0 || player >= sim.PlayerCount)
            return;
        sim.Players[player].FinishResearch(topic);
        foreach (UpgradeDef upgrade in topic.Upgrades)
        {
            if (upgrade.Kind == UpgradeKind.DefenseHealth)
            {
                Construction.RaiseMaxHealth(sim, player);
                return;
            }
        }
    }
}
