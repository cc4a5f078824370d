namespace Rts.Simulation.AI;

public sealed partial class OpponentAi
{
    /// <summary>Tiles from the base within which gold miners look for a rock.</summary>
    public const int GoldReachTiles = 34;

    /// <summary>Tiles from the base within which miners prefer their mineral rocks.</summary>
    public const int MinerReachTiles = 22;

    /// <summary>Tiles from the base within which any rock will do when nothing nearer is left.</summary>
    public const int FarRockTiles = 200;

    /// <summary>Below this much gold in stock every second miner digs gold.</summary>
    public const int GoldWanted = 400;
}
