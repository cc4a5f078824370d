/*
 * Builds the pump's three pieces through a table of factories, so geometry is made when a factory
 * is called. Base, beam and crank share one coordinate frame: the beam and crank are modelled
 * where they sit on the base, not around their own origins. Two shared points tie them together,
 * giving the base its markers and placing the moving parts' boxes.
 */
using System.Collections.Frozen;
using System.Numerics;
using Rts.Presentation.Models;

namespace Rts.Presentation.Art;

/// <summary>
/// The oil pump's three moving parts: the base frame (with the "BeamPivot" and "CrankAxis" marker points), the walking
/// beam with its horse head, and the crank with its counterweights. The beam runs along x.
/// </summary>
internal static class PumpjackKit
{
    public static readonly IReadOnlyDictionary<string, Func<KitPrefab>> Pieces = new Dictionary<string, Func<KitPrefab>>(StringComparer.Ordinal)
    {
        ["Pumpjack/pumpjack_base"] = Base,
        ["Pumpjack/pumpjack_beam"] = () => KitPiece.Make("pumpjack_beam", Beam),
        ["Pumpjack/pumpjack_crank"] = () => KitPiece.Make("pumpjack_crank", Crank),
    }.ToFrozenDictionary(StringComparer.Ordinal);

    /// <summary>
    /// The factories in Pieces read these two points only when called, so it does no harm that
    /// Pieces is initialised first.
    /// </summary>
    private static readonly Vector3 Pivot = new(0.05f, 0.95f, 0f);
    private static readonly Vector3 Axis = new(-0.62f, 0.42f, 0f);

    private static KitPrefab Base()
    {
        var root = KitPiece.Make("pumpjack_base", b =>
        {
            b.Use("metalDark").Box(Vector3.Zero, new Vector3(2f, 0.1f, 0.6f), 0.2f);
            b.Use("dark").Box(new Vector3(0.85f, 0.1f, 0f), new Vector3(0.16f, 0.28f, 0.16f), 0.1f);
            // The sampson post: an A-frame under the beam's pivot.
            b.Use("Paint");
            foreach (var z in new[] { -0.2f, 0.2f })
            {
                // The pitch changes sign with z so the legs lean towards each other: 10 degrees
                // over 0.9 moves a top by about 0.16, from z 0.2 to about 0.04.
                b.At(new Vector3(0.05f, 0.1f, z), () => b.Box(Vector3.Zero, new Vector3(0.08f, 0.9f, 0.08f), 0.1f), roll: 0f, pitch: z > 0 ? -10f : 10f);
            }

            b.Use("metal").Box(new Vector3(-0.62f, 0.1f, 0f), new Vector3(0.3f, 0.28f, 0.34f), 0.1f);
            b.Use("metalDark").Box(new Vector3(-0.75f, 0.1f, 0f), new Vector3(0.4f, 0.18f, 0.44f), 0.1f);
        });
        root.Add(new KitPrefab("BeamPivot") { Position = Pivot });
        root.Add(new KitPrefab("CrankAxis") { Position = Axis });
        return root;
    }

    private static void Beam(LowPolyBuilder b)
    {
        b.Use("Paint").Box(new Vector3(-0.15f, Pivot.Y - 0.05f, 0f), new Vector3(1.5f, 0.1f, 0.12f), 0.1f);
        // The horse head over the well.
        b.Use("metal").Box(new Vector3(0.68f, Pivot.Y - 0.28f, 0f), new Vector3(0.18f, 0.42f, 0.16f), 0.12f);
        b.Use("dark").Box(new Vector3(0.76f, 0.18f, 0f), new Vector3(0.02f, Pivot.Y - 0.45f, 0.02f), 0f);
        // The rod spans from the crank axis (0.42) up to the pivot height (0.95). Its x repeats
        // Axis.X as a literal, as does the metal housing in Base, so moving the axis means
        // changing both.
        b.Use("dark").Box(new Vector3(-0.62f, Axis.Y, 0f), new Vector3(0.04f, Pivot.Y - Axis.Y, 0.04f), 0f);
    }

    private static void Crank(LowPolyBuilder b)
    {
        // One arm and weight on each side, at 0.22, outside the housing's half depth of 0.17.
        foreach (var z in new[] { -0.22f, 0.22f })
        {
            b.Use("dark").Box(new Vector3(Axis.X, Axis.Y - 0.05f, z), new Vector3(0.1f, 0.1f, 0.04f), 0f);
            b.Use("metalDark").Box(new Vector3(Axis.X - 0.2f, Axis.Y - 0.12f, z), new Vector3(0.3f, 0.24f, 0.05f), 0.15f);
        }
    }
}
