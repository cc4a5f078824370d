using System.Globalization;
using System.Numerics;
using Rts.Presentation.Models;

namespace Rts.Presentation.Art;

/// <summary>
/// Rocks of every size as irregular, flattened, jittered icospheres: single stones, boulders, piles of two or three,
/// the large space rocks and the tall crystal-like formation where gold is found. Each name has its own seed.
/// </summary>
internal static class RockKit
{
    public static readonly IReadOnlyDictionary<string, Func<KitPrefab>> Pieces = Make();

    private static Dictionary<string, Func<KitPrefab>> Make()
    {
        var pieces = new Dictionary<string, Func<KitPrefab>>(StringComparer.Ordinal);
        for (var i = 1; i <= 5; i++)
        {
            var seed = i;
            pieces["StonePack/rock1x1_mid" + N(i)] = () => KitPiece.Make("rock1x1_mid" + N(seed), b => Pile(b, "StoneMid", 100 + seed, 2 + (seed % 2), 0.62f));
            pieces["StonePack/rock1x1_small" + N(i)] = () => KitPiece.Make("rock1x1_small" + N(seed), b => Pile(b, "StoneSmall", 200 + seed, 1 + (seed % 3), 0.45f));
        }

        for (var i = 1; i <= 8; i++)
        {
            var seed = i;
            pieces["NaturePackRocks/boulder0" + N(i)] = () => KitPiece.Make("boulder0" + N(seed), b => Boulder(b, "rock", 300 + seed));
        }

        pieces["NaturePackRocks/rock01"] = () => KitPiece.Make("rock01", b => Slab(b, 401));
        pieces["NaturePackRocks/rock02"] = () => KitPiece.Make("rock02", b => Pile(b, "rockTrack", 402, 3, 0.7f));
        pieces["SpaceKit/rock_largeA"] = () => KitPiece.Make("rock_largeA", b => Pile(b, "rock", 501, 3, 0.9f));
        pieces["SpaceKit/rock_largeB"] = () => KitPiece.Make("rock_largeB", b => Boulder(b, "rock", 502));
        pieces["SanctuaryRocks/rock_formation1"] = () => KitPiece.Make("rock_formation1", Formation);
        return pieces;
    }

    private static string N(int i) => i.ToString(CultureInfo.InvariantCulture);

    private static float H(int seed, int k) => ArtNoise.Hash(seed, k, 5);

    // One big stone and a few smaller ones leaning on it, all flattened so they sit on the ground.
    private static void Pile(LowPolyBuilder b, string slot, int seed, int count, float flat)
    {
        b.Use(slot);
        for (var k = 0; k < count; k++)
        {
            var size = k == 0 ? 1f : 0.45f + (0.3f * H(seed, k));
            var angle = H(seed, k + 10) * MathF.PI * 2f;
            var reach = k == 0 ? 0f : 0.42f + (0.1f * H(seed, k + 20));
            var centre = new Vector3(MathF.Sin(angle) * reach, size * flat * 0.42f, MathF.Cos(angle) * reach);
            var stretch = new Vector3(size * (0.9f + (0.3f * H(seed, k + 30))), size * flat, size * (0.8f + (0.3f * H(seed, k + 40))));
            b.At(centre, () => b.Lump(Vector3.Zero, stretch, seed * 7 + k, 0.22f, 1), yaw: H(seed, k + 50) * 360f);
        }
    }

    private static void Boulder(LowPolyBuilder b, string slot, int seed)
    {
        b.Use(slot);
        var size = new Vector3(1f, 0.68f + (0.2f * H(seed, 1)), 0.85f + (0.15f * H(seed, 2)));
        b.At(new Vector3(0f, size.Y * 0.4f, 0f), () => b.Lump(Vector3.Zero, size, seed, 0.2f, 1), yaw: H(seed, 3) * 360f, roll: (H(seed, 4) - 0.5f) * 14f);
    }

    private static void Slab(LowPolyBuilder b, int seed)
    {
        b.Use("rockTrack");
        b.At(new Vector3(0f, 0.15f, 0f), () => b.Lump(Vector3.Zero, new Vector3(1.2f, 0.38f, 0.8f), seed, 0.16f, 1), roll: 8f);
    }

    // Leaning spires around a central one: reads as a formation from far away, and gold glints sit on it.
    private static void Formation(LowPolyBuilder b)
    {
        b.Use("rock");
        b.Lump(new Vector3(0f, 0.12f, 0f), new Vector3(1f, 0.35f, 0.95f), 611, 0.2f, 1);
        for (var k = 0; k < 5; k++)
        {
            var a = k * 72f + (H(612, k) * 30f);
            var rad = a * MathF.PI / 180f;
            var r = k == 0 ? 0f : 0.28f;
            var h = k == 0 ? 1.25f : 0.55f + (0.35f * H(613, k));
            var w = k == 0 ? 0.22f : 0.14f + (0.05f * H(614, k));
            b.At(new Vector3(MathF.Sin(rad) * r, 0.05f, MathF.Cos(rad) * r), () => b.Frustum(Vector3.Zero, w, w * 0.25f, h, 5, a), yaw: a, pitch: k == 0 ? 0f : 14f);
        }
    }
}
