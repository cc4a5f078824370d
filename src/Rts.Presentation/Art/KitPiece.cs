using System.Numerics;
using Rts.Presentation.Models;

namespace Rts.Presentation.Art;

/// <summary>Turns a built low-poly mesh into a kit piece: one node holding the mesh, its slots as the kit's named materials.</summary>
internal static class KitPiece
{
    /// <summary>A piece named name whose single mesh is what build adds to a fresh builder.</summary>
    public static KitPrefab Make(string name, Action<LowPolyBuilder> build)
    {
        var root = new KitPrefab(name);
        root.Add(Node(name + "_mesh", build));
        return root;
    }

    /// <summary>A node with the mesh build makes, at an optional local position.</summary>
    public static KitPrefab Node(string name, Action<LowPolyBuilder> build, Vector3? position = null)
    {
        var b = new LowPolyBuilder();
        build(b);
        var (mesh, slots) = b.Finish(name);
        var materials = Array.ConvertAll(slots, s => (Platform.Rendering.Material?)CodeKit.Slot(s));
        return new KitPrefab(name, mesh, materials) { Position = position ?? Vector3.Zero };
    }
}
