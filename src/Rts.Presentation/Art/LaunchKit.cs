/*
 * Models a launch platform and the parts of a rocket from simple solids. The table maps each path
 * to a function; invoking it has KitPiece.Make run one shape method on a fresh builder and wrap
 * the mesh it yields. Use stays in force until the next Use, so the order of calls decides which
 * material a shape gets. Each part starts at its own y of zero, so changing a height alters where
 * a part stacked on it has to stand.
 */
using System.Collections.Frozen;
using System.Numerics;
using Rts.Presentation.Models;

namespace Rts.Presentation.Art;

/// <summary>The launch pad (a ring platform with a service gantry) and the rocket's stacked sections.</summary>
internal static class LaunchKit
{
    public static readonly IReadOnlyDictionary<string, Func<KitPrefab>> Pieces = new Dictionary<string, Func<KitPrefab>>(StringComparer.Ordinal)
    {
        ["SpaceKit/platform_large"] = () => KitPiece.Make("platform_large", Platform),
        ["SpaceKit/rocket_baseA"] = () => KitPiece.Make("rocket_baseA", Clamp),
        ["SpaceKit/rocket_finsA"] = () => KitPiece.Make("rocket_finsA", Fins),
        ["SpaceKit/rocket_sidesA"] = () => KitPiece.Make("rocket_sidesA", b => Section(b, 0.45f, true)),
        ["SpaceKit/rocket_fuelA"] = () => KitPiece.Make("rocket_fuelA", b => Section(b, 0.22f, false)),
        ["SpaceKit/rocket_topA"] = () => KitPiece.Make("rocket_topA", Nose),
    }.ToFrozenDictionary(StringComparer.Ordinal);

    private static void Platform(LowPolyBuilder b)
    {
        b.Use("metalDark").Frustum(Vector3.Zero, 1f, 0.94f, 0.1f, 12);
        // The next three discs all start at 0.1 but end at 0.14, 0.16 and 0.17 while getting
        // narrower, so each inner one shows above its neighbour and no two tops share a plane.
        b.Use("Paint").Frustum(new Vector3(0f, 0.1f, 0f), 0.94f, 0.9f, 0.04f, 12);
        b.Use("metal").Frustum(new Vector3(0f, 0.1f, 0f), 0.78f, 0.74f, 0.06f, 12);
        b.Use("dark").Cylinder(new Vector3(0f, 0.1f, 0f), 0.44f, 0.07f, 12);
        // The gantry tower beside the ring, with two arms reaching in.
        b.Use("dark");
        foreach (var (x, z) in new[] { (0.7f, 0.62f), (0.92f, 0.62f), (0.7f, 0.84f), (0.92f, 0.84f) })
        {
            b.Box(new Vector3(x, 0.1f, z), new Vector3(0.05f, 1.35f, 0.05f), 0.1f);
        }

        for (var k = 1; k <= 3; k++)
        {
            // Decks stand at 0.52, 0.94 and 1.36, centred between the four legs; the 0.3 width
            // overhangs the legs by 0.015 on each side.
            b.Use(k == 3 ? "Paint" : "metalDark").Box(new Vector3(0.81f, 0.1f + (k * 0.42f), 0.73f), new Vector3(0.3f, 0.05f, 0.3f), 0.1f);
        }

        // Box only builds along the axes of its frame, so At supplies the slant. The box is
        // centred on the frame's origin and reaches 0.25 either way from the offset.
        b.Use("Paint").At(new Vector3(0.6f, 1.0f, 0.52f), () => b.Box(Vector3.Zero, new Vector3(0.05f, 0.05f, 0.5f), 0.1f), yaw: 45f);
        b.Use("Lights").Box(new Vector3(0.81f, 1.45f, 0.73f), new Vector3(0.06f, 0.06f, 0.06f), 0f);
    }

    private static void Clamp(LowPolyBuilder b)
    {
        b.Use("dark").Frustum(Vector3.Zero, 0.5f, 0.46f, 0.12f, 8);
        for (var i = 0; i < 4; i++)
        {
            var a = (i * 90f) + 45f;
            // At turns the frame about the centre, so the 0.42 offset inside the box call carries
            // each clamp round the rim, to 45, 135, 225 and 315 degrees.
            b.Use("metalDark").At(Vector3.Zero, () => b.Box(new Vector3(0f, 0.12f, 0.42f), new Vector3(0.12f, 0.3f, 0.1f), 0.1f), yaw: a);
        }
    }

    private static void Fins(LowPolyBuilder b)
    {
        b.Use("dark").Frustum(Vector3.Zero, 0.16f, 0.22f, 0.12f, 8);
        b.Use("metal").Cylinder(new Vector3(0f, 0.12f, 0f), 0.24f, 0.3f, 8);
        b.Use("Paint");
        for (var i = 0; i < 4; i++)
        {
            b.At(Vector3.Zero, () =>
            {
                // Face turns each polygon away from this point, so it must stay within the fin if
                // the outline changes: between the sides at x of 0.02 and -0.02 and under the
                // sloping top edge. The corners need only run in order round each polygon.
                var inside = new Vector3(0f, 0.25f, 0.3f);
                b.Face(inside, new(0.02f, 0.05f, 0.2f), new(0.02f, 0.05f, 0.55f), new(0.02f, 0.2f, 0.55f), new(0.02f, 0.42f, 0.2f));
                b.Face(inside, new(-0.02f, 0.05f, 0.2f), new(-0.02f, 0.05f, 0.55f), new(-0.02f, 0.2f, 0.55f), new(-0.02f, 0.42f, 0.2f));
                b.Face(inside, new(0.02f, 0.05f, 0.55f), new(-0.02f, 0.05f, 0.55f), new(-0.02f, 0.2f, 0.55f), new(0.02f, 0.2f, 0.55f));
                b.Face(inside, new(0.02f, 0.2f, 0.55f), new(-0.02f, 0.2f, 0.55f), new(-0.02f, 0.42f, 0.2f), new(0.02f, 0.42f, 0.2f));
            }, yaw: i * 90f);
        }
    }

    private static void Section(LowPolyBuilder b, float height, bool band)
    {
        b.Use("metal").Cylinder(Vector3.Zero, 0.24f, height, 8);
        if (band)
        {
            // The extra 0.005 of radius keeps the band clear of the wall, where equal surfaces
            // would flicker. For a height of 0.45 it runs from 0.18 to 0.2925.
            b.Use("Paint").Cylinder(new Vector3(0f, height * 0.4f, 0f), 0.245f, height * 0.25f, 8);
        }
        else
        {
            // Measured down from the top, so the height must be more than 0.03; at 0.22 the collar
            // starts at 0.19.
            b.Use("dark").Cylinder(new Vector3(0f, height - 0.03f, 0f), 0.245f, 0.03f, 8);
        }
    }

    private static void Nose(LowPolyBuilder b)
    {
        // The bottom radius of 0.24 matches Section, so the nose continues its wall without a
        // step.
        b.Use("metal").Frustum(Vector3.Zero, 0.24f, 0.2f, 0.12f, 8);
        // A top radius of 0 makes Frustum close the sides to a point with no cap, here at a height
        // of 0.57.
        b.Use("Paint").Frustum(new Vector3(0f, 0.12f, 0f), 0.2f, 0f, 0.45f, 8);
        b.Use("Lights").Box(new Vector3(0f, 0.05f, 0.235f), new Vector3(0.08f, 0.05f, 0.02f), 0f);
    }
}
