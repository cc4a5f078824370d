using Rts.Simulation.Economy;
using Rts.Simulation.Entities;
using SimCore;

namespace Rts.Simulation.Tests.TestSupport;

/// <summary>The questions a scripted match asks of the state when it builds its next command.</summary>
internal static class MatchScript
{
    /// <summary>A build order for every live builder of the player.</summary>
    public static BuildStructureCommand Build(GameSimulation sim, int player, string id, TileCoord origin, bool queue) => new()
    {
        UnitIds = Units(sim, player, u => u.CanBuild),
        StructureId = id,
        Origin = origin,
        Queue = queue,
    };

    /// <summary>The ids of the player's live units that pass the filter, in id order.</summary>
    public static int[] Units(GameSimulation sim, int player, Func<Unit, bool> which) =>
        sim.Entities.All.OfType<Unit>().Where(u => u.Owner == player && !u.IsDestroyed && which(u)).Select(u => u.Id).ToArray();

    /// <summary>The player's first finished, standing structure of that definition.</summary>
    public static Structure? First(GameSimulation sim, int player, string id) =>
        sim.Entities.All.OfType<Structure>().FirstOrDefault(s => s.Owner == player && !s.IsDestroyed && s.IsComplete && s.Def.Id == id);

    /// <summary>The first research topic the player may start and no lab of theirs holds.</summary>
    public static string? NextTopic(GameSimulation sim, int player)
    {
        PlayerState state = sim.Players[player];
        return sim.Data.Research.All.FirstOrDefault(t => state.CanResearch(t) && !sim.IsBeingResearched(player, t))?.Id;
    }
}
