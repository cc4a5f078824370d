using Rts.Simulation.Data;
using Rts.Simulation.Economy;
using Rts.Simulation.Entities;
using SimCore;

namespace Rts.Simulation.Save;

/// <summary>
/// Judges defeat and victory every ten ticks: defeats the players who have nothing left to rebuild with, fines one
/// who lost its command post, and ends the match once at most one player is left, or lets a human winner play on
/// as the victor until it leaves or is beaten.
/// </summary>
public class VictorySystem : ISimSystem
{
    /// <summary>Ticks between two checks.</summary>
    public const int CheckInterval = 10;

    /// <summary>Share of the mission's earnings a player forfeits when beaten after losing its command post.</summary>
    public const int CommandPostLossPenaltyPercent = 25;

    /// <summary>The event message of a defeat that followed the loss of the command post.</summary>
    public const string CommandPostMessage = "command_post";

    // Scratch of one check, reused: nothing here outlives the check.
    private bool[] standing = [];
    private bool[] commandPost = [];
    private readonly List<int> defeated = new();

    /// <summary>Whether a rival commander plays that player.</summary>
    public static bool IsAi(GameSimulation sim, int player)
    {
        ArgumentNullException.ThrowIfNull(sim);
        var ais = sim.Ai.Players;
        for (int i = 0; i < ais.Count; i++)
        {
            if (ais[i].Player == player)
                return true;
        }

        return false;
    }

    /// <summary>Ends the match with that winner (−1 for nobody) and announces it; later calls change nothing.</summary>
    public static void End(GameSimulation sim, int winner)
    {
        ArgumentNullException.ThrowIfNull(sim);
        MatchState match = sim.Match;
        if (match.IsOver)
            return;
        match.IsOver = true;
        match.Winner = winner;
        match.EndTick = sim.CurrentTick;
        sim.RaiseEvent(new SimEvent(SimEventType.GameOver, sim.CurrentTick, 0, EntityKind.Unit, winner, null,
            WorldPos.Zero, winner));
    }

    /// <summary>One check of the end rules, on every tenth tick while they are enabled and the match goes on.</summary>
    public void Tick(GameSimulation sim)
    {
        MatchState match = sim.Match;
        if (!match.VictoryConditionsEnabled || match.IsOver || sim.CurrentTick % CheckInterval != 0)
            return;

        // The victor plays on only as long as it stands: beaten or gone, it has won.
        if (IsPlayer(sim, match.Victor) && !sim.Players[match.Victor].IsInGame)
        {
            End(sim, match.Victor);
            return;
        }

        Survey(sim);
        defeated.Clear();
        for (int id = 0; id < sim.PlayerCount; id++)
        {
            PlayerState player = sim.Players[id];
            if (!player.IsInGame)
                continue;
            if (commandPost[id])
                player.HadCommandPost = true;
            if (standing[id] && !Challenges.LostLastStand(sim, player, commandPost[id]))
                continue;
            if (player.HadCommandPost && !commandPost[id])
            {
                player.LostCommandPost = true;
                player.DefeatPenalty = player.MissionEarnings * CommandPostLossPenaltyPercent / 100;
                player.Money -= player.DefeatPenalty;
            }

            defeated.Add(id);
        }

        foreach (int id in defeated)
            Defeat(sim, id);

        int inGame = 0;
        int last = -1;
        for (int id = 0; id < sim.PlayerCount; id++)
        {
            if (sim.Players[id].IsInGame)
            {
                inGame++;
                last = id;
            }
        }

        if (sim.PlayerCount < 2 || inGame >= 2 || match.Victor >= 0)
            return;
        if (inGame == 0)
        {
            End(sim, -1);
        }
        else if (match.PlayOnAfterVictory && !IsAi(sim, last))
        {
            match.Victor = last;
            sim.RaiseEvent(new SimEvent(SimEventType.RivalsDefeated, sim.CurrentTick, 0, EntityKind.Unit, last, null,
                WorldPos.Zero, 0));
        }
        else
        {
            End(sim, last);
        }
    }

    /// <summary>
    /// Removes everything a player owns, in id order: the listed entities and those placed earlier in this tick, so
    /// that no site or new vehicle outlives a player who is beaten or has left.
    /// </summary>
    internal static void DestroyAllOf(GameSimulation sim, int player)
    {
        IReadOnlyList<Entity> all = sim.Entities.All;
        for (int i = 0; i < all.Count; i++)
        {
            if (all[i] is { IsDestroyed: false } e && e.Owner == player)
                sim.DestroyEntity(e);
        }

        for (int id = Construction.FirstUnlistedId(sim); id < sim.Entities.NextId; id++)
        {
            if (sim.Entities.TryGet(id, out Entity? e) && e.Owner == player)
                sim.DestroyEntity(e);
        }
    }

    // Which players still stand (a finished command post or factory, or a unit that can build) and which have a
    // finished command post. Construction sites count for neither.
    private void Survey(GameSimulation sim)
    {
        if (standing.Length != sim.PlayerCount)
        {
            standing = new bool[sim.PlayerCount];
            commandPost = new bool[sim.PlayerCount];
        }

        Array.Clear(standing);
        Array.Clear(commandPost);
        IReadOnlyList<Entity> all = sim.Entities.All;
        for (int i = 0; i < all.Count; i++)
        {
            Entity e = all[i];
            if (e.IsDestroyed || !IsPlayer(sim, e.Owner))
                continue;
            switch (e)
            {
                case Structure { IsComplete: true } s when s.Def.Kind == StructureKind.Headquarters:
                    standing[s.Owner] = true;
                    commandPost[s.Owner] = true;
                    break;
                case Structure { IsComplete: true } s when s.Def.Kind == StructureKind.Factory:
                    standing[s.Owner] = true;
                    break;
                case Unit { CanBuild: true } u:
                    standing[u.Owner] = true;
                    break;
            }
        }
    }

    // A human's carried items go back to its vault before its vehicles are removed, so they are not dropped as crates.
    private static void Defeat(GameSimulation sim, int id)
    {
        PlayerState player = sim.Players[id];
        player.IsDefeated = true;
        if (!IsAi(sim, id))
            ItemRules.StowCarried(sim, id);
        DestroyAllOf(sim, id);
        sim.RaiseEvent(new SimEvent(SimEventType.PlayerDefeated, sim.CurrentTick, 0, EntityKind.Unit, id,
            player.LostCommandPost ? CommandPostMessage : null, WorldPos.Zero,
            (int)Math.Min(int.MaxValue, player.DefeatPenalty)));
    }

    private static bool IsPlayer(GameSimulation sim, int id) => id >= 0 && id < sim.PlayerCount;
}
