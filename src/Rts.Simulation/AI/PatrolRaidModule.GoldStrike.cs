using Rts.Simulation.Data;
using Rts.Simulation.Economy;
using Rts.Simulation.Entities;
using Rts.Simulation.Save;
using Rts.Simulation.Wildlife;
using SimCore;
using View = Rts.Simulation.AI.OpponentAi.View;

namespace Rts.Simulation.AI;

/// <summary>
/// The strike on the slime pool that guards the gold: every gold field is a pool ringed by gold rocks, and the miners
/// keep off a rock by a pool, so while gold is short a group strong enough to beat the pool's guards goes to destroy
/// it, and comes home, and waits a while, when what it meets there is stronger.
/// </summary>
internal sealed partial class PatrolRaidModule
{
    /// <summary>Tiles from a gold rock within which a slime pool guards it.</summary>
    public const int GoldPoolTiles = ScoutingModule.GoldGuardTiles;

    /// <summary>How much a gold strike must outweigh the pool's guards to set out, in percent of their strength.</summary>
    public const int GoldStrikeMarginPercent = 150;

    /// <summary>Ticks after a gold strike fell back before the next may set out: five minutes.</summary>
    public const int GoldStrikeRestTicks = 3000;

    private const long GoldPoolSquared = (long)GoldPoolTiles * OpponentAi.Tile * (GoldPoolTiles * OpponentAi.Tile);

    // No gold strike sets out before this tick; only this module changes it.
    [Saved(13, Name = "NextGoldStrikeTick", Hash = 2, Group = "PoolStrike")]
    private int nextGoldStrikeTick;

    /// <summary>No gold strike sets out before this tick.</summary>
    internal int NextGoldStrikeTick => nextGoldStrikeTick;

    /// <summary>Test set-up: the tick before which no gold strike sets out.</summary>
    internal void SetNextGoldStrike(int tick) => nextGoldStrikeTick = tick;

    /// <summary>
    /// The slime pool guarding the rock: a pool not destroyed, on ground the commander has explored, within 8 tiles
    /// of it; the last such in id order. None when no pool guards it.
    /// </summary>
    internal Scenery? PoolGuarding(GameSimulation sim, Scenery rock)
    {
        Scenery? found = null;
        IReadOnlyList<Entity> all = sim.Entities.All;
        for (int i = 0; i < all.Count; i++)
        {
            if (all[i] is Scenery { Def.Kind: SceneryKind.Pool, IsDestroyed: false } pool &&
                sim.Visibility.IsExplored(ai.Player, pool.Origin) && pool.Position.DistanceSquaredTo(rock.Position) <= GoldPoolSquared)
            {
                found = pool;
            }
        }

        return found;
    }

    // The pool a gold strike goes for: while gold is short, no wave is out and the last gold strike has rested, the
    // pool guarding the nearest gold rock within the gold reach.
    private Scenery? GoldPool(GameSimulation sim, View v)
    {
        if (v.Me.Gold >= OpponentAi.GoldWanted || ai.Army.Attacking || sim.CurrentTick < nextGoldStrikeTick)
            return null;
        Scenery? rock = MiningRules.NearestRock(sim, ai.Player, ResourceType.Gold, v.Base, OpponentAi.GoldReach(sim));
        return rock == null ? null : PoolGuarding(sim, rock);
    }

    // Forms the gold strike from the spare candidates nearest the pool, as few as outweigh the pool's guards by the
    // margin; false, with nobody taken, when all of them together do not.
    private bool FormGoldStrike(GameSimulation sim, View v, Entity pool, List<Unit> candidates, int spare)
    {
        if (spare <= 0)
            return false;
        long needed = Garrison(sim, pool) * GoldStrikeMarginPercent / 100;
        ai.SortByDistance(candidates, pool.Position);
        long strength = 0;
        int take = 0;
        while (take < spare && take < candidates.Count && (strength < needed || take < MinPoolStrike))
        {
            if (candidates[take].IsArmed)
                strength += candidates[take].Health;
            take++;
        }

        if (strength < needed || take < MinPoolStrike || v.Army.Count - take < ai.WaveSize)
            return false;
        for (int i = 0; i < take; i++)
            poolStrike.Add(candidates[i].Id);
        return true;
    }

    // What guards the pool: the armed wildlife in sight round it, but at least as many guards as the pool calls up
    // when attacked, each as strong as a fresh one of its kind.
    private long Garrison(GameSimulation sim, Entity pool)
    {
        long seen = ai.Scouting.GuardStrength(sim, pool.Position);
        CreatureDef? guard = (pool as Scenery)?.SpawnCreature;
        int health = guard?.TemplateRef?.Stats?.MaxHealth ?? 0;
        if (guard == null || health <= 0)
            return seen;
        long one = health;
        if (guard.GroupId == SlimeWaveSystem.SlimeGroup)
            one = one * sim.SlimeWaves.StrengthPercent / 100 * sim.SlimeWaves.HealthPercent / 100;
        return Math.Max(seen, one * (guard.GroupSize + WildlifeSystem.PoolExtraGuards));
    }

    // The strike is weaker than the wildlife it sees round the pool.
    private bool Outweighed(GameSimulation sim, Entity pool)
    {
        long strength = 0;
        foreach (int id in poolStrike)
        {
            if (sim.Entities.TryGet(id, out Entity? e) && e is Unit { IsArmed: true, IsDestroyed: false } u)
                strength += u.Health;
        }

        return strength < ai.Scouting.GuardStrength(sim, pool.Position);
    }

    // The gold strike comes home and the next waits its rest.
    private void FallBackFromGold(GameSimulation sim)
    {
        SendStrikeHome(sim);
        poolTargetId = 0;
        nextGoldStrikeTick = sim.CurrentTick + GoldStrikeRestTicks;
    }
}
