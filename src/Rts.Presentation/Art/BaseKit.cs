/*
 * Builds low-poly building parts from boxes, cylinders, frustums, domes and tubes, one method per
 * shape, with Tank serving two entries. A lookup by resource path gives a factory; calling it runs
 * KitPiece.Make, which is handed the piece's name and the method that fills a LowPolyBuilder.
 * Within a method, Use picks the material slot for the shapes that follow, so the order of Use and
 * shape calls decides what is coloured how. Pieces stand on y = 0 and are mostly stacked by hand:
 * a part's start height is usually the previous start plus its height, so changing one height
 * means moving what rests on it.
 */
using System.Collections.Frozen;
using System.Numerics;
using Rts.Presentation.Models;

namespace Rts.Presentation.Art;

/// <summary>
/// The space-base pieces the buildings are assembled from, each with an outline of its own: the command centre's
/// core tower, the factory's hall with door and gantry, the lab's glass dome, the power plant's turbine house, tanks,
/// chimneys, dishes and the tower block. Team colour goes on the "Paint" slots (roofs, bands, flags).
/// </summary>
internal static class BaseKit
{
    /// <summary>
    /// Holds factories rather than prefabs, so filling the table builds no geometry and each
    /// invocation calls KitPiece.Make again. Keys match by exact case, and the name given to Make
    /// repeats the last part of the key. A new shape method can only be reached through an entry
    /// here, since the methods are private.
    /// </summary>
    public static readonly IReadOnlyDictionary<string, Func<KitPrefab>> Pieces = new Dictionary<string, Func<KitPrefab>>(StringComparer.Ordinal)
    {
        ["SpaceKit/hangar_roundB"] = () => KitPiece.Make("hangar_roundB", CommandCore),
        ["SpaceKit/satelliteDish_detailed"] = () => KitPiece.Make("satelliteDish_detailed", Dish),
        ["SpaceKit/hangar_largeA"] = () => KitPiece.Make("hangar_largeA", Hall),
        ["SpaceKit/chimney_detailed"] = () => KitPiece.Make("chimney_detailed", Chimney),
        ["SpaceKit/machine_barrelLarge"] = () => KitPiece.Make("machine_barrelLarge", b => Tank(b, 0.5f, 1f)),
        ["SpaceKit/machine_barrel"] = () => KitPiece.Make("machine_barrel", b => Tank(b, 0.42f, 0.7f)),
        ["SpaceKit/hangar_roundGlass"] = () => KitPiece.Make("hangar_roundGlass", GlassDome),
        ["SpaceKit/machine_generatorLarge"] = () => KitPiece.Make("machine_generatorLarge", TurbineHouse),
        ["SpaceKit/machine_generator"] = () => KitPiece.Make("machine_generator", Generator),
        ["SpaceKit/pipe_supportHigh"] = () => KitPiece.Make("pipe_supportHigh", PipeSupport),
        ["SpaceKit/structure_closed"] = () => KitPiece.Make("structure_closed", Block),
        ["SpaceKit/depot_yard"] = () => KitPiece.Make("depot_yard", Yard),
    }.ToFrozenDictionary(StringComparer.Ordinal);

    /// <summary>
    /// The tiers meet exactly: foot 0 to 0.3, painted band to 0.37, upper tier to 0.55, shaft from
    /// 0.55 to 1.35, where the roof starts. Raising any tier means shifting all the literals above
    /// it.
    /// </summary>
    private static void CommandCore(LowPolyBuilder b)
    {
        b.Use("metalDark").Frustum(Vector3.Zero, 0.95f, 0.85f, 0.3f, 8, 22.5f);
        b.Use("Paint").Frustum(new Vector3(0f, 0.3f, 0f), 0.86f, 0.8f, 0.07f, 8, 22.5f);
        b.Use("metal").Frustum(new Vector3(0f, 0.37f, 0f), 0.8f, 0.72f, 0.18f, 8, 22.5f);
        for (var i = 0; i < 4; i++)
        {
            // Gives 45, 135, 225 and 315 degrees, so the posts stand on the diagonals. The first
            // lands near (0.44, 0, 0.44), and the same angle is passed as yaw so that each post
            // turns with its position.
            var a = (i * 90f) + 45f;
            var d = Direction(a) * 0.62f;
            b.Use("metalDark").At(d, () => b.Box(Vector3.Zero, new Vector3(0.32f, 0.75f, 0.32f)), yaw: a);
            // The cap starts at 0.75, the post's height, and is 0.02 wider so that its sides don't
            // coincide with the post's. It needs the same offset and yaw as the post to stay
            // aligned.
            b.Use("Paint").At(d, () => b.Box(new Vector3(0f, 0.75f, 0f), new Vector3(0.34f, 0.06f, 0.34f)), yaw: a);
        }

        b.Use("metal").Cylinder(new Vector3(0f, 0.55f, 0f), 0.42f, 0.8f, 8);
        b.Use("dark").Cylinder(new Vector3(0f, 1.0f, 0f), 0.44f, 0.12f, 8);
        b.Use("Paint").Frustum(new Vector3(0f, 1.35f, 0f), 0.46f, 0.2f, 0.22f, 8);
        // Each light spans 0.41 to 0.45 in x, just past the dark band's 0.44 radius, and 1.02 to
        // 1.10 in height, within the band's 1.0 to 1.12.
        b.Use("Lights").Box(new Vector3(0.43f, 1.02f, 0f), new Vector3(0.04f, 0.08f, 0.3f), 0f);
        b.Use("Lights").Box(new Vector3(-0.43f, 1.02f, 0f), new Vector3(0.04f, 0.08f, 0.3f), 0f);
        // The mast is off centre by about 0.16, still within the roof's 0.2 top radius, and starts
        // 0.02 below the roof top at 1.57 so no gap shows. It ends at 2.25, just under the glowing
        // tip's 2.27.
        b.Use("dark").Cylinder(new Vector3(-0.12f, 1.55f, 0.1f), 0.03f, 0.7f, 5);
        b.Use("Glow").Lump(new Vector3(-0.12f, 2.27f, 0.1f), new Vector3(0.09f), 3, 0f, 0);
    }

    private static void Dish(LowPolyBuilder b)
    {
        b.Use("metalDark").Cylinder(Vector3.Zero, 0.08f, 0.35f, 6);
        // Everything in this group tilts together about a pivot at 0.42, above the post's 0.35
        // top. Coordinates inside are relative to that pivot, so the bowl, rim and feed rod stay
        // aligned whatever the pitch.
        b.At(new Vector3(0f, 0.42f, 0f), () =>
        {
            // The half turn flips the dome so that it bulges down and its open side faces up,
            // towards the feed rod; the outer pitch then tips the result.
            b.Use("metal").At(Vector3.Zero, () => b.Dome(Vector3.Zero, 0.45f, 0.16f, 10, 2), pitch: 180f);
            b.Use("Paint").Cylinder(new Vector3(0f, -0.02f, 0f), 0.46f, 0.03f, 10);
            b.Use("dark").Cylinder(Vector3.Zero, 0.025f, 0.35f, 4);
        }, pitch: -30f);
    }

    private static void Hall(LowPolyBuilder b)
    {
        const float w = 1.9f;
        const float d = 2.8f;
        const float wall = 0.75f;
        b.Use("metalDark").Box(Vector3.Zero, new Vector3(w + 0.08f, 0.12f, d + 0.08f), 0.3f);
        b.Use("metal").Box(new Vector3(0f, 0.12f, 0f), new Vector3(w, wall, d), 0.04f);
        // A gabled roof in the owner's colour, the ridge along the hall.
        b.Use("Paint");
        // Eaves sit at 0.12 + 0.75 = 0.87 and the ridge at 1.29. The half sizes add 0.06 to the
        // walls, giving 1.01 by 1.46, so the roof overhangs on every side.
        var y0 = 0.12f + wall;
        var ridge = y0 + 0.42f;
        var hw = (w / 2f) + 0.06f;
        var hd = (d / 2f) + 0.06f;
        // A point within the roof, 0.15 above the eaves and below the ridge. The two slopes list
        // their corners in mirrored order, so their windings are opposite, and this shared point
        // is the reference for which side is outward. Keep it inside the roof if the heights
        // change.
        var inside = new Vector3(0f, y0 + 0.15f, 0f);
        b.Face(inside, new(-hw, y0, -hd), new(0f, ridge, -hd), new(0f, ridge, hd), new(-hw, y0, hd));
        b.Face(inside, new(hw, y0, -hd), new(0f, ridge, -hd), new(0f, ridge, hd), new(hw, y0, hd));
        b.Use("metalDark");
        b.Face(inside, new(-hw, y0, hd), new(hw, y0, hd), new(0f, ridge, hd));
        b.Face(inside, new(-hw, y0, -hd), new(hw, y0, -hd), new(0f, ridge, -hd));
        // The big door on the front and its warning frame.
        b.Use("dark").Box(new Vector3(0f, 0.12f, d / 2f), new Vector3(1.1f, 0.62f, 0.06f), 0.05f);
        // The door runs from 0.12 to 0.74, so the lintel starts at 0.74. It is wider and reaches
        // 0.02 further forward than the door.
        b.Use("Paint").Box(new Vector3(0f, 0.74f, d / 2f + 0.01f), new Vector3(1.2f, 0.07f, 0.08f), 0f);
        for (var i = 0; i < 3; i++)
        {
            // Windows sit at z = -0.9, 0 and 0.9. Centred 0.005 outside the wall and 0.02 thick,
            // each one straddles the surface and shows 0.015 of itself.
            b.Use("Lights").Box(new Vector3((w / 2f) + 0.005f, 0.55f, -0.9f + (i * 0.9f)), new Vector3(0.02f, 0.14f, 0.4f), 0f);
            b.Use("Lights").Box(new Vector3(-(w / 2f) - 0.005f, 0.55f, -0.9f + (i * 0.9f)), new Vector3(0.02f, 0.14f, 0.4f), 0f);
        }

        // The gantry: two tall legs astride the roof and a beam with a hoist.
        b.Use("dark");
        // Legs stand at x = ±1.09, clear of the eaves at 1.01. The beam at 1.5 passes over the
        // 1.29 ridge and spans ±1.16, just past the legs' outer faces at 1.14.
        foreach (var z in new[] { -0.7f, 0.5f })
        {
            b.Box(new Vector3(-hw - 0.08f, 0f, z), new Vector3(0.1f, 1.55f, 0.1f), 0.1f);
            b.Box(new Vector3(hw + 0.08f, 0f, z), new Vector3(0.1f, 1.55f, 0.1f), 0.1f);
            b.Box(new Vector3(0f, 1.5f, z), new Vector3((2f * hw) + 0.3f, 0.1f, 0.12f), 0.1f);
        }

        // Centred at z = -0.1, midway between the two frames, and 1.5 long, it reaches past both.
        // Its top at 1.38 + 0.12 = 1.5 touches the underside of the beams.
        b.Use("Paint").Box(new Vector3(0.3f, 1.38f, -0.1f), new Vector3(0.2f, 0.12f, 1.5f), 0.1f);
    }

    private static void Chimney(LowPolyBuilder b)
    {
        b.Use("metalDark").Frustum(Vector3.Zero, 0.5f, 0.4f, 0.3f, 8);
        b.Use("metal").Frustum(new Vector3(0f, 0.3f, 0f), 0.34f, 0.28f, 2.2f, 8);
        // The shaft tapers from 0.34 to 0.28 over 2.2, so at y = 1.6 its radius is about 0.305 and
        // the 0.31 band just clears it. Below about y = 1.4 the shaft is wider than the band and
        // would hide it.
        b.Use("Paint").Cylinder(new Vector3(0f, 1.6f, 0f), 0.31f, 0.14f, 8);
        b.Use("dark").Frustum(new Vector3(0f, 2.5f, 0f), 0.3f, 0.33f, 0.12f, 8);
    }

    /// <summary>
    /// Shell, dome and bands scale with r and h, while the foot's height and the side box's
    /// thickness are fixed. With r = 0.5 and h = 1 the shell spans 0.08 to 1.08, the dome adds
    /// 0.225, and the painted band starts at 0.70.
    /// </summary>
    private static void Tank(LowPolyBuilder b, float r, float h)
    {
        b.Use("metalDark").Cylinder(Vector3.Zero, r * 1.08f, 0.08f, 10);
        b.Use("metal").Cylinder(new Vector3(0f, 0.08f, 0f), r, h, 10);
        b.Use("metal").Dome(new Vector3(0f, 0.08f + h, 0f), r, r * 0.45f, 10, 2);
        b.Use("Paint").Cylinder(new Vector3(0f, 0.08f + (h * 0.62f), 0f), r * 1.03f, h * 0.12f, 10);
        b.Use("dark").Cylinder(new Vector3(0f, 0.08f + (h * 0.2f), 0f), r * 1.02f, 0.04f, 10);
        b.Use("dark").Box(new Vector3(r * 0.9f, 0f, 0f), new Vector3(0.1f, h + 0.1f, 0.1f), 0.1f);
    }

    private static void GlassDome(LowPolyBuilder b)
    {
        b.Use("metalDark").Frustum(Vector3.Zero, 0.95f, 0.9f, 0.18f, 12);
        b.Use("Paint").Cylinder(new Vector3(0f, 0.18f, 0f), 0.9f, 0.06f, 12);
        b.Use("_defaultMat").Dome(new Vector3(0f, 0.24f, 0f), 0.82f, 0.78f, 12, 4);
        // Starts at 0.98, 0.04 below the dome's top at 0.24 + 0.78 = 1.02, so the cap sinks into
        // the curve instead of floating on it.
        b.Use("metal").Cylinder(new Vector3(0f, 0.98f, 0f), 0.14f, 0.1f, 6);
        // Tubes on two sides, the lab's second mark.
        foreach (var x in new[] { -0.98f, 0.98f })
        {
            b.Use("metal").Cylinder(new Vector3(x, 0f, 0.3f), 0.14f, 0.62f, 8);
            b.Use("_defaultMat").Dome(new Vector3(x, 0.62f, 0.3f), 0.14f, 0.1f, 8, 2);
            // Scaling x by 0.9 moves the connecting pipe towards the dome on both sides, because x
            // carries the sign. It spans about 0.73 to 1.03 from the axis, with its outer end
            // inside the upright tube.
            b.Use("dark").Tube(new Vector3(x * 0.9f, 0.45f, 0.3f), 0.05f, 0.3f, 'x', 6);
        }
    }

    private static void TurbineHouse(LowPolyBuilder b)
    {
        b.Use("metalDark").Box(Vector3.Zero, new Vector3(1.2f, 0.12f, 1.75f), 0.3f);
        b.Use("metal").Box(new Vector3(0f, 0.12f, -0.3f), new Vector3(1.1f, 0.62f, 1.05f), 0.06f);
        b.Use("Paint").Box(new Vector3(0f, 0.74f, -0.3f), new Vector3(1.14f, 0.08f, 1.09f), 0.1f);
        // A tube is placed by its centre, not its base: 0.42 less the 0.3 radius puts its
        // underside on the slab top at 0.12. The dark ring begins at z = 0.86, where this drum
        // ends.
        b.Use("metal").Tube(new Vector3(0f, 0.42f, 0.55f), 0.3f, 0.62f, 'z', 10);
        b.Use("dark").Tube(new Vector3(0f, 0.42f, 0.9f), 0.22f, 0.08f, 'z', 10);
        for (var i = 0; i < 3; i++)
        {
            b.Use("Glow").Box(new Vector3(0.56f, 0.3f, -0.65f + (i * 0.32f)), new Vector3(0.02f, 0.22f, 0.18f), 0f);
        }
    }

    private static void Generator(LowPolyBuilder b)
    {
        b.Use("metal").Box(Vector3.Zero, new Vector3(0.9f, 0.55f, 0.9f), 0.08f);
        b.Use("Paint").Box(new Vector3(0f, 0.55f, 0f), new Vector3(0.7f, 0.1f, 0.7f), 0.15f);
        for (var i = 0; i < 4; i++)
        {
            // Four slats at x = -0.3, -0.1, 0.1 and 0.3, standing 0.015 proud of the front face at
            // z = 0.45.
            b.Use("dark").Box(new Vector3(-0.3f + (i * 0.2f), 0.1f, 0.455f), new Vector3(0.06f, 0.35f, 0.02f), 0f);
        }
    }

    private static void PipeSupport(LowPolyBuilder b)
    {
        b.Use("metalDark").Cylinder(Vector3.Zero, 0.12f, 1.2f, 6);
        // The tube's underside is at 1.15, so it is bedded 0.05 into the post, which ends at 1.2.
        b.Use("dark").Tube(new Vector3(0f, 1.25f, 0f), 0.1f, 0.6f, 'x', 6);
        b.Use("Paint").Box(new Vector3(0f, 0.9f, 0f), new Vector3(0.28f, 0.06f, 0.28f), 0.1f);
    }

    // A tower's base: a sloped foot, a shaft, and a fighting platform that overhangs it with a merlon at each
    // corner, so a tower reads as a tower even under a small gun.
    private static void Block(LowPolyBuilder b)
    {
        // Four sides make a square foot, and the 45 degree turn lines its edges up with the boxes
        // above; its top is then about 0.85 wide, close to the shaft's 0.86.
        b.Use("metalDark").Frustum(Vector3.Zero, 0.7f, 0.6f, 0.16f, 4, 45f);
        b.Use("metal").Box(new Vector3(0f, 0.16f, 0f), new Vector3(0.86f, 0.56f, 0.86f), 0.08f);
        b.Use("Paint").Box(new Vector3(0f, 0.66f, 0f), new Vector3(0.9f, 0.08f, 0.9f), 0.1f);
        b.Use("metalDark").Box(new Vector3(0f, 0.74f, 0f), new Vector3(1.04f, 0.1f, 1.04f), 0.12f);
        foreach (var (x, z) in new[] { (-0.43f, -0.43f), (0.43f, -0.43f), (-0.43f, 0.43f), (0.43f, 0.43f) })
        {
            // Each merlon spans 0.34 to 0.52 from the centre, flush with the platform's edge at
            // 0.52, and starts at the platform's top, 0.84.
            b.Use("metal").Box(new Vector3(x, 0.84f, z), new Vector3(0.18f, 0.16f, 0.18f), 0.12f);
        }
    }

    private static void Yard(LowPolyBuilder b)
    {
        // A low fenced yard: a slab, corner posts, rails, stacked crates and a small office.
        b.Use("metalDark").Box(Vector3.Zero, new Vector3(1.9f, 0.08f, 1.9f), 0.3f);
        foreach (var (x, z) in new[] { (-0.9f, -0.9f), (0.9f, -0.9f), (-0.9f, 0.9f), (0.9f, 0.9f) })
        {
            b.Use("Paint").Box(new Vector3(x, 0.08f, z), new Vector3(0.1f, 0.34f, 0.1f), 0.1f);
        }

        b.Use("dark");
        // Rails close the back and both sides only, leaving the +z side open. At 1.75 long they
        // run 0.025 into the corner posts at each end.
        b.Box(new Vector3(0f, 0.3f, -0.9f), new Vector3(1.75f, 0.04f, 0.04f), 0f);
        b.Box(new Vector3(-0.9f, 0.3f, 0f), new Vector3(0.04f, 0.04f, 1.75f), 0f);
        b.Box(new Vector3(0.9f, 0.3f, 0f), new Vector3(0.04f, 0.04f, 1.75f), 0f);
        b.Use("woodBark");
        b.Box(new Vector3(-0.45f, 0.08f, -0.4f), new Vector3(0.36f, 0.3f, 0.36f), 0.08f);
        b.Box(new Vector3(-0.05f, 0.08f, -0.45f), new Vector3(0.32f, 0.28f, 0.32f), 0.08f);
        // Stacked at 0.38, the top of the taller crate below (0.08 + 0.3). The second pile's upper
        // crate follows the same sum.
        b.Box(new Vector3(-0.3f, 0.38f, -0.42f), new Vector3(0.32f, 0.26f, 0.32f), 0.08f);
        b.Use("woodBarkDark");
        b.Box(new Vector3(0.45f, 0.08f, -0.3f), new Vector3(0.34f, 0.3f, 0.34f), 0.08f);
        b.Box(new Vector3(0.5f, 0.08f, 0.15f), new Vector3(0.3f, 0.24f, 0.3f), 0.08f);
        b.Box(new Vector3(0.47f, 0.38f, -0.28f), new Vector3(0.3f, 0.28f, 0.3f), 0.08f);
        // A loading crane over the crates: a mast and a jib, the yard's landmark.
        b.Use("metalDark").Box(new Vector3(0.75f, 0.08f, 0.72f), new Vector3(0.1f, 0.95f, 0.1f), 0.1f);
        // The jib spans x = 0.05 to 0.85, crossing the mast at 0.75, and overlaps the mast's top
        // at 1.03. The cable below ends at 0.72 + 0.26 = 0.98, the jib's underside.
        b.Use("Paint").Box(new Vector3(0.45f, 0.98f, 0.72f), new Vector3(0.8f, 0.07f, 0.08f), 0.1f);
        b.Use("dark").Box(new Vector3(0.15f, 0.72f, 0.72f), new Vector3(0.02f, 0.26f, 0.02f), 0f);
        b.Use("metal").Box(new Vector3(-0.45f, 0.08f, 0.5f), new Vector3(0.7f, 0.42f, 0.55f), 0.06f);
        b.Use("Paint").Box(new Vector3(-0.45f, 0.5f, 0.5f), new Vector3(0.76f, 0.06f, 0.61f), 0.1f);
    }

    /// <summary>
    /// Unit vector on the ground plane, measured from +z towards +x: 0 gives (0, 0, 1) and 90 gives
    /// (1, 0, 0).
    /// </summary>
    private static Vector3 Direction(float degrees)
    {
        var a = degrees * MathF.PI / 180f;
        return new Vector3(MathF.Sin(a), 0f, MathF.Cos(a));
    }
}
