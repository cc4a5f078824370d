/*
 * Builds a table from tree names to factories, each fixing an outline, a size and a seed derived
 * from the name. Names in the palette's pool come first, then the hand-set names the pool lacks.
 * The seed drives the shape and the choices a name leaves open, so the same name gives the same
 * tree on every run. Geometry is made only when a factory is called.
 */
using System.Numerics;
using Rts.Presentation.MapLook;
using Rts.Presentation.Models;

namespace Rts.Presentation.Art;

/// <summary>
/// Trees in five outlines: broadleaf (clustered blobs on a trunk), round (one big crown), pine (stacked cones), poplar
/// (a tall narrow crown) and umbrella (a flat crown on a bent trunk). Every tree name of the nature kits maps to one
/// outline with its own seeded proportions; leaves use the two leaf slots the planet palette reshades.
/// </summary>
internal static class TreeKit
{
    /// <summary>
    /// The order and number of values matter: unlisted names pick their outline by seed % 5, so
    /// reordering changes those trees, and a new value is not picked until the 5 is raised.
    /// </summary>
    private enum Outline
    {
        Broadleaf,
        Round,
        Pine,
        Poplar,
        Umbrella,
    }

    public static readonly IReadOnlyDictionary<string, Func<KitPrefab>> Pieces = Make();

    private static Dictionary<string, Func<KitPrefab>> Make()
    {
        // Names with a fixed outline and size; other pool names get both from their seed.
        var named = new Dictionary<string, (Outline, float)>(StringComparer.Ordinal)
        {
            ["NatureKit/tree_oak"] = (Outline.Broadleaf, 1f),
            ["NatureKit/tree_default"] = (Outline.Round, 1f),
            ["NatureKit/tree_small"] = (Outline.Round, 0.7f),
            ["NatureKit/tree_fat"] = (Outline.Broadleaf, 1.2f),
            ["NatureKit/tree_pineSmallA"] = (Outline.Pine, 0.75f),
            ["NatureKit/tree_pineRoundA"] = (Outline.Pine, 1.1f),
            ["NatureKit/tree_pineDefaultA"] = (Outline.Pine, 1f),
        };
        var pieces = new Dictionary<string, Func<KitPrefab>>(StringComparer.Ordinal);
        foreach (var name in AlienPalette.TreePool)
        {
            var seed = Seed(name);
            // An unlisted name takes an outline from the remainder and a size from 0.8 upwards,
            // depending on the hash. The cast needs a non-negative seed, which Seed ensures.
            var (outline, size) = named.TryGetValue(name, out var known) ? known : ((Outline)(seed % 5), 0.8f + (0.4f * ArtNoise.Hash(seed, 1, 1)));
            // The part after the first slash; a name without one gives index -1, so the slice
            // starts at 0 and keeps the whole name.
            var shortName = name[(name.IndexOf('/') + 1)..];
            pieces[name] = () => KitPiece.Make(shortName, b => Tree(b, outline, size, seed));
        }

        foreach (var (name, value) in named)
        {
            if (!pieces.ContainsKey(name))
            {
                var seed = Seed(name);
                pieces[name] = () => KitPiece.Make(name[(name.IndexOf('/') + 1)..], b => Tree(b, value.Item1, value.Item2, seed));
            }
        }

        return pieces;
    }

    /// <summary>
    /// A hash of its own because string.GetHashCode differs between runs. For "a" it gives 17 * 31
    /// + 97 = 624. Overflow wraps, and the final mask clears the sign bit so that remainders are
    /// never negative.
    /// </summary>
    private static int Seed(string name)
    {
        var h = 17;
        foreach (var c in name)
        {
            h = unchecked((h * 31) + c);
        }

        return h & 0x7FFFFFFF;
    }

    private static void Tree(LowPolyBuilder b, Outline outline, float size, int seed)
    {
        float R(int k) => ArtNoise.Hash(seed, k, 9);
        switch (outline)
        {
            case Outline.Broadleaf:
                Trunk(b, 0.07f * size, 0.55f * size);
                b.Use("leafsGreen").Lump(new Vector3(0f, 0.85f * size, 0f), new Vector3(0.75f, 0.6f, 0.75f) * size, seed, 0.2f, 1);
                for (var k = 0; k < 3; k++)
                {
                    // Steps of 2.1 radians are about a third of a turn, spreading the three blobs
                    // round the trunk before the seeded shift. Heights use R(k + 5), so they do
                    // not repeat the angles' values.
                    var a = (k * 2.1f) + R(k);
                    b.Use(k == 1 ? "leafsGreen" : "leafsDark").Lump(
                        new Vector3(MathF.Sin(a) * 0.28f, 0.62f + (0.2f * R(k + 5)), MathF.Cos(a) * 0.28f) * size,
                        new Vector3(0.5f, 0.42f, 0.5f) * size, seed + k, 0.2f, 1);
                }

                break;
            case Outline.Round:
                Trunk(b, 0.06f * size, 0.45f * size);
                b.Use("leafsGreen").Lump(new Vector3(0f, 0.78f * size, 0f), new Vector3(0.7f, 0.75f, 0.7f) * size, seed, 0.16f, 1);
                b.Use("leafsDark").Lump(new Vector3(0.1f, 0.55f * size, -0.08f), new Vector3(0.55f, 0.4f, 0.55f) * size, seed + 1, 0.15f, 0);
                break;
            case Outline.Pine:
                Trunk(b, 0.06f * size, 0.35f * size);
                // Three or four cones by the seed's parity. With three, the base radii are 0.48,
                // 0.38 and 0.28 times size. Bases rise by 0.38 while each cone is 0.6 tall, so
                // neighbours overlap by 0.22 and hide the trunk between them.
                var tiers = 3 + (seed % 2);
                for (var k = 0; k < tiers; k++)
                {
                    var t = k / (float)tiers;
                    var r = (0.48f - (0.3f * t)) * size;
                    b.Use(k % 2 == 0 ? "leafsDark" : "leafsGreen").Frustum(new Vector3(0f, (0.25f + (0.38f * k)) * size, 0f), r, r * 0.15f, 0.6f * size, 7, k * 20f);
                }

                break;
            case Outline.Poplar:
                Trunk(b, 0.05f * size, 0.3f * size);
                b.Use("leafsGreen").Lump(new Vector3(0f, 0.95f * size, 0f), new Vector3(0.42f, 1.35f, 0.42f) * size, seed, 0.14f, 1);
                b.Use("leafsDark").Lump(new Vector3(0.05f, 0.55f * size, 0.05f), new Vector3(0.38f, 0.5f, 0.38f) * size, seed + 1, 0.14f, 0);
                break;
            // Umbrella. It builds its own trunk because this one leans, by 8 degrees plus a seeded
            // part; the flat crown is shifted along x by a fixed amount.
            default:
                b.Use("woodBarkDark").At(Vector3.Zero, () => b.Frustum(Vector3.Zero, 0.06f * size, 0.04f * size, 0.85f * size, 5), roll: 8f + (10f * R(2)));
                b.Use("leafsGreen").Lump(new Vector3(0.12f * size, 0.9f * size, 0f), new Vector3(0.95f, 0.28f, 0.85f) * size, seed, 0.2f, 1);
                b.Use("leafsDark").Lump(new Vector3(0.1f * size, 0.8f * size, 0f), new Vector3(0.7f, 0.2f, 0.65f) * size, seed + 1, 0.2f, 0);
                break;
        }
    }

    /// <summary>
    /// The foot is 1.3 times as wide as the top. This leaves the bark slot selected, so callers
    /// must choose a leaf slot before adding the crown.
    /// </summary>
    private static void Trunk(LowPolyBuilder b, float radius, float height) =>
        b.Use("woodBark").Frustum(Vector3.Zero, radius * 1.3f, radius, height, 5);
}
