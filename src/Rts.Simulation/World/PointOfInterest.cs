using Rts.Simulation.Save;
using SimCore;

namespace Rts.Simulation.World;

/// <summary>A place on the map that a player claims by staying near it uncontested.</summary>
[SavedIn(typeof(PoiSave))]
public sealed partial class PointOfInterest
{
    /// <summary>Creates an unclaimed point.</summary>
    public PointOfInterest(int id, PoiKind kind, WorldPos position)
    {
        Id = id;
        Kind = kind;
        Position = position;
    }

    /// <summary>Point number, from 1: its place in the list when placed.</summary>
    [Saved(0, Hash = 0, Restored = false)]
    public int Id { get; }

    /// <summary>Kind of point.</summary>
    [Saved(1, Hash = 1, Restored = false)]
    public PoiKind Kind { get; }

    /// <summary>Centre of its tile.</summary>
    [Saved(5, Hash = 5, Restored = false)]
    public WorldPos Position { get; }

    /// <summary>The owning player, −1 while unclaimed.</summary>
    [Saved(2, Hash = 2, Missing = -1)]
    public int ClaimedBy { get; internal set; } = -1;

    /// <summary>The player claiming it now, −1 for none.</summary>
    [Saved(3, Hash = 3, Missing = -1)]
    public int Claimer { get; internal set; } = -1;

    /// <summary>Ticks of uncontested claiming so far.</summary>
    [Saved(4, Hash = 4)]
    public int ClaimTicks { get; internal set; }

    /// <summary>Some player owns it.</summary>
    public bool IsClaimed => ClaimedBy >= 0;
}
