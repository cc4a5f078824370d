namespace Rts.Simulation.AI;

public sealed partial class OpponentAi
{
    /// <summary>Tiles from the base within which gold miners look for a rock on a map of up to 68 tiles a side.</summary>
    public const int GoldReachTiles = 34;

    /// <summary>Tiles from the base within which miners prefer their mineral rocks.</summary>
    public const int MinerReachTiles = 22;

    /// <summary>Tiles from the base within which any rock will do when nothing nearer is left.</summary>
    public const int FarRockTiles = 200;

    /// <summary>Below this much gold in stock every second miner digs gold.</summary>
    public const int GoldWanted = 400;

    /// <summary>
    /// Tiles from the base within which gold miners look for a rock, the gold strike looks for the pool guarding
    /// one and the gold scout searches: 34, or half the map's shorter side on a larger map. Gold fields keep farther
    /// from the starts on a larger map (some 35 tiles on a map of 85, 42 on one of 110), so a fixed reach would leave
    /// the rivals there without gold all match.
    /// </summary>
    public static int GoldReach(GameSimulation sim)
    {
        ArgumentNullException.ThrowIfNull(sim);
        return Math.Max(GoldReachTiles, Math.Min(sim.Map.Width, sim.Map.Height) / 2);
    }
}
