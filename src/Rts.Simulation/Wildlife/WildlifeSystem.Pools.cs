using Rts.Simulation.Data;
using Rts.Simulation.Entities;

namespace Rts.Simulation.Wildlife;

// Pools under attack call up guards of their own kind.
public sealed partial class WildlifeSystem
{
    // How near a pool a creature's home must lie for it to count as one of the pool's guards, subunits (4 tiles).
    private const int GuardRadiusSubunits = 1024;

    /// <summary>
    /// Every pool that was hit within the last 40 ticks and whose guard timer has run out sends out one more guard,
    /// unless it has its group size plus three already or the slimes are at their limit. The timer moves on even
    /// when no guard finds room.
    /// </summary>
    internal static void DefendPools(GameSimulation sim)
    {
        int now = sim.CurrentTick;
        int live = -1, interval = 0;
        var all = sim.Entities.All;
        for (int i = 0; i < all.Count; i++)
        {
            if (all[i] is not Scenery { IsDestroyed: false, SpawnCreature: CreatureDef def } pool ||
                (long)now - pool.LastHitTick > PoolAlarmTicks || pool.NextSpawnTick > now)
            {
                continue;
            }

            // Worked out once, on the first alarmed pool: guards spawned this tick only count from the next.
            if (live < 0)
            {
                SlimeWaveSystem waves = sim.SlimeWaves;
                live = SlimeWaveSystem.CountAll(sim);
                interval = waves.ScaleForLostPools(sim, waves.PoolPaced(PoolSpawnTicks), waves.PoolPaced(MinPoolSpawnTicks));
            }

            bool slime = def.GroupId == SlimeWaveSystem.SlimeGroup;
            if (Guards(sim, pool, def) >= def.GroupSize + PoolExtraGuards || (slime && live >= SlimeWaveSystem.MaxSlimes))
                continue;
            pool.NextSpawnTick = (int)Math.Min(int.MaxValue, (long)now + interval);
            List<Unit> spawned = WildlifeSetup.Spawn(sim, def, 1, sim.Map.WorldToTile(pool.Position));
            if (slime && spawned.Count > 0)
                live++;
        }
    }

    // Live creatures of the guard's group whose home lies near the pool.
    private static int Guards(GameSimulation sim, Scenery pool, CreatureDef def)
    {
        int guards = 0;
        string group = def.GroupId;
        var all = sim.Entities.All;
        for (int i = 0; i < all.Count; i++)
        {
            if (all[i] is Unit { IsDestroyed: false, Wild.Creature: CreatureDef kind } unit && kind.GroupId == group &&
                Within(unit.Wild.Home, pool.Position, GuardRadiusSubunits))
            {
                guards++;
            }
        }

        return guards;
    }
}
