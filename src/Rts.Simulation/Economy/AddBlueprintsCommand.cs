using Rts.Simulation.Commands;
using Rts.Simulation.Data;

namespace Rts.Simulation.Economy;

/// <summary>
/// Hands the player blueprints bought in the tech shop during the mission. Unknown ids are skipped, and a player
/// without a blueprint rule gains nothing (every topic is open to them already).
/// </summary>
public sealed class AddBlueprintsCommand : SimCommand
{
    /// <summary>The research topic ids bought.</summary>
    public List<string> ResearchIds = new();

    /// <inheritdoc />
    protected override void Apply(GameSimulation sim)
    {
        if (ResearchIds == null)
            return;
        PlayerState player = sim.Players[PlayerId];
        foreach (string id in ResearchIds)
        {
            if (!string.IsNullOrEmpty(id) && sim.Data.Research.TryGet(id, out ResearchDef? topic))
                player.AddBlueprint(topic);
        }
    }
}
