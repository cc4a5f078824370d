namespace Rts.Simulation.Data;

/// <summary>What a piece of scenery is.</summary>
public enum SceneryKind
{
    Resource = 0,
    Obstacle = 1,
    Wreck = 2,
    Decoration = 3,
    Rock = 4,
    Vein = 5,
    Pool = 6,
}
