namespace SimCore.Grid;

/// <summary>A mover on the grid as path following and separation see it.</summary>
public interface IGridMover
{
    /// <summary>Where the mover stands, in subunits.</summary>
    WorldPos Position { get; set; }

    /// <summary>Compass facing in degrees: 0 along +Y, 90 along +X.</summary>
    int Facing { get; set; }

    /// <summary>The pathfinder layer it moves on.</summary>
    int MovementLayer { get; }

    /// <summary>Full speed on level ground of speed 100 %, in subunits per tick.</summary>
    int SpeedSubunitsPerTick { get; }

    /// <summary>The most it can turn in one tick, in degrees.</summary>
    int TurnDegreesPerTick { get; }

    /// <summary>Radius used to keep movers apart, in subunits.</summary>
    int CollisionRadius { get; }

    /// <summary>The mover's own walk state.</summary>
    PathFollower Movement { get; }
}
