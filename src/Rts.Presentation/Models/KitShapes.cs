using Platform.Rendering;

namespace Rts.Presentation.Models;

/// <summary>
/// The plain shapes of the vehicle part kit, cut to what shows at the game's zoom: round parts with few sides and
/// only the ends that can be seen, boxes without the bottom nobody looks at from above, and flat plates for details
/// that only show one face. They keep the built-in shapes' frames (a round part is 1 across and 2 tall along y, a box
/// and a plate 1 across), so a part swaps one for the other without moving. Made once and shared; never change one.
/// </summary>
internal static class KitShapes
{
    private static readonly Dictionary<(int Sides, bool Top, bool Bottom, bool WithSides), Mesh> Rounds = new();
    private static readonly Lazy<Mesh> Open = Shared(() => PrimitiveMeshes.Box(sides: true, top: true, bottom: false), "Kit open box");
    private static readonly Lazy<Mesh> Sides = Shared(() => PrimitiveMeshes.Box(sides: true, top: false, bottom: false), "Kit box sides");
    private static readonly Lazy<Mesh> Top = Shared(() => PrimitiveMeshes.Box(sides: false, top: true, bottom: false), "Kit plate");

    /// <summary>A box without its bottom face (20 vertices): for parts that stand on something or are only seen from above.</summary>
    public static Mesh OpenBox => Open.Value;

    /// <summary>Only the four sides of a box (16 vertices): for a part whose top is inside what it holds up, like a shin in its thigh.</summary>
    public static Mesh BoxSides => Sides.Value;

    /// <summary>A square plate facing +y at y = 0.5, the top face of a unit box (4 vertices): a thin deck, or a badge on a face.</summary>
    public static Mesh Plate => Top.Value;

    /// <summary>A round part of a number of sides along y from -1 to 1, radius 0.5: smooth sides and the ends asked for as flat polygons.</summary>
    public static Mesh Round(int sides, bool top = true, bool bottom = true) => RoundOf(sides, top, bottom, withSides: true);

    /// <summary>Only the top end of <see cref="Round"/> (a polygon facing +y at y = 1): a thin disc seen from one side, like a hub.</summary>
    public static Mesh Disc(int sides) => RoundOf(sides, top: true, bottom: false, withSides: false);

    private static Mesh RoundOf(int sides, bool top, bool bottom, bool withSides)
    {
        lock (Rounds)
        {
            if (!Rounds.TryGetValue((sides, top, bottom, withSides), out var mesh))
            {
                mesh = PrimitiveMeshes.Round(sides, top, bottom, withSides);
                mesh.Name = (withSides ? "Kit round " : "Kit disc ") + sides.ToString(System.Globalization.CultureInfo.InvariantCulture);
                Rounds[(sides, top, bottom, withSides)] = mesh;
            }

            return mesh;
        }
    }

    private static Lazy<Mesh> Shared(Func<Mesh> make, string name) => new(() =>
    {
        var mesh = make();
        mesh.Name = name;
        return mesh;
    }, LazyThreadSafetyMode.ExecutionAndPublication);
}
