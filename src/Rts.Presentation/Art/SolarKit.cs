using System.Collections.Frozen;
using System.Numerics;
using Rts.Presentation.Models;

namespace Rts.Presentation.Art;

/// <summary>
/// The solar array: four cell boards tilted towards the sun, each on its own post with a small footing, with open
/// ground between them; a team stripe runs along each board's upper edge. Built for a 2 × 2 footprint.
/// </summary>
internal static class SolarKit
{
    /// <summary>Path of the array below "Models/".</summary>
    public const string ArrayPath = "Solar/solar_array";

    /// <summary>The material slot of the cell faces, which take the solar-cell surface.</summary>
    public const string CellsSlot = "solarCells";

    /// <summary>Footprint side the array is built for, tiles.</summary>
    public const float Side = 2f;

    /// <summary>Tilt of the boards, degrees.</summary>
    public const float Tilt = 28f;

    /// <summary>Height of the top of the array over the ground.</summary>
    public const float Height = 0.82f;

    public static readonly IReadOnlyDictionary<string, Func<KitPrefab>> Pieces = new Dictionary<string, Func<KitPrefab>>(StringComparer.Ordinal)
    {
        [ArrayPath] = () => KitPiece.Make("solar_array", Array),
    }.ToFrozenDictionary(StringComparer.Ordinal);

    private static void Array(LowPolyBuilder b)
    {
        foreach (var x in new[] { -0.48f, 0.48f })
        {
            foreach (var z in new[] { -0.5f, 0.5f })
            {
                b.Use("rockTrack").Box(new Vector3(x, 0f, z), new Vector3(0.22f, 0.06f, 0.22f), 0.1f);
                b.Use("metalDark").Cylinder(new Vector3(x, 0.06f, z), 0.045f, 0.46f, 6);
                b.At(new Vector3(x, 0.56f, z), () =>
                {
                    b.Use("metal").Box(new Vector3(0f, -0.03f, 0f), new Vector3(0.72f, 0.05f, 0.54f), 0.06f);
                    b.Use(CellsSlot).Box(new Vector3(0f, 0.015f, 0f), new Vector3(0.66f, 0.025f, 0.48f), 0f);
                    b.Use("Paint").Box(new Vector3(0f, -0.035f, -0.27f), new Vector3(0.74f, 0.07f, 0.06f), 0.1f);
                }, pitch: -Tilt);
            }
        }
    }
}
