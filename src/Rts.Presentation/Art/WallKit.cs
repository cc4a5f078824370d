using System.Collections.Frozen;
using System.Numerics;
using Rts.Presentation.Models;

namespace Rts.Presentation.Art;

/// <summary>
/// Wall pieces: a post that stands proud of the wall with a capped top and a team band, and a thick segment with a
/// walkway rail that the view stretches towards each neighbour. Both are one unit tall, scaled to the wall's height.
/// </summary>
internal static class WallKit
{
    /// <summary>Path of the post below "Models/".</summary>
    public const string PostPath = "Walls/wall_post";

    /// <summary>Path of the segment below "Models/": one unit long along x, one thick along z, centred.</summary>
    public const string SegmentPath = "Walls/wall_segment";

    /// <summary>Height of a segment against its post (the post stands a little higher).</summary>
    public const float SegmentHeight = 0.82f;

    public static readonly IReadOnlyDictionary<string, Func<KitPrefab>> Pieces = new Dictionary<string, Func<KitPrefab>>(StringComparer.Ordinal)
    {
        [PostPath] = () => KitPiece.Make("wall_post", Post),
        [SegmentPath] = () => KitPiece.Make("wall_segment", Segment),
    }.ToFrozenDictionary(StringComparer.Ordinal);

    private static void Post(LowPolyBuilder b)
    {
        b.Use("rockTrack").Box(Vector3.Zero, new Vector3(0.66f, 0.86f, 0.66f), 0.06f);
        b.Use("Paint").Box(new Vector3(0f, 0.72f, 0f), new Vector3(0.7f, 0.12f, 0.7f), 0.04f);
        b.Use("metalDark").Box(new Vector3(0f, 0.86f, 0f), new Vector3(0.76f, 0.08f, 0.76f), 0.12f);
        b.Use("metalDark").Frustum(new Vector3(0f, 0.94f, 0f), 0.22f, 0.1f, 0.1f, 4, 45f);
    }

    private static void Segment(LowPolyBuilder b)
    {
        b.Use("rockTrack").Box(new Vector3(0f, 0f, 0f), new Vector3(1f, SegmentHeight - 0.1f, 0.9f), 0.05f);
        b.Use("metalDark").Box(new Vector3(0f, SegmentHeight - 0.1f, 0f), new Vector3(1f, 0.1f, 1f), 0.1f);
    }
}
