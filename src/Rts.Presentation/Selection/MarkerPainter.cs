using System.Numerics;
using Platform.Core;
using Platform.Rendering;
using Rts.Simulation;
using SimCore;
using Color = Platform.Mathx.Color;

namespace Rts.Presentation.Selection;

/// <summary>
/// Makes and places the plain ground markers of the selection (ghost box, preview tiles, reach dashes, rally dots):
/// primitives drawn with the one marker material, coloured through a property block.
/// </summary>
internal sealed class MarkerPainter
{
    private readonly MaterialPropertyBlock colorBlock = new();

    /// <summary>The plain material every marker is drawn with.</summary>
    public Material? Material { get; set; }

    /// <summary>The pool's object at the index, made (and the pool grown) when missing.</summary>
    public MeshRenderer Pooled(List<MeshRenderer> pool, int index, string name, PrimitiveType shape, bool shadows)
    {
        while (pool.Count <= index)
            pool.Add(Make(name, shape, shadows));
        return pool[index];
    }

    /// <summary>A new marker of this shape, drawn with the marker material and no collider.</summary>
    public MeshRenderer Make(string name, PrimitiveType shape, bool shadows)
    {
        SceneObject obj = Primitives.Create(shape, null, withCollider: false);
        obj.Name = name;
        var renderer = obj.GetComponent<MeshRenderer>()!;
        renderer.SharedMaterial = Material;
        renderer.CastShadows = shadows;
        return renderer;
    }

    /// <summary>Shows the marker on the ground at a point, raised, scaled, turned and coloured.</summary>
    public void Place(MeshRenderer r, GameSimulation sim, WorldPos at, float raise, Vector3 scale, Quaternion turn, Color color)
    {
        Show(r, true);
        Transform t = r.Transform;
        t.Position = WorldSpace.ToScene(at, sim.Map.HeightAt(at)) + new Vector3(0f, raise, 0f);
        t.Rotation = turn;
        t.LocalScale = scale;
        colorBlock.Clear();
        colorBlock.SetColor(Platform.Rendering.Material.BaseColorId, color);
        r.SetPropertyBlock(colorBlock);
    }

    /// <summary>Hides the pool's objects from the index on.</summary>
    public static void HideFrom(List<MeshRenderer> pool, int used)
    {
        for (int i = used; i < pool.Count; i++)
            Show(pool[i], false);
    }

    /// <summary>Shows or hides a marker, touching its activation only when it changes.</summary>
    public static void Show(MeshRenderer r, bool shown)
    {
        if (r.SceneObject.ActiveSelf != shown)
            r.SceneObject.SetActive(shown);
    }
}
