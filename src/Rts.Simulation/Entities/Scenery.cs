using Rts.Simulation.Core;
using Rts.Simulation.Data;
using Rts.Simulation.Save;
using Rts.Simulation.Wildlife;
using SimCore;

namespace Rts.Simulation.Entities;

/// <summary>Everything on the ground that is not a building: deposits, rocks, veins, wrecks, decorations and slime pools.</summary>
[SavedIn(typeof(ScenerySave))]
public sealed partial class Scenery : Entity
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
    [Saved(0, Restored = false)]
    public SceneryDef Def { get; }

    /// <summary>Lowest corner tile of the footprint.</summary>
    [Saved(1, Restored = false)]
    public TileCoord Origin { get; }

    /// <summary>Resource left in a deposit, whole units.</summary>
    [Saved(2, Hash = 0)]
    public int Amount;

    /// <summary>Resource at creation.</summary>
    [Saved(3, Restored = false)]
    public int StartAmount { get; }

    /// <summary>Quality of a vein; 100 for every other kind.</summary>
    [Saved(4, Hash = 1, Restored = false)]
    public int QualityPercent { get; }

    /// <summary>The creature a slime pool breeds.</summary>
    [Saved(5, Resolve = nameof(Snapshots.Resolver.Creature))]
    public CreatureDef? SpawnCreature;

    /// <summary>Tick of the last damage taken.</summary>
    [Saved(6, Hash = 2, When = nameof(IsPool))]
    public int LastHitTick = -1000;

    /// <summary>When a pool spawns next.</summary>
    [Saved(7, Hash = 3, When = nameof(IsPool))]
    public int NextSpawnTick;

    /// <summary>A new pool is young until this tick.</summary>
    [Saved(8, Hash = 4, When = nameof(IsPool))]
    public int YoungUntilTick;

    /// <summary>A pool has released its worm.</summary>
    [Saved(9, Hash = 5, When = nameof(IsPool))]
    public bool WormReleased;

    /// <inheritdoc />
    public override EntityKind Kind => EntityKind.Scenery;

    // Only a pool's spawning is hashed: nothing else changes it.
    private bool IsPool => Def.Kind == SceneryKind.Pool;

    private static int OwnerOf(SceneryDef def)
    {
        ArgumentNullException.ThrowIfNull(def);
        return def.Kind == SceneryKind.Pool ? WildlifeOwner.Id : SimConstants.NeutralPlayer;
    }
}
