namespace Platform.Rendering;

/// <summary>The built-in shapes, numbered as the views refer to them.</summary>
public enum PrimitiveType
{
    /// <summary>A sphere of diameter 1.</summary>
    Sphere = 0,

    /// <summary>A capsule of diameter 1 and height 2 along y.</summary>
    Capsule = 1,

    /// <summary>A cylinder of diameter 1 and height 2 along y.</summary>
    Cylinder = 2,

    /// <summary>A cube of side 1.</summary>
    Cube = 3,

    /// <summary>A flat 10 × 10 square in the xz plane, facing up.</summary>
    Plane = 4,

    /// <summary>A flat 1 × 1 square in the xy plane, facing −z.</summary>
    Quad = 5,
}
