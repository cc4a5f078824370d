/*
 * Builds the turret heads that point along +z, reached through a table of factories keyed by
 * resource path. Each method stacks a round base at y = 0, a painted housing and its barrels,
 * choosing a slot with Use before each shape.
 */
using System.Collections.Frozen;
using System.Numerics;
using Rts.Presentation.Models;

namespace Rts.Presentation.Art;

/// <summary>Turret heads of the towers: the twin-barrel turret and the cannon and mortar turrets.</summary>
internal static class DefenceKit
{
    public static readonly IReadOnlyDictionary<string, Func<KitPrefab>> Pieces = new Dictionary<string, Func<KitPrefab>>(StringComparer.Ordinal)
    {
        ["SpaceKit/turret_double"] = () => KitPiece.Make("turret_double", Twin),
        ["Turrets/cannon_turret"] = () => KitPiece.Make("cannon_turret", Cannon),
        ["Turrets/mortar_turret"] = () => KitPiece.Make("mortar_turret", Mortar),
    }.ToFrozenDictionary(StringComparer.Ordinal);

    private static void Twin(LowPolyBuilder b)
    {
        b.Use("metalDark").Cylinder(Vector3.Zero, 0.42f, 0.12f, 8);
        b.Use("Paint").Box(new Vector3(0f, 0.12f, -0.05f), new Vector3(0.62f, 0.3f, 0.6f), 0.12f);
        b.Use("dark").Box(new Vector3(0f, 0.18f, 0.26f), new Vector3(0.4f, 0.18f, 0.1f), 0.1f);
        // Both barrels run from z = 0.275 to 0.825, so their rear ends are hidden in the dark
        // plate, which reaches 0.31.
        b.Use("Barrel").Tube(new Vector3(-0.12f, 0.27f, 0.55f), 0.045f, 0.55f, 'z', 6);
        b.Use("Barrel").Tube(new Vector3(0.12f, 0.27f, 0.55f), 0.045f, 0.55f, 'z', 6);
    }

    private static void Cannon(LowPolyBuilder b)
    {
        b.Use("metalDark").Cylinder(Vector3.Zero, 0.34f, 0.1f, 8);
        b.Use("Paint").Box(new Vector3(0f, 0.1f, -0.15f), new Vector3(0.55f, 0.3f, 0.7f), 0.15f);
        b.Use("dark").Box(new Vector3(0f, 0.14f, 0.22f), new Vector3(0.22f, 0.2f, 0.12f), 0.1f);
        b.Use("Barrel").Tube(new Vector3(0f, 0.24f, 0.62f), 0.065f, 0.8f, 'z', 8);
        // The muzzle ring spans 0.95 to 1.05 and covers the barrel's end at 1.02; lengthening the
        // barrel means moving the ring.
        b.Use("dark").Tube(new Vector3(0f, 0.24f, 1.0f), 0.09f, 0.1f, 'z', 8);
    }

    private static void Mortar(LowPolyBuilder b)
    {
        b.Use("metalDark").Cylinder(Vector3.Zero, 0.36f, 0.1f, 8);
        b.Use("Paint").Frustum(new Vector3(0f, 0.1f, 0f), 0.34f, 0.26f, 0.22f, 8);
        // Barrel and ring tilt as one about a pivot at 0.3, just under the housing's top at 0.32,
        // so the barrel's foot stays buried at this pitch.
        b.At(new Vector3(0f, 0.3f, 0.05f), () =>
        {
            b.Use("Barrel").Cylinder(Vector3.Zero, 0.13f, 0.55f, 8);
            b.Use("dark").Cylinder(new Vector3(0f, 0.5f, 0f), 0.16f, 0.06f, 8);
        }, pitch: 35f);
    }
}
