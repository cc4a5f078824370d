using System.Collections.Frozen;
using System.Numerics;
using Rts.Presentation.Models;
using Rts.Presentation.Views;

namespace Rts.Presentation.Art;

/// <summary>
/// The slime's jelly: a slumped, wobbly low-poly drop, widest just above the ground and leaning a little back, with a
/// "Top" node on its crown for the eyes and highlights to ride on.
/// </summary>
internal static class JellyKit
{
    /// <summary>Name of the node the eyes ride on.</summary>
    public const string TopNode = "Top";

    private const int Sides = 11;

    // Height and radius (as a fraction of the base radius) of each ring from the ground up; the last closes the crown.
    private static readonly (float Height, float Radius)[] Rings =
    [
        (0f, 0.9f), (0.07f, 1f), (0.25f, 0.93f), (0.45f, 0.74f), (0.6f, 0.48f), (0.7f, 0.2f),
    ];

    public static readonly IReadOnlyDictionary<string, Func<KitPrefab>> Pieces = new Dictionary<string, Func<KitPrefab>>(StringComparer.Ordinal)
    {
        [EntityViewManager.JellyModelPath] = Slime,
    }.ToFrozenDictionary(StringComparer.Ordinal);

    private static KitPrefab Slime()
    {
        var root = new KitPrefab("slime");
        root.Add(KitPiece.Node("slime_mesh", Jelly));
        root.Add(new KitPrefab(TopNode) { Position = new Vector3(0f, 0.55f, 0f) });
        return root;
    }

    private static void Jelly(LowPolyBuilder b)
    {
        const float baseRadius = 0.55f;
        b.Use("Paint");
        var inside = new Vector3(0f, 0.3f, 0f);
        Vector3[]? below = null;
        Vector3[]? ground = null;
        for (var k = 0; k < Rings.Length; k++)
        {
            var (height, fraction) = Rings[k];
            var ring = new Vector3[Sides];
            // The crown leans back a little, and every ring wobbles on its own so the blob never reads as a lathe.
            var lean = -0.06f * height;
            for (var i = 0; i < Sides; i++)
            {
                var a = (i + (k * 0.5f)) * MathF.Tau / Sides;
                var wobble = 1f + (0.08f * ((ArtNoise.Hash(91, i, k) * 2f) - 1f));
                var r = baseRadius * fraction * wobble;
                ring[i] = new Vector3(MathF.Sin(a) * r, height, lean + (MathF.Cos(a) * r));
            }

            if (below != null)
            {
                for (var i = 0; i < Sides; i++)
                {
                    var j = (i + 1) % Sides;
                    b.Face(inside, below[i], below[j], ring[j]);
                    b.Face(inside, below[i], ring[j], ring[i]);
                }
            }

            ground ??= ring;
            below = ring;
        }

        var crown = new Vector3(0f, 0.74f, -0.05f);
        for (var i = 0; i < Sides; i++)
        {
            b.Face(inside, below![i], below[(i + 1) % Sides], crown);
        }

        b.Face(inside, ground!);
    }
}
