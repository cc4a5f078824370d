using System.Numerics;
using SimCore;

namespace Rts.Presentation;

/// <summary>
/// Where the simulation's integer geometry meets the scene: one scene unit per tile, scene x along the simulation's X,
/// scene z along its Y, scene y the height; facings are compass degrees turned about the vertical axis.
/// </summary>
public static class WorldSpace
{
    /// <summary>Scene units per subunit.</summary>
    public const float Scale = 1f / 256f;

    /// <summary>The scene point of a simulation position at a height; exact for every map size the game uses.</summary>
    public static Vector3 ToScene(WorldPos p, int height) => new(p.X * Scale, height * Scale, p.Y * Scale);

    /// <summary>The scene point of a fractional simulation position (interpolated between ticks) at a height.</summary>
    public static Vector3 ToScene(Vector2 simPoint, int height) =>
        new(simPoint.X * Scale, height * Scale, simPoint.Y * Scale);

    /// <summary>The simulation position of a scene point, rounded to the nearest subunit (ties to even); y is ignored.</summary>
    public static WorldPos ToSim(Vector3 v) => new(RoundToSubunit(v.X * 256f), RoundToSubunit(v.Z * 256f));

    /// <summary>A simulation height in scene units.</summary>
    public static float HeightToScene(int height) => height * Scale;

    /// <summary>The turn of a compass facing about the scene's vertical axis: 0 looks along +z, 90 along +x.</summary>
    public static Quaternion FacingToRotation(int facing) =>
        Quaternion.CreateFromAxisAngle(Vector3.UnitY, facing * (MathF.PI / 180f));

    /// <summary>A fractional subunit count rounded to the nearest integer, ties to even.</summary>
    public static int RoundToSubunit(float subunits) => (int)Math.Round((double)subunits, MidpointRounding.ToEven);
}
