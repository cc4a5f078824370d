using SimCore;

namespace Rts.Simulation.World;

/// <summary>A place on the map that a player claims by staying near it uncontested.</summary>
public sealed class PointOfInterest
{
    /// <summary>Creates an unclaimed point.</summary>
    public PointOfInterest(int id, PoiKind kind, WorldPos position)
    {
        Id = id;
        Kind = kind;
        Position = position;
    }

    /// <summary>Point number, from 1: its place in the list when placed.</summary>
    public int Id { get; }

    /// <summary>Kind of point.</summary>
    public PoiKind Kind { get; }

    /// <summary>Centre of its tile.</summary>
    public WorldPos Position { get; }

    /// <summary>The owning player, −1 while unclaimed.</summary>
    public int ClaimedBy { get; internal set; } = -1;

    /// <summary>The player claiming it now, −1 for none.</summary>
    public int Claimer { get; internal set; } = -1;

    /// <summary>Ticks of uncontested claiming so far.</summary>
    public int ClaimTicks { get; internal set; }

    /// <summary>Some player owns it.</summary>
    public bool IsClaimed => ClaimedBy >= 0;

    /// <summary>Adds the point to the state hash, in the order the mission save keeps its fields.</summary>
    public void AddToHash(ref StateHasher hasher)
    {
        hasher.Add(Id);
        hasher.Add((int)Kind);
        hasher.Add(ClaimedBy);
        hasher.Add(Claimer);
        hasher.Add(ClaimTicks);
        hasher.Add(Position.X);
        hasher.Add(Position.Y);
    }
}
