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
    /// Tiles from the base within which gold miners look for a rock and the army clears one: 34, or half the map's
    /// shorter side on a larger map. Gold fields lie out between the starts, farther on a larger map: on a map of 100
    /// tiles the nearest field is some 40 tiles away, and a fixed reach left the rivals there without gold all match.
    /// </summary>
    public static int GoldReach(GameSimulation sim)
    {
        ArgumentNullException.ThrowIfNull(sim);
        return Math.Max(GoldReachTiles, Math.Min(sim.Map.Width, sim.Map.Height) / 2);
    }
}
