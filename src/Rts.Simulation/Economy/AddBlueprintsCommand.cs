using System.Globalization;
using Rts.Simulation.Commands;
using Rts.Simulation.Data;

namespace Rts.Simulation.Economy;

/// <summary>
/// Hands the player blueprints bought in the tech shop during the mission. The known topics of the list are granted
/// even when others are unknown, since the shop has taken their price already; unknown ids (and an empty list) are
/// refused with a reason. A player without a blueprint rule gains nothing (every topic is open to them already).
/// </summary>
public sealed class AddBlueprintsCommand : SimCommand
{
    /// <summary>The research topic ids bought.</summary>
    public List<string> ResearchIds = new();

    /// <inheritdoc />
    protected override void Apply(GameSimulation sim)
    {
        if (ResearchIds == null || ResearchIds.Count == 0)
        {
            sim.RejectCommand(this, "no blueprints given.");
            return;
        }

        PlayerState player = sim.Players[PlayerId];
        string? firstUnknown = null;
        int unknown = 0;
        foreach (string id in ResearchIds)
        {
            if (!string.IsNullOrEmpty(id) && sim.Data.Research.TryGet(id, out ResearchDef? topic))
            {
                player.AddBlueprint(topic);
            }
            else if (unknown++ == 0)
            {
                firstUnknown = id;
            }
        }

        if (unknown > 0)
        {
            string more = unknown > 1 ? string.Format(CultureInfo.InvariantCulture, " and {0} more", unknown - 1) : "";
            sim.RejectCommand(this, "unknown research " + RejectionText.Quoted(firstUnknown) + more + ".");
        }
    }
}
