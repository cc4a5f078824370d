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
    /// thread, from the thread building the first scene; nothing without a window or once the first scene is built.
    /// </summary>
    public static void OfferSceneDraws()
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

        host.OfferWarmUps(Collect(renderers), RenderSettings.RenderScale);
    }

    /// <summary>The kinds of draw of these renderers (near and far meshes), each once, in the renderers' order; instanced where enough share one.</summary>
    internal static List<WarmDraw> Collect(List<MeshRenderer> renderers)
    {
        var shared = new Dictionary<Group, int>();
        foreach (var (renderer, mesh, subMesh, material) in Draws(renderers))
        {
            if (material.Shader.SupportsInstancing && RenderBatcher.OnlyColor(renderer, subMesh))
            {
                var group = new Group(material, mesh, subMesh);
                shared[group] = shared.GetValueOrDefault(group) + 1;
            }
        }

        var seen = new HashSet<string>(StringComparer.Ordinal);
        var draws = new List<WarmDraw>();
        foreach (var (renderer, mesh, subMesh, material) in Draws(renderers))
        {
            var instanced = shared.GetValueOrDefault(new Group(material, mesh, subMesh)) >= RenderBatcher.MinInstances
                && RenderBatcher.OnlyColor(renderer, subMesh);
            var draw = WarmDraw.Of(renderer, mesh, subMesh, material, instanced);
            if (seen.Add(draw.Key))
            {
                draws.Add(draw);
            }
        }

        return draws;
    }

    // Renderers of one mesh, sub-mesh and material, drawn in one instanced draw when there are enough of them.
    private sealed record Group(Material Material, Mesh Mesh, int SubMesh);

    private static IEnumerable<(MeshRenderer, Mesh, int, Material)> Draws(List<MeshRenderer> renderers)
    {
        foreach (var renderer in renderers)
        {
            if (!renderer.Enabled || renderer.Mesh is not { IsDestroyed: false, VertexCount: > 0 } mesh)
            {
                continue;
            }

            foreach (var drawn in renderer.FarMesh is { IsDestroyed: false, VertexCount: > 0 } far ? [mesh, far] : new[] { mesh })
            {
                for (var s = 0; s < drawn.SubMeshCount; s++)
                {
                    if (renderer.MaterialFor(s) is { IsDestroyed: false } material && drawn.GetTriangles(s).Length > 0)
                    {
                        yield return (renderer, drawn, s, material);
                    }
                }
            }
        }
    }
}
