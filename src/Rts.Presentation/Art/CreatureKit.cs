/*
 * Supplies one creature model through the same path-to-factory table as the building pieces:
 * invoking the entry has KitPiece.Make run Alien on a builder. The body is assembled standing on y
 * = 0 and facing +z, with limbs placed in mirrored pairs.
 */
using System.Collections.Frozen;
using System.Numerics;
using Rts.Presentation.Models;

namespace Rts.Presentation.Art;

/// <summary>The small wild alien: a squat body on four legs, a big head with a glowing eye and two feelers.</summary>
internal static class CreatureKit
{
    public static readonly IReadOnlyDictionary<string, Func<KitPrefab>> Pieces = new Dictionary<string, Func<KitPrefab>>(StringComparer.Ordinal)
    {
        ["SpaceKit/alien"] = () => KitPiece.Make("alien", Alien),
    }.ToFrozenDictionary(StringComparer.Ordinal);

    private static void Alien(LowPolyBuilder b)
    {
        b.Use("Paint").Lump(new Vector3(0f, 0.42f, -0.05f), new Vector3(0.55f, 0.42f, 0.7f), 71, 0.1f, 1);
        b.Use("Paint").Lump(new Vector3(0f, 0.72f, 0.3f), new Vector3(0.5f, 0.42f, 0.45f), 72, 0.08f, 1);
        b.Use("Glow").Lump(new Vector3(0f, 0.76f, 0.52f), new Vector3(0.18f, 0.14f, 0.08f), 73, 0f, 0);
        foreach (var (x, z) in new[] { (-0.2f, 0.18f), (0.2f, 0.18f), (-0.2f, -0.25f), (0.2f, -0.25f) })
        {
            // The roll changes sign with x so that left and right legs lean as mirror images.
            b.Use("dark").At(new Vector3(x, 0f, z), () => b.Frustum(Vector3.Zero, 0.05f, 0.07f, 0.3f, 5), roll: x < 0 ? -10f : 10f);
        }

        foreach (var x in new[] { -0.12f, 0.12f })
        {
            // Signs are opposite to the legs' on the same side, so feelers lean the other way; the
            // shared pitch tilts both alike.
            b.Use("dark").At(new Vector3(x, 0.88f, 0.25f), () => b.Frustum(Vector3.Zero, 0.025f, 0.01f, 0.28f, 4), roll: x < 0 ? 25f : -25f, pitch: -15f);
        }
    }
}
