using Rts.Simulation.Core;
using Rts.Simulation.Entities;
using Rts.Simulation.Wildlife;

namespace Rts.Simulation.Save;

/// <summary>
/// Turns one match's events into the local player's lifetime statistics: what was built, lost, destroyed, mined,
/// launched and achieved, and the time played. A kill counts for the player whose hit was the last one.
/// </summary>
public sealed class StatsCounter
{
    /// <summary>The slime pool's scenery definition: the pools whose destruction is counted.</summary>
    public const string PoolStructure = "ooze_pool";

    private readonly ProfileStats stats;
    private readonly int player;
    private readonly Dictionary<int, int> lastHitBy = new();
    private readonly int startTick;
    private int countedToTick;
    private int leftoverTicks;

    /// <summary>Counts for the local player into the profile's statistics, from the tick the match starts or continues at.</summary>
    public StatsCounter(ProfileStats stats, int player, int fromTick)
    {
        this.stats = stats ?? throw new ArgumentNullException(nameof(stats));
        this.player = player;
        startTick = Math.Max(0, fromTick);
        countedToTick = fromTick;
    }

    /// <summary>Counts one event of the simulation; the match runner passes every event here first, in order.</summary>
    public void Observe(in SimEvent e)
    {
        bool own = e.PlayerId == player;
        switch (e.Type)
        {
            // What appears at the tick the counter starts from is the starting base or, for a continued mission, the
            // restored world: neither was built in this match.
            case SimEventType.EntitySpawned:
                if (own && e.Kind == EntityKind.Unit && e.Tick > startTick)
                    stats.UnitsBuilt++;
                break;
            case SimEventType.StructureCompleted:
                if (own && e.Tick > startTick)
                    stats.BuildingsBuilt++;
                break;
            case SimEventType.EntityDamaged:
                lastHitBy[e.EntityId] = e.PlayerId;
                break;
            case SimEventType.EntityDestroyed:
                Destroyed(e);
                break;
            case SimEventType.RocketLaunched:
                if (own)
                {
                    stats.RocketsLaunched++;
                    stats.GoldToOrbit += e.Value;
                }

                break;
            case SimEventType.ResourceDelivered:
                if (own && e.Message == "Gold")
                    stats.GoldMined += e.Value;
                else if (own && e.Message == "Mineral")
                    stats.MineralMined += e.Value;
                break;
            case SimEventType.ObjectiveCompleted:
                if (own)
                    stats.ObjectivesDone++;
                break;
        }
    }

    /// <summary>
    /// Adds the whole seconds played since the last call; ticks short of a second are carried to the next, so no tick
    /// is counted twice or lost between saves.
    /// </summary>
    public void AddPlayTime(int currentTick)
    {
        if (currentTick <= countedToTick)
            return;
        leftoverTicks += currentTick - countedToTick;
        countedToTick = currentTick;
        stats.PlaySeconds += leftoverTicks / SimConstants.TicksPerSecond;
        leftoverTicks %= SimConstants.TicksPerSecond;
    }

    // The event's player is the destroyed entity's owner and its value the health it had left.
    private void Destroyed(in SimEvent e)
    {
        bool hit = lastHitBy.Remove(e.EntityId, out int attacker);

        // Still alive when removed: deconstructed, or gone with a player who was beaten or left.
        if (e.Value > 0)
            return;
        bool byPlayer = hit && attacker == player;
        switch (e.Kind)
        {
            case EntityKind.Unit:
                if (e.PlayerId == player)
                    stats.UnitsLost++;
                else if (byPlayer && e.PlayerId == WildlifeOwner.Id)
                    stats.SlimesDestroyed++;
                else if (byPlayer && e.PlayerId >= 0)
                    stats.RivalUnitsDestroyed++;
                break;
            case EntityKind.Structure:
                if (e.PlayerId == player)
                    stats.BuildingsLost++;
                else if (byPlayer && e.PlayerId >= 0)
                    stats.RivalBuildingsDestroyed++;
                break;

            // Of all scenery only the slime pools belong to the wildlife, so a wildlife scenery destroyed is a pool.
            case EntityKind.Scenery:
                if (byPlayer && e.PlayerId == WildlifeOwner.Id)
                    stats.PoolsDestroyed++;
                break;
        }
    }
}
