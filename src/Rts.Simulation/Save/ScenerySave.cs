using SimCore;

namespace Rts.Simulation.Save;

/// <summary>The details of scenery: deposits, rocks, veins, wrecks and slime pools.</summary>
[SaveRecord]
public sealed class ScenerySave
{
    /// <summary>Scenery definition id.</summary>
    public string? Def;

    /// <summary>Footprint origin tile.</summary>
    public TileCoord Origin;

    /// <summary>Resource left.</summary>
    public int Amount;

    /// <summary>Resource at the start.</summary>
    public int StartAmount;

    /// <summary>Deposit quality, percent.</summary>
    public int QualityPercent;

    /// <summary>Id of the creature it spawns; none when none.</summary>
    public string? SpawnCreature;

    /// <summary>Tick it was last hit.</summary>
    public int LastHitTick;

    /// <summary>Tick of the next spawn.</summary>
    public int NextSpawnTick;

    /// <summary>Tick until which it counts as young.</summary>
    public int YoungUntilTick;

    /// <summary>Its burrowing creature has been released.</summary>
    public bool WormReleased;
}
