namespace Rts.Simulation.Save;

/// <summary>What a mission objective asks of the player; the number is kept in the mission save.</summary>
public enum ObjectiveKind
{
    /// <summary>Gather a share of the map's gold.</summary>
    GatherGold = 0,

    /// <summary>Destroy every slime pool on the map.</summary>
    DestroyPools = 1,

    /// <summary>Defeat one named rival.</summary>
    EliminateRival = 2,

    /// <summary>Defeat every rival.</summary>
    EliminateAllRivals = 3,

    /// <summary>Kill a number of slimes.</summary>
    HuntSlimes = 4,

    /// <summary>Pick up the relic placed for the objective.</summary>
    RecoverRelic = 5,

    /// <summary>Collect items carried by the rivals' item carriers.</summary>
    CollectItems = 6,
}
