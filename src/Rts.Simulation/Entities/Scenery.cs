using Rts.Simulation.Core;
using Rts.Simulation.Data;
using Rts.Simulation.Wildlife;
using SimCore;

namespace Rts.Simulation.Entities;

/// <summary>Everything on the ground that is not a building: deposits, rocks, veins, wrecks, decorations and slime pools.</summary>
public sealed class Scenery : Entity
{
    /// <summary>
    /// Places scenery with its footprint's lowest corner at origin, at the definition's full health. Pools belong
    /// to the wildlife, everything else is neutral; only veins keep a quality other than 100.
    /// </summary>
    public Scenery(SceneryDef def, TileCoord origin, int amount = 0, int qualityPercent = 100)
        : base(OwnerOf(def), Structure.FootprintCenter(origin, def.Width, def.Depth), def.Health)
    {
        Def = def;
        Origin = origin;
        Amount = amount;
        StartAmount = amount;
        QualityPercent = def.Kind == SceneryKind.Vein ? qualityPercent : 100;
    }

    /// <summary>The definition.</summary>
    public SceneryDef Def { get; }

    /// <summary>Lowest corner tile of the footprint.</summary>
    public TileCoord Origin { get; }

    /// <summary>Resource left in a deposit, whole units.</summary>
    public int Amount;

    /// <summary>Resource at creation.</summary>
    public int StartAmount { get; }

    /// <summary>Quality of a vein; 100 for every other kind.</summary>
    public int QualityPercent { get; }

    /// <summary>The creature a slime pool breeds.</summary>
    public CreatureDef? SpawnCreature;

    /// <summary>Tick of the last damage taken.</summary>
    public int LastHitTick = -1000;

    /// <summary>When a pool spawns next.</summary>
    public int NextSpawnTick;

    /// <summary>A new pool is young until this tick.</summary>
    public int YoungUntilTick;

    /// <summary>A pool has released its worm.</summary>
    public bool WormReleased;

    /// <inheritdoc />
    public override EntityKind Kind => EntityKind.Scenery;

    /// <inheritdoc />
    public override void AddToHash(ref StateHasher hasher)
    {
        base.AddToHash(ref hasher);
        hasher.Add(Amount);
        hasher.Add(QualityPercent);
        if (Def.Kind != SceneryKind.Pool)
            return;
        hasher.Add(LastHitTick);
        hasher.Add(NextSpawnTick);
        hasher.Add(YoungUntilTick);
        hasher.Add(WormReleased);
    }

    private static int OwnerOf(SceneryDef def)
    {
        ArgumentNullException.ThrowIfNull(def);
        return def.Kind == SceneryKind.Pool ? WildlifeOwner.Id : SimConstants.NeutralPlayer;
    }
}
