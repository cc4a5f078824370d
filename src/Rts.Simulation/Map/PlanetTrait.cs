namespace Rts.Simulation.Map;

/// <summary>The one peculiarity of a planet: its deposits, its slimes or an extra rival.</summary>
public enum PlanetTrait
{
    /// <summary>Oil everywhere.</summary>
    OilRich = 0,

    /// <summary>Little oil.</summary>
    OilStarved = 1,

    /// <summary>More and richer gold, guarded by more slimes.</summary>
    GoldRich = 2,

    /// <summary>Few mineral rocks, more veins.</summary>
    MineralPoor = 3,

    /// <summary>Deposits moved away from the bases.</summary>
    Scattered = 4,

    /// <summary>Sooner, more frequent and bigger slime waves.</summary>
    AggressiveSlimes = 5,

    /// <summary>One more rival on a bigger map.</summary>
    ExtraOpponent = 6,
}
