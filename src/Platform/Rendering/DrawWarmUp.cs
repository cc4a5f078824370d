using Platform.Core;

namespace Platform.Rendering;

/// <summary>
/// Lets the window's thread warm up, while it waits for the first scene to be built on another thread, the draws of
/// what is built so far: the software renderer compiles each kind of draw the first time it is drawn, which would
/// otherwise all fall on the first frame. Warming draws nothing that can be seen.
/// </summary>
public static class DrawWarmUp
{
    /// <summary>
    /// Offers every kind of draw of the mesh renderers made so far (active or still to be created) to the window's
    /// thread, from the thread building the first scene; only those <paramref name="seenBy"/> sees where it is now,
    /// when given, else all of them with their near and far meshes. Nothing without a window or once the first scene
    /// is built.
    /// </summary>
    public static void OfferSceneDraws(Camera? seenBy = null)
    {
        if (Engine.Current is not { Host: WindowHost host } engine || !host.TakesWarmUps)
        {
            return;
        }

        var renderers = new List<MeshRenderer>();
        foreach (var root in engine.World.Roots)
        {
            root.GetComponentsInChildren(renderers);
        }

        var drawn = seenBy != null
            ? new RenderBatcher().Seen(seenBy, renderers.Where(r => r.Enabled), engine.Render.FarDetailScale)
            : AllMeshes(renderers);
        host.OfferWarmUps(Collect(drawn), RenderSettings.RenderScale);
    }

    /// <summary>
    /// The kinds of draw of these renderers with these meshes, each once, in the renderers' order, the single draws
    /// first; instanced where enough share a mesh and material, as the frame's batches are.
    /// </summary>
    internal static List<WarmDraw> Collect(List<(MeshRenderer Renderer, Mesh Mesh)> drawn)
    {
        var shared = new Dictionary<Group, int>();
        foreach (var (renderer, mesh, subMesh, material) in Draws(drawn))
        {
            if (material.Shader.SupportsInstancing && RenderBatcher.OnlyColor(renderer, subMesh))
            {
                var group = new Group(material, mesh, subMesh);
                shared[group] = shared.GetValueOrDefault(group) + 1;
            }
        }

        var seen = new HashSet<string>(StringComparer.Ordinal);
        var single = new List<WarmDraw>();
        var instanced = new List<WarmDraw>();
        foreach (var (renderer, mesh, subMesh, material) in Draws(drawn))
        {
            var together = shared.GetValueOrDefault(new Group(material, mesh, subMesh)) >= RenderBatcher.MinInstances
                && RenderBatcher.OnlyColor(renderer, subMesh);
            var draw = WarmDraw.Of(renderer, mesh, subMesh, material, together);
            if (seen.Add(draw.Key))
            {
                (together ? instanced : single).Add(draw);
            }
        }

        single.AddRange(instanced);
        return single;
    }

    // Every enabled renderer with its mesh, and again with its far mesh when it has one.
    internal static List<(MeshRenderer Renderer, Mesh Mesh)> AllMeshes(List<MeshRenderer> renderers)
    {
        var drawn = new List<(MeshRenderer, Mesh)>();
        foreach (var renderer in renderers)
        {
            if (!renderer.Enabled || renderer.Mesh is not { IsDestroyed: false, VertexCount: > 0 } mesh)
            {
                continue;
            }

            drawn.Add((renderer, mesh));
            if (renderer.FarMesh is { IsDestroyed: false, VertexCount: > 0 } far)
            {
                drawn.Add((renderer, far));
            }
        }

        return drawn;
    }

    private static IEnumerable<(MeshRenderer, Mesh, int, Material)> Draws(List<(MeshRenderer Renderer, Mesh Mesh)> drawn)
    {
        foreach (var (renderer, mesh) in drawn)
        {
            for (var s = 0; s < mesh.SubMeshCount; s++)
            {
                if (renderer.MaterialFor(s) is { IsDestroyed: false } material && mesh.GetTriangles(s).Length > 0)
                {
                    yield return (renderer, mesh, s, material);
                }
            }
        }
    }

    // Renderers of one mesh, sub-mesh and material, drawn in one instanced draw when there are enough of them.
    private sealed record Group(Material Material, Mesh Mesh, int SubMesh);
}
