/*
 * Tests the lab, then the topic, then the player's right to it; the first failed test ends the
 * command with the slot unchanged, and ResearchRules.Update does the paying and the work.
 */
using Rts.Simulation.Commands;
using Rts.Simulation.Data;
using Rts.Simulation.Entities;

namespace Rts.Simulation.Economy;

/// <summary>Chooses a topic for an idle lab; it is paid when the lab starts on it.</summary>
public sealed class ResearchCommand : StructureCommand
{
    /// <summary>The research topic's id.</summary>
    public string? ResearchId;

    /// <inheritdoc />
    protected override void Apply(GameSimulation sim)
    {
        Structure? lab = Resolve(sim);
        if (lab == null)
            return;
        if (lab.Research is not { } slot)
        {
            sim.RejectCommand(this, lab.Def.Name + " can't do research.");
            return;
        }

        // Replacing a topic in progress would hand its Paid flag and Progress to the new one.
        if (slot.Topic is { } current)
        {
            sim.RejectCommand(this, lab.Def.Name + " is already researching " + current.Name + ".");
            return;
        }

        if (string.IsNullOrEmpty(ResearchId) || !sim.Data.Research.TryGet(ResearchId, out ResearchDef? topic))
        {
            sim.RejectCommand(this, "unknown research " + RejectionText.Quoted(ResearchId) + ".");
            return;
        }

        PlayerState player = sim.Players[PlayerId];
        if (!player.HasBlueprint(topic))
        {
            sim.RejectCommand(this, "no blueprint for " + topic.Name + ": buy it in the tech shop first.");
            return;
        }

        if (!player.CanResearch(topic))
        {
            sim.RejectCommand(this, topic.Name + " is done already or its prerequisites aren't.");
            return;
        }

        if (sim.IsBeingResearched(PlayerId, topic))
        {
            sim.RejectCommand(this, topic.Name + " is already being researched.");
            return;
        }

        // Setting the topic is enough: an idle slot is unpaid with progress 0 and start tick -1.
        // Mineral isn't checked here, so a topic the owner can't afford holds the lab until the
        // cost can be spent.
        slot.Topic = topic;
    }
}
