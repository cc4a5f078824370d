/*
 * Builds the rover, with or without wheels, and the crane's two parts, each from a factory that
 * runs when its entry in the table is called. Both rover variants go through one method that
 * raises the same body by the wheel height and then adds the marker points at matching heights.
 * The crane parts are modelled around x = z = 0, so the jib can turn about the post's own axis.
 */
using System.Collections.Frozen;
using System.Numerics;
using Rts.Presentation.Models;

namespace Rts.Presentation.Art;

/// <summary>
/// The builder rover (a cab, a flat bed with the crane mount and, on its own wheels or without them) and the crane split
/// into its foot and its turning jib. The rover marks where the crane stands ("CraneMount") and where a repair badge goes ("Gear", "Gear_out").
/// </summary>
internal static class RoverKit
{
    public static readonly IReadOnlyDictionary<string, Func<KitPrefab>> Pieces = new Dictionary<string, Func<KitPrefab>>(StringComparer.Ordinal)
    {
        ["SpaceKit/rover_crane"] = () => Rover("rover_crane", true),
        ["SpaceKit/rover_crane_body"] = () => Rover("rover_crane_body", false),
        ["Vehicles/crane_base"] = () => KitPiece.Make("crane_base", b =>
        {
            b.Use("metalDark").Cylinder(Vector3.Zero, 0.15f, 0.06f, 8);
            // The post ends at 0.06 + 0.74 = 0.8, just above the jib's underside at 0.78, so the
            // two overlap without a gap when placed at the same point.
            b.Use("Paint").Box(new Vector3(0f, 0.06f, 0f), new Vector3(0.14f, 0.74f, 0.14f), 0.1f);
        }),
        ["Vehicles/crane_jib"] = () => KitPiece.Make("crane_jib", b =>
        {
            b.Use("Paint").Box(new Vector3(0f, 0.78f, 0.33f), new Vector3(0.1f, 0.08f, 0.8f), 0.1f);
            b.Use("metalDark").Box(new Vector3(0f, 0.78f, -0.14f), new Vector3(0.16f, 0.12f, 0.16f), 0.1f);
            b.Use("dark").Box(new Vector3(0f, 0.5f, 0.7f), new Vector3(0.04f, 0.28f, 0.04f), 0f);
        }),
    }.ToFrozenDictionary(StringComparer.Ordinal);

    private static KitPrefab Rover(string name, bool wheels)
    {
        var root = KitPiece.Make(name, b =>
        {
            // The lift equals the wheel radius of 0.12, which puts the wheels' lowest point at
            // ground level; without wheels the body itself rests on the ground.
            var lift = wheels ? 0.12f : 0f;
            b.Use("Paint").Box(new Vector3(0f, lift, 0f), new Vector3(0.5f, 0.16f, 1f), 0.12f);
            b.Use("metal").Box(new Vector3(0f, lift + 0.16f, 0.28f), new Vector3(0.44f, 0.22f, 0.34f), 0.12f);
            b.Use("_defaultMat").Box(new Vector3(0f, lift + 0.24f, 0.45f), new Vector3(0.38f, 0.1f, 0.02f), 0f);
            b.Use("metalDark").Box(new Vector3(0f, lift + 0.16f, -0.22f), new Vector3(0.46f, 0.03f, 0.5f), 0.1f);
            b.Use("Lights").Box(new Vector3(0.16f, lift + 0.08f, 0.5f), new Vector3(0.06f, 0.04f, 0.02f), 0f);
            b.Use("Lights").Box(new Vector3(-0.16f, lift + 0.08f, 0.5f), new Vector3(0.06f, 0.04f, 0.02f), 0f);
            if (wheels)
            {
                foreach (var z in new[] { -0.32f, 0.32f })
                {
                    b.Use("Wheels").Tube(new Vector3(-0.27f, 0.12f, z), 0.12f, 0.08f, 'x', 8);
                    b.Use("Wheels").Tube(new Vector3(0.27f, 0.12f, z), 0.12f, 0.08f, 'x', 8);
                }
            }
        });
        // Top of the flat bed: lift + 0.16 body + 0.03 bed, so 0.31 on wheels and 0.19 without.
        // These are literals, so a change to the lift or those heights must be repeated here.
        var top = wheels ? 0.31f : 0.19f;
        root.Add(new KitPrefab("CraneMount") { Position = new Vector3(0f, top, -0.22f) });
        root.Add(new KitPrefab("Gear") { Position = new Vector3(0.25f, top - 0.1f, 0.05f) });
        // Same height and z as "Gear", but one unit further out from the rover's side.
        root.Add(new KitPrefab("Gear_out") { Position = new Vector3(1.25f, top - 0.1f, 0.05f) });
        return root;
    }
}
