using SimCore;

namespace Rts.Simulation.AI;

/// <summary>Runs the rival commanders, one per computer-played player, in ascending player order.</summary>
public class AiSystem : ISimSystem
{
    private readonly List<OpponentAi> ais = new();

    /// <summary>The commanders, sorted by player id, at most one per player.</summary>
    public IReadOnlyList<OpponentAi> Players => ais;

    /// <summary>Adds a commander, replacing any commander of the same player.</summary>
    public void Add(OpponentAi ai)
    {
        ArgumentNullException.ThrowIfNull(ai);
        ais.RemoveAll(a => a.Player == ai.Player);
        ais.Add(ai);
        ais.Sort(static (a, b) => a.Player.CompareTo(b.Player));
    }

    /// <summary>Removes every commander.</summary>
    public void Clear() => ais.Clear();

    /// <summary>Lets each commander think, unless the match is over.</summary>
    public void Tick(GameSimulation sim)
    {
        ArgumentNullException.ThrowIfNull(sim);
        if (sim.Match.IsOver)
            return;
        for (int i = 0; i < ais.Count; i++)
            ais[i].Update(sim);
    }

    /// <summary>Adds every commander's memory to the state hash, by player; a match without rivals adds nothing.</summary>
    public void AddToHash(ref StateHasher hasher)
    {
        for (int i = 0; i < ais.Count; i++)
            ais[i].AddToHash(ref hasher);
    }
}
