using Rts.Simulation.Entities;

namespace Rts.Simulation.Combat;

/// <summary>
/// One simulation's list of standing towers and walls for the line of fire. It belongs to that simulation alone, so
/// two matches ticked side by side never see each other's towers; it is rebuilt whenever the tick or the entity list
/// has moved on since it was made.
/// </summary>
internal sealed class LineOfFireTowers
{
    private readonly List<Structure> towers = new();
    private int cachedTick = -1;
    private int cachedCount = -1;
    private int cachedNextId = -1;

    /// <summary>The towers and walls of the simulation's entity list at this tick.</summary>
    public List<Structure> Get(GameSimulation sim)
    {
        var registry = sim.Entities;
        if (cachedTick == sim.CurrentTick && cachedCount == registry.Count && cachedNextId == registry.NextId)
            return towers;
        cachedTick = sim.CurrentTick;
        cachedCount = registry.Count;
        cachedNextId = registry.NextId;
        towers.Clear();
        var all = sim.Roles.Structures(sim);
        for (int i = 0; i < all.Count; i++)
        {
            if (all[i] is Structure { Def.HasSizes: true, IsDestroyed: false } s)
                towers.Add(s);
        }

        return towers;
    }
}
