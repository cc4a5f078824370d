using SimCore;

namespace Rts.Simulation.Save;

/// <summary>
/// The mission's objectives and the per-player slime-kill counters they measure. No objectives are planned yet, so
/// the tick completes nothing.
/// </summary>
public class MissionObjectives : ISimSystem
{
    private int[] slimeKills = [];

    /// <summary>The player the objectives belong to, −1 while there are none.</summary>
    public int Player { get; private set; } = -1;

    /// <summary>Counts one slime killed by a player; kills by wildlife, hazards and neutral sources are ignored.</summary>
    public void CountSlimeKill(GameSimulation sim, int player)
    {
        if (slimeKills.Length < sim.PlayerCount)
            Array.Resize(ref slimeKills, sim.PlayerCount);
        if (player >= 0 && player < slimeKills.Length)
            slimeKills[player]++;
    }

    /// <summary>The slimes a player has killed this mission.</summary>
    internal int SlimeKillsOf(int player) => player >= 0 && player < slimeKills.Length ? slimeKills[player] : 0;

    /// <summary>Measures progress of the open objectives.</summary>
    public void Tick(GameSimulation sim)
    {
    }

    /// <summary>Adds the saved part of the objectives to the state hash; nothing is saved yet.</summary>
    public void AddToHash(ref StateHasher hasher)
    {
    }
}
